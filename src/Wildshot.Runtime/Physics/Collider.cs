using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildshot.Runtime;

/// <summary>
/// Base of every collision shape on a scene object. A collider belongs to the nearest enabled
/// <see cref="RigidBody"/> on its object or an ancestor (a compound body); without one it is static and
/// follows its object if the object moves. Its layer is the object's <see cref="SceneObject.Layer"/>;
/// its tag is the object's tag. Colliders register with the physics world when enabled and leave when
/// disabled or removed. Sizes are in the object's local units and scaled by its world scale.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>The body state this collider's shape lives on; null while not in the world.</summary>
    internal BodyState? Owner { get; set; }

    /// <summary>The shape built for the owner's physics body; null when the collider has none.</summary>
    internal RigidBodyShape? Shape { get; set; }

    // What a kinematic body's shape last followed this collider's object from: the shape, the largest
    // local-change stamp between the collider and its body, the centre and the body's scale. While all
    // four hold, the limb has not moved on its body and the shape stays where it is.
    internal RigidBodyShape? FollowedShape;
    internal long FollowedStamp = -1;
    internal Vector3 FollowedCenter;
    internal Vector3 FollowedBodyScale;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>
    /// A trigger volume reports <see cref="Component.OnTriggerEnter"/> and <see cref="Component.OnTriggerExit"/>
    /// instead of colliding; rays and the character mover pass through it.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>
    /// For a trigger: when something starts to overlap it, the trigger's own object also receives
    /// <see cref="Component.OnContact"/>, with the deepest point of the overlap on the trigger's shape
    /// (water that splashes where things fall in). The other side gets no contact; it still only
    /// sees <see cref="Component.OnTriggerEnter"/>.
    /// </summary>
    public bool ReportsTriggerContacts { get; set; }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Finite(value))
            {
                Reject(nameof(Center), value);
                return;
            }
            if (_center == value)
                return;
            _center = value;
            Changed();
        }
    }

    /// <summary>Static, solid colliders with this flag block navigation cells (rocks, trees, cabins). On by default.</summary>
    public bool IsNavigationObstacle { get; set; } = true;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody => Owner?.Component;

    /// <summary>The object a hit on this collider reports: the body's object for a body's collider, else its own.</summary>
    public SceneObject Node => Owner?.Component?.Object ?? Object;

    protected internal override void OnEnable()
    {
        World = Engine.Physics;
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
    }

    /// <summary>Marks the collider for a rebuild of its shape before the next step or query.</summary>
    protected void Changed()
    {
        if (Live)
            World?.MarkDirty(this);
    }

    /// <summary>Logs a rejected value; the old value stays.</summary>
    /// <summary>Sets a size field when the value is a positive finite number; otherwise logs and keeps the old one.</summary>
    protected void SetSize(ref float field, float value, string what)
    {
        if (!ValidSize(value))
        {
            Reject(what, value);
            return;
        }
        if (field == value)
            return;
        field = value;
        Changed();
    }

    protected void Reject(string what, object value)
    {
        string message = $"{GetType().Name} on '{OwnerOrNull?.Name}': ignored {what} {value}.";
        if (OwnerOrNull?.Engine is { } engine)
            engine.Log.Warning("physics", message);
    }

    /// <summary>Creates the shape in the collider's own frame (centre at the origin) for a world scale; null if degenerate.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Volume for a world scale, used to spread a body's mass over its colliders.</summary>
    internal abstract float Volume(Vector3 scale);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool ValidSize(float value) => float.IsFinite(value) && value > 0;

    protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>A box of a full <see cref="Size"/> (not half extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units; every component must be positive.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Finite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Reject(nameof(Size), value);
                return;
            }
            if (_size == value)
                return;
            _size = value;
            Changed();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Vector3 s = _size * Abs(scale);
        return s.X > 1e-5f && s.Y > 1e-5f && s.Z > 1e-5f ? new BoxShape(s.X, s.Y, s.Z) : null;
    }

    internal override float Volume(Vector3 scale)
    {
        Vector3 s = _size * Abs(scale);
        return s.X * s.Y * s.Z;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, nameof(Radius));
    }

    internal float WorldRadius(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        return _radius * Math.Max(a.X, Math.Max(a.Y, a.Z));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = WorldRadius(scale);
        return r > 1e-5f ? new SphereShape(r) : null;
    }

    internal override float Volume(Vector3 scale)
    {
        float r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}

/// <summary>A capsule along the local Y axis: total <see cref="Height"/> including both caps, <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, nameof(Radius));
    }

    /// <summary>Tip-to-tip height; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, nameof(Height));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => CreateCapsule(_radius, _height, scale);

    internal override float Volume(Vector3 scale) => CapsuleVolume(_radius, _height, scale);

    internal static RigidBodyShape? CreateCapsule(float radius, float height, Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float r = radius * Math.Max(a.X, a.Z);
        float length = height * a.Y - 2 * r;
        if (r <= 1e-5f)
            return null;
        return length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
    }

    internal static float CapsuleVolume(float radius, float height, Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float r = radius * Math.Max(a.X, a.Z);
        float length = Math.Max(0, height * a.Y - 2 * r);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }
}
