using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>What counts as walkable when navigation data is built.</summary>
public sealed class NavigationSettings
{
    /// <summary>Side of one navigation cell in metres.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 35f;

    /// <summary>Ground at or below this height is water and not walkable; negative infinity for none.</summary>
    public float WaterLevel { get; set; } = float.NegativeInfinity;

    /// <summary>Clearance kept from obstacles: they block cells this far beyond their bounds.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Obstacles whose top is less than this above the ground do not block (low stones, planks).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Obstacles whose bottom is more than this above the ground do not block (branches, roofs).</summary>
    public float AgentHeight { get; set; } = 2f;
}

/// <summary>
/// Walkable cells over a terrain: slope under the limit, above the water, not under a static obstacle.
/// Built once per scene (or on <see cref="NavigationSystem.Bake"/>) from the terrain's height field and the
/// static colliders flagged as navigation obstacles.
/// </summary>
public sealed class NavigationGrid
{
    private readonly bool[] _walkable;

    private NavigationGrid(TerrainCollider terrain, Vector3 origin, int width, int depth, float cellSize)
    {
        Terrain = terrain;
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
    }

    public TerrainCollider Terrain { get; }

    /// <summary>World position of the corner of cell (0, 0).</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int CellCount => _walkable.Length;

    public int WalkableCount { get; private set; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    internal bool IsWalkable(int index) => _walkable[index];

    public bool IsWalkable(Vector3 world)
    {
        (int x, int z) = CellOf(world);
        return IsWalkable(x, z);
    }

    public (int X, int Z) CellOf(Vector3 world) =>
        ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Z) / CellSize));

    /// <summary>The centre of a cell, on the ground.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Z + (z + 0.5f) * CellSize;
        return new Vector3(wx, Terrain.SampleHeight(wx, wz), wz);
    }

    /// <summary>Builds the grid over a terrain, blocking the given static colliders' footprints.</summary>
    public static NavigationGrid? Build(TerrainCollider terrain, IEnumerable<Collider> obstacles, NavigationSettings settings, Log? log = null)
    {
        if (terrain.HeightField is not { } field)
        {
            log?.Warning("navigation", $"terrain '{terrain.Name}' has no height field; no navigation data.");
            return null;
        }
        float cell = settings.CellSize > 0 && float.IsFinite(settings.CellSize) ? settings.CellSize : 1f;
        Vector3 origin = field.Origin + terrain.Transform.Position;
        int width = Math.Max(1, (int)(field.SizeX / cell));
        int depth = Math.Max(1, (int)(field.SizeZ / cell));
        var grid = new NavigationGrid(terrain, origin, width, depth, cell);

        float maxGradient = MathF.Tan(Math.Clamp(settings.MaxSlope, 0, 89.9f) * MathF.PI / 180f);
        float h = cell * 0.5f;
        Parallel.For(0, depth, z =>
        {
            for (int x = 0; x < width; x++)
            {
                float wx = origin.X + (x + 0.5f) * cell, wz = origin.Z + (z + 0.5f) * cell;
                float centre = terrain.SampleHeight(wx, wz);
                float gx = (terrain.SampleHeight(wx + h, wz) - terrain.SampleHeight(wx - h, wz)) / cell;
                float gz = (terrain.SampleHeight(wx, wz + h) - terrain.SampleHeight(wx, wz - h)) / cell;
                bool flatEnough = gx * gx + gz * gz <= maxGradient * maxGradient;
                grid._walkable[z * width + x] = flatEnough && centre > settings.WaterLevel;
            }
        });

        foreach (Collider c in obstacles)
            grid.Block(c, settings);
        grid.WalkableCount = grid._walkable.Count(w => w);
        return grid;
    }

    private void Block(Collider c, NavigationSettings settings)
    {
        if (c.Shape is not { } shape || c.IsTrigger || !c.IsNavigationObstacle || c is TerrainCollider or CharacterMover)
            return;
        Jitter2.LinearMath.JBoundingBox box = shape.WorldBoundingBox;
        Vector3 min = box.Min, max = box.Max;
        float r = Math.Max(0, settings.AgentRadius);
        (int x0, int z0) = CellOf(min - new Vector3(r, 0, r));
        (int x1, int z1) = CellOf(max + new Vector3(r, 0, r));
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1);
        z1 = Math.Min(Depth - 1, z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float ground = CellCenter(x, z).Y;
                if (max.Y < ground + settings.StepHeight || min.Y > ground + settings.AgentHeight)
                    continue;
                _walkable[z * Width + x] = false;
            }
        }
    }

    /// <summary>True when every cell a straight segment between two world points crosses is walkable.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
    {
        var delta = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = delta.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int k = 0; k <= steps; k++)
        {
            float f = (float)k / steps;
            if (!IsWalkable(new Vector3(from.X + delta.X * f, 0, from.Z + delta.Y * f)))
                return false;
        }
        return true;
    }

    /// <summary>The walkable cell nearest to a world point within a search radius in cells, or false.</summary>
    public bool TryNearestWalkable(Vector3 world, int maxRadius, out int cellX, out int cellZ)
    {
        (int cx, int cz) = CellOf(world);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        for (int radius = 0; radius <= maxRadius; radius++)
        {
            float best = float.MaxValue;
            cellX = cellZ = -1;
            for (int z = cz - radius; z <= cz + radius; z++)
            {
                for (int x = cx - radius; x <= cx + radius; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != radius || !IsWalkable(x, z))
                        continue;
                    float d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d < best)
                    {
                        best = d;
                        cellX = x;
                        cellZ = z;
                    }
                }
            }
            if (cellX >= 0)
                return true;
        }
        cellX = cellZ = -1;
        return false;
    }
}
