namespace Wildshot.Game;

/// <summary>Which of the level controller's zone counters a hit raises.</summary>
public enum ZoneCounter
{
    Head,
    Body,
    Heart,
    Lung,
}

/// <summary>A scoring zone of a creature: the tag of its collider, the damage factor and the counter it raises.</summary>
public readonly record struct HitZone(string Tag, float DamageFactor, ZoneCounter Counter);

/// <summary>
/// The scoring zones a projectile or a shot ray can strike. Tags compare exactly; a leg hit pays
/// half damage and counts as a body shot, since the tally has no leg column.
/// </summary>
public static class HitZoneTable
{
    public static readonly IReadOnlyList<HitZone> Zones =
    [
        new("Head", 2f, ZoneCounter.Head),
        new("Body", 1f, ZoneCounter.Body),
        new("Leg", 0.5f, ZoneCounter.Body),
        new("Heart", 2f, ZoneCounter.Heart),
        new("Lung", 2f, ZoneCounter.Lung),
    ];

    /// <summary>The zone a collider tag names; false for any other tag ("Untagged", "jeep", surfaces...).</summary>
    public static bool TryFind(string tag, out HitZone zone)
    {
        foreach (HitZone candidate in Zones)
        {
            if (string.Equals(candidate.Tag, tag, StringComparison.Ordinal))
            {
                zone = candidate;
                return true;
            }
        }
        zone = default;
        return false;
    }

    /// <summary>Raises the level controller's counter of a zone by one.</summary>
    public static void Count(GameManager game, ZoneCounter counter)
    {
        switch (counter)
        {
            case ZoneCounter.Head:
                game.HeadShot += 1;
                break;
            case ZoneCounter.Body:
                game.BodyShot += 1;
                break;
            case ZoneCounter.Heart:
                game.HeartShot += 1;
                break;
            case ZoneCounter.Lung:
                game.LungShot += 1;
                break;
        }
    }
}
