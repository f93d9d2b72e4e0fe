using Wildshot.Runtime;

namespace Wildshot.Game;

// The level's side of the player's settings: pausing when the window loses focus.
public sealed partial class GameManager
{
    /// <summary>
    /// The window lost focus: the level pauses through its own "pause" command, unless something already
    /// holds the game (the objective, a result or time-up panel, the pause itself) or time runs slowed for
    /// a bullet or kill camera, whose steps a pause and resume would cut short. True when it paused.
    /// </summary>
    public bool PauseForLostFocus()
    {
        if (LevelEnded || Time.TimeScale != 1 || IsShowing(GamePausePanel) || IsShowing(GameCompletePanel) || IsShowing(GameOverPanel)
            || IsShowing(TimeUpPanel) || IsShowing(ObjectivePanelController.Instance?.ObjectivePanel))
            return false;
        ButtonAction("pause");
        return IsShowing(GamePausePanel);
    }

    private static bool IsShowing(SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
