using System.Numerics;
using Raylib_cs;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Input;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from raylib once per frame and mapped through <see cref="KeyMap"/>.
/// While the cursor is captured the mouse buttons drive the game's buttons only ("Fire1", "Aim"), never the
/// interface pointer; while it is free they drive the pointer only, so the on-screen controls take the clicks.
/// Look input (mouse movement, right stick) reaches the look axes only while captured and while the game runs,
/// so the view never jumps when play resumes.
/// </summary>
internal sealed class DesktopInput : IInputSource, IDisposable
{
    /// <summary>Look axis units per pixel of mouse movement.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>Look axis units per second of a fully deflected right stick.</summary>
    public const float StickLookSpeed = 90f;

    private const float StickDeadZone = 0.15f;

    private readonly InputState _input;
    private readonly GameTime _time;

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // Keys and buttons pressed since the last frame, read once per frame by ReadEvents. A quick tap can go
    // down and up again between two frames, so that its state shows it up in both: such a press still
    // counts, held for this one frame. Keys have raylib's queue of presses; mouse buttons have none, and
    // their presses come from the X server's raw events where there are some.
    private readonly HashSet<KeyboardKey> _pressedKeys = [];
    private readonly List<KeyboardKey> _pressedOrder = [];
    private readonly X11ButtonTaps? _buttonTaps;
    private readonly bool[] _tapped = new bool[Buttons.Length];
    private readonly bool[] _downBefore = new bool[Buttons.Length];

    public DesktopInput(InputState input, GameTime time, X11ButtonTaps? buttonTaps = null)
    {
        _input = input;
        _time = time;
        _buttonTaps = buttonTaps;
    }

    public void Dispose() => _buttonTaps?.Dispose();

    private bool Captured => _input.CursorMode == CursorMode.Captured;

    private bool LookAllowed => Captured && (_time.TimeScale > 0 || _input.LookWhilePaused);

    /// <summary>
    /// Reads this frame's key presses and clicks; called once per frame, before <see cref="WasPressed"/>
    /// and the engine's poll.
    /// </summary>
    public void ReadEvents()
    {
        _pressedKeys.Clear();
        _pressedOrder.Clear();
        // Drain the whole queue so no press is left over for a later frame.
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_pressedKeys.Add(key))
                _pressedOrder.Add(key);
        }

        _buttonTaps?.Poll();
        // The raw events cover the whole display: only a press made on the focused window counts.
        bool ours = Raylib.IsWindowFocused() && (Captured || Raylib.IsCursorOnScreen());
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[i]);
            // A press that raylib saw neither down nor going down, now or in the last frame, was released
            // within the frame it was made in.
            _tapped[i] = ours && _buttonTaps?.Pressed(Buttons[i]) == true && !down && !_downBefore[i]
                && !Raylib.IsMouseButtonPressed(Buttons[i]);
            _downBefore[i] = down;
        }
    }

    private bool Tapped(MouseButton button)
    {
        int i = Array.IndexOf(Buttons, button);
        return i >= 0 && _tapped[i];
    }

    private bool ButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button) || Tapped(button);

    private bool ButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button) || Tapped(button);

    /// <summary>Whether the key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressedKeys.Contains(key) || Raylib.IsKeyPressed(key);

    private bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || _pressedKeys.Contains(key);

    public void Poll(InputFrame frame)
    {
        foreach (KeyBinding b in KeyMap.Bindings)
        {
            if (!KeyDown(b.Key))
                continue;
            if (b.IsAxis)
                frame.AddAxis(b.Name, b.AxisValue);
            else
                frame.Hold(b.Name);
        }
        bool captured = Captured;
        if (captured)
        {
            foreach (MouseBinding b in KeyMap.MouseBindings)
            {
                if (!ButtonDown(b.Button))
                    continue;
                if (b.IsAxis)
                    frame.AddAxis(b.Name, b.AxisValue);
                else
                    frame.Hold(b.Name);
            }
        }
        else
        {
            frame.PointerPosition = Raylib.GetMousePosition();
            frame.PointerHeld = ButtonDown(MouseButton.Left);
        }
        float wheel = Raylib.GetMouseWheelMove();
        frame.ScrollDelta = wheel;
        frame.AddAxis(KeyMap.Zoom, wheel);
        // Read every frame so a movement made while looking is not allowed never arrives later.
        Vector2 delta = Raylib.GetMouseDelta();
        if (LookAllowed)
        {
            frame.AddAxis(KeyMap.MouseX, LookValue(delta.X * MouseSensitivity));
            frame.AddAxis(KeyMap.MouseY, LookValue(-delta.Y * MouseSensitivity));
        }
        frame.PressedKey = PressedKeyName();
        if (GamepadEnabled)
            PollGamepad(frame);
    }

    /// <summary>Whether the first gamepad drives the game (the player's setting).</summary>
    public bool GamepadEnabled { get; set; } = true;

    /// <summary>The first key or mouse button pressed this frame that can be bound, by its stored name.</summary>
    private string? PressedKeyName()
    {
        foreach (KeyboardKey key in _pressedOrder)
        {
            if (KeyMap.NameOf(key) is { } name)
                return name;
        }
        if (ButtonPressed(MouseButton.Left))
            return KeyNames.MouseLeft;
        if (ButtonPressed(MouseButton.Right))
            return KeyNames.MouseRight;
        if (ButtonPressed(MouseButton.Middle))
            return KeyNames.MouseMiddle;
        return null;
    }

    private void PollGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
            return;
        frame.AddAxis(KeyMap.Horizontal, DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        frame.AddAxis(KeyMap.Vertical, -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        if (LookAllowed)
        {
            float look = StickLookSpeed * Raylib.GetFrameTime();
            frame.AddAxis(KeyMap.MouseX, LookValue(DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)) * look));
            frame.AddAxis(KeyMap.MouseY, LookValue(-DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)) * look));
        }
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f)
            frame.Hold(KeyMap.Fire1);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.3f)
            frame.Hold(KeyMap.Aim);
        Button(frame, pad, GamepadButton.RightFaceDown, "Jump");
        Button(frame, pad, GamepadButton.RightFaceLeft, "Reload");
        Button(frame, pad, GamepadButton.RightFaceUp, "Change");
        Button(frame, pad, GamepadButton.RightFaceRight, "Crouch");
        Button(frame, pad, GamepadButton.LeftTrigger1, "ThrowGrenade");
        Button(frame, pad, GamepadButton.RightTrigger1, "Melee");
        Button(frame, pad, GamepadButton.LeftThumb, KeyMap.Fire2);
        Button(frame, pad, GamepadButton.RightThumb, "NightVision");
        Button(frame, pad, GamepadButton.LeftFaceUp, "Vehicle");
        Button(frame, pad, GamepadButton.MiddleRight, "Pause");
        Button(frame, pad, GamepadButton.RightFaceDown, "Submit");
    }

    /// <summary>A look delta as the game may use it: a broken driver's value reads as no movement.</summary>
    internal static float LookValue(float value) => float.IsFinite(value) ? value : 0f;

    private static void Button(InputFrame frame, int pad, GamepadButton button, string name)
    {
        if (Raylib.IsGamepadButtonDown(pad, button))
            frame.Hold(name);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0 : v;
}
