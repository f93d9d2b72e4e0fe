using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>The Sandbox's own simple models: flat-shaded, vertex-coloured trees, rocks and a box rifle.</summary>
internal static class SandboxMeshes
{
    /// <summary>
    /// Collects triangles that share no vertices: each corner is stored again with its face's
    /// normal and colour, which gives the flat look. The four lists grow together, so ten triangles
    /// make 30 entries in each.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Indices = new();

        /// <summary>Adds a flat triangle, turned so that its front faces away from a point inside the solid.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color, Vector3 inside)
        {
            // The corners must not lie on one line: the cross product would be zero and
            // normalising it gives NaN.
            Vector3 n = Vector3.Cross(b - a, c - a);
            // Compares the normal with the direction from the inside point to the triangle's
            // centre. A negative result means it faces inwards, so two corners swap and the normal
            // flips with them; callers can therefore pass corners in either order.
            if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0)
            {
                (b, c) = (c, b);
                n = -n;
            }
            n = Vector3.Normalize(n);
            foreach (Vector3 p in new[] { a, b, c })
            {
                Indices.Add(Positions.Count);
                Positions.Add(p);
                Normals.Add(n);
                Colors.Add(color);
            }
        }

        /// <summary>
        /// The texture coordinates are all zero, one per vertex, as these models are coloured by
        /// vertex alone.
        /// </summary>
        public Mesh Build(string name) =>
            new(name, Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), Colors.ToArray(), new Vector2[Positions.Count]);
    }

    /// <summary>A cone of leaves on a cylinder trunk, about 6 m tall.</summary>
    public static Mesh Tree(int sides, bool trunk)
    {
        var b = new Builder();
        var leaves = new Color32(46, 110, 52);
        var leavesDark = new Color32(36, 88, 44);
        var bark = new Color32(96, 66, 40);
        // The trunk ends at 1.6, which is 0.4 above the cone's base, so its open top is hidden
        // among the leaves. FarTree repeats the three cone numbers; change them together or the
        // tree changes shape with distance.
        const float trunkHeight = 1.6f, trunkRadius = 0.22f, coneBase = 1.2f, coneTop = 6.2f, coneRadius = 1.6f;
        var coneInside = new Vector3(0, (coneBase + coneTop) / 2, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 r0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), r1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.Triangle(new Vector3(0, coneTop, 0), r0 * coneRadius + new Vector3(0, coneBase, 0), r1 * coneRadius + new Vector3(0, coneBase, 0), i % 2 == 0 ? leaves : leavesDark, coneInside);
            if (trunk)
            {
                Vector3 low0 = r0 * trunkRadius, low1 = r1 * trunkRadius;
                Vector3 up = new(0, trunkHeight, 0);
                var trunkInside = new Vector3(0, trunkHeight / 2, 0);
                b.Triangle(low0, low1, low1 + up, bark, trunkInside);
                // Second half of the trunk's side panel, sharing the diagonal low0 to low1 + up
                // with the first. Each side costs three triangles with a trunk and one without.
                b.Triangle(low0, low1 + up, low0 + up, bark, trunkInside);
            }
        }
        return b.Build(trunk ? "Tree" : "Tree far");
    }

    /// <summary>
    /// The far tree as a card: the outline of its cone seen from the side, one triangle in the XY plane
    /// facing +Z, to be drawn turned towards the camera. Its base corners' normals lean 45 degrees towards
    /// the viewer, so the light they take averages to that of the cone's side facing the camera.
    /// </summary>
    public static Mesh FarTreeCard()
    {
        const float coneBase = 1.2f, coneTop = 6.2f, halfWidth = 1.55f;
        Vector3[] positions = [new(0, coneTop, 0), new(halfWidth, coneBase, 0), new(-halfWidth, coneBase, 0)];
        float lean = MathF.Sqrt(0.5f);
        Vector3[] normals =
        [
            Vector3.UnitY,
            Vector3.Normalize(new Vector3(lean * 0.95f, 0.3f, lean * 0.95f)),
            Vector3.Normalize(new Vector3(-lean * 0.95f, 0.3f, lean * 0.95f)),
        ];
        Color32[] colors = [new(40, 98, 48), new(46, 110, 52), new(46, 110, 52)];
        return new Mesh("Tree far card", positions, [0, 2, 1], normals, colors, new Vector2[3]);
    }

    /// <summary>A lumpy rock from an icosahedron, optionally subdivided once, about 1 m across.</summary>
    public static Mesh Rock(int subdivisions)
    {
        // The golden ratio, which makes the twelve points below the corners of a regular
        // icosahedron.
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            // Holds the edges already split in this pass. One pass turns 20 faces into 80 and adds
            // one vertex for each of the 30 edges, 42 in all.
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int i, int j)
            {
                // Neighbouring faces name their shared edge in opposite directions; sorting the
                // pair lets the second one find the midpoint instead of adding it again.
                var key = i < j ? (i, j) : (j, i);
                if (!midpoints.TryGetValue(key, out int m))
                {
                    m = v.Count;
                    v.Add((v[i] + v[j]) / 2);
                    midpoints[key] = m;
                }
                return m;
            }
            foreach ((int a, int b, int c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one replace the old face. Old vertices
                // keep their indices, as midpoints are only appended.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // Squash and dent the sphere the same way every time, so near and far rocks match.
        for (int i = 0; i < v.Count; i++)
        {
            // Normalising also lifts the edge midpoints, which lie inside the sphere, out onto it.
            // The dent depends only on direction, so the twelve original corners land in the same
            // place at any subdivision level.
            Vector3 d = Vector3.Normalize(v[i]);
            float bump = 0.85f + 0.3f * PerlinNoise.Sample(d.X * 2.1f + 5, d.Z * 2.1f + d.Y * 1.7f + 5);
            // The factors are half-sizes: with a bump of 1 the rock measures 1.2 by 0.84 by 1 m.
            v[i] = d * bump * new Vector3(0.6f, 0.42f, 0.5f);
        }
        var builder = new Builder();
        var gray = new Color32(128, 126, 120);
        var grayLight = new Color32(150, 147, 140);
        int n = 0;
        foreach ((int a, int b, int c) in faces)
            builder.Triangle(v[a], v[b], v[c], n++ % 3 == 0 ? grayLight : gray, Vector3.Zero);
        return builder.Build(subdivisions > 0 ? "Rock" : "Rock far");
    }

    /// <summary>A rifle made of boxes: stock, receiver, barrel and scope, pointing along +Z.</summary>
    public static Mesh Rifle()
    {
        var b = new Builder();
        var wood = new Color32(120, 78, 44);
        var metal = new Color32(60, 62, 68);
        var dark = new Color32(30, 30, 34);
        // Along Z the stock runs from -0.37 to -0.07, where the receiver begins; the barrel starts
        // 1 cm inside the receiver and ends at 0.66. The model's origin lies inside the receiver.
        AddBox(b, new Vector3(0, -0.02f, -0.22f), new Vector3(0.05f, 0.09f, 0.3f), wood);
        AddBox(b, new Vector3(0, 0.0f, 0.06f), new Vector3(0.055f, 0.07f, 0.26f), metal);
        AddBox(b, new Vector3(0, 0.015f, 0.42f), new Vector3(0.025f, 0.025f, 0.48f), dark);
        AddBox(b, new Vector3(0, 0.07f, 0.06f), new Vector3(0.04f, 0.04f, 0.2f), dark);
        AddBox(b, new Vector3(0, -0.07f, 0.02f), new Vector3(0.03f, 0.08f, 0.04f), wood);
        return b.Build("Rifle");
    }

    /// <summary>
    /// Adds twelve triangles around the centre. Every component of size must be above zero, or some
    /// faces shrink to lines that have no normal.
    /// </summary>
    private static void AddBox(Builder b, Vector3 center, Vector3 size, Color32 color)
    {
        Vector3 h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each row walks round the edge of one face, so cutting it from its first to its third
        // corner gives two halves that do not overlap. The direction of the walk does not matter,
        // since Triangle turns the faces outwards.
        int[][] quads =
        {
            new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 }, new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 }, new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 },
        };
        Vector3[] corners = new Vector3[8];
        // The index's bits choose the signs: 4 for X, 2 for Y, 1 for Z. Corner 5 is therefore +X,
        // -Y, +Z.
        for (int i = 0; i < 8; i++)
            corners[i] = P((i & 4) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 1) != 0 ? 1 : -1);
        foreach (int[] q in quads)
        {
            b.Triangle(corners[q[0]], corners[q[1]], corners[q[2]], color, center);
            b.Triangle(corners[q[0]], corners[q[2]], corners[q[3]], color, center);
        }
    }

    /// <summary>A flat square facing up, with texture coordinates repeating every metre.</summary>
    public static Mesh Plane(float size, int repeats)
    {
        float h = size / 2;
        Vector3[] positions = { new(-h, 0, -h), new(-h, 0, h), new(h, 0, -h), new(h, 0, h) };
        // The count covers the whole square, so a repeat is one metre long only when repeats
        // equals size.
        Vector2[] uvs = { new(0, 0), new(0, repeats), new(repeats, 0), new(repeats, repeats) };
        // Both triangles are wound to face +Y; nothing corrects the order here.
        int[] indices = { 0, 1, 2, 2, 1, 3 };
        var normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        return new Mesh("Water", positions, indices, normals, null, uvs);
    }

    /// <summary>A tileable noisy texture of one colour family.</summary>
    public static Texture Noise(string name, Color32 baseColor, float variation, int size = 64, int seed = 1)
    {
        var texture = new Texture(name, size, size) { Mipmaps = true };
        var noise = new NoiseField(seed);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float k = Brightness(noise, x / (float)size, y / (float)size, variation);
                texture[x, y] = new Color32(Scale(baseColor.R, k), Scale(baseColor.G, k), Scale(baseColor.B, k));
            }
        }
        return texture;
    }

    /// <summary>One channel's pattern of <see cref="NoiseChannels"/>: the noise's seed, how far it brightens and darkens, and how many times it repeats across the texture.</summary>
    public readonly record struct NoisePattern(int Seed, float Variation, int Repeats);

    /// <summary>
    /// The brightness patterns of <see cref="Noise"/> textures in the red and green channels of one, each
    /// divided by its brightest (1 + variation) so that a layer tinted with <see cref="BrightestTint"/>
    /// shows its colour family. Ground layers that read it share one texture read.
    /// </summary>
    public static Texture NoiseChannels(string name, int size, NoisePattern red, NoisePattern green)
    {
        var texture = new Texture(name, size, size) { Mipmaps = true };
        NoiseField redNoise = new(red.Seed), greenNoise = new(green.Seed);
        byte Channel(NoiseField noise, NoisePattern pattern, int x, int y) =>
            (byte)Math.Clamp(MathF.Round(255 * Brightness(noise, x * pattern.Repeats / (float)size % 1, y * pattern.Repeats / (float)size % 1, pattern.Variation)
                / (1 + pattern.Variation)), 0, 255);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                texture[x, y] = new Color32(Channel(redNoise, red, x, y), Channel(greenNoise, green, x, y), 0);
        }
        return texture;
    }

    /// <summary>The tint that turns a channel of <see cref="NoiseChannels"/> into the colours <see cref="Noise"/> gives.</summary>
    public static Color BrightestTint(Color32 baseColor, float variation) => baseColor.ToColor() * (1 + variation);

    // The brightness (1 +- variation) at a point of the unit square, from noise sampled on a torus so that
    // the pattern repeats without seams.
    private static float Brightness(NoiseField noise, float x, float y, float variation)
    {
        float u = x * MathF.Tau, v = y * MathF.Tau;
        float n = noise.Sample(MathF.Cos(u) * 2 + 10, MathF.Sin(u) * 2 + MathF.Cos(v) * 2 + 10) * 0.6f
            + noise.Sample(MathF.Sin(v) * 4 + 20, MathF.Cos(u) * 4 + 20) * 0.4f;
        return 1 + (n - 0.5f) * 2 * variation;
    }

    /// <summary>Water: blue with lighter ripples, half transparent.</summary>
    public static Texture Water()
    {
        const int size = 64;
        var texture = new Texture("Water", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Two full waves across, shifted sideways by one full sine down the height, so
                // both pairs of edges meet. Only crests above 0.8, about a fifth of the area, are
                // lightened.
                float w = MathF.Sin(x / (float)size * MathF.Tau * 2 + MathF.Sin(y / (float)size * MathF.Tau) * 1.5f);
                byte light = (byte)(w > 0.8f ? 60 : 0);
                texture[x, y] = new Color32((byte)(40 + light), (byte)(90 + light), (byte)(150 + light), 170);
            }
        }
        return texture;
    }

    /// <summary>A soft round dot for particles.</summary>
    public static Texture Dot()
    {
        const int size = 32;
        var texture = new Texture("Dot", size, size) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, so the range is symmetric: -0.969 at 0 and
                // +0.969 at 31.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Falls from the centre to zero at distance 1; the clamp keeps the corners, at
                // about 1.37, from going negative. Squaring below softens the edge: 0.5 becomes an
                // alpha of 63.
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                texture[x, y] = new Color32(255, 255, 255, (byte)(a * a * 255));
            }
        }
        return texture;
    }

    /// <summary>
    /// Clamps before narrowing to a byte: 200 * 1.5 gives 255, where a bare cast would wrap 300 to
    /// 44.
    /// </summary>
    private static byte Scale(byte c, float k) => (byte)Math.Clamp((int)(c * k), 0, 255);
}
