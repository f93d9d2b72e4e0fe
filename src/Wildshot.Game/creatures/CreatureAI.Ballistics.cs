namespace Wildshot.Game;

public sealed partial class CreatureAI
{
    /// <summary>Hit points left; a projectile's kill camera starts only when a hit brought them to 0 or below.</summary>
    public float HitPoints = 100f;
}
