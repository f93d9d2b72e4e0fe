using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// On the grenade-throwing arms: "throwstuff" takes one grenade from the inventory and lobs a copy
/// of the grenade template from the view; the copy's fuse blows it up a moment later.
/// </summary>
public sealed class GrenadeThrow : Component
{
    public float ThrowSpeed = 14;

    /// <summary>Upward share of the throw, so a level throw still arcs.</summary>
    public float Lift = 0.25f;

    /// <summary>The thrown grenade, a rigid body; each copy gets a <see cref="GrenadeFuse"/>.</summary>
    public SceneObject? GrenadeTemplate;

    /// <summary>The blast shown where a grenade goes off.</summary>
    public SceneObject? ExplosionTemplate;

    /// <summary>The bang of the blast.</summary>
    public AudioClip? ExplosionSound;



    /// <summary>Where the throw starts and which way it goes; the player's main camera when empty.</summary>
    public Transform? Origin;

    /// <summary>The inventory whose grenade count falls with each throw.</summary>
    public WeaponSelector? Inventory;

    public void ThrowStuff()
    {
        WeaponSelector? inventory = Inventory ?? PlayerController.Instance?.GetComponent<WeaponSelector>();
        if (inventory is null || inventory.Grenades < 1 || GrenadeTemplate is null)
            return;
        Transform? from = Origin ?? PlayerController.Instance?.MainCamera?.Transform;
        if (from is null)
            return;
        inventory.Grenades -= 1;
        Vector3 start = from.Position + from.Forward * 0.6f;
        SceneObject grenade = Copy(GrenadeTemplate, start, from.Rotation);
        Vector3 direction = Vector3.Normalize(from.Forward + Vector3.UnitY * Lift);
        if (grenade.GetComponent<RigidBody>() is { } body)
            body.Velocity = direction * ThrowSpeed;
        GrenadeFuse fuse = grenade.GetComponent<GrenadeFuse>() ?? grenade.AddComponent<GrenadeFuse>();
        fuse.ExplosionTemplate ??= ExplosionTemplate;
        fuse.ExplosionSound ??= ExplosionSound;
    }
}

/// <summary>
/// On a thrown grenade: after its fuse it damages every body within the blast radius (less with
/// distance), shows the explosion and goes.
/// </summary>
public sealed class GrenadeFuse : Component
{
    public float FuseSeconds = 2.5f;
    public float BlastRadius = 7;
    public float BlastDamage = 400;
    public float BlastForce = 600;
    public SceneObject? ExplosionTemplate;
    public AudioClip? ExplosionSound;

    /// <summary>Seconds the explosion copy stays.</summary>
    public float ExplosionLifetime = 3;

    protected override void OnStart() => CallLater(nameof(Explode), FuseSeconds);

    public void Explode()
    {
        Vector3 centre = Transform.Position;
        if (ExplosionTemplate is not null)
        {
            SceneObject blast = Copy(ExplosionTemplate, centre, Quaternion.Identity);
            if (ExplosionSound is not null)
            {
                AudioSource bang = blast.AddComponent<AudioSource>();
                bang.SpatialBlend = 1;
                bang.Clip = ExplosionSound;
                bang.Play();
            }
            Remove(blast, ExplosionLifetime);
        }
        var struck = new List<RigidBody>();
        foreach (SceneObject obj in Engine.ActiveScene.AllObjects(includeInactive: false))
        {
            if (obj == Object || obj.GetComponent<RigidBody>() is not { } body)
                continue;
            float distance = Vector3.Distance(obj.Transform.Position, centre);
            if (distance <= BlastRadius)
                struck.Add(body);
        }
        foreach (RigidBody body in struck)
        {
            Vector3 away = body.Transform.Position - centre;
            float share = 1 - away.Length() / BlastRadius;
            if (away.LengthSquared() > 1e-6f)
                body.AddForce(Vector3.Normalize(away) * BlastForce * share, ForceMode.Impulse);
            body.Object.SendMessage("Damage", BlastDamage * share, MessageScope.Object, requireReceiver: false);
        }
        Remove(Object);
    }
}
