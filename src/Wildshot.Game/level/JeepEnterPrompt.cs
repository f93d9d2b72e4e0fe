using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Shows the level's jeep enter button while its object (the walking player) is near the jeep. It
/// stands in for the player controller's own check and can go once that check runs.
/// </summary>
public sealed class JeepEnterPrompt : Component
{
    protected override void OnFrame() => GameManager.Instance?.ShowEnterButtonNear(Transform);
}
