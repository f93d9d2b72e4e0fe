using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildshot.Runtime;

internal enum BodyKind
{
    /// <summary>A <see cref="RigidBody"/> simulated by the physics world (dynamic or kinematic).</summary>
    Simulated,

    /// <summary>A <see cref="RigidBody"/> with continuous detection, moved by ray marching.</summary>
    Marched,

    /// <summary>One static collider.</summary>
    Static,

    /// <summary>The kinematic capsule that lets bodies and triggers see a character mover.</summary>
    Mover,

    /// <summary>One built tile of a terrain collider.</summary>
    TerrainTile,
}

/// <summary>The physics side of a body or static collider: the world body, its colliders and the pose last synced.</summary>
internal sealed class BodyState
{
    public BodyState(BodyKind kind, SceneObject obj)
    {
        Kind = kind;
        Object = obj;
    }

    public BodyKind Kind { get; }

    /// <summary>The object whose transform the body follows or drives.</summary>
    public SceneObject Object { get; }

    public Jitter2.Dynamics.RigidBody? Jitter { get; set; }

    public RigidBody? Component { get; init; }

    /// <summary>For static, mover and terrain states: the one collider they exist for.</summary>
    public Collider? Single { get; init; }

    public List<Collider> Colliders { get; } = new();

    public bool ShapesDirty { get; set; }

    /// <summary>Centre of mass in the object's (unscaled) local frame.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    // Ray-marched motion.
    public Vector3 MarchVelocity { get; set; }

    public Vector3 MarchAngularVelocity { get; set; }

    public Vector3 MarchForce { get; set; }

    public Vector3 MarchPosition { get; set; }

    public Collider? LastMarchHit { get; set; }

    public long LastMarchStep { get; set; } = -10;

    public bool IsKinematic => Kind == BodyKind.Mover || Component is { IsKinematic: true };
}

/// <summary>Anything in the physics world that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A collider's shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation, Collider collider)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>
    /// Moves the shape on its body. Each of the two setters recomputes the world bounding box; the
    /// first of the two would be overwritten at once, so it keeps the old box.
    /// </summary>
    public void Place(in Jitter2.LinearMath.JVector translation, in Jitter2.LinearMath.JMatrix orientation)
    {
        _keepBounds = true;
        try
        {
            Translation = translation;
        }
        finally
        {
            _keepBounds = false;
        }
        Transformation = orientation;
    }

    private bool _keepBounds;

    public override void CalculateBoundingBox(in Jitter2.LinearMath.JQuaternion orientation, in Jitter2.LinearMath.JVector position, out Jitter2.LinearMath.JBoundingBox box)
    {
        if (_keepBounds)
        {
            box = WorldBoundingBox;
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

/// <summary>One triangle of a built terrain tile.</summary>
internal sealed class TerrainTriangleShape : TriangleShape, IColliderShape
{
    public TerrainTriangleShape(TriangleMesh mesh, int index, Collider collider)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
