/*
 * Steps ray-marched bodies, which are moved here by casting a ray along their path. For each one
 * MarchBodies works out the path, casts it, lets Strike remove the blocked motion and
 * QueueMarchContact append to the _events queue, then writes the transform back. The March fields
 * of BodyState carry velocity, force, position and last hit from step to step.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Wildshot.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a ray-marched body stays back from the surface it struck.</summary>
    private const float MarchStandOff = 1e-3f;

    /// <summary>
    /// Moves each ray-marched body along this step's path segment and stops it at the first solid
    /// collider on the way (terrain included), reporting a contact to both sides once per touch.
    /// </summary>
    private void MarchBodies(float dt)
    {
        for (int index = 0; index < _states.Count; index++)
        {
            BodyState s = _states[index];
            if (s.Kind != BodyKind.Marched || s.Component is not { Live: true } rb)
                continue;
            Transform t = s.Object.Transform;
            Vector3 start, end;
            Vector3 velocity = s.MarchVelocity;
            // A kinematic body has already been moved through its transform, so its path runs from
            // the position stored last step to the present one. Other bodies start at the
            // transform and are integrated forward.
            if (rb.IsKinematic)
            {
                start = s.MarchPosition;
                end = t.Position;
            }
            else
            {
                start = t.Position;
                if (rb.UseGravity)
                    velocity += _gravity * dt;
                velocity += s.MarchForce / rb.Mass * dt;
                // Dividing keeps the factor between 0 and 1, so drag cannot reverse the motion:
                // drag 2 at dt 0.02 gives 1 / 1.04, about 0.96.
                if (rb.Drag > 0)
                    velocity *= 1f / (1f + rb.Drag * dt);
                end = start + velocity * dt;
            }
            // Force lasts for one step; it has to be applied again to keep acting.
            s.MarchForce = Vector3.Zero;

            Vector3 path = end - start;
            float length = path.Length();
            bool touched = false;
            // Too short a path has no usable direction, and CastRay needs a normalised one.
            if (length > 1e-7f)
            {
                Vector3 direction = path / length;
                if (CastRay(start, direction, length, Layers.AllLayers, s, out RaycastHit hit))
                {
                    touched = true;
                    end = hit.Point - direction * MarchStandOff;
                    // Kept from before Strike, so the contact reports the speed of arrival.
                    Vector3 impact = velocity;
                    if (!rb.IsKinematic)
                        velocity = Strike(rb, velocity, hit);
                    // Hits on one collider in steps 10, 11 and 12 report once, at 10; after a miss
                    // in step 13, a hit in step 14 reports again.
                    if (s.LastMarchHit != hit.Collider || s.LastMarchStep != _stepIndex - 1)
                        QueueMarchContact(s, hit, impact);
                    s.LastMarchHit = hit.Collider;
                    s.LastMarchStep = _stepIndex;
                }
            }
            if (!touched && s.LastMarchStep != _stepIndex)
                s.LastMarchHit = null;

            // A kinematic body keeps the position its transform was given; a hit only reports a
            // contact.
            if (!rb.IsKinematic)
            {
                s.MarchVelocity = velocity;
                Vector3 spin = s.MarchAngularVelocity;
                if (rb.AngularDrag > 0)
                    s.MarchAngularVelocity = spin *= 1f / (1f + rb.AngularDrag * dt);
                Quaternion rotation = t.Rotation;
                float angle = spin.Length() * dt;
                // Skips tiny turns, which also avoids dividing by a zero spin. The turn multiplies
                // from the left, so the axis is in world space.
                if (angle > 1e-7f)
                    rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / spin.Length(), angle) * rotation);
                t.SetPositionAndRotation(end, rotation);
            }
            // Next step's starting point if the body is kinematic.
            s.MarchPosition = t.Position;
        }
    }

    /// <summary>Stops the motion into the struck surface and hands the lost momentum to a dynamic target.</summary>
    private static Vector3 Strike(RigidBody rb, Vector3 velocity, RaycastHit hit)
    {
        // Negative means moving into the surface. Velocity (3, -4, 0) on normal (0, 1, 0) gives
        // -4: the body keeps (3, 0, 0), and a dynamic target receives (0, -4, 0) times the mass.
        float into = Vector3.Dot(velocity, hit.Normal);
        if (into >= 0)
            return velocity;
        Vector3 after = velocity - hit.Normal * into;
        if (hit.Body?.State?.Jitter is { MotionType: MotionType.Dynamic } target)
        {
            Jitter2.LinearMath.JVector impulse = (velocity - after) * rb.Mass;
            Jitter2.LinearMath.JVector point = hit.Point;
            target.ApplyImpulse(impulse, point);
        }
        return after;
    }

    /// <summary>
    /// Reports the touch in the name of the body's first solid collider; a body without one queues
    /// nothing. The hit normal already faces the marched body, which is side A.
    /// </summary>
    private void QueueMarchContact(BodyState s, RaycastHit hit, Vector3 velocity)
    {
        Collider? own = null;
        foreach (Collider c in s.Colliders)
        {
            if (!c.IsTrigger)
            {
                own = c;
                break;
            }
        }
        if (own is null)
            return;
        Vector3 otherVelocity = hit.Body?.State?.Jitter is { } other ? (Vector3)other.Velocity : Vector3.Zero;
        _events.Add(new PendingEvent(EventKind.Contact, own, hit.Collider, velocity - otherVelocity,
            new[] { new ContactPoint(hit.Point, hit.Normal) }));
    }
}
