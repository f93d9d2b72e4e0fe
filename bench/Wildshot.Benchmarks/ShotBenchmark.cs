using System.Diagnostics;
using System.Numerics;
using Wildshot.Content;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// The ray-cast shot in the level scene: the per-frame aim check (a 3,000-unit ray) looking level across
/// the terrain and down at the ground, an eight-ray shot with its impacts and tracers, and the heap after
/// many shots once their effects have removed themselves (it must not grow).
/// </summary>
internal static class ShotBenchmark
{
    private const int Checks = 2000;
    private const int Shots = 300;

    public static void Run()
    {
        var host = new HeadlessHost(1f / 60f, rethrowComponentErrors: false);
        ContentScenes.RegisterAll(host.Engine);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        // Past the objective panel, which holds the level at time scale 0 until OK.
        host.StepUntil(() => ObjectivePanelController.Instance?.OkButton?.ActiveInHierarchy == true);
        ObjectivePanelController.Instance!.Ok();
        host.Step(2);
        RaycastShot shot = RaycastShot.Instance!;
        Transform camera = shot.Transform.Parent!;

        foreach ((string view, float pitch) in new[] { ("level", 0f), ("slightly down", -4f), ("at the feet", -60f) })
        {
            camera.LocalRotation = Rotations.FromEuler(pitch, 0, 0);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Checks; i++)
                shot.CheckAim();
            Console.WriteLine($"aim check looking {view}: {watch.Elapsed.TotalMilliseconds * 1000 / Checks:F1} us");
        }

        camera.LocalRotation = Rotations.FromEuler(-8, 0, 0);
        shot.ProjectileCount = 8;
        shot.Inaccuracy = 0.05f;
        host.StepSeconds(2);
        GC.Collect();
        long before = GC.GetTotalMemory(true);
        var shotWatch = new Stopwatch();
        for (int i = 0; i < Shots; i++)
        {
            shotWatch.Start();
            shot.Fire();
            shotWatch.Stop();
            host.Step(6);
        }
        host.StepSeconds(ShotEffects.ImpactSeconds + 0.5f);
        long after = GC.GetTotalMemory(true);
        Console.WriteLine($"eight-ray shot with impacts and tracers: {shotWatch.Elapsed.TotalMilliseconds * 1000 / Shots:F1} us; " +
            $"heap before {before / 1024.0 / 1024:F1} MiB, after {Shots} shots and their removal {after / 1024.0 / 1024:F1} MiB, " +
            $"{host.Scene.AllObjects().Count(o => o.Name is "Tracer" || o.Name.StartsWith("Impact"))} effects left");
    }
}
