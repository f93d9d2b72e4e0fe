using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>One surface of a terrain: a texture repeated every <see cref="TileSize"/> metres, shifted by <see cref="TileOffset"/>.</summary>
public sealed class TerrainLayer
{
    public TerrainLayer(string name, Texture? texture, float tileSize = 8f)
    {
        Name = name;
        Texture = texture;
        TileSize = tileSize;
    }

    public string Name { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Metres covered by one repeat of the texture.</summary>
    public float TileSize { get; set; }

    /// <summary>Shift of this layer's texture in texture repeats; scrolling it moves the layer alone.</summary>
    public Vector2 TileOffset { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// When set, the layer shows this one channel of its texture as a grey level (times <see cref="Tint"/>)
    /// instead of the texture's colour. Layers whose patterns are each one colour scaled can then keep
    /// them in the channels of one texture, which is read once for all the layers that share it with the
    /// same tile size and offset.
    /// </summary>
    public TextureChannel? Channel { get; set; }
}

/// <summary>A channel of a texture's texels.</summary>
public enum TextureChannel
{
    Red,
    Green,
    Blue,
    Alpha,
}

/// <summary>
/// A heightmap surface drawn by the host in square chunks, each culled on its own. Heights are
/// row-major samples (<see cref="SamplesX"/> per row, <see cref="SamplesZ"/> rows) spaced
/// <see cref="CellSize"/> metres apart from <see cref="Origin"/> (in the object's space; the object's
/// position moves the terrain). Up to <see cref="MaxLayers"/> surface layers are blended by per-sample
/// weights. After editing heights or weights call <see cref="MarkChanged"/>.
/// </summary>
public sealed class TerrainRenderer : Component
{
    public const int MaxLayers = 8;

    public const int DefaultChunkCells = 32;

    private int _chunkCells = DefaultChunkCells;

    /// <summary>
    /// Cells along each side of a drawn chunk (4..128). Each chunk is culled and given its level of detail
    /// on its own: smaller chunks cull tighter at the cost of more draw calls.
    /// </summary>
    public int ChunkCells
    {
        get => _chunkCells;
        set
        {
            if (value is < 4 or > 128)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A terrain chunk spans 4 to 128 cells.");
            _chunkCells = value;
            Version++;
        }
    }

    public int SamplesX { get; private set; }

    public int SamplesZ { get; private set; }

    public float[] Heights { get; private set; } = Array.Empty<float>();

    public float CellSize { get; set; } = 1f;

    /// <summary>Local position of sample (0, 0).</summary>
    public Vector3 Origin { get; set; }

    public List<TerrainLayer> Layers { get; } = new();

    /// <summary>Weights of the layers per sample, <see cref="MaxLayers"/> per sample (layer 0 first); null draws layer 0 only.</summary>
    public float[]? LayerWeights { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host rebuilds its chunks when it changes.</summary>
    public int Version { get; private set; }

    public float SizeX => (SamplesX - 1) * CellSize;

    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Sets the heights (row-major, samplesX per row) and clears the layer weights.</summary>
    public void SetHeights(int samplesX, int samplesZ, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentOutOfRangeException(nameof(samplesX), $"A terrain needs at least 2x2 samples, got {samplesX}x{samplesZ}.");
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Heights = heights;
        LayerWeights = null;
        Version++;
    }

    public float HeightAt(int x, int z) => Heights[Math.Clamp(z, 0, SamplesZ - 1) * SamplesX + Math.Clamp(x, 0, SamplesX - 1)];

    /// <summary>Height at a local point, bilinear between samples (0 outside a terrain with no samples).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        if (SamplesX < 2)
            return Origin.Y;
        float fx = Math.Clamp((localX - Origin.X) / CellSize, 0, SamplesX - 1);
        float fz = Math.Clamp((localZ - Origin.Z) / CellSize, 0, SamplesZ - 1);
        int x0 = Math.Min((int)fx, SamplesX - 2), z0 = Math.Min((int)fz, SamplesZ - 2);
        float tx = fx - x0, tz = fz - z0;
        float a = HeightAt(x0, z0) + (HeightAt(x0 + 1, z0) - HeightAt(x0, z0)) * tx;
        float b = HeightAt(x0, z0 + 1) + (HeightAt(x0 + 1, z0 + 1) - HeightAt(x0, z0 + 1)) * tx;
        return Origin.Y + a + (b - a) * tz;
    }

    /// <summary>Sets every sample's layer weights from a rule (local position with its height, slope 0 flat to 1 vertical) returning the first four weights.</summary>
    public void PaintLayers(Func<Vector3, float, Vector4> rule) => PaintEightLayers((p, slope) => (rule(p, slope), Vector4.Zero));

    /// <summary>Sets every sample's layer weights from a rule returning the weights of layers 0..3 and 4..7.</summary>
    public void PaintEightLayers(Func<Vector3, float, (Vector4 First, Vector4 Second)> rule)
    {
        var weights = new float[SamplesX * SamplesZ * MaxLayers];
        for (int z = 0; z < SamplesZ; z++)
        {
            for (int x = 0; x < SamplesX; x++)
            {
                float dx = (HeightAt(x + 1, z) - HeightAt(x - 1, z)) / (2 * CellSize);
                float dz = (HeightAt(x, z + 1) - HeightAt(x, z - 1)) / (2 * CellSize);
                float slope = 1f - 1f / MathF.Sqrt(1 + dx * dx + dz * dz);
                var local = new Vector3(Origin.X + x * CellSize, Origin.Y + HeightAt(x, z), Origin.Z + z * CellSize);
                (Vector4 first, Vector4 second) = rule(local, slope);
                Vector4 w = Vector4.Max(first, Vector4.Zero), v = Vector4.Max(second, Vector4.Zero);
                int i = (z * SamplesX + x) * MaxLayers;
                weights[i] = w.X;
                weights[i + 1] = w.Y;
                weights[i + 2] = w.Z;
                weights[i + 3] = w.W;
                weights[i + 4] = v.X;
                weights[i + 5] = v.Y;
                weights[i + 6] = v.Z;
                weights[i + 7] = v.W;
            }
        }
        LayerWeights = weights;
        Version++;
    }

    /// <summary>Marks in-place edits of <see cref="Heights"/> or <see cref="LayerWeights"/> for the host.</summary>
    public void MarkChanged() => Version++;
}
