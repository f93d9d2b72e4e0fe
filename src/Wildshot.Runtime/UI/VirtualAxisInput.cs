using System.Numerics;

namespace Wildshot.Runtime;

public enum VirtualAxisKind
{
    /// <summary>A stick: the offset of the drag from where it started, over <see cref="VirtualAxisInput.Radius"/>, gives -1..1 on two axes; released, it returns to 0.</summary>
    Joystick,

    /// <summary>A look pad: the movement of the drag each frame, times <see cref="VirtualAxisInput.Sensitivity"/>, gives the look axes.</summary>
    LookPad,
}

/// <summary>
/// The on-screen joystick and look pad. Dragging on it feeds named axes of the engine's input
/// ("Horizontal"/"Vertical" for the stick, "MouseX"/"MouseY" for the pad; right and up are positive).
/// Values reach the input snapshot of the next frame.
/// </summary>
public sealed class VirtualAxisInput : Component, IPointerHandler, IInputSource
{
    private Vector2 _start;
    private Vector2 _stick;
    private Vector2 _lookAccumulated;
    private bool _dragging;

    public VirtualAxisKind Kind { get; set; } = VirtualAxisKind.Joystick;

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Stick travel in reference units for a full deflection.</summary>
    public float Radius { get; set; } = 70f;

    /// <summary>Look axis units per reference unit of finger movement.</summary>
    public float Sensitivity { get; set; } = 0.15f;

    /// <summary>The knob moved with the stick (optional).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Current stick value (-1..1 each axis), y up.</summary>
    public Vector2 StickValue => _stick;

    public bool IsDragging => _dragging;

    /// <summary>Makes a look pad feed "MouseX"/"MouseY".</summary>
    public static void ConfigureLookPad(VirtualAxisInput pad)
    {
        pad.Kind = VirtualAxisKind.LookPad;
        pad.HorizontalAxis = "MouseX";
        pad.VerticalAxis = "MouseY";
    }

    protected internal override void OnEnable() => Engine.Input.AddSource(this);

    protected internal override void OnDisable()
    {
        Engine.Input.RemoveSource(this);
        ResetStick();
    }

    void IInputSource.Poll(InputFrame frame)
    {
        if (Kind == VirtualAxisKind.Joystick)
        {
            if (_stick != Vector2.Zero)
            {
                frame.AddAxis(HorizontalAxis, _stick.X);
                frame.AddAxis(VerticalAxis, _stick.Y);
            }
        }
        else if (_lookAccumulated != Vector2.Zero)
        {
            frame.AddAxis(HorizontalAxis, _lookAccumulated.X);
            frame.AddAxis(VerticalAxis, _lookAccumulated.Y);
            _lookAccumulated = Vector2.Zero;
        }
    }

    void IPointerHandler.PointerDown(PointerEvent e)
    {
        _dragging = true;
        _start = e.ReferencePosition;
    }

    void IPointerHandler.Drag(PointerEvent e)
    {
        if (!_dragging)
            return;
        if (Kind == VirtualAxisKind.Joystick)
        {
            Vector2 offset = e.ReferencePosition - _start;
            if (offset.Length() > Radius)
                offset = Vector2.Normalize(offset) * Radius;
            _stick = new Vector2(offset.X / Radius, -offset.Y / Radius);
            if (Knob is not null)
                Knob.AnchoredPosition = offset;
        }
        else
        {
            float scale = Engine.UI.Scale;
            Vector2 moved = e.Delta / Math.Max(scale, 1e-3f);
            _lookAccumulated += new Vector2(moved.X, -moved.Y) * Sensitivity;
        }
    }

    void IPointerHandler.PointerUp(PointerEvent e) => ResetStick();

    private void ResetStick()
    {
        _dragging = false;
        _stick = Vector2.Zero;
        if (Knob is not null)
            Knob.AnchoredPosition = Vector2.Zero;
    }
}
