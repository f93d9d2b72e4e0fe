/*
 * Steps a headless host frame by frame to pin down the timing of two coroutine-like effects, the
 * letter-by-letter TextTyper and the ScreenFade flash. Typer and Flash build a small scene with
 * the affected object switched off; a test then activates the holder or calls FadeInOut, steps the
 * host and reads the label or the image's alpha. Both effects run on scaled time, so setting
 * TimeScale to 0 must freeze them without losing their place.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

public class TextEffectsTests
{
    /// <summary>
    /// The holder is switched off before its components are added, so typing starts only when the
    /// test activates it, with Message and LetterPause already set. The label begins as "old" to
    /// show that the first letter replaces earlier text.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Holder, Label Text, AudioSource Sound) Typer(string message, float pause = 0.2f)
    {
        var host = new HeadlessHost(0.1f);
        SceneObject holder = null!;
        host.Start(scene =>
        {
            holder = scene.CreateObject("Typer");
            holder.SetActive(false);
            holder.AddComponent<Label>().Content = "old";
            holder.AddComponent<AudioSource>().Clip = LevelFixture.Clip("Letter", 1f);
            var typer = holder.AddComponent<TextTyper>();
            typer.Message = message;
            typer.LetterPause = pause;
        });
        return (host, holder, holder.GetComponent<Label>()!, holder.GetComponent<AudioSource>()!);
    }

    [Fact]
    public void Typer_types_a_letter_then_waits_a_frame_and_its_pause()
    {
        var (host, holder, text, sound) = Typer("abc", pause: 0.2f);

        holder.SetActive(true);
        Assert.Equal("a", text.Content);
        Assert.True(sound.IsPlaying);

        // One frame, then 0.2 s of scaled time (two more frames of 0.1 s).
        host.Step(2);
        Assert.Equal("a", text.Content);
        host.Step();
        Assert.Equal("ab", text.Content);
        host.Step(3);
        Assert.Equal("abc", text.Content);
        Assert.True(sound.IsPlaying);
        // The last letter gets its frame and pause too; only after those three frames does the
        // sound stop.
        host.Step(3);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Typer_stalls_at_time_scale_zero()
    {
        var (host, holder, text, _) = Typer("abc");
        holder.SetActive(true);
        host.Time.TimeScale = 0;

        host.Step(50);
        Assert.Equal("a", text.Content);

        host.Time.TimeScale = 1;
        host.Step(3);
        Assert.Equal("ab", text.Content);
    }

    [Fact]
    public void Typer_restarts_from_empty_when_its_object_is_activated_again()
    {
        var (host, holder, text, _) = Typer("hello");
        holder.SetActive(true);
        // At 0.1 s a frame a letter takes three frames: "h" on activation, "e" at frame 3, "l" at
        // frame 6, so frame 7 still shows "hel".
        host.Step(7);
        Assert.Equal("hel", text.Content);

        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Equal("h", text.Content);
        host.Step(30);
        Assert.Equal("hello", text.Content);
    }

    [Fact]
    public void Typer_with_an_empty_message_only_stops_its_sound()
    {
        var (_, holder, text, sound) = Typer("");
        // Started by hand, since otherwise the sound would be silent anyway and the final check
        // would prove nothing.
        sound.Play();

        holder.SetActive(true);

        Assert.Equal("", text.Content);
        Assert.False(sound.IsPlaying);
    }

    private static (HeadlessHost Host, Image Image) Flash(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime);
        Image image = null!;
        host.Start(scene =>
        {
            SceneObject fader = scene.CreateObject("Fader");
            fader.AddComponent<ScreenFade>();
            SceneObject flash = scene.CreateObject("Flash");
            image = flash.AddComponent<Image>();
            // The starting alpha of 0.4 shows that the fade resets it to 0, and the three unequal
            // colour parts show that only alpha is changed.
            image.Color = new Color(1f, 0.2f, 0.1f, 0.4f);
            flash.SetActive(false);
        });
        return (host, image);
    }

    [Fact]
    public void Fade_rises_to_eighty_percent_falls_back_and_hides_the_image()
    {
        // A frame of 1/16 s is exact in binary, so the rise adds up without rounding: 12 frames
        // reach 0.75, and the next would give 0.8125 but is capped at 0.8.
        var (host, image) = Flash(0.0625f);
        var fader = host.Engine.FindObject("Fader")!.GetComponent<ScreenFade>()!;

        fader.FadeInOut(image);
        Assert.True(image.Object.ActiveSelf);
        Assert.Equal(0f, image.Color.A);

        var alphas = new List<float>();
        // The fade takes 12 + 1 + 12 + 1 = 26 frames and ends the loop by hiding the image; the
        // limit of 40 only keeps a fade that never ends from hanging the test.
        for (int i = 0; i < 40 && image.Object.ActiveSelf; i++)
        {
            host.Step();
            alphas.Add(image.Color.A);
        }

        // Up by the frame time to 0.75, capped at 0.8, down by the frame time while above 0, then 0.
        float[] rising = Enumerable.Range(1, 12).Select(k => k * 0.0625f).ToArray();
        float[] falling = Enumerable.Range(1, 12).Select(k => 0.8f - k * 0.0625f).ToArray();
        Assert.Equal([.. rising, 0.8f, .. falling, 0f], alphas, new Tolerance());
        Assert.False(image.Object.ActiveSelf);
        Assert.Equal((1f, 0.2f, 0.1f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Fact]
    public void Fade_started_at_time_scale_zero_waits_at_alpha_zero()
    {
        var (host, image) = Flash();
        host.Time.TimeScale = 0;
        host.Engine.FindObject("Fader")!.GetComponent<ScreenFade>()!.FadeInOut(image);

        host.Step(20);
        Assert.Equal(0f, image.Color.A);
        Assert.True(image.Object.ActiveSelf);

        host.Time.TimeScale = 1;
        host.Step(3);
        Assert.Equal(0.3f, image.Color.A, 4);
        host.Step(30);
        Assert.False(image.Object.ActiveSelf);
    }

    /// <summary>
    /// Compares alphas one by one within 0.0001, because repeated subtraction from 0.8 picks up
    /// rounding. The hash is constant since values that count as equal must share one.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public int GetHashCode(float value) => 0;
    }
}
