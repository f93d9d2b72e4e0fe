using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>Something drawn on a canvas and, if it is a raycast target, hit by the pointer.</summary>
public abstract class Widget : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this widget (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle computed in the last layout pass, in window pixels.</summary>
    public ScreenRect ScreenRect { get; internal set; }
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line or block of text drawn with the game's font.</summary>
public sealed class Label : Widget
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Content { get; set; } = "";

    /// <summary>Font size in reference units (scaled with the canvas).</summary>
    public float FontSize { get; set; } = 24;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public bool WordWrap { get; set; } = true;

    /// <summary>A dark drop shadow behind the letters for legibility over the scene.</summary>
    public bool Shadow { get; set; } = true;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>An image: a sprite (or a plain colour without one), optionally partly filled.</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Share of the image drawn, 0..1 (progress bars, health, timers).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal fill grows from the left (false: from the right); vertical from the bottom (false: from the top).</summary>
    public bool FillFromStart { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in reference units for plain-colour panels and buttons.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>A texture drawn as it is (overlays, render views).</summary>
public sealed class RawImage : Widget
{
    public Texture? Texture { get; set; }

    /// <summary>Part of the texture shown: x, y, width, height in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>What the event system tells the component it hit.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 ReferencePosition, ScreenRect TargetRect);

/// <summary>A component that reacts to the pointer. Implement the hooks you need.</summary>
public interface IPointerHandler
{
    /// <summary>Whether the handler takes pointer input now (a disabled button does not, but still blocks).</summary>
    bool AcceptsPointer => true;

    void PointerDown(PointerEvent e) { }

    void PointerUp(PointerEvent e) { }

    /// <summary>Pressed and released over the same handler.</summary>
    void Click(PointerEvent e) { }

    /// <summary>Pointer moved while held after pressing this handler.</summary>
    void Drag(PointerEvent e) { }
}

/// <summary>Visual state of a selectable widget, for drawing.</summary>
public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Base of widgets the pointer operates: interactable flag, hover and press state, tints for each state.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                IsPressed = false;
        }
    }

    public bool IsPressed { get; internal set; }

    public bool IsHovered { get; internal set; }

    /// <summary>The image tinted by state; defaults to the image on the same object.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(0.93f, 0.93f, 0.93f);

    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public SelectableState State =>
        !Interactable ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : IsHovered ? SelectableState.Highlighted : SelectableState.Normal;

    public Color CurrentTint => State switch
    {
        SelectableState.Disabled => DisabledTint,
        SelectableState.Pressed => PressedTint,
        SelectableState.Highlighted => HighlightedTint,
        _ => NormalTint,
    };

    bool IPointerHandler.AcceptsPointer => Interactable && Enabled;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    void IPointerHandler.PointerDown(PointerEvent e) => HandleDown(e);

    void IPointerHandler.PointerUp(PointerEvent e) => HandleUp(e);

    void IPointerHandler.Click(PointerEvent e) => HandleClick(e);

    void IPointerHandler.Drag(PointerEvent e) => HandleDrag(e);

    protected virtual void HandleDown(PointerEvent e) { }

    protected virtual void HandleUp(PointerEvent e) { }

    protected virtual void HandleClick(PointerEvent e) { }

    protected virtual void HandleDrag(PointerEvent e) { }
}

/// <summary>A push button: clicked (pressed and released over it), and pressed and released for held controls.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    public event Action? Pressed;

    public event Action? Released;

    /// <summary>Runs the click handlers as if the player clicked (keyboard shortcuts, scripts).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            Clicked?.Invoke();
    }

    protected override void HandleDown(PointerEvent e) => Pressed?.Invoke();

    protected override void HandleUp(PointerEvent e) => Released?.Invoke();

    protected override void HandleClick(PointerEvent e) => Clicked?.Invoke();

    protected internal override void OnCopied()
    {
        Clicked = null;
        Pressed = null;
        Released = null;
    }
}

/// <summary>An on/off switch; a click flips it. Its check mark object is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    public event Action<bool>? ValueChanged;

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? CheckMark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (restoring saved settings).</summary>
    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    protected internal override void OnEnable() => CheckMark?.SetActive(_isOn);

    protected override void HandleClick(PointerEvent e) => IsOn = !IsOn;

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        CheckMark?.SetActive(value);
        if (notify)
            ValueChanged?.Invoke(value);
    }

    protected internal override void OnCopied() => ValueChanged = null;
}

/// <summary>A horizontal slider: dragging along it sets the value between its bounds.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public event Action<float>? ValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>The image whose fill amount shows the value (optional).</summary>
    public Image? Fill { get; set; }

    /// <summary>The handle object placed along the track (optional).</summary>
    public RectTransform? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetWithoutNotify(float value) => Set(value, notify: false);

    protected override void HandleDown(PointerEvent e) => SetFromPointer(e);

    protected override void HandleDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        if (e.TargetRect.Width <= 0)
            return;
        float t = Math.Clamp((e.Position.X - e.TargetRect.X) / e.TargetRect.Width, 0, 1);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
            return;
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            value = MathF.Round(value);
        if (value == _value)
            return;
        _value = value;
        if (Fill is not null)
            Fill.FillAmount = NormalizedValue;
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(NormalizedValue, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(NormalizedValue, Handle.AnchorMax.Y);
        }
        if (notify)
            ValueChanged?.Invoke(value);
    }

    protected internal override void OnCopied() => ValueChanged = null;
}
