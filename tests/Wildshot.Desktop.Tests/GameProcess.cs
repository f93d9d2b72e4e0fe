using System.Diagnostics;

namespace Wildshot.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, else a private Xvfb started for the test run.
/// Tests that need it are marked [WindowFact] and are skipped, with the reason, when neither exists.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _server;

    public DisplayFixture()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }
        string xvfb = WindowFactAttribute.FindXvfb() ?? throw new InvalidOperationException(WindowFactAttribute.NoDisplayReason);
        // -displayfd: Xvfb picks a free display number and writes it to stdout once it accepts clients.
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _server.BeginErrorReadLine();
        Task<string?> line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 seconds.");
        }
        Display = ":" + line.Result.Trim();
    }

    public string? Display { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}

/// <summary>A fact that needs a display: skipped with the reason when there is no DISPLAY and no Xvfb to start.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplayReason = "No display: DISPLAY is unset and no Xvfb binary was found (install the xvfb package or run under xvfb-run).";

    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindXvfb() is null)
            Skip = NoDisplayReason;
    }

    public static string? FindXvfb() => FindTool("Xvfb");

    /// <summary>An X tool's program on the PATH (Linux only), or null.</summary>
    public static string? FindTool(string name)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}

/// <summary>Runs the real game executable as a child process on the test display.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string display, string workingDirectory, params string[] args) => Run(display, workingDirectory, null, args);

    public static Result Run(string display, string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using Running game = Start(display, workingDirectory, environment, args);
        return game.WaitForExit(TimeSpan.FromSeconds(120));
    }

    /// <summary>Starts the game and returns at once; its output is collected as it comes.</summary>
    public static Running Start(string display, string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Wildshot.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(game);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        return new Running(Process.Start(info)!);
    }

    /// <summary>A game started by <see cref="Start"/>.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();

        public Running(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The game's process id (the window's owner, for tools that find windows by it).</summary>
        public int Id => _process.Id;

        public string Output
        {
            get
            {
                lock (_output)
                    return _output.ToString();
            }
        }

        /// <summary>Waits until the output holds this text; false when the game ended or the time ran out first.</summary>
        public bool WaitForOutput(string text, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                if (Output.Contains(text, StringComparison.Ordinal))
                    return true;
                if (_process.HasExited)
                    return Output.Contains(text, StringComparison.Ordinal);
                Thread.Sleep(50);
            }
            return false;
        }

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds:F0} seconds:\n{Output}");
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
