/*
 * Checks when losing window focus pauses a level and when it leaves the game alone. A LevelFixture
 * runs the level with a SettingsManager installed on its engine, and WindowFocusLost returns
 * whether it paused. The tests compare that answer with the pause panel, and in play also with the
 * time scale and the advertising calls.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class FocusPauseTests
{
    private static (LevelFixture Level, SettingsManager Settings) Playing()
    {
        // The level number and the manager are in place before the level loads; the null means no
        // settings file is used.
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = 1;
        var settings = SettingsManager.Install(level.Engine, null);
        level.LoadAndConfirm();
        return (level, settings);
    }

    [Fact]
    public void Losing_focus_in_play_pauses_through_the_level_s_own_pause_command()
    {
        var (level, settings) = Playing();
        // Drops the calls made while loading, so the list below holds the pause's own two.
        level.Ads.Calls.Clear();

        Assert.True(settings.WindowFocusLost());

        Assert.True(level.Showing("GamePausePanel"));
        Assert.Equal(0f, level.Host.Time.TimeScale);
        // The same as the pause button: its banner and card.
        Assert.Equal(["ShowBanner(TopLeftRectangle)", "ShowInterstitial(0)"], level.Ads.Calls);
        // Paused already: losing focus again does nothing more.
        Assert.False(settings.WindowFocusLost());
        Assert.Equal(2, level.Ads.Calls.Count);
    }

    [Fact]
    public void Losing_focus_does_nothing_while_something_else_holds_the_game_or_the_player_turned_it_off()
    {
        var level = new LevelFixture(0.05f);
        SavedProgress.LevelNo = 1;
        var settings = SettingsManager.Install(level.Engine, null);
        // The level is loaded but not confirmed, so the objective panel still holds the game.
        level.Load();
        Assert.True(level.Host.StepUntil(() => level.Showing("OKButton"), 1000));
        Assert.True(level.Panel.ObjectivePanel!.ActiveInHierarchy);
        Assert.False(settings.WindowFocusLost());
        Assert.False(level.Showing("GamePausePanel"));

        (level, settings) = Playing();
        // Any scale other than normal speed, here 0.3, must not be overwritten by a pause.
        level.Host.Time.TimeScale = 0.3f;
        Assert.False(settings.WindowFocusLost());
        level.Host.Time.TimeScale = 1;

        settings.SetPauseOnFocusLoss(false);
        Assert.False(settings.WindowFocusLost());
        Assert.False(level.Showing("GamePausePanel"));

        // Turned on again so that the refusal below comes from the finished game, not from the
        // setting.
        settings.SetPauseOnFocusLoss(true);
        level.Game.GameOver();
        level.Host.Step(200);
        Assert.False(settings.WindowFocusLost());
        Assert.False(level.Showing("GamePausePanel"));
    }
}
