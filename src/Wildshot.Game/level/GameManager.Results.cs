using Wildshot.Runtime;

namespace Wildshot.Game;

// The shooting record on the result panels, beside the zone counts and the reward.
public sealed partial class GameManager
{
    public Label? ShotsFiredText;
    public Label? HitsText;
    public Label? AccuracyText;
    public Label? LongestShotText;
    public Label? LegShotText;

    /// <summary>Fills the shooting record: shots, hits, accuracy in whole percent, the longest hit in whole metres, leg hits.</summary>
    public void ShowShotResults()
    {
        ShotTally tally = ShotTally.Of(Engine);
        SetText(ShotsFiredText, Number(tally.ShotsFired));
        SetText(HitsText, Number(tally.Hits));
        SetText(AccuracyText, Number(tally.AccuracyPercent) + "%");
        SetText(LongestShotText, Number((int)MathF.Round(tally.LongestHit)) + " m");
        SetText(LegShotText, Number(tally.LegHits));
        RecordLevelResult(tally);
    }

    /// <summary>Offers this level's result to the records: kills, time left, accuracy and the stars they earn.</summary>
    private void RecordLevelResult(ShotTally tally)
    {
        bool won = GameCompletePanel is { ActiveSelf: true };
        float secondsLeft = Math.Max(0, TimerController.Instance?.TimeLeft ?? 0);
        float countdown = levelNo < Countdowns.Length ? Countdowns[levelNo] : 0;
        int stars = LevelRecords.StarsFor(won, tally.AccuracyPercent, secondsLeft, countdown);
        LevelRecords.Current.Submit(new LevelRecord(levelNo + 1, Kills, (int)secondsLeft, tally.AccuracyPercent, stars));
    }
}
