using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

public static partial class GunRigs
{
    /// <summary>Depth of the scope camera: above the main and weapon views, which it replaces while it shows (the gun stays out of the lens).</summary>
    public const float ScopeDepth = 2f;

    /// <summary>
    /// Gives the level's player its guns: the player rig's controller, inventory, recoil look and weapon
    /// camera and the weapon rig's firing point carry them; the scope camera is added under the eye; the
    /// guns the weapon rig hung under the weapon root in shop order get their components; the level
    /// controller's scope overlay becomes the reticle with its rangefinder; and the scope camera joins
    /// the player cameras night vision switches.
    /// </summary>
    public static IReadOnlyList<Weapon> BuildInto(Scene scene, ContentKit kit, GameManager game, PlayerRig player, WeaponRig weaponRig,
        ProjectileTemplates? projectiles = null)
    {
        SceneObject eye = player.PlayerCamera;
        Camera mainCamera = player.MainCamera;
        // This scene's player, not one left over from the scene before.
        PlayerController.Instance = player.Controller;
        WeaponSelector inventory = player.Inventory;
        Camera weaponCamera = player.WeaponCamera;

        SceneObject scopeView = scene.CreateObject("ScopeCamera", eye);
        Camera scope = scopeView.AddComponent<Camera>();
        scope.Depth = ScopeDepth;
        scope.ReplacesLowerViews = true;
        scope.CullingMask = mainCamera.CullingMask;
        scope.BackgroundColor = mainCamera.BackgroundColor;
        scope.NearClip = 0.3f;
        scope.FarClip = mainCamera.FarClip;
        scopeView.SetActive(false);
        game.PlayerCameras = [.. game.PlayerCameras, scope];

        SceneObject? reticle = BuildReticle(scene, kit, game, scopeView.Transform);
        ShowSliderValue(scene, game.ScopeSlider);
        (SceneObject melee, SceneObject grenade) = BuildArms(scene, player.WeaponRoot, kit);
        Models.SetLayer(melee, Layers.Weapon);
        Models.SetLayer(grenade, Layers.Weapon);

        var links = new GunRigLinks
        {
            Player = player.Player,
            RecoilCamera = player.PitchLook.Object,
            WeaponCamera = weaponCamera,
            FiringPoint = weaponRig.Shot.Object,
            ScopeCamera = scope,
            ScopeReticle = reticle,
            MeleeArms = melee,
            GrenadeArms = grenade,
            Bullet = projectiles?.Bullet ?? kit.Template("Bullet"),
            Arrow = projectiles?.Arrow ?? kit.Template("Arrow"),
            Rocket = projectiles?.Rocket ?? kit.Template("Rocket"),
        };

        SceneObject[] guns = weaponRig.Guns;
        var weapons = new List<Weapon>();
        int equipped = Math.Clamp(SavedProgress.Equiped, 0, guns.Length - 1);
        for (int i = 0; i < guns.Length; i++)
        {
            weapons.Add(Equip(guns[i], i, links, kit));
            guns[i].SetActive(i == equipped);
        }
        // The zoom slider starts at the equipped gun's own scope setting, which it then drives.
        if (weapons[equipped] is Firearm { ScopeCamera: not null } scoped && game.ScopeSlider is { } slider)
            slider.SetWithoutNotify(scoped.ScopeFieldOfView);

        return weapons;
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

    private static SceneObject UiNode(Scene scene, string name, SceneObject parent)
    {
        SceneObject node = scene.CreateObject(name, parent);
        node.AddComponent<RectTransform>();
        return node;
    }
}
