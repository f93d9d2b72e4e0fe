/*
 * Checks the creatures and enemies placed in the levels. One class loads the levels in turn and
 * tests counts, components and whether patrol, escape and tank routes can be walked, using the
 * navigation grid and probe agents; it also tests placement with unknown names and the escape edge
 * rule. The other class plays single levels and watches shells in flight to see where they burst.
 * Both reset the game's statics before a test and load levels through PrepareLevel followed by an
 * immediate scene load.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class LevelCreaturesTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs before each test, because the progress store, ad provider, health and countdown
    /// override are static and keep what the last test left in them.
    /// </summary>
    public LevelCreaturesTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
    }

    [Fact]
    public void Every_level_holds_its_kill_target_of_the_tables_species_with_reachable_patrol_and_escape_points_and_its_enemies()
    {
        // Route problems are gathered here and reported together at the end, so one run names the
        // bad points across all levels instead of stopping at the first.
        var failures = new List<string>();
        foreach (LevelEntry level in LevelTable.Levels)
        {
            Assert.True(GameplayScene.PrepareLevel(level.Number));
            _host.Engine.LoadSceneImmediately(GameplayScene.Name);
            _host.Step();
            // Levels is indexed from zero, so level 1 is entry 0.
            SceneObject content = GameManager.Instance!.Levels[level.Number - 1];
            Assert.True(content.ActiveInHierarchy);

            List<CreatureAI> creatures = content.GetComponentsInChildren<CreatureAI>();
            // Table names are matched to the kit's own spelling, since creature objects are named
            // with that as their prefix and the check below respects case.
            string[] species = level.Species.Select(s => ContentKit.Shared.Creature(s).Species.Name).ToArray();
            Assert.All(creatures, c => Assert.Contains(species, s => c.Name.StartsWith(s, StringComparison.Ordinal)));
            Assert.True(creatures.Count >= level.KillTarget, $"level {level.Number}: {creatures.Count} creatures for a target of {level.KillTarget}");
            // The first species listed is the one the objective asks for, so it must fill the
            // target alone; others only add to the herd.
            Assert.True(creatures.Count(c => c.Name.StartsWith(species[0], StringComparison.Ordinal)) >= level.KillTarget,
                $"level {level.Number}: too few {species[0]} for the objective");
            Assert.All(creatures, c =>
            {
                Assert.NotNull(c.GetComponent<RadarBlip>());
                Assert.NotNull(c.GetComponent<NavigationAgent>());
                Assert.NotNull(c.GetComponent<AnimationController>());
                Assert.True(c.AttackAnimations >= 1 && c.RunSpeed > c.WalkSpeed && c.WalkSpeed > 0);
                // An agent halts at its stopping distance, so that has to be smaller than the
                // waypoint radius, or the creature would stop before the waypoint counts as
                // reached.
                Assert.True(c.GetComponent<NavigationAgent>()!.StoppingDistance < CreatureAI.WaypointRadius);
            });

            NavigationSystem navigation = _host.Engine.Physics.Navigation;
            // Baked after the level is loaded, so the grid holds this level's obstacles.
            NavigationGrid grid = navigation.Bake()!;
            foreach (CreatureAI creature in creatures)
            {
                Vector3 from = creature.Transform.Position;
                if (!grid.IsWalkable(from))
                    failures.Add($"level {level.Number}: {creature.Name} stands on ground it cannot walk");
                for (int k = 0; k < creature.Waypoints!.ChildCount; k++)
                    Reach(level, creature.Name + " patrol " + k, from, creature.Waypoints.GetChild(k).Position, CreatureAI.WaypointRadius, failures);
                Reach(level, creature.Name + " escape", from, creature.EscapePoint!.Position, CreatureAI.EscapeRadius, failures);
            }

            Assert.Equal(level.Enemies.Count(e => e == "tank"), content.GetComponentsInChildren<TankAI>().Count);
            foreach (TankAI tank in content.GetComponentsInChildren<TankAI>())
            {
                // The loop runs over open ground (no tree, rock or pool in the way) and comes within reach of the start.
                Transform loop = tank.Waypoints!;
                // The modulo closes the loop: with four points, k = 3 tests the leg from point 3
                // back to point 0.
                for (int k = 0; k < loop.ChildCount; k++)
                {
                    Vector3 a = loop.GetChild(k).Position, b = loop.GetChild((k + 1) % loop.ChildCount).Position;
                    // Tests 21 spots along the leg, both ends included; on a 40 m leg they lie 2 m
                    // apart.
                    for (int i = 0; i <= 20; i++)
                    {
                        if (!grid.IsWalkable(Vector3.Lerp(a, b, i / 20f)))
                            failures.Add($"level {level.Number}: the tank loop crosses an obstacle at " + Vector3.Lerp(a, b, i / 20f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
                Vector3 start = LevelTerrain.Ground(level.Start);
                // One loop point within chase distance of the start is enough, as the tank passes
                // it on its round and can then notice the player.
                Assert.Contains(Enumerable.Range(0, loop.ChildCount), k => Vector3.Distance(loop.GetChild(k).Position, start) < tank.ChaseDistanceLimit);
            }
            List<FlyingEnemyAI> flyers = content.GetComponentsInChildren<FlyingEnemyAI>();
            // Helicopters and drones share one component, so they are told apart by object name.
            Assert.Equal(level.Enemies.Count(e => e == "helicopter"), flyers.Count(f => f.Name == "Helicopter"));
            Assert.Equal(level.Enemies.Count(e => e == "drone"), flyers.Count(f => f.Name == "Drone"));
            foreach (FlyingEnemyAI flyer in flyers)
            {
                Assert.NotNull(flyer.GetComponent<RadarBlip>());
                // Above the trees, and the gun points at the ground.
                float ground = LevelTerrain.Height(flyer.Transform.Position.X, flyer.Transform.Position.Z);
                Assert.True(flyer.Transform.Position.Y - ground > 12, $"{flyer.Name} flies too low");
                // A forward Y below -0.2 means the barrel points more than about 11.5 degrees
                // below the horizon.
                Assert.True(Rotations.Forward(flyer.Gun!.Rotation).Y < -0.2f);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Asks for a path with a throwaway agent, so the creature's own agent is left alone. A path
    /// can exist and still end early, so its last corner is compared with the goal: an end 3 m away
    /// fails for a radius of 2 m.
    /// </summary>
    private void Reach(LevelEntry level, string what, Vector3 from, Vector3 to, float radius, List<string> failures)
    {
        SceneObject probe = _host.Scene.CreateObject("Probe");
        probe.Transform.Position = from;
        NavigationAgent agent = probe.AddComponent<NavigationAgent>();
        agent.SetDestination(to);
        // The unlimited budget finishes the search within this call, so the path can be read
        // without stepping a frame.
        _host.Engine.Physics.Navigation.Run(int.MaxValue);
        if (!agent.HasPath || agent.Corners.Count == 0)
            failures.Add($"level {level.Number}: no path for {what}");
        else if (Vector3.Distance(agent.Corners[^1], to) > radius)
            failures.Add($"level {level.Number}: {what} ends {Vector3.Distance(agent.Corners[^1], to):0.0} m short");
        // Removed after each check, so probes do not pile up in the level over hundreds of points.
        _host.Engine.Remove(probe);
    }

    [Fact]
    public void A_level_naming_a_species_or_enemy_the_kit_lacks_fails_its_set_up_check_and_plays_without_it()
    {
        // The with expression makes a changed copy, so the shared level table keeps its real
        // entry.
        LevelEntry level = LevelTable.Get(1) with { Species = ["unicorn", "deer"], Enemies = ["ufo"] };
        ArgumentException error = Assert.Throws<ArgumentException>(() => LevelCreatures.SpeciesCounts(level, ContentKit.Shared));
        Assert.Contains("unicorn", error.Message);

        SceneObject content = null!;
        _host.Start(scene =>
        {
            content = scene.CreateObject("Level1");
            LevelCreatures.Place(scene, content, level);
        });
        // The two unknown names, unicorn and ufo, account for one logged error each; placement
        // carries on after them.
        Assert.Equal(2, _host.Log.Count(LogLevel.Error));
        // The head count does not shrink with the unknown species: the deer make up the full
        // number.
        Assert.Equal(LevelCreatures.CreatureCount(level), content.GetComponentsInChildren<CreatureAI>().Count);
        Assert.All(content.GetComponentsInChildren<CreatureAI>(), c => Assert.StartsWith("Deer", c.Name));
    }

    [Fact]
    public void Escape_points_lie_on_the_edge_of_the_area_away_from_the_start()
    {
        (Vector2 min, Vector2 max) = LevelCreatures.AreaBounds(LevelArea.Plains);
        Assert.Equal((new Vector2(-200, 0), new Vector2(200, 400)), (min, max));
        // A start near the southern edge: creatures flee north, across the area, not to the edge beside them.
        Vector2 start = new(0, 60);
        // Only y changes and x stays at -150, although the southern edge is just 30 m away and the
        // western one 50 m.
        Assert.Equal(new Vector2(-150, 400 - LevelCreatures.EscapeInset), LevelCreatures.EscapeEdge(new Vector2(-150, 30), start, min, max));
        // A start in the east: a creature west of it runs out of the western edge.
        Assert.Equal(new Vector2(-200 + LevelCreatures.EscapeInset, 200), LevelCreatures.EscapeEdge(new Vector2(-100, 200), new Vector2(150, 200), min, max));
    }
}

/// <summary>
/// Plays whole fights against single enemies, which takes many more frames than the placement
/// checks.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class LevelEnemiesTests
{
    /// <summary>
    /// A coarse frame of 1/30 s keeps long fights short to run; it also sets how far a shell can
    /// move between two sightings.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 30f);

    public LevelEnemiesTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
    }

    /// <summary>
    /// Brings a level to the point where play has begun: prepare, load, wait for the objective to
    /// be typed, press OK. Time is stopped until that click, so enemies would not move without it.
    /// A player object lacking a controller is given one, so callers get a usable result.
    /// </summary>
    private PlayerController Play(int level)
    {
        Assert.True(GameplayScene.PrepareLevel(level));
        _host.Engine.LoadSceneImmediately(GameplayScene.Name);
        _host.Step();
        SceneObject player = _host.Scene.AllObjects().First(o => o.CompareTag("Player"));
        PlayerController controller = player.GetComponent<PlayerController>() ?? player.AddComponent<PlayerController>();
        SceneObject ok = _host.Scene.AllObjects().First(o => o.Name == "OKButton");
        Assert.True(_host.StepUntil(() => ok.ActiveInHierarchy, 600));
        ok.GetComponent<Button>()!.Click();
        _host.Step();
        return controller;
    }

    /// <summary>Steps until a shell has burst (or time runs out) and returns where the shells were last seen.</summary>
    private List<Vector3> Bursts(int wanted, float seconds)
    {
        // Holds the last known position of each shell in flight; a shell missing from the live
        // list has burst, and this is the only record of where.
        var last = new Dictionary<ShellBlast, Vector3>();
        var bursts = new List<Vector3>();
        // The time limit is turned into frames: 90 s at 1/30 s is about 2700 steps. The loop ends
        // sooner once enough bursts are seen.
        for (int frame = 0; frame < seconds / _host.FrameTime && bursts.Count < wanted; frame++)
        {
            _host.Step();
            var live = _host.Scene.AllObjects(includeInactive: false).Select(o => o.GetComponent<ShellBlast>()).OfType<ShellBlast>().ToList();
            // The missing shells are copied to a list first, because the loop body removes them
            // from the dictionary being searched.
            foreach (ShellBlast gone in last.Keys.Where(k => !live.Contains(k)).ToList())
            {
                bursts.Add(last[gone]);
                last.Remove(gone);
            }
            foreach (ShellBlast shell in live)
                last[shell] = shell.Transform.Position;
        }
        // Holds fewer positions than wanted if time ran out, which is why callers check the count
        // first.
        return bursts;
    }

    [Fact]
    public void The_level_7_tank_comes_within_range_of_the_player_at_the_start_and_its_shells_burst_on_the_player()
    {
        PlayerController player = Play(7);
        // Regeneration would win back much of the shells' cost over the run.
        player.RegenerationRate = 0;
        // Level 7 is entry 6, and Single requires that it holds exactly one tank.
        TankAI tank = GameManager.Instance!.Levels[6].GetComponentsInChildren<TankAI>().Single();
        float health = player.HitPoints;
        List<Vector3> bursts = Bursts(2, 90);
        Assert.Equal(2, bursts.Count);
        Assert.True(tank.PlayerDistance <= tank.ChaseDistanceLimit);
        // Last seen within a frame's flight (5 m at 150 m/s and 30 frames a second) of the player.
        Assert.All(bursts, b => Assert.InRange(Vector3.Distance(b, player.Transform.Position), 0, 5 + ShellBlast.ProximityFuseDefault));
        // Two bursts must cost more than 150 health together, so a near miss that only grazes the
        // player is not enough.
        Assert.True(player.HitPoints < health - 150, $"health {player.HitPoints} of {health}");
        // Shells hurt no creature and raise no alarm.
        Assert.False(GameManager.IsPlayerDetected);
    }

    [Fact]
    public void The_level_9_helicopter_flies_its_loop_above_the_trees_and_its_fire_reaches_the_ground_round_the_start()
    {
        Play(9);
        FlyingEnemyAI flyer = GameManager.Instance!.Levels[8].GetComponentsInChildren<FlyingEnemyAI>().Single();
        Vector2 start = LevelTable.Get(9).Start;
        List<Vector3> bursts = Bursts(3, 30);
        Assert.Equal(3, bursts.Count);
        foreach (Vector3 b in bursts)
        {
            // The height is taken relative to the terrain below the burst, so the 1.5 m margin
            // holds on slopes too.
            Assert.InRange(b.Y - LevelTerrain.Height(b.X, b.Z), -1.5f, 1.5f);
            Assert.InRange(Vector2.Distance(new Vector2(b.X, b.Z), start), 0, LevelCreatures.HelicopterRadius);
        }
        Assert.InRange(flyer.Transform.Position.Y - LevelTerrain.Height(flyer.Transform.Position.X, flyer.Transform.Position.Z), 15, 45);
        // Distance is measured on the ground plane, leaving out the flying height; between 40 and
        // 100 m the helicopter is circling the start and neither hovers over it nor drifts away.
        Assert.InRange(Vector2.Distance(new Vector2(flyer.Transform.Position.X, flyer.Transform.Position.Z), start), 40, 100);
    }
}
