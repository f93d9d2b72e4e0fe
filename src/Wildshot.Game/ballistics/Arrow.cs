using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The crossbow's bolt: pushed along its forward axis every frame, it sticks in what it strikes,
/// pays the zone's damage (no gun bonus, no blood), counts the zone and shows the shot label; a
/// killing final shot hands its action camera over as the kill camera, closer than the bullet's.
/// </summary>
public sealed class Arrow : Component
{
    /// <summary>Force along the arrow's forward axis each frame; the final shot flies slower.</summary>
    public float Speed = 100f;

    /// <summary>Base damage before the zone's factor.</summary>
    public float Damage = 50f;

    /// <summary>Scaled seconds the arrow lives, in flight or stuck in its target.</summary>
    public float Lifetime = 4f;

    public const float KillCameraDistance = 10f;

    public const string LogTag = "arrow";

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
            Speed = SniperBullet.FinalShotSpeed;
        Remove(Object, Lifetime);
    }

    protected override void OnFrame()
    {
        if (_struck || _body is not { IsActiveAndEnabled: true } body)
            return;
        body.AddForce(Transform.Forward * Speed, ForceMode.Force);
    }

    protected override void OnContact(Contact contact)
    {
        if (_struck)
            return;
        _struck = true;
        // The arrow stops flying at once: its body leaves the world now, and its collider goes too, so
        // that the stuck arrow neither joins the target's body nor catches later shots.
        RigidBody? own = GetComponent<RigidBody>();
        if (own is not null)
            own.Enabled = false;
        foreach (Collider collider in Object.GetComponents<Collider>())
            collider.Enabled = false;

        Vector3 forward = Transform.Forward;
        ContactPoint point = contact.FirstPoint;
        SceneObject struck = contact.Object;
        Transform.SetParent(struck.Transform, keepWorldPose: true);
        Transform.Position = point.Point;

        ProjectileImpact.Push(contact, forward, point.Point);
        ShotTally.Of(Engine).CountProjectileHit(struck.Tag, Vector3.Distance(_launch, point.Point));
        Engine.Log.Info(LogTag, struck.Tag);
        ProjectileImpact.Strike(struck, Damage, out _);

        if (!struck.CompareTag(SceneObject.Untagged))
        {
            ProjectileImpact.TryStartKillCamera(this, struck, KillCameraDistance);
            ProjectileImpact.ShowShotLabel(this, struck.Tag);
        }

        if (own is not null)
            Engine.Remove(own);
    }
}
