using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Where the driver steps out: kept each late frame at <see cref="Offset"/> from the vehicle in the
/// vehicle's heading (its pitch and roll ignored) and set on the ground found under that spot, so a
/// vehicle on a slope, on its side or on its roof never puts the driver under the ground.
/// </summary>
public sealed class VehicleExitPoint : Component
{
    // The ground is looked for from this far above the vehicle down to this far below it.
    private const float SearchAbove = 4f;
    private const float SearchBelow = 8f;

    // Layers the driver can stand on.
    private static readonly int GroundMask = (1 << Layers.Default) | (1 << Layers.Terrain);

    private (Vector3 Position, Quaternion Rotation) _placedFor = (new Vector3(float.NaN), Quaternion.Identity);

    public Transform? Vehicle { get; set; }

    /// <summary>The spot in the vehicle's heading axes: x right, z forward (y is ignored).</summary>
    public Vector3 Offset { get; set; } = new(-2.2f, 0, 0);

    /// <summary>Height of the spot above the ground found under it.</summary>
    public float Clearance { get; set; } = 0.1f;

    protected internal override void OnEnable() => Place();

    protected internal override void OnLateFrame()
    {
        // A parked vehicle costs nothing.
        if (Vehicle is not null && (Vehicle.Position, Vehicle.Rotation) != _placedFor)
            Place();
    }

    /// <summary>Moves the spot to where it belongs now.</summary>
    public void Place()
    {
        if (Vehicle is null)
            return;
        Vector3 forward = Vehicle.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-6f)
            forward = Vehicle.Up with { Y = 0 };
        float yaw = forward.LengthSquared() < 1e-6f ? 0 : MathF.Atan2(forward.X, forward.Z);
        Vector3 spot = Vehicle.Position + Vector3.Transform(Offset with { Y = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Vector3 from = spot with { Y = Vehicle.Position.Y + SearchAbove };
        float reach = SearchAbove + SearchBelow;
        // The vehicle itself is no ground to stand on: look on below it (a ray ignores the collider it starts in).
        for (int tries = 0; tries < 3 && Engine.Physics.Raycast(from, -Vector3.UnitY, reach, out RaycastHit hit, GroundMask); tries++)
        {
            if (hit.Body is not { } body || body.Object != Vehicle.Object)
            {
                spot.Y = hit.Point.Y + Clearance;
                break;
            }
            from = hit.Point - new Vector3(0, 0.01f, 0);
            reach -= hit.Distance + 0.01f;
        }
        _placedFor = (Vehicle.Position, Vehicle.Rotation);
        Transform.Position = spot;
    }
}
