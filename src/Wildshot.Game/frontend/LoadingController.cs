using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The loading screen: loads a scene in the background and fills the bar from the load's progress
/// until the new scene takes over. A progress of 0.9 already shows the bar full.
/// </summary>
public sealed class LoadingController : Component
{
    /// <summary>The reported progress at which the bar shows full.</summary>
    public const float FullAt = 0.9f;

    /// <summary>The loading screen.</summary>
    public SceneObject? LoadingImage;

    /// <summary>The bar: its fill amount, 0 to 1, is the progress.</summary>
    public Image? ProgressBar;

    public static LoadingController? Instance;

    /// <summary>The load under way, or null.</summary>
    public SceneLoad? Load { get; private set; }

    protected override void OnStart() => Instance = this;

    protected override void OnRemove()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows the loading screen and loads the scene behind it. A request while one loads is dropped.</summary>
    public void LoadLevel(string sceneName)
    {
        if (Load is { IsDone: false })
            return;
        LoadingImage?.SetActive(true);
        StartSequence(LoadLevelWait(sceneName));
    }

    /// <summary>The bar's fill for a reported progress.</summary>
    public static float FillFor(float progress) => Math.Clamp(progress / FullAt, 0f, 1f);

    private IEnumerator LoadLevelWait(string sceneName)
    {
        SceneLoad load = Engine.LoadSceneAsync(sceneName);
        Load = load;
        while (!load.IsDone)
        {
            if (ProgressBar is not null)
                ProgressBar.FillAmount = FillFor(load.Progress);
            yield return null;
        }
        // A load that failed leaves the menu as it was, so the player can go on.
        if (load.Failed)
        {
            Load = null;
            LoadingImage?.SetActive(false);
        }
    }
}
