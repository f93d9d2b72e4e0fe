using System.Runtime.CompilerServices;

namespace Wildshot.Runtime;

/// <summary>
/// Clicks a button when a named input button is pressed (Esc for pause, Enter for OK), or when an axis
/// is pushed one way (the arrow keys, a wheel notch), so every on-screen command also has a key.
/// The key acts only where a click on the button's centre would: on a button that is shown, enabled,
/// interactable and not covered by another widget (a panel, an ad card). When several buttons share a
/// key, one press clicks only the topmost of them (the one drawn last), so Esc that closes a pop-up does
/// not also press the button the pop-up covered a moment ago.
/// </summary>
public sealed class ButtonShortcut : Component
{
    /// <summary>An axis counts as pushed from this far along the chosen direction.</summary>
    public const float AxisThreshold = 0.5f;

    // Which keys one press has already spent in the current frame, per engine.
    private static readonly ConditionalWeakTable<Engine, SpentKeys> Spent = new();

    private float _previousAxis;

    /// <summary>The named input button that clicks, e.g. "Pause". Ignored when <see cref="Axis"/> is set.</summary>
    public string InputButton { get; set; } = "Submit";

    /// <summary>An axis that clicks when pushed along <see cref="AxisDirection"/> (e.g. "Horizontal"), or null.</summary>
    public string? Axis { get; set; }

    /// <summary>+1 or −1: the way the axis must be pushed.</summary>
    public int AxisDirection { get; set; } = 1;

    /// <summary>The button clicked; defaults to the button on the same object.</summary>
    public Button? Target { get; set; }

    /// <summary>What the press is known by: shortcuts with the same key compete for one press.</summary>
    public string Key => Axis is null ? InputButton : Axis + (AxisDirection >= 0 ? "+" : "-");

    protected internal override void OnCreate() => Target ??= GetComponent<Button>();

    protected internal override void OnEnable() => _previousAxis = Axis is null ? 0 : Input.GetAxis(Axis) * Math.Sign(AxisDirection);

    protected internal override void OnFrame()
    {
        if (!WasPressed())
            return;
        SpentKeys spent = Spent.GetOrCreateValue(Engine);
        if (spent.Frame != Time.FrameCount)
        {
            spent.Frame = Time.FrameCount;
            spent.Keys.Clear();
        }
        if (!spent.Keys.Add(Key))
            return;
        // The first shortcut of this key to run this frame chooses for all of them.
        ButtonShortcut? topmost = null;
        int topmostOrder = -1;
        foreach (ButtonShortcut shortcut in Engine.FindComponents<ButtonShortcut>())
        {
            if (shortcut.Key != Key || !shortcut.IsActiveAndEnabled)
                continue;
            int order = shortcut.ClickableOrder();
            if (order > topmostOrder)
            {
                topmost = shortcut;
                topmostOrder = order;
            }
        }
        topmost?.Target!.Click();
    }

    private bool WasPressed()
    {
        if (Axis is null)
            return Input.WasPressed(InputButton);
        float value = Input.GetAxis(Axis) * Math.Sign(AxisDirection);
        bool pressed = value >= AxisThreshold && _previousAxis < AxisThreshold;
        _previousAxis = value;
        return pressed;
    }

    /// <summary>
    /// Where the button stands in the drawing order when a click on its centre would reach it (the
    /// widget drawn last under its centre belongs to it); −1 when it is hidden, disabled or covered.
    /// </summary>
    private int ClickableOrder()
    {
        if (Target is not { Interactable: true, IsActiveAndEnabled: true } button)
            return -1;
        if (Engine.UI.RectOf(button.Object) is not { } rect || Engine.UI.HitTest(rect.Center) is not { } top
            || !top.Object.Transform.IsChildOf(button.Transform))
            return -1;
        ListView<DrawnWidget> drawn = Engine.UI.DrawList;
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(drawn[i].Widget, top))
                return i;
        }
        return -1;
    }

    /// <summary>Adds a shortcut to the button on an object.</summary>
    public static ButtonShortcut Bind(SceneObject buttonObject, string inputButton)
    {
        ButtonShortcut shortcut = buttonObject.AddComponent<ButtonShortcut>();
        shortcut.InputButton = inputButton;
        return shortcut;
    }

    /// <summary>Adds a shortcut that clicks the button when an axis is pushed one way (−1 or +1).</summary>
    public static ButtonShortcut BindAxis(SceneObject buttonObject, string axis, int direction)
    {
        ButtonShortcut shortcut = buttonObject.AddComponent<ButtonShortcut>();
        shortcut.Axis = axis;
        shortcut.AxisDirection = direction >= 0 ? 1 : -1;
        return shortcut;
    }

    private sealed class SpentKeys
    {
        public long Frame = -1;
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }
}
