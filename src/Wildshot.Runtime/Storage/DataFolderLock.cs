namespace Wildshot.Runtime;

/// <summary>
/// One game per data folder: "wildshot.lock" in the folder, held open with an exclusive advisory lock
/// for as long as this object lives (the whole run). The system lets go of it when the process ends,
/// however it ends, so a crashed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wildshot.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock, creating the folder when it is missing. Null when another process holds
    /// it; <paramref name="problem"/> then says so. Folders that cannot be used at all (a file of that
    /// name, no permission) throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // An exclusive share mode is a whole-file advisory lock on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another game is running on the data folder {folder}";
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
