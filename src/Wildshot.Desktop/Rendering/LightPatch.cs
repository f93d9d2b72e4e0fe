using System.Numerics;
using Wildshot.Runtime;
using Mesh = Wildshot.Runtime.Mesh;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The part of a mesh a point light reaches: the triangles whose bounding sphere meets the light's
/// sphere, with their own positions, normals and colours. Surfaces lit per vertex whose faces are large
/// against a light's reach (the ground's 10 m cells under a campfire's 11 m) cannot show the light per
/// vertex; they are drawn as usual and then their patch once more, adding the light per pixel. Light is
/// additive in the lit shaders (colour times sun, ambient and point lights), so the patch adds exactly
/// what a per-pixel lit surface would show, at the cost of the few triangles and pixels it covers.
/// </summary>
internal static class LightPatch
{
    /// <summary>
    /// The triangles of <paramref name="source"/> within <paramref name="range"/> of <paramref name="light"/>
    /// (both in the mesh's own space), or null when there are none. Faces longer than a quarter of the
    /// range are cut into smaller ones in their own plane and only the pieces the light reaches are kept,
    /// so the patch covers little more than the light's circle. Colours come from
    /// <paramref name="colorOf"/> per source vertex when given (the terrain's layer blend), else from the mesh.
    /// </summary>
    public static Mesh? Build(Mesh source, Vector3 light, float range, Func<int, Color32>? colorOf = null)
    {
        Vector3[] positions = source.Positions;
        int[] indices = source.Indices;
        Vector3[] normals = source.Normals;
        Color32[] colors = source.Colors;
        float piece = MathF.Max(range / 4f, 1e-3f);
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outColors = new List<Vector4>();
        Vector4 ColorOf(int v)
        {
            Color32 c = colorOf is not null ? colorOf(v) : v < colors.Length ? colors[v] : Color32.White;
            return new Vector4(c.R, c.G, c.B, c.A);
        }
        Vector3 NormalOf(int v) => v < normals.Length ? normals[v] : Vector3.UnitY;

        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            Vector3 a = positions[ia], b = positions[ib], c = positions[ic];
            if (!Meets(a, b, c, light, range))
                continue;
            float longest = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            int n = Math.Clamp((int)MathF.Ceiling(longest / piece), 1, 32);
            Vector3 na = NormalOf(ia), nb = NormalOf(ib), nc = NormalOf(ic);
            Vector4 ca = ColorOf(ia), cb = ColorOf(ib), cc = ColorOf(ic);
            // The piece at row r, column k of the triangle cut n ways along each edge; upright pieces and,
            // between them, the upside-down ones.
            for (int r = 0; r < n; r++)
            {
                for (int k = 0; k < n - r; k++)
                {
                    Piece(r, k, r + 1, k, r, k + 1);
                    if (k < n - r - 1)
                        Piece(r + 1, k, r + 1, k + 1, r, k + 1);
                }
            }

            void Piece(int r0, int k0, int r1, int k1, int r2, int k2)
            {
                (float u, float v)[] at = [(r0 / (float)n, k0 / (float)n), (r1 / (float)n, k1 / (float)n), (r2 / (float)n, k2 / (float)n)];
                Vector3 Point(int q) => a + (b - a) * at[q].u + (c - a) * at[q].v;
                Vector3 p0 = Point(0), p1 = Point(1), p2 = Point(2);
                if (!Meets(p0, p1, p2, light, range) || outPositions.Count + 3 > Mesh.MaxVertices)
                    return;
                for (int q = 0; q < 3; q++)
                {
                    float u = at[q].u, v = at[q].v, w = 1 - u - v;
                    outPositions.Add(Point(q));
                    outNormals.Add(na * w + nb * u + nc * v);
                    outColors.Add(ca * w + cb * u + cc * v);
                }
            }
        }
        if (outPositions.Count == 0)
            return null;
        int[] outIndices = new int[outPositions.Count];
        for (int i = 0; i < outIndices.Length; i++)
            outIndices[i] = i;
        Color32[] packed = outColors.Select(c => new Color32((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W))).ToArray();
        return new Mesh(source.Name + " (light patch)", outPositions.ToArray(), outIndices, outNormals.ToArray(), packed);
    }

    // Whether a triangle's bounding sphere (about its centroid) meets the light's sphere.
    private static bool Meets(Vector3 a, Vector3 b, Vector3 c, Vector3 light, float range)
    {
        Vector3 center = (a + b + c) / 3f;
        float reach = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(center, a), MathF.Max(Vector3.DistanceSquared(center, b), Vector3.DistanceSquared(center, c))));
        float within = range + reach;
        return Vector3.DistanceSquared(center, light) < within * within;
    }

    /// <summary>The colour of a terrain vertex: its layers' tints blended by its weights (layers 0 to 3 in the colours, 4 to 7 in the extra colours).</summary>
    public static Color32 TerrainColor(Mesh chunk, int vertex, ReadOnlySpan<Vector4> tints)
    {
        Color32 w = chunk.Colors[vertex];
        Color32 v = chunk.ExtraColors is { } extra && vertex < extra.Length ? extra[vertex] : default;
        Span<float> weights = stackalloc float[8] { w.R, w.G, w.B, w.A, v.R, v.G, v.B, v.A };
        Vector3 sum = Vector3.Zero;
        float total = 0;
        for (int i = 0; i < 8 && i < tints.Length; i++)
        {
            sum += new Vector3(tints[i].X, tints[i].Y, tints[i].Z) * weights[i];
            total += weights[i];
        }
        sum /= MathF.Max(total, 1e-4f);
        static byte Byte(float x) => (byte)Math.Clamp(MathF.Round(x * 255f), 0, 255);
        return new Color32(Byte(sum.X), Byte(sum.Y), Byte(sum.Z));
    }
}
