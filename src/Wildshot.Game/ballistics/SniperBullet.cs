using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A travelling bullet: accelerated along its own forward axis for as long as it lives, it ends at its
/// first contact, where it pays the struck zone's damage, counts the zone, leaves blood and shows the
/// shot label; a killing final shot hands its action camera over as the kill camera.
/// </summary>
public sealed class SniperBullet : Component
{
    /// <summary>Propulsion factor; the final shot flies slower so the action camera can follow it.</summary>
    public float Speed = 100f;

    /// <summary>Base damage before the zone's factor; each step of the equipped gun's index adds <see cref="DamagePerGunIndex"/>.</summary>
    public float Damage = 50f;

    /// <summary>Scaled seconds a bullet that hits nothing keeps flying.</summary>
    public float Lifetime = 4f;

    public const float FinalShotSpeed = 15f;

    public const float DamagePerGunIndex = 50f;

    /// <summary>The scope overlay the action camera hid comes back this long after the shot.</summary>
    public const float ScopeOverlayDelay = 4f;

    /// <summary>The kill camera's distance from the struck zone along world +z.</summary>
    public const float KillCameraDistance = 20f;

    /// <summary>Blood turns about its own up axis by a whole number of degrees from -90 to 89.</summary>
    private const int BloodTurnLimit = 90;

    private const float PropulsionScale = 100f;

    private bool _struck;
    private RigidBody? _body;
    private Vector3 _launch;
    private Vector3 _firedFrom;

    /// <summary>Where the gun put it; the flight starts from here (see <see cref="ProjectileImpact.Launch"/>).</summary>
    protected override void OnEnable() => _firedFrom = Transform.Position;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        _launch = ProjectileImpact.Launch(this, _body, _firedFrom, _struck);
        bool finalShot = FinalShot.IsNow;
        ProjectileLimit.Of(Engine).Add(this, finalShot);
        if (finalShot)
            Speed = FinalShotSpeed;
        // A hand-edited save could hold a negative index; it must not turn a hit into healing.
        Damage += DamagePerGunIndex * Math.Max(0, SavedProgress.Equiped);
        CallLater(nameof(OnScope), ScopeOverlayDelay);
        Remove(Object, Lifetime);
    }

    protected override void OnPhysicsStep()
    {
        if (_struck || _body is not { IsActiveAndEnabled: true } body)
            return;
        body.AddForce(Transform.Forward * (Speed * GameTime.PhysicsStep * PropulsionScale), ForceMode.Force);
    }

    protected override void OnContact(Contact contact)
    {
        // Several physics steps can run before the end of the frame removes the bullet; only the
        // first contact counts.
        if (_struck)
            return;
        _struck = true;
        // Its body and colliders leave the world at once, so nothing else meets the spent bullet.
        if (GetComponent<RigidBody>() is { } own)
            own.Enabled = false;
        foreach (Collider collider in Object.GetComponents<Collider>())
            collider.Enabled = false;

        Time.TimeScale = 1;
        Vector3 forward = Transform.Forward;
        ContactPoint point = contact.FirstPoint;
        SceneObject struck = contact.Object;
        ProjectileImpact.Push(contact, forward, point.Point);
        ShotTally.Of(Engine).CountProjectileHit(struck.Tag, Vector3.Distance(_launch, point.Point));

        if (HitZoneTable.TryFind(struck.Tag, out _))
        {
            if (RaycastShot.Instance?.ImpactBlood is { } blood)
            {
                Quaternion rotation = Rotations.FromToRotation(Vector3.UnitY, point.Normal);
                rotation *= Rotations.AngleAxis(RandomSource.Shared.Range(-BloodTurnLimit, BloodTurnLimit), Vector3.UnitY);
                Copy(blood, point.Point, rotation);
            }
            ProjectileImpact.Strike(struck, Damage, out _);
        }

        if (!struck.CompareTag(SceneObject.Untagged))
        {
            ProjectileImpact.TryStartKillCamera(this, struck, KillCameraDistance);
            ProjectileImpact.ShowShotLabel(this, struck.Tag);
        }

        ProjectileImpact.ShowScopeOverlay();
        Remove(Object);
    }

    /// <summary>Shows the scope overlay again (the action camera hid it for the final shot).</summary>
    public void OnScope() => ProjectileImpact.ShowScopeOverlay();
}
