using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>One frame's raw input as sources report it: named buttons held, axis contributions, the pointer.</summary>
public sealed class InputFrame
{
    internal readonly HashSet<string> Held = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);

    public Vector2? PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>The raw key or mouse button that went down this frame, by its key name ("W", "Space", "MouseLeft"), for rebinding.</summary>
    public string? PressedKey { get; set; }

    /// <summary>Marks a named button held this frame; several sources holding one button count once.</summary>
    public void Hold(string button) => Held.Add(button);

    /// <summary>Adds to a named axis; contributions of all sources are summed and clamped to -1..1 for sticks.</summary>
    public void AddAxis(string axis, float value)
    {
        if (!float.IsFinite(value))
            return;
        Axes[axis] = Axes.GetValueOrDefault(axis) + value;
    }

    internal void Clear()
    {
        Held.Clear();
        Axes.Clear();
        PointerPosition = null;
        PointerHeld = false;
        ScrollDelta = 0;
        PressedKey = null;
    }
}

/// <summary>How the host treats the system cursor: captured (hidden, mouse moves the look axes) while playing, free over menus.</summary>
public enum CursorMode
{
    Free,
    Captured,
}

/// <summary>Something that reports input once per frame: the keyboard and mouse, a gamepad, on-screen controls, a script.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// The input the game reads: named buttons (held, pressed or released this frame) and named axes
/// ("Horizontal", "Vertical", "MouseX", "MouseY"...), plus the pointer for the user interface.
/// Taken as a snapshot at the start of each frame from every source; tests inject values directly.
/// </summary>
public sealed class InputState
{
    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _heldBefore = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedTaps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _injectedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _injectedAxesOnce = new(StringComparer.Ordinal);
    private Vector2? _injectedPointer;
    private string? _injectedKeyPress;
    private bool _injectedPointerHeld;
    private bool _pointerHeldBefore;

    /// <summary>Axes whose summed value is clamped to -1..1 (sticks); look axes are deltas and are not clamped.</summary>
    public HashSet<string> ClampedAxes { get; } = new(StringComparer.Ordinal) { "Horizontal", "Vertical" };

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>
    /// The raw key (or mouse button) pressed this frame by its key name, whatever it is bound to, or null;
    /// what a "press a key" rebinding listens for.
    /// </summary>
    public string? PressedKey { get; private set; }

    /// <summary>When false (window unfocused, menu open) sources are not polled and everything reads released.</summary>
    public bool CaptureEnabled { get; set; } = true;

    /// <summary>Set by game code: captured while playing, free over menus. The host applies it each frame.</summary>
    public CursorMode CursorMode { get; set; } = CursorMode.Free;

    /// <summary>Set by game code: the mouse still looks while the game stands at time scale 0 (a free photo camera).</summary>
    public bool LookWhilePaused { get; set; }

    public void AddSource(IInputSource source) => _sources.Add(source);

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public bool IsHeld(string button) => _held.Contains(button);

    public bool WasPressed(string button) => _held.Contains(button) && !_heldBefore.Contains(button);

    public bool WasReleased(string button) => !_held.Contains(button) && _heldBefore.Contains(button);

    /// <summary>A button (any key, mouse or pad button bound to one) or the pointer went down this frame.</summary>
    public bool AnyButtonPressed => PointerPressed || !_heldBefore.IsSupersetOf(_held);

    public float GetAxis(string axis) => _axes.GetValueOrDefault(axis);

    // ---- injection (tests, scripts) ---------------------------------------------------------

    /// <summary>Holds or releases a named button from the next snapshot on.</summary>
    public void SetButton(string button, bool held)
    {
        if (held)
            _injectedHeld.Add(button);
        else
            _injectedHeld.Remove(button);
    }

    /// <summary>Holds a button for exactly the next snapshot.</summary>
    public void Tap(string button) => _injectedTaps.Add(button);

    /// <summary>Sets an axis value that lasts until changed.</summary>
    public void SetAxis(string axis, float value) => _injectedAxes[axis] = value;

    /// <summary>Adds to an axis for exactly the next snapshot (a mouse movement).</summary>
    public void NudgeAxis(string axis, float value) => _injectedAxesOnce[axis] = _injectedAxesOnce.GetValueOrDefault(axis) + value;

    /// <summary>Reports a raw key press by its key name for exactly the next snapshot (see <see cref="PressedKey"/>).</summary>
    public void PressKey(string keyName) => _injectedKeyPress = keyName;

    public void SetPointer(Vector2 position, bool held)
    {
        _injectedPointer = position;
        _injectedPointerHeld = held;
    }

    public void ClearInjected()
    {
        _injectedHeld.Clear();
        _injectedTaps.Clear();
        _injectedAxes.Clear();
        _injectedAxesOnce.Clear();
        _injectedPointer = null;
        _injectedPointerHeld = false;
        _injectedKeyPress = null;
    }

    /// <summary>Takes this frame's snapshot.</summary>
    internal void BeginFrame()
    {
        _heldBefore.Clear();
        _heldBefore.UnionWith(_held);
        _held.Clear();
        _axes.Clear();
        _frame.Clear();
        if (CaptureEnabled)
        {
            foreach (IInputSource source in _sources)
                source.Poll(_frame);
        }
        _held.UnionWith(_frame.Held);
        _held.UnionWith(_injectedHeld);
        _held.UnionWith(_injectedTaps);
        _injectedTaps.Clear();
        foreach ((string axis, float value) in _frame.Axes)
            _axes[axis] = value;
        foreach ((string axis, float value) in _injectedAxes)
            _axes[axis] = _axes.GetValueOrDefault(axis) + value;
        foreach ((string axis, float value) in _injectedAxesOnce)
            _axes[axis] = _axes.GetValueOrDefault(axis) + value;
        _injectedAxesOnce.Clear();
        foreach (string axis in ClampedAxes)
        {
            if (_axes.TryGetValue(axis, out float v))
                _axes[axis] = Math.Clamp(v, -1f, 1f);
        }

        _pointerHeldBefore = PointerHeld;
        Vector2? pointer = _injectedPointer ?? _frame.PointerPosition;
        if (pointer is { } p)
            PointerPosition = p;
        PointerHeld = _injectedPointer is not null ? _injectedPointerHeld : _frame.PointerHeld;
        PointerPressed = PointerHeld && !_pointerHeldBefore;
        PointerReleased = !PointerHeld && _pointerHeldBefore;
        ScrollDelta = _frame.ScrollDelta;
        PressedKey = _injectedKeyPress ?? _frame.PressedKey;
        _injectedKeyPress = null;
    }
}
