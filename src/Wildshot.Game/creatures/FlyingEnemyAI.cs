using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An armed flyer (helicopter, drone): flies its waypoint loop without pause and fires a shell along its
/// gun every <see cref="FireDelay"/> seconds; it never aims. A "Bullet" contact or used-up hit points
/// destroy it, leave a wreck and count one kill.
/// </summary>
public sealed class FlyingEnemyAI : Component
{
    /// <summary>A waypoint this close counts as reached.</summary>
    public const float WaypointRadius = 10f;

    /// <summary>Turn factor per second toward the current waypoint.</summary>
    public const float TurnRate = 1f;

    public const float MuzzleOffset = 2f;
    public const float ShellSpeed = 150f;

    public float WaypointDistance;
    public float FireWait;
    public SceneObject? DeadBody;
    public Transform? Waypoints;
    public Transform? Gun;
    public float MoveSpeed;
    public float FireDelay;
    public Vector3 TargetPoint;
    public SceneObject? Shell;
    public Quaternion TargetRotation = Quaternion.Identity;
    public int WaypointIndex;
    public float HitPoints = 1000;

    /// <summary>Set once destroyed: a contact and used-up hit points in one frame count one kill.</summary>
    public bool IsDestroyed;

    public int ShotsFired;

    protected override void OnStart()
    {
        FireWait = 0;
    }

    protected override void OnFrame()
    {
        if (IsDestroyed)
            return;
        WaypointFlight.Step(Transform, Waypoints, ref WaypointIndex, ref WaypointDistance, ref TargetPoint, ref TargetRotation,
            WaypointRadius, TurnRate, MoveSpeed, Time.DeltaTime);
        FireWait += Time.DeltaTime;
        if (FireWait >= FireDelay)
        {
            if (Shell is not null && Gun is not null)
            {
                ShotsFired++;
                EnemyFire.Launch(this, Shell, Gun, MuzzleOffset, ShellSpeed);
            }
            FireWait = 0;
        }
        if (HitPoints <= 0)
            Dead();
    }

    /// <summary>Receiver of "Damage"; amounts that are not finite and non-negative change nothing.</summary>
    public void Damage(float damage)
    {
        if (float.IsFinite(damage) && damage >= 0)
            HitPoints -= damage;
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.Tag == "Bullet")
            Dead();
    }

    private void Dead()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        GameManager.Instance?.KillsIncrement();
        Remove(Object);
        if (DeadBody is not null)
        {
            // The wreck drops from the sky to the ground below.
            SceneObject wreck = Copy(DeadBody, Transform.Position, Transform.Rotation, Transform.Parent);
            wreck.AddComponent<WreckFall>().Velocity = Rotations.Forward(Transform.Rotation) * MoveSpeed;
        }
    }
}

/// <summary>One frame of flight along a waypoint loop: switch points within a radius, turn toward the point, fly ahead.</summary>
public static class WaypointFlight
{
    public static void Step(Transform flyer, Transform? waypoints, ref int index, ref float distance, ref Vector3 targetPoint,
        ref Quaternion targetRotation, float radius, float turnRate, float speed, float dt)
    {
        if (waypoints is null || waypoints.ChildCount == 0)
            return;
        if (index < 0 || index >= waypoints.ChildCount)
            index = 0;
        distance = Vector3.Distance(waypoints.GetChild(index).Position, flyer.Position);
        if (distance <= radius)
        {
            index += 1;
            if (index == waypoints.ChildCount)
                index = 0;
        }
        targetPoint = waypoints.GetChild(index).Position - flyer.Position;
        targetRotation = TankAI.Look(targetPoint, targetRotation);
        flyer.Rotation = Rotations.Slerp(flyer.Rotation, targetRotation, turnRate * dt);
        flyer.Position += Rotations.Forward(flyer.Rotation) * dt * speed;
    }
}
