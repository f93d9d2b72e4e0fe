using System.Numerics;
using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Rounded boxes and discs (the interface's panels, buttons, the compass strip, the radar's face) drawn as
/// one quad of a picture of the shape, instead of the fan of small triangles a rounded rectangle or circle
/// is drawn with: the software rasteriser pays for each of them. The picture's corners are smooth.
/// </summary>
internal sealed class BoxImages : IDisposable
{
    /// <summary>
    /// Larger shapes (the menus' cards and panels) are drawn the ordinary way: there are few of them, their
    /// fan's triangles are few against their pixels, and a picture of one would hold megabytes.
    /// </summary>
    public const int MostTexels = 64 * 1024;

    private readonly record struct Key(int Width, int Height, int RadiusTenths);

    private readonly PictureCache<Key> _pictures = new(most: 32);

    public void BeginFrame() => _pictures.BeginFrame();

    /// <summary>Draws a box with corners of <paramref name="radius"/> pixels (half its shorter side makes a disc); false when the caller draws it.</summary>
    public bool TryDraw(Rectangle box, float radius, Raylib_cs.Color tint)
    {
        int width = (int)MathF.Round(box.Width), height = (int)MathF.Round(box.Height);
        if (width <= 0 || height <= 0 || (long)width * height > MostTexels)
            return false;
        float r = Math.Clamp(radius, 0, MathF.Min(width, height) / 2f);
        var key = new Key(width, height, (int)MathF.Round(r * 10));
        return _pictures.TryDraw(key, 0, static (k, _) => Rounded(k.Width, k.Height, k.RadiusTenths / 10f),
            new Vector2(MathF.Round(box.X), MathF.Round(box.Y)), tint);
    }

    /// <summary>
    /// A white box with rounded corners, its coverage from each texel centre's distance to the outline:
    /// straight edges on whole texels stay hard, the corners get a texel of soft edge.
    /// </summary>
    public static Picture Rounded(int width, int height, float radius)
    {
        var pixels = new byte[width * height * 4];
        float halfWidth = width / 2f, halfHeight = height / 2f;
        float r = Math.Clamp(radius, 0, MathF.Min(halfWidth, halfHeight));
        for (int y = 0; y < height; y++)
        {
            float qy = MathF.Abs(y + 0.5f - halfHeight) - (halfHeight - r);
            for (int x = 0; x < width; x++)
            {
                float qx = MathF.Abs(x + 0.5f - halfWidth) - (halfWidth - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float distance = outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
                float coverage = Math.Clamp(0.5f - distance, 0, 1);
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }
        return new Picture(width, height, 0, 0, pixels);
    }

    public void Dispose() => _pictures.Dispose();
}
