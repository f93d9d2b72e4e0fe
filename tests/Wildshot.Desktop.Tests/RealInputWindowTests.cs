using System.Diagnostics;

namespace Wildshot.Desktop.Tests;

/// <summary>A window fact that also needs xdotool to send real X keyboard and mouse events.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && WindowFactAttribute.FindXvfb() is null)
            Skip = WindowFactAttribute.NoDisplayReason;
        else if (XDoTool.Find() is null)
            Skip = "xdotool is not installed (Debian: apt-get install xdotool); it sends the real X events these tests need.";
    }
}

/// <summary>Runs xdotool against the test display.</summary>
internal static class XDoTool
{
    public static string? Find() => WindowFactAttribute.FindTool("xdotool");

    public static string Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo(Find()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using Process tool = Process.Start(info)!;
        Task<string> output = tool.StandardOutput.ReadToEndAsync();
        string error = tool.StandardError.ReadToEnd();
        if (!tool.WaitForExit(20_000))
        {
            tool.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({tool.ExitCode}): {error}");
        return output.Result.Trim();
    }

    /// <summary>The game's window, found by its process and given the keyboard focus (Xvfb has no window manager to do it).</summary>
    public static string FocusWindowOf(string display, GameProcess.Running game)
    {
        string window = "";
        var watch = Stopwatch.StartNew();
        while (window.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                window = Run(display, "search", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
            }
            catch (InvalidOperationException)
            {
                // Not mapped yet: search exits non-zero while nothing matches.
                Thread.Sleep(200);
            }
        }
        Assert.False(window.Length == 0, "the game's window never appeared:\n" + game.Output);
        Run(display, "windowfocus", "--sync", window);
        return window;
    }
}

/// <summary>
/// The game driven through the real X keyboard and mouse: key presses, clicks and pointer motion sent by
/// xdotool reach raylib's event path, the focus and the capture of the cursor, as a player's devices would.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputWindowTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-xinput-" + Guid.NewGuid().ToString("N"));

    public RealInputWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    private string[] Screenshots() =>
        Directory.Exists(Path.Combine(Data, "screenshots"))
            ? Directory.GetFiles(Path.Combine(Data, "screenshots"), "*.png").Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>Taps F12 and waits for the picture it saves.</summary>
    private Png TakeScreenshot(GameProcess.Running game)
    {
        int before = Screenshots().Length;
        XDoTool.Run(_display.Display!, "key", "--delay", "0", "F12");
        var watch = Stopwatch.StartNew();
        while (Screenshots().Length == before && watch.Elapsed < TimeSpan.FromSeconds(15))
            Thread.Sleep(100);
        string[] shots = Screenshots();
        Assert.True(shots.Length > before, "F12 saved no screenshot:\n" + game.Output);
        // The file is written before its line is logged; read it once it is complete.
        Thread.Sleep(300);
        return Png.Read(shots[^1]);
    }

    [RealInputFact]
    public void A_real_key_tap_saves_a_screenshot_a_click_shorter_than_a_frame_opens_the_quit_card_and_Enter_quits()
    {
        using GameProcess.Running game = GameProcess.Start(_display.Display!, _folder, null,
            "--no-audio", "--no-ads", "--data-dir", Data);
        Assert.True(game.WaitForOutput("runs with", StartTimeout), game.Output);
        string window = XDoTool.FocusWindowOf(_display.Display!, game);
        Thread.Sleep(2500); // the splash

        // A key tap shorter than a frame still counts.
        TakeScreenshot(game);

        // A click whose press and release arrive together, as a touchpad's tap does, on the main menu's
        // EXIT button; then Enter on the card's QUIT.
        XDoTool.Run(_display.Display!, "mousemove", "--window", window, "200", "529");
        XDoTool.Run(_display.Display!, "click", "1");
        Thread.Sleep(600);
        XDoTool.Run(_display.Display!, "key", "--delay", "0", "Return");
        GameProcess.Result result = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(result.ExitCode == 0, result.Output);
    }

    [RealInputFact]
    public void Real_mouse_motion_turns_the_captured_view_Esc_pauses_it_and_a_click_on_RESUME_resumes()
    {
        using GameProcess.Running game = GameProcess.Start(_display.Display!, _folder, null,
            "--scene", "Gameplay", "--level", "1", "--countdown", "600", "--no-audio", "--no-ads", "--data-dir", Data);
        Assert.True(game.WaitForOutput("runs with", StartTimeout), game.Output);
        string window = XDoTool.FocusWindowOf(_display.Display!, game);
        Thread.Sleep(1500);
        XDoTool.Run(_display.Display!, "key", "Return"); // the objective card's OK
        Thread.Sleep(1000);
        Png before = TakeScreenshot(game);

        // The cursor is captured: motion turns the view instead of moving a pointer.
        for (int i = 0; i < 8; i++)
        {
            XDoTool.Run(_display.Display!, "mousemove_relative", "--", "25", "0");
            Thread.Sleep(40);
        }
        Thread.Sleep(500);
        Png turned = TakeScreenshot(game);
        Assert.True(Difference(before, turned, 0, 130, 1280, 400) > 0.3, "the view did not turn:\n" + game.Output);

        XDoTool.Run(_display.Display!, "key", "Escape");
        Thread.Sleep(800);
        Png paused = TakeScreenshot(game);
        // The pause panel dims the hunting view around its card.
        Assert.True(paused.Brightness(0, 130, 300, 400) < turned.Brightness(0, 130, 300, 400) * 0.8, "Esc did not pause:\n" + game.Output);

        // A click held as a finger holds it, on the pause panel's RESUME.
        XDoTool.Run(_display.Display!, "mousemove", "--window", window, "834", "459");
        XDoTool.Run(_display.Display!, "mousedown", "1", "sleep", "0.12", "mouseup", "1");
        Thread.Sleep(800);
        Png resumed = TakeScreenshot(game);
        Assert.True(resumed.Brightness(0, 130, 300, 400) > paused.Brightness(0, 130, 300, 400) * 1.2, "RESUME did not resume:\n" + game.Output);
    }

    /// <summary>The share of pixels in the rectangle whose colour differs clearly between two frames.</summary>
    private static double Difference(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                (int R, int G, int B) p = a[x, y], q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40)
                    changed++;
                total++;
            }
        }
        return (double)changed / total;
    }
}
