using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An enemy tank: drives a loop of waypoints; with the player within <see cref="ChaseDistanceLimit"/> it
/// halts, swings its turret at the player and fires a shell every <see cref="FireDelay"/> seconds of
/// engagement. A "Bullet" contact or used-up hit points leave a wreck; a tank is no kill.
/// </summary>
public sealed class TankAI : Component
{
    /// <summary>A waypoint this close counts as reached.</summary>
    public const float WaypointRadius = 10f;

    /// <summary>Turn factors per second of the hull on patrol and of the turret while engaging.</summary>
    public const float HullTurnRate = 0.5f;
    public const float TurretTurnRate = 2f;

    /// <summary>Shells start this far ahead of the muzzle and leave it at this speed.</summary>
    public const float MuzzleOffset = 2f;
    public const float ShellSpeed = 150f;

    public float PlayerDistance;
    public float WaypointDistance;

    /// <summary>Seconds accumulated toward the next shot; only engagement advances it.</summary>
    public float FireWait;

    public Transform? Player;
    public Transform? Turret;

    /// <summary>The wreck placed at destruction.</summary>
    public SceneObject? DeadBody;

    public Transform? Waypoints;

    /// <summary>The muzzle: shells fly along its forward axis.</summary>
    public Transform? Gun;

    public float ChaseDistanceLimit;
    public float MoveSpeed;
    public float FireDelay;
    public Vector3 TargetPoint;

    /// <summary>The shell template (with a rigid body).</summary>
    public SceneObject? Shell;

    public Quaternion TargetRotation = Quaternion.Identity;
    public int WaypointIndex;
    public float HitPoints = 100;

    /// <summary>Set once the tank is destroyed, so a contact and used-up hit points in one frame leave one wreck.</summary>
    public bool IsDestroyed;

    /// <summary>Shells fired so far (for the hud and tests).</summary>
    public int ShotsFired;

    protected override void OnStart()
    {
        FireWait = 0;
        Player = FindWithTag("Player")?.Transform;
    }

    protected override void OnFrame()
    {
        if (IsDestroyed)
            return;
        PlayerDistance = Player is null ? float.PositiveInfinity : Vector3.Distance(Player.Position, Transform.Position);
        if (PlayerDistance <= ChaseDistanceLimit)
            EngagePlayer();
        else
            Patrol();
        if (HitPoints <= 0)
            Destroy();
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
            Destroy();
    }

    private void EngagePlayer()
    {
        TargetPoint = Player!.Position - Transform.Position;
        TargetRotation = Look(TargetPoint, TargetRotation);
        if (Turret is not null)
            Turret.Rotation = Rotations.Slerp(Turret.Rotation, TargetRotation, TurretTurnRate * Time.DeltaTime);
        FireWait += Time.DeltaTime;
        if (FireWait >= FireDelay)
        {
            Fire();
            FireWait = 0;
        }
    }

    private void Patrol()
    {
        if (Waypoints is null || Waypoints.ChildCount == 0)
            return;
        if (WaypointIndex >= Waypoints.ChildCount)
            WaypointIndex = 0;
        WaypointDistance = Vector3.Distance(Waypoints.GetChild(WaypointIndex).Position, Transform.Position);
        if (WaypointDistance <= WaypointRadius)
        {
            WaypointIndex += 1;
            if (WaypointIndex == Waypoints.ChildCount)
                WaypointIndex = 0;
        }
        TargetPoint = Waypoints.GetChild(WaypointIndex).Position - Transform.Position;
        TargetRotation = Look(TargetPoint, TargetRotation);
        float dt = Time.DeltaTime;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, TargetRotation, HullTurnRate * dt);
        Vector3 position = Transform.Position + Rotations.Forward(Transform.Rotation) * dt * MoveSpeed;
        // The tracks stay on the ground over gentle hills.
        if (Engine.Physics.TerrainAt(position.X, position.Z) is { } terrain)
            position.Y = terrain.SampleHeight(position.X, position.Z);
        Transform.Position = position;
    }

    private void Fire()
    {
        if (Shell is null || Gun is null)
            return;
        ShotsFired++;
        EnemyFire.Launch(this, Shell, Gun, MuzzleOffset, ShellSpeed);
    }

    private void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Remove(Object);
        if (DeadBody is not null)
            Copy(DeadBody, Transform.Position, Transform.Rotation, Transform.Parent);
    }

    /// <summary>The look rotation along a direction with world up; a zero direction keeps the last one.</summary>
    internal static Quaternion Look(Vector3 direction, Quaternion fallback) =>
        direction.LengthSquared() < 1e-10f ? fallback : Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
}

/// <summary>Firing an enemy shell: a copy of the template ahead of the muzzle with a velocity change along it.</summary>
internal static class EnemyFire
{
    public static SceneObject Launch(Component shooter, SceneObject template, Transform gun, float offset, float speed)
    {
        Vector3 forward = Rotations.Forward(gun.Rotation);
        SceneObject shell = shooter.Copy(template, gun.Position + offset * forward, gun.Rotation);
        shell.GetComponent<RigidBody>()?.AddForce(speed * forward, ForceMode.VelocityChange);
        return shell;
    }
}
