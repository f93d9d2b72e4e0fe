namespace Wildshot.Runtime;

/// <summary>What a radar blip stands for; the radar draws each kind in its own colour.</summary>
public enum RadarBlipKind
{
    Creature,
    Enemy,
    Pickup,
    Vehicle,
}

/// <summary>
/// Marks an object for the radar: while the component is enabled and its object active, the radar
/// shows a blip at the object's position when it lies within range of what the radar follows.
/// </summary>
public sealed class RadarBlip : Component
{
    private static readonly List<RadarBlip> Shown = new();

    public RadarBlipKind Kind { get; set; } = RadarBlipKind.Creature;

    /// <summary>Every blip that is enabled and active now, in the order they became so.</summary>
    public static ListView<RadarBlip> Active => new(Shown);

    protected internal override void OnEnable() => Shown.Add(this);

    protected internal override void OnDisable() => Shown.Remove(this);
}
