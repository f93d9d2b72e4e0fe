/*
 * Covers the level countdown and the moment the player's health becomes public. The Timer helper
 * builds a running TimerController with its own display object and a white label, and the tests
 * step the host and read TimeLeft, the text, the colour and the display's active state. Frame
 * times are picked so that the remaining seconds after a step are known. PlayerHealth is static,
 * which is why the class belongs to the shared collection.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class TimerAndHealthTests
{
    private static (HeadlessHost Host, TimerController Timer, Label Text) Timer(float seconds, float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime);
        TimerController timer = null!;
        Label text = null!;
        host.Start(scene =>
        {
            timer = scene.CreateObject("Timer").AddComponent<TimerController>();
            timer.TimerObject = scene.CreateObject("TimerDisplay");
            text = timer.TimerText = timer.TimerObject.AddComponent<Label>();
            text.Color = Color.White;
            timer.TimeLeft = seconds;
            timer.IsRunning = true;
        });
        return (host, timer, text);
    }

    /// <summary>
    /// One frame of 0.1 s is taken off before the text is read, and fractions are dropped: 10.0
    /// becomes 9.9 and shows 00:09. Minutes do not roll over into hours, and 0.05 goes to -0.05 yet
    /// shows 00:00 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "02:05")]
    [InlineData(10.0f, "00:09")]
    [InlineData(60.2f, "01:00")]
    [InlineData(3600.5f, "60:00")]
    [InlineData(0.05f, "00:00")]
    public void Countdown_shows_minutes_and_seconds_with_two_digits(float before, string shown)
    {
        var (host, _, text) = Timer(before);
        host.Step();

        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void Display_turns_red_at_ten_seconds_left_and_stays_red()
    {
        // 10.125 less two frames of 0.0625 is exactly 10 in binary, so the boundary itself is
        // tested; after the first frame 10.0625 is still white.
        var (host, timer, text) = Timer(10.125f, frameTime: 0.0625f);
        host.Step();
        Assert.Equal(Color.White, text.Color);
        Assert.Equal("00:10", text.Content);

        // Red from exactly 10 s, while the display still reads 00:10.
        host.Step();
        Assert.Equal(10f, timer.TimeLeft);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal("00:10", text.Content);

        // Added time does not bring the white back.
        timer.TimeLeft = 50;
        host.Step();
        Assert.Equal(Color.Red, text.Color);
    }

    [Fact]
    public void Display_shows_zero_on_the_frame_it_crosses_and_hides_after()
    {
        var (host, timer, text) = Timer(0.05f);
        host.Step();
        Assert.True(timer.TimeLeft < 0);
        Assert.Equal("00:00", text.Content);
        Assert.True(timer.TimerObject!.ActiveSelf);

        host.Step();
        Assert.False(timer.TimerObject.ActiveSelf);
        Assert.True(timer.TimeLeft < 0);
    }

    [Fact]
    public void Switched_off_timer_is_hidden_and_does_not_count()
    {
        var (host, timer, _) = Timer(30);
        timer.IsRunning = false;
        host.Step(5);

        Assert.False(timer.TimerObject!.ActiveSelf);
        Assert.Equal(30f, timer.TimeLeft);
    }

    [Fact]
    public void Countdown_stands_still_at_time_scale_zero_and_runs_half_speed_in_slow_motion()
    {
        var (host, timer, text) = Timer(30);
        host.Time.TimeScale = 0;
        host.Step(10);
        Assert.Equal(30f, timer.TimeLeft);

        host.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s at half speed take off 0.5 s.
        host.Step(10);
        Assert.Equal(29.5f, timer.TimeLeft, 4);
        Assert.Equal("00:29", text.Content);
    }

    [Fact]
    public void Health_controller_publishes_its_health_on_start()
    {
        PlayerHealthController.PlayerHealth = 500;
        var host = new HeadlessHost();
        // Creating the component leaves the static value at 500; its own 120 is written only once
        // the first frame runs.
        host.Start(scene => scene.CreateObject("Health").AddComponent<PlayerHealthController>().Health = 120);
        Assert.Equal(500f, PlayerHealthController.PlayerHealth);

        host.Step();
        Assert.Equal(120f, PlayerHealthController.PlayerHealth);
    }
}
