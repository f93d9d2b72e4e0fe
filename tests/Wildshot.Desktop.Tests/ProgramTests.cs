/*
 * Covers the ways the executable ends early, and the log that CrashLog.Write leaves. The start
 * tests run the game as a child process inside _folder and check its exit code and its combined
 * output: 2 for bad arguments, 0 for help, 1 without a display. The crash test calls CrashLog in
 * the test process instead. The constructor prepares a folder and a file for the rows that pass
 * the wrong kind of path.
 */
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

/// <summary>What the executable does before it opens a window: reading its options, and its crash log.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "a-folder"));
        File.WriteAllText(Path.Combine(_folder, "a-file"), "not a folder");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row holds the exit code, a part of the output and the arguments. In the last one,
    /// a-file/data can't be created because its parent is a file, and the message must name that
    /// parent.
    /// </summary>
    [Theory]
    [InlineData(2, "Unknown option '--warp-speed'", "--warp-speed")]
    [InlineData(2, "no scene named 'Nowhere'. Scenes: ", "--scene", "Nowhere")]
    [InlineData(2, "script 'missing.txt'", "--script", "missing.txt")]
    [InlineData(0, "--screenshot FILE", "--help")]
    [InlineData(2, "script 'a-folder' is a folder, not a file.", "--script", "a-folder")]
    [InlineData(2, "a-file' is a file, not a folder;", "--data-dir", "a-file")]
    [InlineData(2, "a-file', which is a file, not a folder;", "--data-dir", "a-file/data")]
    public void The_game_reports_bad_starts_before_opening_a_window(int exitCode, string message, params string[] args)
    {
        // No display is needed: these end before the window would open.
        GameProcess.Result run = GameProcess.Run(":0", _folder, args);
        Assert.True(run.ExitCode == exitCode, run.Output);
        Assert.Contains(message, run.Output);
        if (exitCode == 2 && args[0] == "--warp-speed")
            Assert.Contains("Usage: Wildshot", run.Output);
    }

    [Fact]
    public void A_crash_leaves_a_log_with_the_stack_and_the_last_log_lines_in_the_data_folder()
    {
        var log = new Log();
        log.Warning("test", "something odd before the crash");
        Exception error;
        // The exception has to be thrown, not just created: its stack trace is filled in on the
        // way to the catch, and the log is searched for this method's name.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }
        // Nothing has created this folder yet, so Write must do it.
        string data = Path.Combine(_folder, "data");
        string? path = CrashLog.Write(data, error, log);
        Assert.NotNull(path);
        Assert.Equal(data, Path.GetDirectoryName(path));
        string text = File.ReadAllText(path);
        Assert.Contains("System.InvalidOperationException: boom", text);
        Assert.Contains(nameof(A_crash_leaves_a_log_with_the_stack_and_the_last_log_lines_in_the_data_folder), text);
        Assert.Contains("something odd before the crash", text);
    }

    /// <summary>
    /// One row gives an empty display name, the other a display number where no server is expected.
    /// WAYLAND_DISPLAY is emptied too, so a Wayland session on the machine can't take its place.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":987")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_1_leaving_no_core(string display)
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
            return;
        // A crash would end with a signal (exit 139) and, where core dumps are on, a core file in the working folder.
        GameProcess.Result run = GameProcess.Run(display, _folder, new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "" },
            "--no-audio", "--scene", "Sandbox", "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 1, run.Output);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly one line may carry the message, so a repeated report fails as well.
        Assert.Single(lines, l => l.Contains("no display: ", StringComparison.Ordinal));
        // A missing display is an expected end and must not be reported as a crash.
        Assert.DoesNotContain("Crash log", run.Output);
        Assert.Empty(Directory.GetFiles(_folder, "core*"));
    }
}
