using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Shows the on-foot HUD group (the stick, the look pad, the weapon buttons and the crosshair) only while
/// the player is in play: it hides while the player sits in the jeep, whose pedals and wheel take that
/// place, and once the player is gone. Checked after the frame's steps, so a switch made this frame is
/// drawn at once.
/// </summary>
public sealed class ShownWithPlayer : Component
{
    public SceneObject? Player;
    public SceneObject? Group;

    protected override void OnLateFrame()
    {
        if (Group is null)
            return;
        bool inPlay = Player is { IsRemoved: false, ActiveInHierarchy: true };
        if (Group.ActiveSelf != inPlay)
            Group.SetActive(inPlay);
    }
}
