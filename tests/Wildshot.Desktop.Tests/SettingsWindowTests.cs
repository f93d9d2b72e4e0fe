/*
 * Runs the real game on a settings file that mixes good and bad values, then checks the log, the
 * rewritten file and a screenshot. Each test object gets its own temporary folder, which holds the
 * script, the screenshot and the data folder and is deleted afterwards.
 */
namespace Wildshot.Desktop.Tests;

/// <summary>The real game with a settings file in its --data-dir folder, on the 1280x720 test display.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests(DisplayFixture display)
    {
        _display = display;
        // Creates the parent as well, which Dispose relies on, since deleting a missing folder
        // throws.
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_window_larger_than_the_screen_and_a_key_that_does_not_exist_fall_back_while_the_good_values_stay()
    {
        string data = Path.Combine(_folder, "data");
        // The size, the volume and the Jump key are bad; the field of view and the MoveForward key
        // are good and must survive.
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            { "version": 1, "width": 2560, "height": 1440, "masterVolume": -3, "fieldOfView": 75,
              "bindings": { "Jump": "Hyperspace", "MoveForward": "I" } }
            """);
        File.WriteAllText(Path.Combine(_folder, "run.txt"), """
            wait 10f
            screenshot shot.png
            quit
            """);
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder,
            "--script", "run.txt", "--no-audio", "--no-ads", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);

        string[] warnings = run.Output.Split('\n').Where(l => l.Contains("[warning] settings:")).ToArray();
        // All the problems have to share a single warning line.
        string warning = Assert.Single(warnings);
        Assert.Contains("2560x1440 does not fit the 1280x720 screen", warning);
        Assert.Contains("Hyperspace", warning);
        Assert.Contains("masterVolume", warning);
        // The rejected file is kept under another name beside the repaired one.
        Assert.Single(Directory.GetFiles(data, "settings.json.damaged-*"));
        string repaired = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"fieldOfView\": 75", repaired);
        Assert.Contains("\"MoveForward\": \"I\"", repaired);
        Assert.Contains("\"Jump\": \"Space\"", repaired);
        Assert.Contains("\"width\": 1280", repaired);
        // A volume of -3 goes back to 1, not to silence at 0.
        Assert.Contains("\"masterVolume\": 1", repaired);
        Png shot = Png.Read(Path.Combine(_folder, "shot.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }
}
