namespace Wildshot.Game;

/// <summary>
/// On a final shot the weapons hold the aimed creature where it stands, so the bullet's camera
/// finds it where the shot was aimed.
/// </summary>
public static class FinalShotStop
{
    /// <summary>The creature the last final shot held, for the cameras that follow it.</summary>
    public static CreatureAI? LastStopped { get; private set; }

    /// <summary>On a final shot, stops the aimed creature (its controller on the aimed object or an ancestor).</summary>
    public static CreatureAI? StopAimedCreature()
    {
        if (!FinalShot.IsNow || GameManager.Instance!.EnemyObject is not { } aimed)
            return null;
        CreatureAI? creature = aimed.GetComponentInParent<CreatureAI>();
        if (creature is null)
            return null;
        creature.StopMovement();
        LastStopped = creature;
        return creature;
    }
}
