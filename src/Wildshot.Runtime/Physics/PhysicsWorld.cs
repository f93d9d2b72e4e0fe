/*
 * Turns enabled bodies and colliders into Jitter bodies with shapes and mass, and carries poses
 * both ways between them and the transforms. Components only queue themselves in the dirty sets;
 * EnsureStructure later drains those sets in a fixed order: bodies, then colliders, then shapes.
 * BodyState ties a component, its colliders and its Jitter body together, and its synced pose
 * tells a move by game code from one by the simulation. Step runs the phases, whose order matters
 * because each uses what the one before left behind. SceneEnded drops the world and the references
 * into it, and a later registration builds a new one.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildshot.Runtime;

/// <summary>
/// The rigid-body world of the running scene, stepped by the engine in its physics phase at a fixed
/// 0.02 s. Bodies and colliders join when their components are enabled; the world's structure is
/// brought up to date lazily, before each step and each query. Each step: object poses moved by game
/// code are taken over (kinematic bodies are driven towards their transform), ray-marched bodies
/// move, the world steps, dynamic poses are written back to the transforms, then contact and trigger
/// hooks run on the main thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const string LogTag = "physics";

    private readonly Engine _engine;
    private readonly List<BodyState> _states = new();
    private readonly HashSet<RigidBody> _pendingBodies = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    /// <summary>
    /// Filled while bodies and colliders are updated and drained last, so a body that gains ten
    /// colliders in one update is rebuilt once.
    /// </summary>
    private readonly HashSet<BodyState> _dirtyStates = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Scratch list for RebuildShapes, emptied before and after use so it holds no shapes between
    /// calls.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private World? _world;
    private bool _structureDirty;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private long _stepIndex;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _rayPre = QueryPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = QueryPreFilter;
        _sweepPost = SweepPostFilter;
        Navigation = new NavigationSystem(engine);
    }

    internal Engine Engine => _engine;

    /// <summary>Gravity in m/s²; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // A NaN or infinite component would spread into the bodies' velocities, so the old
            // gravity stays. An accepted value is also kept in the field, from which CreateWorld
            // reads it when no world exists yet.
            if (!Collider.Finite(value))
            {
                _engine.Log.Warning(LogTag, $"ignored gravity {value}.");
                return;
            }
            _gravity = value;
            if (_world is not null)
                _world.Gravity = value;
        }
    }

    /// <summary>Lets the world use worker threads for its step; off by default (few contacts step faster on one thread).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Navigation data and path requests of the running scene.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>Bodies in the world, static colliders and terrain tiles included.</summary>
    public int WorldBodyCount
    {
        get
        {
            int count = 0;
            if (_world is not null)
            {
                foreach (JBody body in _world.RigidBodies)
                {
                    // The tag is set in CreateJitterBody. UpdateBody gives marched bodies no
                    // Jitter body, so they do not add to this count.
                    if (body.Tag is BodyState)
                        count++;
                }
            }
            return count;
        }
    }

    /// <summary>Physics steps taken since the engine started.</summary>
    public long StepCount => _stepIndex;

    internal World World3D => _world ??= CreateWorld();

    // ---- registration ---------------------------------------------------------------------------

    internal void Register(RigidBody body)
    {
        // Joining, leaving and changing share this queue, because UpdateBody reads the component's
        // Live flag to decide what to do. The set merges repeated calls before the next update
        // into one.
        _pendingBodies.Add(body);
        _structureDirty = true;
    }

    internal void Unregister(RigidBody body) => Register(body);

    internal void MarkDirty(RigidBody body) => Register(body);

    internal void Register(Collider collider)
    {
        // As with bodies, UpdateCollider works out from the collider's present state whether it
        // joins, moves or leaves.
        _dirtyColliders.Add(collider);
        _structureDirty = true;
    }

    internal void Unregister(Collider collider) => Register(collider);

    internal void MarkDirty(Collider collider) => Register(collider);

    /// <summary>
    /// Acts at once instead of queuing. A body without a state needs nothing here, since UpdateBody
    /// reads IsKinematic when it creates one.
    /// </summary>
    internal void MotionTypeChanged(RigidBody body)
    {
        if (body.State is not { } s)
            return;
        if (s.Jitter is { } jb)
        {
            ApplyMotionType(s, jb);
            // Later moves are measured from the transform's pose at the switch, so PrepareBodies
            // compares against this pose and not one from the earlier mode.
            s.SyncedPosition = s.Object.Transform.Position;
            s.SyncedRotation = s.Object.Transform.Rotation;
        }
        else
        {
            // Without a Jitter body the march continues from the transform, and a body made
            // kinematic loses its speed.
            s.MarchPosition = s.Object.Transform.Position;
            if (body.IsKinematic)
                s.MarchVelocity = Vector3.Zero;
        }
    }

    /// <summary>Brings the world's structure up to date and returns the body's state.</summary>
    internal BodyState? Ensure(RigidBody body)
    {
        EnsureStructure();
        return body.State;
    }

    internal void EnsureStructure()
    {
        // Makes repeated calls cheap, so each query can call this first.
        if (!_structureDirty)
            return;
        _structureDirty = false;
        _ = World3D;

        // Bodies come first because FindBodyFor only finds bodies that already have a state, and
        // because UpdateBody adds the colliders below a body to the next queue.
        foreach (RigidBody rb in _pendingBodies.ToArray())
            UpdateBody(rb);
        _pendingBodies.Clear();

        // Loops over a copy because DestroyState can add to the set meanwhile, which would break
        // the enumeration. What it adds then is the collider in hand, so the clearing below does
        // not lose work.
        foreach (Collider c in _dirtyColliders.ToArray())
            UpdateCollider(c);
        _dirtyColliders.Clear();

        // Runs once ownership is settled, so each shape is built for its final body.
        foreach (BodyState s in _dirtyStates)
            RebuildShapes(s);
        _dirtyStates.Clear();
    }

    private void UpdateBody(RigidBody rb)
    {
        BodyKind wanted = rb.ContinuousDetection ? BodyKind.Marched : BodyKind.Simulated;
        // A state's kind is fixed for its life, so switching ContinuousDetection on a live body
        // destroys the Simulated state here and creates a Marched one below.
        if (rb.State is { } existing && (!rb.Live || existing.Kind != wanted))
        {
            DestroyState(existing);
            rb.State = null;
        }
        if (rb.Live && rb.State is null)
        {
            var s = new BodyState(wanted, rb.Object) { Component = rb };
            rb.State = s;
            if (wanted == BodyKind.Simulated)
            {
                JBody jb = CreateJitterBody(s);
                ApplyMotionType(s, jb);
                jb.AffectedByGravity = rb.UseGravity;
                // A kinematic body skips the pending velocities, since DriveKinematic works out
                // its velocity from the transform in each step.
                if (!rb.IsKinematic)
                {
                    jb.Velocity = rb.PendingVelocity;
                    jb.AngularVelocity = rb.PendingAngularVelocity;
                }
            }
            else
            {
                s.MarchVelocity = rb.PendingVelocity;
                s.MarchAngularVelocity = rb.PendingAngularVelocity;
                s.MarchPosition = rb.Transform.Position;
            }
            _states.Add(s);
        }
        // Marked even when the state was kept, because RebuildShapes also applies the mass; a
        // changed Mass on a simulated body reaches Jitter this way.
        if (rb.State is { } state)
            MarkShapes(state);
        // Colliders below may change hands.
        foreach (Collider c in rb.Object.GetComponentsInChildren<Collider>(includeInactive: true))
            _dirtyColliders.Add(c);
    }

    private void UpdateCollider(Collider c)
    {
        // Terrain takes its own path and gets no BodyState from this method.
        if (c is TerrainCollider terrain)
        {
            UpdateTerrain(terrain);
            return;
        }
        BodyState? wanted = null;
        // A CharacterMover does not join a body above it: it wants the mover state it already has,
        // or null, which leads to a new one. Other colliders want the nearest body.
        if (c.Live && !c.IsRemoved)
            wanted = c is CharacterMover ? c.Owner?.Kind == BodyKind.Mover ? c.Owner : null : FindBodyFor(c);

        BodyState? current = c.Owner;
        // True for a live collider with no body to join, which then needs a static or mover body
        // of its own.
        bool needsOwn = c.Live && !c.IsRemoved && wanted is null;
        if (current is not null && (current != wanted || !c.Live))
        {
            // Single marks a state made for one collider. If a RigidBody is enabled above a static
            // crate, wanted becomes that body's state, needsOwn is false, and the crate's static
            // state is destroyed before the collider joins the new owner. If nothing is above it,
            // the static state is reused.
            bool own = current.Single == c;
            if (own && needsOwn)
            {
                // Keeps its own static or mover body: only the shape changes.
                MarkShapes(current);
                UpdateTriggerList(c);
                return;
            }
            if (own)
                DestroyState(current);
            else
            {
                current.Colliders.Remove(c);
                // The body left behind is rebuilt too, since its centre of mass and inertia
                // included this collider.
                MarkShapes(current);
            }
            c.Owner = null;
            c.Shape = null;
        }
        if (!c.Live || c.IsRemoved)
        {
            _triggers.Remove(c);
            return;
        }
        if (c.Owner is null)
        {
            if (wanted is null)
            {
                // Setting Single lets a later update recognise this state as the collider's own.
                var s = new BodyState(c is CharacterMover ? BodyKind.Mover : BodyKind.Static, c.Object) { Single = c };
                JBody jb = CreateJitterBody(s);
                jb.MotionType = s.Kind == BodyKind.Mover ? MotionType.Kinematic : MotionType.Static;
                _states.Add(s);
                wanted = s;
            }
            wanted.Colliders.Add(c);
            c.Owner = wanted;
        }
        // Reached by unchanged owners as well, so a collider whose size or centre changed gets a
        // fresh shape.
        MarkShapes(c.Owner);
        UpdateTriggerList(c);
    }

    private void UpdateTriggerList(Collider c)
    {
        // Removing first keeps the collider in the list at most once, however often it is updated.
        _triggers.Remove(c);
        if (c.IsTrigger && c.Live)
            _triggers.Add(c);
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    private static BodyState? FindBodyFor(Collider c)
    {
        // Starts at the collider's own object, so a body there wins over one on a parent. Null
        // means the collider stands alone.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (Component comp in t.Object.Components)
            {
                if (comp is RigidBody { Live: true, State: { } s })
                    return s;
            }
        }
        return null;
    }

    private void MarkShapes(BodyState s)
    {
        s.ShapesDirty = true;
        _dirtyStates.Add(s);
    }

    private JBody CreateJitterBody(BodyState s)
    {
        JBody jb = World3D.CreateRigidBody();
        // Leads from a Jitter body back to its state, for example when bodies are counted.
        jb.Tag = s;
        jb.Position = s.Object.Transform.Position;
        jb.Orientation = s.Object.Transform.Rotation;
        // Jitter's own damping is turned off because PrepareBodies applies Drag and AngularDrag;
        // leaving it on would slow bodies twice.
        jb.Damping = (0, 0);
        // DestroyState removes both handlers, so the two places must be kept in step.
        jb.BeginCollide += OnBeginCollide;
        jb.EndCollide += OnEndCollide;
        s.Jitter = jb;
        s.SyncedPosition = s.Object.Transform.Position;
        s.SyncedRotation = s.Object.Transform.Rotation;
        return jb;
    }

    private static void ApplyMotionType(BodyState s, JBody jb)
    {
        bool kinematic = s.IsKinematic;
        MotionType wanted = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Without a change the body is left alone, which also avoids waking it.
        if (jb.MotionType == wanted)
            return;
        jb.MotionType = wanted;
        if (kinematic)
        {
            // Speed gained in the simulation must not carry a body that now follows its transform.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.SetActivationState(true);
    }

    private void DestroyState(BodyState s)
    {
        // Contact pairs are purged while the state still has its Jitter body and colliders, before
        // the links below are cut.
        PurgePairs(s);
        if (s.Jitter is { } jb)
        {
            jb.BeginCollide -= OnBeginCollide;
            jb.EndCollide -= OnEndCollide;
            if (jb.IsValid && _world is not null)
                _world.Remove(jb);
            s.Jitter = null;
        }
        foreach (Collider c in s.Colliders)
        {
            // A collider that already belongs to another state is left alone. Live ones are queued
            // again to find a new owner: a crate that loses its RigidBody gets a static body this
            // way.
            if (c.Owner == s)
            {
                c.Owner = null;
                c.Shape = null;
                if (c.Live)
                    _dirtyColliders.Add(c);
            }
        }
        s.Colliders.Clear();
        _states.Remove(s);
        _dirtyStates.Remove(s);
    }

    // ---- shapes and mass ------------------------------------------------------------------------

    private void RebuildShapes(BodyState s)
    {
        s.ShapesDirty = false;
        // Comes before the Jitter check, so colliders of a marched body do not keep an old shape.
        foreach (Collider c in s.Colliders)
            c.Shape = null;
        if (s.Jitter is not { } jb)
            return;
        PurgePairs(s);
        // Preserve stops Jitter from deriving mass from the shapes; the mass is set explicitly at
        // the end.
        if (jb.Shapes.Count > 0)
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform t = s.Object.Transform;
        Vector3 objectPosition = t.Position;
        Quaternion objectRotation = t.Rotation;
        Quaternion inverse = Quaternion.Inverse(objectRotation);
        var parts = new List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation, float Volume)>();
        foreach (Collider c in s.Colliders)
        {
            Vector3 scale = c.Object.Transform.LossyScale;
            RigidBodyShape? shape = c.CreateShape(scale);
            if (shape is null)
            {
                _engine.Log.Warning(LogTag, $"{c.GetType().Name} on '{c.Name}' has no size at scale {scale}; it collides with nothing.");
                continue;
            }
            // Takes the collider's centre in world space, then expresses it in the object's
            // unscaled, rotated frame. Scale stays in the offset because the shapes are built at
            // world scale too.
            Vector3 center = c.Transform.TransformPoint(c.Center);
            Vector3 offset = Vector3.Transform(center - objectPosition, inverse);
            Quaternion rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
            // Triggers count as volume 0 and so add no mass. A solid of zero volume is raised to
            // 1e-9, so that it still takes a share.
            parts.Add((c, shape, offset, rotation, c.IsTrigger ? 0 : Math.Max(c.Volume(scale), 1e-9f)));
        }

        // The centre is the volume-weighted mean of the solid parts. Volumes 1 and 3 at x = 0 and
        // x = 2 give 1.5, so the shapes are placed at -1.5 and 0.5. Static and mover bodies keep
        // it at zero.
        Vector3 com = Vector3.Zero;
        float totalVolume = parts.Sum(p => p.Volume);
        if (s.Kind == BodyKind.Simulated && totalVolume > 0)
        {
            foreach (var p in parts)
                com += p.Offset * (p.Volume / totalVolume);
        }
        s.CenterOfMass = com;
        // Jitter's body position is the centre of mass, not the object's origin. WriteBack and
        // DriveKinematic rely on this same offset.
        jb.Position = objectPosition + Vector3.Transform(com, objectRotation);
        jb.Orientation = objectRotation;
        s.SyncedPosition = objectPosition;
        s.SyncedRotation = objectRotation;

        _shapeBuffer.Clear();
        foreach (var p in parts)
        {
            var placed = new ColliderShape(p.Shape, p.Offset - com, JMatrix.CreateFromQuaternion(p.Rotation), p.Collider);
            p.Collider.Shape = placed;
            _shapeBuffer.Add(placed);
        }
        if (_shapeBuffer.Count > 0)
            jb.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();

        // Uses the unplaced shapes with offsets already relative to the centre of mass, as Inertia
        // expects.
        if (s.Kind == BodyKind.Simulated && s.Component is { } rb)
            jb.SetMassInertia(Inertia(parts.Select(p => (p.Shape, p.Offset - com, p.Rotation, p.Volume)), totalVolume, rb.Mass), rb.Mass);
    }

    /// <summary>The inertia of the solid parts about the centre of mass, for a total mass spread by volume.</summary>
    private static JSymmetricMatrix Inertia(IEnumerable<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation, float Volume)> parts,
        float totalVolume, float mass)
    {
        var sum = new double[3, 3];
        bool any = false;
        foreach (var p in parts)
        {
            // Skips triggers, whose volume is 0, and guards the division by totalVolume below.
            if (p.Volume <= 0 || totalVolume <= 0)
                continue;
            any = true;
            p.Shape.CalculateMassInertia(out JSymmetricMatrix own, out _, out float shapeMass);
            float partMass = mass * p.Volume / totalVolume;
            // Rescales the shape's own inertia to its share of the mass. With mass 10 and 1 of 4
            // units of volume the share is 2.5; a shape that reports mass 5 then gets k = 0.5.
            float k = shapeMass > 0 ? partMass / shapeMass : 0;
            double[,] local =
            {
                { own.M11 * k, own.M12 * k, own.M13 * k },
                { own.M12 * k, own.M22 * k, own.M23 * k },
                { own.M13 * k, own.M23 * k, own.M33 * k },
            };
            Matrix4x4 r = Matrix4x4.CreateFromQuaternion(p.Rotation);
            // System.Numerics matrices are row-vector: column c of the rotation is row c here.
            double[,] rot =
            {
                { r.M11, r.M21, r.M31 },
                { r.M12, r.M22, r.M32 },
                { r.M13, r.M23, r.M33 },
            };
            Vector3 d = p.Offset;
            double[] dv = { d.X, d.Y, d.Z };
            double dd = d.LengthSquared();
            for (int a = 0; a < 3; a++)
            {
                for (int b = 0; b < 3; b++)
                {
                    double v = 0;
                    for (int m = 0; m < 3; m++)
                    {
                        // Turns the part's inertia into the body's axes: rotation times local
                        // times the transposed rotation.
                        for (int n = 0; n < 3; n++)
                            v += rot[a, m] * local[m, n] * rot[b, n];
                    }
                    // The parallel-axis term for a part away from the centre. Mass 2 at (3, 0, 0)
                    // adds 0 about x and 18 about y and z.
                    v += partMass * ((a == b ? dd : 0) - dv[a] * dv[b]);
                    sum[a, b] += v;
                }
            }
        }
        // Happens with no colliders or only triggers. A zero tensor would have no inverse, so a
        // solid ball of radius 0.5 stands in: mass 10 gives 0.4 * 10 * 0.25 = 1 on each axis.
        if (!any)
        {
            // No solid collider: a half-metre ball of the body's mass.
            float i = 0.4f * mass * 0.25f;
            return new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        return new JSymmetricMatrix((float)sum[0, 0], (float)sum[0, 1], (float)sum[0, 2], (float)sum[1, 1], (float)sum[1, 2], (float)sum[2, 2]);
    }

    // ---- stepping -------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step and raises contact and trigger hooks.</summary>
    internal void Step(float stepSeconds)
    {
        // With no world and nothing queued there is nothing to simulate, and StepCount does not
        // advance.
        if (_world is null && !_structureDirty)
            return;
        EnsureStructure();
        _stepIndex++;
        _handledArbiters.Clear();
        // Poses set by game code go in first, so terrain is built around where bodies are now,
        // before anything moves. Hooks are dispatched last, when the transforms already hold the
        // new poses.
        PrepareBodies(stepSeconds);
        EnsureTerrainNearBodies();
        MarchBodies(stepSeconds);
        World3D.Step(stepSeconds, MultiThreaded);
        WriteBack();
        UpdateTriggers();
        DispatchEvents();
    }

    private void PrepareBodies(float dt)
    {
        foreach (BodyState s in _states)
        {
            if (s.Jitter is not { } jb)
                continue;
            Transform t = s.Object.Transform;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            // An exact comparison works because the synced pose is a copy of what the transform
            // itself returned.
            bool moved = position != s.SyncedPosition || rotation != s.SyncedRotation;
            switch (s.Kind)
            {
                case BodyKind.Static:
                    // A moved static body is placed directly and gets no velocity, so it jumps and
                    // does not push.
                    if (moved)
                    {
                        jb.Position = position;
                        jb.Orientation = rotation;
                        s.SyncedPosition = position;
                        s.SyncedRotation = rotation;
                    }
                    break;
                case BodyKind.Mover:
                    DriveKinematic(s, jb, position, rotation, dt);
                    break;
                case BodyKind.Simulated when s.IsKinematic:
                    // Places the limbs relative to the body before the body itself is driven to
                    // its new pose.
                    FollowAnimatedColliders(s, position, rotation);
                    DriveKinematic(s, jb, position, rotation, dt);
                    break;
                case BodyKind.Simulated:
                    if (moved)
                    {
                        // The body jumps to the new pose but keeps its velocity. It is woken,
                        // since a sleeping body would not react to its new surroundings.
                        jb.Position = position + Vector3.Transform(s.CenterOfMass, rotation);
                        jb.Orientation = rotation;
                        jb.SetActivationState(true);
                        s.SyncedPosition = position;
                        s.SyncedRotation = rotation;
                    }
                    if (jb.IsActive && s.Component is { } rb)
                    {
                        // Dividing keeps the factor between 0 and 1 for large drag, so velocity
                        // cannot reverse. At dt 0.02, drag 0.5 gives about 0.99 and drag 100 gives
                        // 1/3.
                        if (rb.Drag > 0)
                            jb.Velocity *= 1f / (1f + rb.Drag * dt);
                        if (rb.AngularDrag > 0)
                            jb.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Moves the shapes of a kinematic body's child colliders to where their objects are now, so that
    /// zones on animated limbs (a creature's legs and head, a turret) are hit where they are drawn.
    /// A limb whose local poses up to the body have not changed since the last step keeps its shape
    /// as it is (a far creature's pose is not animated); one that has moved is placed from the local
    /// poses on the way up, without refreshing the world poses of the whole rig.
    /// </summary>
    private static void FollowAnimatedColliders(BodyState s, Vector3 objectPosition, Quaternion objectRotation)
    {
        Transform body = s.Object.Transform;
        Vector3 bodyScale = body.LossyScale;
        bool uniformBody = IsUniform(bodyScale);
        var shared = new ParentFrame();
        foreach (Collider c in s.Colliders)
        {
            // Colliders on the body's own object move with it and need no placing, and one without
            // a shape has nothing to place.
            if (c.Object == s.Object || c.Shape is not ColliderShape shape)
                continue;
            long stamp = ChainStamp(c.Transform, body);
            // The shape reference is compared as well because RebuildShapes creates new shapes,
            // which must be checked even if the limb stood still.
            if (stamp >= 0 && stamp == c.FollowedStamp && ReferenceEquals(shape, c.FollowedShape)
                && c.Center == c.FollowedCenter && bodyScale == c.FollowedBodyScale)
                continue;
            Vector3 offset;
            Quaternion local;
            // The test order matters: PoseOnBody assumes the collider is below the body, which a
            // negative stamp rules out.
            if (stamp < 0 || !uniformBody || !PoseOnBody(c.Transform, body, c.Center, ref shared, out offset, out local))
            {
                // Not below its body, or a non-uniform scale on the way: through the world poses.
                Quaternion inverse = Quaternion.Inverse(objectRotation);
                offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - objectPosition, inverse);
                local = Quaternion.Normalize(inverse * c.Transform.Rotation);
            }
            else
            {
                // PoseOnBody leaves out the body's own scale. It is uniform here, so X stands for
                // all axes: an offset of 1 on a body of scale 2 becomes 2.
                offset *= bodyScale.X;
            }
            // Shapes sit relative to the centre of mass, as in RebuildShapes.
            offset -= s.CenterOfMass;
            c.FollowedShape = shape;
            c.FollowedStamp = stamp;
            c.FollowedCenter = c.Center;
            c.FollowedBodyScale = bodyScale;
            // The limit is a squared distance, so shifts under 0.00001 units do not touch the
            // shape.
            bool moved = Vector3.DistanceSquared(shape.Translation, offset) >= 1e-10f;
            JMatrix orientation = JMatrix.CreateFromQuaternion(local);
            bool turned = !shape.Transformation.Equals(orientation);
            if (moved && turned)
                shape.Place(offset, orientation);
            else if (moved)
                shape.Translation = offset;
            else if (turned)
                shape.Transformation = orientation;
        }
    }

    /// <summary>The largest local-change stamp from a transform up to (not including) an ancestor; -1 when it is not below it.</summary>
    private static long ChainStamp(Transform from, Transform ancestor)
    {
        long stamp = 0;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            // The body's own stamp is left out, because its motion carries all its shapes along
            // and does not change their offsets.
            if (t == ancestor)
                return stamp;
            stamp = Math.Max(stamp, t.LocalStamp);
        }
        return -1;
    }

    /// <summary>
    /// A transform's frame in an ancestor's frame (before the ancestor's own scale), composed from the
    /// local poses on the way up: a local point p lies at position + rotation * (scale * p). False when a
    /// scale on the way is not uniform.
    /// </summary>
    private static bool FrameOnBody(Transform from, Transform ancestor, out Vector3 position, out Quaternion rotation, out float scale)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        scale = 1f;
        for (Transform? t = from; t is not null && t != ancestor; t = t.Parent)
        {
            Vector3 local = t.LocalScale;
            // A non-uniform scale combined with rotation can shear, which one position, rotation
            // and scale factor cannot express. The out values are then only partly composed and
            // must not be used.
            if (!IsUniform(local))
                return false;
            Quaternion turn = t.LocalRotation;
            // Each level scales, turns and then shifts the result so far. From (1, 0, 0), a parent
            // with scale 2, no rotation and local position (0, 3, 0) gives (2, 3, 0).
            position = Vector3.Transform(position * local.X, turn) + t.LocalPosition;
            rotation = turn * rotation;
            scale *= local.X;
        }
        return true;
    }

    /// <summary>
    /// <see cref="FrameOnBody"/> for a collider's object, reusing the frame of its parent when the
    /// previous collider of the same body hung from the same parent (a trunk's several zones).
    /// </summary>
    private static bool PoseOnBody(Transform from, Transform ancestor, Vector3 point, ref ParentFrame shared, out Vector3 position, out Quaternion rotation)
    {
        Vector3 ownScale = from.LocalScale;
        Transform? parent = from.Parent;
        if (!IsUniform(ownScale) || parent is null)
        {
            position = default;
            rotation = default;
            return false;
        }
        // The point in the parent's frame; the parent's frame on the body is applied to it
        // afterwards.
        Vector3 own = Vector3.Transform(point * ownScale.X, from.LocalRotation) + from.LocalPosition;
        if (parent == ancestor)
        {
            position = own;
            rotation = from.LocalRotation;
            return true;
        }
        // A failed frame is remembered too, so siblings under the same parent fall back without
        // walking up again.
        if (!ReferenceEquals(shared.Parent, parent))
        {
            shared.Parent = parent;
            shared.Valid = FrameOnBody(parent, ancestor, out shared.Position, out shared.Rotation, out shared.Scale);
        }
        position = shared.Position + Vector3.Transform(own * shared.Scale, shared.Rotation);
        rotation = Quaternion.Normalize(shared.Rotation * from.LocalRotation);
        return shared.Valid;
    }

    /// <summary>
    /// Lives for one FollowAnimatedColliders call, so a cached frame is not reused after the limbs
    /// have moved again.
    /// </summary>
    private struct ParentFrame
    {
        public Transform? Parent;
        public bool Valid;
        public Vector3 Position;
        public Quaternion Rotation;
        public float Scale;
    }

    /// <summary>
    /// Compares exactly: a scale of (1, 1, 1.0001) counts as non-uniform and sends the collider
    /// through the slower world poses.
    /// </summary>
    private static bool IsUniform(Vector3 scale) => scale.X == scale.Y && scale.Y == scale.Z;

    /// <summary>Sets the velocities that carry a kinematic body to its transform's pose over one step.</summary>
    private static void DriveKinematic(BodyState s, JBody jb, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 target = position + Vector3.Transform(s.CenterOfMass, rotation);
        Vector3 current = jb.Position;
        Vector3 delta = target - current;
        const float teleportDistance = 20f;
        // Beyond 20 units the body jumps with no velocity. Driven there in one 0.02 s step, it
        // would move at over 1000 units per second and strike what lies between.
        if (delta.LengthSquared() > teleportDistance * teleportDistance)
        {
            jb.Position = target;
            jb.Orientation = rotation;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Covers the whole distance in one step: 0.1 units in 0.02 s gives a velocity of 5.
            // Contacts therefore see the body's real speed.
            Vector3 velocity = delta / dt;
            Quaternion q = rotation * Quaternion.Conjugate(jb.Orientation);
            // q and -q are the same rotation; a non-negative W picks the shorter way, so 350
            // degrees becomes 10 degrees the other way.
            if (q.W < 0)
                q = -q;
            Vector3 axis = new(q.X, q.Y, q.Z);
            float sinHalf = axis.Length();
            // Recovers the angle from the half-angle's sine and cosine. A turn of 10 degrees in
            // 0.02 s gives about 8.73 rad/s. Near zero the axis has no reliable direction, so
            // there is no spin.
            Vector3 angular = sinHalf > 1e-7f ? axis / sinHalf * (2 * MathF.Atan2(sinHalf, q.W) / dt) : Vector3.Zero;
            jb.Velocity = velocity;
            jb.AngularVelocity = angular;
            // A body that already stands at its target is not woken, so it can stay asleep.
            if (velocity.LengthSquared() > 0 || angular.LengthSquared() > 0)
                jb.SetActivationState(true);
        }
        s.SyncedPosition = position;
        s.SyncedRotation = rotation;
    }

    private void WriteBack()
    {
        foreach (BodyState s in _states)
        {
            // Kinematic bodies are skipped because their transform is the source of the pose, and
            // sleeping ones because they have not moved.
            if (s.Kind != BodyKind.Simulated || s.IsKinematic || s.Jitter is not { IsActive: true } jb)
                continue;
            Quaternion rotation = Quaternion.Normalize(jb.Orientation);
            Vector3 position = (Vector3)jb.Position - Vector3.Transform(s.CenterOfMass, rotation);
            // Checking W is enough for NaN, since normalising spreads a NaN in one component to
            // all four.
            if (!Collider.Finite(position) || !float.IsFinite(rotation.W))
            {
                _engine.Log.Error(LogTag, $"body of '{s.Object.Name}' left the world with a non-finite pose; it is put back.");
                // Returns to the last synced pose at rest; keeping the velocities could bring the
                // non-finite values back in the next step.
                jb.Position = s.SyncedPosition + Vector3.Transform(s.CenterOfMass, s.SyncedRotation);
                jb.Orientation = s.SyncedRotation;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                continue;
            }
            s.Object.Transform.SetPositionAndRotation(position, rotation);
            // Reads the pose back instead of storing the computed one, because rounding in the
            // transform would otherwise look like a move by game code in the next step.
            s.SyncedPosition = s.Object.Transform.Position;
            s.SyncedRotation = s.Object.Transform.Rotation;
        }
    }

    /// <summary>Drops every body of a scene that stopped running.</summary>
    internal void SceneEnded()
    {
        _pendingBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyStates.Clear();
        // States are not destroyed one by one, because the whole world is disposed below. Only the
        // components' references are cut, so none points into the old world.
        foreach (BodyState s in _states)
        {
            foreach (Collider c in s.Colliders)
            {
                c.Owner = null;
                c.Shape = null;
            }
            if (s.Component is { } rb)
                rb.State = null;
        }
        _states.Clear();
        foreach (TerrainCollider t in _terrains)
            t.ForgetTiles();
        _terrains.Clear();
        _triggers.Clear();
        _pairs.Clear();
        _triggerPairs.Clear();
        _events.Clear();
        _world?.Dispose();
        _world = null;
        // With no world and a clean flag, Step returns at once until something registers again.
        // Gravity and the step count are kept.
        _structureDirty = false;
        Navigation.SceneEnded();
    }

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity,
            BroadPhaseFilter = new TriggerPairFilter(),
        };
        return world;
    }

    /// <summary>Keeps trigger shapes and pairs without a dynamic body out of the solver.</summary>
    private sealed class TriggerPairFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            // Returning false drops the pair, and so do proxies that are not rigid-body shapes.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return false;
            if (a is IColliderShape { Collider.IsTrigger: true } || b is IColliderShape { Collider.IsTrigger: true })
                return false;
            // A kinematic lift against static ground is dropped, as neither can be pushed; a
            // dynamic crate against either is kept.
            return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
        }
    }
}
