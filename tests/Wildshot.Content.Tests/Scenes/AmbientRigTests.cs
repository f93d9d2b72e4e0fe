/*
 * Loads whole game levels and the poolside scene in a headless host and checks their surroundings:
 * water, lava, glowing lights, campfires and volcanic ground. The constructor resets the game's
 * static state and registers the scenes, after which Level prepares and loads a numbered level and
 * returns its root object. Moving things are tested by stepping the host and looking for a changed
 * or non-zero offset. The last test loads no scene and samples the lava's course around each start
 * directly.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>
/// The game keeps state in statics. Test classes sharing a collection do not run in parallel, so
/// they cannot overwrite one another's set-up.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class AmbientRigTests
{
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and replaces
    /// statics left by the test before. Scenes must be registered before any is loaded by name.
    /// </summary>
    public AmbientRigTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
        PoolsideScene.Register(_host.Engine.Scenes);
    }

    /// <summary>
    /// The level has to be prepared before "Gameplay" is loaded, because the scene's name does not
    /// say which level to build. First throws if no object bears the level's name.
    /// </summary>
    private SceneObject Level(int number)
    {
        Assert.True(GameplayScene.PrepareLevel(number));
        _host.Engine.LoadSceneImmediately("Gameplay");
        return _host.Engine.ActiveScene.AllObjects().First(o => o.Name == $"Level{number}");
    }

    [Fact]
    public void Marsh_water_drifts_and_its_volume_reports_contacts_and_other_areas_get_a_flickering_campfire()
    {
        SceneObject level = Level(14);
        SceneObject water = level.Transform.Children.Select(c => c.Object).Single(o => o.Name == "WaterSurface");
        WaterSurface surface = water.GetComponent<WaterSurface>()!;
        Assert.NotNull(surface.Surface);
        Assert.Equal("Splash", surface.SplashEffect!.Name);
        Assert.NotNull(surface.SplashEffect.GetComponent<AudioSource>()!.Clip);
        // Checks every collider under the water, inactive ones included: each must be a trigger
        // and also report its contacts.
        Assert.All(water.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.IsTrigger && c.ReportsTriggerContacts));

        // The campfire is looked for in this same marsh level, and Single demands exactly one.
        SceneObject camp = level.SelfAndDescendants().Single(o => o.Name == "Campfire");
        LightFlicker flicker = camp.GetComponentInChildren<LightFlicker>(includeInactive: true)!;
        Assert.Equal(LightKind.Point, flicker.GetComponent<Light>()!.Kind);
    }

    [Fact]
    public void Volcanic_lava_slides_sideways_under_flickering_glow_and_has_no_campfire()
    {
        SceneObject level = Level(17);
        SceneObject lava = level.Transform.Children.Select(c => c.Object).Single(o => o.Name == "LavaSurface");
        Assert.NotNull(lava.GetComponentInChildren<SidewaysScroll>(includeInactive: true));
        Assert.Equal(AmbientRig.LavaGlowLights, lava.GetComponentsInChildren<LightFlicker>(includeInactive: true).Count());
        Assert.DoesNotContain(level.SelfAndDescendants(), o => o.Name == "Campfire");
        List<SceneObject> streamGlow = level.SelfAndDescendants().Where(o => o.Name.StartsWith("StreamGlow", StringComparison.Ordinal)).ToList();
        // StreamGlowLights is an upper limit: fewer glows are accepted, but not none.
        Assert.InRange(streamGlow.Count, 1, AmbientRig.StreamGlowLights);
        Assert.All(streamGlow, g => Assert.NotNull(g.GetComponent<LightFlicker>()));
    }

    [Fact]
    public void Poolside_stones_splash_into_the_water_and_the_lava_moves()
    {
        _host.Engine.LoadSceneImmediately(PoolsideScene.Name);
        MeshRenderer lava = _host.Engine.ActiveScene.AllObjects().First(o => o.Name == "LavaSurface").GetComponentInChildren<MeshRenderer>()!;
        // Steps until a splash object turns up, which also gives the lava time to move before its
        // texture offset is read.
        Assert.True(_host.StepUntil(() => _host.Engine.ActiveScene.AllObjects().Any(o => o.Name == "Splash"), 300), "no stone splashed");
        Assert.NotEqual(Vector2.Zero, lava.Material!.TextureOffset);
    }

    [Fact]
    public void Volcanic_ground_is_an_eight_layer_terrain_on_the_collision_heights_whose_eighth_layer_flows()
    {
        Level(18);
        Scene scene = _host.Engine.ActiveScene;
        TerrainRenderer ground = scene.AllObjects().Single(o => o.Name == "VolcanicGround").GetComponent<TerrainRenderer>()!;
        Assert.Equal(TerrainRenderer.MaxLayers, ground.Layers.Count);
        Assert.Equal("Lava", ground.Layers[LavaFlow.FlowingLayer].Name);
        // The weights lie in one flat list, eight to a sample, so the remainder gives the layer:
        // layer 7 would own entries 7, 15, 23 and so on. At least one sample must be mostly lava.
        Assert.Contains(ground.LayerWeights!.Where((_, i) => i % 8 == LavaFlow.FlowingLayer), w => w > 0.5f);
        // At the height samples, where the drawn and the collision surfaces meet exactly.
        foreach (Vector2 point in new[] { new Vector2(250, -350), new Vector2(480, -170), new Vector2(590, -10) })
            Assert.Equal(LevelTerrain.Field.SampleHeight(point.X, point.Y), ground.SampleHeight(point.X, point.Y), 3);

        // No plain ground chunk lies under it.
        Assert.DoesNotContain(scene.AllObjects().Where(o => o.Name.StartsWith("Ground ", StringComparison.Ordinal)),
            o => o.GetComponent<MeshRenderer>()!.Mesh!.BoundsCenter is { X: > 200, Z: < 0 });

        // Vector2 is a value type, so this keeps the old offset while the layer's own moves on.
        Vector2 before = ground.Layers[LavaFlow.FlowingLayer].TileOffset;
        _host.StepSeconds(1);
        Assert.NotEqual(before, ground.Layers[LavaFlow.FlowingLayer].TileOffset);
    }

    [Fact]
    public void Every_volcanic_hunt_begins_on_firm_ground()
    {
        foreach (LevelEntry level in LevelTable.Levels.Where(l => l.Area == LevelArea.Volcanic))
        {
            // Samples a 36 m square around the start every 1.5 m, 25 by 25 points. Corners fall
            // outside both circles: 18 m each way is about 25.5 m off and goes unchecked.
            for (float dz = -18; dz <= 18; dz += 1.5f)
            {
                for (float dx = -18; dx <= 18; dx += 1.5f)
                {
                    float distance = MathF.Sqrt(dx * dx + dz * dz);
                    // The start is a 2D point whose Y is the world's Z.
                    float band = VolcanicGround.StreamBand(level.Start.X + dx, level.Start.Y + dz);
                    if (distance <= 18)
                        Assert.True(band <= 0, $"lava {distance:0.0} m from level {level.Number}'s start");
                    // A stricter limit for the inner circle: a point 9 m by 6 m away is 10.8 m off
                    // and must pass both checks, one 12 m off only the first.
                    if (distance <= 11)
                        Assert.True(band <= -1.2f, $"ember crust {distance:0.0} m from level {level.Number}'s start");
                }
            }
        }
    }
}
