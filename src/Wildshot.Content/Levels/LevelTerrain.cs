using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The shape of the one level terrain: 1200 m by 800 m, six areas of 400 m by 400 m in two rows
/// (forest, plains, snow to the north; desert, marsh, volcanic to the south), gentle hills from
/// Perlin noise. Start poses stand on <see cref="Height"/>.
/// </summary>
public static class LevelTerrain
{
    public const float MinX = -600, MaxX = 600, MinZ = -400, MaxZ = 400;
    public const float AreaSize = 400;
    public const float HillHeight = 7;
    public const float HillScale = 140;

    /// <summary>Metres between height samples; the drawn ground uses the same grid.</summary>
    public const float CellSize = 10;

    private static readonly NoiseField Hills = new(2024);
    private static readonly Lazy<HeightField> SharedField = new(() => HeightField.FromFunction(
        (int)((MaxX - MinX) / CellSize) + 1, (int)((MaxZ - MinZ) / CellSize) + 1, CellSize, Height, new Vector3(MinX, 0, MinZ)));

    /// <summary>The terrain's height field, for collision, with the terrain object at the world origin.</summary>
    public static HeightField Field => SharedField.Value;

    public static LevelArea AreaAt(float x, float z)
    {
        int column = Math.Clamp((int)MathF.Floor((x - MinX) / AreaSize), 0, 2);
        return z >= 0 ? (LevelArea)column : (LevelArea)(3 + column);
    }

    public static float Height(float x, float z)
    {
        float hills = Hills.Sample(x / HillScale, z / HillScale) * HillHeight;
        // Marsh lies low and flat, the volcanic area rises to the east.
        return AreaAt(x, z) switch
        {
            LevelArea.Marsh => hills * 0.25f - 1f,
            LevelArea.Volcanic => hills * 1.5f + Math.Max(0, x - 200) * 0.02f,
            _ => hills,
        };
    }

    /// <summary>The point of the collision surface above or below a ground position.</summary>
    public static Vector3 Ground(Vector2 point) => new(point.X, Field.SampleHeight(point.X, point.Y), point.Y);

    public static Color GroundColour(LevelArea area) => area switch
    {
        LevelArea.Forest => new Color(0.24f, 0.42f, 0.18f),
        LevelArea.Plains => new Color(0.62f, 0.62f, 0.3f),
        LevelArea.Snow => new Color(0.9f, 0.93f, 0.97f),
        LevelArea.Desert => new Color(0.86f, 0.72f, 0.45f),
        LevelArea.Marsh => new Color(0.3f, 0.36f, 0.2f),
        _ => new Color(0.22f, 0.19f, 0.18f),
    };
}
