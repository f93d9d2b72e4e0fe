using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wildshot.Desktop.Rendering;
using Wildshot.Desktop.Scripting;

namespace Wildshot.Desktop;

/// <summary>
/// The benchmark run (--bench). Frames step the game by a fixed 1/60 s. A script plays as it would in the
/// game; at each of its "measure NAME" steps the view as it stands is measured: frame times with
/// everything drawn, then once more with each pass switched off in turn, the pass's cost being the
/// difference of the medians, and empty frames (clear and swap at the same size), the yardstick the view
/// is divided by. Each round measures every setting in turn. The frames of the whole script are reported too.
/// </summary>
internal sealed partial class DesktopHost
{
    /// <summary>The Gameplay scene's route without a script: past the objective card to where the player stands, the same view once the interface's text has settled (and level 1's hint has typed itself out), then through the scope.</summary>
    public const string GameplayBenchRoute = """
        # The views a hunter sees on a level: run with --bench --scene Gameplay --level N --countdown 600
        wait 4              # the objective card types its text
        click OKButton      # and holds the game until it is dismissed
        wait 2              # the fade and the first steps of the animals
        measure hunting     # its frames step the game on: some ten seconds at 80 frames a view
        wait 2              # by now the text has settled and level 1's hint is typed: the view most of a hunt is seen in,
        measure later still # held still, before the level's enemies close in
        hold Aim
        wait 0.5
        measure scope
        release Aim
        wait 2f
        quit
        """;

    private const float BenchStep = 1f / 60f;
    private const int BenchWarmUp = 20;
    private const int BenchScriptFrameLimit = 60 * 60 * 10;

    private static readonly (RenderPass Pass, string Name)[] MeasuredPasses =
    {
        (RenderPass.Ground, "ground"), (RenderPass.Opaque, "opaque"), (RenderPass.Transparent, "transp"),
        (RenderPass.Sky, "sky"), (RenderPass.Interface, "ui"), (RenderPass.WeaponCamera, "weapon"),
    };

    private string? _pendingMeasure;

    // While a view held still is measured the game is not ticked: only its frame is drawn, again and again.
    private bool _measureHeldStill;

    private sealed record ViewResult(string Name, double Median, double P95, double Simulation, double DrawCalls, double Triangles, double[]? PassCosts, double EmptyMedian = double.NaN);

    // Empty frames measured between a view's rounds, pooled over the run.
    private readonly List<double> _emptyFrames = new();

    void IScriptHost.Measure(string name, bool heldStill)
    {
        if (!_options.Bench)
            return;
        _pendingMeasure = name;
        _measureHeldStill = heldStill;
    }

    public void RunBench(TextWriter output)
    {
        var results = new List<ViewResult>();
        ScriptRunner? runner = _script;
        if (runner is null && _engine.ActiveScene.Name == Content.GameplayScene.Name)
            runner = new ScriptRunner(ScriptParser.Parse(GameplayBenchRoute), _engine.Input, this, _log);
        if (runner is null)
        {
            results.Add(MeasureView("view"));
        }
        else
        {
            _script = runner;
            var frames = new List<double>();
            long drawCalls = 0, triangles = 0;
            var watch = new Stopwatch();
            var simulation = new List<double>();
            for (int i = 0; i < BenchScriptFrameLimit && !_quit && !runner.IsFinished && !Raylib.WindowShouldClose(); i++)
            {
                watch.Restart();
                simulation.Add(BenchFrame(runner));
                frames.Add(watch.Elapsed.TotalMilliseconds);
                drawCalls += _renderer!.Stats.DrawCalls + _ui!.DrawCalls;
                triangles += _renderer.Stats.Triangles;
                if (_pendingMeasure is { } name)
                {
                    _pendingMeasure = null;
                    results.Add(MeasureView(name));
                    _measureHeldStill = false;
                }
            }
            int n = Math.Max(frames.Count, 1);
            results.Insert(0, new ViewResult("script", Percentile(frames, 0.5), Percentile(frames, 0.95), Percentile(simulation, 0.5), drawCalls / (double)n, triangles / (double)n, null));
        }
        if (_options.ScreenshotPath is { } path)
        {
            _pendingScreenshots.Add(path);
            DrawFrame();
        }
        if (_emptyFrames.Count == 0)
            _emptyFrames.AddRange(SampleEmpty(_options.Frames ?? 120));
        Print(output, results, Percentile(_emptyFrames, 0.5), Percentile(_emptyFrames, 0.95));
    }

    /// <summary>One benchmark frame: the script's steps, the game's tick, the drawing.</summary>
    private double BenchFrame(ScriptRunner? runner)
    {
        long start = Stopwatch.GetTimestamp();
        SyncScreenSize();
        runner?.Update(BenchStep);
        _engine.Tick(BenchStep);
        double simulation = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        DrawFrame();
        return simulation;
    }

    /// <summary>A frame of a view held still: drawn without a tick; no simulation time.</summary>
    private double DrawOnly()
    {
        DrawFrame();
        return 0;
    }

    private ViewResult MeasureView(string name)
    {
        // Rounds of every setting in turn, so that a slow stretch (the collector, a background build)
        // falls on all of them alike rather than on one pass's difference.
        const int rounds = 4;
        int frames = _options.Frames ?? 120;
        int perRound = Math.Max(frames / rounds, 5);
        var full = new List<double>();
        var empty = new List<double>();
        var without = MeasuredPasses.Select(_ => new List<double>()).ToArray();
        var simulation = new List<double>();
        double drawCalls = 0, triangles = 0;
        for (int round = 0; round < rounds; round++)
        {
            full.AddRange(Sample(perRound, RenderPass.All, simulation, out double calls, out double tris));
            drawCalls += calls / rounds;
            triangles += tris / rounds;
            for (int i = 0; i < MeasuredPasses.Length; i++)
                without[i].AddRange(Sample(Math.Max(perRound / 2, 5), RenderPass.All & ~MeasuredPasses[i].Pass, null, out _, out _));
            empty.AddRange(SampleEmpty(Math.Max(perRound / 2, 5)));
        }
        _emptyFrames.AddRange(empty);
        _renderer!.Passes = RenderPass.All;
        double median = Percentile(full, 0.5);
        double[] costs = without.Select(w => median - Percentile(w, 0.5)).ToArray();
        if (_options.ScreenshotPath is { } path)
        {
            string shot = Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{name}{Path.GetExtension(path)}");
            _pendingScreenshots.Add(shot);
            DrawFrame();
        }
        return new ViewResult(name, median, Percentile(full, 0.95), Percentile(simulation, 0.5), drawCalls, triangles, costs, Percentile(empty, 0.5));
    }

    /// <summary>Frame times (simulation, drawing and swap) with the given passes, after a short warm-up.</summary>
    private List<double> Sample(int frames, RenderPass passes, List<double>? simulation, out double drawCalls, out double triangles)
    {
        const int warmUp = 5;
        _renderer!.Passes = passes;
        var times = new List<double>(frames);
        long calls = 0, tris = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < warmUp + frames && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            double sim = _measureHeldStill ? DrawOnly() : BenchFrame(null);
            double total = watch.Elapsed.TotalMilliseconds;
            if (i < warmUp)
                continue;
            times.Add(total);
            simulation?.Add(sim);
            calls += _renderer.Stats.DrawCalls + ((passes & RenderPass.Interface) != 0 ? _ui!.DrawCalls : 0);
            tris += _renderer.Stats.Triangles;
        }
        int n = Math.Max(times.Count, 1);
        drawCalls = calls / (double)n;
        triangles = tris / (double)n;
        return times;
    }

    /// <summary>Empty frames: clear and swap at the window's size, nothing else.</summary>
    private List<double> SampleEmpty(int frames)
    {
        const int warmUp = 5;
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (int i = 0; i < warmUp + frames && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            GlClear.Background(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i >= warmUp)
                times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private void Print(TextWriter output, List<ViewResult> results, double emptyMedian, double emptyP95)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        (int w, int h) = _renderScale.TargetSize(width, height);
        string threads = _rasterThreads.Value is { } value ? value + (_rasterThreads.Chosen ? " (chosen)" : "") : "unset";
        string level = _options.Level is { } l ? l.ToString(inv) : "-";
        output.WriteLine(string.Create(inv, $"bench scene={_engine.ActiveScene.Name} level={level} size={width}x{height} world={w}x{h} scale={WorldScale:0.###}{(_renderScale.Automatic ? " (auto)" : "")} cores={Environment.ProcessorCount} LP_NUM_THREADS={threads}"));
        output.WriteLine(string.Create(inv, $"empty frame ms: median {emptyMedian:F2} p95 {emptyP95:F2}"));
        output.WriteLine("(ratio: the view's median over the median of the empty frames measured between its rounds; the script's over all of them)");
        output.WriteLine("view       median    p95  ratio  draws     tris    sim | pass cost ms: " + string.Join(" ", MeasuredPasses.Select(p => p.Name.PadLeft(6))));
        foreach (ViewResult r in results)
        {
            string passes = r.PassCosts is null ? "(frames of the whole script)" : string.Join(" ", r.PassCosts.Select(c => c.ToString("F2", inv).PadLeft(6)));
            output.WriteLine(string.Create(inv,
                $"{r.Name,-9} {r.Median,7:F2} {r.P95,6:F2} {r.Median / Math.Max(double.IsNaN(r.EmptyMedian) ? emptyMedian : r.EmptyMedian, 1e-6),6:F2} {r.DrawCalls,6:F0} {r.Triangles,8:F0} {r.Simulation,6:F2} |               {passes}"));
        }
    }
}
