using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Letters composited on the processor into one picture: each letter's coverage is sampled as the screen
/// samples a letter quad (bilinear, at its fractional place and scale) and laid over what is there with
/// the screen's blending, the line's shadow first and its letters over it. The picture holds straight
/// (not premultiplied) alpha, white where letters are and black where only shadow is, so that drawn with
/// a label's colour it gives what drawing the letters one by one would have.
/// </summary>
internal static class LabelRaster
{
    /// <summary>A label's shadow's opacity against the label's own.</summary>
    public const float ShadowOpacity = 0.55f;

    /// <summary>The same, as the letter-by-letter path rounds it to a byte at full opacity.</summary>
    public const float ShadowAlpha = (byte)(255 * ShadowOpacity) / 255f;

    /// <summary>A letter's coverage, row by row, 0 to 255.</summary>
    public sealed record Coverage(int Width, int Height, byte[] Values)
    {
        public float At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Values[y * Width + x] * (1 / 255f) : 0;
    }

    /// <summary>A letter placed in the line's space (its top-left corner) at a scale.</summary>
    public readonly record struct Placed(Coverage Glyph, float X, float Y, float Scale);

    /// <summary>A font letter's coverage from its image (the font atlases are grey and alpha); false for any other layout.</summary>
    public static unsafe bool TryCoverage(Image image, out Coverage coverage)
    {
        coverage = null!;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayAlpha)
            return false;
        var values = new byte[image.Width * image.Height];
        byte* data = (byte*)image.Data;
        for (int i = 0; i < values.Length; i++)
            values[i] = (byte)((data[i * 2] * data[i * 2 + 1] + 127) / 255);
        coverage = new Coverage(image.Width, image.Height, values);
        return true;
    }

    /// <summary>Composites a line's letters over their shadows, down and right by <paramref name="shadowOffset"/> (none at 0).</summary>
    public static Picture Compose(IReadOnlyList<Placed> glyphs, float shadowOffset)
    {
        if (glyphs.Count == 0)
            return new Picture(0, 0, 0, 0, []);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Placed g in glyphs)
        {
            minX = MathF.Min(minX, g.X);
            minY = MathF.Min(minY, g.Y);
            maxX = MathF.Max(maxX, g.X + g.Glyph.Width * g.Scale + shadowOffset);
            maxY = MathF.Max(maxY, g.Y + g.Glyph.Height * g.Scale + shadowOffset);
        }
        // A texel beyond the letters' boxes on every side: the bilinear edge reaches half a texel out.
        int left = (int)MathF.Floor(minX) - 1, top = (int)MathF.Floor(minY) - 1;
        int width = (int)MathF.Ceiling(maxX) + 1 - left, height = (int)MathF.Ceiling(maxY) + 1 - top;
        var white = new float[width * height];
        var alpha = new float[width * height];
        // The screen draws the line's shadow, then its letters over it.
        if (shadowOffset > 0)
        {
            foreach (Placed g in glyphs)
                Splat(g, g.X + shadowOffset - left, g.Y + shadowOffset - top, 0, ShadowAlpha, white, alpha, width, height);
        }
        foreach (Placed g in glyphs)
            Splat(g, g.X - left, g.Y - top, 1, 1, white, alpha, width, height);
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            float a = alpha[i];
            if (a <= 0)
                continue;
            byte grey = (byte)MathF.Round(Math.Clamp(white[i] / a, 0, 1) * 255);
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = grey;
            pixels[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
        }
        return new Picture(width, height, left, top, pixels);
    }

    /// <summary>Lays one letter over the picture: <paramref name="grey"/> its colour, <paramref name="opacity"/> its alpha at full coverage.</summary>
    private static void Splat(Placed g, float x, float y, float grey, float opacity, float[] white, float[] alpha, int width, int height)
    {
        Coverage c = g.Glyph;
        int x0 = Math.Max((int)MathF.Floor(x) - 1, 0), y0 = Math.Max((int)MathF.Floor(y) - 1, 0);
        int x1 = Math.Min((int)MathF.Ceiling(x + c.Width * g.Scale) + 1, width);
        int y1 = Math.Min((int)MathF.Ceiling(y + c.Height * g.Scale) + 1, height);
        if (x1 <= x0 || y1 <= y0)
            return;
        // The letter's texel space at each pixel centre, as a bilinear sampler reads it: columns and rows apart.
        float inverse = 1 / g.Scale;
        Span<int> columns = stackalloc int[x1 - x0];
        Span<float> across = stackalloc float[x1 - x0];
        for (int px = x0; px < x1; px++)
        {
            float u = (px + 0.5f - x) * inverse - 0.5f;
            int tx = (int)MathF.Floor(u);
            columns[px - x0] = tx;
            across[px - x0] = u - tx;
        }
        for (int py = y0; py < y1; py++)
        {
            float v = (py + 0.5f - y) * inverse - 0.5f;
            int ty = (int)MathF.Floor(v);
            float fy = v - ty;
            for (int k = 0; k < columns.Length; k++)
            {
                int tx = columns[k];
                float fx = across[k];
                float upper = c.At(tx, ty) * (1 - fx) + c.At(tx + 1, ty) * fx;
                float lower = c.At(tx, ty + 1) * (1 - fx) + c.At(tx + 1, ty + 1) * fx;
                float a = (upper * (1 - fy) + lower * fy) * opacity;
                if (a <= 0)
                    continue;
                int i = py * width + x0 + k;
                white[i] = grey * a + white[i] * (1 - a);
                alpha[i] = a + alpha[i] * (1 - a);
            }
        }
    }
}
