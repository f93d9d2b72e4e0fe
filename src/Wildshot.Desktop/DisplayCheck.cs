using System.Runtime.InteropServices;

namespace Wildshot.Desktop;

/// <summary>
/// Asks, before the window is made, whether there is a display to make it on. Without one the window
/// library would fail deep inside its set-up (on X11 with a crash); this turns that into one clear line.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>
    /// Null when a window can be opened (or this platform always has a display), else why not; with the
    /// size of the default screen where it can be asked before the window exists.
    /// </summary>
    public static string? Problem(out (int Width, int Height)? screen)
    {
        screen = null;
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), out screen)
            : null;
    }

    /// <summary>Null when the X server named by this DISPLAY value accepts a connection, else why not.</summary>
    public static string? X11Problem(string? display, out (int Width, int Height)? screen)
    {
        screen = null;
        if (string.IsNullOrWhiteSpace(display))
        {
            // A Wayland session without X compatibility: the window library talks to it directly.
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return null;
            return "DISPLAY is not set; start the game from a desktop session (or under xvfb-run)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
                return "the X11 client library lacks XOpenDisplay";
            IntPtr connection = OpenDisplay(open, display);
            if (connection == IntPtr.Zero)
                return $"cannot connect to the X server at DISPLAY={display}";
            if (NativeLibrary.TryGetExport(library, "XDefaultScreen", out IntPtr defaultScreen) &&
                NativeLibrary.TryGetExport(library, "XDisplayWidth", out IntPtr displayWidth) &&
                NativeLibrary.TryGetExport(library, "XDisplayHeight", out IntPtr displayHeight))
                screen = ScreenSize(connection, defaultScreen, displayWidth, displayHeight);
            CloseDisplay(close, connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr function, string display)
    {
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)function)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static unsafe (int, int)? ScreenSize(IntPtr connection, IntPtr defaultScreen, IntPtr displayWidth, IntPtr displayHeight)
    {
        int number = ((delegate* unmanaged[Cdecl]<IntPtr, int>)defaultScreen)(connection);
        int width = ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)displayWidth)(connection, number);
        int height = ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)displayHeight)(connection, number);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    /// <summary>
    /// The window size asked for, made to fit the screen; <paramref name="message"/> says what was cut
    /// (null when it fits or the screen is not known).
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, (int Width, int Height)? screen, out string? message)
    {
        message = null;
        if (screen is not { } s || (width <= s.Width && height <= s.Height))
            return (width, height);
        (int w, int h) = (Math.Min(width, s.Width), Math.Min(height, s.Height));
        message = $"a {width}x{height} window does not fit the {s.Width}x{s.Height} screen; the window is {w}x{h}.";
        return (w, h);
    }

    private static unsafe void CloseDisplay(IntPtr function, IntPtr connection) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)function)(connection);
}
