using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Triangle mesh data: positions, normals, vertex colours, texture coordinates and indices
/// (counter-clockwise seen from the front). The host uploads it once and again whenever
/// <see cref="Version"/> changes. A mesh the host draws holds at most <see cref="MaxVertices"/> vertices;
/// larger surfaces (terrain) are split into chunks by their builders.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65_535;

    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Color32[]? colors = null, Vector2[]? uvs = null)
    {
        Name = name;
        Positions = positions;
        Indices = indices;
        Normals = normals ?? new Vector3[positions.Length];
        Colors = colors ?? Enumerable.Repeat(Color32.White, positions.Length).ToArray();
        Uvs = uvs ?? new Vector2[positions.Length];
        if (normals is null)
            RecalculateNormals();
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Color32[] Colors { get; private set; }

    public Vector2[] Uvs { get; private set; }

    /// <summary>
    /// A second set of four bytes per vertex, or null: the terrain keeps the weights of its layers 4..7
    /// here (the first four ride in <see cref="Colors"/>). Set it with as many entries as vertices.
    /// </summary>
    public Color32[]? ExtraColors { get; set; }

    public int[] Indices { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by every change; the host re-uploads when it differs from what it drew.</summary>
    public int Version { get; private set; }

    private float _longestEdge;
    private int _longestEdgeVersion = -1;

    /// <summary>Length of the longest edge of any triangle (worked out when first asked after a change).</summary>
    public float LongestEdge
    {
        get
        {
            if (_longestEdgeVersion != Version)
            {
                float longest = 0;
                for (int i = 0; i + 2 < Indices.Length; i += 3)
                {
                    Vector3 a = Positions[Indices[i]], b = Positions[Indices[i + 1]], c = Positions[Indices[i + 2]];
                    longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
                }
                _longestEdge = MathF.Sqrt(longest);
                _longestEdgeVersion = Version;
            }
            return _longestEdge;
        }
    }

    /// <summary>Replaces the data (for meshes rebuilt at run time).</summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[] normals, Color32[] colors, Vector2[] uvs)
    {
        Positions = positions;
        Indices = indices;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Marks in-place edits of the arrays for re-upload.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            BoundsRadius = 0;
            return;
        }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        Vector3 center = (min + max) * 0.5f;
        float radiusSquared = 0;
        foreach (Vector3 p in Positions)
            radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(p, center));
        BoundsRadius = MathF.Sqrt(radiusSquared);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
