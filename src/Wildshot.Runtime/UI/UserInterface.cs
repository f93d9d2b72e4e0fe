using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>A widget ready to draw: its window rectangle and its canvas order.</summary>
public readonly record struct DrawnWidget(Widget Widget, ScreenRect Rect, float Scale);

/// <summary>
/// Lays out every canvas of the running scene and routes the pointer: the topmost raycast target
/// under the pointer (last drawn wins) receives the press; the handler is the first
/// <see cref="IPointerHandler"/> on that object or its ancestors. A target without a handler, or
/// whose handler refuses input, swallows the press, so a lock over a button keeps it from being pressed.
/// The engine lays it out and routes the pointer after pending starts, before the frame hooks, and
/// lays it out again at the end of the frame, so hosts draw it as the frame left it.
/// </summary>
public sealed class UserInterface
{
    private readonly Engine _engine;
    private readonly List<DrawnWidget> _drawList = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private IPointerHandler? _pressed;
    private Component? _pressedComponent;
    private ScreenRect _pressedRect;
    private Selectable? _hovered;
    private Vector2 _lastPointer;

    internal UserInterface(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Window size in pixels; the host sets it every frame (1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Pixels per reference unit for the current window.</summary>
    public float Scale => Canvas.ScaleFor(ScreenSize);

    /// <summary>Widgets of the last layout, in drawing order.</summary>
    public ListView<DrawnWidget> DrawList => new(_drawList);

    /// <summary>True when the pointer is over a raycast target of any canvas (the game then ignores it for looking).</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>Computes every widget's rectangle and the drawing order.</summary>
    public void Layout()
    {
        _drawList.Clear();
        _ordered.Clear();
        _ordered.AddRange(_canvases);
        // A stable sort: canvases of equal order keep the order they were enabled in.
        ListSort.StableByKey(_ordered, static c => c.SortOrder);
        float scale = Scale;
        ScreenRect root = Canvas.RootRect(ScreenSize);
        foreach (Canvas canvas in _ordered)
        {
            if (canvas.IsActiveAndEnabled)
                LayoutObject(canvas.Object, root, scale);
        }
    }

    /// <summary>The window rectangle of a UI object, or null when it is not laid out (inactive, no canvas).</summary>
    public ScreenRect? RectOf(SceneObject obj)
    {
        Canvas? canvas = obj.GetComponentInParent<Canvas>();
        if (canvas is null || !obj.ActiveInHierarchy)
            return null;
        return ResolveFrom(obj, canvas.Object, Canvas.RootRect(ScreenSize)).Scaled(Scale);
    }

    /// <summary>An object's rectangle in reference units, resolved from its canvas object down as the layout does.</summary>
    private static ScreenRect ResolveFrom(SceneObject obj, SceneObject canvasObject, ScreenRect root)
    {
        ScreenRect parent = obj == canvasObject || obj.Parent is null ? root : ResolveFrom(obj.Parent, canvasObject, root);
        return obj.GetComponent<RectTransform>() is { } rt ? rt.Resolve(parent) : parent;
    }

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            DrawnWidget d = _drawList[i];
            if (d.Widget.RaycastTarget && d.Widget.IsActiveAndEnabled && d.Rect.Contains(point))
                return d.Widget;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        Layout();
        InputState input = _engine.Input;
        Vector2 pointer = input.PointerPosition;
        Vector2 delta = pointer - _lastPointer;
        _lastPointer = pointer;
        Widget? hit = HitTest(pointer);
        PointerOverWidget = hit is not null;

        IPointerHandler? under = hit is null ? null : FindHandler(hit.Object);
        Selectable? hover = under as Selectable;
        if (!ReferenceEquals(hover, _hovered))
        {
            if (_hovered is not null)
                _hovered.IsHovered = false;
            _hovered = hover;
            if (hover is not null)
                hover.IsHovered = true;
        }

        if (input.PointerPressed)
        {
            IPointerHandler? handler = under;
            if (handler is not null && handler.AcceptsPointer && handler is Component component)
            {
                _pressed = handler;
                _pressedComponent = component;
                _pressedRect = RectOf(component.Object) ?? hit!.ScreenRect;
                if (component is Selectable s)
                    s.IsPressed = true;
                Invoke(() => handler.PointerDown(Event(pointer, delta, _pressedRect)));
            }
        }
        else if (_pressed is not null && _pressedComponent is not null)
        {
            if (!_pressedComponent.IsActiveAndEnabled)
            {
                Release();
            }
            else if (input.PointerReleased)
            {
                IPointerHandler handler = _pressed;
                Component component = _pressedComponent;
                ScreenRect rect = _pressedRect;
                Release();
                Invoke(() => handler.PointerUp(Event(pointer, delta, rect)));
                IPointerHandler? over = hit is null ? null : FindHandler(hit.Object);
                if (ReferenceEquals(over, handler) && handler.AcceptsPointer && component.IsActiveAndEnabled)
                    Invoke(() => handler.Click(Event(pointer, delta, rect)));
            }
            else if (input.PointerHeld && delta != Vector2.Zero)
            {
                IPointerHandler handler = _pressed;
                ScreenRect rect = _pressedRect;
                Invoke(() => handler.Drag(Event(pointer, delta, rect)));
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SceneEnded()
    {
        _pressed = null;
        _pressedComponent = null;
        _hovered = null;
        _drawList.Clear();
    }

    private void Release()
    {
        if (_pressedComponent is Selectable s)
            s.IsPressed = false;
        _pressed = null;
        _pressedComponent = null;
    }

    private PointerEvent Event(Vector2 pointer, Vector2 delta, ScreenRect rect) =>
        new(pointer, delta, pointer / Scale, rect);

    private void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!_engine.RethrowComponentErrors)
        {
            _engine.Log.Error("ui", $"A pointer handler failed: {e}");
        }
    }

    private static IPointerHandler? FindHandler(SceneObject obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (c is IPointerHandler handler && !c.IsRemoved && c.Enabled)
                    return handler;
            }
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    private void LayoutObject(SceneObject obj, ScreenRect parentRect, float scale)
    {
        if (!obj.ActiveInHierarchy)
            return;
        RectTransform? rt = obj.GetComponent<RectTransform>();
        ScreenRect rect = rt is null ? parentRect : rt.Resolve(parentRect);
        ScreenRect pixels = rect.Scaled(scale);
        foreach (Component c in obj.Components)
        {
            if (c is Widget w && w.IsActiveAndEnabled)
            {
                w.ScreenRect = pixels;
                _drawList.Add(new DrawnWidget(w, pixels, scale));
            }
        }
        foreach (Transform child in obj.Transform.Children)
            LayoutObject(child.Object, rect, scale);
    }
}
