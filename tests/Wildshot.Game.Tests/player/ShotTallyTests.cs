/*
 * Checks the shot statistics in ShotTally, which counts trigger pulls and hits separately from the
 * pellets that landed. Two tests fire through ShotFixture and read the tally belonging to the
 * host's engine; the last feeds a ShotTally directly, calling CountShot before the projectile hit
 * of each shot.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

// Shares the static level controller link with the ray-cast shot and level tests, so never alongside them.
[Collection(SavedProgressCollection.Name)]
public class ShotTallyTests
{
    [Fact]
    public void A_spread_on_a_leg_is_one_shot_and_one_hit_with_every_pellet_in_the_leg_tally_and_the_body_count()
    {
        var fixture = new ShotFixture();
        fixture.Creature("Leg", distance: 12);
        fixture.Shot.ProjectileCount = 3;
        fixture.Shot.Inaccuracy = 0;
        fixture.Host.Step();

        fixture.Shot.Fire();
        ShotTally tally = ShotTally.Of(fixture.Host.Engine);
        Assert.Equal(1, tally.ShotsFired);
        Assert.Equal(1, tally.Hits);
        Assert.Equal(3, tally.LegHits);
        Assert.Equal(3, fixture.Game.BodyShot);
        // The leg's near face is half a unit in front of its centre at 12, so the hit is at 11.5.
        Assert.InRange(tally.LongestHit, 11.4f, 11.6f);
        Assert.Equal(100, tally.AccuracyPercent);
    }

    [Fact]
    public void Misses_and_scenery_hits_are_shots_without_hits_and_accuracy_rounds_down()
    {
        var fixture = new ShotFixture();
        (SceneObject deer, _) = fixture.Creature("Heart", distance: 8);
        fixture.Host.Step();
        fixture.Shot.Fire();
        // Hiding the deer clears the line of fire, so the next two shots reach the wall at 20.
        // They count as shots but leave the longest hit at 7.5, and one hit in three gives 33
        // percent.
        deer.SetActive(false);
        fixture.Wall(SceneObject.Untagged, distance: 20);
        fixture.Host.Step();
        fixture.Shot.Fire();
        fixture.Shot.Fire();

        ShotTally tally = ShotTally.Of(fixture.Host.Engine);
        Assert.Equal(3, tally.ShotsFired);
        Assert.Equal(1, tally.Hits);
        Assert.Equal(33, tally.AccuracyPercent);
        Assert.Equal(0, tally.LegHits);
        Assert.InRange(tally.LongestHit, 7.4f, 7.6f);

        // Firing without projectiles is not counted as a shot.
        fixture.Shot.ProjectileCount = 0;
        fixture.Shot.Fire();
        Assert.Equal(3, tally.ShotsFired);
    }

    /// <summary>
    /// Zero shots must give 0 and not a division by zero; two of three is 66.7 and is cut to 66.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 66)]
    [InlineData(7, 7, 100)]
    public void Accuracy_is_whole_percent_of_shots_that_hit(int shots, int hits, int percent)
    {
        var tally = new ShotTally();
        for (int i = 0; i < shots; i++)
        {
            tally.CountShot();
            if (i < hits)
                tally.CountProjectileHit("Body", 10 + i);
            else
                tally.CountProjectileHit("Untagged", 500);
        }
        Assert.Equal(percent, tally.AccuracyPercent);
        // Hits lie at 10, 11 and so on, so two of them give 11. The untagged strikes at 500 must
        // not raise it.
        Assert.Equal(hits == 0 ? 0 : 10 + hits - 1, tally.LongestHit);
        tally.Reset();
        Assert.Equal(0, tally.ShotsFired + tally.Hits + tally.LegHits + tally.ZoneHits);
    }
}
