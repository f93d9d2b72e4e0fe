using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes from primitives. Every triangle gets its own three vertices
/// and its face normal, which gives the faceted low-poly look. Points are given in the builder's current
/// frame (<see cref="Push"/>), so parts can be placed, turned and scaled before they are added.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private readonly Stack<Matrix4x4> _frames = new();
    private uint _jitterState;

    public MeshBuilder(int seed = 1)
    {
        _jitterState = (uint)seed * 2654435761u + 1;
    }

    /// <summary>The frame points are added in; change it with <see cref="Push"/>.</summary>
    public Matrix4x4 Frame { get; private set; } = Matrix4x4.Identity;

    /// <summary>Brightness varies by up to this fraction from face to face, so flat areas read as facets.</summary>
    public float FaceJitter { get; set; } = 0.05f;

    /// <summary>
    /// The share of their segments and rings that round parts (spheres, tubes, lathes) keep: 1 builds them
    /// as asked, less builds the far version of a model with fewer faces (never under a three-sided tube,
    /// a four-sided lathe or a sphere of four segments and three rings).
    /// </summary>
    public float Detail { get; set; } = 1f;

    private int Fewer(int count, int least) => Detail >= 1 ? count : Math.Max(Math.Min(least, count), (int)MathF.Round(count * Detail));

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Enters a frame placed at a position, turned by Euler degrees and scaled, inside the current one.</summary>
    public FrameScope Push(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Push(Pose(position, eulerDegrees, scale));

    public FrameScope Push(Matrix4x4 local)
    {
        _frames.Push(Frame);
        Frame = local * Frame;
        return new FrameScope(this);
    }

    private void Pop() => Frame = _frames.Pop();

    public static Matrix4x4 Pose(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(eulerDegrees)) *
        Matrix4x4.CreateTranslation(position);

    // ---- raw faces ----------------------------------------------------------------------------

    /// <summary>Adds a triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        a = Vector3.Transform(a, Frame);
        b = Vector3.Transform(b, Frame);
        c = Vector3.Transform(c, Frame);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float lengthSquared = n.LengthSquared();
        if (lengthSquared < 1e-16f)
            return;
        n /= MathF.Sqrt(lengthSquared);
        Color32 shaded = Jittered(color);
        int start = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (int i = 0; i < 3; i++)
        {
            _normals.Add(n);
            _colors.Add(shaded);
        }
        _uvs.Add(uvA);
        _uvs.Add(uvB);
        _uvs.Add(uvC);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>Adds a quad a-b-c-d, counter-clockwise seen from its front, as one facet of one shade.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Color32 shaded = Jittered(color);
        float saved = FaceJitter;
        FaceJitter = 0;
        Color exact = shaded.ToColor();
        Triangle(a, b, c, exact, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        Triangle(a, c, d, exact, new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, 0));
        FaceJitter = saved;
    }

    /// <summary>A convex polygon as a fan.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Color color)
    {
        for (int i = 1; i + 1 < points.Count; i++)
            Triangle(points[0], points[i], points[i + 1], color);
    }

    // ---- primitives -----------------------------------------------------------------------------

    public void Box(Vector3 center, Vector3 size, Color color) => Block(center, new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color);

    /// <summary>A six-sided block whose bottom and top rectangles (x by z) may differ and whose top may be shifted.</summary>
    public void Block(Vector3 center, Vector2 bottom, Vector2 top, float height, Color color, Vector3 topShift = default, Color? topColor = null)
    {
        float h = height / 2;
        Vector3 b = center - new Vector3(0, h, 0), t = center + new Vector3(0, h, 0) + topShift;
        Vector3[] c =
        {
            b + new Vector3(-bottom.X / 2, 0, -bottom.Y / 2), b + new Vector3(bottom.X / 2, 0, -bottom.Y / 2),
            b + new Vector3(bottom.X / 2, 0, bottom.Y / 2), b + new Vector3(-bottom.X / 2, 0, bottom.Y / 2),
            t + new Vector3(-top.X / 2, 0, -top.Y / 2), t + new Vector3(top.X / 2, 0, -top.Y / 2),
            t + new Vector3(top.X / 2, 0, top.Y / 2), t + new Vector3(-top.X / 2, 0, top.Y / 2),
        };
        Hexahedron(c, color, topColor);
    }

    /// <summary>Eight corners: bottom four (-x-z, +x-z, +x+z, -x+z) then the top four in the same order.</summary>
    public void Hexahedron(IReadOnlyList<Vector3> c, Color color, Color? topColor = null)
    {
        Quad(c[0], c[1], c[2], c[3], color);
        Quad(c[4], c[7], c[6], c[5], topColor ?? color);
        Quad(c[0], c[4], c[5], c[1], color);
        Quad(c[1], c[5], c[6], c[2], color);
        Quad(c[2], c[6], c[7], c[3], color);
        Quad(c[3], c[7], c[4], c[0], color);
    }

    /// <summary>A low-poly ellipsoid-ready sphere (scale the frame for ellipsoids).</summary>
    public void Sphere(Vector3 center, float radius, Color color, int segments = 8, int rings = 5, float noise = 0, int noiseSeed = 0)
    {
        segments = Fewer(segments, 4);
        rings = Fewer(rings, 3);
        Vector3 Point(int ring, int segment)
        {
            float theta = MathF.PI * ring / rings;
            float phi = MathF.Tau * (segment % segments) / segments;
            var p = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            float r = radius;
            if (noise > 0)
                r *= 1 + noise * Hash(ring == 0 ? 0 : ring == rings ? 1 : ring * 131 + segment % segments, noiseSeed);
            return center + p * r;
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = Point(ring, s), b = Point(ring, s + 1), c = Point(ring + 1, s + 1), d = Point(ring + 1, s);
                if (ring == 0)
                    Triangle(a, c, d, color);
                else if (ring == rings - 1)
                    Triangle(a, b, d, color);
                else
                    Quad(a, b, c, d, color);
            }
        }
    }

    /// <summary>A tapered tube from a to b (a cone when one radius is 0), with end caps.</summary>
    public void Tube(Vector3 a, Vector3 b, float radiusA, float radiusB, Color color, int segments = 8, bool caps = true, Color? capColor = null)
    {
        Vector3 axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f)
            return;
        segments = Fewer(segments, 3);
        axis /= length;
        Vector3 helper = MathF.Abs(axis.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 v = Vector3.Cross(axis, u);
        Vector3 Ring(Vector3 center, float r, int i)
        {
            float phi = MathF.Tau * (i % segments) / segments;
            return center + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * r;
        }
        for (int i = 0; i < segments; i++)
        {
            Vector3 a0 = Ring(a, radiusA, i), a1 = Ring(a, radiusA, i + 1), b0 = Ring(b, radiusB, i), b1 = Ring(b, radiusB, i + 1);
            if (radiusA <= 0)
                Triangle(a, b1, b0, color);
            else if (radiusB <= 0)
                Triangle(a0, a1, b, color);
            else
                Quad(a0, a1, b1, b0, color);
            if (caps && radiusA > 0)
                Triangle(a, a1, a0, capColor ?? color);
            if (caps && radiusB > 0)
                Triangle(b, b0, b1, capColor ?? color);
        }
    }

    /// <summary>A cylinder standing on the y axis around a centre.</summary>
    public void Cylinder(Vector3 center, float radius, float height, Color color, int segments = 8, Color? capColor = null) =>
        Tube(center - new Vector3(0, height / 2, 0), center + new Vector3(0, height / 2, 0), radius, radius, color, segments, true, capColor);

    /// <summary>A cone with its base centred at a point and its tip up.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, Color color, int segments = 8) =>
        Tube(baseCenter, baseCenter + new Vector3(0, height, 0), radius, 0, color, segments);

    /// <summary>A capsule between two points: a tube with half-sphere ends.</summary>
    public void Capsule(Vector3 a, Vector3 b, float radius, Color color, int segments = 8)
    {
        Tube(a, b, radius, radius, color, segments, caps: false);
        Sphere(a, radius, color, segments, 4);
        Sphere(b, radius, color, segments, 4);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points around the y axis. The first and last points may have
    /// radius 0 to close the ends.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, Color color, int segments = 8, Func<int, Color>? colorOfBand = null)
    {
        segments = Fewer(segments, 4);
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            Vector2 p = profile[i], q = profile[i + 1];
            Color band = colorOfBand?.Invoke(i) ?? color;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 p0 = new(MathF.Cos(a0) * p.X, p.Y, MathF.Sin(a0) * p.X), p1 = new(MathF.Cos(a1) * p.X, p.Y, MathF.Sin(a1) * p.X);
                Vector3 q0 = new(MathF.Cos(a0) * q.X, q.Y, MathF.Sin(a0) * q.X), q1 = new(MathF.Cos(a1) * q.X, q.Y, MathF.Sin(a1) * q.X);
                if (p.X <= 0)
                    Triangle(p0, q0, q1, band);
                else if (q.X <= 0)
                    Triangle(p0, q0, p1, band);
                else
                    Quad(p0, q0, q1, p1, band);
            }
        }
    }

    /// <summary>
    /// Extrudes a simple polygon given in the x-y plane (counter-clockwise) along z, centred on z = 0.
    /// Concave outlines are triangulated by ear clipping.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth, Color color, Color? sideColor = null)
    {
        if (SignedArea(outline) < 0)
            outline = outline.Reverse().ToArray();
        float h = depth / 2;
        List<int[]> triangles = EarClip(outline);
        foreach (int[] t in triangles)
        {
            Vector2 a = outline[t[0]], b = outline[t[1]], c = outline[t[2]];
            Triangle(new Vector3(a, h), new Vector3(b, h), new Vector3(c, h), color);
            Triangle(new Vector3(a, -h), new Vector3(c, -h), new Vector3(b, -h), color);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Count];
            Quad(new Vector3(p, -h), new Vector3(q, -h), new Vector3(q, h), new Vector3(p, h), sideColor ?? color);
        }
    }

    /// <summary>A side profile given as (z, y) points, extruded across x: stocks, blades, gun bodies.</summary>
    public void ExtrudeSide(IReadOnlyList<Vector2> profile, float width, Color color, Color? sideColor = null)
    {
        using (Push(Vector3.Zero, new Vector3(0, 90, 0)))
            Extrude(profile.Select(p => new Vector2(-p.X, p.Y)).ToArray(), width, color, sideColor);
    }

    private static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float area = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area / 2;
    }

    /// <summary>
    /// A grid on the x-z plane from (0, 0) to (width, depth) with heights and colours from functions,
    /// texture coordinates repeating <paramref name="uvTiles"/> times; each cell is split along the
    /// diagonal that follows the surface best.
    /// </summary>
    public void Grid(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, Func<float, float, float, Color> color, float uvTiles = 1f)
    {
        float dx = width / cellsX, dz = depth / cellsZ;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                float x0 = x * dx, x1 = x0 + dx, z0 = z * dz, z1 = z0 + dz;
                Vector3 a = new(x0, height(x0, z0), z0), b = new(x1, height(x1, z0), z0);
                Vector3 c = new(x1, height(x1, z1), z1), d = new(x0, height(x0, z1), z1);
                Vector2 ua = new(x0 / width * uvTiles, z0 / depth * uvTiles), ub = new(x1 / width * uvTiles, z0 / depth * uvTiles);
                Vector2 uc = new(x1 / width * uvTiles, z1 / depth * uvTiles), ud = new(x0 / width * uvTiles, z1 / depth * uvTiles);
                bool splitAc = MathF.Abs(a.Y - c.Y) <= MathF.Abs(b.Y - d.Y);
                if (splitAc)
                {
                    Triangle(a, d, c, color((a.X + c.X + d.X) / 3, (a.Z + c.Z + d.Z) / 3, (a.Y + c.Y + d.Y) / 3), ua, ud, uc);
                    Triangle(a, c, b, color((a.X + b.X + c.X) / 3, (a.Z + b.Z + c.Z) / 3, (a.Y + b.Y + c.Y) / 3), ua, uc, ub);
                }
                else
                {
                    Triangle(a, d, b, color((a.X + b.X + d.X) / 3, (a.Z + b.Z + d.Z) / 3, (a.Y + b.Y + d.Y) / 3), ua, ud, ub);
                    Triangle(b, d, c, color((b.X + c.X + d.X) / 3, (b.Z + c.Z + d.Z) / 3, (b.Y + c.Y + d.Y) / 3), ub, ud, uc);
                }
            }
        }
    }

    /// <summary>A flat textured rectangle on the x-z plane, centred, facing up, with repeating texture coordinates.</summary>
    public void Plane(Vector2 size, Color color, float uvTiles = 1f)
    {
        float saved = FaceJitter;
        FaceJitter = 0;
        Vector3 a = new(-size.X / 2, 0, -size.Y / 2), b = new(size.X / 2, 0, -size.Y / 2);
        Vector3 c = new(size.X / 2, 0, size.Y / 2), d = new(-size.X / 2, 0, size.Y / 2);
        Triangle(a, d, c, color, new Vector2(0, 0), new Vector2(0, uvTiles), new Vector2(uvTiles, uvTiles));
        Triangle(a, c, b, color, new Vector2(0, 0), new Vector2(uvTiles, uvTiles), new Vector2(uvTiles, 0));
        FaceJitter = saved;
    }

    /// <summary>Adds every triangle of another builder, placed in the current frame.</summary>
    public void Merge(MeshBuilder other)
    {
        int offset = _positions.Count;
        Matrix4x4 frame = Frame;
        Matrix4x4.Invert(frame, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], frame));
            Vector3 n = Vector3.TransformNormal(other._normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        }
        _colors.AddRange(other._colors);
        _uvs.AddRange(other._uvs);
        foreach (int index in other._indices)
            _indices.Add(index + offset);
    }

    public Mesh ToMesh(string name)
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' has {_positions.Count} vertices, more than {Mesh.MaxVertices}; split it into chunks.");
        return new Mesh(name, _positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray());
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    // ---- helpers ------------------------------------------------------------------------------

    private Color32 Jittered(Color color)
    {
        if (FaceJitter <= 0)
            return color.ToColor32();
        _jitterState ^= _jitterState << 13;
        _jitterState ^= _jitterState >> 17;
        _jitterState ^= _jitterState << 5;
        float k = 1 + FaceJitter * (((_jitterState & 0xFFFF) / 65535f) * 2 - 1);
        return (color * k).ToColor32();
    }

    /// <summary>A repeatable value in -1..1 for an integer key.</summary>
    public static float Hash(int key, int seed)
    {
        uint h = (uint)key * 374761393u + (uint)seed * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    private static List<int[]> EarClip(IReadOnlyList<Vector2> outline)
    {
        var result = new List<int[]>();
        var remaining = Enumerable.Range(0, outline.Count).ToList();
        int guard = 0;
        while (remaining.Count > 3 && guard++ < 10_000)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = outline[ia], b = outline[ib], c = outline[ic];
                if (Cross(b - a, c - b) <= 0)
                    continue;
                bool inside = false;
                foreach (int j in remaining)
                {
                    if (j == ia || j == ib || j == ic)
                        continue;
                    if (InTriangle(outline[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                    continue;
                result.Add(new[] { ia, ib, ic });
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break;
        }
        if (remaining.Count == 3)
            result.Add(new[] { remaining[0], remaining[1], remaining[2] });
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>Restores the builder's previous frame when disposed.</summary>
    public readonly struct FrameScope : IDisposable
    {
        private readonly MeshBuilder _builder;

        internal FrameScope(MeshBuilder builder) => _builder = builder;

        public void Dispose() => _builder.Pop();
    }
}
