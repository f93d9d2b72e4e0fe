using System.Numerics;
using System.Runtime.CompilerServices;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>Splits a terrain into square chunk meshes (rebuilt when the terrain's version changes) for culling and drawing.</summary>
internal sealed class TerrainMeshes
{
    private readonly ConditionalWeakTable<TerrainRenderer, ChunkSet> _sets = new();

    public sealed record Chunk(Wildshot.Runtime.Mesh Mesh, Vector3 LocalCenter, float Radius);

    private sealed class ChunkSet
    {
        public int Version = -1;
        public List<Chunk> Chunks = new();
    }

    public IReadOnlyList<Chunk> ChunksOf(TerrainRenderer terrain)
    {
        ChunkSet set = _sets.GetValue(terrain, _ => new ChunkSet());
        if (set.Version != terrain.Version)
        {
            set.Chunks = Build(terrain);
            set.Version = terrain.Version;
        }
        return set.Chunks;
    }

    public static List<Chunk> Build(TerrainRenderer terrain)
    {
        var chunks = new List<Chunk>();
        int cellsX = terrain.SamplesX - 1, cellsZ = terrain.SamplesZ - 1;
        const int size = TerrainRenderer.ChunkCells;
        for (int z0 = 0; z0 < cellsZ; z0 += size)
        {
            for (int x0 = 0; x0 < cellsX; x0 += size)
                chunks.Add(BuildChunk(terrain, x0, z0, Math.Min(size, cellsX - x0), Math.Min(size, cellsZ - z0)));
        }
        return chunks;
    }

    private static Chunk BuildChunk(TerrainRenderer t, int x0, int z0, int cellsX, int cellsZ)
    {
        int columns = cellsX + 1, rows = cellsZ + 1;
        var positions = new Vector3[columns * rows];
        var normals = new Vector3[positions.Length];
        var colors = new Color32[positions.Length];
        float[]? weights = t.LayerWeights;
        float cell = t.CellSize;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                int sx = x0 + x, sz = z0 + z, i = z * columns + x;
                positions[i] = t.Origin + new Vector3(sx * cell, t.HeightAt(sx, sz), sz * cell);
                float dx = t.HeightAt(sx + 1, sz) - t.HeightAt(sx - 1, sz);
                float dz = t.HeightAt(sx, sz + 1) - t.HeightAt(sx, sz - 1);
                normals[i] = Vector3.Normalize(new Vector3(-dx, 2 * cell, -dz));
                colors[i] = weights is null ? new Color32(255, 0, 0, 0) : PackWeights(weights, (sz * t.SamplesX + sx) * TerrainRenderer.MaxLayers);
            }
        }
        var indices = new int[cellsX * cellsZ * 6];
        int n = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * columns + x, b = a + columns;
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = a + 1;
                indices[n++] = a + 1;
                indices[n++] = b;
                indices[n++] = b + 1;
            }
        }
        var mesh = new Wildshot.Runtime.Mesh($"terrain chunk {x0},{z0}", positions, indices, normals, colors, new Vector2[positions.Length]);
        return new Chunk(mesh, mesh.BoundsCenter, mesh.BoundsRadius);
    }

    private static Color32 PackWeights(float[] w, int i)
    {
        float sum = w[i] + w[i + 1] + w[i + 2] + w[i + 3];
        if (sum <= 0)
            return new Color32(255, 0, 0, 0);
        float k = 255f / sum;
        return new Color32((byte)MathF.Round(w[i] * k), (byte)MathF.Round(w[i + 1] * k), (byte)MathF.Round(w[i + 2] * k), (byte)MathF.Round(w[i + 3] * k));
    }
}
