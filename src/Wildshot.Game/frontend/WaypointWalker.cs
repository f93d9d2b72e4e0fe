using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Moves its object along a waypoint chain without pause, turning smoothly toward the current point and
/// stepping forward by direct placement. The menu walks its intro character with it: entering a volume
/// tagged "magic" tells the main menu the walk has ended.
/// </summary>
public sealed class WaypointWalker : Component
{
    /// <summary>Within this distance of a waypoint the walker heads for the next one.</summary>
    public const float SwitchRadius = 5f;

    public const string ArrivalTag = "magic";

    /// <summary>Distance to the current waypoint, refreshed each frame.</summary>
    public float WaypointDistance;

    /// <summary>Parent whose children, in child order, are the waypoints.</summary>
    public Transform? Waypoints;

    /// <summary>Speed in metres per second.</summary>
    public float MoveSpeed;

    /// <summary>Factor of the turn toward the current waypoint.</summary>
    public float RotationSpeed = 1f;

    /// <summary>Direction from the walker to the current waypoint.</summary>
    public Vector3 TargetPoint;

    /// <summary>Index of the current waypoint.</summary>
    public int CurrentWaypoint;

    /// <summary>Look rotation along <see cref="TargetPoint"/> with world up.</summary>
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>Index of the waypoint to start with.</summary>
    public int StartWaypoint;

    protected override void OnStart() => CurrentWaypoint = StartWaypoint;

    protected override void OnFrame() => Step();

    /// <summary>One frame of the walk: next point when close, turn toward it, step forward.</summary>
    public void Step()
    {
        if (Waypoints is null || Waypoints.ChildCount == 0)
            return;
        int count = Waypoints.ChildCount;
        if (CurrentWaypoint < 0 || CurrentWaypoint >= count)
            CurrentWaypoint = 0;
        Vector3 position = Transform.Position;
        WaypointDistance = Vector3.Distance(Waypoints.GetChild(CurrentWaypoint).Position, position);
        if (WaypointDistance <= SwitchRadius)
        {
            CurrentWaypoint++;
            if (CurrentWaypoint == count)
                CurrentWaypoint = 0;
        }
        TargetPoint = Waypoints.GetChild(CurrentWaypoint).Position - position;
        if (TargetPoint.LengthSquared() > 1e-8f)
            TargetRotation = Rotations.LookRotation(TargetPoint, Vector3.UnitY);
        float dt = Time.DeltaTime;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, TargetRotation, RotationSpeed * dt);
        Transform.Position = position + Rotations.Forward(Transform.Rotation) * dt * MoveSpeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(ArrivalTag))
            MainMenuController.Instance?.IntroWalkEnded();
    }
}
