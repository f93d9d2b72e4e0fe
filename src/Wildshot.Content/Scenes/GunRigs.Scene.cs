using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

public static partial class GunRigs
{
    /// <summary>Depth of the scope camera: above the main and weapon views, which it replaces while it shows (the gun stays out of the lens).</summary>
    public const float ScopeDepth = 2f;

    /// <summary>
    /// Gives the level's player its guns: finds (or makes, where the player's rig does not have them yet)
    /// the player controller, inventory, recoil look, weapon camera, scope camera and firing point; puts
    /// the kit's guns in shop order under the weapon parent with their components; turns the level
    /// controller's scope overlay into the reticle with its rangefinder; and lists the scope camera
    /// among the player cameras night vision switches.
    /// </summary>
    public static IReadOnlyList<Weapon> BuildInto(Scene scene, ContentKit kit, GameManager game, ProjectileTemplates? projectiles = null)
    {
        SceneObject player = game.Player!.Object;
        SceneObject eye = game.PlayerCamera!;
        Camera mainCamera = eye.GetComponent<Camera>()!;
        PlayerController controller = player.GetComponent<PlayerController>() ?? player.AddComponent<PlayerController>();
        controller.MainCamera ??= mainCamera;
        // This scene's player, not one left over from the scene before.
        PlayerController.Instance = controller;
        WeaponSelector inventory = player.GetComponent<WeaponSelector>() ?? player.AddComponent<WeaponSelector>();
        SceneObject recoil = eye.GetComponentInParent<PitchLook>()?.Object ?? AddLook(eye);

        // The weapon camera draws only the guns, over the main and scope views.
        mainCamera.CullingMask &= ~(1 << Layers.Weapon);
        SceneObject weaponView = eye.Transform.FindDeep("WeaponCamera")?.Object ?? scene.CreateObject("WeaponCamera", eye);
        Camera weaponCamera = weaponView.GetComponent<Camera>() ?? weaponView.AddComponent<Camera>();
        weaponCamera.Clear = CameraClear.DepthOnly;
        weaponCamera.CullingMask = 1 << Layers.Weapon;
        weaponCamera.Depth = 1;
        weaponCamera.NearClip = 0.02f;
        weaponCamera.FieldOfView = WeaponViewFieldOfView;
        SceneObject weaponParent = eye.Transform.FindDeep("WeaponRoot")?.Object
            ?? eye.Transform.FindDeep("Weapons")?.Object
            ?? scene.CreateObject("WeaponRoot", weaponView);

        SceneObject firing = eye.Transform.FindDeep("FiringPoint")?.Object ?? scene.CreateObject("FiringPoint", eye);
        if (firing.GetComponent<RaycastShot>() is null)
            firing.AddComponent<RaycastShot>();

        SceneObject scopeView = scene.CreateObject("ScopeCamera", eye);
        Camera scope = scopeView.AddComponent<Camera>();
        scope.Depth = ScopeDepth;
        scope.ReplacesLowerViews = true;
        scope.CullingMask = mainCamera.CullingMask;
        scope.BackgroundColor = mainCamera.BackgroundColor;
        scope.NearClip = 0.3f;
        scope.FarClip = mainCamera.FarClip;
        scopeView.SetActive(false);
        if (Array.IndexOf(game.PlayerCameras, scope) < 0)
            game.PlayerCameras = [.. game.PlayerCameras.Where(c => c is not null && c != weaponCamera), scope];

        SceneObject? reticle = BuildReticle(scene, kit, game, scopeView.Transform);
        ShowSliderValue(scene, game.ScopeSlider);
        inventory.Crosshair ??= BuildCrosshair(scene, kit);
        (SceneObject melee, SceneObject grenade) = BuildArms(scene, weaponParent, kit);
        SetLayer(melee, Layers.Weapon);
        SetLayer(grenade, Layers.Weapon);

        var links = new GunRigLinks
        {
            Player = player,
            RecoilCamera = recoil,
            WeaponCamera = weaponCamera,
            FiringPoint = firing,
            ScopeCamera = scope,
            ScopeReticle = reticle,
            MeleeArms = melee,
            GrenadeArms = grenade,
            Bullet = projectiles?.Bullet ?? kit.Template("Bullet"),
            Arrow = projectiles?.Arrow ?? kit.Template("Arrow"),
            Rocket = projectiles?.Rocket ?? kit.Template("Rocket"),
        };

        // Guns the inventory already holds keep their place; otherwise the kit's are copied in shop order.
        SceneObject[] guns = inventory.Weapons.Length == kit.Guns.Count
            ? inventory.Weapons
            : kit.Guns.Select(g => scene.Copy(g.Template, Vector3.Zero, Quaternion.Identity, weaponParent.Transform)).ToArray();
        var weapons = new List<Weapon>();
        int equipped = Math.Clamp(SavedProgress.Equiped, 0, guns.Length - 1);
        for (int i = 0; i < guns.Length; i++)
        {
            SetLayer(guns[i], Layers.Weapon);
            weapons.Add(Equip(guns[i], i, links, kit));
            guns[i].SetActive(i == equipped);
        }
        inventory.Weapons = guns;
        game.Weapons = guns;
        // The zoom slider starts at the equipped gun's own scope setting, which it then drives.
        if (weapons[equipped] is Firearm { ScopeCamera: not null } scoped && game.ScopeSlider is { } slider)
            slider.SetWithoutNotify(scoped.ScopeFieldOfView);

        if (!scene.AllObjects().Any(o => o.GetComponent<InputControls>() is not null))
        {
            player.AddComponent<InputControls>();
            player.AddComponent<StandInWeaponButtons>();
        }
        return weapons;
    }

    /// <summary>
    /// Feeds the aim, shoot and reload flags from the desktop's named buttons until the player's rig,
    /// which binds its on-screen buttons and keys to them, is in the scene.
    /// </summary>
    private sealed class StandInWeaponButtons : Component
    {
        protected override void OnFrame()
        {
            InputControls.ShootHeld = Input.IsHeld("Fire1");
            InputControls.ReloadHeld = Input.IsHeld("Reload");
            if (Input.WasPressed("Aim"))
                InputControls.AimOn = !InputControls.AimOn;
        }
    }

    private static SceneObject AddLook(SceneObject eye)
    {
        eye.AddComponent<PitchLook>();
        return eye;
    }

    private static void SetLayer(SceneObject root, int layer)
    {
        foreach (SceneObject o in root.SelfAndDescendants())
            o.Layer = layer;
    }

    /// <summary>The scope reticle: the kit's round overlay filling the screen's height, black bars beside it, and the rangefinder.</summary>
    private static SceneObject? BuildReticle(Scene scene, ContentKit kit, GameManager game, Transform scopeView)
    {
        if (game.ScopeOverlay is not { } overlay || !kit.Sprites.TryGetValue("ScopeOverlay", out Sprite? sprite))
            return null;
        SceneObject holder = overlay.Object;
        overlay.Sprite = null;
        overlay.Color = Color.Clear;
        overlay.Enabled = true;
        SceneObject lens = UiNode(scene, "ScopeLens", holder);
        lens.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(Canvas.ReferenceHeight, Canvas.ReferenceHeight));
        Image lensImage = lens.AddComponent<Image>();
        lensImage.Sprite = sprite;
        lensImage.RaycastTarget = false;
        foreach ((string name, float side) in new[] { ("ScopeBarLeft", 0f), ("ScopeBarRight", 1f) })
        {
            SceneObject bar = UiNode(scene, name, holder);
            var rect = bar.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(side, 0);
            rect.AnchorMax = new Vector2(side, 1);
            rect.Pivot = new Vector2(side, 0.5f);
            rect.SizeDelta = new Vector2((Canvas.ReferenceWidth - Canvas.ReferenceHeight) / 2 + 2, 0);
            Image image = bar.AddComponent<Image>();
            image.Color = Color.Black;
            image.RaycastTarget = false;
        }
        SceneObject range = UiNode(scene, "RangeText", holder);
        range.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 40), new Vector2(150, 120));
        var label = range.AddComponent<Label>();
        label.FontSize = 26;
        label.Bold = true;
        label.Color = new Color(1f, 0.55f, 0.2f);
        // Under the rest of the HUD, so the countdown, the zoom slider and the buttons stay readable over the black.
        holder.Transform.SetSiblingIndex(0);
        var finder = holder.AddComponent<Rangefinder>();
        finder.View = scopeView;
        finder.Readout = label;
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The zoom slider's track gets a fill that shows the scope's field of view.</summary>
    private static void ShowSliderValue(Scene scene, Slider? slider)
    {
        if (slider is null || slider.Fill is not null)
            return;
        SceneObject fill = UiNode(scene, "ZoomFill", slider.Object);
        fill.GetComponent<RectTransform>()!.Stretch(4);
        Image image = fill.AddComponent<Image>();
        image.Color = new Color(1f, 0.75f, 0.25f, 0.9f);
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        slider.Fill = image;
        image.FillAmount = slider.NormalizedValue;
    }

    private static SceneObject BuildCrosshair(Scene scene, ContentKit kit)
    {
        SceneObject canvas = scene.AllObjects().First(o => o.Name == GameplayInterface.RootName);
        SceneObject crosshair = UiNode(scene, "AIM", canvas);
        crosshair.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(48, 48));
        Image image = crosshair.AddComponent<Image>();
        image.Sprite = kit.Sprites.GetValueOrDefault("Crosshair");
        image.RaycastTarget = false;
        crosshair.Transform.SetSiblingIndex(1);
        return crosshair;
    }

    private static SceneObject UiNode(Scene scene, string name, SceneObject parent)
    {
        SceneObject node = scene.CreateObject(name, parent);
        node.AddComponent<RectTransform>();
        return node;
    }
}
