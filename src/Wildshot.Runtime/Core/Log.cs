namespace Wildshot.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the runtime's log: a level, a short tag naming the part that wrote it, the text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Tag, string Message)
{
    public override string ToString() => $"[{Level.ToString().ToLowerInvariant()}] {Tag}: {Message}";
}

/// <summary>
/// The log every runtime part writes to. It keeps the most recent lines for tests and the host's
/// crash report, and forwards each line to an optional sink (the desktop host prints them).
/// </summary>
public sealed class Log
{
    private const int KeptLines = 2000;
    private readonly Queue<LogEntry> _recent = new();
    private readonly object _lock = new();

    /// <summary>Receives every line as it is written; may be called from any thread.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public void Info(string tag, string message) => Write(LogLevel.Info, tag, message);

    public void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);

    public void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    public void Write(LogLevel level, string tag, string message)
    {
        var entry = new LogEntry(level, tag, message);
        lock (_lock)
        {
            if (_recent.Count == KeptLines)
                _recent.Dequeue();
            _recent.Enqueue(entry);
        }
        Sink?.Invoke(entry);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return _recent.ToArray();
        }
    }

    /// <summary>Lines at or above a level, optionally only those whose text contains a fragment.</summary>
    public int Count(LogLevel atLeast = LogLevel.Info, string? containing = null)
    {
        lock (_lock)
            return _recent.Count(e => e.Level >= atLeast && (containing is null || e.Message.Contains(containing, StringComparison.Ordinal)));
    }

    public void Clear()
    {
        lock (_lock)
            _recent.Clear();
    }

    /// <summary>A log that writes to the console; the default for tools and the desktop host.</summary>
    public static Log ToConsole()
    {
        return new Log { Sink = e => Console.Error.WriteLine(e.ToString()) };
    }
}
