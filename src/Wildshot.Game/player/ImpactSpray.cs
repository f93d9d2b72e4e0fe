using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An impact mark: the shot stands it on the struck surface with its up axis along the normal; on
/// start it sprays its particle effect (which sprays along its own +z) out of the surface, and it
/// goes away with <see cref="EffectLifetime"/>.
/// </summary>
public sealed class ImpactSpray : Component
{
    // Turns an effect's +z (its spray) onto the impact's up axis.
    private static readonly System.Numerics.Quaternion SprayUp = Rotations.FromEuler(90, 0, 0);

    /// <summary>The particle template to spray; copied under this object.</summary>
    public SceneObject? Effect;

    protected override void OnStart()
    {
        if (Effect is not null)
            Copy(Effect, Transform.Position, Transform.Rotation * SprayUp, Transform);
    }
}
