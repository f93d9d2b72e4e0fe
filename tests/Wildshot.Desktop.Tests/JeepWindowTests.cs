namespace Wildshot.Desktop.Tests;

/// <summary>The jeep in a real window: the HUD's radar, compass and driving controls as a player sees them.</summary>
[Collection(WindowCollection.Name)]
public sealed class JeepWindowTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-jeep-" + Guid.NewGuid().ToString("N"));

    public JeepWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The radar's heading arrow and the compass mark.
    private static bool IsMarkerYellow((int R, int G, int B) p) => p.R > 200 && p.G > 190 && p.B < 130;

    // The accelerator pedal.
    private static bool IsPedalGreen((int R, int G, int B) p) => p.G > 140 && p.G > p.R + 40 && p.G > p.B + 60;

    [WindowFact]
    public void Radar_and_compass_show_on_foot_and_the_pedals_only_while_driving()
    {
        File.WriteAllText(Path.Combine(_folder, "jeep.txt"), """
            wait 3.5
            click OKButton
            wait 1
            screenshot walking.png
            wait 2f
            hold Vehicle
            wait 2f
            release Vehicle
            hold W
            wait 1.5
            screenshot driving.png
            wait 2f
            quit
            """);
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, "--scene", "Gameplay", "--level", "17", "--no-audio", "--no-ads",
            "--script", "jeep.txt", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        Png walking = Png.Read(Path.Combine(_folder, "walking.png"));
        Png driving = Png.Read(Path.Combine(_folder, "driving.png"));

        foreach (Png frame in new[] { walking, driving })
        {
            // The arrow of the followed object at the radar's centre (top right), the mark under the compass's middle.
            Assert.True(frame.Share(1164, 160, 1192, 188, IsMarkerYellow) > 0.1, "radar arrow");
            Assert.True(frame.Share(630, 108, 650, 122, IsMarkerYellow) > 0.2, "compass heading mark");
        }
        Assert.True(walking.Share(1150, 460, 1250, 620, IsPedalGreen) < 0.05, "no pedals on foot");
        Assert.True(driving.Share(1150, 460, 1250, 620, IsPedalGreen) > 0.8, "the accelerator while driving");
    }
}
