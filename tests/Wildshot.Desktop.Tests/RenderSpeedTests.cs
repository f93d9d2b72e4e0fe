namespace Wildshot.Desktop.Tests;

/// <summary>
/// The benchmark's measuring of scripted views, and the speed-ups and the render scale holding the look:
/// benchmark frames step the game by a fixed time, so two runs of the same frames show the same scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderSpeedTests : IDisposable
{
    private static readonly string[] AllSpeedUpsOff =
    {
        "--vertex-lighting", "none", "--render-lever", "front-to-back=off", "--render-lever", "late-sky=off",
        "--render-lever", "kept-instances=off", "--render-lever", "uniform-cache=off", "--render-lever", "layout-cache=off",
        "--render-lever", "interface-occlusion=off", "--render-lever", "depth-slices=off",
        "--render-lever", "early-flush=off", "--render-lever", "untextured-sky=off",
        "--render-lever", "overlays-first=off", "--render-lever", "terrain-under-first=off",
        "--render-lever", "terrain-run=off", "--render-lever", "terrain-box-detail=off", "--render-lever", "needed-skirts=off",
    };

    private readonly DisplayFixture _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-render-" + Guid.NewGuid().ToString("N"));

    public RenderSpeedTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Png BenchShot(string name, params string[] extra) => BenchShotOf("Sandbox", 8, name, extra);

    private Png BenchShotOf(string scene, int frames, string name, params string[] extra)
    {
        string[] args = new[] { "--scene", scene, "--bench", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--no-audio", "--screenshot", name, "--data-dir", Path.Combine(_folder, "data") }
            .Concat(extra).ToArray();
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, args);
        Assert.True(run.ExitCode == 0, run.Output);
        return Png.Read(Path.Combine(_folder, name));
    }

    /// <summary>Mean difference per channel over a region (0..255).</summary>
    private static double MeanDifference(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (int R, int G, int B) p = a[x, y], q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    [WindowFact]
    public void Bench_measures_each_view_a_script_names_with_every_pass_and_the_whole_script()
    {
        File.WriteAllText(Path.Combine(_folder, "views.txt"), "wait 3f\nmeasure first\nlook 60 0\nwait 3f\nmeasure turned\nquit\n");
        GameProcess.Result run = GameProcess.Run(_display.Display!, _folder,
            "--scene", "Sandbox", "--bench", "--frames", "8", "--script", "views.txt", "--no-audio", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        string[] lines = run.Output.Split('\n').Select(l => l.TrimEnd()).ToArray();
        Assert.Contains(lines, l => l.StartsWith("bench scene=Sandbox", StringComparison.Ordinal) && l.Contains("scale=1"));
        Assert.Contains(lines, l => l.StartsWith("empty frame ms: median", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("ground opaque transp    sky     ui weapon", StringComparison.Ordinal));
        foreach (string view in new[] { "first", "turned" })
        {
            string row = Assert.Single(lines, l => l.StartsWith(view + " ", StringComparison.Ordinal));
            // median, p95, ratio, draws, triangles, simulation, then the six passes.
            string[] numbers = row.Split(new[] { ' ', '|' }, StringSplitOptions.RemoveEmptyEntries)[1..];
            Assert.Equal(12, numbers.Length);
            Assert.All(numbers, n => Assert.True(double.TryParse(n, System.Globalization.CultureInfo.InvariantCulture, out _), row));
            Assert.True(double.Parse(numbers[3], System.Globalization.CultureInfo.InvariantCulture) > 10, "draw calls: " + row);
        }
        Assert.Single(lines, l => l.StartsWith("script ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Per_vertex_lighting_keeps_the_fog_of_one_large_face_per_pixel()
    {
        // The menu's ground is one large face: fog taken at its far corners would wash it all out.
        // Past the splash, the lower half of the screen is ground and buttons in both runs.
        Png perPixel = BenchShotOf("MainMenu", 150, "menu-pixel.png", "--vertex-lighting", "none");
        Png perVertex = BenchShotOf("MainMenu", 150, "menu-vertex.png", "--vertex-lighting", "all");
        Assert.True(MeanDifference(perPixel, perVertex, 400, 500, 1280, 640) < 6);
    }

    [WindowFact]
    public void Point_lights_show_on_surfaces_lit_per_vertex_as_they_do_lit_per_pixel()
    {
        // The campfire's stones (small faces, lit per vertex) by its flickering light; the bench's fixed steps
        // give both runs the same flicker.
        Png perPixel = BenchShotOf("Poolside", 8, "pool-pixel.png", "--vertex-lighting", "none");
        Png perVertex = BenchShotOf("Poolside", 8, "pool-vertex.png", "--vertex-lighting", "all");
        double stones = MeanDifference(perPixel, perVertex, 632, 410, 705, 432);
        Assert.True(stones < 6, $"the fire's stones differ by {stones:F2}");
    }

    [WindowFact]
    public void Speed_ups_keep_the_look_and_a_smaller_world_keeps_the_interface_sharp()
    {
        Png before = BenchShot("before.png", AllSpeedUpsOff);
        Png after = BenchShot("after.png");
        Png half = BenchShot("half.png", "--render-scale", "0.5");
        // The world right of the panel: per-vertex light and fog on flat faces is within a shade or two.
        double world = MeanDifference(before, after, 400, 0, 1150, 720);
        Assert.True(world < 3, $"world differs by {world:F2}");
        // At half scale the world is softer but the same scene; the panel (drawn at full size) is unchanged.
        double scaledWorld = MeanDifference(after, half, 400, 0, 1150, 720);
        Assert.True(scaledWorld < 12, $"scaled world differs by {scaledWorld:F2}");
        double panel = MeanDifference(after, half, 40, 20, 320, 120);
        Assert.True(panel < 2, $"panel differs by {panel:F2}");
    }

    [WindowFact]
    public void The_scope_view_looks_the_same_when_the_world_behind_its_bars_is_not_drawn()
    {
        Png ScopeShot(string name, params string[] extra)
        {
            string[] args = new[] { "--scene", "Gameplay", "--level", "1", "--countdown", "600", "--bench", "--frames", "8", "--no-audio",
                "--screenshot", name, "--data-dir", Path.Combine(_folder, "data") }.Concat(extra).ToArray();
            GameProcess.Result run = GameProcess.Run(_display.Display!, _folder, args);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("scope", run.Output, StringComparison.Ordinal);
            return Png.Read(Path.Combine(_folder, Path.GetFileNameWithoutExtension(name) + "-scope.png"));
        }

        Png drawn = ScopeShot("drawn.png", "--render-lever", "interface-occlusion=off");
        Png skipped = ScopeShot("skipped.png");
        // The whole frame, the bars and the lens between them; the bench's fixed steps show the same moment.
        double difference = MeanDifference(drawn, skipped, 0, 0, drawn.Width, drawn.Height);
        Assert.True(difference < 0.5, $"scope view differs by {difference:F2}");
        // The bars are there and dark (the joystick's faint ring may lie over them).
        foreach ((int R, int G, int B) p in new[] { skipped[20, 400], skipped[1260, 300] })
            Assert.True(p.R < 30 && p.G < 30 && p.B < 30, $"bar pixel {p}");
    }
}
