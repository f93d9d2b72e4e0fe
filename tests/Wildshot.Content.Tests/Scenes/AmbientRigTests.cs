using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class AmbientRigTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public AmbientRigTests()
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        PlayerHealthController.PlayerHealth = 500;
        GameplayScene.CountdownOverrideSeconds = null;
        GameplayScene.Register(_host.Engine);
        PoolsideScene.Register(_host.Engine.Scenes);
    }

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
        Assert.All(water.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.IsTrigger && c.ReportsTriggerContacts));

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
    }

    [Fact]
    public void Poolside_stones_splash_into_the_water_and_the_lava_moves()
    {
        _host.Engine.LoadSceneImmediately(PoolsideScene.Name);
        MeshRenderer lava = _host.Engine.ActiveScene.AllObjects().First(o => o.Name == "LavaSurface").GetComponentInChildren<MeshRenderer>()!;
        Assert.True(_host.StepUntil(() => _host.Engine.ActiveScene.AllObjects().Any(o => o.Name == "Splash"), 300), "no stone splashed");
        Assert.NotEqual(Vector2.Zero, lava.Material!.TextureOffset);
    }
}
