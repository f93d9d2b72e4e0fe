/*
 * Covers the last shot of a level: when a shot counts as final, how the action camera and slow
 * motion follow it, and how the kill camera takes over or stays away. RangeFixture sets up a
 * shooter's range with one target zone; a test adjusts kills and aim, fires a copy of a projectile
 * template and steps the host until the hit. Aim and kill goal have to be set before firing. The
 * camera is fetched while its projectile still exists, since later checks ask whether it outlived
 * it.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// GameManager.IsEnemyDetected is static and so shared between tests. Classes in one xunit
/// collection do not run in parallel, which keeps them from changing it under each other.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class FinalShotTests
{
    private static SceneObject ActionCameraOf(SceneObject projectile) => projectile.GetComponent<ActionCamera>()!.CameraObject!;

    /// <summary>
    /// The next kill must land exactly on the target. With 0 kills and target 1, 0 + 1 = 1 is
    /// final; 1 + 1 = 2 falls short of 3. The last row has already reached its target, as 2 is past
    /// 1, so an "at least" comparison would fail it.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 1, 3, false)]
    [InlineData(false, 0, 1, false)]
    [InlineData(true, 1, 1, false)]
    public void The_final_shot_needs_the_aim_on_a_zone_and_the_next_kill_to_reach_the_target(bool detected, int kills, int target, bool final)
    {
        var range = new RangeFixture();
        GameManager.IsEnemyDetected = detected;
        range.Game.Kills = kills;
        range.Game.TotalKills = target;
        Assert.Equal(final, FinalShot.IsNow);
    }

    [Fact]
    public void The_final_shot_flies_slow_with_its_camera_then_the_kill_camera_shows_the_fallen_creature()
    {
        var range = new RangeFixture("Head", hitPoints: 100);
        // Night vision and the scope overlay are switched on first, so finding both off after one
        // step shows that the shot turned them off.
        range.Game.NightVisionToggle(true);
        range.ScopeOverlay.Enabled = true;
        range.AimFinalShot();
        // The creature is removed when it dies (its body is left as a copy): note where the zone stood.
        Vector3 zone = range.Zone.Transform.Position;
        SceneObject bullet = range.Fire(range.Bullet);
        SceneObject camera = ActionCameraOf(bullet);
        range.Host.Step();

        // The start of the shot: the view follows the bullet in slow motion.
        Assert.Equal(SniperBullet.FinalShotSpeed, bullet.GetComponent<SniperBullet>()!.Speed);
        Assert.Equal(ActionCamera.FirstTimeScale, range.Host.Time.TimeScale);
        Assert.True(camera.ActiveInHierarchy);
        Assert.False(range.MainCamera.Enabled);
        Assert.False(range.Game.IsNightVision);
        Assert.False(range.ScopeOverlay.Enabled);

        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 200));

        // The hit: the creature dies and counts the last kill, then the kill camera takes over.
        Assert.Equal(1, range.Game.Kills);
        Assert.Equal(1, range.Game.HeadShot);
        Assert.Equal(ProjectileImpact.KillCameraTimeScale, range.Host.Time.TimeScale);
        Assert.False(camera.IsRemoved);
        Assert.Null(camera.Parent);
        Assert.False(camera.GetComponent<AnimationController>()!.Enabled);
        // The camera is placed from the zone position noted before the shot: one unit up and
        // KillCameraDistance along z. It looks back along -z, and a dot product above 0.99 allows
        // about 8 degrees of error.
        Assert.True(Vector3.Distance(zone + new Vector3(0, 1, SniperBullet.KillCameraDistance), camera.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.False(range.MainCamera.Enabled);
        Assert.Equal("Head Shot", Assert.Single(range.All("GunShotText"), l => l.ActiveSelf).GetComponent<Label>()!.Content);
        Assert.True(range.ScopeOverlay.Enabled);

        // The slow motion of the flight does not come back once the bullet is gone.
        range.Host.StepSeconds(2.5f);
        // The slow motion raises the time scale one and two real seconds after the shot starts. At
        // 2.5 s both moments are past, so a step still pending from the flight would have
        // overwritten the kill camera's scale.
        Assert.Equal(ProjectileImpact.KillCameraTimeScale, range.Host.Time.TimeScale);
        Assert.True(range.Host.StepUntil(() => range.Level.Showing("GameCompletePanel"), 1000));
    }

    [Fact]
    public void The_final_arrow_leaves_its_kill_camera_ten_metres_off()
    {
        var range = new RangeFixture("Heart", hitPoints: 100);
        range.AimFinalShot();
        // The final arrow is pushed gently; without gravity it still reaches the zone it was aimed at.
        range.Arrow.GetComponent<RigidBody>()!.UseGravity = false;
        Vector3 zone = range.Zone.Transform.Position;
        SceneObject arrow = range.Fire(range.Arrow);
        SceneObject camera = ActionCameraOf(arrow);
        // Waits for the kill and not for the arrow's removal, because an arrow can stay stuck in
        // what it hit for seconds afterwards.
        Assert.True(range.Host.StepUntil(() => range.Game.Kills == 1, 400));

        Assert.True(Vector3.Distance(zone + new Vector3(0, 1, Arrow.KillCameraDistance), camera.Transform.Position) < 1e-3f);
        Assert.Null(camera.Parent);
        Assert.Equal(ProjectileImpact.KillCameraTimeScale, range.Host.Time.TimeScale);
    }

    [Fact]
    public void A_final_shot_that_does_not_kill_never_starts_the_kill_camera()
    {
        // A leg pays half damage, far below 1000, so the shot starts as a final one and yet leaves
        // the target standing. Time must then return to 1 and the camera must go with the bullet.
        var range = new RangeFixture("Leg", hitPoints: 1000);
        range.AimFinalShot();
        SceneObject bullet = range.Fire(range.Bullet);
        SceneObject camera = ActionCameraOf(bullet);
        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 400));

        Assert.Equal(0, range.Game.Kills);
        Assert.Equal(1, range.Game.BodyShot);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.True(camera.IsRemoved);
        Assert.Equal("Leg Shot", Assert.Single(range.All("GunShotText"), l => l.ActiveSelf).GetComponent<Label>()!.Content);
    }

    [Fact]
    public void A_killing_projectile_without_an_active_camera_only_labels_the_hit()
    {
        var range = new RangeFixture("Head", hitPoints: 50);
        // With a target of 3 the first kill is not the last, so the hit kills while the bullet's
        // camera stays inactive throughout.
        range.Game.TotalKills = 3;
        SceneObject bullet = range.Fire(range.Bullet);
        SceneObject camera = ActionCameraOf(bullet);
        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 200));

        Assert.Equal(1, range.Game.Kills);
        Assert.False(camera.ActiveSelf);
        Assert.True(camera.IsRemoved);
        Assert.True(range.MainCamera.Enabled);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.Single(range.All("GunShotText"), l => l.ActiveSelf);
    }

    [Fact]
    public void A_shot_short_of_the_last_kill_leaves_the_camera_and_time_alone_even_on_target()
    {
        var range = new RangeFixture("Head", hitPoints: 10_000);
        // The aim condition is met on purpose, leaving the kill count, 0 + 1 against 3, as the
        // reason the shot is not final.
        GameManager.IsEnemyDetected = true;
        range.Game.TotalKills = 3;
        SceneObject bullet = range.Fire(range.Bullet);
        range.Host.Step();

        Assert.False(ActionCameraOf(bullet).ActiveSelf);
        Assert.True(range.MainCamera.Enabled);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.Equal(100f, bullet.GetComponent<SniperBullet>()!.Speed);
    }

    [Fact]
    public void The_slow_motion_steps_from_a_third_to_three_fifths_to_full_speed_one_real_second_apart()
    {
        var range = new RangeFixture("Head");
        range.AimFinalShot();
        // Aimed away from everything, the shot flies out its slow motion.
        SceneObject bullet = range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
        range.Host.Step();
        Assert.Equal(0.3f, range.Host.Time.TimeScale);

        // Each change is bracketed: 0.94 s after the first step the scale still holds, and 0.06 s
        // later it has moved on. StepSeconds counts real time here, otherwise a scale of 0.3 would
        // stretch the wait.
        range.Host.StepSeconds(0.94f);
        Assert.Equal(0.3f, range.Host.Time.TimeScale);
        range.Host.StepSeconds(0.06f);
        Assert.Equal(0.6f, range.Host.Time.TimeScale);
        range.Host.StepSeconds(0.94f);
        Assert.Equal(0.6f, range.Host.Time.TimeScale);
        range.Host.StepSeconds(0.06f);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        // Two real seconds of slow motion are only about 0.3 + 0.6 = 0.9 scaled seconds, well
        // inside the bullet's four-second life. Full speed alone does not give the view back to
        // the main camera.
        Assert.False(bullet.IsRemoved);
        Assert.False(range.MainCamera.Enabled);
    }

    [Fact]
    public void Pellets_of_one_final_shot_share_one_action_camera_and_leave_one_kill_camera()
    {
        // The first pellet to land kills, whichever carries the camera.
        var range = new RangeFixture("Body", hitPoints: 50);
        range.AimFinalShot();
        // All four are fired before the host steps, so they start in the same frame and compete
        // for the one action camera.
        SceneObject[] pellets = Enumerable.Range(0, 4).Select(_ => range.Fire(range.Bullet)).ToArray();
        SceneObject[] cameras = pellets.Select(ActionCameraOf).ToArray();
        range.Host.Step();
        Assert.Single(cameras, c => c.ActiveSelf);

        Assert.True(range.Host.StepUntil(() => pellets.All(p => p.IsRemoved), 200));
        Assert.Equal(1, range.Game.Kills);
        // Every pellet counts as a body hit although the first already killed, while the kill
        // itself counts once.
        Assert.Equal(4, range.Game.BodyShot);
        // The surviving camera has no parent, which is what lets it outlast the pellet that
        // carried it.
        SceneObject kill = Assert.Single(cameras, c => !c.IsRemoved);
        Assert.Null(kill.Parent);
    }
}
