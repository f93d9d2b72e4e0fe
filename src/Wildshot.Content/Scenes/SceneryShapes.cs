using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Flat-shaded, vertex-coloured shapes of the level scene: the ground grid of the terrain and boxes
/// for stand-ins of parts still to come.
/// </summary>
public static class SceneryShapes
{
    /// <summary>A box of the given size centred on its origin, or standing on it when <paramref name="standing"/>.</summary>
    public static Mesh Box(string name, Vector3 size, Color colour, bool standing = true)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        Vector3 h = size * 0.5f;
        Vector3 lift = standing ? new Vector3(0, h.Y, 0) : Vector3.Zero;
        Vector3[] corners =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        int[][] faces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 4, 7, 3], [1, 2, 6, 5], [3, 7, 6, 2], [0, 1, 5, 4]];
        foreach (int[] f in faces)
            Quad(positions, indices, corners[f[0]] + lift, corners[f[1]] + lift, corners[f[2]] + lift, corners[f[3]] + lift);
        return Finish(name, positions, indices, colour);
    }

    /// <summary>The ground as a grid of flat-shaded cells coloured by area, over a rectangle of the terrain.</summary>
    public static Mesh Ground(string name, float minX, float minZ, float maxX, float maxZ, float cell)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var colours = new List<Color32>();
        var shade = new NoiseField(7);
        for (float z = minZ; z < maxZ - 1e-3f; z += cell)
        {
            for (float x = minX; x < maxX - 1e-3f; x += cell)
            {
                Vector3 a = Point(x, z), b = Point(x, z + cell), c = Point(x + cell, z + cell), d = Point(x + cell, z);
                int first = positions.Count;
                // Split along the same diagonal as the physics height field, so the ground drawn is the ground stood on.
                positions.AddRange([a, b, c, d]);
                indices.AddRange([first, first + 1, first + 3, first + 1, first + 2, first + 3]);
                float variation = 0.9f + 0.1f * shade.Sample(x / 37f, z / 37f);
                Color colour = LevelTerrain.GroundColour(LevelTerrain.AreaAt(x + cell * 0.5f, z + cell * 0.5f)) * variation;
                for (int i = first; i < positions.Count; i++)
                    colours.Add(colour.ToColor32());
            }
        }
        var mesh = new Mesh(name, positions.ToArray(), indices.ToArray(), colors: colours.ToArray());
        FlatNormals(mesh);
        return mesh;
    }

    private static Vector3 Point(float x, float z) => new(x, LevelTerrain.Height(x, z), z);

    private static void Quad(List<Vector3> positions, List<int> indices, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = positions.Count;
        positions.AddRange([a, b, c, d]);
        indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private static Mesh Finish(string name, List<Vector3> positions, List<int> indices, Color colour)
    {
        var mesh = new Mesh(name, positions.ToArray(), indices.ToArray(),
            colors: Enumerable.Repeat(colour.ToColor32(), positions.Count).ToArray());
        FlatNormals(mesh);
        return mesh;
    }

    /// <summary>One normal per face: every face has its own vertices, so the first triangle of each names it.</summary>
    private static void FlatNormals(Mesh mesh)
    {
        var normals = new Vector3[mesh.VertexCount];
        int[] ix = mesh.Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            Vector3 n = Vector3.Cross(mesh.Positions[ix[t + 1]] - mesh.Positions[ix[t]], mesh.Positions[ix[t + 2]] - mesh.Positions[ix[t]]);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[ix[t]] = normals[ix[t + 1]] = normals[ix[t + 2]] = n;
        }
        mesh.SetData(mesh.Positions, ix, normals, mesh.Colors, mesh.Uvs);
    }
}
