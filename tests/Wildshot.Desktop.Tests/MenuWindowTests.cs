/*
 * Starts the real game with a script that takes three screenshots, then judges each by the share
 * of pixels of one colour in a fixed rectangle. Script, screenshots and data all lie in _folder,
 * which is also the game's working directory, so plain file names are enough in the script. The
 * rectangles are pixel positions in a 1280 by 720 window, the default size.
 */
namespace Wildshot.Desktop.Tests;

/// <summary>The game started with no options: the splash first, then the main menu; Esc then asks to quit.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-menu-" + Guid.NewGuid().ToString("N"));

    public MenuWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Matches very dark pixels whose green is at least their red: (20, 25, 10) passes, (20, 15,
    /// 10) doesn't.
    /// </summary>
    private static bool IsSplashGreen((int R, int G, int B) p) => p.R < 40 && p.G < 45 && p.B < 35 && p.G >= p.R;

    private static bool IsPlayGold((int R, int G, int B) p) => p.R > 190 && p.G > 130 && p.G < 200 && p.B < 90;

    [WindowFact]
    public void With_no_options_the_game_opens_on_the_splash_then_the_main_menu()
    {
        // The wait between the first two pictures has to outlast the splash, or menu.png would
        // still show it.
        File.WriteAllText(Path.Combine(_folder, "menu.txt"), """
            wait 2f
            screenshot splash.png
            wait 2
            screenshot menu.png
            wait 1f
            hold Esc
            wait 2f
            release Esc
            wait 2f
            screenshot exit.png
            quit
            """);
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder,
            "--script", "menu.txt", "--no-audio", "--no-ads", "--data-dir", Path.Combine(_folder, "data"));
        // Checked before the pictures are read, so a failed run reports the game's output rather
        // than a missing file.
        Assert.True(run.ExitCode == 0, run.Output);
        Png splash = Png.Read(Path.Combine(_folder, "splash.png"));
        Assert.True(splash.Share(0, 0, 1280, 200, IsSplashGreen) > 0.95, "the splash covers the view");
        Png menu = Png.Read(Path.Combine(_folder, "menu.png"));
        Assert.True(menu.Share(80, 260, 360, 320, IsPlayGold) > 0.5, "the play button on the main menu");
        Assert.True(menu.Share(0, 0, 1280, 200, IsSplashGreen) < 0.2, "the splash has gone");
        Png exit = Png.Read(Path.Combine(_folder, "exit.png"));
        // Same rectangle as the play button above: its gold must drop from over half to under a
        // tenth.
        Assert.True(exit.Share(80, 260, 360, 320, IsPlayGold) < 0.1, "Esc on the main menu opens the exit confirmation over it");
    }
}
