using System.Globalization;

namespace Wildshot.Runtime;

/// <summary>
/// The progress store on disk: "progress.txt" in a data folder (see <see cref="ProgressFileFormat"/>).
/// Every changed value is written before <see cref="SetInt"/> returns, in an order a killed process or
/// a power cut cannot tear: the whole store goes to "progress.tmp" and is flushed to disk, the current
/// file becomes "progress.bak", the temporary file is renamed into place, and the folder is flushed.
/// Opening falls back to the backup when the file is missing (a crash between the two renames) or
/// damaged; a damaged file is moved aside as "progress.damaged-&lt;UTC time&gt;" with one warning.
/// A write that fails (disk full, folder gone) is logged and the value is kept for this run.
/// A read-only store (the data folder belongs to another running game) reads the file once and keeps
/// every change for this run only: it never writes, renames or moves a file.
/// </summary>
public sealed class FileProgressStore : IProgressStore
{
    public const string FileName = "progress.txt";
    public const string BackupFileName = "progress.bak";
    public const string TemporaryFileName = "progress.tmp";
    private const string LogTag = "progress";
    // A real progress file is a few kilobytes; anything far larger is not one of ours.
    private const long LargestReadableFile = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> _values;
    private readonly object _lock = new();
    private readonly Log _log;
    private readonly string _filePath;
    private readonly string _backupPath;
    private readonly string _temporaryPath;
    private bool _lastWriteFailed;

    public FileProgressStore(string folder, Log log, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        _log = log;
        _filePath = Path.Combine(Folder, FileName);
        _backupPath = Path.Combine(Folder, BackupFileName);
        _temporaryPath = Path.Combine(Folder, TemporaryFileName);
        _readOnly = readOnly;
        _values = Open();
    }

    public string Folder { get; }

    private volatile bool _readOnly;

    /// <summary>True when changes are kept for this run only.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>
    /// From now on nothing is written: the files stay as the last finished write left them. The game
    /// calls this when it crashes, before anything runs that might save a half-changed state.
    /// A write already under way finishes first.
    /// </summary>
    public void StopWriting()
    {
        _readOnly = true;
        lock (_lock)
        {
        }
    }

    public int GetInt(string key, int absentValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out int value) ? value : absentValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out int old) && old == value)
                return;
            _values[key] = value;
            Save();
        }
    }

    private void Save()
    {
        if (IsReadOnly)
            return;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = ProgressFileFormat.Write(_values);
            using (var stream = new FileStream(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(_filePath))
                File.Move(_filePath, _backupPath, overwrite: true);
            File.Move(_temporaryPath, _filePath, overwrite: true);
            DirectorySync.Flush(Folder);
            if (_lastWriteFailed)
                _log.Info(LogTag, $"saving to {_filePath} works again");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per run of failures; the values stay readable for the rest of this run.
            if (!_lastWriteFailed)
                _log.Warning(LogTag, $"could not save progress to {_filePath}: {e.Message}");
            _lastWriteFailed = true;
        }
    }

    private Dictionary<string, int> Open()
    {
        var main = Read(_filePath);
        if (main.Values is not null)
            return main.Values;

        var backup = Read(_backupPath);
        if (main.Missing)
        {
            if (backup.Values is not null)
            {
                // Left this way by a process stopped between moving the old file to the backup and
                // moving the new one into place; the backup holds every finished write.
                _log.Info(LogTag, $"{FileName} is missing; continuing from {BackupFileName}");
                return backup.Values;
            }
            if (backup.Missing)
                return new Dictionary<string, int>(StringComparer.Ordinal);
            _log.Warning(LogTag, $"{BackupFileName} is damaged ({backup.Reason}); {SetAside(_backupPath)}; starting with no saved progress");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }

        string message = $"{FileName} is damaged ({main.Reason}); {SetAside(_filePath)}; ";
        if (backup.Values is not null)
        {
            _log.Warning(LogTag, message + $"continuing from {BackupFileName}");
            return backup.Values;
        }
        if (!backup.Missing)
            message += $"{BackupFileName} is damaged too ({backup.Reason}); {SetAside(_backupPath)}; ";
        _log.Warning(LogTag, message + "starting with no saved progress");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private readonly record struct ReadResult(Dictionary<string, int>? Values, bool Missing, string Reason);

    private static ReadResult Read(string path)
    {
        try
        {
            if (!File.Exists(path))
                return new ReadResult(null, true, "");
            if (new FileInfo(path).Length > LargestReadableFile)
                return new ReadResult(null, false, "the file is far too large");
            byte[] bytes = File.ReadAllBytes(path);
            return ProgressFileFormat.TryRead(bytes, out var values, out string reason)
                ? new ReadResult(values, false, "")
                : new ReadResult(null, false, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, false, "it cannot be read: " + e.Message);
        }
    }

    /// <summary>Moves a damaged file to a new name beside it and says where it went.</summary>
    private string SetAside(string path)
    {
        if (IsReadOnly)
            return "left in place (this game does not write to the folder)";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        // progress.damaged-<time> for the file, progress.bak.damaged-<time> for the backup.
        string stem = path == _backupPath ? BackupFileName : Path.GetFileNameWithoutExtension(FileName);
        string target = Path.Combine(Folder, $"{stem}.damaged-{stamp}");
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = Path.Combine(Folder, $"{stem}.damaged-{stamp}-{n}");
        try
        {
            File.Move(path, target);
            return "moved to " + Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not move it aside: " + e.Message;
        }
    }
}
