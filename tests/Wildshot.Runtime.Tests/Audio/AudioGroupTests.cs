/*
 * Checks that a group's volume is multiplied into the voices of its own sources while they play,
 * both for clips and one-shots, by reading the voice volumes from the silent backend.
 */
namespace Wildshot.Runtime.Tests.Audio;

public class AudioGroupTests
{
    [Fact]
    public void A_group_volume_scales_its_sources_playing_voices_and_one_shots_at_once_and_leaves_the_other_group()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        AudioSource music = null!, effects = null!;
        host.Start(scene =>
        {
            music = scene.CreateObject("music").AddComponent<AudioSource>();
            music.Group = AudioGroup.Music;
            effects = scene.CreateObject("effects").AddComponent<AudioSource>();
        });
        host.Step();
        var backend = (SilentAudioBackend)host.Engine.Audio.Backend;
        AudioClip clip = AudioClip.FromSamples("tone", new float[1000], 100);
        music.Clip = clip;
        music.Volume = 0.8f;
        music.Loop = true;
        music.Play();
        effects.PlayOneShot(clip, 0.5f);

        // The music voice becomes 0.8 * 0.5 = 0.4. The effects volume of 2 is limited to 1, so the
        // one-shot stays at 0.5.
        host.Engine.Audio.MusicVolume = 0.5f;
        host.Engine.Audio.EffectsVolume = 2f;

        // Voice numbers without a voice give null and are skipped; sorting makes the result
        // independent of numbering.
        float[] volumes = Enumerable.Range(1, 20).Select(backend.GetState).Where(s => s is not null).Select(s => s!.Value.Volume).Order().ToArray();
        Assert.Equal([0.4f, 0.5f], volumes, new FloatComparer());
        Assert.Equal(1f, host.Engine.Audio.EffectsVolume);
        host.Engine.Audio.MusicVolume = float.NaN;
        Assert.Equal(0.5f, host.Engine.Audio.MusicVolume);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Nearly equal values must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
