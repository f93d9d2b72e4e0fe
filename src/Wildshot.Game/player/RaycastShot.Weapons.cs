using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

// A plain shot the weapons can ask for: rays along the firing point's forward with spread that push
// what they strike and send it "Damage". The full ray-cast shot (zones, impact effects, tracer)
// replaces this.
public sealed partial class RaycastShot
{
    /// <summary>Shots fired so far; each call of <see cref="Fire"/> counts one.</summary>
    public int ShotsFired { get; private set; }

    public void Fire()
    {
        ShotsFired++;
        int rays = Math.Max(1, ProjectileCount);
        for (int i = 0; i < rays; i++)
        {
            Vector3 direction = Transform.Forward
                + Transform.Up * RandomSource.Shared.Range(-Inaccuracy, Inaccuracy)
                + Transform.Right * RandomSource.Shared.Range(-Inaccuracy, Inaccuracy);
            if (!Engine.Physics.Raycast(Transform.Position, Vector3.Normalize(direction), Range, out RaycastHit hit, Mask))
                continue;
            hit.Body?.AddForceAtPosition(direction * Force, hit.Point);
            hit.Collider.Object.SendMessage("Damage", Damage, MessageScope.ObjectAndAncestors, requireReceiver: false);
        }
    }
}
