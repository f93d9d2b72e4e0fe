using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

// Level end: the success and failure screens, the cash reward and the cash tally.
public sealed partial class GameManager
{
    public const int HeadShotCash = 200;
    public const int HeartShotCash = 200;
    public const int LungShotCash = 150;
    public const int BodyShotCash = 100;

    /// <summary>Cash the tally adds per step, and its real-time pause between steps.</summary>
    public const int TallyStep = 50;
    public const float TallyStepSeconds = 0.01f;

    /// <summary>Zero-based indices of the levels (3, 6 and 8) whose win offers the rating prompt.</summary>
    private static readonly int[] RatingPromptLevels = [2, 5, 7];

    private Sequence? tally;

    /// <summary>True once a result panel has come up; the level only leaves it by loading a scene.</summary>
    public bool LevelEnded { get; private set; }

    /// <summary>The level's cash reward: every scoring hit pays by its zone; kills pay nothing.</summary>
    public int LevelReward() =>
        HeartShot * HeartShotCash + HeadShot * HeadShotCash + LungShot * LungShotCash + BodyShot * BodyShotCash;

    /// <summary>Ends the level in success: unlocks the next level, pays the reward and stops the game.</summary>
    public void GameComplete()
    {
        LevelEnded = true;
        PlayLevelEndClip();
        if (SavedProgress.Rated == 0 && Array.IndexOf(RatingPromptLevels, levelNo) >= 0)
            RateNowPanel?.SetActive(true);
        GameCompletePanel?.SetActive(true);
        // Only winning the highest unlocked level unlocks another; replays unlock nothing.
        if (SavedProgress.LevelNo == SavedProgress.LevelCompleted)
            SavedProgress.LevelCompleted += 1;
        ShowReward();
        AdService.ShowBanner(AdPosition.TopLeftRectangle);
        AdService.ShowInterstitial(0);
        Time.TimeScale = 0;
    }

    /// <summary>Ends the level in failure. Acts on the first call only; the reward is paid on failure too.</summary>
    public void GameOver()
    {
        if (!levelOver)
        {
            LevelEnded = true;
            PlayLevelEndClip();
            GameOverPanel?.SetActive(true);
            ShowReward();
            AdService.ShowBanner(AdPosition.TopLeftRectangle);
            AdService.ShowInterstitial(0);
            Time.TimeScale = 0;
        }
        levelOver = true;
    }

    /// <summary>Fills the result texts, pays the reward into "TotalCash" and starts the cash tally.</summary>
    public void ShowReward()
    {
        TimeRewardText?.Object.Parent?.SetActive(true);
        SetText(TimeRewardText, TimeDisplay.FromSeconds(gamePlayTime));
        SetText(LungShotText, Number(LungShot));
        SetText(HeartShotText, Number(HeartShot));
        SetText(HeadShotText, Number(HeadShot));
        SetText(BodyShotText, Number(BodyShot));
        ShowShotResults();
        SetText(TotalHuntText, Number(Kills));
        SetText(FailureHuntText, Number(Kills));
        int reward = LevelReward();
        SetText(TotalRewardText, Number(reward));
        SetText(FailureRewardText, Number(reward));
        SavedProgress.TotalCash += reward;
        // One tally per level: a second level end must not double its speed.
        if (tally is not { IsRunning: true })
            tally = StartSequence(ScoreUpdater());
    }

    /// <summary>
    /// Counts the shown cash up in steps of 50 until it reaches the stored cash; the last step is cut
    /// short so the panel ends on the cash the player has. Real time, since the game stands at time scale 0.
    /// </summary>
    private IEnumerator ScoreUpdater()
    {
        while (true)
        {
            int target = SavedProgress.TotalCash;
            if (displayScore >= target)
            {
                TallySound?.Stop();
            }
            else
            {
                // Widened so a step near the integer maximum neither wraps nor overshoots.
                displayScore = (int)Math.Min((long)displayScore + TallyStep, target);
                SetText(TotalCashText, Number(displayScore));
                SetText(FailureCashText, Number(displayScore));
                if (!tallySoundStarted)
                {
                    TallySound?.Play();
                    tallySoundStarted = true;
                }
            }
            yield return Wait.RealSeconds(TallyStepSeconds);
        }
    }

    private void PlayLevelEndClip()
    {
        if (Sources.Length == 0)
            return;
        Sources[0].Clip = LevelEndClip;
        // The music source loops; the level-end jingle plays once over the result panel.
        Sources[0].Loop = false;
        Sources[0].Play();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Content = text;
    }
}
