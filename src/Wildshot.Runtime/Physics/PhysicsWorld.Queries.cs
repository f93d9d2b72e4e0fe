using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Wildshot.Runtime;

public sealed partial class PhysicsWorld
{
    private const float LongestRay = 1e6f;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<(IDynamicTreeProxy Proxy, float Lambda, JVector Normal)> _allHits = new();
    private int _queryMask;
    private BodyState? _queryIgnore;
    private bool _collectAll;
    private JVector _sweepDirection;
    private float _sweepFloorY;

    /// <summary>How far the capsule's feet may have sunk into a floor that still counts as under it.</summary>
    private const float FloorTolerance = 0.05f;

    /// <summary>
    /// Casts a ray and returns the closest hit within maxDistance on a layer of the mask; triggers are
    /// ignored, as are colliders the ray starts inside. A zero or non-finite direction is logged and hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, ref maxDistance))
            return false;
        EnsureStructure();
        return CastRay(origin, direction, maxDistance, layerMask, null, out hit);
    }

    /// <summary>Casts a ray of unlimited length (see the other overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(origin, direction, float.PositiveInfinity, out hit, layerMask);

    /// <summary>Every hit of a ray, nearest first, at most one per collider. Returns the number added to results.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = Layers.DefaultRaycastMask)
    {
        if (!CheckRay(origin, ref direction, ref maxDistance))
            return 0;
        EnsureStructure();
        int before = results.Count;
        _queryMask = layerMask;
        _queryIgnore = null;
        _collectAll = true;
        _allHits.Clear();
        try
        {
            World3D.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out _, out _, out _);
        }
        finally
        {
            _collectAll = false;
        }
        var seen = new HashSet<Collider>();
        foreach (var h in _allHits)
        {
            if (h.Proxy is IColliderShape cs && seen.Add(cs.Collider))
                results.Add(MakeHit(origin, direction, h.Lambda, h.Normal, cs.Collider));
        }
        foreach (TerrainCollider terrain in _terrains)
        {
            if (terrain.Live && Layers.Contains(layerMask, terrain.Object.Layer)
                && terrain.Raycast(origin, direction, maxDistance, out float distance, out Vector3 normal))
                results.Add(MakeHit(origin, direction, distance, normal, terrain));
        }
        results.Sort(before, results.Count - before, Comparer<RaycastHit>.Create((a, b) => a.Distance.CompareTo(b.Distance)));
        return results.Count - before;
    }

    /// <summary>The ray cast used inside the physics layer: direction normalised, maxDistance finite.</summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, BodyState? ignore, out RaycastHit hit)
    {
        hit = default;
        _queryMask = layerMask;
        _queryIgnore = ignore;
        bool found = World3D.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _queryIgnore = null;
        float best = found ? lambda : maxDistance;
        Collider? bestCollider = found ? (proxy as IColliderShape)?.Collider : null;
        Vector3 bestNormal = normal;
        foreach (TerrainCollider terrain in _terrains)
        {
            if (!terrain.Live || !Layers.Contains(layerMask, terrain.Object.Layer))
                continue;
            if (terrain.Raycast(origin, direction, best, out float distance, out Vector3 terrainNormal) && (bestCollider is null || distance < best))
            {
                best = distance;
                bestNormal = terrainNormal;
                bestCollider = terrain;
            }
        }
        if (bestCollider is null)
            return false;
        hit = MakeHit(origin, direction, best, bestNormal, bestCollider);
        return true;
    }

    private static RaycastHit MakeHit(Vector3 origin, Vector3 direction, float distance, Vector3 normal, Collider collider)
    {
        if (normal.LengthSquared() > 1e-12f)
            normal = Vector3.Normalize(normal);
        return new RaycastHit
        {
            Point = origin + direction * distance,
            Normal = normal,
            Distance = distance,
            Collider = collider,
            Body = collider.AttachedBody,
            Node = collider.Node,
        };
    }

    private bool CheckRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        float length = direction.Length();
        if (!Collider.Finite(origin) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance))
        {
            _engine.Log.Warning(LogTag, $"ignored a ray from {origin} along {direction} (max {maxDistance}): origin and direction must be finite and the direction not zero.");
            return false;
        }
        if (maxDistance <= 0)
            return false;
        direction /= length;
        maxDistance = Math.Min(maxDistance, LongestRay);
        return true;
    }

    /// <summary>
    /// The cheap test of rays and sweeps: solid colliders on a layer of the query's mask, not of the ignored body.
    /// Terrain triangles are left out: rays and the mover meet the terrain through its height field.
    /// </summary>
    private bool QueryPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
            return false;
        Collider c = shape.Collider;
        if (c.IsTrigger || !Layers.Contains(_queryMask, c.Object.Layer))
            return false;
        return _queryIgnore is null || c.Owner != _queryIgnore;
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at zero distance without a normal: look past it.
        if (result.Lambda <= 0 && result.Normal.X == 0 && result.Normal.Y == 0 && result.Normal.Z == 0)
            return false;
        if (_collectAll)
        {
            _allHits.Add((result.Entity!, result.Lambda, result.Normal));
            return false;
        }
        return true;
    }

    // ---- sweeps (character mover) ---------------------------------------------------------------

    /// <summary>
    /// Sweeps a Y-up capsule (centre, radius, cylinder half length) along a displacement against solid
    /// colliders (terrain excluded). Returns the travelled fraction and the surface normal facing the capsule.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 displacement, int layerMask, BodyState? ignore,
        out float fraction, out Vector3 normal, out Collider? collider)
    {
        fraction = 1;
        normal = Vector3.Zero;
        collider = null;
        if (displacement.LengthSquared() < 1e-14f)
            return false;
        _queryMask = layerMask;
        _queryIgnore = ignore;
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = center, direction = displacement;
        _sweepDirection = JVector.Normalize(direction);
        _sweepFloorY = center.Y - halfLength - radius + FloorTolerance;
        bool found = World3D.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, direction, 1f, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out _, out _, out JVector sweepNormal, out float lambda);
        _queryIgnore = null;
        if (!found)
            return false;
        fraction = Math.Clamp(lambda, 0, 1);
        // The sweep's normal points from the capsule to the obstacle.
        normal = -(Vector3)sweepNormal;
        // An accepted overlap has no normal: it faces back along the sweep.
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -Vector3.Normalize(displacement);
        collider = (proxy as IColliderShape)?.Collider;
        return true;
    }

    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        // Shapes the capsule already overlaps are ignored, except, when moving down, ground wholly under its lower
        // feet: sinking a little into a floor must not let it fall through.
        if (result.Lambda <= 0 && result.Normal.X == 0 && result.Normal.Y == 0 && result.Normal.Z == 0)
            return _sweepDirection.Y < -0.99f && result.Entity is { } entity && entity.WorldBoundingBox.Max.Y <= _sweepFloorY;
        // Surfaces it only grazes (touching while moving along or away) do not block.
        return JVector.Dot(result.Normal, _sweepDirection) > 1e-3f;
    }

    // ---- terrain helpers ------------------------------------------------------------------------

    /// <summary>The first enabled terrain under (x, z), if any.</summary>
    public TerrainCollider? TerrainAt(float x, float z)
    {
        EnsureStructure();
        foreach (TerrainCollider t in _terrains)
        {
            if (t.Live && t.Contains(x, z))
                return t;
        }
        return null;
    }

    internal IReadOnlyList<TerrainCollider> Terrains => _terrains;

    internal IEnumerable<Collider> StaticColliders()
    {
        EnsureStructure();
        foreach (BodyState s in _states)
        {
            if (s.Kind == BodyKind.Static && s.Single is { } c)
                yield return c;
        }
    }
}
