using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The shot that may complete the level: fired while the aim rests on a creature's scoring zone and
/// one kill short of the target. The weapons hold that creature where it stands so the bullet
/// camera finds it.
/// </summary>
public static class FinalShot
{
    /// <summary>The creature the last final shot held, for the cameras that follow it.</summary>
    public static CreatureAI? LastStopped { get; private set; }

    public static bool IsFinalShot =>
        GameManager.IsEnemyDetected && GameManager.Instance is { } game && game.Kills + 1 == game.TotalKills;

    /// <summary>On a final shot, stops the aimed creature (its controller on the aimed object or an ancestor).</summary>
    public static CreatureAI? StopAimedCreature()
    {
        if (!IsFinalShot || GameManager.Instance!.EnemyObject is not { } aimed)
            return null;
        CreatureAI? creature = aimed.GetComponentInParent<CreatureAI>();
        if (creature is null)
            return null;
        creature.StopMovement();
        LastStopped = creature;
        return creature;
    }
}
