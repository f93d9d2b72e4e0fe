using System.Globalization;

namespace Wildshot.Runtime;

/// <summary>
/// Whole-file writes a crash cannot tear, for small files of the game's own (settings, records): the
/// bytes go to "&lt;name&gt;.tmp" and are flushed to disk, the temporary file is renamed over the old one,
/// and the folder is flushed. A reader therefore finds the old file or the new one, never half of one.
/// </summary>
public static class SafeFile
{
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>The text of a file as a JSON parser takes it: without the byte-order mark some editors put first.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8Mark) ? bytes.AsMemory(Utf8Mark.Length) : bytes;

    /// <summary>Writes the file; an input/output or permission failure is thrown to the caller, who says it once.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, full, overwrite: true);
        DirectorySync.Flush(folder);
    }

    /// <summary>
    /// Moves a damaged file beside itself as "&lt;name&gt;.damaged-&lt;UTC time&gt;" so the next save does not
    /// overwrite what it held; true when it moved, with where it went (or why it could not move) in <paramref name="outcome"/>.
    /// </summary>
    public static bool SetAside(string path, out string outcome)
    {
        string full = Path.GetFullPath(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{full}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{full}.damaged-{stamp}-{n}";
        try
        {
            File.Move(full, target);
            outcome = "moved to " + Path.GetFileName(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = "could not move it aside: " + e.Message;
            return false;
        }
    }
}
