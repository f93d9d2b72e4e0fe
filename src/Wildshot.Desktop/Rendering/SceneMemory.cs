using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Gives the last scene's memory back once a new scene has opened. A switch leaves the old scene's meshes,
/// terrain and physics as garbage in the oldest generation, which the collector may not visit for many
/// switches, and the C heap that the graphics driver and raylib use keeps the pages it freed: the
/// process would grow by tens of megabytes a level. One full, compacting collection and a trim of the C
/// heap, while the new scene opens behind its objective card or splash, keep it level.
/// </summary>
internal static partial class SceneMemory
{
    private static bool _trimMissing = !OperatingSystem.IsLinux();

    /// <summary>Collects and trims; returns a line on what is left and how long it took.</summary>
    public static string GiveBack()
    {
        long started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimNativeHeap();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB of objects live after giving back the last scene's memory ({ms:0} ms)");
    }

    private static void TrimNativeHeap()
    {
        if (_trimMissing)
            return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library (musl has no trim): nothing to give back this way.
            _trimMissing = true;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
