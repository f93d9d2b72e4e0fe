using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

public enum ZoneShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// The shape of a hit zone on a creature's child object, in that object's local space; the object's tag
/// names the zone ("Head", "Body", "Leg", "Heart", "Lung"). Colliders are made from these shapes, and
/// <see cref="ZoneRay"/> tests rays against them without a physics world.
/// </summary>
public sealed class ZoneShape : Component
{
    public ZoneShapeKind Kind { get; set; }

    public Vector3 Center { get; set; }

    /// <summary>Full extents of a box.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; set; }

    /// <summary>Full height of a capsule along its local y axis, end caps included.</summary>
    public float Height { get; set; }

    public static ZoneShape AddBox(SceneObject parent, string name, string tag, Vector3 position, Vector3 size)
    {
        ZoneShape zone = AddZone(parent, name, tag, position);
        zone.Kind = ZoneShapeKind.Box;
        zone.Size = size;
        return zone;
    }

    public static ZoneShape AddSphere(SceneObject parent, string name, string tag, Vector3 position, float radius)
    {
        ZoneShape zone = AddZone(parent, name, tag, position);
        zone.Kind = ZoneShapeKind.Sphere;
        zone.Radius = radius;
        return zone;
    }

    /// <summary>A capsule standing on the zone object's y axis, turned by Euler degrees.</summary>
    public static ZoneShape AddCapsule(SceneObject parent, string name, string tag, Vector3 position, float radius, float height, Vector3 eulerDegrees = default)
    {
        ZoneShape zone = AddZone(parent, name, tag, position);
        zone.Object.Transform.LocalRotation = Rotations.FromEuler(eulerDegrees);
        zone.Kind = ZoneShapeKind.Capsule;
        zone.Radius = radius;
        zone.Height = Math.Max(height, radius * 2);
        return zone;
    }

    private static ZoneShape AddZone(SceneObject parent, string name, string tag, Vector3 position)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<ZoneShape>();
    }

    /// <summary>Distance along a world ray to this shape, or null when it misses (the ray starts outside).</summary>
    public float? Intersect(Vector3 origin, Vector3 direction)
    {
        Matrix4x4 toLocal = Transform.WorldToLocal;
        // An affine map keeps the ray parameter, so distances found locally are world distances
        // as long as the direction is not renormalised.
        Vector3 o = Vector3.Transform(origin, toLocal) - Center;
        Vector3 d = Vector3.TransformNormal(direction, toLocal);
        return Kind switch
        {
            ZoneShapeKind.Box => RayBox(o, d, Size / 2),
            ZoneShapeKind.Sphere => RaySphere(o, d, Radius),
            _ => RayCapsule(o, d, Radius, Height / 2 - Radius),
        };
    }

    private static float? RayBox(Vector3 o, Vector3 d, Vector3 half)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > ha)
                    return null;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
                return null;
        }
        return far < 0 ? null : MathF.Max(near, 0);
    }

    private static float? RaySphere(Vector3 o, Vector3 d, float r)
    {
        float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - r * r;
        float disc = b * b - a * c;
        if (disc < 0 || a < 1e-12f)
            return null;
        float sq = MathF.Sqrt(disc);
        float t = (-b - sq) / a;
        if (t < 0)
            t = (-b + sq) / a;
        return t < 0 ? null : MathF.Max((-b - sq) / a, 0);
    }

    private static float? RayCapsule(Vector3 o, Vector3 d, float r, float halfSegment)
    {
        float? best = null;
        void Keep(float? t)
        {
            if (t is { } v && (best is null || v < best))
                best = v;
        }
        // The side: an infinite cylinder around y cut to the segment.
        float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - r * r;
        if (a > 1e-12f)
        {
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0 && MathF.Abs(o.Y + d.Y * t) <= halfSegment)
                    Keep(t);
            }
        }
        Keep(RaySphere(o - new Vector3(0, halfSegment, 0), d, r));
        Keep(RaySphere(o + new Vector3(0, halfSegment, 0), d, r));
        return best;
    }
}

/// <summary>A hit on a zone found by <see cref="ZoneRay"/>.</summary>
public readonly record struct ZoneHit(ZoneShape Zone, float Distance)
{
    public string Tag => Zone.Object.Tag;
}

/// <summary>Casts rays against the zone shapes of a model, nearest first.</summary>
public static class ZoneRay
{
    public static ZoneHit? Cast(SceneObject model, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        ZoneHit? best = null;
        foreach (ZoneShape zone in model.GetComponentsInChildren<ZoneShape>(includeInactive: false))
        {
            if (zone.Intersect(origin, direction) is { } t && t <= maxDistance && (best is null || t < best.Value.Distance))
                best = new ZoneHit(zone, t);
        }
        return best;
    }
}
