using System.Numerics;
using System.Runtime.CompilerServices;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Splits a terrain into square chunks (rebuilt when the terrain's version changes) for culling and
/// drawing, each at three levels of detail: every sample, every second, every fourth. Every chunk
/// mesh has a skirt hanging down from its edges so that neighbours of different detail show no cracks;
/// a side's skirt can be left out where the neighbour there is drawn at the same detail (their edges then
/// share every vertex).
/// Each level is also kept in parts by the textured layers their triangles show: a texture read costs
/// on every pixel of a triangle drawn with it, and where a textured layer is a thin stream through the
/// chunk (the lava) or missing from a hillside (the dirt), the rest of the chunk need not read it.
/// </summary>
internal sealed class TerrainMeshes
{
    /// <summary>Levels of detail: sample steps 1, 2 and 4.</summary>
    public const int Levels = 3;

    /// <summary>Distance from the camera to a chunk's edge (in chunk sizes) beyond which the next coarser level is drawn.</summary>
    public static readonly float[] LevelDistances = { 1f, 2.5f };

    private readonly ConditionalWeakTable<TerrainRenderer, ChunkSet> _sets = new();

    public sealed class Chunk
    {
        /// <summary>Local box around the chunk's finest mesh, skirts included.</summary>
        public required Vector3 LocalMin { get; init; }

        public required Vector3 LocalMax { get; init; }

        /// <summary>The middle of the box, also the centre of the sphere of <see cref="Radius"/>.</summary>
        public Vector3 LocalCenter => (LocalMin + LocalMax) * 0.5f;

        public required float Radius { get; init; }

        /// <summary>Column and row of the chunk in its terrain's grid of chunks.</summary>
        public required int GridX { get; init; }

        public required int GridZ { get; init; }

        /// <summary>One mesh per level of detail, finest first.</summary>
        public required Wildshot.Runtime.Mesh[] Meshes { get; init; }

        /// <summary>Per level of detail, where each of the whole mesh's ranges ends (see <see cref="Part.Ends"/>).</summary>
        public required int[][] Ends { get; init; }

        /// <summary>Bit i set when layer i has weight somewhere in the chunk (its shader need not read the others' textures).</summary>
        public required int LayersPresent { get; init; }

        /// <summary>
        /// Per level of detail, the mesh in parts that together hold its triangles once each, with the layers
        /// each part shows: one part, the whole mesh, where splitting reads no fewer textures.
        /// </summary>
        public required Part[][] Parts { get; init; }
    }

    /// <summary>
    /// A part of a chunk's mesh. Its indices run in five ranges: the surface, then the skirts of the sides
    /// towards -Z, +Z, -X and +X; <see cref="Ends"/> holds the index where each range ends.
    /// </summary>
    public readonly record struct Part(Wildshot.Runtime.Mesh Mesh, int LayersPresent, int[] Ends);

    /// <summary>A side of a chunk, as the step from the chunk to its neighbour there in the grid of chunks.</summary>
    public readonly record struct ChunkSide(int StepX, int StepZ);

    /// <summary>The sides of a chunk, in the order of their skirts' ranges: towards -Z, +Z, -X, +X.</summary>
    public static IReadOnlyList<ChunkSide> Sides { get; } = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    /// <summary>Chunks along a terrain's X and Z.</summary>
    public static (int X, int Z) GridSize(TerrainRenderer terrain) =>
        ((terrain.SamplesX - 1 + terrain.ChunkCells - 1) / terrain.ChunkCells, (terrain.SamplesZ - 1 + terrain.ChunkCells - 1) / terrain.ChunkCells);

    /// <summary>A group of triangles smaller than this is drawn with a part that reads more textures rather than on its own.</summary>
    public const int MinPartTriangles = 64;

    private sealed class ChunkSet
    {
        public int Version = -1;
        public long Reads = -1;
        public List<Chunk> Chunks = new();
    }

    public IReadOnlyList<Chunk> ChunksOf(TerrainRenderer terrain)
    {
        ChunkSet set = _sets.GetValue(terrain, _ => new ChunkSet());
        TerrainReads reads = TerrainReads.For(terrain, ~0);
        if (set.Version != terrain.Version || set.Reads != reads.Packed)
        {
            set.Chunks = Build(terrain, reads);
            set.Version = terrain.Version;
            set.Reads = reads.Packed;
        }
        return set.Chunks;
    }

    /// <summary>The level of detail for a chunk at a distance (from the camera to its nearest point).</summary>
    public static int LevelFor(float distanceToEdge, float chunkSize)
    {
        for (int level = 0; level < LevelDistances.Length; level++)
        {
            if (distanceToEdge < LevelDistances[level] * chunkSize)
                return level;
        }
        return Levels - 1;
    }

    public static List<Chunk> Build(TerrainRenderer terrain) => Build(terrain, TerrainReads.For(terrain, ~0));

    public static List<Chunk> Build(TerrainRenderer terrain, TerrainReads reads)
    {
        var chunks = new List<Chunk>();
        int cellsX = terrain.SamplesX - 1, cellsZ = terrain.SamplesZ - 1;
        int size = terrain.ChunkCells;
        for (int z0 = 0; z0 < cellsZ; z0 += size)
        {
            for (int x0 = 0; x0 < cellsX; x0 += size)
            {
                int cx = Math.Min(size, cellsX - x0), cz = Math.Min(size, cellsZ - z0);
                var meshes = new Wildshot.Runtime.Mesh[Levels];
                var ends = new int[Levels][];
                for (int level = 0; level < Levels; level++)
                    (meshes[level], ends[level]) = BuildChunk(terrain, x0, z0, cx, cz, 1 << level);
                chunks.Add(new Chunk
                {
                    LocalMin = meshes[0].BoundsMin, LocalMax = meshes[0].BoundsMax, Radius = meshes[0].BoundsRadius,
                    Meshes = meshes, Ends = ends, GridX = x0 / size, GridZ = z0 / size,
                    LayersPresent = LayersIn(meshes[0]),
                    Parts = Enumerable.Range(0, Levels).Select(l => SplitByTexturedLayers(meshes[l], reads, ends[l])).ToArray(),
                });
            }
        }
        return chunks;
    }

    // The mesh, and where its index ranges end: the surface, then each side's skirt (see Part.Ends).
    private static (Wildshot.Runtime.Mesh Mesh, int[] Ends) BuildChunk(TerrainRenderer t, int x0, int z0, int cellsX, int cellsZ, int step)
    {
        // Sample columns of this level: every step-th, always including the chunk's last edge.
        List<int> xs = Stops(x0, cellsX, step), zs = Stops(z0, cellsZ, step);
        int columns = xs.Count, rows = zs.Count;
        var positions = new List<Vector3>(columns * rows + 4 * (columns + rows));
        var normals = new List<Vector3>(positions.Capacity);
        var colors = new List<Color32>(positions.Capacity);
        var extraColors = new List<Color32>(positions.Capacity);
        float[]? weights = t.LayerWeights;
        float cell = t.CellSize;

        void AddSample(int sx, int sz, float drop)
        {
            positions.Add(t.Origin + new Vector3(sx * cell, t.HeightAt(sx, sz) - drop, sz * cell));
            float dx = t.HeightAt(sx + 1, sz) - t.HeightAt(sx - 1, sz);
            float dz = t.HeightAt(sx, sz + 1) - t.HeightAt(sx, sz - 1);
            normals.Add(Vector3.Normalize(new Vector3(-dx, 2 * cell, -dz)));
            if (weights is null)
            {
                colors.Add(new Color32(255, 0, 0, 0));
                extraColors.Add(new Color32(0, 0, 0, 0));
            }
            else
            {
                (Color32 first, Color32 second) = PackWeights(weights, (sz * t.SamplesX + sx) * TerrainRenderer.MaxLayers);
                colors.Add(first);
                extraColors.Add(second);
            }
        }

        foreach (int sz in zs)
        {
            foreach (int sx in xs)
                AddSample(sx, sz, 0);
        }
        var indices = new List<int>((columns - 1) * (rows - 1) * 6);
        for (int z = 0; z < rows - 1; z++)
        {
            for (int x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x, b = a + columns;
                indices.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        }

        // Skirts: along each edge, a strip from the surface down, facing away from the chunk.
        float depth = cell * step * 1.5f + 0.5f;
        Vector3 middle = t.Origin + new Vector3((x0 + cellsX * 0.5f) * cell, 0, (z0 + cellsZ * 0.5f) * cell);
        void Skirt(IReadOnlyList<(int X, int Z)> edge)
        {
            for (int i = 0; i + 1 < edge.Count; i++)
            {
                int top0 = positions.Count;
                AddSample(edge[i].X, edge[i].Z, 0);
                AddSample(edge[i + 1].X, edge[i + 1].Z, 0);
                AddSample(edge[i].X, edge[i].Z, depth);
                AddSample(edge[i + 1].X, edge[i + 1].Z, depth);
                Vector3 p0 = positions[top0], p1 = positions[top0 + 1], p2 = positions[top0 + 2];
                Vector3 outward = (p0 + p1) * 0.5f - middle;
                bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward with { Y = 0 }) < 0;
                if (flip)
                    indices.AddRange(new[] { top0, top0 + 2, top0 + 1, top0 + 1, top0 + 2, top0 + 3 });
                else
                    indices.AddRange(new[] { top0, top0 + 1, top0 + 2, top0 + 1, top0 + 3, top0 + 2 });
            }
        }
        var ends = new int[1 + Sides.Count];
        ends[0] = indices.Count;
        for (int k = 0; k < Sides.Count; k++)
        {
            ChunkSide side = Sides[k];
            Skirt(side.StepZ != 0
                ? xs.Select(x => (x, side.StepZ < 0 ? zs[0] : zs[^1])).ToList()
                : zs.Select(z => (side.StepX < 0 ? xs[0] : xs[^1], z)).ToList());
            ends[k + 1] = indices.Count;
        }

        int count = positions.Count;
        var mesh = new Wildshot.Runtime.Mesh($"terrain chunk {x0},{z0} step {step}", positions.ToArray(), indices.ToArray(),
            normals.ToArray(), colors.ToArray(), new Vector2[count]);
        mesh.ExtraColors = extraColors.ToArray();
        return (mesh, ends);
    }

    // The finest mesh holds every sample of the chunk, so the layers its weights name are all it shows.
    private static int LayersIn(Wildshot.Runtime.Mesh mesh)
    {
        int mask = 0;
        for (int v = 0; v < mesh.VertexCount; v++)
            mask |= LayersAt(mesh, v);
        return mask;
    }

    /// <summary>Bit i set when layer i has weight at vertex v.</summary>
    private static int LayersAt(Wildshot.Runtime.Mesh mesh, int v)
    {
        static int Bits(Color32 c) => (c.R > 0 ? 1 : 0) | (c.G > 0 ? 2 : 0) | (c.B > 0 ? 4 : 0) | (c.A > 0 ? 8 : 0);
        int mask = Bits(mesh.Colors[v]);
        if (mesh.ExtraColors is { } extra)
            mask |= Bits(extra[v]) << 4;
        return mask;
    }

    /// <summary>
    /// The mesh's triangles grouped by the texture reads the layers they show take (a layer with no weight
    /// at any of a triangle's corners has none inside it, the weights being linear across it; layers that
    /// share a read count as one). Groups too small to pay for a draw of their own join another; one group
    /// is the mesh itself.
    /// </summary>
    /// <param name="reads">How the terrain's layers read their textures where every layer shows.</param>
    /// <param name="ends">Where the mesh's index ranges end; each part keeps its triangles in the same ranges, in order.</param>
    public static Part[] SplitByTexturedLayers(Wildshot.Runtime.Mesh mesh, TerrainReads reads, int[] ends)
    {
        // Bit i of a layer's read: the layer whose read it takes.
        var readOf = new int[TerrainRenderer.MaxLayers];
        for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
            readOf[i] = reads.IsTextured(i) ? 1 << reads.Source(i) : 0;
        int[] indices = mesh.Indices;
        int triangles = indices.Length / 3;
        var layers = new int[mesh.VertexCount];
        for (int v = 0; v < layers.Length; v++)
            layers[v] = LayersAt(mesh, v);
        var groups = new List<(int Key, List<int> Triangles, int Layers)>();
        for (int t = 0; t < triangles; t++)
        {
            int shown = layers[indices[t * 3]] | layers[indices[t * 3 + 1]] | layers[indices[t * 3 + 2]];
            int key = 0;
            for (int bits = shown; bits != 0; bits &= bits - 1)
                key |= readOf[BitOperations.TrailingZeroCount(bits)];
            int g = groups.FindIndex(x => x.Key == key);
            if (g < 0)
            {
                groups.Add((key, new List<int>(), 0));
                g = groups.Count - 1;
            }
            groups[g].Triangles.Add(t);
            groups[g] = groups[g] with { Layers = groups[g].Layers | shown };
        }
        // The smallest groups first: each too small for a draw of its own joins the group where the
        // texture reads added (triangles times the layers either side gains) are fewest.
        groups.Sort((a, b) => a.Triangles.Count.CompareTo(b.Triangles.Count));
        while (groups.Count > 1 && groups[0].Triangles.Count < MinPartTriangles)
        {
            var small = groups[0];
            groups.RemoveAt(0);
            int best = 0;
            long bestCost = long.MaxValue;
            for (int g = 0; g < groups.Count; g++)
            {
                long cost = (long)groups[g].Triangles.Count * BitOperations.PopCount((uint)(small.Key & ~groups[g].Key))
                    + (long)small.Triangles.Count * BitOperations.PopCount((uint)(groups[g].Key & ~small.Key));
                if (cost < bestCost)
                    (best, bestCost) = (g, cost);
            }
            var into = groups[best];
            into.Triangles.AddRange(small.Triangles);
            groups[best] = (into.Key | small.Key, into.Triangles, into.Layers | small.Layers);
            groups.Sort((a, b) => a.Triangles.Count.CompareTo(b.Triangles.Count));
        }
        if (groups.Count <= 1)
            return [new Part(mesh, LayersIn(mesh), ends)];

        var parts = new List<Part>();
        foreach ((int key, List<int> group, int shown) in groups.OrderBy(g => g.Key))
        {
            group.Sort();
            // The triangles keep the mesh's order, so each range of the part holds those of the mesh's range.
            var partEnds = new int[ends.Length];
            for (int r = 0; r < ends.Length; r++)
                partEnds[r] = 3 * group.Count(tri => tri * 3 < ends[r]);
            var remap = new Dictionary<int, int>();
            var partIndices = new int[group.Count * 3];
            for (int i = 0; i < group.Count; i++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int v = indices[group[i] * 3 + k];
                    if (!remap.TryGetValue(v, out int mapped))
                    {
                        mapped = remap.Count;
                        remap.Add(v, mapped);
                    }
                    partIndices[i * 3 + k] = mapped;
                }
            }
            int[] used = remap.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
            var part = new Wildshot.Runtime.Mesh($"{mesh.Name} layers {key:x2}", used.Select(v => mesh.Positions[v]).ToArray(), partIndices,
                used.Select(v => mesh.Normals[v]).ToArray(), used.Select(v => mesh.Colors[v]).ToArray(), new Vector2[used.Length]);
            if (mesh.ExtraColors is { } extra)
                part.ExtraColors = used.Select(v => extra[v]).ToArray();
            parts.Add(new Part(part, shown, partEnds));
        }
        return parts.ToArray();
    }

    private static List<int> Stops(int start, int cells, int step)
    {
        var stops = new List<int>();
        for (int i = 0; i < cells; i += step)
            stops.Add(start + i);
        stops.Add(start + cells);
        return stops;
    }

    /// <summary>The eight weights of a sample, normalised together: layers 0..3 in the first colour, 4..7 in the second.</summary>
    private static (Color32 First, Color32 Second) PackWeights(float[] w, int i)
    {
        float sum = 0;
        for (int k = 0; k < TerrainRenderer.MaxLayers; k++)
            sum += w[i + k];
        if (sum <= 0)
            return (new Color32(255, 0, 0, 0), new Color32(0, 0, 0, 0));
        float scale = 255f / sum;
        byte B(int k) => (byte)MathF.Round(w[i + k] * scale);
        return (new Color32(B(0), B(1), B(2), B(3)), new Color32(B(4), B(5), B(6), B(7)));
    }
}
