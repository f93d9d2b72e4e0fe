using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Makes a projectile explosive: at its first contact, whatever it strikes, it leaves the explosion
/// behind and goes; the explosion goes after <see cref="WaitTime"/> scaled seconds.
/// </summary>
public sealed class RocketEffect : Component
{
    /// <summary>Explosion effect template placed at the point of impact.</summary>
    public SceneObject? Explosion;

    /// <summary>Scaled seconds the placed explosion stays.</summary>
    public int WaitTime = 5;

    /// <summary>The explosion placed by the last contact.</summary>
    public SceneObject? PlacedExplosion;

    /// <summary>A rocket that strikes nothing goes after this many scaled seconds.</summary>
    public const float Lifetime = 5f;

    private bool _exploded;

    protected override void OnStart() => Remove(Object, Lifetime);

    protected override void OnContact(Contact contact)
    {
        if (_exploded)
            return;
        _exploded = true;
        if (Explosion is not null)
            PlacedExplosion = Copy(Explosion, Transform.Position, Transform.Rotation);
        Remove(Object);
        if (PlacedExplosion is not null)
            Remove(PlacedExplosion, WaitTime);
    }
}
