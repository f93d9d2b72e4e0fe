using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// An on-screen pedal: while the pointer holds it down it adds <see cref="Value"/> to a named axis
/// (the accelerator gives "Vertical" +1, the brake -1), so it drives whatever reads the axis just as
/// the keys and the gamepad do. Values reach the input snapshot of the next frame.
/// </summary>
public sealed class PedalInput : Component, IPointerHandler, IInputSource
{
    public string Axis { get; set; } = "Vertical";

    public float Value { get; set; } = 1f;

    public bool IsHeld { get; private set; }

    protected internal override void OnEnable() => Engine.Input.AddSource(this);

    protected internal override void OnDisable()
    {
        Engine.Input.RemoveSource(this);
        IsHeld = false;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        if (IsHeld)
            frame.AddAxis(Axis, Value);
    }

    void IPointerHandler.PointerDown(PointerEvent e) => IsHeld = true;

    void IPointerHandler.PointerUp(PointerEvent e) => IsHeld = false;
}

/// <summary>
/// An on-screen steering wheel: dragging sideways from where the press began turns it, a full turn
/// at <see cref="Travel"/> reference units either way, and feeds the "Horizontal" axis (-1 left, 1 right);
/// letting go centres it. The optional <see cref="Knob"/> slides with the drag to show the lock.
/// </summary>
public sealed class SteeringWheelInput : Component, IPointerHandler, IInputSource
{
    private float _startX;

    public string Axis { get; set; } = "Horizontal";

    /// <summary>Sideways drag, reference units, for full lock.</summary>
    public float Travel { get; set; } = 80f;

    public RectTransform? Knob { get; set; }

    /// <summary>The lock asked for now, -1..1.</summary>
    public float Value { get; private set; }

    protected internal override void OnEnable() => Engine.Input.AddSource(this);

    protected internal override void OnDisable()
    {
        Engine.Input.RemoveSource(this);
        Centre();
    }

    void IInputSource.Poll(InputFrame frame)
    {
        if (Value != 0)
            frame.AddAxis(Axis, Value);
    }

    void IPointerHandler.PointerDown(PointerEvent e) => _startX = e.ReferencePosition.X;

    void IPointerHandler.Drag(PointerEvent e)
    {
        float travel = MathF.Max(1f, Travel);
        Value = Math.Clamp((e.ReferencePosition.X - _startX) / travel, -1f, 1f);
        if (Knob is not null)
            Knob.AnchoredPosition = new Vector2(Value * travel * 0.5f, 0);
    }

    void IPointerHandler.PointerUp(PointerEvent e) => Centre();

    private void Centre()
    {
        Value = 0;
        if (Knob is not null)
            Knob.AnchoredPosition = Vector2.Zero;
    }
}
