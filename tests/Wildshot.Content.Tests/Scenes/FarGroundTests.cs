using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The coarse ground drawn at a distance: on the same surface, and no slits where it meets the fine ground.</summary>
public sealed class FarGroundTests
{
    [Theory]
    [InlineData(-600f, -400f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 200f)]
    [InlineData(400f, 200f)]
    public void The_far_ground_lies_on_the_height_field_and_its_skirts_reach_below_every_fine_edge(float minX, float minZ)
    {
        const float size = 200, cell = LevelTerrain.CellSize;
        float maxX = minX + size, maxZ = minZ + size;
        Mesh near = TerrainMesh.Build("near", minX, minZ, maxX, maxZ, cell);
        Mesh far = TerrainMesh.BuildFar("far", minX, minZ, maxX, maxZ, cell);
        Assert.True(far.TriangleCount * 2 < near.TriangleCount, $"{far.TriangleCount} far triangles against {near.TriangleCount}");

        // Every vertex is on the surface (the cells) or straight below it by the skirt's depth.
        float depth = 0;
        foreach (Vector3 p in far.Positions)
        {
            float below = LevelTerrain.Height(p.X, p.Z) - p.Y;
            Assert.True(below > -1e-3f, $"vertex at {p} is above the ground");
            depth = MathF.Max(depth, below);
        }

        // Along each edge, where the coarse edge passes above the fine one, the skirt must hang below the fine edge.
        var edges = new (Vector2 From, Vector2 To)[]
        {
            (new(minX, minZ), new(maxX, minZ)), (new(minX, maxZ), new(maxX, maxZ)),
            (new(minX, minZ), new(minX, maxZ)), (new(maxX, minZ), new(maxX, maxZ)),
        };
        foreach ((Vector2 from, Vector2 to) in edges)
        {
            float length = Vector2.Distance(from, to);
            for (float d = 0; d < length - 1e-3f; d += 2 * cell)
            {
                Vector2 a = Vector2.Lerp(from, to, d / length), b = Vector2.Lerp(from, to, MathF.Min(d + 2 * cell, length) / length);
                Vector2 middle = (a + b) / 2;
                float coarse = (LevelTerrain.Height(a.X, a.Y) + LevelTerrain.Height(b.X, b.Y)) / 2;
                float fine = LevelTerrain.Height(middle.X, middle.Y);
                Assert.True(coarse - depth <= fine + 1e-3f, $"slit at {middle}: coarse edge {coarse:F2} m, fine {fine:F2} m, skirt {depth:F2} m");
            }
        }
    }
}
