/*
 * Keeps the list of attached terrains current and has tiles built where bodies are about to need
 * them. UpdateTerrain runs from the collider update whenever a terrain is marked dirty.
 * EnsureTerrainNearBodies runs in each step before bodies move, and hands each awake body's
 * widened box to EnsureTerrainAround, which passes it to the attached terrains.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildshot.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>Extra ground built around a moving body, in metres and in seconds of its travel.</summary>
    private const float TileMargin = 2f;
    private const float TileLookAheadSeconds = 0.5f;

    internal bool HasWorld => _world is not null;

    private void UpdateTerrain(TerrainCollider terrain)
    {
        // A known terrain is detached first, so a live one marked dirty again is attached anew,
        // while one no longer live just leaves the list.
        bool present = _terrains.Contains(terrain);
        if (present)
        {
            terrain.Detach();
            _terrains.Remove(terrain);
        }
        if (terrain.Live && !terrain.IsRemoved)
        {
            terrain.Attach();
            _terrains.Add(terrain);
        }
        Navigation.TerrainChanged();
    }

    /// <summary>Builds terrain tiles under and ahead of every moving body so it has ground to land on.</summary>
    private void EnsureTerrainNearBodies()
    {
        if (_terrains.Count == 0)
            return;
        foreach (BodyState s in _states)
        {
            if (s.Jitter is not { } jb || s.Kind != BodyKind.Simulated || s.IsKinematic || !jb.IsActive)
                continue;
            if (!BoundsOf(jb, out Vector3 min, out Vector3 max))
                continue;
            Vector3 travel = Vector3.Abs((Vector3)jb.Velocity) * TileLookAheadSeconds;
            // Velocity (10, 0, -4) gives travel (5, 0, 2) and margin (7, 2, 4). Travel is capped
            // at 50 per axis, so a runaway body cannot ask for an unbounded area.
            Vector3 margin = new Vector3(TileMargin) + Vector3.Min(travel, new Vector3(50));
            EnsureTerrainAround(min - margin, max + margin);
        }
    }

    /// <summary>Makes sure the terrain triangles under a world box exist.</summary>
    internal void EnsureTerrainAround(Vector3 min, Vector3 max)
    {
        foreach (TerrainCollider t in _terrains)
            t.EnsureTiles(min, max);
    }

    private static bool BoundsOf(Jitter2.Dynamics.RigidBody body, out Vector3 min, out Vector3 max)
    {
        // A body without shapes yields a box of zero size at its position, which the margin then
        // widens.
        min = max = body.Position;
        if (body.Shapes.Count == 0)
            return true;
        bool first = true;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            if (first)
            {
                min = box.Min;
                max = box.Max;
                first = false;
            }
            else
            {
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
        }
        return true;
    }
}
