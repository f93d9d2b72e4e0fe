/*
 * Runs the gameplay scene on a headless host and checks it from background loading to the pause
 * and game-over panels. A typical test prepares a level in the saved progress, loads the scene,
 * steps frames until the OK button appears, confirms the objective and then reads the interface by
 * object name. The level table is also checked as plain data. Progress, ads, health and the
 * countdown override are static, so the collection defined here keeps the classes that join it
 * from running side by side.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>
/// Test classes in one xUnit collection run one after another, and DisableParallelization also
/// keeps the collection apart from the others. A class that sets the game's statics has to join it,
/// or two tests could overwrite each other's store or GameManager.Instance.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

[Collection(GameStaticsCollection.Name)]
public class GameplaySceneTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the statics an earlier test changed are put
    /// back before the next one starts. The empty store also means that no level is prepared until
    /// a test does it.
    /// </summary>
    public GameplaySceneTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
    }

    /// <summary>
    /// Searches inactive objects too, so hidden panels can be found; the first match wins, and a
    /// missing name throws with that name instead of giving a null later.
    /// </summary>
    private SceneObject Find(string name) =>
        _host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    [Fact]
    public void The_level_reports_enough_progress_for_a_full_loading_bar_before_it_takes_over()
    {
        SceneLoad load = _host.Engine.LoadSceneAsync("Gameplay");
        float shown = 0;
        while (!load.IsDone)
        {
            // Taken before the step, so the last value is what the bar showed while the load was
            // still running. The bar must therefore be full before IsDone turns true, not as a
            // result of it.
            shown = LoadingController.FillFor(load.Progress);
            _host.Step();
        }
        Assert.False(load.Failed);
        Assert.Equal(1f, shown);
    }

    [Fact]
    public void Level_table_has_twenty_levels_rising_in_difficulty()
    {
        IReadOnlyList<LevelEntry> levels = LevelTable.Levels;
        Assert.Equal(GameManager.LevelCount, levels.Count);
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Number));
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].KillTarget >= levels[i - 1].KillTarget, $"level {i + 1} asks fewer kills");
            // Difficulty is measured as seconds per kill, cast to float so the division keeps its
            // fraction. After 120 s for 4 kills (30 s each), a level of 150 s for 5 passes, while
            // 160 s for 5 (32 s each) fails.
            float before = (float)levels[i - 1].CountdownSeconds / levels[i - 1].KillTarget;
            float now = (float)levels[i].CountdownSeconds / levels[i].KillTarget;
            Assert.True(now <= before, $"level {i + 1} gives more time per kill");
        }
        Assert.All(levels, l =>
        {
            Assert.False(string.IsNullOrWhiteSpace(l.Objective));
            // The objective text carries the kill target in digits, so a changed target needs its
            // text changed as well.
            Assert.Contains(l.KillTarget.ToString(), l.Objective);
            Assert.NotEmpty(l.Species);
            // The creatures and enemies a level names are ones the kit can build.
            Assert.All(l.Species, s => Assert.Contains(ContentKit.Shared.Creatures, c => string.Equals(c.Species.Name, s, StringComparison.OrdinalIgnoreCase)));
            Assert.All(l.Enemies, e => Assert.Contains(e, new[] { "tank", "helicopter", "drone" }));
            Assert.All(l.Enemies, e => Assert.Contains(ContentKit.Shared.Vehicles, v => string.Equals(v.Name, e, StringComparison.OrdinalIgnoreCase)));
            // The area is stored in the table but also follows from where the start lies on the
            // terrain; moving a start across an area border breaks this.
            Assert.Equal(l.Area, LevelTerrain.AreaAt(l.Start.X, l.Start.Y));
        });
        Assert.Equal(6, levels.Select(l => l.Area).Distinct().Count());
    }

    [Fact]
    public void Restart_spelling_loads_the_gameplay_scene_at_the_prepared_level()
    {
        Assert.True(GameplayScene.PrepareLevel(7));
        // The capital P differs from the name the scene reports below, so this load depends on the
        // engine accepting both spellings.
        _host.Engine.LoadSceneImmediately("GamePlay");
        _host.Step();

        Assert.Equal("Gameplay", _host.Scene.Name);
        GameManager game = GameManager.Instance!;
        // LevelIndex counts from zero while level numbers count from one, so level 7 has index 6.
        Assert.Equal(6, game.LevelIndex);
        Assert.True(Find("Level7").ActiveSelf);
        Assert.Equal(19, game.Levels.Count(l => !l.ActiveSelf));
        Assert.Equal(LevelTable.Get(7).KillTarget, game.TotalKills);
        // The player stands where the level puts it; its first move only settles it onto the ground.
        Assert.True(Vector3.Distance(LevelTerrain.Ground(LevelTable.Get(7).Start), game.Player!.Position) < 0.01f);
        Assert.Same(Find(GameplayInterface.RootName), game.GameCompletePanel!.Parent);
        Assert.False(Find("TutorialText").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void Preparing_a_level_outside_the_table_stores_nothing(int number)
    {
        // 0 and 21 are the nearest numbers outside the table's 1 to 20. The store starts empty, so
        // a missing LevelNo shows that the refused call wrote nothing.
        Assert.False(GameplayScene.PrepareLevel(number));
        Assert.False(SavedProgress.Store.HasKey("LevelNo"));
    }

    [Fact]
    public void Background_load_spreads_the_build_over_frames()
    {
        SceneLoad load = _host.Engine.LoadSceneAsync("Gameplay");
        var progress = new List<float>();
        // The cap of 50 frames turns a load that never finishes into a failed assertion instead of
        // an endless loop.
        while (!load.IsDone && progress.Count < 50)
        {
            _host.Step();
            progress.Add(load.Progress);
        }

        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.True(progress.Count >= 4, $"built in {progress.Count} frames");
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void Level_one_types_its_objective_then_counts_down_after_OK_and_shows_the_tutorial()
    {
        // The override has to be in place before the load, and eight seconds keeps the run down to
        // the game-over panel short.
        GameplayScene.CountdownOverrideSeconds = 8;
        _host.Engine.LoadSceneImmediately("Gameplay");
        string objective = LevelTable.Get(1).Objective;

        // The objective is typed one character per frame, so ten frames show exactly its first ten
        // characters.
        _host.Step(10);
        Assert.Equal(objective[..10], Find("ObjectiveText").GetComponent<Label>()!.Content);
        Assert.True(Find("TutorialText").ActiveInHierarchy);
        Assert.True(_host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 500));
        // Time stands still while the panel waits for OK, so reading the objective costs no
        // countdown.
        Assert.Equal(0f, _host.Time.TimeScale);

        Find("OKButton").GetComponent<Button>()!.Click();
        _host.StepSeconds(1f);
        Assert.False(Find("ObjectivePanel").ActiveInHierarchy);
        Assert.Equal("00:06", Find("TimerDisplay").GetComponent<Label>()!.Content);
        Assert.Equal("0 / 2", Find("TargetsRemaining").GetComponent<Label>()!.Content);

        // With the second already stepped this makes eight, the whole overridden countdown, and no
        // kill was made, so the level ends as lost.
        _host.StepSeconds(7f);
        Assert.True(Find("GameOverPanel").ActiveInHierarchy);
        Assert.True(Find("ResultStats").ActiveInHierarchy);
        // The amount is awaited for up to 100 frames, since it need not stand at 200 in the frame
        // the panel opens.
        Assert.True(_host.StepUntil(() => Find("FailedCash").GetComponent<Label>()!.Content == "200", 100));
    }

    [Fact]
    public void Jeep_drops_onto_the_terrain_and_is_held_still()
    {
        Assert.True(GameplayScene.PrepareLevel(3));
        _host.Engine.LoadSceneImmediately("Gameplay");
        GameManager game = GameManager.Instance!;
        // Read before the first frame is stepped, so it is the height the jeep is placed at and
        // not one it has already fallen from.
        float dropFrom = game.Jeep!.Position.Y;

        Assert.True(_host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 600));
        Find("OKButton").GetComponent<Button>()!.Click();
        _host.StepSeconds(2f);

        Assert.True(game.JeepBody!.IsKinematic);
        Vector3 position = game.Jeep.Position;
        float ground = LevelTerrain.Field.SampleHeight(position.X, position.Z);
        Assert.True(position.Y < dropFrom - 1f, $"the jeep stayed at {position.Y}");
        // Until the vehicle's wheels carry it, the jeep rests on its body box, which sits clear of the ground.
        Assert.InRange(position.Y, ground - 0.6f, ground + 0.3f);
    }

    [Fact]
    public void Pause_button_opens_the_pause_panel_through_the_pointer()
    {
        _host.Engine.LoadSceneImmediately("Gameplay");
        _host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 500);
        Find("OKButton").GetComponent<Button>()!.Click();
        _host.Step();

        // The rectangle of the button is read from the layout, so the layout is worked out first.
        _host.Engine.UI.Layout();
        ScreenRect rect = _host.Engine.UI.RectOf(Find("PauseButton"))!.Value;
        // Press and release each get a frame of their own, so the interface sees the pointer held
        // on the button and then let go there, as a real click would be.
        _host.Input.SetPointer(rect.Center, held: true);
        _host.Step();
        _host.Input.SetPointer(rect.Center, held: false);
        _host.Step();

        Assert.True(Find("GamePausePanel").ActiveInHierarchy);
        Assert.Equal(0f, _host.Time.TimeScale);
    }

    [Fact]
    public void Keys_confirm_the_objective_and_pause_and_resume_the_level()
    {
        _host.Engine.LoadSceneImmediately("Gameplay");
        _host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 500);
        Tap("Submit");
        Assert.Equal(1f, _host.Time.TimeScale);

        Tap("Pause");
        Assert.True(Find("GamePausePanel").ActiveInHierarchy);
        Assert.Equal(0f, _host.Time.TimeScale);
        // The pause button lies under the panel now; only the panel's resume answers the key.
        Tap("Pause");
        Assert.False(Find("GamePausePanel").ActiveInHierarchy);
        Assert.Equal(1f, _host.Time.TimeScale);
    }

    /// <summary>
    /// Steps two frames after the tap, so the key has been handled by the time the caller looks at
    /// the panels or the time scale.
    /// </summary>
    private void Tap(string button)
    {
        _host.Input.Tap(button);
        _host.Step(2);
    }
}
