using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Follows a vehicle from behind and above: each late frame it eases toward a point
/// <see cref="Distance"/> behind the target's heading and <see cref="Height"/> above it and looks at
/// the target. The heading ignores the target's pitch and roll, so bumps and a roll-over do not swing
/// the view. It jumps straight to its place when enabled, and pulls in when the ground lies between.
/// </summary>
public sealed class ChaseCamera : Component
{
    // Keeps the camera this far (m) in front of ground that would block the view of the target.
    private const float GroundClearance = 0.4f;

    public Transform? Target { get; set; }

    public float Distance { get; set; } = 7.5f;

    public float Height { get; set; } = 3f;

    /// <summary>The point looked at, this high above the target's origin.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Follow { get; set; } = 6f;

    private Vector3 _heading = Vector3.UnitZ;

    protected internal override void OnEnable() => Place(snap: true);

    protected internal override void OnLateFrame() => Place(snap: false);

    private void Place(bool snap)
    {
        if (Target is null)
            return;
        Vector3 forward = Target.Forward with { Y = 0 };
        if (forward.LengthSquared() > 1e-4f)
            _heading = Vector3.Normalize(forward);
        Vector3 look = Target.Position + new Vector3(0, LookHeight, 0);
        Vector3 wanted = Target.Position - _heading * Distance + new Vector3(0, Height, 0);
        Vector3 toCamera = wanted - look;
        float reach = toCamera.Length();
        if (reach > 1e-3f && Engine.Physics.Raycast(look, toCamera / reach, reach, out RaycastHit hit, 1 << Layers.Terrain))
            wanted = look + toCamera / reach * MathF.Max(0.5f, hit.Distance - GroundClearance);
        float blend = snap ? 1 : 1 - MathF.Exp(-Follow * Time.DeltaTime);
        Vector3 position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.Position = position;
        if (Vector3.DistanceSquared(position, look) > 1e-6f)
            Transform.LookAt(look);
    }
}
