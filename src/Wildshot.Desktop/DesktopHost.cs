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
internal sealed partial class DesktopHost : IScriptHost, IScreenCapture, IDisposable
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
    private Monkey? _monkey;
    private bool _quit;
    private bool _focused = true;
    private bool _captureBeforeFocusLoss = true;
    private bool _windowOpen;
    private (string? Value, bool Chosen) _rasterThreads;

    public DesktopHost(GameOptions options, Engine engine, string dataDirectory)
    {
        _options = options;
        _engine = engine;
        _log = engine.Log;
        _dataDirectory = dataDirectory;
        _application = new DesktopApplication(_log);
        engine.Services.Register<IApplication>(_application);
        engine.Services.Register<IScreenCapture>(this);
    }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    public int ScriptErrors => _script?.ErrorCount ?? 0;

    public void LoadScript(IReadOnlyList<ScriptStep> steps) => _script = new ScriptRunner(steps, _engine.Input, this, _log, new ViewAim(_engine));

    /// <summary>Random play: the game stays up whatever is clicked (quitting and web pages are only logged).</summary>
    public void LoadMonkey(Monkey monkey)
    {
        _monkey = monkey;
        _application.Start = info => _log.Info("monkey", $"would open {string.Join(' ', info.ArgumentList)}");
    }

    /// <summary>True when random play ended on an error log line.</summary>
    public bool MonkeyFailed => _monkey?.Failure is not null;

    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        bool measuring = _options.Measuring;
        if (!measuring)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Before the window: the driver reads it once, when the window's GL context is made.
        _rasterThreads = RasterThreads.Apply(Environment.ProcessorCount);
        Raylib.InitWindow(_options.Width, _options.Height, "Wildshot");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        _windowOpen = true;
        if (!_options.Fullscreen && DesktopSettingsHost.CurrentScreen() is { } screen)
        {
            // Where the screen could not be asked before the window existed.
            (int width, int height) = DisplayCheck.FitToScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen, out string? cut);
            if (cut is not null)
            {
                _log.Warning("window", $"The window does not fit the {screen.Width}x{screen.Height} screen; it is {width}x{height}.");
                Raylib.SetWindowSize(width, height);
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(measuring ? 0 : 240);
        if (_options.Fullscreen)
            Raylib.ToggleFullscreen();
        _renderer = new SceneRenderer(_log);
        SetUpRenderScale();
        if (_options.VertexLighting is { } lighting)
            _renderer.VertexLighting = lighting;

        _engine.SceneStarted += _ => _renderer?.SceneStarted();
        _ui = new UiRenderer(_renderer.Cache, _log);
        foreach ((string lever, bool on) in _options.RenderLevers)
        {
            if (string.Equals(lever, "layout-cache", StringComparison.OrdinalIgnoreCase))
                _ui.KeepLayouts = on;
            else if (string.Equals(lever, "interface-pictures", StringComparison.OrdinalIgnoreCase))
                _ui.UsePictures = on;
            else if (!_renderer.SetLever(lever, on))
                _log.Warning("render", $"No render lever named '{lever}'.");
        }
        Input = new DesktopInput(_engine.Input, _engine.Time, X11ButtonTaps.TryOpen(_log));
        _engine.Input.AddSource(Input);
    }

    /// <summary>The keyboard, mouse and pad source, once the window is open.</summary>
    public DesktopInput? Input { get; private set; }

    /// <summary>Runs until the window closes, the game quits, the script quits or the frame limit is reached.</summary>
    public void Run()
    {
        try
        {
            RunFrames();
        }
        catch (Exception) when (NoteMonkeyStep())
        {
            throw;
        }
    }

    // A filter, so the step is noted before anything unwinds; never catches.
    private bool NoteMonkeyStep()
    {
        if (_monkey is not null)
            Program.CrashContext = _monkey.Describe();
        return false;
    }

    private void RunFrames()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float dt = 1f / 60f;
        _monkey?.Start(Console.Out);
        while (!_quit && !Raylib.WindowShouldClose())
        {
            HandleHostKeys();
            SyncScreenSize();
            _script?.Update(dt);
            _monkey?.Update(_engine.Input, _engine.UI.ScreenSize);
            _engine.Tick(dt);
            if (_monkey is not null)
            {
                _application.CancelQuit();
                _monkey.AfterFrame(Console.Out);
                if (_monkey.IsDone)
                    _quit = true;
            }
            if (_application.QuitRequested)
                _quit = true;
            if (_options.Frames is { } limit && FrameCount + 1 >= limit)
                _quit = true;
            if (_quit && _options.ScreenshotPath is { } last0)
                _pendingScreenshots.Add(last0);
            DrawFrame();
            double now = clock.Elapsed.TotalSeconds;
            TrackFrameTime((now - last) * 1000);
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
        KeepTwoDimensionalViewInStep(width, height);
        DrawWorld(width, height);
        if ((_renderer!.Passes & RenderPass.Interface) != 0)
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

    /// <summary>
    /// After the window is resized from code (the size setting) some systems (an X server without a window
    /// manager) never report the new size back, and the flat view stays at the old size in one corner.
    /// The flat view is set up again for the size the window has.
    /// </summary>
    private static void KeepTwoDimensionalViewInStep(int width, int height)
    {
        if (Rlgl.GetFramebufferWidth() == width && Rlgl.GetFramebufferHeight() == height)
            return;
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The interface is laid out, drawn and clicked in the pixels the frame is drawn in.</summary>
    private void SyncScreenSize() => _engine.UI.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private bool WasPressed(KeyboardKey key) => Input?.WasPressed(key) ?? Raylib.IsKeyPressed(key);

    private void HandleHostKeys()
    {
        Input?.ReadEvents();
        if (WasPressed(KeyboardKey.F11))
        {
            // Through the settings when they run, so the choice is kept and the settings screen shows it.
            if (Game.SettingsManager.Of(_engine) is { } settings)
                settings.SetWindowMode(Raylib.IsWindowFullscreen() ? Game.WindowMode.Windowed : Game.WindowMode.Fullscreen);
            else
                Raylib.ToggleFullscreen();
        }
        if (WasPressed(KeyboardKey.F12))
            CaptureFrame();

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
                Game.SettingsManager.Of(_engine)?.WindowFocusLost();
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
            bool saved = ExportFramebuffer(full);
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

    /// <summary>
    /// Writes the drawn frame at the size it is drawn: in fullscreen the library's screen size stays the
    /// window's, so its own screen capture would cut the frame.
    /// </summary>
    private static unsafe bool ExportFramebuffer(string path)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null)
            return false;
        try
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.MemFree(pixels);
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
        SyncScreenSize();
        if (_engine.FindObject(name) is not { } obj || _engine.UI.RectOf(obj) is not { } rect)
            return null;
        return new Vector2(rect.X + rect.Width * fraction.X, rect.Y + rect.Height * fraction.Y);
    }

    public Vector2 FromReference(Vector2 reference) =>
        new(reference.X / ReferenceWidth * Raylib.GetRenderWidth(), reference.Y / ReferenceHeight * Raylib.GetRenderHeight());

    public void Screenshot(string path) => _pendingScreenshots.Add(path);

    public string CaptureFrame()
    {
        string path = Path.Combine(_dataDirectory, "screenshots", $"wildshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        _pendingScreenshots.Add(path);
        return path;
    }

    public bool LoadScene(string name) => _engine.Scenes.Contains(name) && _engine.LoadScene(name);

    public void Quit() => _quit = true;

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void ToggleFullscreen() => Raylib.ToggleFullscreen();

    public void Dispose()
    {
        Input?.Dispose();
        Input = null;
        _ui?.Dispose();
        _ui = null;
        if (_windowOpen)
            ReleaseWorldTarget();
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
