using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The level's shooting record for the result panels: shots fired, shots that struck a creature,
/// the longest of those hits and the hits on legs. A ray-cast shot is one shot however many pellets
/// it throws, and it hits when any pellet strikes a creature's zone; a bullet or an arrow is one shot
/// of its own. Zone hits (pellet by pellet, like the zone counters) feed the leg tally and the longest hit.
/// Cleared when a level starts. One tally per engine, reached through <see cref="Of"/>.
/// </summary>
public sealed class ShotTally
{
    public const string LegTag = "Leg";

    public static ShotTally Of(Engine engine)
    {
        if (engine.Services.Find<ShotTally>() is { } tally)
            return tally;
        tally = new ShotTally();
        engine.Services.Register(tally);
        return tally;
    }

    public int ShotsFired { get; private set; }

    /// <summary>Shots that struck at least one creature zone.</summary>
    public int Hits { get; private set; }

    /// <summary>Zone hits, pellet by pellet.</summary>
    public int ZoneHits { get; private set; }

    /// <summary>Zone hits on a leg; the zone counters count these as body shots.</summary>
    public int LegHits { get; private set; }

    /// <summary>Metres from the muzzle or the launch point to the farthest zone hit.</summary>
    public float LongestHit { get; private set; }

    /// <summary>Hits as a whole percentage of the shots fired, rounded down; 0 before the first shot.</summary>
    public int AccuracyPercent => ShotsFired <= 0 ? 0 : (int)Math.Min(100, (long)Hits * 100 / ShotsFired);

    public void Reset()
    {
        ShotsFired = Hits = ZoneHits = LegHits = 0;
        LongestHit = 0;
    }

    public void CountShot() => ShotsFired++;

    /// <summary>One pellet, bullet or arrow striking a zone tag at a distance; other tags count nothing.</summary>
    public void CountZoneHit(string tag, float distance)
    {
        if (!HitZoneTable.TryFind(tag, out _))
            return;
        ZoneHits++;
        if (tag == LegTag)
            LegHits++;
        if (float.IsFinite(distance) && distance > LongestHit)
            LongestHit = distance;
    }

    /// <summary>Closes a ray-cast shot: it hit when its pellets raised the zone hits above the count before it.</summary>
    public void EndShot(int zoneHitsBefore)
    {
        if (ZoneHits > zoneHitsBefore)
            Hits++;
    }

    /// <summary>A bullet or an arrow striking something: a hit when the tag is a zone.</summary>
    public void CountProjectileHit(string tag, float distance)
    {
        int before = ZoneHits;
        CountZoneHit(tag, distance);
        EndShot(before);
    }
}
