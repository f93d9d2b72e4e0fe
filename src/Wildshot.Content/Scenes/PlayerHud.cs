using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The player's part of the level HUD: the on-screen stick (bottom left), the look pad (the right of the
/// screen), the AIM, SHOOT, RELOAD, CHANGE and CROUCH buttons with their keys, the pain overlay and the
/// cursor capture. Built after the HUD boxes and before the panels, so the panels cover all of it.
/// </summary>
public static class PlayerHud
{
    private static readonly Color PadColour = new(1, 1, 1, 0.035f);
    private static readonly Color StickColour = new(1, 1, 1, 0.16f);
    private static readonly Color KnobColour = new(1, 1, 1, 0.45f);
    private static readonly Color ButtonColour = new(0.1f, 0.12f, 0.1f, 0.55f);
    private static readonly Color ShootColour = new(0.75f, 0.16f, 0.12f, 0.7f);
    private static readonly Color PainColour = new(0.75f, 0.02f, 0.02f, 0.38f);

    public static void Build(Scene scene, SceneObject canvas, PlayerRig player, ContentKit kit)
    {
        SceneObject controlsObject = scene.CreateObject("InputControls", canvas);
        var controls = controlsObject.AddComponent<InputControls>();
        controlsObject.AddComponent<CursorCapture>();

        // The look pad first, so every button lies above it.
        SceneObject pad = Node(scene, "LookPad", canvas, new Vector2(1, 0.5f), new Vector2(600, 500), new Vector2(0, 10));
        pad.AddComponent<Image>().Color = PadColour;
        VirtualAxisInput.ConfigureLookPad(pad.AddComponent<VirtualAxisInput>());

        SceneObject stick = Node(scene, "MoveStick", canvas, new Vector2(0, 1), new Vector2(190, 190), new Vector2(40, -40));
        var stickImage = stick.AddComponent<Image>();
        stickImage.Color = StickColour;
        stickImage.CornerRadius = 95;
        SceneObject knob = Node(scene, "MoveStickKnob", stick, new Vector2(0.5f, 0.5f), new Vector2(76, 76), Vector2.Zero);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = KnobColour;
        knobImage.CornerRadius = 38;
        knobImage.RaycastTarget = false;
        var joystick = stick.AddComponent<VirtualAxisInput>();
        joystick.Knob = knob.GetComponent<RectTransform>();

        SceneObject shoot = Button(scene, canvas, kit, "ShootButton", "SHOOT", "Fire", new Vector2(130, 130), new Vector2(-40, -92), ShootColour, 65);
        Hold(shoot, controls.ShootTrigger, "Fire1");
        SceneObject aim = Button(scene, canvas, kit, "AimButton", "AIM", "Aim", new Vector2(104, 76), new Vector2(-196, -146), ButtonColour, 14);
        aim.GetComponent<Button>()!.Clicked += controls.AimTrigger;
        ButtonShortcut.Bind(aim, "Aim");
        SceneObject reload = Button(scene, canvas, kit, "ReloadButton", "RELOAD", "Reload", new Vector2(104, 58), new Vector2(-40, -238), ButtonColour, 12);
        Hold(reload, controls.ReloadTrigger, "Reload");
        SceneObject change = Button(scene, canvas, kit, "ChangeButton", "CHANGE", "SwitchWeapon", new Vector2(104, 58), new Vector2(-156, -238), ButtonColour, 12);
        Hold(change, controls.ChangeTrigger, "Change");
        SceneObject crouch = Button(scene, canvas, kit, "CrouchButton", "CROUCH", "Crouch", new Vector2(104, 58), new Vector2(-356, -92), ButtonColour, 12);
        crouch.GetComponent<Button>()!.Clicked += player.Controller.CrouchCheck;
        ButtonShortcut.Bind(crouch, "Crouch");

        SceneObject pain = Node(scene, "PainFlash", canvas, stretch: true);
        var painImage = pain.AddComponent<Image>();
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

    private static SceneObject Button(Scene scene, SceneObject canvas, ContentKit kit, string name, string caption, string icon,
        Vector2 size, Vector2 offset, Color colour, float corner)
    {
        SceneObject button = Node(scene, name, canvas, new Vector2(1, 1), size, offset);
        var image = button.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = corner;
        button.AddComponent<Button>();
        float iconSize = Math.Min(size.Y - 26, 56);
        if (kit.Sprites.TryGetValue(icon, out Sprite? sprite))
        {
            SceneObject iconObject = Node(scene, name + "Icon", button, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(0, -8));
            var iconImage = iconObject.AddComponent<Image>();
            iconImage.Sprite = sprite;
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
        }
        SceneObject text = Node(scene, name + "Text", button, new Vector2(0.5f, 1), new Vector2(size.X, 20), new Vector2(0, -4));
        var label = text.AddComponent<Label>();
        label.Content = caption;
        label.FontSize = 15;
        label.Bold = true;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return button;
    }

    private static SceneObject Node(Scene scene, string name, SceneObject parent, Vector2 anchor = default, Vector2 size = default,
        Vector2 offset = default, bool stretch = false)
    {
        SceneObject node = scene.CreateObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        if (stretch)
            rect.Stretch();
        else
            rect.Place(anchor, size, offset);
        return node;
    }
}
