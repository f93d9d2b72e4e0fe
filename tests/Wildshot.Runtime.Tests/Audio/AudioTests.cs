/*
 * Checks how audio sources turn clips into voices, using a silent backend that plays nothing but
 * can be asked for the state of a voice by its number. Make sets up a host with one source and
 * runs a frame; a test then plays, steps in 0.1 s frames and compares what the source reports with
 * what the backend holds. A source has one voice for its clip and further ones for its one-shots,
 * and its volume, pitch and mute reach them all. Sound runs on real time, so the time scale does
 * not slow it.
 */
using Wildshot.Runtime;
using Wildshot.Runtime.Tests.Mathematics;

namespace Wildshot.Runtime.Tests.Audio;

public class AudioTests
{
    // Clips at a low rate keep the arrays small: 100 samples per second.
    private const int Rate = 100;

    /// <summary>
    /// The samples are all zero, as only the length matters to these tests: 0.5 s gives 50 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * Rate)], Rate);

    private static (HeadlessHost Host, SilentAudioBackend Backend, AudioSource Source) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        AudioSource source = null!;
        host.Start(scene => source = scene.CreateObject("speaker").AddComponent<AudioSource>());
        host.Step();
        return (host, (SilentAudioBackend)host.Engine.Audio.Backend, source);
    }

    [Fact]
    public void A_clip_is_its_samples_over_its_rate_and_bad_samples_are_refused_when_it_is_made()
    {
        // Four samples at 8 per second last 0.5 s. Values outside -1 to 1 are limited to that
        // range, so 2 becomes 1 and -3 becomes -1, while a NaN is refused with its index in the
        // message.
        AudioClip clip = AudioClip.FromSamples("click", new[] { 0.5f, 2f, -3f, 0f }, 8);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f }, clip.Samples);
        Assert.Equal(AudioClip.DefaultSampleRate, AudioClip.FromSamples("a", new float[10]).SampleRate);

        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("empty", Array.Empty<float>()));
        Assert.Contains("sample 1", Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("nan", new[] { 0f, float.NaN })).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("rate", new float[4], 0));
    }

    /// <summary>
    /// The frame counts are 0.5 s over the pitch, rounded up to whole frames: at pitch 2 the clip
    /// lasts 0.25 s and ends during the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 10)]
    public void A_clip_plays_for_its_length_over_its_pitch_in_real_time_even_at_time_scale_zero(float pitch, int framesPlaying)
    {
        var (host, _, source) = Make();
        // With scaled time stopped, the clip can end only if playback follows real time.
        host.Time.TimeScale = 0f;
        source.Clip = Clip("shot", 0.5f);
        source.Pitch = pitch;
        source.Play();
        for (int i = 1; i < framesPlaying; i++)
        {
            host.Step();
            Assert.True(source.IsPlaying, $"still playing after frame {i}");
        }
        host.Step();
        Assert.False(source.IsPlaying);
        // A clip that has ended reports position 0, not its length.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_until_stopped()
    {
        var (host, _, source) = Make();
        source.Clip = Clip("music", 0.5f);
        source.Loop = true;
        source.Play();
        host.Step(7);
        Assert.True(source.IsPlaying);
        // Seven frames are 0.7 s, which is 0.2 s into the second turn of the 0.5 s clip.
        Close.Equal(0.2f, source.PlaybackTime, 1e-3f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_count_as_playing_until_the_last_ends()
    {
        var (host, backend, source) = Make();
        // Loop is not set, so this clip ends after 0.2 s in spite of its name.
        source.Clip = Clip("loop", 0.2f);
        source.Play();
        source.PlayOneShot(Clip("empty", 0.3f));
        host.Step();
        source.PlayOneShot(Clip("land", 0.5f), 0.5f);
        Assert.Equal(3, backend.PlayingVoiceCount);
        Assert.Equal("loop", source.Clip!.Name);

        // At 0.4 s the clip and the first one-shot have ended. The second began one frame late and
        // has played 0.3 s of its 0.5 s, so it alone keeps the source playing; two more frames end
        // it.
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.PlayingVoiceCount);
        host.Step(2);
        Assert.False(source.IsPlaying);
        // Ended one-shots let go of their voices; the source keeps its own.
        Assert.Equal(1, backend.VoiceCount);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_every_voice_of_the_source()
    {
        var (_, backend, source) = Make();
        source.Clip = Clip("loop", 1f);
        source.Play();
        source.PlayOneShot(Clip("hit", 1f), 0.5f);
        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        // In a new backend the numbers start at 1. The clip was played first and has voice 1 at
        // the source's 0.8; the one-shot has voice 2 at 0.8 * 0.5 = 0.4. Both were already playing
        // when volume and pitch were set.
        var voices = Enumerable.Range(1, 2).Select(v => backend.GetState(v)!.Value).ToArray();
        Close.Equal(0.8f, voices[0].Volume);
        Close.Equal(0.4f, voices[1].Volume);
        Assert.All(voices, v => Close.Equal(1.5f, v.Pitch));

        source.Mute = true;
        // Mute brings the voices to volume 0 but does not stop them, so the source still counts as
        // playing.
        Assert.All(Enumerable.Range(1, 2), v => Assert.Equal(0f, backend.GetState(v)!.Value.Volume));
        Assert.True(source.IsPlaying);

        source.Volume = 7f;
        source.Pitch = -2f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(AudioSource.MinPitch, source.Pitch);
    }

    [Fact]
    public void Pausing_holds_the_position_and_unpausing_goes_on_from_there()
    {
        var (host, _, source) = Make();
        source.Clip = Clip("tally", 1f);
        source.Play();
        host.Step(3);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The ten paused frames must add nothing to the 0.3 s already played, and the two after
        // UnPause bring it to 0.5 s.
        host.Step(10);
        Close.Equal(0.3f, source.PlaybackTime, 1e-3f);
        source.UnPause();
        host.Step(2);
        Close.Equal(0.5f, source.PlaybackTime, 1e-3f);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_setting_the_same_clip_changes_nothing()
    {
        var (host, _, source) = Make();
        AudioClip walk = Clip("walk", 1f);
        source.Clip = walk;
        source.Loop = true;
        source.Play();
        host.Step(2);
        // Assigning the clip that is already set must not restart or stop it, so code may set it
        // repeatedly, for example in each frame.
        source.Clip = walk;
        Assert.True(source.IsPlaying);
        Close.Equal(0.2f, source.PlaybackTime, 1e-3f);
        source.Clip = Clip("run", 1f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("remove")]
    [InlineData("leave scene")]
    public void A_source_falls_silent_when_its_object_is_hidden_or_removed_or_its_scene_is_left(string how)
    {
        var (host, backend, source) = Make();
        source.Clip = Clip("music", 1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("click", 1f));
        switch (how)
        {
            case "deactivate":
                source.Object.SetActive(false);
                break;
            case "disable":
                source.Enabled = false;
                break;
            case "remove":
                host.Engine.Remove(source.Object);
                break;
            default:
                // Loading another scene needs one to go to, so an empty one is registered first.
                host.Engine.Scenes.Register("Next", _ => Enumerable.Empty<float>());
                host.Engine.LoadScene("Next");
                break;
        }
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.PlayingVoiceCount);
        // Removal and leaving the scene must also give the voices back. For a source that is only
        // hidden or disabled, the test asks just that no voice is playing.
        if (how is "remove" or "leave scene")
            Assert.Equal(0, backend.VoiceCount);

        // A hidden source plays nothing until it is shown again.
        source.Play();
        Assert.Equal(0, backend.PlayingVoiceCount);
    }

    [Fact]
    public void Play_on_start_plays_once_and_copies_of_a_template_play_on_voices_of_their_own()
    {
        var (host, backend, _) = Make();
        // The template stays outside the scene, so the two playing voices counted below belong to
        // the copies.
        var template = new SceneObject("explosion");
        var boom = template.AddComponent<AudioSource>();
        boom.Clip = Clip("boom", 0.3f);
        boom.PlayOnStart = true;

        AudioSource a = host.Engine.Copy(template).GetComponent<AudioSource>()!;
        AudioSource b = host.Engine.Copy(template).GetComponent<AudioSource>()!;
        host.Step();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, backend.PlayingVoiceCount);
        // Stopping one copy must not touch the other, which shows that they do not share a voice.
        b.Stop();
        Assert.True(a.IsPlaying);
        host.Step(3);
        Assert.False(a.IsPlaying);
        // The copy is still registered with the audio system after its clip has ended, and exactly
        // once.
        Assert.Equal(new[] { a }, host.Engine.Audio.Sources.Where(s => s == a));
    }

    [Fact]
    public void The_master_volume_is_kept_within_zero_and_one()
    {
        var host = new HeadlessHost();
        host.Engine.Audio.MasterVolume = 0.3f;
        Assert.Equal(0.3f, host.Engine.Audio.Backend.MasterVolume);
        host.Engine.Audio.MasterVolume = 4f;
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        // NaN cannot be limited to a range, so it is ignored and the earlier value of 1 stays.
        host.Engine.Audio.MasterVolume = float.NaN;
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void A_placed_source_fades_with_distance_and_pans_to_its_side_of_the_main_camera_while_a_flat_one_is_unchanged()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        AudioSource placed = null!, flat = null!;
        Transform listener = null!;
        host.Start(scene =>
        {
            SceneObject camera = scene.CreateObject("Camera");
            // The listener is the camera with this tag.
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            listener = camera.Transform;
            placed = scene.CreateObject("Placed").AddComponent<AudioSource>();
            placed.SpatialBlend = 1;
            placed.MaxDistance = 101;
            placed.Transform.Position = new System.Numerics.Vector3(51, 0, 0);
            flat = scene.CreateObject("Flat").AddComponent<AudioSource>();
            // This source keeps the default spatial blend, so its distance and side must have no
            // effect: gain 1 and pan 0.
            flat.Transform.Position = new System.Numerics.Vector3(-80, 0, 0);
        });
        host.Step(2);
        var backend = (SilentAudioBackend)host.Engine.Audio.Backend;
        placed.PlayOneShot(Clip("call", 5));
        flat.PlayOneShot(Clip("call", 5));
        host.Step();

        // Half way out: a quarter of the loudness; straight to the right: leaning right.
        Assert.Equal(0.25f, placed.SpatialGain, 3);
        Assert.Equal(AudioSystem.PanWidth, placed.Pan, 3);
        Assert.Equal((1f, 0f), (flat.SpatialGain, flat.Pan));
        // The gain must reach the voice itself and not only the source's property. The voice
        // number is not assumed, so the first eight are searched.
        Assert.Contains(Enumerable.Range(1, 8), v => backend.GetState(v) is { IsPlaying: true, Volume: > 0.24f and < 0.26f });

        // The listener turns round: the source is now on the left; out of reach it is silent.
        listener.Rotation = Rotations.FromEuler(0, 180, 0);
        // Gain and pan are worked out as frames run, so each change to the listener or the source
        // needs a step before it is checked.
        host.Step();
        Assert.Equal(-AudioSystem.PanWidth, placed.Pan, 3);
        placed.Transform.Position = new System.Numerics.Vector3(500, 0, 0);
        host.Step();
        Assert.Equal(0f, placed.SpatialGain);
        // A position with NaN in it gives silence with no pan, which keeps NaN from reaching a
        // voice's volume.
        Assert.Equal((0f, 0f), AudioSystem.Spatial(default, System.Numerics.Vector3.UnitX, new System.Numerics.Vector3(float.NaN, 0, 0), 10));
    }
}
