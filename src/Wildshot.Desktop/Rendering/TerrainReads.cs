using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// How a terrain program reads its layers' textures: which layers show a texture, which layer's read each
/// takes (layers with the same texture, tile size and offset read it once) and whether it shows the
/// texture's colour or one of its channels. Eight bits a layer, so that it keys the cache of programs.
/// </summary>
internal readonly record struct TerrainReads(long Packed)
{
    private const int TexturedBit = 0x80;

    public bool IsTextured(int layer) => ((Packed >> (layer * 8)) & TexturedBit) != 0;

    /// <summary>The layer whose texture read this textured layer takes: itself, or an earlier one.</summary>
    public int Source(int layer) => (int)(Packed >> (layer * 8)) & 7;

    /// <summary>The channel a textured layer shows, or none for the texture's colour.</summary>
    public TextureChannel? Channel(int layer)
    {
        int channel = (int)(Packed >> (layer * 8 + 3)) & 7;
        return channel == 0 ? null : (TextureChannel)(channel - 1);
    }

    /// <summary>Bit i set when layer i shows a texture.</summary>
    public int TexturedMask
    {
        get
        {
            int mask = 0;
            for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
            {
                if (IsTextured(i))
                    mask |= 1 << i;
            }
            return mask;
        }
    }

    /// <summary>Bit i set when layer i reads its texture (no earlier layer's read serves it).</summary>
    public int ReadMask
    {
        get
        {
            int mask = 0;
            for (int i = 0; i < TerrainRenderer.MaxLayers; i++)
            {
                if (IsTextured(i) && Source(i) == i)
                    mask |= 1 << i;
            }
            return mask;
        }
    }

    /// <summary>The reads of a terrain's layers where the layers of <paramref name="shown"/> (bit i for layer i) show.</summary>
    public static TerrainReads For(TerrainRenderer terrain, int shown)
    {
        long packed = 0;
        int count = Math.Min(terrain.Layers.Count, TerrainRenderer.MaxLayers);
        for (int i = 0; i < count; i++)
        {
            TerrainLayer layer = terrain.Layers[i];
            if (layer.Texture is null || (shown & (1 << i)) == 0)
                continue;
            int source = i;
            for (int j = 0; j < i; j++)
            {
                if ((packed >> (j * 8) & TexturedBit) != 0 && SameRead(terrain.Layers[j], layer))
                {
                    source = j;
                    break;
                }
            }
            int channel = layer.Channel is { } c ? (int)c + 1 : 0;
            packed |= (long)(TexturedBit | channel << 3 | source) << (i * 8);
        }
        return new TerrainReads(packed);
    }

    private static bool SameRead(TerrainLayer a, TerrainLayer b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.TileSize == b.TileSize && a.TileOffset == b.TileOffset;
}
