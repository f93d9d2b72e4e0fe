using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// On a gun's firing point: every frame the aim check tells whether the gun points at a creature's
/// scoring zone (the aim image turns red and the level controller learns the creature); on request
/// <see cref="Fire"/> sends instant rays with spread that push, damage by zone, leave impact effects
/// and draw a tracer.
/// </summary>
public sealed partial class RaycastShot : Component
{
    public static RaycastShot? Instance;

    public float Force;
    public float Damage;
    public float Range;
    public int ProjectileCount;

    /// <summary>Spread: largest offset along the firing point's up and right axes per unit of forward.</summary>
    public float Inaccuracy;

    /// <summary>Layers a shot ray can strike.</summary>
    public int Mask = Layers.DefaultRaycastMask;

    /// <summary>Start of the tracer line; the weapons set it before they fire.</summary>
    public Transform? CurrentMuzzle;

    /// <summary>Blood impact template; the travelling bullet takes it from <see cref="Instance"/>.</summary>
    public SceneObject? ImpactBlood;
}
