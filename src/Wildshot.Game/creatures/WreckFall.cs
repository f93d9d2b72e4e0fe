using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Drops a flyer's wreck from where it was shot down to the ground under gravity, levelling it as it
/// lands, then switches itself off. Without it the wreck would hang in the sky.
/// </summary>
public sealed class WreckFall : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Forward speed the wreck keeps from its flight, slowing as it falls.</summary>
    public Vector3 Velocity;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0)
            return;
        Velocity += new Vector3(0, -Gravity * dt, 0);
        Velocity = new Vector3(Velocity.X * (1 - 0.5f * dt), Velocity.Y, Velocity.Z * (1 - 0.5f * dt));
        Vector3 p = Transform.Position + Velocity * dt;
        float ground = Engine.Physics.TerrainAt(p.X, p.Z) is { } terrain ? terrain.SampleHeight(p.X, p.Z) : 0f;
        if (p.Y <= ground)
        {
            p.Y = ground;
            Vector3 forward = Rotations.Forward(Transform.Rotation);
            Vector3 level = new(forward.X, 0, forward.Z);
            if (level.LengthSquared() > 1e-6f)
                Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(level), Vector3.UnitY);
            Transform.Position = p;
            Enabled = false;
            return;
        }
        Transform.Position = p;
    }
}
