/*
 * Fires one final shot and then ten bursts of a hundred ordinary ones on a RangeFixture, checking
 * the live bullet count after each burst's frame and the first bullet's survival throughout.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class ProjectileLimitTests
{
    [Fact]
    public void A_thousand_shots_keep_at_most_the_cap_alive_and_the_final_shot_is_never_sent_off_early()
    {
        var range = new RangeFixture();
        range.AimFinalShot();
        // Half a turn about Y sends the bullet along -z, away from the target at +z, so no hit
        // ends the flight.
        SceneObject final = range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
        range.Host.Step();
        // Undoes the aim half of AimFinalShot, leaving Kills one short, so the bursts don't meet
        // both final-shot conditions.
        GameManager.IsEnemyDetected = false;
        Assert.Equal(ActionCamera.FirstTimeScale, range.Host.Time.TimeScale);

        for (int burst = 0; burst < 10; burst++)
        {
            for (int i = 0; i < 100; i++)
                range.Fire(range.Bullet, rotation: Rotations.FromEuler(0, 180, 0));
            range.Host.Step();
            Assert.InRange(range.All("Bullet").Count, 1, ProjectileLimit.Capacity);
        }

        Assert.False(final.IsRemoved);
        // No kill resets the time scale here, since every shot flies away from the creature.
        Assert.True(range.Host.StepUntil(() => range.Host.Time.TimeScale == 1f, 200));
        Assert.False(final.IsRemoved);
    }
}
