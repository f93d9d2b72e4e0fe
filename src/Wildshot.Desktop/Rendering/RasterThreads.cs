using System.Runtime.InteropServices;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// How many worker threads the software rasteriser may start, chosen before the window (and with it the
/// driver) exists. Left alone it starts one per core, and whenever it shades, the game's own thread,
/// which feeds the driver every triangle, and the display server, which copies every finished frame,
/// take turns with the workers. On a machine with many cores most views are the feeding thread's work,
/// so a core of its own makes them faster; on a small one the pixels are, and every core shades. Only
/// the software driver reads the variable; a graphics card's driver ignores it, and a value the user set
/// is never replaced.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// Workers for a machine with this many cores: two fewer than the cores from 14 up, one fewer from
    /// 10 up, and one per core below. Measured on level 10 with 4, 8, 12 and 15 cores given to the game
    /// and the display server: with 15, 13 workers were best in every view (the hunting view 3.10 to
    /// 3.26 ms against 3.27 to 3.91 with 15); with 12, 11 (2.57 to 2.80 ms the later view, 2.85 to 3.21
    /// with 12); with 8, eight or seven alike but seven slower in the scope; with 4, three workers were
    /// 2 to 25 % slower than four, the pixels then being the frame's work.
    /// </summary>
    public static int For(int cores) => cores >= 14 ? cores - 2 : cores >= 10 ? cores - 1 : Math.Max(cores, 1);

    /// <summary>
    /// Sets the variable where the user has not; returns the value in force afterwards and whether this
    /// call chose it. Only on Linux, where the software driver is the one met without a graphics card.
    /// </summary>
    public static (string? Value, bool Chosen) Apply(int cores)
    {
        string? current = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(current) || !OperatingSystem.IsLinux())
            return (current, false);
        string value = For(cores).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does
        // not change on Unix: set both, so that what the game reports is what the driver sees.
        if (SetNative(Variable, value, 0) != 0)
            return (null, false);
        Environment.SetEnvironmentVariable(Variable, value);
        return (value, true);
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);
}
