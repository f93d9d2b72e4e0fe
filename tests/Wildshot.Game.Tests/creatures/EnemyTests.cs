/*
 * Steps tanks, flyers, a rotor and shells through headless frames and checks what they do. A
 * creature test has the fixture build its level in a With callback, starts it with the player at a
 * chosen spot, steps the host, then reads counters, positions and object names. AddTank and
 * AddFlyer build the enemies, and the assertions reckon with their names and numbers, such as a
 * range of 30 and delays of 2 and 3 seconds. A step lasts 1/60 second, so 6 steps turn a
 * 600-degree-a-second rotor by 60. Enemies go in before Start and are fetched by name after it.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that
/// because they touch static state such as PlayerController.Instance and
/// GameManager.IsPlayerDetected.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class EnemyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, including each
    /// InlineData row, starts with its own fixture.
    /// </summary>
    private readonly CreatureFixture _f = new();

    /// <summary>
    /// Builds the shell that the enemies fire copies of. It is made with the constructor and not
    /// through a scene, so it does not add to Count("Shell"), which reads 1 after the first shot.
    /// </summary>
    private static SceneObject ShellTemplate()
    {
        var shell = new SceneObject("Shell");
        shell.AddComponent<SphereCollider>().Radius = 0.1f;
        RigidBody body = shell.AddComponent<RigidBody>();
        body.Mass = 4;
        body.UseGravity = false;
        // At 150 m/s a shell covers 2.5 m in one step, far more than its 0.1 m radius, so checking
        // only the end positions could miss a thin target.
        body.ContinuousDetection = true;
        return shell;
    }

    /// <summary>
    /// Adds a tank under the level object and returns its AI so that a test can adjust it. Without
    /// waypoints it has no loop to drive, which suits tests that need it to stay put.
    /// </summary>
    private static TankAI AddTank(Scene scene, SceneObject level, Vector3 at, Transform? waypoints = null)
    {
        SceneObject tank = scene.CreateObject("Tank", level);
        tank.Transform.Position = at;
        tank.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 6);
        RigidBody body = tank.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 30000;
        // The muzzle hangs under the turret and the turret under the hull, so turning the turret
        // swings the gun with it. At rest the muzzle is 1.5 m above and 4 m ahead of the tank's
        // position.
        SceneObject turret = scene.CreateObject("Turret", tank);
        turret.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        SceneObject muzzle = scene.CreateObject("Muzzle", turret);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 4);
        TankAI ai = tank.AddComponent<TankAI>();
        ai.Turret = turret.Transform;
        ai.Gun = muzzle.Transform;
        ai.Waypoints = waypoints;
        ai.ChaseDistanceLimit = 30;
        ai.MoveSpeed = 4;
        ai.FireDelay = 2;
        ai.Shell = ShellTemplate();
        // The wreck is also made outside the scene. Tests count "TankWreck" in the scene to see
        // how many were left behind.
        ai.DeadBody = new SceneObject("TankWreck");
        return ai;
    }

    /// <summary>
    /// Adds a flyer that differs from the tank in having no turret: the muzzle sits directly under
    /// the body, 1 m below and 2.5 m ahead, so the gun points wherever the body does.
    /// </summary>
    private static FlyingEnemyAI AddFlyer(Scene scene, SceneObject level, Vector3 at, Transform waypoints)
    {
        SceneObject flyer = scene.CreateObject("Helicopter", level);
        flyer.Transform.Position = at;
        flyer.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        RigidBody body = flyer.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SceneObject muzzle = scene.CreateObject("Muzzle", flyer);
        muzzle.Transform.LocalPosition = new Vector3(0, -1, 2.5f);
        FlyingEnemyAI ai = flyer.AddComponent<FlyingEnemyAI>();
        ai.Gun = muzzle.Transform;
        ai.Waypoints = waypoints;
        ai.MoveSpeed = 12;
        ai.FireDelay = 3;
        ai.Shell = ShellTemplate();
        ai.DeadBody = new SceneObject("HelicopterWreck");
        return ai;
    }

    /// <summary>
    /// Counts by name in the scene that is active at the time of the call, so a result of 1 shows
    /// both that the object appeared and that it was not made twice.
    /// </summary>
    private int Count(string name) => _f.Level.Engine.ActiveScene.AllObjects().Count(o => o.Name == name);

    [Fact]
    public void A_tank_with_the_player_out_of_range_drives_its_loop_switching_within_10_and_never_fires()
    {
        // The player stands about 51 m from the nearest corner of the loop, beyond both the 30 set
        // by AddTank and the 10 set below.
        _f.With((scene, level) => AddTank(scene, level, new Vector3(0, 0, -20),
            CreatureFixture.Chain(scene, level, "Loop", new(0, 0, 20), new(30, 0, 20), new(30, 0, -20)))).Start(new Vector3(-45, 0, 45));
        TankAI tank = _f.Get<TankAI>("Tank");
        tank.ChaseDistanceLimit = 10;
        var visits = new List<int> { tank.WaypointIndex };
        // The limit of 7200 steps is 120 seconds, or 480 m at 4 m/s, so a stuck tank fails the
        // assertion below instead of hanging the test.
        for (int frame = 0; frame < 60 * 120 && visits.Count < 5; frame++)
        {
            int before = tank.WaypointIndex;
            _f.Host.Step();
            if (tank.WaypointIndex != before)
            {
                // The distance is measured to the waypoint just given up. The extra 0.1 covers the
                // step in which the switch happens, when the tank can move 4/60, about 0.07 m.
                Assert.InRange(Vector3.Distance(tank.Waypoints!.GetChild(before).Position, tank.Transform.Position), 0, TankAI.WaypointRadius + 0.1f);
                visits.Add(tank.WaypointIndex);
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visits);
        Assert.Equal(0, tank.ShotsFired);
        // Out of range the wait must not build up either, otherwise the tank would fire too early
        // once the player came near.
        Assert.Equal(0, tank.FireWait);
        Assert.Equal(Quaternion.Identity, tank.Turret!.LocalRotation);
    }

    [Fact]
    public void In_range_a_tank_halts_turns_its_turret_to_the_player_and_fires_every_delay_keeping_its_wait_while_away()
    {
        // The player is 20 m to the right, inside the range of 30. The loop gives the tank
        // somewhere to drive, so standing still shows that it halted for the player.
        _f.With((scene, level) => AddTank(scene, level, new Vector3(0, 0, 0),
            CreatureFixture.Chain(scene, level, "Loop", new(0, 0, 40), new(0, 0, -40)))).Start(new Vector3(20, 0, 0));
        TankAI tank = _f.Get<TankAI>("Tank");
        Vector3 at = tank.Transform.Position;
        Quaternion hull = tank.Transform.Rotation;

        // With a delay of 2 seconds the checks fall just before and after each shot: none at 1.9
        // s, one at 2.05 s, two at 4.05 s.
        _f.Host.StepSeconds(1.9f);
        Assert.Equal(0, tank.ShotsFired);
        Assert.Equal(at, tank.Transform.Position);
        Assert.Equal(hull, tank.Transform.Rotation);
        _f.Host.StepSeconds(0.15f);
        Assert.Equal(1, tank.ShotsFired);
        Assert.Equal(1, Count("Shell"));
        _f.Host.StepSeconds(2f);
        Assert.Equal(2, tank.ShotsFired);
        // The turret has swung round to the player on the right.
        Vector3 aim = Rotations.Forward(tank.Turret!.Rotation);
        // A dot product above 0.95 allows the turret to be up to about 18 degrees off the player's
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(aim), Vector3.UnitX) > 0.95f, $"turret looks along {aim}");

        // Away from the player the wait stands still, and continues on return.
        float wait = tank.FireWait;
        // This spot is about 64 m from the origin, so the tank drops out of range and takes up its
        // loop again, which the changed position confirms.
        _f.Player.Position = new Vector3(-45, 0, -45);
        _f.Host.StepSeconds(1f);
        Assert.Equal(wait, tank.FireWait);
        Assert.NotEqual(at, tank.Transform.Position);
    }

    [Fact]
    public void A_fired_shell_leaves_two_ahead_of_the_muzzle_along_its_axis_at_150()
    {
        _f.With((scene, level) => AddTank(scene, level, new Vector3(0, 0, 0))).Start(new Vector3(0, 0, 25));
        TankAI tank = _f.Get<TankAI>("Tank");
        // With no delay the first step already fires, so the shell is looked at before it has
        // flown any distance worth mentioning.
        tank.FireDelay = 0;
        _f.Host.Step();
        SceneObject shell = _f.Level.Find("Shell");
        Vector3 forward = Rotations.Forward(tank.Gun!.Rotation);
        Vector3 velocity = shell.GetComponent<RigidBody>()!.Velocity;
        Assert.InRange(velocity.Length(), 149f, 151f);
        // The direction is compared with the muzzle's own axis and not with the line to the
        // player, so the check holds however the turret has turned.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), forward) > 0.999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tank_is_destroyed_by_a_bullet_contact_or_by_damage_adding_up_to_100_leaving_one_wreck_and_no_kill(bool byBullet)
    {
        // The player is about 64 m away, out of range, so no shells of the tank's own get mixed up
        // in the result.
        _f.With((scene, level) => AddTank(scene, level, new Vector3(0, 0, 0))).Start(new Vector3(45, 0, 45));
        TankAI tank = _f.Get<TankAI>("Tank");
        string remaining = _f.Level.Text("TargetsRemaining").Content;
        if (byBullet)
        {
            SceneObject bullet = _f.Level.Engine.ActiveScene.CreateObject("PlayerBullet");
            bullet.Tag = "Bullet";
            // The bullet starts 7 m behind the rear face of the 6 m long hull and closes in at 100
            // m/s, so it arrives after about 0.07 seconds, or some 4 to 5 steps.
            bullet.Transform.Position = new Vector3(0, 1, -10);
            bullet.AddComponent<SphereCollider>().Radius = 0.05f;
            RigidBody body = bullet.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            body.UseGravity = false;
            body.ContinuousDetection = true;
            body.Velocity = new Vector3(0, 0, 100);
            Assert.True(_f.Host.StepUntil(() => !_f.Exists("Tank"), 60));
        }
        else
        {
            // 60 must leave the tank standing and the further 40 brings the sum to exactly 100,
            // which shows that damage adds up and that 100 itself is enough.
            tank.Damage(60);
            _f.Host.Step();
            Assert.True(_f.Exists("Tank"));
            tank.Damage(40);
            _f.Host.Step(2);
            Assert.False(_f.Exists("Tank"));
        }
        // The extra steps give a second wreck or a late kill time to show up before the counts are
        // taken.
        _f.Host.Step(3);
        Assert.Equal(1, Count("TankWreck"));
        Assert.Equal(0, _f.Game.Kills);
        // A destroyed tank is no target of the level: neither the kill count nor the text of
        // remaining targets may change.
        Assert.Equal(remaining, _f.Level.Text("TargetsRemaining").Content);
    }

    [Fact]
    public void A_flyer_loops_its_points_fires_every_3_seconds_along_its_gun_and_needs_1000_damage()
    {
        _f.With((scene, level) => AddFlyer(scene, level, new Vector3(0, 20, -30),
            CreatureFixture.Chain(scene, level, "Sky", new(0, 20, 30), new(30, 25, 0), new(0, 20, -30), new(-30, 15, 0)))).Start(new Vector3(0, 0, 0));
        FlyingEnemyAI flyer = _f.Get<FlyingEnemyAI>("Helicopter");
        // The checks straddle the 3 second delay: no shot at 2.95 s, one at 3.05 s and two at 6.05
        // s.
        _f.Host.StepSeconds(2.95f);
        Assert.Equal(0, flyer.ShotsFired);
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(1, flyer.ShotsFired);
        _f.Host.StepSeconds(3f);
        Assert.Equal(2, flyer.ShotsFired);

        // Round the loop in order, wrapping after the last point.
        int switches = 0;
        // Six switches on a loop of four points pass the wrap from 3 to 0 at least once, whatever
        // the index was when counting began.
        for (int frame = 0; frame < 60 * 120 && switches < 6; frame++)
        {
            int before = flyer.WaypointIndex;
            _f.Host.Step();
            if (flyer.WaypointIndex != before)
            {
                Assert.Equal((before + 1) % 4, flyer.WaypointIndex);
                switches++;
            }
        }
        Assert.Equal(6, switches);

        // 999 leaves the flyer alive and one more point makes 1000, which pins the limit exactly.
        // Unlike a tank, the flyer then counts as a kill.
        flyer.Damage(999);
        _f.Host.Step();
        Assert.True(_f.Exists("Helicopter"));
        flyer.Damage(1);
        _f.Host.Step();
        Assert.False(_f.Exists("Helicopter"));
        Assert.Equal(1, _f.Game.Kills);
        Assert.Equal(1, Count("HelicopterWreck"));
    }

    [Fact]
    public void A_flyer_struck_by_a_bullet_and_out_of_hit_points_in_one_frame_counts_one_kill()
    {
        _f.With((scene, level) => AddFlyer(scene, level, new Vector3(0, 10, 0),
            CreatureFixture.Chain(scene, level, "Sky", new(0, 10, 40), new(0, 10, -40)))).Start(new Vector3(30, 0, 30));
        FlyingEnemyAI flyer = _f.Get<FlyingEnemyAI>("Helicopter");
        // Standing still keeps the flyer where the bullet is placed: its box is 2 m wide, so x =
        // -1 lies on its left face and contact comes at once.
        flyer.MoveSpeed = 0;
        // The damage is dealt before any step, so running out of hit points and the bullet contact
        // meet in the same frame. Only one of them may count the kill and leave a wreck.
        flyer.Damage(1000);
        SceneObject bullet = _f.Level.Engine.ActiveScene.CreateObject("PlayerBullet");
        bullet.Tag = "Bullet";
        bullet.Transform.Position = new Vector3(-1, 10, 0);
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        RigidBody body = bullet.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.ContinuousDetection = true;
        body.Velocity = new Vector3(60, 0, 0);
        _f.Host.Step(3);
        Assert.False(_f.Exists("Helicopter"));
        Assert.Equal(1, _f.Game.Kills);
        Assert.Equal(1, Count("HelicopterWreck"));
    }

    [Theory]
    [InlineData(RotorSpin.Axis.X)]
    [InlineData(RotorSpin.Axis.Y)]
    [InlineData(RotorSpin.Axis.Z)]
    public void A_rotor_spins_at_its_rate_about_its_axis_keeping_the_fixed_angles_and_stands_still_when_paused(RotorSpin.Axis axis)
    {
        RotorSpin? rotor = null;
        _f.With((scene, level) =>
        {
            rotor = scene.CreateObject("Rotor", level).AddComponent<RotorSpin>();
            rotor.SpinAxis = axis;
            rotor.XAngle = 90;
            rotor.Speed = 600;
        }).Start(new Vector3(30, 0, 30));
        float before = rotor!.Angle;
        _f.Host.Step(6);
        // Adding 360 before the remainder handles an angle that wrapped between the readings: from
        // 350 to 50 gives (50 - 350 + 360) % 360 = 60.
        float turned = (rotor.Angle - before + 360) % 360;
        Assert.InRange(turned, 59.9f, 60.1f);
        // The spinning axis takes the running angle and the others keep their fixed ones, 90 about
        // X and 0 about Y and Z. When X itself spins, the angle replaces the 90.
        Vector3 euler = new(axis == RotorSpin.Axis.X ? rotor.Angle : 90, axis == RotorSpin.Axis.Y ? rotor.Angle : 0, axis == RotorSpin.Axis.Z ? rotor.Angle : 0);
        Assert.True(Rotations.Angle(Rotations.FromEuler(euler), rotor.Transform.LocalRotation) < 0.05f);

        _f.Host.Engine.Time.TimeScale = 0;
        Quaternion held = rotor.Transform.LocalRotation;
        _f.Host.Step(5);
        Assert.Equal(held, rotor.Transform.LocalRotation);
        Assert.Equal(10000, new RotorSpin().Speed);
    }

    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(3f, 60f)]
    [InlineData(6f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_shell_burst_hurts_by_distance_falling_off_to_nothing_at_six_metres(float distance, float damage)
    {
        // With 120 at the centre and a radius of 6, half the distance gives half the damage: 3 m
        // leaves 60. Beyond the radius the result stays 0 and does not go negative, and a NaN
        // distance also gives 0.
        Assert.Equal(damage, ShellBlast.DamageAt(distance, 120, 6), 3);
    }

    [Fact]
    public void A_shell_flying_past_the_player_bursts_within_the_proximity_fuse_and_hurts_the_player_and_no_creature()
    {
        _f.With((scene, level) =>
        {
            // The boar stands 2 m from the player, near the shell's path, so its untouched 100 hit
            // points show that the burst passes creatures over.
            CreatureFixture.AddCreature(scene, level, "Boar", new Vector3(2, 0, 0));
            scene.CreateObject("Holder", level).AddComponent<PlayerControllerInstance>();
        }).Start(new Vector3(0, 0, 0));
        float health = _f.PlayerController.HitPoints;
        SceneObject shell = _f.Level.Engine.ActiveScene.CreateObject("Shell");
        // Level with the middle of the body, passing 1 m to the side of it at 150 m/s: 2.5 frames a metre.
        shell.Transform.Position = new Vector3(-40, ShellBlast.BodyCentreHeight, 1);
        shell.AddComponent<SphereCollider>().Radius = 0.1f;
        RigidBody body = shell.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.ContinuousDetection = true;
        body.Velocity = new Vector3(150, 0, 0);
        shell.AddComponent<ShellBlast>();
        Assert.True(_f.Host.StepUntil(() => !_f.Exists("Shell"), 60));
        float lost = health - _f.PlayerController.HitPoints;
        // It bursts at the nearest point of its last frame's flight inside the fuse: no nearer than the 1 m it passes at.
        Assert.InRange(lost, ShellBlast.DamageAt(ShellBlast.ProximityFuseDefault, 120, 6), ShellBlast.DamageAt(1f, 120, 6) + 0.01f);
        Assert.Equal(100, _f.Get<CreatureAI>("Boar").HitPoints);
        Assert.False(GameManager.IsPlayerDetected);
    }

    [Fact]
    public void A_player_at_the_wheel_is_hurt_by_a_shell_bursting_by_the_jeep()
    {
        _f.With((scene, level) => scene.CreateObject("Holder", level).AddComponent<PlayerControllerInstance>()).Start(new Vector3(0, 0, 0));
        PlayerController player = _f.PlayerController;
        float health = player.HitPoints;
        // Driving: the player's own object is off and the driver sits in the jeep, 30 m away.
        SceneObject driver = _f.Level.Engine.ActiveScene.CreateObject("Driver");
        _f.Game.JeepDriver = driver;
        _f.Game.Jeep!.Position = new Vector3(30, 0, 0);
        // The player's own object stays at the origin, 31 m from the burst. Measured from there
        // the damage would be 0, so a loss shows that the jeep's position is used.
        _f.Level.Find("Player").SetActive(false);

        SceneObject shell = _f.Level.Engine.ActiveScene.CreateObject("Shell");
        shell.Transform.Position = new Vector3(30, 5, 0);
        ShellBlast blast = shell.AddComponent<ShellBlast>();
        _f.Host.Step();
        // Bursting by hand fixes the point 1 m beside the jeep, so the expected damage does not
        // depend on flight or fuse.
        blast.Burst(new Vector3(31, ShellBlast.BodyCentreHeight, 0));
        // The jeep settles a little under gravity meanwhile.
        Assert.Equal(health - ShellBlast.DamageAt(1f, blast.MaxDamage, blast.Radius), player.HitPoints, 0);
    }

    /// <summary>Stands in for the player controller's own registration until that lands.</summary>
    private sealed class PlayerControllerInstance : Component
    {
        /// <summary>
        /// The lookup goes by tag and throws if the scene has no object tagged "Player". Instance
        /// is static, so the value stays set after the scene is gone.
        /// </summary>
        protected override void OnStart() => PlayerController.Instance = FindWithTag("Player")!.GetComponent<PlayerController>();
    }
}
