using System.Runtime.InteropServices;

namespace Wildshot.Desktop;

/// <summary>
/// Asks, before the window is made, whether there is a display to make it on. Without one the window
/// library would fail deep inside its set-up (on X11 with a crash); this turns that into one clear line.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be opened (or this platform always has a display), else why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"))
        : null;

    /// <summary>Null when the X server named by this DISPLAY value accepts a connection, else why not.</summary>
    public static string? X11Problem(string? display)
    {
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

    private static unsafe void CloseDisplay(IntPtr function, IntPtr connection) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)function)(connection);
}
