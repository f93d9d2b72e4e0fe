using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// What keeps a level's scenery alive: the pool's water drifts and splashes (its volume reports the
/// contacts of whatever falls in), a lava pool slides sideways and glows with flickering lights, and
/// the other areas get a campfire near the start whose light flickers. Called per level object after
/// its scenery is placed, so the ammunition boxes keep clear of the campfire.
/// </summary>
public static class AmbientRig
{
    /// <summary>Lava creeps: texture repeats per second of the sideways scroll.</summary>
    public const float LavaScrollSpeed = 0.04f;

    /// <summary>Glowing lights spread around a lava pool, and their height above it.</summary>
    public const int LavaGlowLights = 3;
    public const float LavaGlowHeight = 2.5f;

    /// <summary>Glowing lights over the lava streams ahead of a volcanic level's start.</summary>
    public const int StreamGlowLights = 2;

    /// <summary>Where a level's campfire stands, from its start (clear of the pool corner the scenery uses).</summary>
    public static readonly Vector2 CampfireOffset = new(-9, 14);

    /// <summary>How long a splash lasts: longer than its longest drop lives.</summary>
    public const float SplashSeconds = 1.6f;

    private static readonly Color LavaGlow = new(1f, 0.42f, 0.1f);
    private static readonly Color FireGlow = new(1f, 0.62f, 0.28f);

    // The splash and campfire templates are the same for every load.
    private static readonly Lazy<SceneObject> SplashTemplate = new(() => BuildSplash(ContentKit.Shared));
    private static readonly Lazy<Mesh> CampfireMesh = new(BuildCampfireMesh);

    public static void Place(Scene scene, SceneObject levelObject, LevelEntry level)
    {
        foreach (Transform child in levelObject.Transform.Children.ToArray())
        {
            if (child.Object.Name == "WaterSurface")
                AnimateWater(child.Object);
            else if (child.Object.Name == "LavaSurface")
                AnimateLava(scene, child.Object);
        }
        if (level.Area is not LevelArea.Volcanic and not LevelArea.Desert)
            PlaceCampfire(scene, levelObject, LevelTerrain.Ground(level.Start + CampfireOffset));
        if (level.Area == LevelArea.Volcanic)
            PlaceStreamGlow(scene, levelObject, level);
    }

    /// <summary>Makes a kit water surface drift and splash.</summary>
    public static void AnimateWater(SceneObject water)
    {
        var surface = water.AddComponent<WaterSurface>();
        surface.Surface = water.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        surface.SplashEffect = SplashTemplate.Value;
        foreach (Collider volume in water.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (volume.IsTrigger)
                volume.ReportsTriggerContacts = true;
        }
    }

    /// <summary>Makes a kit lava surface slide sideways and glow with flickering lights.</summary>
    public static void AnimateLava(Scene scene, SceneObject lava)
    {
        MeshRenderer? renderer = lava.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is null)
            return;
        renderer.Object.AddComponent<SidewaysScroll>().ScrollSpeed = LavaScrollSpeed;
        float reach = renderer.Mesh is { } mesh ? (mesh.BoundsMax.X - mesh.BoundsMin.X) * 0.3f : 10f;
        for (int i = 0; i < LavaGlowLights; i++)
        {
            float angle = MathF.Tau * i / LavaGlowLights;
            SceneObject glow = scene.CreateObject($"LavaGlow{i + 1}", lava);
            glow.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * reach, LavaGlowHeight, MathF.Sin(angle) * reach);
            AddFlickeringLight(glow, LavaGlow, range: reach * 2.2f, 0.8f, 2.2f);
        }
    }

    /// <summary>Flickering glow over the lava streams the player sees from the start.</summary>
    private static void PlaceStreamGlow(Scene scene, SceneObject levelObject, LevelEntry level)
    {
        int i = 0;
        foreach (Vector2 point in VolcanicGround.StreamPointsAhead(level.Start, level.StartYaw, StreamGlowLights))
        {
            SceneObject glow = scene.CreateObject($"StreamGlow{++i}", levelObject);
            glow.Transform.Position = LevelTerrain.Ground(point) + new Vector3(0, LavaGlowHeight, 0);
            AddFlickeringLight(glow, LavaGlow, range: 16f, 0.8f, 2.4f);
        }
    }

    /// <summary>A ring of stones with a fire and its flickering light, standing at a point on the ground.</summary>
    public static SceneObject PlaceCampfire(Scene scene, SceneObject? parent, Vector3 at)
    {
        SceneObject camp = scene.CreateObject("Campfire", parent);
        camp.Transform.Position = at;
        Models.Draw(camp, CampfireMesh.Value, ContentKit.Shared.Materials.Lit);
        var stones = camp.AddComponent<CapsuleCollider>();
        stones.Radius = 0.7f;
        stones.Height = 1.4f;
        stones.Center = new Vector3(0, 0.3f, 0);
        scene.Copy(ContentKit.Shared.Effects["Fire"], camp.Transform.Position + new Vector3(0, 0.15f, 0), Rotations.FromEuler(90, 0, 0), camp.Transform);
        SceneObject light = scene.CreateObject("FireLight", camp);
        light.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        AddFlickeringLight(light, FireGlow, range: 11f, 0.6f, 1.8f);
        return camp;
    }

    private static void AddFlickeringLight(SceneObject obj, Color color, float range, float min, float max)
    {
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = min;
        var flicker = obj.AddComponent<LightFlicker>();
        flicker.MinFlickerIntensity = min;
        flicker.MaxFlickerIntensity = max;
    }

    private static SceneObject BuildSplash(ContentKit kit)
    {
        SceneObject root = Models.Root("Splash");
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<ImpactSpray>().Effect = kit.Effects["Splash"];
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = kit.Sounds["Splash"].Clip;
        sound.SpatialBlend = 1;
        sound.PlayOnStart = true;
        root.AddComponent<EffectLifetime>().Seconds = SplashSeconds;
        return root;
    }

    private static Mesh BuildCampfireMesh() => Models.Mesh("Campfire", b =>
    {
        const int Stones = 9;
        for (int i = 0; i < Stones; i++)
        {
            float angle = MathF.Tau * i / Stones;
            b.Sphere(new Vector3(MathF.Cos(angle) * 0.6f, 0.08f, MathF.Sin(angle) * 0.6f), 0.16f, Palette.Stone, 6, 4, noise: 0.3f, noiseSeed: i);
        }
        b.Tube(new Vector3(-0.4f, 0.08f, -0.15f), new Vector3(0.4f, 0.2f, 0.15f), 0.07f, 0.07f, Palette.WoodDark, 6);
        b.Tube(new Vector3(-0.3f, 0.2f, 0.35f), new Vector3(0.3f, 0.08f, -0.35f), 0.07f, 0.07f, Palette.Wood, 6);
        b.Cylinder(new Vector3(0, 0.01f, 0), 0.45f, 0.02f, new Color(0.12f, 0.1f, 0.09f), 10);
    }, 5);
}
