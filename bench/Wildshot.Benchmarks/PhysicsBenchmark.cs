/*
 * Measures physics and navigation on a generated terrain 1,000 m square, printing each figure as
 * it is obtained. Run makes one height field and shares it between two hosts:
 * MeasureFullTerrainBuild times the collider alone, and RunBusyLevel fills a level and times whole
 * frames, then bare physics steps. MeasureRays finally casts rays into the level as those steps
 * left it. One seeded generator is passed through all the random placement, so adding or
 * reordering a draw changes everything placed after it.
 */
using System.Diagnostics;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// A busy level on the full terrain: 40 creatures walking as navigation agents (a kinematic body with
/// five zone colliders each), 20 dynamic props, 10 bullets in flight, 300 static rocks and trees, the
/// player's character mover; plus terrain and navigation build times and 1,000 ray casts.
/// </summary>
internal static class PhysicsBenchmark
{
    /// <summary>
    /// Samples are grid points, one more than the cells along a side: 501 points make 500 cells of
    /// 2 m, or 1,000 m.
    /// </summary>
    private const int Samples = 501;
    private const float CellSize = 2f;
    private const int Frames = 500;

    /// <summary>
    /// Three layers of waves add up: broad hills of up to 12 m, rises of up to 3 m and bumps of up
    /// to 0.6 m, so heights stay within 15.6 m of zero.
    /// </summary>
    private static float Height(float x, float z) =>
        12 * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.005f) + 3 * MathF.Sin(x * 0.031f + 1) * MathF.Sin(z * 0.027f) + 0.6f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.17f);

    /// <summary>Path searches may spend this much of each frame.</summary>
    private const double SearchBudgetMilliseconds = 1.0;

    public static void Run()
    {
        Console.WriteLine($"physics benchmark: terrain {Samples}x{Samples} samples, {CellSize} m cells ({(Samples - 1) * CellSize} m square)");
        var clock = Stopwatch.StartNew();
        // The origin at -500 on both axes centres the 1,000 m square on the world origin, around
        // which everything is placed.
        HeightField field = HeightField.FromFunction(Samples, Samples, CellSize, Height, new Vector3(-500, 0, -500));
        Console.WriteLine($"height field from a function: {clock.Elapsed.TotalMilliseconds:0.0} ms");

        MeasureFullTerrainBuild(field);
        RunBusyLevel(field, SearchBudgetMilliseconds);
    }

    private static void MeasureFullTerrainBuild(HeightField field)
    {
        var host = new HeadlessHost(GameTime.PhysicsStep);
        // The Start callback assigns this, so it must have run before the terrain is used below.
        TerrainCollider terrain = null!;
        host.Start(scene => terrain = AddTerrain(scene, field));
        var clock = Stopwatch.StartNew();
        // Setting up the structure is timed apart from the wait for the mesh, which is built in
        // the background.
        host.Engine.Physics.EnsureStructure();
        double attach = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        terrain.WaitForMesh();
        Console.WriteLine($"terrain collision mesh (background task, waited for): {clock.Elapsed.TotalMilliseconds:0} ms");
        clock.Restart();
        terrain.BuildAllTiles();
        double all = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"terrain collider: enable {attach:0.0} ms; every tile ({terrain.BuiltTileCount} tiles of {terrain.TileCells}x{terrain.TileCells} cells, {terrain.BuiltTriangleCount:N0} triangles) {all:0} ms including the shared mesh");
    }

    private static TerrainCollider AddTerrain(Scene scene, HeightField field)
    {
        SceneObject obj = scene.CreateObject("Terrain");
        // The layer lets MeasureRays cast against the terrain alone or against everything else.
        obj.Layer = Layers.Terrain;
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.HeightField = field;
        return terrain;
    }

    private static void RunBusyLevel(HeightField field, double searchBudget)
    {
        // The fixed seed repeats the same starting layout in each run.
        var random = new Random(1);
        var host = new HeadlessHost(GameTime.PhysicsStep);
        var agents = new List<NavigationAgent>();
        var bullets = new List<RigidBody>();
        var props = new List<RigidBody>();
        CharacterMover mover = null!;
        TerrainCollider terrain = null!;
        host.Start(scene =>
        {
            // The terrain comes first because each later placement samples its height.
            terrain = AddTerrain(scene, field);
            // Even numbers become broad rocks and odd ones thin trunks, 150 of each, within 200 m
            // of the centre on each axis; without a rigid body they stay static.
            for (int k = 0; k < 300; k++)
            {
                float x = random.NextSingle() * 400 - 200, z = random.NextSingle() * 400 - 200;
                SceneObject rock = scene.CreateObject(k % 2 == 0 ? "Rock" : "Tree");
                rock.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z) + 1, z);
                rock.AddComponent<BoxCollider>().Size = k % 2 == 0 ? new Vector3(3, 2, 3) : new Vector3(0.6f, 6, 0.6f);
            }
            for (int k = 0; k < 40; k++)
            {
                SceneObject creature = scene.CreateObject($"Creature{k}");
                float x = random.NextSingle() * 300 - 150, z = random.NextSingle() * 300 - 150;
                creature.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z), z);
                creature.Layer = Layers.Creature;
                var body = creature.AddComponent<RigidBody>();
                // A kinematic body is not moved by forces, which leaves the walking to the
                // navigation agent.
                body.IsKinematic = true;
                body.Mass = 80;
                AddZone(scene, creature, "Head", new Vector3(0, 1.5f, 0.9f), 0.25f);
                AddZone(scene, creature, "Heart", new Vector3(0, 1.0f, 0.4f), 0.2f);
                AddZone(scene, creature, "Lung", new Vector3(0, 1.1f, 0.2f), 0.25f);
                AddZone(scene, creature, "Body", new Vector3(0, 1.0f, 0), 0.5f, box: true);
                AddZone(scene, creature, "Leg", new Vector3(0, 0.4f, 0.4f), 0.15f, box: true);
                var agent = creature.AddComponent<NavigationAgent>();
                // Speeds spread from 3 to 6, so the agents do not move in step.
                agent.Speed = 3 + random.NextSingle() * 3;
                agents.Add(agent);
            }
            for (int k = 0; k < 20; k++)
            {
                SceneObject prop = scene.CreateObject($"Prop{k}");
                float x = random.NextSingle() * 60 - 30, z = random.NextSingle() * 60 - 30;
                // Each prop starts half a metre higher than the one before, from 2 m for the first
                // to 11.5 m for the last, so they land at different times.
                prop.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z) + 2 + k * 0.5f, z);
                prop.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 0.8f);
                var body = prop.AddComponent<RigidBody>();
                body.Mass = 30;
                props.Add(body);
            }
            for (int k = 0; k < 10; k++)
            {
                SceneObject bullet = scene.CreateObject($"Bullet{k}");
                bullet.Tag = "Bullet";
                bullet.AddComponent<SphereCollider>().Radius = 0.025f;
                var body = bullet.AddComponent<RigidBody>();
                body.Mass = 0.01f;
                // At 300 m/s a bullet covers its own 5 cm width in 1/6000 s, so checks at step
                // ends alone could pass over thin colliders.
                body.ContinuousDetection = true;
                bullets.Add(body);
            }
            SceneObject player = scene.CreateObject("Player");
            player.Layer = Layers.Player;
            player.Transform.Position = new Vector3(0, terrain.SampleHeight(0, 0) + 0.1f, 0);
            mover = player.AddComponent<CharacterMover>();
            mover.Radius = 0.4f;
            mover.Center = new Vector3(0, 1, 0);
        });

        // The budget is set before any destination is given, so it already governs the first
        // searches.
        host.Engine.Physics.Navigation.MillisecondsPerFrame = searchBudget;
        var clock = Stopwatch.StartNew();
        host.Engine.Physics.EnsureStructure();
        // Waiting here keeps the background mesh work from overlapping the timings that follow.
        terrain.WaitForMesh();
        Console.WriteLine($"scene physics set up (300 static colliders, 60 bodies, terrain mesh of {2 * (Samples - 1) * (Samples - 1):N0} triangles in the background): {clock.Elapsed.TotalMilliseconds:0} ms");
        clock.Restart();
        NavigationGrid grid = host.Engine.Physics.Navigation.Bake()!;
        Console.WriteLine($"navigation grid: {grid.Width}x{grid.Depth} cells of {grid.CellSize} m, {grid.WalkableCount:N0} walkable, built in {clock.Elapsed.TotalMilliseconds:0} ms");

        foreach (NavigationAgent a in agents)
            a.Destination = RandomGoal(random, terrain);
        for (int k = 0; k < bullets.Count; k++)
            Fire(bullets[k], random, terrain);

        // Warm-up (paths, first tiles, JIT).
        clock.Restart();
        // The first frame is timed alone because it carries one-off costs; the 49 after it run
        // unreported, so measuring starts after 50 frames.
        host.Step(1);
        Console.WriteLine($"first frame (first tiles under the props, first searches): {clock.Elapsed.TotalMilliseconds:0.0} ms");
        host.Step(49);

        int gcBefore = GC.CollectionCount(0);
        var tickTimes = new List<double>();
        var navTimes = new List<double>();
        var stepTimes = new List<double>();
        int fired = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            foreach (NavigationAgent a in agents)
            {
                // An agent gets a new goal only when it has a path and is within 1 m of its end.
                // One without a path is left alone, and the others keep walking and asking for
                // searches.
                if (a.HasPath && a.RemainingDistance < 1)
                    a.Destination = RandomGoal(random, terrain);
            }
            // A volley every 25 frames makes 20 volleys, or 200 shots, over 500 frames. The same
            // ten bodies are moved and fired again, so the body count stays level.
            if (frame % 25 == 0)
            {
                foreach (RigidBody b in bullets)
                    Fire(b, random, terrain);
                fired += bullets.Count;
            }
            // Move takes a displacement, hence the multiplication by the step; the downward part
            // holds the player against the ground.
            mover.Move(new Vector3(1, -1, 0.5f) * GameTime.PhysicsStep);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            tickTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // One entry is added per frame, at the same index as in tickTimes, so the
            // slowest-frames line can show the search time of each frame it lists.
            navTimes.Add(host.Engine.Physics.Navigation.LastUpdateMilliseconds);
        }
        for (int k = 0; k < 200; k++)
        {
            if (k % 25 == 0)
            {
                foreach (RigidBody b in bullets)
                    Fire(b, random, terrain);
            }
            long t0 = Stopwatch.GetTimestamp();
            // Stepping the physics world directly skips the rest of the engine's frame, so these
            // samples leave out components.
            host.Engine.Physics.Step(GameTime.PhysicsStep);
            stepTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"busy level frame (one physics step, 40 agents, mover; search budget {searchBudget} ms/frame): {Stats(tickTimes)}");
        Console.WriteLine("slowest frames: " + string.Join(", ", tickTimes.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(6).Select(p => $"#{p.i} {p.t:0.0} ms (searches {navTimes[p.i]:0.0})")));
        Console.WriteLine($"path searches per frame: {Stats(navTimes)}");
        Console.WriteLine($"gen-0 collections over those frames: {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"physics step alone: {Stats(stepTimes)}; world bodies {host.Engine.Physics.WorldBodyCount}, terrain tiles built {terrain.BuiltTileCount} ({terrain.BuiltTriangleCount:N0} triangles); bullets fired {fired}");
        // The difference is the prop's height above the terrain under it; a 0.6 m high box lying
        // flat on level ground reads about 0.30.
        Console.WriteLine($"agents with paths: {agents.Count(a => a.HasPath)}/{agents.Count}; props resting at y-ground: {string.Join(" ", props.Take(5).Select(p => (p.Transform.Position.Y - terrain.SampleHeight(p.Transform.Position.X, p.Transform.Position.Z)).ToString("0.00")))}");

        MeasureRays(host, random, terrain);
    }

    private static void MeasureRays(HeadlessHost host, Random random, TerrainCollider terrain)
    {
        PhysicsWorld physics = host.Engine.Physics;
        var origins = new Vector3[1000];
        var directions = new Vector3[1000];
        for (int k = 0; k < 1000; k++)
        {
            float x = random.NextSingle() * 300 - 150, z = random.NextSingle() * 300 - 150;
            origins[k] = new Vector3(x, terrain.SampleHeight(x, z) + 1.6f, z);
            float yaw = random.NextSingle() * MathF.Tau;
            // Even rays fly almost level from 1.6 m above the ground, with a slope of at most 0.02
            // either way; odd rays point straight down.
            directions[k] = k % 2 == 0
                ? Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.02f + random.NextSingle() * 0.04f, MathF.Cos(yaw)))
                : -Vector3.UnitY;
        }
        // The untimed pass below warms the ray code and whatever it touches before the clock
        // starts.
        int hits = 0;
        for (int k = 0; k < 1000; k++)
            physics.Raycast(origins[k], directions[k], 300, out _);
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 1000; k++)
        {
            if (physics.Raycast(origins[k], directions[k], k % 2 == 0 ? 300 : 5, out _))
                hits++;
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // For 1,000 rays the total in milliseconds equals the microseconds per ray: 2.5 ms over
        // 1,000 rays is 2.5 µs each, so one number is printed twice.
        Console.WriteLine($"1,000 ray casts (500 near-horizontal 300 m shots, 500 5 m ground probes): {ms:0.00} ms total, {ms:0.00} µs per ray, {hits} hits");
        // The complement of the terrain mask selects every other layer, so the two passes split
        // the work between terrain and colliders.
        foreach ((string name, int mask) in new[] { ("terrain only", Layers.Mask("Terrain")), ("colliders only", ~Layers.Mask("Terrain")) })
        {
            t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < 1000; k++)
                physics.Raycast(origins[k], directions[k], k % 2 == 0 ? 300 : 5, out _, mask);
            Console.WriteLine($"  the same rays, {name}: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00} ms");
        }

    }

    /// <summary>
    /// The zone is a child of the creature, so it moves with it, and offset is in the creature's
    /// space. For a sphere, size is the radius; for a box it is the width and height, with twice
    /// that in length, so 0.5 gives 0.5 x 0.5 x 1 m.
    /// </summary>
    private static void AddZone(Scene scene, SceneObject creature, string tag, Vector3 offset, float size, bool box = false)
    {
        SceneObject zone = scene.CreateObject(tag, creature);
        zone.Tag = tag;
        zone.Layer = Layers.Creature;
        zone.Transform.LocalPosition = offset;
        if (box)
            zone.AddComponent<BoxCollider>().Size = new Vector3(size, size, size * 2);
        else
            zone.AddComponent<SphereCollider>().Radius = size;
    }

    /// <summary>
    /// Goals fall within 150 m of the centre on each axis, the range in which the creatures start,
    /// and lie on the terrain surface.
    /// </summary>
    private static Vector3 RandomGoal(Random random, TerrainCollider terrain)
    {
        float x = random.NextSingle() * 300 - 150, z = random.NextSingle() * 300 - 150;
        return new Vector3(x, terrain.SampleHeight(x, z), z);
    }

    /// <summary>
    /// Reuses a bullet wherever it is: it is moved to a random point 1.5 m above the ground and its
    /// old velocity is overwritten. The sine and cosine pair has length 1, so the speed is 300 in
    /// any direction.
    /// </summary>
    private static void Fire(RigidBody bullet, Random random, TerrainCollider terrain)
    {
        float x = random.NextSingle() * 200 - 100, z = random.NextSingle() * 200 - 100;
        bullet.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z) + 1.5f, z);
        float yaw = random.NextSingle() * MathF.Tau;
        bullet.Velocity = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 300;
    }

    /// <summary>
    /// Sorts a copy, because RunBusyLevel still needs its lists in frame order afterwards. The list
    /// must not be empty; for 500 samples the median is index 250 and p95 index 475.
    /// </summary>
    private static string Stats(List<double> ms)
    {
        List<double> sorted = ms.OrderBy(v => v).ToList();
        return $"mean {ms.Average():0.000} ms, median {sorted[sorted.Count / 2]:0.000}, p95 {sorted[(int)(sorted.Count * 0.95)]:0.000}, max {sorted[^1]:0.000}";
    }
}
