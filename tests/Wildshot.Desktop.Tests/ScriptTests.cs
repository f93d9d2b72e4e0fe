/*
 * Checks the script language that drives the desktop game: its parser, and the runner that plays
 * parsed steps into the game's input frame by frame. The parser tests compare whole step lists, or
 * the line and message of a failure. The runner tests parse a short script, hand it to a
 * ScriptRunner wired to a HeadlessHost's input and log, and step both one frame at a time. A fake
 * host stands in for the window, recording requests and answering widget lookups from a table the
 * test fills. Expected values are therefore frame-exact: moving a wait in a script moves the frame
 * on which its effects appear.
 */
using System.Numerics;
using Wildshot.Desktop.Scripting;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Parse_reads_every_step_and_skips_comments_and_blank_lines()
    {
        List<ScriptStep> steps = ScriptParser.Parse("""
            # a comment
            wait 1.5
            wait 30f   # trailing comment

            hold Fire1
            release Fire1
            click OkButton
            press Slider
            point Slider 0.9 0.5
            point 640 360
            point Knob
            look 20 -5
            screenshot shots/a.png
            load Sandbox
            resize 1024 600
            fullscreen
            quit
            aim Deer Lung
            aim? Deer
            aim Deer Lung still
            aim? Deer Lung side
            """);
        // Arguments left out take defaults that the runner relies on: "point Knob" becomes the
        // fraction 0.5, 0.5, the widget's middle. With a name, X and Y are fractions of that
        // widget; without one, as in "point 640 360", they are reference coordinates. A frame
        // count is kept in X just as seconds are, and only the kind tells them apart.
        Assert.Equal(new[]
        {
            new ScriptStep(2, ScriptStepKind.WaitSeconds, X: 1.5f),
            new ScriptStep(3, ScriptStepKind.WaitFrames, X: 30),
            new ScriptStep(5, ScriptStepKind.Hold, "Fire1"),
            new ScriptStep(6, ScriptStepKind.Release, "Fire1"),
            new ScriptStep(7, ScriptStepKind.Click, "OkButton"),
            new ScriptStep(8, ScriptStepKind.Press, "Slider"),
            new ScriptStep(9, ScriptStepKind.Point, "Slider", 0.9f, 0.5f),
            new ScriptStep(10, ScriptStepKind.Point, null, 640, 360),
            new ScriptStep(11, ScriptStepKind.Point, "Knob", 0.5f, 0.5f),
            new ScriptStep(12, ScriptStepKind.Look, null, 20, -5),
            new ScriptStep(13, ScriptStepKind.Screenshot, "shots/a.png"),
            new ScriptStep(14, ScriptStepKind.Load, "Sandbox"),
            new ScriptStep(15, ScriptStepKind.Resize, null, 1024, 600),
            new ScriptStep(16, ScriptStepKind.Fullscreen),
            new ScriptStep(17, ScriptStepKind.Quit),
            new ScriptStep(18, ScriptStepKind.Aim, "Deer", Zone: "Lung"),
            new ScriptStep(19, ScriptStepKind.Aim, "Deer", Optional: true),
            new ScriptStep(20, ScriptStepKind.Aim, "Deer", Zone: "Lung", Still: true),
            new ScriptStep(21, ScriptStepKind.Aim, "Deer", Zone: "Lung", Optional: true, Side: true),
        }, steps);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown step")]
    [InlineData("wait", 1, "wait SECONDS")]
    [InlineData("wait -1", 1, "negative")]
    [InlineData("wait 1.5f", 1, "whole number of frames")]
    [InlineData("wait soon", 1, "not a number")]
    [InlineData("# fine\nhold", 2, "hold NAME")]
    [InlineData("look 1", 1, "look DX DY")]
    [InlineData("point A 0.5", 1, "point X Y")]
    [InlineData("quit now", 1, "quit")]
    [InlineData("measure", 1, "measure NAME")]
    [InlineData("measure a b", 1, "measure NAME")]
    [InlineData("resize 1024", 1, "resize WIDTH HEIGHT")]
    [InlineData("resize 20 600", 1, "at least 64x64")]
    public void Parse_names_the_line_of_a_mistake(string text, int line, string message)
    {
        ScriptFormatException e = Assert.Throws<ScriptFormatException>(() => ScriptParser.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        // The message carries the line number as well as the Line property, so text printed alone
        // still leads to the mistake.
        Assert.StartsWith($"line {line}:", e.Message);
    }
}

// The key map is shared; tests that rebind it run apart from these.
[Collection(nameof(KeyMapTests))]
public class ScriptRunnerTests
{
    private sealed class FakeHost : IScriptHost
    {
        public readonly Dictionary<string, ScreenRect> Widgets = new();
        public readonly List<string> Screenshots = new();
        public bool QuitCalled;

        /// <summary>
        /// Fractions run from the rectangle's X, Y corner: 0.9, 0.5 of a 200 by 10 widget at the
        /// origin gives (180, 5). A name not in the table gives null, which the runner reports as
        /// an error.
        /// </summary>
        public Vector2? FindWidgetPoint(string name, Vector2 fraction) =>
            Widgets.TryGetValue(name, out ScreenRect r) ? new Vector2(r.X + r.Width * fraction.X, r.Y + r.Height * fraction.Y) : null;

        /// <summary>
        /// Doubling makes the conversion visible: had the runner skipped it, a point at 640, 360
        /// would stay there instead of landing on 1280, 720.
        /// </summary>
        public Vector2 FromReference(Vector2 reference) => reference * 2;

        public void Screenshot(string path) => Screenshots.Add(path);

        public void Quit() => QuitCalled = true;

        public readonly List<string> Measured = new();

        /// <summary>
        /// The flag is folded into the recorded text, so one list comparison checks the name, the
        /// order and whether "still" was given.
        /// </summary>
        public void Measure(string name, bool heldStill) => Measured.Add(heldStill ? name + " (still)" : name);

        public readonly List<string> Loaded = new();

        /// <summary>
        /// The name is recorded before it is judged, so refused loads are listed too. Only
        /// "Sandbox" succeeds; false for another name makes the runner log an error.
        /// </summary>
        public bool LoadScene(string name)
        {
            Loaded.Add(name);
            return name == "Sandbox";
        }
    }

    /// <summary>
    /// The fake is returned so that a test can add widgets before the first frame. That is early
    /// enough because the runner looks a name up when its step runs, not when it is built.
    /// </summary>
    private static (HeadlessHost Host, ScriptRunner Runner, FakeHost Fake) Start(string script)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Start(_ => { });
        var fake = new FakeHost();
        var runner = new ScriptRunner(ScriptParser.Parse(script), host.Input, fake, host.Log);
        return (host, runner, fake);
    }

    /// <summary>One frame as the desktop loop runs it: the script, then the engine's tick.</summary>
    private static void Frame(HeadlessHost host, ScriptRunner runner)
    {
        // The script goes first so that the tick takes in its input at once, and a check made
        // after this call sees the steps of the same frame.
        runner.Update(host.FrameTime);
        host.Step();
    }

    /// <summary>
    /// The seconds wait starts on the frame that holds Jump, without counting that frame's own
    /// time: 0.1 s has passed on frame 4, 0.2 on frame 5 and 0.3 on frame 6, the first to reach
    /// 0.25.
    /// </summary>
    [Fact]
    public void Waits_hold_the_next_step_back_by_frames_and_by_real_seconds()
    {
        (HeadlessHost host, ScriptRunner runner, _) = Start("wait 3f\nhold Jump\nwait 0.25\nrelease Jump");
        var held = new List<bool>();
        for (int i = 0; i < 9; i++)
        {
            Frame(host, runner);
            held.Add(host.Input.IsHeld("Jump"));
        }
        // Frames 0-2 wait, frame 3 holds; 0.25 s at 0.1 s per frame passes on frame 6, which releases.
        Assert.Equal(new[] { false, false, false, true, true, true, false, false, false }, held);
        Assert.True(runner.IsFinished);
    }

    /// <summary>
    /// W, A and Shift are keys, which the map turns into Vertical +1, Horizontal -1 and Fire2,
    /// while Fire1 is already a button name. Steps that do not wait run together, so the four holds
    /// land in one frame. The second frame lets go of W and Shift only, showing that a release
    /// leaves the other holds alone.
    /// </summary>
    [Fact]
    public void Raw_keys_act_through_the_key_map_and_named_buttons_directly()
    {
        (HeadlessHost host, ScriptRunner runner, _) = Start("hold W\nhold A\nhold Shift\nhold Fire1\nwait 1f\nrelease W\nrelease Shift");
        Frame(host, runner);
        Assert.Equal(1f, host.Input.GetAxis("Vertical"));
        Assert.Equal(-1f, host.Input.GetAxis("Horizontal"));
        Assert.True(host.Input.IsHeld("Fire2"));
        Assert.True(host.Input.IsHeld("Fire1"));
        Frame(host, runner);
        Assert.Equal(0f, host.Input.GetAxis("Vertical"));
        Assert.Equal(-1f, host.Input.GetAxis("Horizontal"));
        Assert.False(host.Input.IsHeld("Fire2"));
        Assert.True(host.Input.IsHeld("Fire1"));
    }

    [Fact]
    public void Click_hovers_presses_and_releases_the_named_object_on_successive_frames()
    {
        (HeadlessHost host, ScriptRunner runner, FakeHost fake) = Start("click Ok\nwait 1f\nscreenshot done.png");
        fake.Widgets["Ok"] = new ScreenRect(100, 200, 50, 20);
        var frames = new List<(Vector2, bool, bool, bool)>();
        var screenshots = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            Frame(host, runner);
            frames.Add((host.Input.PointerPosition, host.Input.PointerHeld, host.Input.PointerPressed, host.Input.PointerReleased));
            screenshots.Add(fake.Screenshots.Count);
        }
        // The middle of the widget: 100 + 50 / 2 and 200 + 20 / 2.
        var center = new Vector2(125, 210);
        // Each tuple is position, held, pressed, released. Pressed and released are true only on
        // the frame of the change.
        Assert.Equal((center, false, false, false), frames[0]);
        Assert.Equal((center, true, true, false), frames[1]);
        Assert.Equal((center, false, false, true), frames[2]);
        // The click's own settling frame, then the script's wait: the screenshot comes on the fifth frame.
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, screenshots);
        Assert.Equal(new[] { "done.png" }, fake.Screenshots);
    }

    /// <summary>
    /// Release is given a widget's name here, so it lets go of the pointer rather than a button.
    /// The pointer must stay at (180, 5), where the drag ended, and not jump back to the slider's
    /// middle at (100, 5).
    /// </summary>
    [Fact]
    public void Press_point_release_drags_and_releases_where_the_pointer_was_moved()
    {
        (HeadlessHost host, ScriptRunner runner, FakeHost fake) = Start("press Slider\nwait 1f\npoint Slider 0.9 0.5\nwait 1f\nrelease Slider");
        fake.Widgets["Slider"] = new ScreenRect(0, 0, 200, 10);
        Frame(host, runner);
        Assert.Equal((new Vector2(100, 5), true), (host.Input.PointerPosition, host.Input.PointerHeld));
        Frame(host, runner);
        Assert.Equal((new Vector2(180, 5), true), (host.Input.PointerPosition, host.Input.PointerHeld));
        Frame(host, runner);
        Assert.Equal((new Vector2(180, 5), false), (host.Input.PointerPosition, host.Input.PointerHeld));
    }

    [Fact]
    public void Look_nudges_the_look_axes_for_one_frame_and_point_uses_reference_coordinates()
    {
        (HeadlessHost host, ScriptRunner runner, _) = Start("look 20 -5\npoint 640 360");
        Frame(host, runner);
        Assert.Equal((20f, -5f), (host.Input.GetAxis("MouseX"), host.Input.GetAxis("MouseY")));
        Assert.Equal(new Vector2(1280, 720), host.Input.PointerPosition);
        // No step is left for this frame; the look axes must fall back to zero by themselves, or
        // the view would keep turning.
        Frame(host, runner);
        Assert.Equal((0f, 0f), (host.Input.GetAxis("MouseX"), host.Input.GetAxis("MouseY")));
    }

    /// <summary>
    /// Errors do not stop a script: the steps after the failed click and load still run, up to
    /// quit. The hold after quit must not.
    /// </summary>
    [Fact]
    public void An_unknown_object_is_counted_and_logged_and_quit_ends_the_script()
    {
        (HeadlessHost host, ScriptRunner runner, FakeHost fake) = Start("click Missing\nload Nowhere\nwait 5f\nquit\nhold Jump");
        for (int i = 0; i < 10; i++)
            Frame(host, runner);
        Assert.True(fake.QuitCalled);
        Assert.False(host.Input.IsHeld("Jump"));
        // Two errors come from the click on the missing object and one from the refused load.
        Assert.Equal(3, runner.ErrorCount);
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "'Missing'"));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "no scene named 'Nowhere'"));
        Assert.True(runner.IsFinished);
    }

    /// <summary>
    /// Answers each aim step with the same state, whatever the target, so a test can pin the runner
    /// in one outcome.
    /// </summary>
    private sealed class FixedAim(AimState state) : IScriptAim
    {
        public AimReading Step(string target, string? zone, bool still, bool side) => new(state);
    }

    [Theory]
    [InlineData(AimState.NoShot)]
    [InlineData(AimState.NoTarget)]
    [InlineData(AimState.LevelOver)]
    public void An_optional_aim_with_nothing_to_aim_at_goes_on_without_an_error_and_a_plain_one_counts_it(AimState state)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Start(_ => { });
        var runner = new ScriptRunner(ScriptParser.Parse("aim? Deer Lung\nhold Fire1\nwait 1f\naim Deer\nhold Jump"),
            host.Input, new FakeHost(), host.Log, new FixedAim(state));
        // The optional aim is passed over within the frame, so the hold after it already shows. On
        // the next frame the plain aim adds one error, yet the script still goes on to hold Jump.
        Frame(host, runner);
        Assert.True(host.Input.IsHeld("Fire1"));
        Assert.Equal(0, runner.ErrorCount);
        Frame(host, runner);
        Assert.True(host.Input.IsHeld("Jump"));
        Assert.Equal(1, runner.ErrorCount);
        Assert.True(runner.IsFinished);
    }

    /// <summary>
    /// The question mark excuses having nothing to aim at, not running out of time. The aim stays
    /// at Turning, so only the runner's own time limit can end the step.
    /// </summary>
    [Fact]
    public void An_optional_aim_that_cannot_reach_its_target_in_time_still_counts_an_error()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        host.Start(_ => { });
        var runner = new ScriptRunner(ScriptParser.Parse("aim? Deer"), host.Input, new FakeHost(), host.Log, new FixedAim(AimState.Turning));
        // Thirty frames of 0.5 s allow 15 s of game time for the limit to pass, and the bound
        // keeps the test from hanging if it never does.
        for (int i = 0; i < 30 && !runner.IsFinished; i++)
            Frame(host, runner);
        Assert.True(runner.IsFinished);
        Assert.Equal(1, runner.ErrorCount);
    }

    [Fact]
    public void Measure_asks_the_host_once_and_holds_the_next_step_one_frame()
    {
        (HeadlessHost host, ScriptRunner runner, FakeHost fake) = Start("hold Jump\nmeasure hunting\nrelease Jump\nmeasure killcam still");
        Frame(host, runner);
        Assert.Equal(new[] { "hunting" }, fake.Measured);
        Assert.True(host.Input.IsHeld("Jump"));
        Frame(host, runner);
        Assert.False(host.Input.IsHeld("Jump"));
        Assert.Equal(new[] { "hunting", "killcam (still)" }, fake.Measured);
        // The last measure also holds the script for a frame, so it finishes only on this third
        // one.
        Frame(host, runner);
        Assert.True(runner.IsFinished);
        Assert.Equal(0, runner.ErrorCount);
    }
}
