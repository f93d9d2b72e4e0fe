/*
 * Checks the ambient scenery, from drifting water with its splashes to flowing lava, sideways
 * scrolling and flickering lanterns, by running small scenes without a display. A test builds its
 * scene inside the host's Start callback, sets the component up, steps the host by frames or
 * seconds and then reads the offsets, intensities or placed objects. The pause checks set
 * TimeScale to 0, step on and expect the values to stand still. Each test makes its own host, so
 * time and scene objects do not carry over from one to the next.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

public class AmbientTests
{
    private const float Frame = 0.02f;

    /// <summary>A pool whose volume reports its contacts, a splash template and a stone of the given tag held above it.</summary>
    private sealed class Pool
    {
        /// <summary>
        /// The tag decides whether the falling stone may splash, and lastPoint presets the point
        /// the water remembers. Without it the water starts out remembering the origin, which is
        /// well away from the stone's landing spot at x 2, z 3.
        /// </summary>
        public Pool(string stoneTag, Vector3? lastPoint = null)
        {
            Host = new HeadlessHost(Frame);
            Host.Start(scene =>
            {
                SceneObject water = scene.CreateObject("WaterSurface");
                Water = water.AddComponent<WaterSurface>();
                Water.Surface = water.AddComponent<MeshRenderer>();
                Water.Surface.Material = new Material("Water");
                var box = water.AddComponent<BoxCollider>();
                // Centre -1 with height 2 puts the top face at y = 0, the surface the stone
                // breaks. As a trigger the box reports the contact but does not hold the stone up.
                box.Center = new Vector3(0, -1, 0);
                box.Size = new Vector3(20, 2, 20);
                box.IsTrigger = true;
                box.ReportsTriggerContacts = true;
                // The template is made with new, not with scene.CreateObject. Splashes() counts
                // scene objects by this name, and the untagged case relies on the template not
                // being among them.
                Water.SplashEffect = new SceneObject("Splash");
                Water.LastPoint = lastPoint ?? Vector3.Zero;

                Stone = scene.CreateObject("Stone");
                Stone.Tag = stoneTag;
                // With radius 0.3 the stone's underside starts at 1.2, clear of the water, so the
                // contact comes from the fall and not from the starting position.
                Stone.Transform.Position = new Vector3(2, 1.5f, 3);
                Stone.AddComponent<SphereCollider>().Radius = 0.3f;
                Stone.AddComponent<RigidBody>();
            });
        }

        public HeadlessHost Host { get; }

        public WaterSurface Water { get; private set; } = null!;

        public SceneObject Stone { get; private set; } = null!;

        public List<SceneObject> Splashes() => Host.Scene.AllObjects().Where(o => o.Name == "Splash").ToList();
    }

    [Fact]
    public void Water_drifts_one_whole_repeat_in_twenty_five_seconds_and_stands_still_when_paused()
    {
        var pool = new Pool("Untagged");
        pool.Host.StepSeconds(10);
        // The drift is -0.04 a second: 10 s give -0.4 and 25 s give -1. The offset is not wrapped,
        // so one whole repeat reads -1 and not 0.
        Assert.Equal(-0.4f, pool.Water.Offset.Y, 3);
        pool.Host.StepSeconds(15);
        Assert.Equal(0, pool.Water.Offset.X);
        Assert.Equal(-1f, pool.Water.Offset.Y, 3);
        Assert.Equal(pool.Water.Offset, pool.Water.Surface!.Material!.TextureOffset);

        pool.Host.Time.TimeScale = 0;
        pool.Host.StepSeconds(5);
        Assert.Equal(-1f, pool.Water.Offset.Y, 3);
    }

    [Fact]
    public void Water_drifts_its_own_material_only()
    {
        var pool = new Pool("Untagged");
        // Taken before the first step, while the renderer still holds the material assigned in the
        // pool. After stepping, the renderer must hold another instance and this one must be
        // unmoved.
        Material shared = pool.Water.Surface!.Material!;
        pool.Host.StepSeconds(1);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.NotSame(shared, pool.Water.Surface.Material);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Body", 1)]
    [InlineData("Untagged", 0)]
    public void Something_tagged_falling_in_splashes_once_where_it_touched(string tag, int splashes)
    {
        var pool = new Pool(tag);
        // The drop of 1.2 to the surface takes about half a second under ordinary gravity, so two
        // seconds cover the contact and leave time for a wrong second splash to show.
        pool.Host.StepSeconds(2);
        List<SceneObject> placed = pool.Splashes();
        Assert.Equal(splashes, placed.Count);
        if (splashes == 0)
            return;
        Vector3 at = placed[0].Transform.Position;
        Assert.Equal(2, at.X, 1);
        Assert.Equal(3, at.Z, 1);
        // The range is loose because the stone moves about a tenth of a unit per 0.02 s step by
        // then, so the contact is found somewhat below the surface. The lower end allows for
        // roughly its radius of 0.3.
        Assert.InRange(at.Y, -0.35f, 0.05f);
        Assert.Equal(Quaternion.Identity, placed[0].Transform.Rotation);
        Assert.Equal(at, pool.Water.LastPoint);
    }

    [Fact]
    public void A_second_contact_at_the_last_splash_point_throws_no_splash()
    {
        var first = new Pool("Body");
        first.Host.StepSeconds(2);
        Vector3 point = first.Water.LastPoint;

        // The same fall again, with the water remembering that point: nothing new.
        var again = new Pool("Body", lastPoint: point);
        // This works only because an equal pool stepped with an equal frame time lands the stone
        // on the same point. A change to the stone or the frame in one run alone would bring a new
        // point and a splash.
        again.Host.StepSeconds(2);
        Assert.Empty(again.Splashes());
    }

    /// <summary>
    /// Builds flat terrain with the given number of layers. The locals are filled inside the Start
    /// callback, which has to have run before the tuple is returned.
    /// </summary>
    private static (HeadlessHost Host, TerrainRenderer Terrain, LavaFlow Flow) Lava(int layers)
    {
        var host = new HeadlessHost(Frame);
        TerrainRenderer terrain = null!;
        LavaFlow flow = null!;
        host.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("LavaTerrain");
            terrain = ground.AddComponent<TerrainRenderer>();
            terrain.SetHeights(2, 2, new float[4]);
            for (int i = 0; i < layers; i++)
                terrain.Layers.Add(new TerrainLayer($"Layer{i}", null));
            flow = ground.AddComponent<LavaFlow>();
            flow.LavaTerrain = terrain;
        });
        return (host, terrain, flow);
    }

    [Fact]
    public void Lava_flows_diagonally_on_the_eighth_layer_only_and_freezes_when_paused()
    {
        (HeadlessHost host, TerrainRenderer terrain, LavaFlow flow) = Lava(8);
        Assert.Equal(7, LavaFlow.FlowingLayer);
        host.StepSeconds(4);
        // The expected offset comes from the host's own clock and not from the nominal 4 s, so
        // rounding in the frame count cannot upset the comparison.
        float t = (float)host.Time.TimeSinceStart;
        Assert.Equal(-t * flow.ScrollSpeed, terrain.Layers[7].TileOffset.X, 4);
        Assert.Equal(terrain.Layers[7].TileOffset.X, terrain.Layers[7].TileOffset.Y);
        Assert.All(terrain.Layers.Take(7), layer => Assert.Equal(Vector2.Zero, layer.TileOffset));

        Vector2 before = terrain.Layers[7].TileOffset;
        host.Time.TimeScale = 0;
        host.StepSeconds(3);
        Assert.Equal(before, terrain.Layers[7].TileOffset);
    }

    [Fact]
    public void Lava_terrain_without_an_eighth_layer_is_left_alone()
    {
        (HeadlessHost host, TerrainRenderer terrain, _) = Lava(7);
        // Seven layers end at index 6, so FlowingLayer 7 lies just past the list. The step must
        // neither throw nor move another layer.
        host.StepSeconds(1);
        Assert.All(terrain.Layers, layer => Assert.Equal(Vector2.Zero, layer.TileOffset));
    }

    [Fact]
    public void Sideways_scroll_slides_the_own_material_along_x_with_the_game_clock()
    {
        var host = new HeadlessHost(Frame);
        SidewaysScroll scroll = null!;
        Material shared = new("Lava");
        host.Start(scene =>
        {
            SceneObject lava = scene.CreateObject("LavaSurface");
            lava.AddComponent<MeshRenderer>().Material = shared;
            scroll = lava.AddComponent<SidewaysScroll>();
            scroll.ScrollSpeed = 0.25f;
        });
        host.StepSeconds(2);
        float t = (float)host.Time.TimeSinceStart;
        // Compared without a tolerance, so the expected value is worked out in float from the same
        // clock: about 2 s at 0.25 gives roughly -0.5. Renderer is not assigned by the test; the
        // component has to find it on its own object.
        Assert.Equal(new Vector2(-t * 0.25f, 0), scroll.Renderer!.Material!.TextureOffset);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);

        host.Time.TimeScale = 0;
        Vector2 before = scroll.Renderer.Material.TextureOffset;
        host.StepSeconds(2);
        Assert.Equal(before, scroll.Renderer.Material.TextureOffset);
    }

    [Fact]
    public void Flickering_lights_stay_within_their_bounds_differ_from_each_other_and_freeze_when_paused()
    {
        var host = new HeadlessHost(Frame);
        var flickers = new List<LightFlicker>();
        host.Start(scene =>
        {
            for (int i = 0; i < 6; i++)
            {
                SceneObject lamp = scene.CreateObject($"Lantern{i}");
                lamp.AddComponent<Light>().Kind = LightKind.Point;
                var flicker = lamp.AddComponent<LightFlicker>();
                // Fixed seeds 100 to 105 make the run repeatable while giving each lantern its own
                // random source.
                flicker.Random = new RandomSource(100 + i);
                flickers.Add(flicker);
            }
        });
        // The extremes are gathered over all six lanterns and 1500 frames, 30 seconds in all.
        // Starting from the opposite ends of float lets the first reading replace both.
        float low = float.MaxValue, high = float.MinValue;
        for (int frame = 0; frame < 1500; frame++)
        {
            host.Step();
            foreach (LightFlicker flicker in flickers)
            {
                float intensity = flicker.Light!.Intensity;
                Assert.InRange(intensity, 0.5f, 2.5f);
                low = MathF.Min(low, intensity);
                high = MathF.Max(high, intensity);
            }
        }
        Assert.All(flickers, f => Assert.InRange(f.NoiseRow, 0f, LightFlicker.MaxNoiseRow));
        Assert.True(high - low > 0.8f, $"the light barely flickers: {low}..{high}");
        // Only the intensities of the last frame are compared, and one lantern differing from the
        // rest is enough to pass.
        Assert.True(flickers.Select(f => f.Light!.Intensity).Distinct().Count() > 1, "lights side by side flicker alike");

        host.Time.TimeScale = 0;
        float[] frozen = flickers.Select(f => f.Light!.Intensity).ToArray();
        host.StepSeconds(2);
        Assert.Equal(frozen, flickers.Select(f => f.Light!.Intensity).ToArray());
    }
}
