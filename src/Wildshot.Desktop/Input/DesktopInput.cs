using System.Numerics;
using Raylib_cs;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Input;

/// <summary>Keyboard, mouse and the first gamepad, read from raylib once per frame and mapped through <see cref="KeyMap"/>.</summary>
internal sealed class DesktopInput : IInputSource
{
    /// <summary>Look axis units per pixel of mouse movement.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>Look axis units per second of a fully deflected right stick.</summary>
    public const float StickLookSpeed = 90f;

    private const float StickDeadZone = 0.15f;

    private readonly InputState _input;

    public DesktopInput(InputState input)
    {
        _input = input;
    }

    public void Poll(InputFrame frame)
    {
        foreach (KeyBinding b in KeyMap.Bindings)
        {
            if (!Raylib.IsKeyDown(b.Key))
                continue;
            if (b.IsAxis)
                frame.AddAxis(b.Name, b.AxisValue);
            else
                frame.Hold(b.Name);
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            frame.Hold(KeyMap.Fire1);
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
            frame.Hold(KeyMap.Fire2);

        frame.PointerPosition = Raylib.GetMousePosition();
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        float wheel = Raylib.GetMouseWheelMove();
        frame.ScrollDelta = wheel;
        frame.AddAxis(KeyMap.Zoom, wheel);
        if (_input.CursorMode == CursorMode.Captured)
        {
            Vector2 delta = Raylib.GetMouseDelta();
            frame.AddAxis(KeyMap.MouseX, delta.X * MouseSensitivity);
            frame.AddAxis(KeyMap.MouseY, -delta.Y * MouseSensitivity);
        }
        PollGamepad(frame);
    }

    private static void PollGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
            return;
        frame.AddAxis(KeyMap.Horizontal, DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        frame.AddAxis(KeyMap.Vertical, -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        float look = StickLookSpeed * Raylib.GetFrameTime();
        frame.AddAxis(KeyMap.MouseX, DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)) * look);
        frame.AddAxis(KeyMap.MouseY, -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)) * look);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f)
            frame.Hold(KeyMap.Fire1);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.3f)
            frame.Hold(KeyMap.Fire2);
        Button(frame, pad, GamepadButton.RightFaceDown, "Jump");
        Button(frame, pad, GamepadButton.RightFaceLeft, "Reload");
        Button(frame, pad, GamepadButton.RightFaceUp, "ChangeWeapon");
        Button(frame, pad, GamepadButton.RightFaceRight, "Crouch");
        Button(frame, pad, GamepadButton.LeftTrigger1, "ThrowGrenade");
        Button(frame, pad, GamepadButton.RightTrigger1, "Melee");
        Button(frame, pad, GamepadButton.LeftThumb, "Run");
        Button(frame, pad, GamepadButton.RightThumb, "NightVision");
        Button(frame, pad, GamepadButton.LeftFaceUp, "Enter");
        Button(frame, pad, GamepadButton.MiddleRight, "Pause");
    }

    private static void Button(InputFrame frame, int pad, GamepadButton button, string name)
    {
        if (Raylib.IsGamepadButtonDown(pad, button))
            frame.Hold(name);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0 : v;
}
