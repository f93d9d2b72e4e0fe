/*
 * Checks what the level's button commands do to time scale, panels, advertising calls, stored
 * progress, sounds and the loaded scene. Playing starts a chosen level through LevelFixture, then
 * a test sends a command with Press or ButtonAction and reads the state. Some effects, such as
 * time scale and advertising, are there at once, while a new scene is looked at only after a step.
 * Tests clear the recorded advertising calls after the set-up, so that the lists they compare hold
 * only what the command caused.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class CommandTests
{
    /// <summary>
    /// Level numbers count from 1 and LevelIndex from 0, so Playing(5) gives index 4. The number
    /// has to be stored before the level loads, because loading picks the level from it.
    /// </summary>
    private static LevelFixture Playing(int levelNumber = 1)
    {
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = levelNumber;
        return level.LoadAndConfirm();
    }

    /// <summary>
    /// Counts the sounding instances of the click clip, which lets a test tell one click from two.
    /// </summary>
    private static int Clicks(LevelFixture level) => level.Sounding(level.Game.ClickSound);

    [Fact]
    public void Pause_button_freezes_the_game_under_the_pause_panel_and_resume_restores_it()
    {
        var level = Playing();
        level.Ads.Calls.Clear();

        level.Press("PauseButton");
        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.True(level.Showing("GamePausePanel"));
        // The list comparison checks order as well as content: the banner comes first, then the
        // interstitial.
        Assert.Equal(["ShowBanner(TopLeftRectangle)", "ShowInterstitial(0)"], level.Ads.Calls);
        Assert.Equal(1, Clicks(level));
        float left = level.Timer.TimeLeft;
        // Thirty steps at time scale 0 must leave the level timer exactly where it was.
        level.Host.Step(30);
        Assert.Equal(left, level.Timer.TimeLeft);

        level.Press("resumeButton");
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(level.Showing("GamePausePanel"));
        Assert.Equal("HideBanner", level.Ads.Calls[^1]);
        Assert.Equal(2, Clicks(level));
    }

    [Fact]
    public void Pause_and_resume_after_the_level_has_ended_are_ignored_so_the_game_stays_stopped()
    {
        var level = Playing();
        level.Game.GameComplete();
        level.Ads.Calls.Clear();

        // The two commands arrive by different routes, pause through its button and resume as a
        // command string, and both must be ignored once the level has ended.
        level.Find("PauseButton").GetComponent<Button>()!.Click();
        level.Game.ButtonAction("resume");

        Assert.False(level.Showing("GamePausePanel"));
        Assert.Empty(level.Ads.Calls);
        Assert.Equal(0f, level.Host.Time.TimeScale);
    }

    [Fact]
    public void Resume_sets_full_speed_even_from_slow_motion()
    {
        var level = Playing();
        level.Game.KillsIncrement();
        level.Game.ButtonAction("pause");

        level.Game.ButtonAction("resume");

        // Resume writes 1 and does not put back whatever scale was in force before the pause.
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(7, 8)]
    [InlineData(1, 2)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    public void Next_stores_the_following_level_and_reloads_the_level_scene(int levelNumber, int loaded)
    {
        // The InlineData row with 20 twice shows the upper end: after level 20 the stored number
        // stays at 20 and that level loads again.
        var level = Playing(levelNumber);
        level.Game.GameOver();
        GameManager before = level.Game;

        level.Game.ButtonAction("next");
        Assert.Equal(1f, level.Host.Time.TimeScale);
        level.Host.Step(2);

        // A different GameManager proves that the scene was loaded anew, which the level number
        // alone cannot show when 20 follows 20.
        Assert.NotSame(before, level.Game);
        Assert.Equal(loaded, SavedProgress.LevelNo);
        Assert.Equal(loaded - 1, level.Game.LevelIndex);
        Assert.True(level.Showing($"Level{loaded}"));
        // The level ended in GameOver, so moving on must not record it as completed.
        Assert.False(SavedProgress.Store.HasKey("LevelCompleted"));
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_keeps_the_progress()
    {
        var level = Playing(5);
        // 9 differs from the level being played, so a restart that wrote its own number here would
        // be noticed.
        SavedProgress.LevelCompleted = 9;
        level.Game.ButtonAction("pause");
        level.Ads.Calls.Clear();

        level.Game.ButtonAction("restart");
        // The time scale and the hidden banner are checked before the step, so they belong to the
        // command itself and not to the reloaded level.
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.Equal(["HideBanner"], level.Ads.Calls);
        level.Host.Step();

        Assert.Equal(4, level.Game.LevelIndex);
        Assert.Equal(5, SavedProgress.LevelNo);
        Assert.Equal(9, SavedProgress.LevelCompleted);
        Assert.False(level.Showing("GamePausePanel"));
    }

    [Fact]
    public void Home_loads_the_main_menu_after_its_advertising_calls()
    {
        var level = Playing();
        bool menuBuilt = false;
        // Home needs this scene to be registered. The builder only sets a flag, which shows that
        // the scene was really built.
        level.Engine.Scenes.Register(GameManager.MainMenuScene, _ => menuBuilt = true);
        level.Game.ButtonAction("pause");
        level.Ads.Calls.Clear();

        level.Game.ButtonAction("home");
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.Equal(["HideBanner", "ShowInterstitial(4)"], level.Ads.Calls);
        level.Host.Step();

        Assert.True(menuBuilt);
        Assert.Equal(GameManager.MainMenuScene, level.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Home_without_a_menu_scene_logs_one_line_and_changes_nothing()
    {
        var level = Playing();
        level.Game.ButtonAction("pause");
        int clicks = Clicks(level);
        level.Ads.Calls.Clear();
        level.Host.Log.Clear();

        level.Game.ButtonAction("home");
        // No menu scene is registered here. Home must find that out before it does anything else:
        // the pause, its panel, the advertising and the click count all stay as they were, and the
        // log gets one error and no other line.
        level.Host.Step();

        Assert.Equal(1, level.Host.Log.Count(LogLevel.Error, "MainMenu"));
        Assert.Equal(1, level.Host.Log.Count());
        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.Empty(level.Ads.Calls);
        Assert.Equal(clicks, Clicks(level));
        Assert.True(level.Showing("GamePausePanel"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("now")]
    [InlineData("later")]
    [InlineData("Next")]
    [InlineData("jump")]
    [InlineData("")]
    public void While_time_is_up_only_next_home_and_restart_act(string command)
    {
        var level = Playing();
        // The panels are opened by hand, so each command has something it could close. A "now" or
        // "later" that got through would hide the rating panel, and a "resume" the pause panel.
        level.Find("TimeUpPanel").SetActive(true);
        level.Find("RateNowPanel").SetActive(true);
        level.Find("GamePausePanel").SetActive(true);
        // 0.5 is neither the 0 that pause sets nor the 1 that resume sets, so either command would
        // show if it got through.
        level.Host.Time.TimeScale = 0.5f;
        level.Ads.Calls.Clear();
        GameManager before = level.Game;

        // "Next" with a capital is among the ignored commands, so names are matched by case. The
        // empty string must pass without effect too.
        level.Game.ButtonAction(command);
        level.Host.Step();

        Assert.Equal(0.5f, level.Host.Time.TimeScale);
        Assert.True(level.Showing("RateNowPanel"));
        Assert.True(level.Showing("GamePausePanel"));
        Assert.Empty(level.Ads.Calls);
        Assert.Equal(0, Clicks(level));
        Assert.False(SavedProgress.Store.HasKey("Rated"));
        Assert.Same(before, level.Game);
    }

    [Fact]
    public void While_time_is_up_next_hides_the_banner_and_moves_on()
    {
        var level = Playing(3);
        level.Find("TimeUpPanel").SetActive(true);
        level.Game.ButtonAction("pause");
        // Pause is ignored while the time-up panel is open, so the stopped time is set here by
        // hand. That makes the later 1 the work of next.
        level.Host.Time.TimeScale = 0;
        level.Ads.Calls.Clear();

        level.Game.ButtonAction("next");
        Assert.Equal(["HideBanner"], level.Ads.Calls);
        Assert.Equal(1f, level.Host.Time.TimeScale);
        level.Host.Step();

        // Level 3 is followed by level 4, whose index is 3.
        Assert.Equal(3, level.Game.LevelIndex);
    }

    [Fact]
    public void While_time_is_up_restart_still_reloads()
    {
        var level = Playing(2);
        level.Find("TimeUpPanel").SetActive(true);
        GameManager before = level.Game;

        level.Game.ButtonAction("restart");
        level.Host.Step();

        // The new manager shows that the reload took place although the index stays the same.
        Assert.NotSame(before, level.Game);
        Assert.Equal(1, level.Game.LevelIndex);
    }

    [Fact]
    public void Next_without_the_time_up_panel_leaves_the_banner_to_the_next_level()
    {
        var level = Playing();
        level.Game.GameComplete();
        level.Ads.Calls.Clear();

        level.Game.ButtonAction("next");

        // No step is taken before this check, so calls made by the following level cannot slip
        // into the list.
        Assert.Empty(level.Ads.Calls);
    }

    [Fact]
    public void Rating_now_stores_rated_and_closes_the_prompt_and_later_only_closes_it()
    {
        var level = Playing(3);
        level.Game.GameComplete();
        Assert.True(level.Showing("RateNowPanel"));

        level.Game.ButtonAction("later");
        Assert.False(level.Showing("RateNowPanel"));
        // The key must be absent, not merely 0: later stores nothing. The panel is then opened
        // again by hand, so that now has something to close.
        Assert.False(SavedProgress.Store.HasKey("Rated"));

        level.Find("RateNowPanel").SetActive(true);
        level.Game.ButtonAction("now");
        Assert.False(level.Showing("RateNowPanel"));
        Assert.Equal(1, SavedProgress.Rated);
        Assert.Equal(1, level.Host.Log.Count(LogLevel.Info, GameLinks.StorePage));
    }

    [Fact]
    public void Rating_now_opens_the_store_page_through_the_host()
    {
        var level = Playing();
        var opened = new List<string>();
        // Registered after loading, so the service has to be looked up when the command is given.
        level.Engine.Services.Register<IApplication>(new Application(opened));

        level.Game.ButtonAction("now");

        Assert.Equal([GameLinks.StorePage], opened);
    }

    [Fact]
    public void With_sound_off_no_command_clicks()
    {
        var level = Playing();
        // Sound is switched off after the level has loaded, so the setting must be read at the
        // time of each click. Next comes last in the list because it leaves the level.
        SavedProgress.Sound = 0;

        foreach (string command in new[] { "pause", "resume", "later", "now", "next" })
            level.Game.ButtonAction(command);

        Assert.Equal(0, Clicks(level));
    }

    [Fact]
    public void Clicks_overlap_as_one_shots_on_the_click_source()
    {
        var level = Playing();

        // Both clicks are played without a step between them. Counting 2 shows that the second
        // does not cut off the first, and Sources[0] must go on playing beside them.
        level.Game.PlayClick();
        level.Game.PlayClick();

        Assert.Equal(2, Clicks(level));
        Assert.True(level.Game.Sources[1].IsPlaying);
        Assert.True(level.Game.Sources[0].IsPlaying);
    }

    [Fact]
    public void Night_vision_button_twice_restores_sky_ambient_colour_and_sun()
    {
        var level = Playing();
        GameManager game = level.Game;
        Camera camera = game.PlayerCameras[0];

        // The first press turns the view on, the second has to undo each change: camera clearing,
        // ambient colour and the Sun object.
        game.NightVisionButton();
        Assert.True(game.IsNightVision);
        Assert.Equal(CameraClear.SolidColor, camera.Clear);
        Assert.Equal(game.NightVisionAmbientColor, level.Engine.ActiveScene.Render.AmbientColor);
        Assert.False(level.Showing("Sun"));

        game.NightVisionButton();
        Assert.False(game.IsNightVision);
        Assert.Equal(CameraClear.Sky, camera.Clear);
        Assert.Equal(game.NormalAmbientColor, level.Engine.ActiveScene.Render.AmbientColor);
        Assert.True(level.Showing("Sun"));
    }

    [Fact]
    public void Zoom_slider_plays_its_clip_once_per_change()
    {
        var level = Playing();
        GameManager game = level.Game;
        // The test supplies its own source and clip and calls the handler twice without a step, so
        // both sounds are still running when they are counted.
        game.ZoomSound = level.Find("GameManager").AddComponent<AudioSource>();
        game.ZoomClip = LevelFixture.Clip("Zoom", 0.2f);

        game.ScopeSliderChanged();
        game.ScopeSliderChanged();

        Assert.Equal(2, level.Sounding(game.ZoomClip));
    }

    /// <summary>
    /// Notes the addresses it is asked to open and opens nothing. Returning true reports each
    /// request as handled.
    /// </summary>
    private sealed class Application(List<string> opened) : IApplication
    {
        public bool OpenUrl(string url)
        {
            opened.Add(url);
            return true;
        }

        public void Quit()
        {
        }
    }
}
