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
    }
}
