using System.Runtime.InteropServices;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// How many worker threads the software rasteriser may start, chosen before the window (and with it the
/// driver) exists. Left alone it starts one per core, and the machine is then oversubscribed whenever it
/// shades: the game's own thread, which feeds the driver every triangle, and the display server, which
/// copies every finished frame, take turns with the workers, and the frame waits for whichever of them
/// the scheduler set aside. Most views are the feeding thread's work, so a core of its own makes them
/// faster. Only the software driver reads the variable; a graphics card's driver ignores it, and a value
/// the user set is never replaced.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// Workers for a machine with this many cores: two fewer than the cores from six up (one core for
    /// the feeding thread, one for the display server), one fewer below. Measured on 15 cores, four
    /// runs each of levels 10 and 16 and the Sandbox: 13 workers were as fast as 15 or faster in every
    /// view (levels 10 and 16's hunting views 3.1 to 3.7 ms, with 15 workers 3.3 to 5.0); 11 and 10 were
    /// slower where the pixels are the work (the scope, the Sandbox).
    /// </summary>
    public static int For(int cores) => cores >= 6 ? cores - 2 : Math.Max(1, cores - 1);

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
