using System.Diagnostics;
using Wildshot.Content;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// Frames of the level scene with the jeep standing (the player on foot) and with the jeep driving at
/// full throttle, weaving, one physics step per frame: the cost the vehicle adds to a frame.
/// </summary>
internal static class JeepBenchmark
{
    private const int Frames = 600;

    public static void Run()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        GameplayScene.PrepareLevel(17);
        var host = new HeadlessHost(GameTime.PhysicsStep, rethrowComponentErrors: false);
        ContentScenes.RegisterAll(host.Engine);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        host.StepUntil(() => ObjectivePanelController.Instance?.OkButton is { ActiveInHierarchy: true }, 2000);
        ObjectivePanelController.Instance!.Ok();
        // Warm-up: a crate dropped on the ground beside the player compiles the contact code, which a
        // level otherwise first runs when the jeep's bumper scrapes the ground.
        SceneObject crate = host.Scene.CreateObject("WarmUpCrate");
        crate.Transform.Position = GameManager.Instance!.Player!.Position + new System.Numerics.Vector3(0, 3, 6);
        crate.AddComponent<BoxCollider>().Size = System.Numerics.Vector3.One;
        crate.AddComponent<RigidBody>().Mass = 20;
        host.Step(100);
        host.Engine.Remove(crate);
        host.Step(2);

        double[] standing = Measure(host, null);
        GameManager game = GameManager.Instance!;
        game.EnterJeep();
        host.Input.SetAxis("Vertical", 1);
        host.Step(100);
        int collections = GC.CollectionCount(0);
        double[] driving = Measure(host, frame => host.Input.SetAxis("Horizontal", MathF.Sin(frame * 0.02f)));
        VehicleRig rig = game.Jeep!.Object.GetComponent<VehicleRig>()!;
        Console.WriteLine($"gen-0 collections while driving: {GC.CollectionCount(0) - collections}");

        Console.WriteLine($"level 17 frame, jeep standing: {Stats(standing)}");
        Console.WriteLine($"level 17 frame, jeep driving:  {Stats(driving)}");
        // The slowest driven frames are where the bumper scrapes the ground in a dip.
        Console.WriteLine($"driven frames over 1 ms: {driving.Count(t => t > 1)} of {Frames}; slowest: {string.Join(", ", driving.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(5).Select(p => $"#{p.i} {p.t:0.0} ms"))}");
        Console.WriteLine($"jeep after {Frames} driven frames: speed {rig.ForwardSpeed:0.0} m/s, upright {rig.Transform.Up.Y:0.00}, wheels grounded {rig.Wheels.Count(w => w.Grounded)}/4; errors logged {host.Log.Count(LogLevel.Error)}");
    }

    private static double[] Measure(HeadlessHost host, Action<int>? perFrame)
    {
        TerrainCollider terrain = host.Scene.AllObjects().Select(o => o.GetComponent<TerrainCollider>()).First(t => t is not null)!;
        var samples = new double[Frames];
        int tileFrames = 0;
        double tileTime = 0;
        for (int i = 0; i < Frames; i++)
        {
            perFrame?.Invoke(i);
            int tiles = terrain.BuiltTileCount;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (terrain.BuiltTileCount != tiles)
            {
                tileFrames++;
                tileTime += samples[i];
            }
        }
        Console.WriteLine($"  frames that built terrain collision tiles: {tileFrames}, {tileTime:0.0} ms in all");
        return samples;
    }

    private static string Stats(double[] ms)
    {
        double[] sorted = ms.OrderBy(v => v).ToArray();
        return $"mean {ms.Average():0.000} ms, median {sorted[sorted.Length / 2]:0.000}, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000}, max {sorted[^1]:0.000}";
    }
}
