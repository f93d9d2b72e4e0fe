using System.Globalization;

namespace Wildshot.Runtime;

/// <summary>
/// Whole-file saves a crash cannot eat, for the game's small files beside the progress store (records,
/// settings): the bytes go to a temporary file flushed to disk, the old file becomes the backup, the new
/// one is renamed into place and the folder is flushed. A damaged file is set aside under a new name.
/// </summary>
public static class SafeFile
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes the file; false (and nothing lost) when the folder cannot be written.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            string temporary = path + TemporarySuffix;
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
                File.Move(path, path + BackupSuffix, overwrite: true);
            File.Move(temporary, path, overwrite: true);
            DirectorySync.Flush(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The file's bytes, or null when it is missing; <paramref name="error"/> says why a present file could not be read.</summary>
    public static byte[]? Read(string path, long largest, out string error)
    {
        error = "";
        try
        {
            if (!File.Exists(path))
                return null;
            if (new FileInfo(path).Length > largest)
            {
                error = "the file is far too large";
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Copies a damaged file to a new name beside it (name.damaged-time) and says where it went.</summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Copy(path, target);
            return "kept as " + Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep a copy: " + e.Message;
        }
    }
}
