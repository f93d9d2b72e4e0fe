using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Publishes the shared health value the level controller watches: at or below zero the level is
/// lost. The value outlives scene loads; each level scene sets it from its own component on start.
/// </summary>
public sealed class PlayerHealthController : Component
{
    public float Health = 500f;

    public static float PlayerHealth = 500f;

    protected override void OnStart() => PlayerHealth = Health;
}
