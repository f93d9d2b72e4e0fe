using System.Globalization;
using System.Text.RegularExpressions;

namespace Wildshot.Desktop.Tests;

/// <summary>
/// The real game in a window: few launches, each checked through its screenshots and its log.
/// Pixel tests use broad colour classes (sky blue, terrain green, weapon grey) rather than exact values.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static bool IsSky((int R, int G, int B) p) => p.B > 150 && p.B > p.R + 25;

    private static bool IsGrass((int R, int G, int B) p) => p.G > p.B + 15 && p.G >= p.R;

    // The rifle: dark, colourless metal.
    private static bool IsWeaponMetal((int R, int G, int B) p) =>
        Math.Max(p.R, Math.Max(p.G, p.B)) < 90 && Math.Abs(p.R - p.G) < 16 && Math.Abs(p.G - p.B) < 16;

    [WindowFact]
    public void Sandbox_frame_has_sky_above_terrain_below_and_the_weapon_over_them_and_runs_without_an_audio_device()
    {
        // No --no-audio, and a home without sound settings: without a sound card the game must run regardless.
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, new Dictionary<string, string> { ["HOME"] = _folder },
            "--scene", "Sandbox", "--frames", "20", "--screenshot", "frame.png", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        Png frame = Png.Read(Path.Combine(_folder, "frame.png"));
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        // Right of the panel, the top is sky; the bottom left is grass; the rifle sits bottom right.
        Assert.True(frame.Share(400, 0, 1100, 60, IsSky) > 0.95, "sky at the top");
        Assert.True(frame.Share(0, 620, 500, 720, IsGrass) > 0.9, "terrain at the bottom");
        Assert.True(frame.Share(700, 420, 1280, 720, IsWeaponMetal) > 0.1, "weapon over the view");
    }

    [WindowFact]
    public void Scripted_clicks_and_drags_drive_the_panel_the_frames_follow_and_scene_switches_free_the_old_meshes()
    {
        File.WriteAllText(Path.Combine(_folder, "panel.txt"), """
            wait 5f
            screenshot day.png
            wait 1f
            press SandboxButton
            wait 1f
            screenshot pressed.png
            wait 1f
            release SandboxButton
            wait 1f
            click LockedButton
            click SandboxButton
            click NightToggle
            wait 2f
            screenshot night.png
            press FogSlider
            wait 1f
            point FogSlider 0.9 0.5
            wait 1f
            release FogSlider
            click WeaponToggle
            wait 2f
            screenshot unarmed.png
            wait 1f
            load Sandbox
            wait 5f
            load Sandbox
            wait 5f
            load Sandbox
            wait 5f
            quit
            """);
        // A home whose ALSA settings name a null device: on Linux the click's sound is loaded and played through it.
        string home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, new Dictionary<string, string> { ["HOME"] = home },
            "--scene", "Sandbox", "--script", "panel.txt", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        if (OperatingSystem.IsLinux() && File.Exists("/usr/share/alsa/alsa.conf"))
            Assert.DoesNotContain("No audio device", run.Output);

        Assert.Contains("Button clicked (1)", run.Output);
        Assert.Contains("Button clicked (2)", run.Output);
        Assert.DoesNotContain("Locked button clicked", run.Output);
        MatchCollection values = Regex.Matches(run.Output, @"Slider value ([0-9.]+)");
        Assert.NotEmpty(values);
        Assert.InRange(float.Parse(values[^1].Groups[1].Value, CultureInfo.InvariantCulture), 340f, 380f);

        Png day = Png.Read(Path.Combine(_folder, "day.png"));
        Png night = Png.Read(Path.Combine(_folder, "night.png"));
        Png unarmed = Png.Read(Path.Combine(_folder, "unarmed.png"));
        Png pressed = Png.Read(Path.Combine(_folder, "pressed.png"));
        // The button (panel top left, in reference units at 1280x720) is drawn darker while pressed;
        // the locked button is faded into the panel.
        Assert.True(pressed.Brightness(60, 90, 300, 96) < day.Brightness(60, 90, 300, 96) - 20, $"pressed state drawn: {pressed.Brightness(60, 90, 300, 96):F1} vs {day.Brightness(60, 90, 300, 96):F1}");
        Assert.True(day.Brightness(60, 300, 300, 306) < day.Brightness(60, 90, 300, 96) - 40, $"disabled state drawn: {day.Brightness(60, 300, 300, 306):F1} vs {day.Brightness(60, 90, 300, 96):F1}");
        // A darker ambient colour darkens the lit terrain.
        Assert.True(night.Brightness(0, 560, 600, 720) < day.Brightness(0, 560, 600, 720) - 8, "ambient colour changes the frame");
        // The weapon camera's object switched off: its camera draws nothing, the rifle is gone.
        Assert.True(night.Share(700, 420, 1280, 720, IsWeaponMetal) > 0.1, "weapon before");
        Assert.True(unarmed.Share(700, 420, 1280, 720, IsWeaponMetal) < 0.005, "an inactive camera draws nothing");

        // Each reload builds new meshes and textures; the old scene's are unloaded, so the count stays put.
        string[] counts = Regex.Matches(run.Output, @"runs with (\d+ meshes and \d+ textures)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(4, counts.Length);
        Assert.Single(counts.Skip(1).Distinct());
    }

    [WindowFact]
    public void Widgets_shown_by_a_frame_are_drawn_in_that_frame()
    {
        // The gallery names its exhibits in white under the tables; turning the page swaps every name in
        // the frame of the key press, and that same frame must already show the new names.
        File.WriteAllText(Path.Combine(_folder, "turn.txt"), """
            wait 10f
            screenshot first.png
            wait 1f
            hold Q
            screenshot turned.png
            wait 2f
            release Q
            quit
            """);
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder,
            "--scene", "Gallery", "--script", "turn.txt", "--no-audio", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        static bool IsWhiteText((int R, int G, int B) p) => p.R > 180 && p.G > 180 && p.B > 180;
        // Bands of grass below each page's tables, where only the names can be white.
        double before = Png.Read(Path.Combine(_folder, "first.png")).Share(0, 462, 1280, 515, IsWhiteText);
        double after = Png.Read(Path.Combine(_folder, "turned.png")).Share(0, 412, 1280, 455, IsWhiteText);
        Assert.True(before > 0.002, $"names under the first page's tables: {before:P2}");
        Assert.True(after > 0.002, $"names under the turned page's tables: {after:P2}");
    }

    // The interface's buttons: amber with little blue, also where the pause dimming darkens them.
    private static bool IsButtonAmber((int R, int G, int B) p) => p.R > 90 && p.R > p.B + 60 && p.G > p.B + 30;

    [WindowFact]
    public void After_a_resize_and_in_fullscreen_the_interface_is_drawn_where_its_clicks_land()
    {
        // The pause button sits in the top right corner; the pause panel's dimming covers the whole window.
        File.WriteAllText(Path.Combine(_folder, "resize.txt"), """
            wait 5f
            resize 1200 680
            wait 10f
            wait 3
            click OKButton
            wait 5f
            click PauseButton
            wait 5f
            screenshot resized.png
            click PauseResumeButton
            wait 5f
            fullscreen
            wait 20f
            click PauseButton
            wait 5f
            screenshot fullscreen.png
            click PauseResumeButton
            wait 2f
            quit
            """);
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--no-ads", "--width", "800", "--height", "450",
            "--scene", "Gameplay", "--level", "1", "--script", "resize.txt", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);

        foreach ((string file, int width, int height) in new[] { ("resized.png", 1200, 680), ("fullscreen.png", 1280, 720) })
        {
            Png frame = Png.Read(Path.Combine(_folder, file));
            Assert.Equal((width, height), (frame.Width, frame.Height));
            float scale = height / 720f;
            // The pause button: 72x64 reference pixels, 12 in from the right and 10 down from the top.
            int right = width - (int)(12 * scale), left = right - (int)(72 * scale), top = (int)(10 * scale), bottom = top + (int)(64 * scale);
            (int R, int G, int B) inside = frame[(left + right) / 2, top + 6];
            Assert.True(frame.Share(left + 4, top + 4, right - 4, bottom - 4, IsButtonAmber) > 0.6, $"{file}: pause button in the corner, {inside}");
            // The sky right of the timer, above the panel, is dimmed: never the bright daylight blue.
            Assert.True(frame.Brightness(width * 6 / 10, 2, width * 8 / 10, height / 10) < 130, $"{file}: dimming over the whole window");
            // The panel's three buttons sit across the middle of the window.
            Assert.True(frame.Share(width / 4, height * 6 / 10, width * 3 / 4, height * 65 / 100, IsButtonAmber) > 0.45, $"{file}: pause panel centred");
        }
    }

    [WindowFact]
    public void A_second_game_on_a_data_folder_says_another_game_holds_it_and_plays_without_saving()
    {
        string data = Path.Combine(_folder, "data");
        File.WriteAllText(Path.Combine(_folder, "linger.txt"), "wait 8\nquit\n");
        using GameProcess.Running first = GameProcess.Start(_display.Display!, _folder, null,
            "--no-audio", "--scene", "Sandbox", "--script", "linger.txt", "--data-dir", data);
        Assert.True(first.WaitForOutput("runs with", TimeSpan.FromSeconds(60)), first.Output);

        GameProcess.Result second = GameProcess.Run(_display.Display!, _folder,
            "--no-audio", "--scene", "Sandbox", "--frames", "10", "--data-dir", data);
        GameProcess.Result firstEnd = first.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Single(second.Output.Split('\n'), l => l.Contains($"another game is running on the data folder {data}; this one runs without saving progress.", StringComparison.Ordinal));
        Assert.True(firstEnd.ExitCode == 0, firstEnd.Output);
        Assert.DoesNotContain("another game", firstEnd.Output);

        // The lock goes with the game that held it.
        GameProcess.Result third = GameProcess.Run(_display.Display!, _folder,
            "--no-audio", "--scene", "Sandbox", "--frames", "5", "--data-dir", data);
        Assert.True(third.ExitCode == 0, third.Output);
        Assert.DoesNotContain("another game", third.Output);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_is_cut_to_the_screen_with_one_line_saying_so()
    {
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--width", "100000", "--height", "600",
            "--scene", "Sandbox", "--frames", "5", "--screenshot", "wide.png", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        Match said = Regex.Match(run.Output, @"a 100000x600 window does not fit the (\d+)x(\d+) screen; the window is (\d+)x600\.");
        Assert.True(said.Success, run.Output);
        Assert.Equal(said.Groups[1].Value, said.Groups[3].Value);
        Png frame = Png.Read(Path.Combine(_folder, "wide.png"));
        Assert.Equal((int.Parse(said.Groups[3].Value, CultureInfo.InvariantCulture), 600), (frame.Width, frame.Height));
    }

    [WindowFact]
    public void A_crash_on_the_main_thread_leaves_a_crash_log_named_in_one_line_and_the_saved_progress_whole()
    {
        string data = Path.Combine(_folder, "data");
        new Wildshot.Runtime.FileProgressStore(data, new Wildshot.Runtime.Log()).SetInt("TotalCash", 1234);
        File.WriteAllText(Path.Combine(_folder, "crash.txt"), "wait 10f\ncrash\n");

        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--no-ads",
            "--scene", "Gameplay", "--level", "1", "--script", "crash.txt", "--data-dir", data);

        Assert.True(run.ExitCode == 1, run.Output);
        Match line = Regex.Match(run.Output, @"Wildshot stopped after an error \(ScriptCrashException: line 2: the script's crash step\); the crash log is (\S+)");
        Assert.True(line.Success, run.Output);
        string log = File.ReadAllText(line.Groups[1].Value);
        Assert.Contains("ScriptCrashException", log);
        Assert.Contains("ScriptRunner", log);
        // The store reopens from its main file without a warning and with the cash the crash did not touch.
        var reopenLog = new Wildshot.Runtime.Log();
        var reopened = new Wildshot.Runtime.FileProgressStore(data, reopenLog);
        Assert.Equal(1234, reopened.GetInt("TotalCash", 0));
        Assert.Equal(0, reopenLog.Count(Wildshot.Runtime.LogLevel.Warning));
        Assert.False(File.Exists(Path.Combine(data, Wildshot.Runtime.FileProgressStore.TemporaryFileName)));
    }

    [WindowFact]
    public void A_minute_of_random_play_ends_without_an_error_and_reports_what_it_visited()
    {
        // Started in the level: switches come at random times, and a loaded machine may give a minute only
        // menu scenes otherwise.
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--monkey", "60", "--seed", "1",
            "--scene", "Gameplay", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("monkey: passed", run.Output);
        Match report = Regex.Match(run.Output, @"monkey: (\d+) frames, (\d+) steps in [0-9.]+ s; scenes visited: (.+?); levels visited: (.+?); buttons clicked: (.+)");
        Assert.True(report.Success, run.Output);
        Assert.True(int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture) > 100, "frames played");
        Assert.True(int.Parse(report.Groups[2].Value, CultureInfo.InvariantCulture) > 20, "steps taken");
        Assert.Contains("Gameplay", report.Groups[3].Value);
        Assert.Matches(@"monkey: memory at start [0-9.]+ MB \((private [0-9.]+ MB, )?managed heap [0-9.]+ MB, committed [0-9.]+ MB\), after the first minute [0-9.]+ MB .*, at end [0-9.]+ MB", run.Output);
    }

    [WindowFact]
    public void Random_play_fails_loudly_naming_the_step_on_an_error_line_and_on_an_exception()
    {
        // A script beside the monkey supplies the fault: a step that logs an error, then one that throws.
        File.WriteAllText(Path.Combine(_folder, "error.txt"), "wait 20f\nload Nowhere\n");
        File.WriteAllText(Path.Combine(_folder, "throw.txt"), "wait 20f\ncrash\n");
        string data = Path.Combine(_folder, "data");

        GameProcess.Result logged = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--monkey", "60", "--script", "error.txt", "--data-dir", data);
        Assert.True(logged.ExitCode == 4, logged.Output);
        Assert.Single(logged.Output.Split('\n'), l => Regex.IsMatch(l,
            @"^monkey: FAILED at monkey step \d+ \(frame \d+, [0-9.]+ s, scene \w+.*\): .+: error log line: \[error\] script: line 2: no scene named 'Nowhere'\.$"));
        Assert.DoesNotContain("monkey: passed", logged.Output);

        GameProcess.Result thrown = GameProcess.Run(_display.Display!, _folder, "--no-audio", "--monkey", "60", "--script", "throw.txt", "--data-dir", data);
        Assert.True(thrown.ExitCode == 1, thrown.Output);
        Assert.Matches(@"Wildshot stopped after an error \(ScriptCrashException: line 2: the script's crash step at monkey step \d+ \(frame \d+, .+\): .+\); the crash log is \S+", thrown.Output);
    }
}
