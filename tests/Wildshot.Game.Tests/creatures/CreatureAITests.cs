using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class CreatureAITests
{
    private readonly CreatureFixture _f = new();

    private CreatureAI Ai(string name) => _f.Get<CreatureAI>(name);

    [Fact]
    public void A_calm_idle_creature_stands_and_a_patrol_visits_its_points_in_turn_switching_within_1_5()
    {
        var visits = new List<int>();
        _f.With((scene, level) =>
        {
            CreatureFixture.AddCreature(scene, level, "Idler", new Vector3(-10, 0, -10));
            CreatureAI walker = CreatureFixture.AddCreature(scene, level, "Walker", new Vector3(0, 0, 0));
            walker.IsIdle = false;
            walker.Waypoints = CreatureFixture.Chain(scene, level, "Patrol", new(8, 0, 0), new(8, 0, 8), new(0, 0, 8));
        }).Start(new Vector3(30, 0, 30));

        CreatureAI idler = Ai("Idler"), walker = Ai("Walker");
        Vector3 idleAt = idler.Transform.Position;
        int last = walker.WaypointIndex;
        visits.Add(last);
        for (int frame = 0; frame < 60 * 40 && visits.Count < 5; frame++)
        {
            _f.Host.Step();
            if (walker.WaypointIndex != last)
            {
                // The switch comes on the first frame within reach of the point just left.
                Vector3 left = walker.Waypoints!.GetChild(last).Position;
                Assert.InRange(Vector3.Distance(left, walker.Transform.Position), 0, CreatureAI.WaypointRadius);
                last = walker.WaypointIndex;
                visits.Add(last);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visits);
        Assert.Equal(1.5f, walker.Object.GetComponent<NavigationAgent>()!.Speed);
        Assert.True(CreatureFixture.Bool(walker, "isWalk"));
        Assert.False(CreatureFixture.Bool(walker, "isIdle"));
        Assert.Equal(idleAt, idler.Transform.Position);
        Assert.True(CreatureFixture.Bool(idler, "isIdle"));
        Assert.False(CreatureFixture.Bool(idler, "isWalk"));
        Assert.Equal(0, idler.Object.GetComponent<NavigationAgent>()!.Speed);
    }

    [Fact]
    public void One_wound_alerts_every_creature_at_once_wild_ones_charge_and_shy_ones_flee_with_the_message()
    {
        _f.With((scene, level) =>
        {
            CreatureFixture.AddCreature(scene, level, "Boar", new Vector3(-20, 0, 0));
            CreatureFixture.AddCreature(scene, level, "Wolf", new Vector3(20, 0, 0));
            CreatureAI deer = CreatureFixture.AddCreature(scene, level, "Deer", new Vector3(0, 0, -20), CreatureType.NonWild);
            deer.EscapePoint = scene.CreateObject("Escape", level).Transform;
            deer.EscapePoint.Position = new Vector3(0, 0, -45);
        }).Start(new Vector3(0, 0, 20));
        _f.Host.Step(10);
        Assert.False(GameManager.IsPlayerDetected);
        Assert.False(_f.Level.Showing("EscapingText"));

        Ai("Boar").Damage(30);
        Assert.True(GameManager.IsPlayerDetected);
        _f.Host.Step();

        CreatureAI boar = Ai("Boar"), wolf = Ai("Wolf"), deer = Ai("Deer");
        // The wounded one chases at a walk, the unhurt one at a run.
        Assert.True(boar.IsHurt);
        Assert.Equal((true, false, false), (CreatureFixture.Bool(boar, "isWalk"), CreatureFixture.Bool(boar, "isRun"), CreatureFixture.Bool(boar, "isIdle")));
        Assert.Equal(boar.WalkSpeed, boar.Object.GetComponent<NavigationAgent>()!.Speed);
        Assert.Equal((false, true), (CreatureFixture.Bool(wolf, "isWalk"), CreatureFixture.Bool(wolf, "isRun")));
        Assert.Equal(wolf.RunSpeed, wolf.Object.GetComponent<NavigationAgent>()!.Speed);
        Assert.Equal(_f.Player.Position, wolf.Object.GetComponent<NavigationAgent>()!.Destination);
        Assert.Equal(deer.EscapePoint!.Position, deer.Object.GetComponent<NavigationAgent>()!.Destination);
        Assert.True(CreatureFixture.Bool(deer, "isRun"));
        Assert.True(_f.Level.Showing("EscapingText"));
        Assert.True(CreatureFixture.Bool(boar, "isHit"));
        _f.Host.StepSeconds(0.35f);
        Assert.False(CreatureFixture.Bool(boar, "isHit"));

        // The wolf closes in faster than the hurt boar.
        float wolfStart = wolf.PlayerDistance, boarStart = boar.PlayerDistance;
        _f.Host.StepSeconds(1f);
        Assert.True(wolfStart - wolf.PlayerDistance > 2 * (boarStart - boar.PlayerDistance));
    }

    [Fact]
    public void A_kill_with_the_first_hit_counts_once_leaves_the_body_with_its_death_sound_and_keeps_the_others_calm()
    {
        _f.With((scene, level) =>
        {
            CreatureFixture.AddCreature(scene, level, "Stag", new Vector3(5, 0, 5));
            CreatureFixture.AddCreature(scene, level, "Other", new Vector3(-5, 0, 5));
        }).Start(new Vector3(0, 0, -10));
        int kills = _f.Game.Kills;
        CreatureAI stag = Ai("Stag");
        Vector3 at = stag.Transform.Position;
        _f.Host.Engine.Time.TimeScale = 0.5f;

        stag.Damage(150);
        stag.Damage(150);
        Assert.Equal(kills + 1, _f.Game.Kills);
        Assert.Equal(1f, _f.Host.Engine.Time.TimeScale);
        Assert.False(GameManager.IsPlayerDetected);
        _f.Host.Step();

        Assert.False(_f.Exists("Stag"));
        SceneObject body = _f.Level.Find("StagDeadBody");
        Assert.Equal(at, body.Transform.Position);
        Assert.True(body.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(Ai("Other").IsHurt);
        Assert.True(CreatureFixture.Bool(Ai("Other"), "isIdle"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-25f)]
    public void Damage_that_is_not_a_finite_non_negative_amount_changes_nothing(float damage)
    {
        _f.With((scene, level) => CreatureFixture.AddCreature(scene, level, "Boar", new Vector3(5, 0, 5))).Start(new Vector3(0, 0, -10));
        CreatureAI boar = Ai("Boar");
        boar.Damage(damage);
        _f.Host.Step();
        Assert.Equal(100, boar.HitPoints);
        Assert.False(boar.IsHurt || boar.IsDead || GameManager.IsPlayerDetected);
        Assert.Equal(0, _f.Game.Kills);
    }

    [Fact]
    public void After_a_long_chase_the_first_frame_in_reach_bites_and_each_bite_costs_the_player_10()
    {
        _f.With((scene, level) =>
        {
            CreatureAI bear = CreatureFixture.AddCreature(scene, level, "Bear", new Vector3(0, 0, -30), attackVariants: 3);
            bear.AttackDelay = 2f;
        }).Start(new Vector3(0, 0, 15));
        CreatureAI bear = Ai("Bear");
        // Regeneration would hide each bite's cost.
        _f.PlayerController.RegenerationRate = 0;
        float health = _f.PlayerController.HitPoints;
        GameManager.IsPlayerDetected = true;

        bool Attacking() => Enumerable.Range(1, 3).Any(i => CreatureFixture.Bool(bear, "isAttack" + i));
        Assert.True(_f.Host.StepUntil(() => bear.PlayerDistance <= bear.AttackDistanceLimit, 60 * 20));
        Assert.True(_f.Host.Time.TimeSinceStart > 2, "the chase lasts longer than the attack delay");
        // The bite starts in the very frame the bear comes within reach.
        Assert.True(Attacking());
        Assert.True(CreatureFixture.Bool(bear, "isIdle"));
        Assert.False(CreatureFixture.Bool(bear, "isRun"));
        Assert.Equal(health, _f.PlayerController.HitPoints);
        _f.Host.StepSeconds(0.22f);
        Assert.Equal(health - 10, _f.PlayerController.HitPoints);
        Assert.False(Attacking());

        // Then one bite per attack delay, each variant drawn in turn.
        _f.Host.StepSeconds(2f * 6 + 0.1f);
        Assert.Equal(health - 70, _f.PlayerController.HitPoints);
    }

    [Fact]
    public void Attack_variants_are_drawn_from_1_to_the_number_given_each_with_a_fair_share()
    {
        _f.With((scene, level) =>
        {
            CreatureAI bear = CreatureFixture.AddCreature(scene, level, "Bear", new Vector3(0, 0, 1), attackVariants: 3);
            bear.AttackDelay = 0.25f;
        }).Start(new Vector3(0, 0, 0));
        CreatureAI bear = Ai("Bear");
        GameManager.IsPlayerDetected = true;
        var counts = new int[5];
        bool[] before = new bool[5];
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            _f.Host.Step();
            for (int k = 1; k <= 4; k++)
            {
                bool now = bear.Object.GetComponent<AnimationController>()!.GetBool("isAttack" + k);
                if (now && !before[k])
                    counts[k]++;
                before[k] = now;
            }
        }
        Assert.Equal(0, counts[4]);
        int total = counts[1] + counts[2] + counts[3];
        Assert.InRange(total, 150, 250);
        for (int k = 1; k <= 3; k++)
            Assert.InRange(counts[k], total / 3 - 30, total / 3 + 30);
    }

    [Fact]
    public void The_first_shy_creature_within_2_of_its_escape_point_loses_the_level_once_and_is_removed()
    {
        _f.With((scene, level) =>
        {
            Transform escape = scene.CreateObject("Escape", level).Transform;
            escape.Position = new Vector3(0, 0, -40);
            foreach ((string name, float z) in new[] { ("Fox1", -20f), ("Fox2", -21f) })
            {
                CreatureAI fox = CreatureFixture.AddCreature(scene, level, name, new Vector3(z == -20 ? 0 : 1, 0, z), CreatureType.NonWild);
                fox.EscapePoint = escape;
            }
        }).Start(new Vector3(0, 0, 20));
        CreatureAI fox = Ai("Fox1");
        fox.Damage(10);
        Assert.True(_f.Host.StepUntil(() => _f.Level.Showing("GameOverPanel"), 60 * 20));
        int ends = _f.Level.Ads.Calls.Count(c => c.StartsWith("ShowInterstitial"));
        Assert.Equal(1, ends);
        Assert.True(_f.Level.Showing("EscapingText"));
        // The level stands still at time scale 0; the escaped fox is gone, the other stays where the end caught it.
        _f.Host.Step(5);
        Assert.False(_f.Exists("Fox1") && _f.Exists("Fox2"));
        Assert.True(_f.Exists("Fox1") || _f.Exists("Fox2"));
        Assert.Equal(1, _f.Level.Ads.Calls.Count(c => c.StartsWith("ShowInterstitial")));
    }

    [Fact]
    public void A_stopped_creature_stays_put_until_wounded_and_a_lethal_hit_then_removes_it_where_it_stood()
    {
        _f.With((scene, level) =>
        {
            CreatureFixture.AddCreature(scene, level, "Wolf", new Vector3(0, 0, -20));
            CreatureFixture.AddCreature(scene, level, "Boar", new Vector3(10, 0, -20));
        }).Start(new Vector3(0, 0, 20));
        CreatureAI wolf = Ai("Wolf"), boar = Ai("Boar");
        wolf.StopMovement();
        boar.StopMovement();
        GameManager.IsPlayerDetected = true;
        Vector3 wolfAt = wolf.Transform.Position;
        _f.Host.StepSeconds(1f);
        Assert.Equal(wolfAt, wolf.Transform.Position);
        Assert.True(CreatureFixture.Bool(wolf, "isRun"), "it keeps choosing its moves while held");

        wolf.Damage(20);
        _f.Host.StepSeconds(0.5f);
        Assert.NotEqual(wolfAt, wolf.Transform.Position);

        Vector3 boarAt = boar.Transform.Position;
        boar.Damage(500);
        _f.Host.Step();
        Assert.False(_f.Exists("Boar"));
        Assert.Equal(boarAt, _f.Level.Find("BoarDeadBody").Transform.Position);
    }

    [Fact]
    public void A_far_creature_moved_every_fourth_frame_keeps_pace_on_its_patrol_and_still_reaches_its_escape_point()
    {
        _f.With((scene, level) =>
        {
            // Two walkers on the same loop side by side; only the second is beyond its detail distance.
            CreatureAI near = CreatureFixture.AddCreature(scene, level, "Near", new Vector3(-20, 0, 10));
            CreatureAI far = CreatureFixture.AddCreature(scene, level, "Far", new Vector3(-20, 0, 20));
            far.DetailDistance = 1;
            near.IsIdle = far.IsIdle = false;
            near.Waypoints = CreatureFixture.Chain(scene, level, "NearPatrol", new(-20, 0, 10), new(-10, 0, 10), new(-10, 0, 4));
            far.Waypoints = CreatureFixture.Chain(scene, level, "FarPatrol", new(-20, 0, 20), new(-10, 0, 20), new(-10, 0, 14));
            CreatureAI fox = CreatureFixture.AddCreature(scene, level, "Fox", new Vector3(20, 0, 0), CreatureType.NonWild);
            fox.DetailDistance = 1;
            fox.EscapePoint = CreatureFixture.Chain(scene, level, "FoxEscape");
            fox.EscapePoint.Position = new Vector3(20, 0, 25);
        }).Start(new Vector3(0, 0, -30));
        CreatureAI near = Ai("Near"), far = Ai("Far"), fox = Ai("Fox");
        _f.Host.StepSeconds(20f);

        Assert.Equal(CreatureAI.FarAgentInterval, far.Object.GetComponent<NavigationAgent>()!.UpdateInterval);
        Assert.Equal(near.WaypointIndex, far.WaypointIndex);
        Vector3 offset = far.Transform.Position - near.Transform.Position;
        // Within a few of its 0.1 m strides of the walker beside it.
        Assert.True(Vector3.Distance(offset, new Vector3(0, 0, 10)) < 0.3f, $"apart by {offset}");

        GameManager.IsPlayerDetected = true;
        Assert.True(_f.Host.StepUntil(() => _f.Level.Showing("GameOverPanel"), 60 * 10), "the far fox got away");
        Assert.True(fox.HasEscaped);
    }

    [Fact]
    public void A_patrol_point_off_the_ground_it_can_walk_is_given_up_at_the_nearest_reachable_place()
    {
        _f.With((scene, level) =>
        {
            CreatureAI walker = CreatureFixture.AddCreature(scene, level, "Walker", new Vector3(40, 0, 0));
            walker.IsIdle = false;
            // The second point lies beyond the edge of the terrain.
            walker.Waypoints = CreatureFixture.Chain(scene, level, "Patrol", new(40, 0, 0), new(70, 0, 0), new(30, 0, 0));
        }).Start(new Vector3(-30, 0, -30));
        CreatureAI walker = Ai("Walker");
        Assert.True(_f.Host.StepUntil(() => walker.WaypointIndex == 2, 60 * 30));
        Assert.InRange(walker.Transform.Position.X, 40, 50);
    }

    [Fact]
    public void A_wounded_creature_leaves_a_trail_of_spaced_drops_that_go_after_a_while_and_a_far_one_is_not_animated()
    {
        _f.With((scene, level) =>
        {
            CreatureAI wolf = CreatureFixture.AddCreature(scene, level, "Wolf", new Vector3(0, 0, -30));
            wolf.BloodDrop = new SceneObject("Drop");
            wolf.BloodDropSeconds = 5;
            CreatureAI far = CreatureFixture.AddCreature(scene, level, "Far", new Vector3(-40, 0, 40));
            far.DetailDistance = 30;
        }).Start(new Vector3(0, 0, 30));
        CreatureAI wolf = Ai("Wolf");
        _f.Host.Step();
        Assert.Equal(0, wolf.BloodDropsLeft);
        Assert.False(_f.Get<CreatureAI>("Far").Object.GetComponent<AnimationController>()!.Enabled);
        Assert.Equal(CreatureAI.FarAgentInterval, _f.Get<CreatureAI>("Far").Object.GetComponent<NavigationAgent>()!.UpdateInterval);
        Assert.Equal(1, wolf.Object.GetComponent<NavigationAgent>()!.UpdateInterval);
        Assert.True(wolf.Object.GetComponent<AnimationController>()!.Enabled);

        wolf.Damage(10);
        _f.Host.StepSeconds(3f);
        List<Vector3> drops = _f.Level.Engine.ActiveScene.AllObjects().Where(o => o.Name == "Drop").Select(o => o.Transform.Position).ToList();
        // About one a spacing along the 4.5 m it walked hurt.
        Assert.InRange(drops.Count, 3, 5);
        for (int i = 1; i < drops.Count; i++)
            Assert.True(Vector3.Distance(drops[i], drops[i - 1]) >= wolf.BloodDropSpacing - 1e-3f);
        Assert.Equal(drops.Count, wolf.BloodDropsLeft);
        _f.Player.Position = wolf.Transform.Position + new Vector3(0, 0, 100);
        _f.Host.StepSeconds(5.1f);
        Assert.DoesNotContain(_f.Level.Engine.ActiveScene.AllObjects(), o => o.Name == "Drop" && drops.Contains(o.Transform.Position));
    }

    [Fact]
    public void A_creature_dropped_below_the_ground_or_off_the_terrain_is_put_back_on_the_ground()
    {
        _f.With((scene, level) => CreatureFixture.AddCreature(scene, level, "Boar", new Vector3(10, 0, 10))).Start(new Vector3(-30, 0, -30));
        CreatureAI boar = Ai("Boar");
        _f.Host.Step(2);
        boar.Transform.Position = new Vector3(12, -5, 10);
        _f.Host.Step();
        Assert.Equal(new Vector3(12, 0, 10), boar.Transform.Position);

        boar.Transform.Position = new Vector3(400, 0, 10);
        _f.Host.Step();
        Assert.Equal(new Vector3(12, 0, 10), boar.Transform.Position);
        boar.Transform.Position = new Vector3(float.NaN, 0, 0);
        _f.Host.Step();
        Assert.Equal(new Vector3(12, 0, 10), boar.Transform.Position);
    }
}
