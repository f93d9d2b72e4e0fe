/*
 * Checks how a level ends, whether through kills, the completion flag, the countdown or lost
 * health, and what the ending does to cash, unlocks, ads, sounds and panels. The tests build a
 * LevelFixture, mostly through Playing, which hands it back with the objective confirmed and the
 * clock running. They then call GameManager or let frames pass until the ending comes, and read
 * labels, panels and SavedProgress. An ending sets the time scale to 0, so a test that looks for a
 * second success first sets it back to 1.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// The fixture swaps static state such as SavedProgress.Store and GameManager.Instance, so these
/// tests share a collection, which xUnit runs one test at a time.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class LevelEndTests
{
    /// <summary>
    /// The order matters: the fixture's constructor replaces the progress store, so the level
    /// number is written after it, and the scene copies the tables while loading, so configure runs
    /// before LoadAndConfirm.
    /// </summary>
    private static LevelFixture Playing(int levelNumber = 1, float frameTime = 0.05f, Action<LevelFixture>? configure = null)
    {
        var level = new LevelFixture(frameTime);
        configure?.Invoke(level);
        SavedProgress.LevelNo = levelNumber;
        return level.LoadAndConfirm();
    }

    /// <summary>
    /// The first of two kills must change nothing but the count; the second starts the wait for
    /// success.
    /// </summary>
    [Fact]
    public void Last_kill_slows_time_hides_weapons_and_shows_success_three_scaled_seconds_later()
    {
        var level = Playing(configure: l => l.KillTargets[0] = 2);
        GameManager game = level.Game;

        game.KillsIncrement();
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.True(level.Showing("Rifle"));

        game.KillsIncrement();
        Assert.Equal(0.5f, level.Host.Time.TimeScale);
        Assert.All(game.Weapons, w => Assert.False(w.ActiveSelf));
        Assert.Equal("2 / 2", level.Text("TargetsRemaining").Content);

        // 3 s of scaled time at half speed: 6 s of real time.
        level.Host.StepSeconds(5.9f);
        Assert.False(level.Showing("GameCompletePanel"));
        level.Host.StepSeconds(0.2f);
        Assert.True(level.Showing("GameCompletePanel"));
        Assert.Equal(0f, level.Host.Time.TimeScale);
        // The two newest calls are compared in order, so the banner must come before the
        // interstitial and nothing may follow.
        Assert.Equal(["ShowBanner(TopLeftRectangle)", "ShowInterstitial(0)"], level.Ads.Calls.TakeLast(2));
        Assert.True(game.Sources[0].IsPlaying);
        Assert.Same(game.LevelEndClip, game.Sources[0].Clip);
        Assert.False(game.Sources[0].Loop);
    }

    /// <summary>
    /// The wait runs on scaled time, so its real length depends on the time scale while it runs: 6
    /// s at 0.5, 3 s at 1. The default target of level 1 is one kill, so a single call starts it.
    /// </summary>
    [Fact]
    public void A_death_resetting_the_time_scale_makes_the_wait_three_real_seconds()
    {
        var level = Playing();
        level.Game.KillsIncrement();
        level.Host.Time.TimeScale = 1;

        level.Host.StepSeconds(2.9f);
        Assert.False(level.Showing("GameCompletePanel"));
        level.Host.StepSeconds(0.2f);
        Assert.True(level.Showing("GameCompletePanel"));
    }

    /// <summary>
    /// The second kill starts the wait and the third falls inside it. The third must not start
    /// another wait, but it still shows in the result as 3 hunted.
    /// </summary>
    [Fact]
    public void Kills_past_the_target_only_raise_the_count()
    {
        var level = Playing(configure: l => l.KillTargets[0] = 2);
        GameManager game = level.Game;
        game.KillsIncrement();

        game.KillsIncrement();
        game.KillsIncrement();

        Assert.Equal("3 / 2", level.Text("TargetsRemaining").Content);
        level.Host.StepSeconds(6.1f);
        Assert.True(level.Showing("GameCompletePanel"));
        Assert.Equal("3", level.Text("totalHunt").Content);
        // The panel froze time, which would also hold back a second pending success. At scale 1, 7
        // s is well past another 3 s wait.
        level.Host.Time.TimeScale = 1;
        level.Host.StepSeconds(7f);
        // One success only: the cash was paid once.
        Assert.Equal(200, SavedProgress.TotalCash);
    }

    /// <summary>
    /// Typing the objective uses up part of the 3 s countdown before the kill, so it reaches zero
    /// before the 3 scaled seconds of the wait have passed. The failure then sets the scale to 0,
    /// and the second 10 s show that the pending success stays away.
    /// </summary>
    [Fact]
    public void Countdown_running_out_during_the_wait_loses_the_level_and_success_never_shows()
    {
        var level = Playing(configure: l => l.GameTime[0] = 3);
        level.Game.KillsIncrement();

        level.Host.StepSeconds(10f);
        Assert.True(level.Showing("GameOverPanel"));
        Assert.Equal(0f, level.Host.Time.TimeScale);
        level.Host.StepSeconds(10f);
        Assert.False(level.Showing("GameCompletePanel"));
    }

    [Fact]
    public void Countdown_at_zero_ends_the_level_once_with_the_tally()
    {
        var level = Playing(configure: l => l.GameTime[0] = 2);
        level.Game.HeadShot = 1;

        level.Host.StepSeconds(2.2f);
        Assert.True(level.Showing("GameOverPanel"));
        Assert.False(level.Showing("TimerDisplay"));
        Assert.True(level.Showing("TimeRow"));
        Assert.Equal("200", level.Text("TotalRewardTextF").Content);
        // A fresh store starts with 200 cash, and one head shot pays 200, which makes 400.
        Assert.Equal(400, SavedProgress.TotalCash);
        Assert.Equal(["ShowBanner(TopLeftRectangle)", "ShowInterstitial(0)"], level.Ads.Calls.TakeLast(2));

        // Further failures (an escape, a death) neither pay again nor restart the tally.
        level.Game.GameOver();
        level.Game.GameOver();
        // Counting to 400 in steps of 50 takes 8 steps, so 20 frames let the tally finish; a
        // restarted or doubled one would show in the label.
        level.Host.Step(20);
        Assert.Equal(400, SavedProgress.TotalCash);
        Assert.Equal("400", level.Text("TotalCashTextF").Content);
        Assert.Equal(1, level.Ads.Calls.Count(c => c == "ShowInterstitial(0)"));
    }

    /// <summary>
    /// No OK is pressed here: the level fails in its first frame, while the objective panel is
    /// still in play.
    /// </summary>
    [Fact]
    public void Countdown_of_zero_fails_on_the_first_frame()
    {
        var level = new LevelFixture(0.05f);
        level.GameTime[0] = 0;
        level.Load();
        level.Host.Step();

        Assert.True(level.Showing("GameOverPanel"));
    }

    /// <summary>
    /// Zero and below both count as used up. The value goes in through the fixture before loading,
    /// because Build hands it to the health component.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Health_used_up_ends_the_level_in_failure(float health)
    {
        var level = new LevelFixture(0.05f) { Health = health }.Load();
        level.Host.Step(2);

        Assert.True(level.Showing("GameOverPanel"));
        Assert.Equal(0f, level.Host.Time.TimeScale);
    }

    /// <summary>
    /// Sets the flag directly, with no kill and therefore no wait. One body shot pays 100 on top of
    /// the starting 200, hence 300.
    /// </summary>
    [Fact]
    public void Completion_flag_set_from_outside_wins_on_the_next_frame_exactly_once()
    {
        var level = Playing();
        level.Game.BodyShot = 1;

        level.Game.IsGameComplete = true;
        level.Host.Step();

        Assert.True(level.Showing("GameCompletePanel"));
        Assert.Equal(300, SavedProgress.TotalCash);
        // With time running again and the flag already handled, ten more frames must not pay
        // another 100.
        level.Host.Time.TimeScale = 1;
        level.Host.Step(10);
        Assert.Equal(300, SavedProgress.TotalCash);
    }

    /// <summary>
    /// Two head shots at 200 and three body shots at 100 give 700; the heart and lung shot add the
    /// other 350, for 1050. Cash is set to 0 first, so the stored total equals the reward.
    /// </summary>
    [Fact]
    public void Reward_pays_every_scoring_hit_by_zone_and_the_tally_ends_on_the_cash()
    {
        var level = Playing();
        GameManager game = level.Game;
        game.HeadShot = 2;
        game.HeartShot = 1;
        game.LungShot = 1;
        game.BodyShot = 3;
        SavedProgress.TotalCash = 0;

        game.GameComplete();

        Assert.Equal(1050, game.LevelReward());
        Assert.Equal("1050", level.Text("TotalRewardText").Content);
        Assert.Equal("1050", level.Text("TotalRewardTextF").Content);
        Assert.Equal(1050, SavedProgress.TotalCash);
        Assert.Equal(("2", "1", "1", "3"), (level.Text("HeadShotText").Content, level.Text("HeartShotText").Content,
            level.Text("LungShotText").Content, level.Text("BodyShotText").Content));

        // The first step of 50 is made inside the GameComplete call. The remaining 1000 takes 20
        // steps, which the 30 frames below cover.
        Assert.Equal("50", level.Text("TotalCashText").Content);
        Assert.True(game.TallySound!.IsPlaying);
        level.Host.Step(30);
        Assert.Equal("1050", level.Text("TotalCashText").Content);
        // The failure panel's cash label follows the same tally, although that panel is hidden
        // after a win.
        Assert.Equal("1050", level.Text("TotalCashTextF").Content);
        Assert.False(game.TallySound.IsPlaying);
    }

    /// <summary>
    /// Covers totals that are multiples of 50, totals that are not, and zero. 1234 takes 24 full
    /// steps to 1200 and a shorter last one, so the tally must stop on the cash and not run on to
    /// 1250.
    /// </summary>
    [Theory]
    [InlineData(1030)]
    [InlineData(1000)]
    [InlineData(1234)]
    [InlineData(200)]
    [InlineData(0)]
    public void Tally_ends_on_the_stored_cash_in_steps_of_50(int cash)
    {
        var level = Playing();
        SavedProgress.TotalCash = cash;

        // No scoring hit is set, so the reward adds nothing and the tally's end is the cash stored
        // above.
        level.Game.GameOver();
        level.Host.Step(10);
        // Real-time steps of 0.01 s: one frame of 1/60 s moves the tally by one step of 50.
        Assert.True(level.Game.DisplayedScore <= cash);
        // Midway the tally sits on a multiple of 50; only the last step may land on something
        // else, such as 1030.
        Assert.True(level.Game.DisplayedScore % 50 == 0 || level.Game.DisplayedScore == cash);
        level.Host.Step(40);

        Assert.Equal(cash, level.Game.DisplayedScore);
        if (cash > 0)
            Assert.Equal(cash.ToString(), level.Text("TotalCashTextF").Content);
        Assert.False(level.Game.TallySound!.IsPlaying);
    }

    /// <summary>
    /// 70 s and 5.8 s of play count, the 30 s pause between them does not. The countdown is raised
    /// to 500 because the default 60 s would end the level first.
    /// </summary>
    [Fact]
    public void Play_time_counts_scaled_seconds_without_pauses()
    {
        var level = Playing(configure: l => l.GameTime[0] = 500);
        level.Host.StepSeconds(70f);
        level.Game.ButtonAction("pause");
        level.Host.StepSeconds(30f);
        level.Game.ButtonAction("resume");
        level.Host.StepSeconds(5.8f);

        level.Game.GameOver();

        // The objective typed for a few frames before the OK, so a little over 75.8 s.
        Assert.Equal("01:16", level.Text("TimeRewardText").Content);
        Assert.InRange(level.Game.PlayTime, 75.8f, 76.3f);
    }

    /// <summary>
    /// Winning level 4 with 4 unlocked gives 5, while replaying level 2 leaves 4 alone. Winning
    /// level 20 stores 21, one past the last level.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5)]
    [InlineData(2, 4, 4)]
    [InlineData(20, 20, 21)]
    public void Winning_unlocks_the_next_level_only_from_the_highest_unlocked(int levelNumber, int unlocked, int unlockedAfter)
    {
        var level = new LevelFixture(0.05f);
        // Progress is written after the fixture is built, since its constructor installs an empty
        // store, and before loading.
        SavedProgress.LevelCompleted = unlocked;
        SavedProgress.LevelNo = levelNumber;
        level.LoadAndConfirm();

        level.Game.GameComplete();

        Assert.Equal(unlockedAfter, SavedProgress.LevelCompleted);
    }

    [Fact]
    public void Losing_unlocks_nothing()
    {
        var level = Playing();
        level.Game.GameOver();

        // Asks for the key and not the value, because a read could return a default that hides
        // whether anything was written.
        Assert.False(SavedProgress.Store.HasKey("LevelCompleted"));
    }

    /// <summary>
    /// The prompt needs both a win on level 3, 6 or 8 and a Rated value of 0; the neighbouring
    /// levels show that the rule is not a range.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(6, 0, true)]
    [InlineData(8, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(7, 0, false)]
    [InlineData(9, 0, false)]
    public void Rating_prompt_follows_wins_of_levels_three_six_and_eight_until_rated(int levelNumber, int rated, bool prompt)
    {
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = levelNumber;
        SavedProgress.Rated = rated;
        level.LoadAndConfirm();

        level.Game.GameComplete();

        Assert.Equal(prompt, level.Showing("RateNowPanel"));
    }

    [Fact]
    public void Failure_on_a_prompt_level_offers_no_rating()
    {
        var level = Playing(levelNumber: 3);
        level.Game.GameOver();

        Assert.False(level.Showing("RateNowPanel"));
    }

    /// <summary>
    /// With under 5 s left, 20 s of stepping would run the countdown out if it still moved. The
    /// values are compared exactly, since frozen time subtracts nothing.
    /// </summary>
    [Fact]
    public void Success_panel_freezes_the_countdown_above_zero()
    {
        var level = Playing(configure: l => l.GameTime[0] = 5);
        level.Game.GameComplete();
        float left = level.Timer.TimeLeft;

        level.Host.StepSeconds(20f);

        Assert.Equal(left, level.Timer.TimeLeft);
        Assert.False(level.Showing("GameOverPanel"));
    }

    /// <summary>
    /// The text is built hidden, so only the call can have shown it; ten frames later, half a
    /// second here, it must still be there.
    /// </summary>
    [Fact]
    public void Escaping_creature_message_shows_and_stays()
    {
        var level = Playing();
        level.Game.AnimalEscapingMessageShow();
        level.Host.Step(10);

        Assert.True(level.Showing("EscapingText"));
    }
}
