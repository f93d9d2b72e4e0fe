using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An enemy shell's explosion: on its first contact, on passing within <see cref="ProximityFuse"/> of the
/// player, or when its fuse runs out, the shell bursts, hurts the player by distance from the middle of
/// the player's body (full <see cref="MaxDamage"/> at the burst, falling off linearly to nothing at
/// <see cref="Radius"/>) and is removed. A player driving the jeep is measured from the jeep. Shells hurt
/// no creature: a wound would raise the level-wide alarm and a kill would count toward the target.
/// </summary>
public sealed class ShellBlast : Component
{
    /// <summary>Damage to a player at the point of the burst.</summary>
    public float MaxDamage = 120f;

    /// <summary>Metres from the burst at which the damage has fallen to nothing.</summary>
    public float Radius = 6f;

    /// <summary>Scaled seconds after which a shell that hit nothing bursts where it is.</summary>
    public float Fuse = 6f;

    /// <summary>Placed at the burst and removed after <see cref="EffectSeconds"/>.</summary>
    public SceneObject? Explosion;

    public float EffectSeconds = 3f;

    public AudioClip? ExplosionClip;

    /// <summary>A shell passing this close to the middle of the player's body bursts there.</summary>
    public const float ProximityFuseDefault = 2.5f;

    public float ProximityFuse = ProximityFuseDefault;

    /// <summary>Height of the middle of the player's body above the player's feet.</summary>
    public const float BodyCentreHeight = 0.9f;

    private float _age;
    private bool _burst;
    private bool _hasPrevious;
    private Vector3 _previous;

    /// <summary>The damage a burst at a distance from the player deals.</summary>
    public static float DamageAt(float distance, float maxDamage, float radius)
    {
        if (!float.IsFinite(distance) || radius <= 0 || distance >= radius)
            return 0;
        return maxDamage * (1 - Math.Max(0, distance) / radius);
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        Vector3 now = Transform.Position;
        // The path since the last frame, so a fast shell cannot skip past the player between frames.
        Vector3 from = _hasPrevious ? _previous : now;
        _previous = now;
        _hasPrevious = true;
        if (PlayerTarget() is { } target)
        {
            Vector3 closest = ClosestOnSegment(from, now, target);
            if (Vector3.Distance(closest, target) <= ProximityFuse)
            {
                Burst(closest);
                return;
            }
        }
        if (_age >= Fuse)
            Burst(now);
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float length = ab.LengthSquared();
        if (length < 1e-12f)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / length, 0, 1);
        return a + ab * t;
    }

    /// <summary>The middle of the player's body, or the jeep while the player drives; null without a player.</summary>
    private Vector3? PlayerTarget()
    {
        if (GameManager.Instance is { JeepDriver: { ActiveInHierarchy: true }, Jeep: { } jeep })
            return jeep.Position + new Vector3(0, BodyCentreHeight, 0);
        PlayerController? player = PlayerController.Instance ?? FindWithTag("Player")?.GetComponent<PlayerController>();
        if (player is null || player.IsRemoved || !player.Object.ActiveInHierarchy)
            return null;
        return player.Transform.Position + new Vector3(0, BodyCentreHeight, 0);
    }

    protected override void OnContact(Contact contact)
    {
        Burst(contact.PointCount > 0 ? contact.FirstPoint.Point : Transform.Position);
    }

    public void Burst(Vector3 point)
    {
        if (_burst)
            return;
        _burst = true;
        if (Explosion is not null)
        {
            SceneObject effect = Copy(Explosion, point, Quaternion.Identity);
            if (ExplosionClip is not null)
            {
                AudioSource source = effect.GetComponent<AudioSource>() ?? effect.AddComponent<AudioSource>();
                source.SpatialBlend = 1;
                source.MaxDistance = 300;
                source.PlayOneShot(ExplosionClip);
            }
            Remove(effect, EffectSeconds);
        }
        // At the wheel the player's body is the jeep; the hit points are the player's all the same.
        PlayerController? player = PlayerController.Instance ?? FindWithTag("Player")?.GetComponent<PlayerController>();
        if (player is not null && PlayerTarget() is { } target && float.IsFinite(point.X))
        {
            float damage = DamageAt(Vector3.Distance(target, point), MaxDamage, Radius);
            if (damage > 0)
                player.Damage(damage);
        }
        Remove(Object);
    }
}
