using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>A screen rectangle in pixels or reference units, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    public ScreenRect Scaled(float scale) => new(X * scale, Y * scale, Width * scale, Height * scale);
}

/// <summary>
/// Places a user-interface object inside its parent's rectangle. Coordinates are reference units of
/// the canvas (1280×720 scaled to the window), origin top-left, y down. Anchors are fractions of the
/// parent rectangle (0,0 top-left, 1,1 bottom-right); the pivot is a fraction of this rectangle; the
/// anchored position is the pivot's offset from the anchor point; the size delta is the size added to
/// the span between the anchors (the whole size when both anchors coincide).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale about the pivot (button pulses, pop-ups).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Anchors to one point of the parent (e.g. (1,0) top-right) with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>This rectangle inside a parent rectangle, in the parent's units.</summary>
    public ScreenRect Resolve(ScreenRect parent)
    {
        var anchorMinPoint = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMaxPoint = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        Vector2 size = anchorMaxPoint - anchorMinPoint + SizeDelta;
        Vector2 reference = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot);
        Vector2 pivotPoint = reference + AnchoredPosition;
        size *= Scale;
        return new ScreenRect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
    }
}

/// <summary>
/// The root of a screen-space user interface. Its rectangle is the window, measured in reference
/// units: the window height always spans 720 units, the width follows the window's aspect.
/// Canvases draw by ascending <see cref="SortOrder"/>; inside one, in hierarchy order (later on top).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable() => Engine.UI.Unregister(this);

    /// <summary>Pixels per reference unit for a window size.</summary>
    public static float ScaleFor(Vector2 screenSize) =>
        screenSize.Y > 0 && screenSize.X > 0 ? Math.Min(screenSize.Y / ReferenceHeight, screenSize.X / ReferenceWidth) : 1f;

    /// <summary>The canvas rectangle in reference units for a window size.</summary>
    public static ScreenRect RootRect(Vector2 screenSize)
    {
        float scale = ScaleFor(screenSize);
        return new ScreenRect(0, 0, screenSize.X / scale, screenSize.Y / scale);
    }
}
