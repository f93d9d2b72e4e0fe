/*
 * Walks the user interface's draw list once a frame and paints widgets in list order, so later
 * ones cover earlier ones. Draw resets the counters and the two picture stores, then sends each
 * widget to its own method; radars and compasses go to an InstrumentRenderer that shares the same
 * fonts, textures and picture stores. Images pass through tinting, aspect fitting and fill cutting
 * before they reach raylib, while labels are wrapped, measured and aligned line by line. Wrapped
 * lines are kept between frames, keyed by what decides their shape. Rounded boxes and text lines
 * try a stored picture first and are drawn directly when that declines.
 */
using System.Numerics;
using Raylib_cs;
using Wildshot.Runtime;
using Color = Wildshot.Runtime.Color;
using Image = Wildshot.Runtime.Image;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Draws the laid-out widgets of every canvas in order: images (sprite or plain colour, rounded corners,
/// fill amount), raw images and labels in the TrueType font, each tinted by the state of the
/// button, toggle or slider it belongs to (pressed, highlighted, disabled).
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Triangles for a full turn; a partial fill uses its share of them, rounded up.
    /// </summary>
    private const int RadialSegments = 48;

    private readonly ResourceCache _cache;
    private readonly FontCache _fonts;
    private readonly InstrumentRenderer _instruments;
    // The lines of the label being drawn, with their measured widths.
    private List<(string Text, float Width)> _lines = new();

    // Labels keep their text from frame to frame: their wrapped, measured lines are kept too.
    private readonly Dictionary<(string Text, bool Bold, float Size, float MaxWidth), List<(string Text, float Width)>> _layouts = new();
    /// <summary>
    /// On reaching this count the whole store is emptied, not just its oldest entry, so labels
    /// whose text keeps changing cannot grow it without end.
    /// </summary>
    private const int MaxLayouts = 512;

    public UiRenderer(ResourceCache cache, Wildshot.Runtime.Log log)
    {
        _cache = cache;
        _fonts = new FontCache(log);
        // Field initialisers run before this body, so both picture stores already exist when they
        // are handed over to be shared.
        _instruments = new InstrumentRenderer(_fonts, cache, _labelImages, _boxImages);
    }

    /// <summary>
    /// Restarts at zero with each Draw. A label adds one however many lines it has, and what the
    /// instruments draw is not added here.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Keep labels' wrapped lines between frames (a switch for measuring).</summary>
    public bool KeepLayouts { get; set; } = true;

    /// <summary>Draw lines of text and rounded boxes that stand still from pictures of them (a switch for measuring).</summary>
    public bool UsePictures
    {
        get => _usePictures;
        // Sets both flags together so that widgets drawn here and instruments switch at the same
        // time.
        set => _usePictures = _instruments.UsePictures = value;
    }

    private bool _usePictures = true;
    private readonly LabelImages _labelImages = new();
    private readonly BoxImages _boxImages = new();

    public void Draw(UserInterface ui)
    {
        DrawCalls = 0;
        // Both stores must start their frame before the loop, because images, labels and
        // instruments may all use them during it.
        _labelImages.BeginFrame();
        _boxImages.BeginFrame();
        foreach (DrawnWidget drawn in ui.DrawList)
        {
            if (!drawn.Widget.IsActiveAndEnabled)
                continue;
            switch (drawn.Widget)
            {
                case Image image:
                    DrawImage(image, drawn.Rect, drawn.Scale);
                    break;
                case RawImage raw:
                    DrawRaw(raw, drawn.Rect);
                    break;
                case Label label:
                    DrawLabel(label, drawn.Rect, drawn.Scale);
                    break;
                case Radar radar:
                    _instruments.DrawRadar(radar, drawn.Rect, drawn.Scale);
                    break;
                case Compass compass:
                    _instruments.DrawCompass(compass, drawn.Rect, drawn.Scale);
                    break;
            }
        }
    }

    /// <summary>The state tint of the selectable whose target graphic this is (on the object or its parent).</summary>
    private static Color StateTint(Image image)
    {
        // Looks at the image's own object and then its direct parent: the first pass does not
        // break, the second does. A selectable counts only if it names this very image as its
        // target graphic.
        for (SceneObject? o = image.Object; o is not null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (c is Selectable s && ReferenceEquals(s.TargetGraphic, image))
                    return s.CurrentTint;
            }
            if (o != image.Object)
                break;
        }
        return Color.White;
    }

    /// <summary>
    /// Starts at the parent, so a selectable on the widget's own object has no say here. The
    /// nearest selectable above decides, even when it is enabled and a disabled one sits higher up;
    /// the search ends at the canvas. Only the alpha of the disabled tint is taken, so the widget
    /// keeps its hue.
    /// </summary>
    private static Color DisabledFade(Widget widget)
    {
        // Labels and images inside a disabled button fade with it.
        for (SceneObject? o = widget.Object.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
                return s.State == SelectableState.Disabled ? new Color(1, 1, 1, s.DisabledTint.A) : Color.White;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return Color.White;
    }

    private void DrawImage(Image image, ScreenRect rect, float scale)
    {
        Color color = image.Color * StateTint(image) * DisabledFade(image);
        // Empty rectangles must leave here, since the aspect, roundness and texture coordinate
        // sums below divide by width or height.
        if (color.A <= 0 || image.FillAmount <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        Raylib_cs.Color tint = SceneRenderer.ToRaylib(color);
        Texture2D texture;
        Rectangle source;
        if (image.Sprite is { } sprite)
        {
            texture = _cache.Get(sprite.Texture);
            // Z and W of the sprite's rectangle serve as width and height, in texture pixels.
            source = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);
            if (image.PreserveAspect && source.Height > 0 && source.Width > 0)
                rect = FitAspect(rect, source.Width / source.Height);
        }
        else
        {
            texture = _cache.WhiteTexture;
            source = new Rectangle(0, 0, 1, 1);
        }

        float fill = image.FillAmount;
        if (fill < 1 && image.FillMethod == FillMethod.Radial360)
        {
            // A plain image counts as round when its corner radius reaches half the shorter side,
            // with half a pixel to spare: a 100 by 100 box needs a scaled radius of at least 49.5.
            // Its sweep then follows an ellipse instead of the rectangle's edge.
            bool round = image.Sprite is null && image.CornerRadius * scale >= MathF.Min(rect.Width, rect.Height) / 2 - 0.5f;
            DrawRadial(texture, source, rect, fill, image.FillFromStart, round, tint);
            return;
        }
        // Cuts the rectangle and the source by the same share, so the texture is cropped and not
        // squeezed. Any method other than vertical is cut horizontally here, as radial fills have
        // already returned.
        if (fill < 1)
            (rect, source) = CutLinear(rect, source, fill, image.FillMethod == FillMethod.Vertical, image.FillFromStart);

        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (image.Sprite is null && image.CornerRadius > 0)
        {
            float radius = image.CornerRadius * scale;
            // raylib takes roundness as a share of the shorter side: radius 10 on a 200 by 40 box
            // gives 20 / 40 = 0.5. The clamp matters after a fill cut, when the remaining strip
            // can be narrower than two radii.
            float roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
            if (!_usePictures || !_boxImages.TryDraw(dest, radius, tint))
                Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
        }
        else
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
        DrawCalls++;
    }

    /// <summary>The part of a rectangle (and of its texture source) a horizontal or vertical fill shows.</summary>
    public static (ScreenRect Rect, Rectangle Source) CutLinear(ScreenRect rect, Rectangle source, float fill, bool vertical, bool fromStart)
    {
        if (!vertical)
        {
            // With width 200, source width 64 and fill 0.25, w is 50 and sw is 16. Filling from
            // the far end then starts 150 into the rectangle and 48 into the source.
            float w = rect.Width * fill, sw = source.Width * fill;
            return fromStart
                ? (rect with { Width = w }, source with { Width = sw })
                : (new ScreenRect(rect.Right - w, rect.Y, w, rect.Height), source with { X = source.X + source.Width - sw, Width = sw });
        }
        float h = rect.Height * fill, sh = source.Height * fill;
        // Vertical fills grow from the bottom when filling from the start.
        return fromStart
            ? (new ScreenRect(rect.X, rect.Bottom - h, rect.Width, h), source with { Y = source.Y + source.Height - sh, Height = sh })
            : (rect with { Height = h }, source with { Height = sh });
    }

    private void DrawRadial(Texture2D texture, Rectangle source, ScreenRect rect, float fill, bool clockwise, bool round, Raylib_cs.Color tint)
    {
        Vector2 center = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        // A fill of 0.5 gives 24 triangles; a fill of 0.01 gives 0.48, rounded up to one, so a
        // sliver still shows.
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 previous = EdgePoint(0);
        for (int i = 1; i <= segments; i++)
        {
            // The last step has i equal to segments, so the sweep ends exactly at the fill.
            Vector2 next = EdgePoint(fill * i / segments);
            UiVertex(center);
            // Screen y points down: emit in the order raylib's 2D culling keeps.
            if (clockwise)
            {
                UiVertex(next);
                UiVertex(previous);
            }
            else
            {
                UiVertex(previous);
                UiVertex(next);
            }
            previous = next;
        }
        Rlgl.End();
        // Puts raylib's default texture back so that later shapes are not drawn with this one.
        Rlgl.SetTexture(0);
        DrawCalls++;

        // From twelve o'clock, clockwise (or anticlockwise), onto the rectangle's edge (or the ellipse inside a round image).
        Vector2 EdgePoint(float t)
        {
            float angle = t * MathF.Tau * (clockwise ? 1 : -1);
            // Screen y points down, so t = 0 gives (0, -1), the top centre, and a clockwise
            // quarter gives (1, 0), the right.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            if (round)
                return center + d * new Vector2(hw, hh);
            // Stretches the direction until it meets the nearer of the side and top or bottom
            // edges. On a 100 by 40 box, pointing right gives k = 50. A component close to zero
            // never meets its edge and is left out, which also avoids dividing by zero.
            float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return center + d * k;
        }

        void UiVertex(Vector2 p)
        {
            // Turns the point into a fraction of the rectangle, then into a source pixel, then
            // into the 0 to 1 coordinates of the whole texture.
            float u = (p.X - rect.X) / rect.Width, v = (p.Y - rect.Y) / rect.Height;
            Rlgl.TexCoord2f((source.X + u * source.Width) / texture.Width, (source.Y + v * source.Height) / texture.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static ScreenRect FitAspect(ScreenRect rect, float aspect)
    {
        // Fits the largest rectangle of this aspect and centres it. For aspect 1, a 200 by 100 box
        // becomes 100 by 100, moved 50 right; a 100 by 200 box is moved 50 down.
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new ScreenRect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void DrawRaw(RawImage raw, ScreenRect rect)
    {
        if (raw.Texture is null)
            return;
        Texture2D texture = _cache.Get(raw.Texture);
        Vector4 uv = raw.UvRect;
        // UvRect holds fractions of the texture, so (0, 0, 1, 1) shows it whole.
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Z * texture.Width, uv.W * texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, SceneRenderer.ToRaylib(raw.Color * DisabledFade(raw)));
        DrawCalls++;
    }

    private void DrawLabel(Label label, ScreenRect rect, float scale)
    {
        Color color = label.Color * DisabledFade(label);
        // Hidden on-screen controls keep their labels at no opacity: nothing to draw.
        if (string.IsNullOrEmpty(label.Content) || color.A <= 0)
            return;
        float size = MathF.Max(label.FontSize * scale, 6);
        Font font = _fonts.Get(label.Bold, size);
        float spacing = size / 24f;
        float maxWidth = label.WordWrap ? rect.Width : float.MaxValue;
        // Font and spacing follow from weight and size, so these four values settle the wrapping.
        // A wrapping label whose width changes is laid out again; one without wrapping is not.
        var key = (label.Content, label.Bold, size, maxWidth);
        if (!KeepLayouts || !_layouts.TryGetValue(key, out List<(string Text, float Width)>? lines))
        {
            // With keeping turned off, clearing each time also stops Add from throwing on a key
            // that is already there.
            if (_layouts.Count >= MaxLayouts || !KeepLayouts)
                _layouts.Clear();
            // Needs a fresh list: WrapLines clears _lines, which may still be a list stored for
            // another label.
            _lines = new List<(string Text, float Width)>();
            WrapLines(font, label.Content, size, spacing, maxWidth);
            lines = _lines;
            _layouts.Add(key, lines);
        }
        _lines = lines;
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * _lines.Count;
        // Alignment counts row by row, three to a row: 5 gives column 2 and row 1, right-aligned
        // at middle height.
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Bottom - blockHeight,
        };
        Raylib_cs.Color tint = SceneRenderer.ToRaylib(color);
        // The shadow's alpha follows the text's, so both fade together.
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(tint.A * LabelRaster.ShadowOpacity));
        float shadowOffset = MathF.Max(1, size / 16);
        foreach ((string line, float width) in _lines)
        {
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2,
                _ => rect.Right - width,
            };
            // Whole pixels for drawing only; y itself stays unrounded, so rounding does not add up
            // over the lines.
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            if (_usePictures && _labelImages.TryDraw(new LabelImages.Key(line, label.Bold, size, label.Shadow), font, spacing, shadowOffset, position, tint))
            {
                y += lineHeight;
                continue;
            }
            // Drawn before the text so that the text lies on top.
            if (label.Shadow)
                Raylib.DrawTextEx(font, line, position + new Vector2(shadowOffset), size, spacing, shadow);
            Raylib.DrawTextEx(font, line, position, size, spacing, tint);
            y += lineHeight;
        }
        DrawCalls++;
    }

    /// <summary>Splits text into lines at explicit breaks and, when too wide, between words.</summary>
    private void WrapLines(Font font, string text, float size, float spacing, float maxWidth)
    {
        _lines.Clear();
        if (!text.Contains('\n'))
        {
            WrapParagraph(font, text, size, spacing, maxWidth);
            return;
        }
        foreach (string paragraph in text.Split('\n'))
            WrapParagraph(font, paragraph, size, spacing, maxWidth);
    }

    /// <summary>
    /// Appends to _lines, breaking only at spaces. A paragraph that fits, even an empty one,
    /// becomes one line.
    /// </summary>
    private void WrapParagraph(Font font, string paragraph, float size, float spacing, float maxWidth)
    {
        float whole = Raylib.MeasureTextEx(font, paragraph, size, spacing).X;
        if (whole <= maxWidth)
        {
            _lines.Add((paragraph, whole));
            return;
        }
        string current = "";
        float currentWidth = 0;
        foreach (string word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            float candidateWidth = Raylib.MeasureTextEx(font, candidate, size, spacing).X;
            // A break needs something on the current line, so a single word wider than the limit
            // gets a line to itself and sticks out.
            if (current.Length > 0 && candidateWidth > maxWidth)
            {
                _lines.Add((current, currentWidth));
                current = word;
                currentWidth = Raylib.MeasureTextEx(font, word, size, spacing).X;
            }
            else
            {
                current = candidate;
                currentWidth = candidateWidth;
            }
        }
        // The loop stores a line only when the next word overflows it, so the last one is still
        // waiting here.
        _lines.Add((current, currentWidth));
    }

    /// <summary>
    /// Releases what this class created; the resource cache came from the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        _labelImages.Dispose();
        _boxImages.Dispose();
        _fonts.Dispose();
    }
}
