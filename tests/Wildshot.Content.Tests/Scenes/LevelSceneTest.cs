using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>
/// A headless run of the real level scene: a fresh in-memory store, no adverts, the level's own countdown;
/// opening a level clicks its objective's OK and lets the countdown start.
/// </summary>
/// <remarks>Each test class names the game statics collection itself, so its runs never overlap another's.</remarks>
public abstract class LevelSceneTest
{
    protected readonly HeadlessHost Host = new();

    protected LevelSceneTest()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(Host.Engine);
    }

    protected SceneObject Find(string name) =>
        Host.Engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new KeyNotFoundException(name);

    /// <summary>Loads the stored level, dismisses its objective and plays on for a moment and a half.</summary>
    protected GameManager OpenLevel()
    {
        Host.Engine.LoadSceneImmediately("Gameplay");
        Assert.True(Host.StepUntil(() => Find("OKButton").ActiveInHierarchy, 600));
        Find("OKButton").GetComponent<Button>()!.Click();
        Host.StepSeconds(1.5f);
        return GameManager.Instance!;
    }

    protected GameManager StartLevel(int level)
    {
        Assert.True(GameplayScene.PrepareLevel(level));
        return OpenLevel();
    }

    /// <summary>One press and release of a named button, a frame each.</summary>
    protected void Press(string button)
    {
        Host.Input.SetButton(button, true);
        Host.Step();
        Host.Input.SetButton(button, false);
        Host.Step();
    }
}
