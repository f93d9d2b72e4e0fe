using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildshot.Runtime;

/// <summary>Which sides of the character mover's capsule touched something during the last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Walks an upright capsule through the world by sweeps: <see cref="Move"/> slides along walls, climbs
/// slopes up to <see cref="SlopeLimit"/>, steps over ledges up to <see cref="StepOffset"/> and reports whether
/// the capsule stands on walkable ground. It is not moved by physics; a kinematic capsule follows it so
/// bodies bump into it and trigger volumes see it (it is the "other" collider they report).
/// The capsule stays upright whatever the object's rotation; <see cref="Collider.Center"/> is the capsule's centre
/// relative to the object, in the object's axes.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int SlideIterations = 4;
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.4f;
    private float _skinWidth = 0.02f;
    private bool _stepping;

    /// <summary>Tip-to-tip height of the capsule; may change every frame (crouching).</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, nameof(Height));
    }

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, nameof(Radius));
    }

    /// <summary>Steepest walkable ground in degrees (0..90).</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 90)
                Reject(nameof(SlopeLimit), value);
            else
                _slopeLimit = value;
        }
    }

    /// <summary>Highest ledge, in metres, the capsule steps onto while walking on the ground.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                Reject(nameof(StepOffset), value);
            else
                _stepOffset = value;
        }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set
        {
            if (!float.IsFinite(value) || value < 0.001f || value > 0.5f)
                Reject(nameof(SkinWidth), value);
            else
                _skinWidth = value;
        }
    }

    /// <summary>Layers whose colliders block the capsule; every layer unless set.</summary>
    public int CollisionMask { get; set; } = Layers.AllLayers;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: its actual displacement over the frame (or physics step) time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>Normal of the ground under the capsule after the last grounded move.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>
    /// Moves by a world-space displacement (this frame's share: velocity × delta time), sliding along what it
    /// meets, and returns the sides that touched. A non-finite motion is logged and ignored.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Finite(motion))
        {
            Reject(nameof(Move), motion);
            return CollisionFlags.None;
        }
        if (!Live || World is null)
            return CollisionFlags.None;
        World.EnsureStructure();

        Transform t = Transform;
        Vector3 start = t.Position;
        Vector3 offset = Vector3.Transform(Center, t.Rotation);
        Vector3 center = start + offset;
        float radius = _radius;
        float half = Math.Max(0, _height / 2 - radius);
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        bool tryStep = IsGrounded && _stepOffset > 0 && horizontal.LengthSquared() > 1e-10f;
        var result = new MoveResult();
        Vector3 end = Run(center, motion, tryStep, ref result);
        bool landed = result.GroundHit && result.GroundNormal.Y >= CosLimit;
        if (tryStep && !landed && end.Y > center.Y + 1e-3f && !StandsOnLedge(end, ref result))
        {
            // Stepping carried us up something we cannot stand on: take the plain move instead.
            result = new MoveResult();
            end = Run(center, motion, false, ref result);
        }

        if (!result.GroundHit && motion.Y <= 0)
        {
            // Resting or walking on ground the move did not touch: look just below.
            if (World.SweepCapsule(end, radius, half, new Vector3(0, -(_skinWidth * 2 + 0.02f), 0), CollisionMask, Owner,
                    out _, out Vector3 n, out _) && n.Y >= CosLimit)
            {
                result.GroundHit = true;
                result.GroundNormal = n;
            }
        }

        t.Position = end - offset;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (t.Position - start) / dt : Vector3.Zero;
        IsGrounded = result.GroundHit && result.GroundNormal.Y >= CosLimit;
        if (IsGrounded)
        {
            result.Flags |= CollisionFlags.Below;
            GroundNormal = result.GroundNormal;
        }
        LastFlags = result.Flags;
        return result.Flags;
    }

    /// <summary>After a step the sweep may report the ledge's edge; a walkable top right under the capsule still counts.</summary>
    private bool StandsOnLedge(Vector3 center, ref MoveResult result)
    {
        float reach = Math.Max(0, _height / 2) + _stepOffset;
        if (World!.CastRay(center, -Vector3.UnitY, reach, CollisionMask, Owner, out RaycastHit hit) && hit.Normal.Y >= CosLimit)
        {
            result.GroundHit = true;
            result.GroundNormal = hit.Normal;
            return true;
        }
        return false;
    }

    private float CosLimit => MathF.Cos(_slopeLimit * MathF.PI / 180f) - 1e-4f;

    private struct MoveResult
    {
        public CollisionFlags Flags;
        public bool GroundHit;
        public Vector3 GroundNormal;
    }

    private enum Pass
    {
        Up,
        Across,
        Down,
    }

    private Vector3 Run(Vector3 center, Vector3 motion, bool step, ref MoveResult result)
    {
        float radius = _radius;
        float half = Math.Max(0, _height / 2 - radius);
        TerrainCollider? terrain = World!.TerrainAt(center.X, center.Z);
        Vector3 pos = center;
        float lifted = 0;
        if (step)
        {
            Vector3 before = pos;
            pos = Slide(pos, new Vector3(0, _stepOffset, 0), Pass.Up, radius, half, ref result, record: false);
            lifted = pos.Y - before.Y;
        }
        if (motion.Y > 0)
            pos = Slide(pos, new Vector3(0, motion.Y, 0), Pass.Up, radius, half, ref result, record: true);

        var across = new Vector3(motion.X, 0, motion.Z);
        Vector3 moved = Slide(pos, across, Pass.Across, radius, half, ref result, record: true);
        if (terrain is not null)
            moved = AcrossTerrain(terrain, pos, moved, radius, half, ref result);
        pos = moved;

        float down = lifted + Math.Max(0, -motion.Y);
        if (down > 0)
        {
            _stepping = lifted > 0;
            pos = Slide(pos, new Vector3(0, -down, 0), Pass.Down, radius, half, ref result, record: true);
            _stepping = false;
            if (terrain is not null && !result.GroundHit)
                pos = OntoTerrain(terrain, pos, radius, half, ref result);
        }
        else if (terrain is not null)
            pos.Y = Math.Max(pos.Y, LowestCenter(terrain, pos, radius, half, out _));
        return pos;
    }

    /// <summary>The lowest the capsule's centre may be over the terrain at its (x, z): its lower sphere resting on the local plane.</summary>
    private static float LowestCenter(TerrainCollider terrain, Vector3 pos, float radius, float half, out Vector3 normal)
    {
        normal = terrain.SampleNormal(pos.X, pos.Z);
        return terrain.SampleHeight(pos.X, pos.Z) + radius / Math.Max(normal.Y, 0.05f) + half;
    }

    /// <summary>Keeps a sideways move on the terrain: up walkable ground (or a step), never up ground too steep.</summary>
    private Vector3 AcrossTerrain(TerrainCollider terrain, Vector3 from, Vector3 to, float radius, float half, ref MoveResult result)
    {
        float lowest = LowestCenter(terrain, to, radius, half, out Vector3 normal);
        if (lowest <= to.Y + 1e-4f)
            return to;
        if (normal.Y >= CosLimit)
        {
            to.Y = lowest;
            return to;
        }
        // Too steep: keep only the part of the move along the slope's contour.
        result.Flags |= CollisionFlags.Sides;
        var flat = new Vector3(normal.X, 0, normal.Z);
        if (flat.LengthSquared() < 1e-8f)
            return from;
        flat = Vector3.Normalize(flat);
        Vector3 move = to - from;
        move.Y = 0;
        move -= flat * Math.Min(0, Vector3.Dot(move, flat));
        Vector3 slid = from + move;
        float slidLowest = LowestCenter(terrain, slid, radius, half, out Vector3 slidNormal);
        if (slidLowest <= slid.Y + 1e-4f)
            return slid;
        if (slidNormal.Y >= CosLimit)
        {
            slid.Y = slidLowest;
            return slid;
        }
        return from;
    }

    /// <summary>Ends a downward move on the terrain: grounded on walkable ground, sliding down steep ground.</summary>
    private Vector3 OntoTerrain(TerrainCollider terrain, Vector3 pos, float radius, float half, ref MoveResult result)
    {
        float lowest = LowestCenter(terrain, pos, radius, half, out Vector3 normal);
        if (pos.Y > lowest + _skinWidth)
            return pos;
        if (normal.Y >= CosLimit)
        {
            result.GroundHit = true;
            result.GroundNormal = normal;
            pos.Y = Math.Max(pos.Y, lowest);
            return pos;
        }
        // Steep ground: turn the blocked fall into a slide down the slope.
        result.Flags |= CollisionFlags.Sides;
        float blocked = lowest - pos.Y;
        Vector3 slid = pos + new Vector3(normal.X, 0, normal.Z) * (Math.Max(blocked, 0) * normal.Y);
        slid.Y = Math.Max(pos.Y, LowestCenter(terrain, slid, radius, half, out _));
        return slid;
    }

    private Vector3 Slide(Vector3 pos, Vector3 motion, Pass pass, float radius, float half, ref MoveResult result, bool record)
    {
        Vector3 original = motion;
        float cosLimit = CosLimit;
        for (int iteration = 0; iteration < SlideIterations; iteration++)
        {
            float length = motion.Length();
            if (length < 1e-6f)
                break;
            Vector3 direction = motion / length;
            // Sweep a skin further than the move so the capsule never ends closer than the skin.
            float reach = length + _skinWidth;
            if (!World!.SweepCapsule(pos, radius, half, direction * reach, CollisionMask, Owner, out float fraction, out Vector3 normal, out _))
            {
                pos += motion;
                break;
            }
            float travel = Math.Clamp(fraction * reach - _skinWidth, 0, length);
            pos += direction * travel;

            bool walkable = normal.Y >= cosLimit;
            if (record)
            {
                if (walkable)
                {
                    result.GroundHit = true;
                    result.GroundNormal = normal;
                }
                else if (normal.Y < -0.5f)
                    result.Flags |= CollisionFlags.Above;
                else
                    result.Flags |= CollisionFlags.Sides;
            }

            Vector3 remaining = direction * (length - travel);
            Vector3 plane = normal;
            // Landing after a step may touch the ledge's edge: stay perched, the next move carries on over it.
            if (pass == Pass.Down && (walkable || _stepping))
                break;
            if (pass == Pass.Across && !walkable)
            {
                // A wall or a steep slope: slide sideways only, never up it.
                var flat = new Vector3(normal.X, 0, normal.Z);
                if (flat.LengthSquared() > 1e-8f)
                    plane = Vector3.Normalize(flat);
            }
            motion = remaining - plane * Vector3.Dot(remaining, plane);
            if (pass == Pass.Up && motion.Y <= 0)
                break;
            if (Vector3.Dot(motion, original) <= 0)
                break;
        }
        return pos;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => CapsuleCollider.CreateCapsule(_radius, _height, Vector3.One);

    internal override float Volume(Vector3 scale) => CapsuleCollider.CapsuleVolume(_radius, _height, Vector3.One);
}
