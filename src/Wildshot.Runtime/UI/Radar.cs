using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// The round minimap of the HUD, north up: the followed object sits at the centre with an arrow for
/// its heading, and every active <see cref="RadarBlip"/> within <see cref="Range"/> metres shows as a
/// dot at its bearing and distance (+z is north, +x east). Drawn by the host in the interface pass.
/// </summary>
public sealed class Radar : Widget
{
    private float _range = 150f;

    public Radar()
    {
        RaycastTarget = false;
    }

    /// <summary>The object at the centre; nothing is drawn but the frame while it is unset.</summary>
    public Transform? Target { get; set; }

    /// <summary>Metres from the centre to the rim; positive.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0 ? value : _range;
    }

    /// <summary>Colour of the disc behind the blips.</summary>
    public Color Background { get; set; } = new(0.05f, 0.12f, 0.06f, 0.7f);

    /// <summary>Makes the radar follow an object (null: follow nothing).</summary>
    public void Follow(SceneObject? target) => Target = target?.Transform;

    /// <summary>
    /// Where a world point shows on the disc: x to the east, y to the north, 1 at the rim. False when
    /// nothing is followed or the point lies beyond the range.
    /// </summary>
    public bool TryPlace(Vector3 world, out Vector2 disc)
    {
        disc = default;
        if (Target is null)
            return false;
        Vector3 centre = Target.Position;
        var offset = new Vector2(world.X - centre.X, world.Z - centre.Z) / _range;
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || offset.LengthSquared() > 1f)
            return false;
        disc = offset;
        return true;
    }

    /// <summary>The followed object's heading in degrees clockwise from north (0 when nothing is followed).</summary>
    public float TargetHeading => Target is null ? 0 : Compass.HeadingOf(Target.Forward);
}
