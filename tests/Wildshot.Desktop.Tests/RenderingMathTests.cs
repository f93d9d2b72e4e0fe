using System.Numerics;
using Wildshot.Desktop.Rendering;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

public class RenderingMathTests
{
    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left;
    /// swapped, points would be projected before being moved into camera space.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float far = 100) =>
        ViewMath.View(position, rotation) * ViewMath.Perspective(60, 16f / 9f, 0.1f, far);

    [Fact]
    public void Camera_looking_forward_sees_right_as_right_and_up_as_up()
    {
        Matrix4x4 vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Vector3 ahead = ViewMath.Project(new Vector3(0, 0, 10), vp);
        Vector3 right = ViewMath.Project(new Vector3(3, 0, 10), vp);
        Vector3 up = ViewMath.Project(new Vector3(0, 3, 10), vp);
        Assert.Equal(0, ahead.X, 4);
        Assert.InRange(ahead.Z, -1, 1);
        Assert.True(right.X > 0.1f, $"+X should be on the right, got {right.X}");
        Assert.True(up.Y > 0.1f, $"+Y should be up, got {up.Y}");
    }

    [Fact]
    public void A_turned_camera_follows_the_worlds_yaw_convention()
    {
        // Yaw 90 turns +Z forward towards +X: a point at +X is dead ahead.
        Matrix4x4 vp = ViewProjection(new Vector3(5, 1, 5), Rotations.FromEuler(0, 90, 0));
        // The eye is at (5, 1, 5), so this point lies 10 units along +X at eye height. It lands at
        // the centre only if position and yaw are both undone by the view.
        Vector3 p = ViewMath.Project(new Vector3(15, 1, 5), vp);
        Assert.Equal(0, p.X, 4);
        Assert.Equal(0, p.Y, 4);
        Assert.InRange(p.Z, -1, 1);
    }

    /// <summary>
    /// The larger radii are the edge cases: a sphere 10 behind the eye with radius 10.5 crosses the
    /// near plane at 0.1, and one at 150 with radius 60 reaches back past the far plane at 100.
    /// With radius 1 both stay outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 1, true)]
    [InlineData(0, 0, -10, 1, false)]
    [InlineData(0, 0, -10, 10.5f, true)]
    [InlineData(0, 0, 150, 1, false)]
    [InlineData(0, 0, 150, 60, true)]
    [InlineData(40, 0, 10, 1, false)]
    [InlineData(0, -30, 10, 1, false)]
    public void Frustum_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool expected)
    {
        Frustum f = Frustum.FromViewProjection(ViewProjection(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(expected, f.Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0, 0, 10, 0)]
    [InlineData(40, -3, 0, 200)]
    [InlineData(-5, 20, -5, 90)]
    public void A_transform_faced_at_a_point_turns_only_about_its_up_axis_and_keeps_its_scale(float x, float y, float z, float yaw)
    {
        var position = new Vector3(3, 1, -2);
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(0, yaw, 0)) * Matrix4x4.CreateTranslation(position);
        var eye = new Vector3(x, y, z);
        Matrix4x4 turned = ViewMath.FacingAboutUp(world, eye);

        Assert.Equal(world.Translation, turned.Translation);
        Vector3 up = Vector3.TransformNormal(Vector3.UnitY, turned), front = Vector3.TransformNormal(Vector3.UnitZ, turned);
        Assert.Equal(Vector3.TransformNormal(Vector3.UnitY, world), up);
        Assert.Equal(1.5f, front.Length(), 4);
        Assert.Equal(1.5f, Vector3.TransformNormal(Vector3.UnitX, turned).Length(), 4);
        // +Z points at the eye across the ground, and the card's front (counter-clockwise seen from +Z) faces it.
        Vector3 across = (eye - position) with { Y = 0 };
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(front), Vector3.Normalize(across)), 4);
        Assert.True(Vector3.Dot(Vector3.Cross(Vector3.TransformNormal(Vector3.UnitX, turned), up), front) > 0, "turned inside out");
        // Straight above, no way is towards the eye: left as it was.
        Assert.Equal(world, ViewMath.FacingAboutUp(world, position + Vector3.UnitY * 10));
    }

    private static TerrainRenderer Terrain(int samples, float cell, int chunkCells)
    {
        var terrain = new TerrainRenderer { CellSize = cell, ChunkCells = chunkCells };
        // Heights are stored row by row: i % samples is the x index and the integer division i /
        // samples is the z index. A wave along x and a steady rise along z make swapped axes show
        // up.
        var heights = new float[samples * samples];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = MathF.Sin(i % samples * 0.3f) * 2 + i / samples * 0.1f;
        terrain.SetHeights(samples, samples, heights);
        return terrain;
    }

    [Fact]
    public void Terrain_chunks_cover_the_heightmap_with_coarser_levels_and_fit_16_bit_indices()
    {
        // 129 samples a side make 128 cells, so chunks of 32 cells form a 4 by 4 grid, the 16
        // expected below.
        TerrainRenderer terrain = Terrain(129, 2, 32);
        List<TerrainMeshes.Chunk> chunks = TerrainMeshes.Build(terrain);
        Assert.Equal(16, chunks.Count);
        foreach (TerrainMeshes.Chunk chunk in chunks)
        {
            Assert.Equal(TerrainMeshes.Levels, chunk.Meshes.Length);
            Assert.All(chunk.Meshes, m => Assert.True(m.VertexCount <= Wildshot.Runtime.Mesh.MaxVertices));
            Assert.True(chunk.Meshes[0].TriangleCount > chunk.Meshes[1].TriangleCount);
            Assert.True(chunk.Meshes[1].TriangleCount > chunk.Meshes[2].TriangleCount);
        }
        // 32x32 cells make 2048 surface triangles, plus a skirt of two per edge segment.
        Assert.Equal(32 * 32 * 2 + 4 * 32 * 2, chunks[0].Meshes[0].TriangleCount);
        // Every sample of the heightmap is a surface vertex of some finest chunk, at its height.
        var top = chunks.SelectMany(c => c.Meshes[0].Positions).ToHashSet();
        // The strides pick a spread of samples, not the whole grid. Positions are index times the
        // cell size of 2, and the set lookup needs them to match exactly.
        for (int z = 0; z < 129; z += 7)
        {
            for (int x = 0; x < 129; x += 5)
                Assert.Contains(new Vector3(x * 2, terrain.HeightAt(x, z), z * 2), top);
        }
    }

    [Fact]
    public void Terrain_chunk_surfaces_face_up_and_their_skirts_face_outwards()
    {
        // 17 samples make 16 cells, exactly one chunk, so its centre is at (8, 8) on the ground.
        TerrainRenderer terrain = Terrain(17, 1, 16);
        Wildshot.Runtime.Mesh mesh = TerrainMeshes.Build(terrain)[0].Meshes[0];
        Vector3 middle = new(8, 0, 8);
        // The check relies on index order: the first 512 triangles are surface and the rest are
        // skirt.
        int surface = 16 * 16 * 2;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t * 3]], b = mesh.Positions[mesh.Indices[t * 3 + 1]], c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The winding order decides the direction of this normal. Skirts are compared on the
            // ground plane only, against the direction from the chunk's middle to the triangle's
            // centroid.
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (t < surface)
                Assert.True(n.Y > 0, $"surface triangle {t} faces down");
            else
                Assert.True(Vector3.Dot(n with { Y = 0 }, ((a + b + c) / 3 - middle) with { Y = 0 }) > 0, $"skirt triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Terrain_parts_hold_each_triangle_once_and_read_a_texture_only_where_its_layer_shows()
    {
        // Plain ground with a textured stream down x = 8..16, and a lone sample of
        // another textured layer: too few triangles for a part of their own, they join the stream's part
        // (reading one more texture on it) rather than make all the plain ground read theirs.
        TerrainRenderer terrain = Terrain(33, 1, 32);
        terrain.Layers.Add(new TerrainLayer("Rock", null));
        terrain.Layers.Add(new TerrainLayer("Lava", new Texture("lava", 2, 2)));
        terrain.Layers.Add(new TerrainLayer("Sand", new Texture("sand", 2, 2)));
        terrain.PaintLayers((p, _) => p.X is >= 8 and <= 16 ? new Vector4(0, 1, 0, 0)
            : p.X == 24 && p.Z == 24 ? new Vector4(0, 0, 1, 0) : new Vector4(1, 0, 0, 0));
        TerrainMeshes.Chunk chunk = TerrainMeshes.Build(terrain)[0];

        for (int level = 0; level < TerrainMeshes.Levels; level++)
        {
            Wildshot.Runtime.Mesh whole = chunk.Meshes[level];
            TerrainMeshes.Part[] parts = chunk.Parts[level];
            Assert.Equal(2, parts.Length);
            Assert.Equal(whole.TriangleCount, parts.Sum(p => p.Mesh.TriangleCount));
            // The same triangles, corner for corner, as the whole mesh.
            static IEnumerable<string> Corners(Wildshot.Runtime.Mesh m) => Enumerable.Range(0, m.TriangleCount)
                .Select(t => string.Join(";", Enumerable.Range(0, 3).Select(k => m.Positions[m.Indices[t * 3 + k]]).OrderBy(v => (v.X, v.Y, v.Z))));
            Assert.Equal(Corners(whole).Order(), parts.SelectMany(p => Corners(p.Mesh)).Order());

            TerrainMeshes.Part plain = parts.Single(p => (p.LayersPresent & 6) == 0);
            Assert.All(plain.Mesh.Colors, c => Assert.True(c.G == 0 && c.B == 0));
            Assert.True(plain.Mesh.TriangleCount > parts.Single(p => p != plain).Mesh.TriangleCount);
        }

        // With no textured layers there is nothing to save: one part, the whole mesh.
        terrain.Layers[1].Texture = null;
        terrain.Layers[2].Texture = null;
        Assert.All(TerrainMeshes.Build(terrain)[0].Parts, level => Assert.Single(level));
    }

    [Fact]
    public void Terrain_layers_with_one_texture_tile_and_offset_read_it_once()
    {
        var pattern = new Texture("pattern", 2, 2);
        TerrainRenderer terrain = Terrain(33, 1, 32);
        terrain.Layers.Add(new TerrainLayer("Grass", pattern, 12) { Channel = TextureChannel.Red });
        terrain.Layers.Add(new TerrainLayer("Dirt", pattern, 12) { Channel = TextureChannel.Green });
        terrain.Layers.Add(new TerrainLayer("Finer", pattern, 6));
        terrain.Layers.Add(new TerrainLayer("Moved", pattern, 12) { TileOffset = new Vector2(0.5f, 0) });
        terrain.Layers.Add(new TerrainLayer("Plain", null));
        terrain.Layers.Add(new TerrainLayer("Colour", pattern, 12));

        TerrainReads all = TerrainReads.For(terrain, ~0);
        Assert.Equal(0b101111, all.TexturedMask);
        Assert.Equal(0b001101, all.ReadMask);
        Assert.Equal([0, 0, 2, 3, 0], new[] { 0, 1, 2, 3, 5 }.Select(all.Source));
        Assert.Equal([TextureChannel.Red, TextureChannel.Green, null, null, null], new[] { 0, 1, 2, 3, 5 }.Select(all.Channel));
        // Where the first layer does not show, the next one that shares its read reads it.
        TerrainReads some = TerrainReads.For(terrain, 0b100010);
        Assert.Equal(0b000010, some.ReadMask);
        Assert.Equal(1, some.Source(5));

        // Grass and dirt blended over half the chunk: one texture read anywhere, so one part.
        terrain.Layers.RemoveRange(2, 4);
        terrain.PaintLayers((p, _) => p.X < 16 ? new Vector4(1, 0, 0, 0) : new Vector4(0.5f, 0.5f, 0, 0));
        Assert.All(TerrainMeshes.Build(terrain)[0].Parts, level => Assert.Single(level));
        (_, string fragment) = ShaderSources.Terrain(0, 2, TerrainReads.For(terrain, ~0));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(fragment, @"texture\("));
        Assert.Contains("read0.r", fragment);
        Assert.Contains("read0.g", fragment);
        // With a texture each, the half that shows grass alone need not read the dirt.
        terrain.Layers[1].Texture = new Texture("dirt", 2, 2);
        Assert.All(TerrainMeshes.Build(terrain)[0].Parts, level => Assert.Equal(2, level.Length));
    }

    [Fact]
    public void Terrain_parts_keep_each_skirt_in_its_side_range_and_same_level_neighbours_share_their_edge()
    {
        // Two chunks side by side along X, with a textured stream so that the chunks come in parts.
        TerrainRenderer terrain = Terrain(17, 1, 8);
        terrain.Layers.Add(new TerrainLayer("Rock", null));
        terrain.Layers.Add(new TerrainLayer("Lava", new Texture("lava", 2, 2)));
        terrain.PaintLayers((p, _) => p.Z is >= 2 and <= 5 ? new Vector4(0, 1, 0, 0) : new Vector4(1, 0, 0, 0));
        List<TerrainMeshes.Chunk> chunks = TerrainMeshes.Build(terrain);
        Assert.Equal((2, 2), TerrainMeshes.GridSize(terrain));
        foreach (TerrainMeshes.Chunk chunk in chunks)
        {
            float x0 = chunk.GridX * 8, z0 = chunk.GridZ * 8;
            for (int level = 0; level < TerrainMeshes.Levels; level++)
            {
                if (level == 0 && chunk.GridZ == 0)
                    Assert.True(chunk.Parts[level].Length > 1);
                foreach (TerrainMeshes.Part part in chunk.Parts[level].Append(new TerrainMeshes.Part(chunk.Meshes[level], 0, chunk.Ends[level])))
                {
                    Wildshot.Runtime.Mesh m = part.Mesh;
                    Assert.Equal(m.Indices.Length, part.Ends[^1]);
                    for (int range = 0, start = 0; range < part.Ends.Length; start = part.Ends[range++])
                    {
                        for (int i = start; i < part.Ends[range]; i += 3)
                        {
                            Vector3[] corners = { m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]] };
                            bool below = corners.Any(c => c.Y < terrain.SampleHeight(c.X, c.Z) - 0.01f);
                            Assert.Equal(range > 0, below);
                            if (range == 0)
                                continue;
                            // The skirt of side k hangs from that side's edge.
                            (int dx, int dz) = TerrainMeshes.Sides[range - 1];
                            Assert.All(corners, c => Assert.Equal(dx != 0 ? (dx < 0 ? x0 : x0 + 8) : (dz < 0 ? z0 : z0 + 8), dx != 0 ? c.X : c.Z));
                        }
                    }
                }
            }
        }
        // At the same level the two chunks' edge at x = 8 is made of the same vertices.
        for (int level = 0; level < TerrainMeshes.Levels; level++)
        {
            static IEnumerable<Vector3> Edge(Wildshot.Runtime.Mesh m, int[] ends) =>
                m.Indices.Take(ends[0]).Select(i => m.Positions[i]).Where(p => p.X == 8).Distinct().OrderBy(p => p.Z);
            Assert.Equal(Edge(chunks[0].Meshes[level], chunks[0].Ends[level]), Edge(chunks[1].Meshes[level], chunks[1].Ends[level]));
        }
    }

    /// <summary>
    /// Distances sit on either side of each switch, near 32 and near 80 for a chunk size of 32; the
    /// exact switching distances are left untested.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(31, 0)]
    [InlineData(33, 1)]
    [InlineData(79, 1)]
    [InlineData(81, 2)]
    [InlineData(5000, 2)]
    public void Terrain_level_of_detail_coarsens_with_distance(float distance, int level)
    {
        Assert.Equal(level, TerrainMeshes.LevelFor(distance, chunkSize: 32));
    }
}

public class ViewOrderTests
{
    /// <summary>
    /// Cameras are created and listed in the order of the arguments, which is the scene order that
    /// equal depths must keep. Width goes into the viewport's third component, where 1 spans the
    /// window.
    /// </summary>
    private static List<Wildshot.Runtime.Camera> Cameras(params (string Name, float Depth, bool Replaces, float Width)[] specs)
    {
        var host = new HeadlessHost();
        var cameras = new List<Wildshot.Runtime.Camera>();
        host.Start(scene =>
        {
            foreach ((string name, float depth, bool replaces, float width) in specs)
            {
                Wildshot.Runtime.Camera c = scene.CreateObject(name).AddComponent<Wildshot.Runtime.Camera>();
                c.Depth = depth;
                c.ReplacesLowerViews = replaces;
                c.Viewport = new Vector4(0, 0, width, 1);
                cameras.Add(c);
            }
        });
        return cameras;
    }

    /// <summary>
    /// OrderViews sorts the list in place and returns the index of the first view to draw, so it
    /// must run before the list is skipped and read.
    /// </summary>
    private static string[] Drawn(List<Wildshot.Runtime.Camera> cameras)
    {
        int first = SceneRenderer.OrderViews(cameras);
        return cameras.Skip(first).Select(c => c.Name).ToArray();
    }

    [Fact]
    public void Views_draw_by_depth_keeping_scene_order_for_equal_depths()
    {
        Assert.Equal(new[] { "main", "a", "b", "weapon" },
            Drawn(Cameras(("weapon", 1, false, 1), ("a", 0.5f, false, 1), ("main", 0, false, 1), ("b", 0.5f, false, 1))));
    }

    /// <summary>
    /// The full-width scope sorts to index 2 and drawing starts there, dropping main and weapon but
    /// keeping the hud above it. At half width the start stays at 0.
    /// </summary>
    [Fact]
    public void A_full_window_scope_view_is_drawn_instead_of_the_views_below_it_not_over_them()
    {
        Assert.Equal(new[] { "scope", "hud" },
            Drawn(Cameras(("main", 0, false, 1), ("weapon", 1, false, 1), ("scope", 2, true, 1), ("hud", 3, false, 1))));
        // A scope that covers only part of the window leaves the views below it visible.
        Assert.Equal(new[] { "main", "weapon", "scope" },
            Drawn(Cameras(("main", 0, false, 1), ("weapon", 1, false, 1), ("scope", 2, true, 0.5f))));
    }
}

public class RadarDotTests
{
    [Fact]
    public void The_blip_dot_is_white_inside_a_dark_translucent_rim_and_clear_outside()
    {
        Texture dot = InstrumentRenderer.MakeDot();
        Color32 Pixel(int x, int y) => dot.Pixels[y * dot.Width + x];
        int c = dot.Width / 2;

        // The middle takes the blip's colour in full: white and opaque, so a tint shows as it is.
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(c, c));
        // The rim stays dark under any tint and lets a little of the radar through.
        Color32 rim = Pixel(c, 1);
        Assert.True(rim.R < 60 && rim.A is > 100 and < 200, $"rim {rim}");
        // Corners are outside the disc.
        Assert.Equal(0, Pixel(0, 0).A);
        Assert.Equal(0, Pixel(dot.Width - 1, dot.Height - 1).A);
    }

    // tan(30 degrees): a 60 degree view is 1.155 depths tall at each depth.
    private const float TanHalfSixty = 0.57735f;

    [Theory]
    [InlineData(0.5f, 10, 1)]        // a puff a few metres off spans a tenth of the view: untouched
    [InlineData(2, 6.93f, 1)]        // spans half the view's height: still whole
    [InlineData(2, 4.62f, 0.5f)]     // three quarters: half gone
    [InlineData(2, 3.46f, 0)]        // the whole height: gone
    [InlineData(2, 0.5f, 0)]         // the eye inside it
    [InlineData(2, -3, 0)]           // behind the eye
    public void Smoke_near_the_eye_fades_by_how_much_of_the_view_it_would_cover(float halfSize, float depth, float expected)
    {
        Assert.Equal(expected, SceneRenderer.ParticleNearFade(halfSize, depth, TanHalfSixty), 2);
    }

    [Fact]
    public void A_zoomed_view_fades_only_what_fills_the_zoomed_view()
    {
        // Through a 6 degree scope a 4 m puff 100 m off spans a third of the view: it stays.
        float tanHalfScope = MathF.Tan(3 * MathF.PI / 180);
        Assert.Equal(1, SceneRenderer.ParticleNearFade(2, 100, tanHalfScope), 2);
        Assert.Equal(0, SceneRenderer.ParticleNearFade(2, 30, tanHalfScope), 2);
    }
}
