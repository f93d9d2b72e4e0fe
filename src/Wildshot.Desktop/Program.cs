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
        if (options.Help)
        {
            Console.WriteLine($"Wildshot {Version}");
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        string dataDirectory = options.ResolveDataDirectory();
        Log log = Log.ToConsole();
        // Errors on other threads end the process too: leave the same crash log behind.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
                CrashLog.Write(dataDirectory, error, log);
        };
        try
        {
            return Run(options, dataDirectory, log);
        }
        catch (Exception e)
        {
            string? path = CrashLog.Write(dataDirectory, e, log);
            Console.Error.WriteLine($"Wildshot stopped after an error: {e.Message}");
            if (path is not null)
                Console.Error.WriteLine($"Crash log: {path}");
            return ExitCrash;
        }
    }

    private static int Run(GameOptions options, string dataDirectory, Log log)
    {
        List<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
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
        if (options.Seed is { } seed)
            RandomSource.Shared.Reseed(seed);
        using var audio = new Audio.RaylibAudioBackend(log, enabled: !options.NoAudio);
        var engine = new Engine(new EngineOptions { Log = log, AudioBackend = audio });
        SavedProgress.Store = new FileProgressStore(dataDirectory, log);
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

        using var host = new DesktopHost(options, engine, dataDirectory);
        host.OpenWindow();
        engine.LoadSceneImmediately(scene);
        if (script is not null)
            host.LoadScript(script);
        if (options.Bench)
            host.RunBench(Console.Out);
        else
            host.Run();
        return host.ScriptErrors > 0 ? ExitScriptErrors : 0;
    }
}
