using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The drawn ground of the level terrain: flat-shaded cells coloured by area.</summary>
public static class TerrainMesh
{
    /// <summary>The ground over a rectangle of the terrain, one cell of the height field per quad.</summary>
    public static Mesh Build(string name, float minX, float minZ, float maxX, float maxZ, float cell)
    {
        var quads = new Quads();
        var shade = new NoiseField(7);
        for (float z = minZ; z < maxZ - 1e-3f; z += cell)
        {
            for (float x = minX; x < maxX - 1e-3f; x += cell)
                quads.Add(Point(x, z), Point(x, z + cell), Point(x + cell, z + cell), Point(x + cell, z), CellColour(shade, x, z, cell));
        }
        return quads.ToMesh(name);
    }

    /// <summary>The colour of the cell whose low corner is (x, z): its area's ground colour, shaded by a slow noise.</summary>
    private static Color CellColour(NoiseField shade, float x, float z, float cell)
    {
        float variation = 0.9f + 0.1f * shade.Sample(x / 37f, z / 37f);
        return LevelTerrain.GroundColour(LevelTerrain.AreaAt(x + cell * 0.5f, z + cell * 0.5f)) * variation;
    }

    /// <summary>Flat-coloured quads, each with vertices of its own.</summary>
    private sealed class Quads
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<int> _indices = new();
        private readonly List<Color32> _colours = new();

        public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
        {
            int first = _positions.Count;
            // Split along the same diagonal as the physics height field, so the ground drawn is the ground stood on.
            _positions.AddRange([a, b, c, d]);
            _indices.AddRange([first, first + 1, first + 3, first + 1, first + 2, first + 3]);
            Color32 c32 = colour.ToColor32();
            for (int i = 0; i < 4; i++)
                _colours.Add(c32);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name, _positions.ToArray(), _indices.ToArray(), colors: _colours.ToArray());
            FlatNormals(mesh);
            return mesh;
        }
    }

    /// <summary>
    /// The same ground at a distance: cells twice as wide, each the average colour of the four it covers,
    /// with a skirt hanging from every edge to fill the slits where its coarser edge meets a finer neighbour.
    /// </summary>
    public static Mesh BuildFar(string name, float minX, float minZ, float maxX, float maxZ, float cell)
    {
        float coarse = cell * 2;
        var quads = new Quads();
        var shade = new NoiseField(7);
        Color CellColour(float x, float z) => TerrainMesh.CellColour(shade, x, z, cell);
        float gap = 0;
        var xs = Stops(minX, maxX, coarse);
        var zs = Stops(minZ, maxZ, coarse);
        for (int iz = 0; iz + 1 < zs.Count; iz++)
        {
            for (int ix = 0; ix + 1 < xs.Count; ix++)
            {
                float x0 = xs[ix], x1 = xs[ix + 1], z0 = zs[iz], z1 = zs[iz + 1];
                Vector4 sum = Vector4.Zero;
                int count = 0;
                for (float z = z0; z < z1 - 1e-3f; z += cell)
                {
                    for (float x = x0; x < x1 - 1e-3f; x += cell)
                    {
                        Color c = CellColour(x, z);
                        sum += new Vector4(c.R, c.G, c.B, c.A);
                        count++;
                    }
                }
                sum /= count;
                quads.Add(Point(x0, z0), Point(x0, z1), Point(x1, z1), Point(x1, z0), new Color(sum.X, sum.Y, sum.Z, sum.W));
            }
        }
        // How far a coarse edge strays from the fine one between its ends: the skirts reach below that.
        foreach (float z in zs)
        {
            for (int ix = 0; ix + 1 < xs.Count; ix++)
                gap = MathF.Max(gap, MathF.Abs(LevelTerrain.Height((xs[ix] + xs[ix + 1]) / 2, z) - (LevelTerrain.Height(xs[ix], z) + LevelTerrain.Height(xs[ix + 1], z)) / 2));
        }
        foreach (float x in xs)
        {
            for (int iz = 0; iz + 1 < zs.Count; iz++)
                gap = MathF.Max(gap, MathF.Abs(LevelTerrain.Height(x, (zs[iz] + zs[iz + 1]) / 2) - (LevelTerrain.Height(x, zs[iz]) + LevelTerrain.Height(x, zs[iz + 1])) / 2));
        }
        float depth = gap + 0.5f;
        Vector3 down = new(0, depth, 0);
        // A skirt along each edge, facing out of the chunk: the finer neighbour, nearer the camera, is
        // where it is seen from.
        Vector3 middle = new((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        void Skirt(Vector3 a, Vector3 b, Color colour)
        {
            Vector3 outward = (a + b) * 0.5f - middle;
            Vector3 facing = Vector3.Cross(b - a, -down);
            if (Vector3.Dot(facing with { Y = 0 }, outward with { Y = 0 }) >= 0)
                quads.Add(a, b, b - down, a - down, colour);
            else
                quads.Add(b, a, a - down, b - down, colour);
        }
        for (int ix = 0; ix + 1 < xs.Count; ix++)
        {
            Skirt(Point(xs[ix], minZ), Point(xs[ix + 1], minZ), CellColour(xs[ix], minZ));
            Skirt(Point(xs[ix], maxZ), Point(xs[ix + 1], maxZ), CellColour(xs[ix], maxZ - cell));
        }
        for (int iz = 0; iz + 1 < zs.Count; iz++)
        {
            Skirt(Point(minX, zs[iz]), Point(minX, zs[iz + 1]), CellColour(minX, zs[iz]));
            Skirt(Point(maxX, zs[iz]), Point(maxX, zs[iz + 1]), CellColour(maxX - cell, zs[iz]));
        }
        return quads.ToMesh(name + " far");
    }

    private static List<float> Stops(float min, float max, float step)
    {
        var stops = new List<float>();
        for (float v = min; v < max - 1e-3f; v += step)
            stops.Add(v);
        stops.Add(max);
        return stops;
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
