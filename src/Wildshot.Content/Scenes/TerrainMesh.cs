using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The drawn ground of the level terrain: flat-shaded cells coloured by area.</summary>
public static class TerrainMesh
{
    /// <summary>The ground over a rectangle of the terrain, one cell of the height field per quad.</summary>
    public static Mesh Build(string name, float minX, float minZ, float maxX, float maxZ, float cell)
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
