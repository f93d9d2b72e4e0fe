using System.Numerics;
using Wildshot.Desktop.Rendering;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

/// <summary>A light patch must lie on the surface it lights and cover all of the light's reach there, and little more.</summary>
public class LightPatchTests
{
    // One 100 m square of two faces on the ground, coloured grey.
    private static Mesh Square() => new("Square",
        [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)], [0, 2, 1, 0, 3, 2],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [new Color32(100, 100, 100), new Color32(100, 100, 100), new Color32(100, 100, 100), new Color32(100, 100, 100)]);

    private static float Area(Mesh m)
    {
        float sum = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            sum += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return sum;
    }

    [Theory]
    // Over the middle, where the square's two faces meet, and near a corner, where the reach runs off the square.
    [InlineData(0f, 0f, 1f)]
    [InlineData(46f, 46f, 0.25f + 0.5f)]
    public void A_patch_covers_the_lights_circle_on_the_surface_and_little_beyond(float x, float z, float shareOnSquare)
    {
        const float range = 8;
        Mesh patch = LightPatch.Build(Square(), new Vector3(x, 1.5f, z), range)!;

        Assert.All(patch.Positions, p => Assert.Equal(0f, p.Y, 4));
        Assert.All(patch.Normals, n => Assert.Equal(1f, n.Y, 4));
        Assert.All(patch.Colors, c => Assert.Equal(new Color32(100, 100, 100), c));
        // Every point of the square within reach lies in the patch; pieces a quarter of the range long overhang it a little.
        var light = new Vector2(x, z);
        for (float px = x - range; px <= x + range; px += 0.7f)
        {
            for (float pz = z - range; pz <= z + range; pz += 0.7f)
            {
                var point = new Vector2(px, pz);
                float reachOnGround = MathF.Sqrt(range * range - 1.5f * 1.5f);
                if (Vector2.Distance(point, light) < reachOnGround && MathF.Abs(px) < 50 && MathF.Abs(pz) < 50)
                    Assert.True(Covers(patch, point), $"{point} is lit but not in the patch");
            }
        }
        float circle = MathF.PI * range * range;
        Assert.InRange(Area(patch), circle * shareOnSquare * 0.8f, circle * 2.2f);
    }

    private static bool Covers(Mesh m, Vector2 p)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            float Side(Vector3 u, Vector3 v) => (v.X - u.X) * (p.Y - u.Z) - (v.Z - u.Z) * (p.X - u.X);
            float s0 = Side(a, b), s1 = Side(b, c), s2 = Side(c, a);
            if ((s0 >= -1e-3f && s1 >= -1e-3f && s2 >= -1e-3f) || (s0 <= 1e-3f && s1 <= 1e-3f && s2 <= 1e-3f))
                return true;
        }
        return false;
    }

    [Fact]
    public void A_light_that_reaches_nothing_gives_no_patch() =>
        Assert.Null(LightPatch.Build(Square(), new Vector3(0, 20, 0), 8));

    [Fact]
    public void A_terrain_vertex_takes_its_layers_tints_by_weight()
    {
        Mesh chunk = new("Chunk", [Vector3.Zero], [], colors: [new Color32(0, 51, 0, 0)]);
        chunk.ExtraColors = [new Color32(0, 0, 0, 153)];
        var tints = new Vector4[8];
        tints[1] = new Vector4(1, 0, 0, 1);
        tints[7] = new Vector4(0, 0, 1, 1);

        Color32 blend = LightPatch.TerrainColor(chunk, 0, tints);

        Assert.Equal(new Color32(64, 0, 191), blend);
    }
}
