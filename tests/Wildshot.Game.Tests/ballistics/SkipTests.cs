using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class SkipTests
{
    private static void Press(RangeFixture range, string button)
    {
        range.Host.Input.SetButton(button, true);
        range.Host.Step();
        range.Host.Input.SetButton(button, false);
    }

    [Fact]
    public void A_fresh_press_ends_the_slow_motion_at_once_and_the_bullet_still_lands()
    {
        var range = new RangeFixture("Head", hitPoints: 100);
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
        var range = new RangeFixture("Head");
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
        var range = new RangeFixture("Head", hitPoints: 100);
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
        var range = new RangeFixture("Head");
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
}
