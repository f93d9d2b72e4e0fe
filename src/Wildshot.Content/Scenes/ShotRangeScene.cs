using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// A small shooting range for looking at the shot: flat ground, a pine and a boulder, and a kit deer
/// standing broadside twelve metres out, with the player's weapon rig and HUD aimed at the deer's head
/// (the crosshair shows red). Opened with --scene ShotRange.
/// </summary>
public static class ShotRangeScene
{
    public const string Name = "ShotRange";

    public const float DeerDistance = 9f;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        ContentKit kit = ContentKit.Shared;
        kit.Skies.First(s => s.Name == "Day").ApplyTo(scene.Render);
        scene.Render.FogStart = 80;
        scene.Render.FogEnd = 300;

        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = Rotations.FromEuler(-50, -30, 0);

        SceneObject ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        Models.Draw(ground, Models.Mesh("RangeGround", b => b.Plane(new Vector2(400, 400), Palette.Forest.Ground, 40), faceJitter: 0), kit.Materials.Lit);
        Models.Box(ground, new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));

        scene.Copy(kit.Scenery["Pine"], new Vector3(-5, 0, 16), Quaternion.Identity);
        scene.Copy(kit.Scenery["Boulder"], new Vector3(4, 0, 20), Rotations.FromEuler(0, 40, 0));
        SceneObject deer = scene.Copy(kit.Creature("Deer").Template, new Vector3(0, 0, DeerDistance), Rotations.FromEuler(0, 90, 0));

        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        SceneObject camera = scene.CreateObject("PlayerCamera", player);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0, GameplayScene.EyeHeight, 0);
        camera.AddComponent<Camera>().FieldOfView = 60;
        SceneObject weapons = scene.CreateObject("Weapons", camera);
        WeaponRig rig = WeaponRig.Build(scene, kit, player, camera, weapons);
        Transform head = deer.SelfAndDescendants().First(o => o.CompareTag("Head")).Transform;
        camera.Transform.Rotation = Rotations.LookRotation(head.Position - camera.Transform.Position);

        SceneObject canvas = scene.CreateObject(GameplayInterface.RootName);
        canvas.AddComponent<Canvas>();
        SceneObject ammoBox = scene.CreateObject("AmmoBox", canvas);
        ammoBox.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(200, 56), new Vector2(-12, -12));
        ammoBox.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        SceneObject ammoText = scene.CreateObject("AmmoText", ammoBox);
        ammoText.AddComponent<RectTransform>().Stretch();
        Label label = ammoText.AddComponent<Label>();
        label.FontSize = 32;
        label.Bold = true;
        rig.BuildHud(scene, canvas, label, kit);

        // No weapon drives the shot here: the range's trigger fires a short spread of rays on "Fire1".
        rig.Shot.ProjectileCount = 6;
        rig.Shot.Inaccuracy = 0.03f;
        rig.Shot.CurrentMuzzle = rig.Guns[0].Transform.Find("Rig/Model/Muzzle") ?? rig.Shot.Transform;
        player.AddComponent<RangeTrigger>().Shot = rig.Shot;
    }
}

/// <summary>The range's stand-in for a weapon: each press of "Fire1" fires the ray-cast shot once.</summary>
public sealed class RangeTrigger : Component
{
    public RaycastShot? Shot;

    protected override void OnFrame()
    {
        if (Input.WasPressed("Fire1"))
            Shot?.Fire();
    }
}
