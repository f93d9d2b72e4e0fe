using System.Text.Json;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>One level's best result: kills, whole seconds left on the countdown, accuracy in percent and its stars.</summary>
public readonly record struct LevelRecord(int Level, int Kills, int SecondsLeft, int Accuracy, int Stars);

/// <summary>
/// The best result of every level, kept in "records.json" in the data folder (never in the progress
/// store, whose keys are the game's design's alone). Stars: none for a failed level; a won level earns
/// one, one more for an accuracy of at least 60%, and one more for winning with at least a third of the
/// countdown left. A result replaces the record when it has more stars, then more kills, then more
/// time left, then a better accuracy.
/// A missing file starts empty. A file that cannot be read or parsed, or comes from a newer version,
/// is moved aside under a new name and the records start empty; entries with values out of range (a
/// level outside 1..20, negative kills, an accuracy over 100, four stars) are dropped, the good ones
/// kept and saved again, and the file as it was moved aside. Each case is said once in the log.
/// </summary>
public sealed class LevelRecords
{
    public const string FileName = "records.json";
    public const int FormatVersion = 1;
    public const int MaxStars = 3;
    public const int AccuracyForStar = 60;
    public const float CountdownShareForStar = 1f / 3f;

    private const string LogTag = "records";
    private const long LargestReadableFile = 1 << 20;
    private const int MostKills = 10_000;
    private const int MostSeconds = 24 * 3600;

    private readonly Dictionary<int, LevelRecord> _best = new();
    private readonly Log? _log;
    private bool _lastWriteFailed;

    /// <summary>The records the game plays with; in memory until the host points it at the data folder.</summary>
    public static LevelRecords Current { get; set; } = new();

    /// <summary>Records kept in memory only.</summary>
    public LevelRecords()
    {
    }

    /// <summary>Records read from and saved to the file in a folder.</summary>
    public LevelRecords(string folder, Log log)
    {
        FilePath = System.IO.Path.Combine(folder, FileName);
        _log = log;
        Load();
    }

    /// <summary>Where the records are saved, or null in memory.</summary>
    public string? FilePath { get; }

    public IReadOnlyCollection<LevelRecord> All => _best.Values;

    public LevelRecord? Get(int level) => _best.TryGetValue(level, out LevelRecord r) ? r : null;

    public int StarsOf(int level) => Get(level)?.Stars ?? 0;

    public static int StarsFor(bool won, int accuracy, float secondsLeft, float countdownSeconds)
    {
        if (!won)
            return 0;
        int stars = 1;
        if (accuracy >= AccuracyForStar)
            stars++;
        if (countdownSeconds > 0 && secondsLeft >= countdownSeconds * CountdownShareForStar)
            stars++;
        return stars;
    }

    public static bool IsBetter(LevelRecord candidate, LevelRecord old) =>
        (candidate.Stars, candidate.Kills, candidate.SecondsLeft, candidate.Accuracy).CompareTo((old.Stars, old.Kills, old.SecondsLeft, old.Accuracy)) > 0;

    /// <summary>Keeps the result when it beats the level's record (or is its first) and saves; true when it did.</summary>
    public bool Submit(LevelRecord result)
    {
        if (!IsValid(result))
            return false;
        if (_best.TryGetValue(result.Level, out LevelRecord old) && !IsBetter(result, old))
            return false;
        _best[result.Level] = result;
        Save();
        return true;
    }

    private static bool IsValid(LevelRecord r) =>
        r.Level is >= 1 and <= GameManager.LevelCount && r.Kills is >= 0 and <= MostKills
        && r.SecondsLeft is >= 0 and <= MostSeconds && r.Accuracy is >= 0 and <= 100 && r.Stars is >= 0 and <= MaxStars;

    private void Save()
    {
        if (FilePath is null)
            return;
        bool saved = true;
        string error = "";
        try
        {
            SafeFile.Write(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
            error = e.Message;
        }
        // One warning per run of failures; the records stay in memory for the rest of this run.
        if (!saved && !_lastWriteFailed)
            _log?.Warning(LogTag, $"could not save {FileName}: {error}");
        _lastWriteFailed = !saved;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("levels");
            foreach (LevelRecord r in _best.Values.OrderBy(r => r.Level))
            {
                json.WriteStartObject();
                json.WriteNumber("level", r.Level);
                json.WriteNumber("kills", r.Kills);
                json.WriteNumber("secondsLeft", r.SecondsLeft);
                json.WriteNumber("accuracy", r.Accuracy);
                json.WriteNumber("stars", r.Stars);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[]? bytes = ReadFile(FilePath!, out string error);
        if (bytes is null)
        {
            if (error.Length > 0)
                StartEmpty(error);
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(SafeFile.WithoutByteOrderMark(bytes));
        }
        catch (JsonException e)
        {
            StartEmpty("it is not readable JSON: " + e.Message);
            return;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version))
            {
                StartEmpty("it has no version");
                return;
            }
            if (version > FormatVersion)
            {
                StartEmpty($"it comes from a newer version ({version})");
                return;
            }
            if (!root.TryGetProperty("levels", out JsonElement levels) || levels.ValueKind != JsonValueKind.Array)
            {
                StartEmpty("it has no list of levels");
                return;
            }
            int dropped = 0;
            foreach (JsonElement entry in levels.EnumerateArray())
            {
                if (TryRead(entry, out LevelRecord r) && IsValid(r))
                {
                    if (!_best.TryGetValue(r.Level, out LevelRecord old) || IsBetter(r, old))
                        _best[r.Level] = r;
                }
                else
                {
                    dropped++;
                }
            }
            if (dropped > 0)
            {
                _log?.Warning(LogTag, $"{FileName} held {dropped} bad record(s), left out; {SetAside()}; keeping the other {_best.Count}");
                Save();
            }
        }
    }

    private static bool TryRead(JsonElement entry, out LevelRecord record)
    {
        record = default;
        if (entry.ValueKind != JsonValueKind.Object)
            return false;
        if (!Int(entry, "level", out int level) || !Int(entry, "kills", out int kills) || !Int(entry, "secondsLeft", out int seconds)
            || !Int(entry, "accuracy", out int accuracy) || !Int(entry, "stars", out int stars))
            return false;
        record = new LevelRecord(level, kills, seconds, accuracy, stars);
        return true;
    }

    private static bool Int(JsonElement entry, string name, out int value)
    {
        value = 0;
        return entry.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private string SetAside()
    {
        SafeFile.SetAside(FilePath!, out string where);
        return where;
    }

    /// <summary>The file's bytes, or null when it is missing; <paramref name="error"/> says why a present file could not be read.</summary>
    private static byte[]? ReadFile(string path, out string error)
    {
        error = "";
        try
        {
            if (!File.Exists(path))
                return null;
            if (new FileInfo(path).Length > LargestReadableFile)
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

    private void StartEmpty(string reason)
    {
        _best.Clear();
        _log?.Warning(LogTag, $"{FileName} is damaged ({reason}); {SetAside()}; starting with no records");
        // A clean file takes its place, so the next start does not find the damage again.
        Save();
    }
}
