using System.Diagnostics;
using System.Globalization;

namespace Wildshot.Runtime.Tests;

/// <summary>
/// Kills a process that writes counters to the store at random moments. Whatever moment the kill
/// lands on, the next open must be clean and every key must hold its last finished write, or the one
/// write that was under way.
/// </summary>
public class StoreCrashTests
{
    private const int KeyCount = 5;
    private const int Runs = 6;

    // Same key names as the writer uses.
    private static string KeyName(int index) => $"key {index.ToString(CultureInfo.InvariantCulture)} =ü\n";

    [Fact]
    public void Killed_writer_never_leaves_a_torn_or_lost_write()
    {
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var previous = new int[KeyCount];
        Array.Fill(previous, -1);
        int totalFinished = 0;

        for (int run = 0; run < Runs; run++)
        {
            int killAfterMs = random.Next(5, 80);
            var (start, lastFinished) = RunAndKill(folder.Path, killAfterMs);
            var log = new Log();
            var store = new FileProgressStore(folder.Path, log);
            string context = $"seed {seed}, run {run}, killed {killAfterMs} ms after start, writes {start}..{lastFinished}";

            Assert.True(log.Count(LogLevel.Warning) == 0, $"{context}: {string.Join("; ", log.Entries)}");
            for (int k = 0; k < KeyCount; k++)
            {
                // The newest finished write of this key, else what it held before the run.
                int expected = previous[k];
                for (int n = lastFinished; n >= start; n--)
                {
                    if (n % KeyCount == k)
                    {
                        expected = n;
                        break;
                    }
                }
                int underWay = lastFinished + 1;
                int actual = store.GetInt(KeyName(k), -1);
                Assert.True(actual == expected || (actual == underWay && underWay % KeyCount == k),
                    $"{context}: key {k} holds {actual}, expected {expected}");
                previous[k] = actual;
            }
            totalFinished += lastFinished - start + 1;
        }
        Assert.True(totalFinished > 0, "the writer never finished a write before it was killed");
    }

    /// <summary>Starts the writer, kills it after a while; gives its first value and its last finished one.</summary>
    private static (int Start, int LastFinished) RunAndKill(string folder, int killAfterMs)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Wildshot.StoreWriter.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));

        int start = -1;
        int lastFinished = -1;
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            string[] parts = e.Data.Split(' ');
            int value = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "ready")
            {
                start = value;
                lastFinished = value - 1;
                ready.Set();
            }
            else
            {
                lastFinished = value;
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the writer did not start");
        Thread.Sleep(killAfterMs);
        process.Kill(entireProcessTree: true);
        // Waiting without a limit also drains the output the writer printed before it died.
        process.WaitForExit();
        return (start, lastFinished);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return "dotnet";
    }
}
