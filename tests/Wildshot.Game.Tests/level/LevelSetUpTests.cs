/*
 * Checks the state of a level just after loading: which level, poses, targets and countdown are
 * chosen, and how the objective text types, pauses the game and gives way to OK. Tests change the
 * fixture or SavedProgress first, then load, then step, because the scene copies its tables on
 * load and the starts run in the first frame. Frames are 1/60 s unless a test says otherwise, and
 * one character is typed per frame, so frame counts stand for text lengths.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>
/// Shares its collection with the other tests that replace the static progress store, so none of
/// them run side by side.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class LevelSetUpTests
{
    [Fact]
    public void Fresh_store_sets_up_level_one_with_the_tutorial_text()
    {
        var level = new LevelFixture().Load();
        level.Host.Step();

        GameManager game = level.Game;
        Assert.Equal(0, game.LevelIndex);
        Assert.True(level.Showing("demotxt"));
        Assert.True(level.Showing("Level1"));
        Assert.False(level.Showing("Level2"));
        Assert.Equal(new Vector3(0, 2, 5), game.Player!.Position);
        Assert.Equal(new Vector3(8, 3, 5), game.Jeep!.Position);
        Assert.Equal(1, game.TotalKills);
        Assert.Equal("0 / 1", level.Text("TargetsRemaining").Content);
        Assert.True(level.Timer.IsRunning);
        // The first entry is checked, so hiding the banner must come before any other ad call.
        Assert.Equal("HideBanner", level.Ads.Calls[0]);
        Assert.Equal(1f, level.Host.Time.TimeScale);
        // The fixture set this flag to true, so false here proves that the set-up cleared it.
        Assert.False(GameManager.IsPlayerDetected);
        Assert.True(game.Sources[0].IsPlaying);
        Assert.False(level.Showing("JeepControl"));
        Assert.True(level.Showing("ObjPanel"));
    }

    [Fact]
    public void Level_twenty_reads_the_last_entry_of_every_table()
    {
        var level = new LevelFixture();
        SavedProgress.LevelNo = 20;
        level.Load();
        level.Host.Step();

        GameManager game = level.Game;
        Assert.Equal(19, game.LevelIndex);
        Assert.False(level.Showing("demotxt"));
        Assert.True(level.Showing("Level20"));
        Assert.Equal(1900, game.Player!.Position.X, 3);
        // The last countdown is 60 + 10 * 19 = 250 s, and the first frame has already taken 1/60 s
        // from it.
        Assert.Equal(250 - 1f / 60f, level.Timer.TimeLeft, 3);
        // Integer division gives 1 + 19 / 2 = 10 for the last kill target.
        Assert.Equal(10, game.TotalKills);
        Assert.Equal("0 / 10", level.Text("TargetsRemaining").Content);
        Assert.Equal("L", level.Text("ObjText").Content);
    }

    /// <summary>
    /// Valid numbers run from 1 to 20, so 0 and 21 are the nearest misses on each side; the other
    /// two lie far outside.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void Stored_level_outside_the_tables_sets_up_level_one_with_one_log_line(int stored)
    {
        var level = new LevelFixture();
        SavedProgress.LevelNo = stored;
        level.Load();
        level.Host.Step();

        Assert.Equal(0, level.Game.LevelIndex);
        Assert.True(level.Showing("Level1"));
        Assert.Equal(1, level.Host.Log.Count(LogLevel.Warning, $"Stored level number {stored}"));
        // Counting all warnings as well shows that the fallback logs nothing beyond the line
        // checked above.
        Assert.Equal(1, level.Host.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// A stored Music value of 2 means off; with a fresh store the same source plays.
    /// </summary>
    [Fact]
    public void Without_music_the_level_music_stays_off()
    {
        var level = new LevelFixture();
        SavedProgress.Music = 2;
        level.Load();
        level.Host.Step();

        Assert.False(level.Game.Sources[0].IsPlaying);
    }

    [Fact]
    public void Jeep_is_held_still_one_second_after_set_up()
    {
        // A long objective: the game runs while it types, and the jeep settles meanwhile.
        var level = new LevelFixture(frameTime: 0.1f);
        // Thirty characters keep time running for about 3 s. The default "Level 1" would be typed
        // in 7 frames and pause the game at about 0.8 s, before the jeep's second is over.
        level.Objectives[0] = new string('x', 30);
        level.Load();
        // Nine frames of 0.1 s end just before the one-second mark, and the two further frames
        // pass it at 1.1 s.
        level.Host.Step(9);
        Assert.False(level.Game.JeepBody!.IsKinematic);

        level.Host.Step(2);
        Assert.True(level.Game.JeepBody.IsKinematic);
    }

    [Fact]
    public void Objective_types_one_character_a_frame_then_pauses_until_OK()
    {
        var level = new LevelFixture();
        // Forty characters with a different last one, so the text check also proves that the end
        // was typed. Frame 40 completes the text and frame 41 pauses.
        string objective = new string('x', 39) + "!";
        level.Objectives[0] = objective;
        level.Load();

        level.Host.Step(40);
        Assert.Equal(objective, level.Text("ObjText").Content);
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(level.Showing("OKButton"));
        Assert.True(level.Panel.TypingSound!.IsPlaying);

        level.Host.Step();
        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.True(level.Showing("OKButton"));
        Assert.False(level.Panel.TypingSound.IsPlaying);

        // The countdown already ran while the text typed; from here it stands until OK.
        float frozen = level.Timer.TimeLeft;
        float playTime = level.Game.PlayTime;
        Assert.True(frozen < 60f);
        level.Host.Step(120);
        Assert.Equal(frozen, level.Timer.TimeLeft);
        Assert.Equal(playTime, level.Game.PlayTime);

        // Goes through the pointer while the time scale is 0, so the button has to respond in a
        // paused game.
        level.Press("OKButton");
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(level.Showing("ObjPanel"));
        level.Host.Step(60);
        Assert.True(level.Timer.TimeLeft < frozen - 0.9f);
        // About 0.7 s passed while typing and 1 s since OK, which leaves a little over 58 s.
        Assert.Equal("00:58", level.Text("TimerDisplay").Content);
    }

    /// <summary>
    /// With no character to type, the pause and the OK button must come in the very first frame,
    /// whether the panel or the level controller starts first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Empty_objective_pauses_and_shows_OK_in_the_frame_of_the_call(bool panelStartsFirst)
    {
        var level = new LevelFixture { PanelFirst = panelStartsFirst };
        level.Objectives[0] = "";
        level.Load();
        level.Host.Step();

        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.True(level.Showing("OKButton"));
        Assert.Equal("", level.Text("ObjText").Content);
    }

    /// <summary>
    /// Three frames type "Lev" of "Level 1". Both start orders are tried because the panel's own
    /// start must neither wipe the text nor leave the button showing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OK_stays_hidden_while_the_objective_types_whichever_starts_first(bool panelStartsFirst)
    {
        // The OK button is built active, as a scene might leave it.
        var level = new LevelFixture { PanelFirst = panelStartsFirst }.Load();
        level.Host.Step(3);

        Assert.False(level.Showing("OKButton"));
        Assert.Equal("Lev", level.Text("ObjText").Content);
    }

    /// <summary>
    /// Ok sets the scale to 1 outright and does not bring back an earlier value: 0.3 becomes 1. It
    /// is called a second time here, after the panel was already confirmed.
    /// </summary>
    [Fact]
    public void OK_resumes_at_time_scale_one_whatever_it_was()
    {
        var level = new LevelFixture().LoadAndConfirm();
        level.Host.Time.TimeScale = 0.3f;

        level.Panel.Ok();

        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(level.Showing("OKButton"));
    }
}
