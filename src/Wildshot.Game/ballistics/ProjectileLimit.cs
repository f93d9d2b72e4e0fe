using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Caps the projectiles alive at once in an engine, so that a fire key held down for minutes neither
/// slows the frame nor grows memory: when a new one starts at the cap, the oldest goes early. The
/// final shot is never the one that goes, since its action camera steps the time scale back up.
/// </summary>
public sealed class ProjectileLimit
{
    /// <summary>Far above what the fastest gun keeps in the air over a projectile's four seconds.</summary>
    public const int Capacity = 128;

    private readonly List<(Component Projectile, bool IsFinalShot)> _live = new();

    public int Count => _live.Count;

    /// <summary>The limit of an engine, made on first use.</summary>
    public static ProjectileLimit Of(Engine engine)
    {
        if (engine.Services.Find<ProjectileLimit>() is { } limit)
            return limit;
        limit = new ProjectileLimit();
        engine.Services.Register(limit);
        return limit;
    }

    /// <summary>Counts a projectile that has just started, first sending off the oldest ones over the cap.</summary>
    public void Add(Component projectile, bool isFinalShot)
    {
        _live.RemoveAll(entry => Gone(entry.Projectile));
        for (int i = 0; _live.Count >= Capacity && i < _live.Count;)
        {
            if (_live[i].IsFinalShot)
            {
                i++;
                continue;
            }
            projectile.Remove(_live[i].Projectile.Object);
            _live.RemoveAt(i);
        }
        _live.Add((projectile, isFinalShot));
    }

    /// <summary>Removed, or on its way out at the end of this frame.</summary>
    private static bool Gone(Component projectile) =>
        projectile.IsRemoved || projectile.Object.IsRemoved || projectile.Object.IsRemovalPending;
}
