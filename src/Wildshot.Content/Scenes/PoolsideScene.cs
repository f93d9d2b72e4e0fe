using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// A dusk clearing for looking at the ambient effects: a pool of water that a stone drops into every
/// couple of seconds, a lava pool with its glow, and a campfire, seen from one fixed camera. "NightVision"
/// (N) switches the night-vision look on and off. Opened with --scene Poolside.
/// </summary>
public static class PoolsideScene
{
    public const string Name = "Poolside";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        ContentKit kit = ContentKit.Shared;
        kit.Skies.First(s => s.Name == "Volcanic").ApplyTo(scene.Render);
        scene.Render.FogStart = 60;
        scene.Render.FogEnd = 250;

        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.35f;
        sun.Transform.Rotation = Rotations.FromEuler(-20, -30, 0);

        SceneObject ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        Models.Draw(ground, Models.Mesh("PoolsideGround", b => b.Plane(new Vector2(300, 300), Palette.Volcanic.Ground, 30), faceJitter: 0), kit.Materials.Lit);
        Models.Box(ground, new Vector3(0, -0.5f, 0), new Vector3(300, 1, 300));

        SceneObject water = scene.Copy(kit.Scenery["WaterSurface"], new Vector3(-11, 0.05f, 20), Quaternion.Identity);
        water.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        AmbientRig.AnimateWater(water);
        SceneObject lava = scene.Copy(kit.Scenery["LavaSurface"], new Vector3(12, 0.05f, 22), Quaternion.Identity);
        lava.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        AmbientRig.AnimateLava(scene, lava);
        AmbientRig.PlaceCampfire(scene, null, new Vector3(0.5f, 0, 8));
        scene.Copy(kit.Scenery["LavaRock"], new Vector3(5, 0, 17), Quaternion.Identity);
        scene.Copy(kit.Scenery["DeadTree"], new Vector3(-2, 0, 22), Quaternion.Identity);

        SceneObject stone = Models.Root("DroppedStone", "Rock");
        Models.Draw(stone, Models.Mesh("DroppedStone", b => b.Sphere(Vector3.Zero, 0.35f, Palette.Stone, 8, 5, noise: 0.2f)), kit.Materials.Lit);
        stone.AddComponent<SphereCollider>().Radius = 0.35f;
        stone.AddComponent<RigidBody>().Mass = 3;
        stone.AddComponent<EffectLifetime>().Seconds = 2.5f;
        var dropper = scene.CreateObject("StoneDropper").AddComponent<StoneDropper>();
        dropper.Stone = stone;
        dropper.Transform.Position = new Vector3(-5, 4, 14);

        SceneObject eye = scene.CreateObject("PlayerCamera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>().FieldOfView = 60;
        eye.Transform.Position = new Vector3(0, 2.4f, -2);
        eye.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0.2f, 16) - eye.Transform.Position);
        eye.AddComponent<NightVisionToggle>();
    }
}

/// <summary>Drops a copy of a stone from its own position every couple of seconds, a little to one side each time.</summary>
public sealed class StoneDropper : Component
{
    public const float Interval = 2f;

    public SceneObject? Stone;

    private float _next = 0.5f;
    private int _count;

    protected override void OnFrame()
    {
        _next -= Time.DeltaTime;
        if (_next > 0 || Stone is null)
            return;
        _next = Interval;
        _count++;
        Vector3 side = new((_count % 3 - 1) * 2.5f, 0, (_count % 2) * 2f);
        Copy(Stone, Transform.Position + side, Quaternion.Identity);
    }
}

/// <summary>"NightVision" flips the scene between its own ambient light and the night-vision green.</summary>
public sealed class NightVisionToggle : Component
{
    private Color _normal;
    private bool _on;

    protected override void OnStart() => _normal = Object.Scene!.Render.AmbientColor;

    protected override void OnFrame()
    {
        if (!Input.WasPressed("NightVision"))
            return;
        _on = !_on;
        Object.Scene!.Render.AmbientColor = _on ? new Color(0.15f, 0.75f, 0.2f) : _normal;
    }
}
