using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;
using static Wildshot.Content.UiNodes;

namespace Wildshot.Content;

/// <summary>
/// The player's part of the level HUD: the on-screen stick (bottom left), the look pad (the right of the
/// screen), the AIM, SHOOT, RELOAD, CHANGE and CROUCH buttons with their keys, the pain overlay and the
/// cursor capture. Built after the HUD boxes and before the panels, so the panels cover all of it.
/// </summary>
public static class PlayerHud
{
    /// <summary>The group of on-foot controls and the crosshair, shown only while the player is in play.</summary>
    public const string OnFootGroupName = "OnFootControls";

    private static readonly Color PadColour = new(1, 1, 1, 0.035f);
    private static readonly Color StickColour = new(1, 1, 1, 0.8f);
    private static readonly Color KnobColour = new(1, 1, 1, 0.9f);
    private static readonly Color ShootColour = new(1f, 0.55f, 0.5f);
    private static readonly Color PainColour = new(1f, 0.2f, 0.2f, 0.9f);

    public static void Build(Scene scene, SceneObject canvas, PlayerRig player, ContentKit kit)
    {
        SceneObject controlsObject = scene.CreateObject("InputControls", canvas);
        var controls = controlsObject.AddComponent<InputControls>();
        controlsObject.AddComponent<CursorCapture>();

        // The on-foot controls and the crosshair in one group that hides while the player drives.
        SceneObject onFoot = Node(scene, OnFootGroupName, canvas, stretch: true);
        var shown = controlsObject.AddComponent<ShownWithPlayer>();
        shown.Player = player.Player;
        shown.Group = onFoot;
        if (canvas.Transform.Find(WeaponRig.CrosshairName) is { } crosshair)
            crosshair.SetParent(onFoot.Transform, keepWorldPose: false);

        // The look pad first, so every button lies above it.
        SceneObject pad = Node(scene, "LookPad", onFoot, new Vector2(1, 0.5f), new Vector2(600, 500), new Vector2(0, 10));
        pad.AddComponent<Image>().Color = PadColour;
        VirtualAxisInput.ConfigureLookPad(pad.AddComponent<VirtualAxisInput>());

        SceneObject stick = Node(scene, "MoveStick", onFoot, new Vector2(0, 1), new Vector2(190, 190), new Vector2(40, -40));
        var stickImage = stick.AddComponent<Image>();
        stickImage.Sprite = kit.Sprites.GetValueOrDefault("JoystickBase");
        stickImage.Color = StickColour;
        SceneObject knob = Node(scene, "MoveStickKnob", stick, new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = kit.Sprites.GetValueOrDefault("JoystickKnob");
        knobImage.Color = KnobColour;
        knobImage.RaycastTarget = false;
        var joystick = stick.AddComponent<VirtualAxisInput>();
        joystick.Knob = knob.GetComponent<RectTransform>();

        SceneObject shoot = Button(scene, onFoot, kit, "ShootButton", "SHOOT", "Fire", 124, new Vector2(-48, -100), ShootColour);
        Hold(shoot, controls.ShootTrigger, "Fire1");
        SceneObject aim = Button(scene, onFoot, kit, "AimButton", "AIM", "Aim", 92, new Vector2(-204, -150), Color.White);
        aim.GetComponent<Button>()!.Clicked += controls.AimTrigger;
        ButtonShortcut.Bind(aim, "Aim");
        SceneObject reload = Button(scene, onFoot, kit, "ReloadButton", "RELOAD", "Reload", 76, new Vector2(-60, -262), Color.White);
        Hold(reload, controls.ReloadTrigger, "Reload");
        SceneObject change = Button(scene, onFoot, kit, "ChangeButton", "CHANGE", "SwitchWeapon", 76, new Vector2(-172, -286), Color.White);
        Hold(change, controls.ChangeTrigger, "Change");
        SceneObject crouch = Button(scene, onFoot, kit, "CrouchButton", "CROUCH", "Crouch", 76, new Vector2(-304, -262), Color.White);
        crouch.GetComponent<Button>()!.Clicked += player.Controller.CrouchCheck;
        ButtonShortcut.Bind(crouch, "Crouch");
        // With a mouse at hand the on-screen controls are not drawn (the player's setting); their keys still work.
        controlsObject.AddComponent<TouchControlsVisibility>().Controls = [pad, stick, shoot, aim, reload, change, crouch];

        SceneObject pain = Node(scene, "PainFlash", canvas, stretch: true);
        var painImage = pain.AddComponent<Image>();
        painImage.Sprite = kit.Sprites.GetValueOrDefault("PainOverlay");
        painImage.Color = PainColour;
        painImage.RaycastTarget = false;
        pain.SetActive(false);
        player.Controller.PainOverlay = painImage;
    }

    /// <summary>The level's panels that free the cursor while they show; called once the panels exist.</summary>
    public static void FreeCursorOver(SceneObject canvas, params SceneObject?[] panels)
    {
        if (canvas.Transform.FindDeep("InputControls")?.Object.GetComponent<CursorCapture>() is { } capture)
            capture.Panels = panels;
    }

    private static void Hold(SceneObject buttonObject, Action<bool> trigger, string key)
    {
        var button = buttonObject.GetComponent<Button>()!;
        button.Pressed += () => trigger(true);
        button.Released += () => trigger(false);
        HeldButtonKey.Bind(buttonObject, key, trigger);
    }

    /// <summary>A round button drawn with the kit's icon, its caption just below it.</summary>
    private static SceneObject Button(Scene scene, SceneObject canvas, ContentKit kit, string name, string caption, string icon,
        float size, Vector2 offset, Color tint)
    {
        SceneObject button = Node(scene, name, canvas, new Vector2(1, 1), new Vector2(size, size), offset);
        var image = button.AddComponent<Image>();
        image.Sprite = kit.Sprites.GetValueOrDefault(icon + "Icon");
        image.Color = tint;
        image.PreserveAspect = true;
        button.AddComponent<Button>();
        SceneObject text = Node(scene, name + "Text", button, new Vector2(0.5f, 1), new Vector2(size + 40, 20), new Vector2(0, 20));
        var label = text.AddComponent<Label>();
        label.Content = caption;
        label.FontSize = 15;
        label.Bold = true;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return button;
    }

}
