using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wildshot.Desktop.Input;
using Wildshot.Desktop.Rendering;
using Wildshot.Desktop.Scripting;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>
/// The window and the main loop: per frame, host keys (F11, F12), the script, the engine's tick with the
/// real frame time, then drawing the scene and the user interface. Also the benchmark run.
/// </summary>
internal sealed class DesktopHost : IScriptHost, IDisposable
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly GameOptions _options;
    private readonly Engine _engine;
    private readonly Log _log;
    private readonly string _dataDirectory;
    private readonly DesktopApplication _application;
    private readonly List<string> _pendingScreenshots = new();
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private ScriptRunner? _script;
    private bool _quit;
    private bool _focused = true;
    private bool _captureBeforeFocusLoss = true;
    private bool _windowOpen;

    public DesktopHost(GameOptions options, Engine engine, string dataDirectory)
    {
        _options = options;
        _engine = engine;
        _log = engine.Log;
        _dataDirectory = dataDirectory;
        _application = new DesktopApplication(_log);
        engine.Services.Register<IApplication>(_application);
    }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    public int ScriptErrors => _script?.ErrorCount ?? 0;

    public void LoadScript(IReadOnlyList<ScriptStep> steps) => _script = new ScriptRunner(steps, _engine.Input, this, _log, new ViewAim(_engine));

    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        bool measuring = _options.Bench || _options.Frames is not null || _options.ScriptPath is not null;
        if (!measuring)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Wildshot");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(measuring ? 0 : 240);
        if (_options.Fullscreen)
            Raylib.ToggleFullscreen();
        _renderer = new SceneRenderer(_log);
        _engine.SceneStarted += _ => _renderer?.SceneStarted();
        _ui = new UiRenderer(_renderer.Cache, _log);
        _engine.Input.AddSource(new DesktopInput(_engine.Input, _engine.Time));
    }

    /// <summary>Runs until the window closes, the game quits, the script quits or the frame limit is reached.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float dt = 1f / 60f;
        while (!_quit && !Raylib.WindowShouldClose())
        {
            HandleHostKeys();
            _engine.UI.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _script?.Update(dt);
            _engine.Tick(dt);
            if (_application.QuitRequested)
                _quit = true;
            if (_options.Frames is { } limit && FrameCount + 1 >= limit)
                _quit = true;
            if (_quit && _options.ScreenshotPath is { } last0)
                _pendingScreenshots.Add(last0);
            DrawFrame();
            double now = clock.Elapsed.TotalSeconds;
            dt = (float)Math.Clamp(now - last, 1e-4, 0.25);
            last = now;
        }
    }

    /// <summary>Milliseconds of the last frame spent submitting drawing (before the swap).</summary>
    private double _submitMilliseconds;

    private void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        _renderer!.Render(_engine, width, height);
        _ui!.Draw(_engine.UI);
        if (_pendingScreenshots.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (string path in _pendingScreenshots)
                SaveScreenshot(path);
            _pendingScreenshots.Clear();
        }
        _submitMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib.EndDrawing();
        FrameCount++;
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            _pendingScreenshots.Add(Path.Combine(_dataDirectory, "screenshots", $"wildshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));

        // Losing focus pauses capture: no keys read, the cursor given back.
        // The game's own setting is put back when focus returns.
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                _captureBeforeFocusLoss = _engine.Input.CaptureEnabled;
                _engine.Input.CaptureEnabled = false;
            }
            else
                _engine.Input.CaptureEnabled = _captureBeforeFocusLoss;
        }
        bool wantCaptured = _engine.Input.CursorMode == CursorMode.Captured && _focused;
        if (wantCaptured && !Raylib.IsCursorHidden())
            Raylib.DisableCursor();
        else if (!wantCaptured && Raylib.IsCursorHidden())
            Raylib.EnableCursor();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib_cs.Image image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved)
                _log.Info("screenshot", $"Saved {full}");
            else
                _log.Error("screenshot", $"Could not write {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error("screenshot", $"Could not write '{path}': {e.Message}");
        }
    }

    // ---- benchmark ------------------------------------------------------------------------------

    /// <summary>
    /// Measures the scene's frames, then empty frames (clear and swap) at the same size, and prints both.
    /// With a script, the script plays first at the real frame time (to scope in, say) and the frames
    /// measured are those after its last step; a script that quits ends the run unmeasured.
    /// </summary>
    public void RunBench(TextWriter output)
    {
        if (_script is not null)
        {
            RunScriptToEnd();
            if (_quit)
                return;
        }
        const int warmUp = 60;
        int measured = _options.Frames ?? 300;
        const float step = 1f / 60f;
        var simulation = new List<double>(measured);
        var drawing = new List<double>(measured);
        var total = new List<double>(measured);
        var submit = new List<double>(measured);
        long drawCalls = 0, triangles = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < warmUp + measured && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            _engine.UI.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _engine.Tick(step);
            double sim = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            DrawFrame();
            double draw = watch.Elapsed.TotalMilliseconds;
            if (i < warmUp)
                continue;
            simulation.Add(sim);
            drawing.Add(draw);
            submit.Add(_submitMilliseconds);
            total.Add(sim + draw);
            drawCalls += _renderer!.Stats.DrawCalls + _ui!.DrawCalls;
            triangles += _renderer.Stats.Triangles;
        }
        if (_options.ScreenshotPath is { } path)
        {
            _pendingScreenshots.Add(path);
            DrawFrame();
        }
        var empty = new List<double>(measured);
        for (int i = 0; i < warmUp + measured && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i >= warmUp)
                empty.Add(watch.Elapsed.TotalMilliseconds);
        }
        int n = Math.Max(simulation.Count, 1);
        double frameMedian = Percentile(total, 0.5), emptyMedian = Percentile(empty, 0.5);
        output.WriteLine($"bench scene={_engine.ActiveScene.Name} size={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} frames={simulation.Count}");
        output.WriteLine($"simulation ms: median {Percentile(simulation, 0.5):F3} p95 {Percentile(simulation, 0.95):F3}");
        output.WriteLine($"drawing ms:    median {Percentile(drawing, 0.5):F3} p95 {Percentile(drawing, 0.95):F3}");
        output.WriteLine($"  of which submitting (before the swap): median {Percentile(submit, 0.5):F3}");
        output.WriteLine($"frame ms:      median {frameMedian:F3} p95 {Percentile(total, 0.95):F3}");
        output.WriteLine($"draw calls per frame: {drawCalls / (double)n:F1}  triangles per frame: {triangles / (double)n:F0}");
        output.WriteLine($"empty frame ms: median {emptyMedian:F3} p95 {Percentile(empty, 0.95):F3}");
        output.WriteLine($"ratio frame/empty (medians): {frameMedian / Math.Max(emptyMedian, 1e-6):F2}");
    }

    private void RunScriptToEnd()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float dt = 1f / 60f;
        while (!_quit && !_script!.IsFinished && !Raylib.WindowShouldClose())
        {
            _engine.UI.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _script.Update(dt);
            _engine.Tick(dt);
            if (_application.QuitRequested)
                _quit = true;
            DrawFrame();
            double now = clock.Elapsed.TotalSeconds;
            dt = (float)Math.Clamp(now - last, 1e-4, 0.25);
            last = now;
        }
    }

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return 0;
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    // ---- script host ----------------------------------------------------------------------------

    public Vector2? FindWidgetPoint(string name, Vector2 fraction)
    {
        _engine.UI.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_engine.FindObject(name) is not { } obj || _engine.UI.RectOf(obj) is not { } rect)
            return null;
        return new Vector2(rect.X + rect.Width * fraction.X, rect.Y + rect.Height * fraction.Y);
    }

    public Vector2 FromReference(Vector2 reference) =>
        new(reference.X / ReferenceWidth * Raylib.GetScreenWidth(), reference.Y / ReferenceHeight * Raylib.GetScreenHeight());

    public void Screenshot(string path) => _pendingScreenshots.Add(path);

    public bool LoadScene(string name) => _engine.Scenes.Contains(name) && _engine.LoadScene(name);

    public void Quit() => _quit = true;

    public void Dispose()
    {
        _ui?.Dispose();
        _ui = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
