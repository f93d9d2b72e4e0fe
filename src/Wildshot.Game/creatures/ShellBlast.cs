using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An enemy shell's explosion: on its first contact (or when its fuse runs out) the shell bursts, hurts
/// the player by distance (full <see cref="MaxDamage"/> at the burst, falling off linearly to nothing at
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

    private float _age;
    private bool _burst;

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
        if (_age >= Fuse)
            Burst(Transform.Position);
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
        if (PlayerController.Instance is { } player && float.IsFinite(point.X))
        {
            float damage = DamageAt(DistanceToPlayer(player, point), MaxDamage, Radius);
            if (damage > 0)
                player.Damage(damage);
        }
        Remove(Object);
    }

    private static float DistanceToPlayer(PlayerController player, Vector3 point)
    {
        float distance = float.PositiveInfinity;
        if (player.OwnerOrNullSafe() is { } obj && obj.ActiveInHierarchy)
            distance = Vector3.Distance(obj.Transform.Position, point);
        // At the wheel the player's body is the jeep.
        if (GameManager.Instance is { JeepDriver: { ActiveInHierarchy: true }, Jeep: { } jeep })
            distance = Math.Min(distance, Vector3.Distance(jeep.Position, point));
        return distance;
    }
}

internal static class ComponentExtensions
{
    public static SceneObject? OwnerOrNullSafe(this Component component) => component.IsRemoved ? null : component.Object;
}
