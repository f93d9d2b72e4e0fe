namespace Wildshot.Game;

/// <summary>
/// The shot that completes the level: fired while the aim rests on a creature's zone and the next
/// kill reaches the level's target. Weapons, projectiles and the action camera each ask at the
/// moment they run, so each sees the state of that moment.
/// </summary>
public static class FinalShot
{
    public static bool IsNow =>
        GameManager.IsEnemyDetected && GameManager.Instance is { } game && game.Kills + 1 == game.TotalKills;
}
