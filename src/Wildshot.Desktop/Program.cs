using System.Reflection;
using Wildshot.Desktop.Scripting;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitCrash = 1;
    public const int ExitScriptErrors = 3;
    public const int ExitMonkeyFailed = 4;

    public static string Version => typeof(Program).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static int Main(string[] args)
    {
        GameOptions? options = GameOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Wildshot: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return ExitUsage;
        }
        if (options.BenchRoute)
        {
            Console.WriteLine(DesktopHost.GameplayBenchRoute);
            return 0;
        }
        if (options.Help)
        {
            Console.WriteLine($"Wildshot {Version}");
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        string? monkeyFolder = null;
        if (options.MonkeySeconds is not null && options.DataDirectory is null)
        {
            // Random play buys, resets and saves like a player: on a folder of its own unless told otherwise.
            monkeyFolder = options.DataDirectory = Path.Combine(Path.GetTempPath(), $"wildshot-monkey-{Environment.ProcessId}");
            Console.Error.WriteLine($"monkey: data folder {options.DataDirectory}");
        }
        string dataDirectory = options.ResolveDataDirectory();
        Log log = Log.ToConsole();
        // Errors on other threads end the process too: leave the same crash log behind.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
                Crashed(error, dataDirectory, log);
        };
        try
        {
            int exitCode = Run(options, dataDirectory, log);
            // A passed run's own folder holds nothing worth keeping; a failed one's is kept to look at.
            if (exitCode == 0 && monkeyFolder is not null)
                TryDelete(monkeyFolder);
            return exitCode;
        }
        // The filter runs before the stack unwinds: the store stops writing before any clean-up on the
        // way out (a scene torn down, a component's last save) could write a half-changed state.
        catch (Exception e) when (Crashed(e, dataDirectory, log))
        {
            return ExitCrash;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"monkey: could not remove {folder}: {e.Message}");
        }
    }

    /// <summary>The progress store of this run, stopped when the game crashes.</summary>
    private static FileProgressStore? _store;

    private static int _crashes;

    /// <summary>What the game was doing when an error escaped the main loop (the monkey's step), for the crash line.</summary>
    internal static string? CrashContext { get; set; }

    /// <summary>Stops saving, writes the crash log and tells the player in one line where it is. Always true.</summary>
    private static bool Crashed(Exception error, string dataDirectory, Log log)
    {
        _store?.StopWriting();
        if (Interlocked.Increment(ref _crashes) > 1)
            return true;
        string? path = CrashLog.Write(dataDirectory, error, log);
        string what = $"{error.GetType().Name}: {error.Message}";
        if (CrashContext is { } context)
            what += $" at {context}";
        Console.Error.WriteLine(path is not null
            ? $"Wildshot stopped after an error ({what}); the crash log is {path}"
            : $"Wildshot stopped after an error ({what}); no crash log could be written.");
        return true;
    }

    private static int Run(GameOptions options, string dataDirectory, Log log)
    {
        List<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            if (Directory.Exists(scriptPath))
            {
                Console.Error.WriteLine($"Wildshot: script '{scriptPath}' is a folder, not a file.");
                return ExitUsage;
            }
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(scriptPath));
            }
            catch (Exception e) when (e is ScriptFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Wildshot: script '{scriptPath}': {e.Message}");
                return ExitUsage;
            }
        }
        int? seed = options.Seed;
        if (options.MonkeySeconds is not null)
            seed ??= Environment.TickCount & int.MaxValue;
        if (seed is { } chosen)
            RandomSource.Shared.Reseed(chosen);
        if (!TryLockDataFolder(dataDirectory, out DataFolderLock? folderLock, out bool otherGameRuns))
            return ExitUsage;
        using DataFolderLock? heldLock = folderLock;
        using var audio = new Audio.RaylibAudioBackend(log, enabled: !options.NoAudio);
        var engine = new Engine(new EngineOptions { Log = log, AudioBackend = audio });
        _store = new FileProgressStore(dataDirectory, log, readOnly: otherGameRuns);
        SavedProgress.Store = _store;
        // A folder another game holds keeps its records too: this run's stay in memory.
        LevelRecords.Current = otherGameRuns ? new LevelRecords() : new LevelRecords(dataDirectory, log);
        if (options.EquipGun is { } gun)
        {
            // What the shop's purchase and "select" store; the level's inventory reads it when it starts.
            SavedProgress.SetGunUnlocked(gun, 1);
            SavedProgress.Equiped = gun;
        }
        engine.Services.Register(new LaunchOptions
        {
            Level = options.Level,
            NoAds = options.NoAds,
            NoAudio = options.NoAudio,
            CountdownSeconds = options.CountdownSeconds,
            DataDirectory = dataDirectory,
            Seed = options.Seed,
        });
        if (options.Trees is { } trees)
            Content.Scenes.SandboxScene.TreeCount = trees;
        Content.ContentScenes.RegisterAll(engine);
        string scene = options.Scene ?? (engine.Scenes.Contains("MainMenu") ? "MainMenu" : Content.GameplayScene.Name);
        if (!engine.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"Wildshot: no scene named '{scene}'. Scenes: {string.Join(", ", engine.Scenes.Names.Order())}.");
            return ExitUsage;
        }

        if (DisplayCheck.Problem(out (int Width, int Height)? screen) is { } noDisplay)
        {
            Console.Error.WriteLine($"Wildshot: no display: {noDisplay}.");
            return ExitCrash;
        }
        (options.Width, options.Height) = DisplayCheck.FitToScreen(options.Width, options.Height, screen, out string? cut);
        if (cut is not null)
            Console.Error.WriteLine($"Wildshot: {cut}");

        using var host = new DesktopHost(options, engine, dataDirectory);
        host.OpenWindow();
        // The player's settings live in the config folder (the --data-dir folder when given), beside the progress.
        var settingsHost = new DesktopSettingsHost(log)
        {
            WindowFromSettings = !options.WindowGiven && !options.Measuring,
            Input = host.Input,
            RenderScaleFromSettings = !options.RenderScaleGiven && !options.Measuring,
            RenderScaleTarget = host.SetRenderScale,
        };
        SettingsManager.Install(engine, new SettingsFile(DataFolders.ResolveConfigFolder(options.DataDirectory), log), settingsHost);
        engine.LoadSceneImmediately(scene);
        if (script is not null)
            host.LoadScript(script);
        if (options.MonkeySeconds is { } monkeySeconds)
            host.LoadMonkey(new Monkey(engine, monkeySeconds, seed!.Value));
        if (options.Bench)
            host.RunBench(Console.Out);
        else
            host.Run();
        SettingsManager.Of(engine)?.SavePending();
        if (host.MonkeyFailed)
            return ExitMonkeyFailed;
        return host.ScriptErrors > 0 ? ExitScriptErrors : 0;
    }

    /// <summary>
    /// Takes the data folder for this game. A folder another game holds is only read: this game plays on
    /// and keeps its progress for this run only. False, with the reason printed, when the folder cannot be
    /// a data folder at all.
    /// </summary>
    private static bool TryLockDataFolder(string dataDirectory, out DataFolderLock? folderLock, out bool otherGameRuns)
    {
        folderLock = null;
        otherGameRuns = false;
        for (string? part = dataDirectory; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (!File.Exists(part))
                continue;
            string where = part == dataDirectory ? "is a file" : $"is inside '{part}', which is a file";
            Console.Error.WriteLine($"Wildshot: the data folder '{dataDirectory}' {where}, not a folder; move it away or pick another folder with --data-dir.");
            return false;
        }
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDirectory, out string? busy);
            otherGameRuns = folderLock is null;
            if (otherGameRuns)
                Console.Error.WriteLine($"Wildshot: {busy}; this one runs without saving progress.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written plays on as well; the store says so when a save fails.
            Console.Error.WriteLine($"Wildshot: the data folder '{dataDirectory}' cannot be locked ({e.Message}); progress may not be saved.");
        }
        return true;
    }
}
