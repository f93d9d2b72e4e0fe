/*
 * Measures what bullets add to a physics step by timing a headless scene with none and then with a
 * fixed number in flight. Run repeats both measurements three times and keeps the lowest median of
 * each. Measure builds a new host, terrain, creatures and bullet template per call, then loops
 * over frames: it forgets removed bullets, fires replacements, and times a single step. The counts
 * come from components on the creatures, summed after the last frame.
 */
using System.Diagnostics;
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// Travelling bullets among creatures: 40 kinematic creatures with five zones each stand on a hilly
/// terrain, and 100 bullets (the game's bullet component on a ray-marched body) are kept in flight,
/// half aimed at creatures, half across the ground. Reports the median frame with and without the bullets.
/// </summary>
internal static class ProjectileBenchmark
{
    private const int Frames = 600;
    private const int InFlight = 100;
    private const int Creatures = 40;

    private sealed class HitPoints : Component
    {
        public int Hits;

        /// <summary>
        /// Counts calls and ignores the amount, so the sum over the creatures is a number of hits,
        /// not of health lost.
        /// </summary>
        public void Damage(float damage) => Hits++;
    }

    private static float Height(float x, float z) =>
        12 * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.005f) + 3 * MathF.Sin(x * 0.031f + 1) * MathF.Sin(z * 0.027f);

    public static void Run()
    {
        SavedProgress.Store = new MemoryProgressStore();
        // The machine may be busy with other work: each figure is the best median of three runs.
        double without = double.MaxValue, with = double.MaxValue;
        // Overwritten by each run, so the printed counts belong to the third run alone, while the
        // times are the best of all three.
        int fired = 0, hits = 0;
        for (int run = 0; run < 3; run++)
        {
            without = Math.Min(without, Measure(0, out _, out _));
            with = Math.Min(with, Measure(InFlight, out fired, out hits));
        }
        Console.WriteLine($"frame without projectiles: {without:0.000} ms; with {InFlight} in flight: {with:0.000} ms; " +
            $"their cost {with - without:0.000} ms per frame ({fired} fired, {hits} zone hits)");
    }

    private static double Measure(int inFlight, out int fired, out int hits)
    {
        // The same seed in every call places the creatures identically with and without bullets,
        // because their positions are drawn before the first shot.
        var random = new Random(3);
        var host = new HeadlessHost(GameTime.PhysicsStep);
        // 301 points 2 units apart span 600 units, so a corner at -300 centres the field on the
        // origin; creatures and firing points stay within 100 units of it.
        HeightField field = HeightField.FromFunction(301, 301, 2f, Height, new Vector3(-300, 0, -300));
        var targets = new List<SceneObject>();
        var recorders = new List<HitPoints>();
        // Assigned inside the Start callback, so the code after it relies on Start having run that
        // callback before returning.
        TerrainCollider terrain = null!;
        host.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("Terrain");
            ground.Layer = Layers.Terrain;
            terrain = ground.AddComponent<TerrainCollider>();
            terrain.HeightField = field;
            for (int k = 0; k < Creatures; k++)
            {
                SceneObject creature = scene.CreateObject($"Creature{k}");
                float x = random.NextSingle() * 200 - 100, z = random.NextSingle() * 200 - 100;
                creature.Transform.Position = new Vector3(x, Height(x, z), z);
                creature.Layer = Layers.Creature;
                var body = creature.AddComponent<RigidBody>();
                body.IsKinematic = true;
                recorders.Add(creature.AddComponent<HitPoints>());
                Zone(scene, creature, "Head", new Vector3(0, 1.5f, 0.9f), new Vector3(0.4f));
                Zone(scene, creature, "Heart", new Vector3(0, 1.0f, 0.4f), new Vector3(0.3f));
                Zone(scene, creature, "Lung", new Vector3(0, 1.1f, 0.2f), new Vector3(0.4f));
                Zone(scene, creature, "Body", new Vector3(0, 1.0f, 0), new Vector3(0.6f, 0.6f, 1.4f));
                Zone(scene, creature, "Leg", new Vector3(0, 0.4f, 0.4f), new Vector3(0.2f, 0.8f, 0.2f));
                targets.Add(creature);
            }
        });
        host.Engine.Physics.EnsureStructure();
        terrain.WaitForMesh();

        var template = new SceneObject("Bullet") { Tag = "Bullet", Layer = Layers.IgnoreRaycast };
        template.AddComponent<SphereCollider>().Radius = 0.02f;
        var flight = template.AddComponent<RigidBody>();
        flight.Mass = 0.01f;
        // The ball is only 0.02 in radius, so a fast one could step over a thin zone if it were
        // tested only at the end of each step.
        flight.ContinuousDetection = true;
        template.AddComponent<SniperBullet>();

        var live = new List<SceneObject>();
        fired = 0;
        var times = new List<double>();
        for (int frame = 0; frame < Frames + 60; frame++)
        {
            // Must precede the refill, or removed bullets would still count as in flight. With
            // inFlight at 0 the refill never runs, which gives the baseline.
            live.RemoveAll(b => b.IsRemoved);
            while (live.Count < inFlight)
            {
                Vector3 from = new(random.NextSingle() * 200 - 100, 0, random.NextSingle() * 200 - 100);
                from.Y = Height(from.X, from.Z) + 1.6f;
                // Even shots go to a random creature 1.1 above its feet, odd ones nearly level in
                // a random direction. The start is 1.6 above ground and the level shots drop by
                // 0.01, so neither vector can be zero when normalized.
                Vector3 aim = fired % 2 == 0
                    ? targets[random.Next(targets.Count)].Transform.Position + new Vector3(0, 1.1f, 0) - from
                    : new Vector3(random.NextSingle() - 0.5f, -0.01f, random.NextSingle() - 0.5f);
                live.Add(host.Engine.Copy(template, from, Rotations.LookRotation(Vector3.Normalize(aim))));
                fired++;
            }
            // The clock starts after the copies are made, so firing is not part of the measured
            // time.
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // The first 60 frames are warm-up: they add no times, though their shots and hits are
            // counted.
            if (frame >= 60)
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        hits = recorders.Sum(r => r.Hits);
        times.Sort();
        // With 600 sorted samples this is index 300, the upper of the two middle values.
        return times[times.Count / 2];
    }

    private static void Zone(Scene scene, SceneObject creature, string tag, Vector3 at, Vector3 size)
    {
        // The zone is a child of the creature, so the offset is in the creature's own axes and one
        // string serves as both name and tag.
        SceneObject zone = scene.CreateObject(tag, creature);
        zone.Tag = tag;
        zone.Layer = Layers.Creature;
        zone.Transform.LocalPosition = at;
        zone.AddComponent<BoxCollider>().Size = size;
    }
}
