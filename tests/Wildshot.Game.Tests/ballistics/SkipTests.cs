using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class SkipTests
{
    /// <summary>A range whose player set the kill camera to <paramref name="mode"/> (skippable unless said).</summary>
    private static RangeFixture Range(string zone, float hitPoints = 100, KillCameraMode mode = KillCameraMode.Skippable)
    {
        var range = new RangeFixture(zone, hitPoints: hitPoints);
        SettingsManager.Install(range.Host.Engine, file: null).SetKillCamera(mode);
        return range;
    }

    private static void Press(RangeFixture range, string button)
    {
        range.Host.Input.SetButton(button, true);
        range.Host.Step();
        range.Host.Input.SetButton(button, false);
    }

    [Fact]
    public void A_fresh_press_ends_the_slow_motion_at_once_and_the_bullet_still_lands()
    {
        var range = Range("Head", hitPoints: 100);
        range.AimFinalShot();
        // Fired from far off, so the slow flight lasts long enough to skip; no drop over that range.
        range.Bullet.GetComponent<RigidBody>()!.UseGravity = false;
        SceneObject bullet = range.Fire(range.Bullet, from: RangeFixture.Muzzle - new System.Numerics.Vector3(0, 0, 300));
        range.Host.Step(3);
        Assert.Equal(ActionCamera.FirstTimeScale, range.Host.Time.TimeScale);

        Press(range, "Jump");
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.False(range.MainCamera.Enabled);
        Assert.False(bullet.IsRemoved);

        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 300));
        Assert.Equal(1, range.Game.Kills);
        Assert.Equal(ProjectileImpact.KillCameraTimeScale, range.Host.Time.TimeScale);
    }

    [Fact]
    public void The_fire_button_still_held_from_the_shot_skips_nothing()
    {
        var range = Range("Head");
        range.Host.Input.SetButton("Fire1", true);
        range.Host.Step();
        range.AimFinalShot();
        range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
        range.Host.StepSeconds(0.5f);
        Assert.Equal(ActionCamera.FirstTimeScale, range.Host.Time.TimeScale);
    }

    [Fact]
    public void A_fresh_press_on_the_kill_camera_brings_the_level_success_at_once()
    {
        var range = Range("Head", hitPoints: 100);
        range.AimFinalShot();
        SceneObject bullet = range.Fire(range.Bullet);
        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 300));
        range.Host.Step();
        Assert.False(range.Level.Showing("GameCompletePanel"));

        Press(range, "Jump");
        Assert.True(range.Level.Showing("GameCompletePanel"));
        Assert.Equal(0f, range.Host.Time.TimeScale);
        // The success comes once: the cancelled wait does not bring it again.
        int cash = SavedProgress.TotalCash;
        range.Host.StepSeconds(7f);
        Assert.Equal(cash, SavedProgress.TotalCash);
    }

    [Fact]
    public void Pausing_during_the_slow_motion_holds_the_game_paused_through_its_steps()
    {
        var range = Range("Head");
        range.AimFinalShot();
        range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
        range.Host.Step(3);
        range.Host.Input.SetButton(ActionCamera.PauseButton, true);
        range.Game.ButtonAction("pause");
        range.Host.Step();
        range.Host.Input.SetButton(ActionCamera.PauseButton, false);
        Assert.Equal(0f, range.Host.Time.TimeScale);

        range.Host.StepSeconds(2.5f);
        Assert.Equal(0f, range.Host.Time.TimeScale);
        Assert.True(range.Level.Showing("GamePausePanel"));
    }

    [Fact]
    public void With_the_kill_camera_on_a_press_skips_neither_the_slow_motion_nor_the_kill_camera()
    {
        var range = Range("Head", hitPoints: 100, mode: KillCameraMode.On);
        range.AimFinalShot();
        range.Bullet.GetComponent<RigidBody>()!.UseGravity = false;
        SceneObject bullet = range.Fire(range.Bullet, from: RangeFixture.Muzzle - new System.Numerics.Vector3(0, 0, 300));
        range.Host.Step(3);
        Press(range, "Jump");
        Assert.Equal(ActionCamera.FirstTimeScale, range.Host.Time.TimeScale);

        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 600));
        range.Host.Step();
        Press(range, "Jump");
        Assert.False(range.Level.Showing("GameCompletePanel"));
        Assert.Equal(ProjectileImpact.KillCameraTimeScale, range.Host.Time.TimeScale);
    }

    [Fact]
    public void With_the_kill_camera_off_the_final_shot_flies_at_full_speed_in_the_players_view_and_the_level_ends_as_after_the_cameras()
    {
        var range = Range("Head", hitPoints: 100, mode: KillCameraMode.Off);
        range.AimFinalShot();
        SceneObject bullet = range.Fire(range.Bullet);
        range.Host.Step(3);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.True(range.MainCamera.Enabled);

        Assert.True(range.Host.StepUntil(() => bullet.IsRemoved, 300));
        range.Host.Step();
        Assert.Equal(1, range.Game.Kills);
        Assert.Equal(1f, range.Host.Time.TimeScale);
        Assert.True(range.MainCamera.Enabled);
        Assert.True(range.Host.StepUntil(() => range.Level.Showing("GameCompletePanel"), 600));
    }
}
