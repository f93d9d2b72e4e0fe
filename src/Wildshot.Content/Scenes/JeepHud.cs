/*
 * Builds the driving controls, radar and compass as UI nodes and connects them to a GameManager,
 * in a single pass through Build. Build reads the manager's controls, buttons and player once, so
 * those must be assigned before it runs, and it leaves the new radar in game.Radar. The private
 * helpers assemble the pedals and the wheel, and each UI object starts in Node, which gives it the
 * RectTransform that placement needs.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The jeep's part of the level HUD: the pedals and the steering wheel inside the level controller's
/// jeep controls (shown only while driving), the enter and exit buttons wired to the controller with
/// the "Vehicle" key, the round radar at the top right (north up, following the player on foot and the
/// jeep while driving) and the compass strip under the countdown.
/// </summary>
public static class JeepHud
{
    public const string VehicleKey = "Vehicle";

    /// <summary>Metres from the radar's centre to its rim.</summary>
    public const float RadarRange = 150f;

    private static readonly Color GasColour = new(0.35f, 0.75f, 0.3f, 0.85f);
    private static readonly Color BrakeColour = new(0.85f, 0.3f, 0.25f, 0.85f);
    private static readonly Color PedalText = new(0.06f, 0.06f, 0.05f);

    /// <summary>
    /// Call it once per GameManager: a second call would subscribe the button handlers again and
    /// add a second radar and compass.
    /// </summary>
    public static void Build(Scene scene, ContentKit kit, GameManager game, SceneObject canvas)
    {
        // Without jeep controls only the pedals and wheel are left out; the buttons, radar and
        // compass are still set up.
        if (game.JeepControl is { } controls)
        {
            Pedal(scene, controls, "GasPedal", "GAS", GasColour, 1f, new Vector2(-24, -96));
            // The sign of the value is what tells brake from gas. The offsets lie 124 apart and a
            // pedal is 110 wide, which leaves a gap of 14.
            Pedal(scene, controls, "BrakePedal", "BRAKE", BrakeColour, -1f, new Vector2(-148, -96));
            SteeringWheel(scene, kit, controls);
        }

        foreach ((SceneObject? button, Action act) in new (SceneObject?, Action)[] { (game.EnterButton, game.EnterJeep), (game.ExitButton, game.ExitJeep) })
        {
            // A missing button, or an object without a Button component, is passed over without
            // stopping the other one from being wired.
            if (button?.GetComponent<Button>() is not { } widget)
                continue;
            widget.Clicked += act;
            ButtonShortcut.Bind(button, VehicleKey);
        }

        SceneObject radarFrame = Node(scene, "Radar", canvas).Place(new Vector2(1, 0), new Vector2(180, 180), new Vector2(-12, 84)).Object;
        var frame = radarFrame.AddComponent<Image>();
        frame.Sprite = kit.Sprites["RadarFrame"];
        frame.RaycastTarget = false;
        SceneObject radarDots = Node(scene, "RadarBlips", radarFrame).Stretch(6).Object;
        var radar = radarDots.AddComponent<Radar>();
        radar.Range = RadarRange;
        // A clear background lets the frame sprite on the parent show behind the blips.
        radar.Background = Color.Clear;
        radar.Target = game.Player;
        game.Radar = radar;

        SceneObject compassStrip = Node(scene, "Compass", canvas).Place(new Vector2(0.5f, 0), new Vector2(520, 34), new Vector2(0, 82)).Object;
        compassStrip.AddComponent<Compass>().VisibleDegrees = 150;
    }

    private static void Pedal(Scene scene, SceneObject parent, string name, string caption, Color colour, float value, Vector2 offset)
    {
        SceneObject pedal = Node(scene, name, parent).Place(new Vector2(1, 1), new Vector2(110, 170), offset).Object;
        var image = pedal.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = 14;
        var input = pedal.AddComponent<PedalInput>();
        input.Value = value;
        var label = Node(scene, name + "Text", pedal).Stretch().Object.AddComponent<Label>();
        label.Content = caption;
        label.FontSize = 26;
        label.Bold = true;
        label.Color = PedalText;
        label.Shadow = false;
    }

    private static void SteeringWheel(Scene scene, ContentKit kit, SceneObject parent)
    {
        SceneObject wheel = Node(scene, "SteeringWheel", parent).Place(new Vector2(0, 1), new Vector2(230, 230), new Vector2(30, -30)).Object;
        var rim = wheel.AddComponent<Image>();
        rim.Sprite = kit.Sprites["JoystickBase"];
        var input = wheel.AddComponent<SteeringWheelInput>();
        input.Travel = 90;
        RectTransform knob = Node(scene, "SteeringWheelKnob", wheel).Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96));
        var hub = knob.Object.AddComponent<Image>();
        hub.Sprite = kit.Sprites["JoystickKnob"];
        // The knob covers the middle of the rim, so it must let pointer hits through to the wheel
        // object, which holds the input component.
        hub.RaycastTarget = false;
        input.Knob = knob;
        // Y grows downward from the top anchor, so the negative offset lifts the caption above the
        // rim.
        var label = Node(scene, "SteeringWheelText", wheel).Place(new Vector2(0.5f, 0), new Vector2(230, 30), new Vector2(0, -32)).Object.AddComponent<Label>();
        label.Content = "STEER";
        label.FontSize = 20;
        label.Bold = true;
    }

    /// <summary>
    /// Returns the RectTransform rather than the object, so callers can chain Place or Stretch and
    /// then take Object.
    /// </summary>
    private static RectTransform Node(Scene scene, string name, SceneObject parent) =>
        scene.CreateObject(name, parent).AddComponent<RectTransform>();
}
