/*
 * Picks one benchmark by the first command-line argument and runs it. Modes maps each name to a
 * description and a Run method, and Main uses the same table both to look up the mode and to print
 * the usage text. A new benchmark therefore needs only an entry there.
 */
namespace Wildshot.Benchmarks;

/// <summary>
/// Benchmarks, run in Release: `dotnet run -c Release --project bench/Wildshot.Benchmarks -- MODE`.
/// Figures go into the notes of the work they measure; nothing here is asserted by tests.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keys ignore case, so CORE finds core.
    /// </summary>
    private static readonly Dictionary<string, (string Description, Action Run)> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = ("frame cost of components and sequences, copy churn", CoreBenchmark.Run),
        ["kit"] = ("time and memory of building the content kit", KitBenchmark.Run),
        ["scenes"] = ("loading the level scene, cold and warm, and its frames", SceneLoadBenchmark.Run),
        ["player"] = ("level frames with the player walking and turning", PlayerBenchmark.Run),
        ["hunt"] = ("the busiest level's simulation: level 20 alarmed, every enemy firing, projectiles in flight", HuntBenchmark.Run),
        ["physics"] = ("a busy level's physics step, ray casts, terrain and navigation builds", PhysicsBenchmark.Run),
        ["shot"] = ("the ray-cast shot's aim check and shots in the level scene, and the heap after their effects", ShotBenchmark.Run),
        ["projectiles"] = ("100 travelling bullets among 40 creatures: frame cost with and without them", ProjectileBenchmark.Run),
        ["jeep"] = ("level frames with the jeep standing and driving", JeepBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        // The length test comes first, so args[0] is never read from an empty array; arguments
        // after the first are ignored.
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.WriteLine("usage: Wildshot.Benchmarks MODE");
            foreach ((string name, (string description, _)) in Modes)
                Console.WriteLine($"  {name,-10} {description}");
            // Asking for no mode counts as a request for help and returns 0, while an unknown name
            // returns 2 so that a script can notice it.
            return args.Length == 0 ? 0 : 2;
        }
        mode.Run();
        return 0;
    }
}
