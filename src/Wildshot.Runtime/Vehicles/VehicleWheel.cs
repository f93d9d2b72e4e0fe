using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// One ray-cast wheel of a <see cref="VehicleRig"/>: where its suspension is mounted on the chassis,
/// whether it steers and is driven, and the nodes that show it. The rig fills in the state each step.
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>The top of the suspension travel in the chassis's own axes; the ray goes down from here.</summary>
    public Vector3 Mount { get; set; }

    public bool Steers { get; set; }

    public bool Driven { get; set; } = true;

    /// <summary>The node moved up and down with the suspension and turned with the steering (optional).</summary>
    public Transform? Pivot { get; set; }

    /// <summary>The node rolled about its x axis with the wheel's speed; may be the pivot itself.</summary>
    public Transform? Spinner { get; set; }

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>How far the spring is pushed in, metres (0 when in the air).</summary>
    public float Compression { get; internal set; }

    /// <summary>The spring's push in newtons in the last step.</summary>
    public float Load { get; internal set; }

    /// <summary>The wheel's roll angle in degrees, for drawing.</summary>
    public float SpinDegrees { get; internal set; }

    internal float ForwardSpeed;
}
