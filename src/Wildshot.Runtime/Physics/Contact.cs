using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>One point of a contact: where the surfaces touch and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// What <see cref="Component.OnContact"/> receives when a collision begins: the other side's collider,
/// object, tag and body, the relative velocity and the contact points. Built fresh for each call.
/// </summary>
public sealed class Contact
{
    internal Contact(Collider thisCollider, Collider other, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> points)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Points = points;
    }

    /// <summary>The collider of the receiving side that was touched (a child collider for a compound body).</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The object of the other collider (for a compound body: the child holding the collider).</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The tag of the other collider's object.</summary>
    public string Tag => Collider.Object.Tag;

    /// <summary>The other side's rigid body, or null for a static collider or a character mover.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>Velocity of the receiving side minus that of the other side at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>All contact points; at least one.</summary>
    public IReadOnlyList<ContactPoint> Points { get; }

    public int PointCount => Points.Count;

    public ContactPoint GetPoint(int index) => Points[index];

    public ContactPoint FirstPoint => Points[0];

    public ContactPoint LastPoint => Points[^1];

    public override string ToString() => $"contact with '{Collider.Object.Name}' ({Tag}), {Points.Count} point(s)";
}

/// <summary>The closest hit of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at the point, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance;

    /// <summary>The collider that was struck (a child collider for a compound body).</summary>
    public Collider Collider;

    /// <summary>The body the struck collider moves with, or null when it is static.</summary>
    public RigidBody? Body;

    /// <summary>The object the hit reports: the body's object when the collider belongs to a body, else the collider's object.</summary>
    public SceneObject Node;

    public readonly Transform Transform => Node.Transform;

    public override readonly string ToString() => $"hit '{Collider?.Object.Name}' at {Point} d={Distance:0.###}";
}
