/*
 * Writes one crash report per call, named by local time to the second, and returns its path, or
 * null when the disk refuses it.
 */
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>Writes what a crash leaves behind: the error with its stack and the last lines of the log, into the data folder.</summary>
internal static class CrashLog
{
    public static string? Write(string dataDirectory, Exception error, Log log)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.log");
            // Closed on return while still inside the try, so a failure in the final flush also
            // ends in the catch.
            using var writer = new StreamWriter(path);
            writer.WriteLine($"Wildshot {Program.Version} crashed at {DateTime.Now:O}");
            writer.WriteLine($"{Environment.OSVersion}, .NET {Environment.Version}");
            writer.WriteLine();
            writer.WriteLine(error.ToString());
            writer.WriteLine();
            writer.WriteLine("Last log lines:");
            foreach (LogEntry entry in log.Entries.TakeLast(200))
                writer.WriteLine(entry.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors are handled, so that a failed report goes to the
            // console; other exceptions reach the caller.
            Console.Error.WriteLine($"Could not write a crash log into '{dataDirectory}': {e.Message}");
            return null;
        }
    }
}
