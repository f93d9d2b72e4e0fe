using Raylib_cs;
using Wildshot.Desktop.Input;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>
/// Puts the player's settings into the window: fullscreen or a window of the chosen size (centred on its
/// screen), vertical sync, the key map and the gamepad. Before the window opens only the key map and the
/// pad are set; the window follows once it exists.
/// </summary>
internal sealed class DesktopSettingsHost : ISettingsHost
{
    private readonly Log _log;
    private DesktopInput? _input;
    private bool _gamepad = true;

    public DesktopSettingsHost(Log log) => _log = log;

    /// <summary>When false (a size or fullscreen given on the command line) the window keeps its start-up size until the player changes it.</summary>
    public bool WindowFromSettings { get; set; } = true;

    public (int Width, int Height)? ScreenSize => CurrentScreen();

    /// <summary>The size of the screen the window is on, or null before the window exists or where it is not known.</summary>
    public static (int Width, int Height)? CurrentScreen()
    {
        if (!Raylib.IsWindowReady())
            return null;
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    public bool MouseAvailable => true;

    /// <summary>The keyboard and mouse source, once the window has made it.</summary>
    public DesktopInput? Input
    {
        get => _input;
        set
        {
            _input = value;
            if (value is not null)
                value.GamepadEnabled = _gamepad;
        }
    }

    public void ApplyBindings(IReadOnlyDictionary<string, string> bindings) => KeyMap.Apply(bindings);

    /// <summary>When false (a scale given on the command line, or a benchmark) the world keeps its start-up scale until the player changes it.</summary>
    public bool RenderScaleFromSettings { get; set; } = true;

    /// <summary>Where the render scale goes: the window's host, once it has one.</summary>
    public Action<float>? RenderScaleTarget { get; set; }

    public void ApplyRenderScale(float scale)
    {
        if (!RenderScaleFromSettings)
        {
            // The command line chose the scale for this run; the next change is the player's.
            RenderScaleFromSettings = true;
            return;
        }
        RenderScaleTarget?.Invoke(scale);
    }

    public void ApplyGamepad(bool enabled)
    {
        _gamepad = enabled;
        if (_input is not null)
            _input.GamepadEnabled = enabled;
    }

    public void ApplyWindow(WindowMode mode, int width, int height, bool verticalSync)
    {
        if (!Raylib.IsWindowReady())
            return;
        if (!WindowFromSettings)
        {
            // The command line chose the window for this run; the next change is the player's.
            WindowFromSettings = true;
            return;
        }
        if (verticalSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        bool fullscreen = mode == WindowMode.Fullscreen;
        if (Raylib.IsWindowFullscreen() && !fullscreen)
            Raylib.ToggleFullscreen();
        if (!fullscreen && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
        {
            Raylib.SetWindowSize(width, height);
            if (ScreenSize is { } screen)
            {
                var origin = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
                Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (screen.Width - width) / 2), (int)origin.Y + Math.Max(0, (screen.Height - height) / 2));
            }
        }
        if (fullscreen && !Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        _log.Info("settings", $"window: {(fullscreen ? "fullscreen" : $"{width}x{height}")}, vertical sync {(verticalSync ? "on" : "off")}");
    }
}
