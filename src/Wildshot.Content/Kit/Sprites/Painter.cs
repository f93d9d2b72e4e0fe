/*
 * Rasterises shapes on the CPU into the Texture its constructor creates. The shape methods turn
 * their arguments into a signed distance function and a bounding box for Fill, which samples the
 * distance at pixel centres, converts it to coverage and calls Blend. Star only builds an outline
 * for Polygon. Call order matters, since Fill blends over earlier pixels while Shade replaces
 * them. The noise functions are static and touch no texture; they supply values for colour
 * functions such as those given to Shade.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Draws anti-aliased shapes into a texture. Each shape is a signed distance in pixels (negative inside);
/// its coverage of a pixel is blended over what is there. Coordinates have y down, like the pixels.
/// </summary>
public sealed class Painter
{
    public Painter(string name, int width, int height, Color? background = null)
    {
        Texture = new Texture(name, width, height) { Wrap = TextureWrap.Clamp };
        if (background is { } bg)
            Array.Fill(Texture.Pixels, bg.ToColor32());
    }

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Fills the pixels where the distance function is negative, within a bounding box.</summary>
    public Painter Fill(Func<Vector2, float> distance, Color color, float minX = 0, float minY = 0, float maxX = float.MaxValue, float maxY = float.MaxValue, float softness = 1f)
    {
        // The box grows by 2 pixels to hold the soft edge, which reaches softness / 2 beyond the
        // shape. A softness above 4 needs wider bounds from the caller, or its fade is cut off.
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 2), y0 = Math.Max(0, (int)MathF.Floor(minY) - 2);
        // float.MaxValue means no limit and is tested first, because casting it to int and adding
        // 2 gives no usable bound.
        int x1 = Math.Min(Width - 1, maxX >= float.MaxValue ? Width - 1 : (int)MathF.Ceiling(maxX) + 2);
        int y1 = Math.Min(Height - 1, maxY >= float.MaxValue ? Height - 1 : (int)MathF.Ceiling(maxY) + 2);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // The edge itself gets half coverage. With softness 1, a distance of -0.5 gives 1,
                // 0.25 gives 0.25 and 0.5 gives 0.
                float coverage = Math.Clamp(0.5f - d / softness, 0, 1);
                if (coverage > 0)
                    Blend(x, y, color, coverage);
            }
        }
        return this;
    }

    public Painter Circle(Vector2 center, float radius, Color color, float softness = 1f) =>
        Fill(p => Vector2.Distance(p, center) - radius, color, center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, softness);

    /// <summary>
    /// The band straddles the radius: radius 88 with thickness 4 covers 86 to 90.
    /// </summary>
    public Painter Ring(Vector2 center, float radius, float thickness, Color color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2, color,
            center.X - radius - thickness, center.Y - radius - thickness, center.X + radius + thickness, center.Y + radius + thickness);

    /// <summary>
    /// Measuring to a segment rounds the ends, which reach width / 2 past a and b.
    /// </summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color) =>
        Fill(p => SegmentDistance(p, a, b) - width / 2, color,
            MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width);

    /// <summary>A rectangle from its top-left corner, optionally with rounded corners.</summary>
    public Painter Rect(float x, float y, float width, float height, Color color, float cornerRadius = 0)
    {
        Vector2 center = new(x + width / 2, y + height / 2), half = new(width / 2 - cornerRadius, height / 2 - cornerRadius);
        return Fill(p =>
        {
            Vector2 q = Vector2.Abs(p - center) - half;
            // The box was shrunk by the radius, and subtracting the radius grows it back with
            // round corners. For width 56 and radius 8, half.X is 20; a point 28 right of the
            // centre has q.X = 8, giving 8 + 0 - 8 = 0, the edge.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - cornerRadius;
        }, color, x, y, x + width, y + height);
    }

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public Painter Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        // Min and Max throw on an empty list, so at least one point is required.
        float minX = points.Min(p => p.X), minY = points.Min(p => p.Y), maxX = points.Max(p => p.X), maxY = points.Max(p => p.Y);
        return Fill(p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                Vector2 a = points[i], b = points[j];
                d = MathF.Min(d, SegmentDistance(p, a, b));
                // Each edge crossed to the right of p flips the result. The first test also
                // rejects horizontal edges, which would divide by zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, color, minX, minY, maxX, maxY);
    }

    /// <summary>A regular star with its first point up.</summary>
    public Painter Star(Vector2 center, float outer, float inner, int points, Color color)
    {
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            // Starts straight up, as y points down, and alternates outer and inner corners; 5
            // points give steps of 36 degrees.
            float angle = -MathF.PI / 2 + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            outline[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(outline, color);
    }

    /// <summary>Sets every pixel from a function of its position in 0..1.</summary>
    public Painter Shade(Func<float, float, Color> color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Texture[x, y] = color((x + 0.5f) / Width, (y + 0.5f) / Height).ToColor32();
        }
        return this;
    }

    public void Blend(int x, int y, Color color, float coverage)
    {
        Color below = Texture[x, y].ToColor();
        float a = color.A * coverage;
        float outA = a + below.A * (1 - a);
        // A fully transparent result has no colour to recover, and the division below would be by
        // zero.
        if (outA <= 0)
            return;
        Color mixed = new(
            (color.R * a + below.R * below.A * (1 - a)) / outA,
            (color.G * a + below.G * below.A * (1 - a)) / outA,
            (color.B * a + below.B * below.A * (1 - a)) / outA,
            outA);
        Texture[x, y] = mixed.ToColor32();
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment; a zero-length segment counts as the
        // point a.
        float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Value noise in 0..1 that repeats every <paramref name="period"/> cells, for seamless textures.</summary>
    public static float TileNoise(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Wrapping the cell before hashing makes opposite borders share corners: with period 6,
        // cell 6 hashes as cell 0.
        float Corner(int cx, int cy) => MeshBuilder.Hash(Mod(cx, period) * 7919 + Mod(cy, period), seed) * 0.5f + 0.5f;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float top = Corner(xi, yi) + (Corner(xi + 1, yi) - Corner(xi, yi)) * sx;
        float bottom = Corner(xi, yi + 1) + (Corner(xi + 1, yi + 1) - Corner(xi, yi + 1)) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>Tileable fractal noise over a unit square (u, v in 0..1).</summary>
    public static float TileFractal(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        int period = basePeriod;
        for (int i = 0; i < octaves; i++)
        {
            // The period doubles with the frequency, so each octave still tiles. Dividing by total
            // undoes the weights (0.875 for 3 octaves); octaves must be at least 1.
            sum += TileNoise(u * period, v * period, period, seed + i * 31) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            period *= 2;
        }
        return sum / total;
    }

    /// <summary>
    /// The % operator keeps the sign of a, so -1 with m = 6 needs the extra step to give 5.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
