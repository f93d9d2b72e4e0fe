/*
 * Plays level 20 headless under a heavy, repeatable load and prints the frame times, garbage
 * collections and allocation. Run first sets the static game state that the scene depends on, then
 * loads the scene, dismisses the objective panel and alarms the level. KeepProjectilesFlying tops
 * up the bullets before each step, in the warm-up and in the measured loop alike. Frame times
 * cover host.Step only, while the allocation figure covers the whole loop.
 */
using System.Diagnostics;
using System.Numerics;
using Wildshot.Content;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// The busiest level's simulation: level 20 of the level scene with every creature alarmed and charging,
/// every enemy firing (the tank's range opened to the whole level), 20 projectiles kept in flight, and the
/// player standing at the start with health to spare. Reports the frame cost headless.
/// </summary>
internal static class HuntBenchmark
{
    // WILDSHOT_HUNT_FRAMES lengthens the measured run, for a sampling profiler to see enough of it.
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("WILDSHOT_HUNT_FRAMES"), out int frames) && frames > 0 ? frames : 600;
    /// <summary>
    /// KeepProjectilesFlying refills to this count before a step; bullets that end during the step
    /// are replaced before the next one.
    /// </summary>
    private const int Projectiles = 20;

    public static void Run()
    {
        // The store, the ad provider, the countdown and the level number are static state, set
        // before the scene loads so that its objects start with them.
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        GameplayScene.CountdownOverrideSeconds = 100_000;
        var host = new HeadlessHost(1f / 60f, rethrowComponentErrors: false);
        ContentScenes.RegisterAll(host.Engine);
        GameplayScene.PrepareLevel(20);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        host.Step();
        SceneObject player = host.Scene.AllObjects().First(o => o.CompareTag("Player"));
        if (player.GetComponent<PlayerController>() is null)
            player.AddComponent<PlayerController>();
        SceneObject ok = host.Scene.AllObjects().First(o => o.Name == "OKButton");
        // The panel's button is clicked only once it is active; the second argument bounds the
        // wait.
        host.StepUntil(() => ok.ActiveInHierarchy, 2000);
        ok.GetComponent<Button>()!.Click();
        host.Step();

        // Levels is indexed from zero, so level 20 is entry 19.
        SceneObject level = GameManager.Instance!.Levels[19];
        List<CreatureAI> creatures = level.GetComponentsInChildren<CreatureAI>();
        List<TankAI> tanks = level.GetComponentsInChildren<TankAI>();
        List<FlyingEnemyAI> flyers = level.GetComponentsInChildren<FlyingEnemyAI>();
        foreach (TankAI tank in tanks)
            tank.ChaseDistanceLimit = 10_000;
        GameManager.IsPlayerDetected = true;
        SceneObject bulletTemplate = ContentKit.Shared.Projectile("Bullet").Template;
        // The fixed seed gives the same sequence of bullet directions in each run.
        var random = new Random(20);
        var inFlight = new List<SceneObject>();

        void KeepProjectilesFlying()
        {
            // Ended bullets must leave the list first, or they would count towards the total and
            // fewer than 20 would really fly.
            inFlight.RemoveAll(b => b.IsRemoved || b.IsRemovalPending);
            while (inFlight.Count < Projectiles)
            {
                // Yaw covers the full circle and pitch runs from 2 to 12 degrees.
                float yaw = random.NextSingle() * 360, pitch = random.NextSingle() * 10 + 2;
                Quaternion rotation = Rotations.FromEuler(pitch, yaw, 0);
                SceneObject bullet = host.Engine.Copy(bulletTemplate, player.Transform.Position + new Vector3(0, 1.7f, 0), rotation);
                // Not the player's: a stray round must not knock an enemy out of the measurement.
                bullet.Tag = SceneObject.Untagged;
                bullet.GetComponent<RigidBody>()!.AddForce(Rotations.Forward(rotation) * 300, ForceMode.VelocityChange);
                // The 1.5 s limit is about 90 frames, which caps the life of a bullet that meets
                // nothing.
                host.Engine.Remove(bullet, 1.5f);
                inFlight.Add(bullet);
            }
        }

        // Two simulated seconds let paths, shots and bullets get going before anything is
        // measured.
        for (int i = 0; i < 120; i++)
        {
            KeepProjectilesFlying();
            host.Step();
        }
        PlayerHealthController.PlayerHealth = 1_000_000;
        // Shots fired in the warm-up are subtracted later, so the shell count belongs to the
        // measured frames.
        int shotsBefore = tanks.Sum(t => t.ShotsFired) + flyers.Sum(f => f.ShotsFired);
        var samples = new double[Frames];
        int gcBefore = GC.CollectionCount(0);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            KeepProjectilesFlying();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Health is refilled after each step, outside the timed span, so damage cannot add up
            // over a long run.
            PlayerHealthController.PlayerHealth = 1_000_000;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int shells = tanks.Sum(t => t.ShotsFired) + flyers.Sum(f => f.ShotsFired) - shotsBefore;
        // A sorted copy serves the percentiles; with 600 frames, p95 is index 570.
        double[] sorted = samples.OrderBy(s => s).ToArray();
        // Removed creatures are ruled out before their object is touched, and the pattern also
        // rejects a creature with no agent.
        int chasing = creatures.Count(c => !c.IsRemoved && c.Object.GetComponent<NavigationAgent>() is { HasPath: true });
        Console.WriteLine($"level 20 hunt: {creatures.Count} creatures alarmed ({chasing} with paths), {tanks.Count} tank(s), {flyers.Count} flyer(s), " +
            $"{Projectiles} projectiles in flight, {shells} enemy shells over {Frames} frames");
        Console.WriteLine($"frame: median {sorted[Frames / 2]:F3} ms, p95 {sorted[(int)(Frames * 0.95)]:F3} ms, max {sorted[^1]:F3} ms, mean {samples.Average():F3} ms; " +
            $"gen-0 collections {GC.CollectionCount(0) - gcBefore}, {allocated / Frames:N0} bytes allocated a frame (the bench's own bullets included); level over: {GameManager.Instance.IsGameComplete}");
    }
}
