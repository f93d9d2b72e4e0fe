using System.Runtime.InteropServices;

namespace Wildshot.Runtime;

/// <summary>
/// Flushes a folder's entries to disk so a rename inside it survives a power cut. Only Linux needs and
/// allows it through plain calls; elsewhere the rename is left to the file system.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>True when the folder was flushed; false where that is not done or the system refused.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            int descriptor = Open(folder, ReadOnly);
            if (descriptor < 0)
                return false;
            // Some file systems refuse to flush a folder; the file itself is already on disk then.
            bool flushed = FileSync(descriptor) == 0;
            _ = Close(descriptor);
            return flushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
