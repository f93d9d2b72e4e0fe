using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// What the level designer sets on a creature of a species: behaviour class, speeds, reach and the
/// number of attack variants, and the body measures the model is built from. Clip lengths follow from
/// the speeds: one walk or run cycle covers two strides at that speed.
/// </summary>
public sealed record CreatureKind
{
    public required string Name { get; init; }

    /// <summary>Wild creatures charge when alerted; the others flee.</summary>
    public required bool IsWild { get; init; }

    public float HitPoints { get; init; } = 100;

    /// <summary>Mass of the creature's rigid body in kilograms.</summary>
    public required float Mass { get; init; }

    public required float WalkSpeed { get; init; }

    public required float RunSpeed { get; init; }

    /// <summary>Distance to the player at which it stops and attacks.</summary>
    public required float AttackDistance { get; init; }

    public required float AttackDelay { get; init; }

    /// <summary>Number of attack clips ("attack1" .. "attackN").</summary>
    public required int AttackVariants { get; init; }

    /// <summary>Ground distance covered by one stride while walking and while running.</summary>
    public required float WalkStride { get; init; }

    public required float RunStride { get; init; }

    public required CreatureShape Shape { get; init; }

    public float WalkCycle => 2 * WalkStride / WalkSpeed;

    public float RunCycle => 2 * RunStride / RunSpeed;
}

public enum CreatureHeadgear
{
    None,
    SmallAntlers,
    Antlers,
    Tusks,
}

public enum CreatureEars
{
    Pointed,
    Round,
    Long,
    Leaf,
}

/// <summary>Body measures in metres and colours of a four-legged creature, facing +z.</summary>
public sealed record CreatureShape
{
    public required float BodyLength { get; init; }
    public required float BodyHeight { get; init; }
    public required float BodyWidth { get; init; }
    /// <summary>Height of the hip and shoulder joints above the ground.</summary>
    public required float LegLength { get; init; }
    public required float LegRadius { get; init; }
    /// <summary>Hind thighs thicker (above 1) than the front ones: hares and rabbits.</summary>
    public float HindThighFactor { get; init; } = 1f;
    public required float NeckLength { get; init; }
    public required float NeckRadius { get; init; }
    /// <summary>Degrees the neck rises above the forward direction.</summary>
    public required float NeckPitch { get; init; }
    public required float HeadLength { get; init; }
    public required float HeadHeight { get; init; }
    public required float HeadWidth { get; init; }
    public required float SnoutLength { get; init; }
    public required float SnoutRadius { get; init; }
    /// <summary>Degrees the head's line rises above level (negative: nose down).</summary>
    public float HeadPitch { get; init; }
    public required float EarLength { get; init; }
    public CreatureEars Ears { get; init; } = CreatureEars.Pointed;
    public required float TailLength { get; init; }
    public required float TailRadius { get; init; }
    /// <summary>Degrees below the backward direction the tail hangs.</summary>
    public float TailDroop { get; init; } = 50f;
    public CreatureHeadgear Headgear { get; init; }
    /// <summary>A shoulder hump (bears) as a fraction of the body height.</summary>
    public float Hump { get; init; }
    /// <summary>A bristle ridge along the back (boars), its height in metres.</summary>
    public float Ridge { get; init; }
    /// <summary>Rump larger (above 1) or smaller than the chest.</summary>
    public float RumpFactor { get; init; } = 1f;
    public required Color Fur { get; init; }
    public required Color Belly { get; init; }
    public required Color Legs { get; init; }
    public required Color Feet { get; init; }
    public Color Snout { get; init; } = Palette.Nose;
    /// <summary>Colour of the snout; the fur colour when clear.</summary>
    public Color Muzzle { get; init; } = Color.Clear;
    public Color TailTip { get; init; } = Color.Clear;
    public Color HeadgearColor { get; init; } = Palette.Antler;
}
