/*
 * Checks what the end of a level leaves behind: the figures on the failure panel, the cash paid
 * and the stored level record. Both tests load and confirm a level through LevelFixture, feed
 * shots straight into the engine's ShotTally, set kills or zone counts on GameManager, then call
 * GameOver or GameComplete. SavedProgress and LevelRecords.Current are static, so LevelNo is set
 * before the load, and the shared collection stops these tests running beside others that use the
 * same state.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class ShotResultsTests
{
    [Fact]
    public void Failure_panel_shows_the_shooting_record_beside_the_zone_counts_and_legs_still_pay_as_body()
    {
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = 1;
        // A tally left over from an earlier level is cleared when this one starts.
        level.LoadAndConfirm();
        ShotTally tally = ShotTally.Of(level.Host.Engine);
        Assert.Equal(0, tally.ShotsFired);
        GameManager game = level.Game;
        SceneObject canvas = level.Find("Canvas");
        Label Make(string name) => level.Host.Scene.CreateObject(name, canvas).AddComponent<Label>();
        game.ShotsFiredText = Make("Shots");
        game.HitsText = Make("Hits");
        game.AccuracyText = Make("Accuracy");
        game.LongestShotText = Make("Longest");
        game.LegShotText = Make("Legs");

        for (int i = 0; i < 4; i++)
            tally.CountShot();
        // The untagged hit at 300 m neither counts nor becomes the longest shot. That leaves 2
        // hits from 4 shots, 50%, and a longest shot of 87.6 m, shown as 88 m.
        tally.CountProjectileHit("Leg", 87.6f);
        tally.CountProjectileHit("Head", 40f);
        tally.CountProjectileHit("Untagged", 300f);
        game.BodyShot = 1;
        game.HeadShot = 1;
        int cashBefore = SavedProgress.TotalCash;

        game.GameOver();
        Assert.Equal("4", game.ShotsFiredText.Content);
        Assert.Equal("2", game.HitsText.Content);
        Assert.Equal("50%", game.AccuracyText.Content);
        Assert.Equal("88 m", game.LongestShotText.Content);
        Assert.Equal("1", game.LegShotText.Content);
        Assert.Equal("1", game.BodyShotText!.Content);
        Assert.Equal("1", game.HeadShotText!.Content);
        // The leg hit earns nothing of its own: it is paid through the BodyShot count, although
        // the panel also lists it as a leg.
        Assert.Equal(GameManager.BodyShotCash + GameManager.HeadShotCash, SavedProgress.TotalCash - cashBefore);
    }

    [Fact]
    public void Winning_records_the_level_with_its_stars_and_a_later_failure_does_not_replace_it()
    {
        LevelRecords.Current = new LevelRecords();
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = 2;
        level.LoadAndConfirm();
        ShotTally tally = ShotTally.Of(level.Host.Engine);
        for (int i = 0; i < 3; i++)
        {
            tally.CountShot();
            tally.CountProjectileHit("Heart", 30);
        }
        GameManager game = level.Game;
        game.Kills = 3;
        game.GameComplete();

        LevelRecord record = LevelRecords.Current.Get(2)!.Value;
        Assert.Equal(3, record.Kills);
        Assert.Equal(100, record.Accuracy);
        // Won, accurate, and with nearly the whole countdown left.
        Assert.Equal(3, record.Stars);

        var again = new LevelFixture(0.05f);
        SavedProgress.LevelNo = 2;
        again.LoadAndConfirm();
        again.Game.GameOver();
        Assert.Equal(record, LevelRecords.Current.Get(2));
        // The records are static, so the win on level 2 would otherwise stay visible to later
        // tests.
        LevelRecords.Current = new LevelRecords();
    }
}
