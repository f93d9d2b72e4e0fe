using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The part of the window the interface leaves the world to show. Solid bands of the interface that run
/// the window's full height from its left or right edge (the black bars beside the scope's lens), or its
/// full width from the top or bottom, hide the world behind them: the world is then drawn only inside
/// what they leave, which saves every pixel the bars paint over. Only plain, fully opaque images count:
/// no sprite, no rounded corners, no partial fill, not tinted by a button's state.
/// </summary>
internal static class InterfaceOcclusion
{
    /// <summary>The open rectangle (window pixels, whole, top-left origin), or null when nothing is hidden.</summary>
    public static (int X, int Y, int Width, int Height)? OpenRect(ListView<DrawnWidget> drawList, int width, int height)
    {
        float left = 0, right = width, top = 0, bottom = height;
        foreach (DrawnWidget drawn in drawList)
        {
            if (drawn.Widget is not Image image)
                continue;
            ScreenRect r = drawn.Rect;
            bool fullHeight = r.Y <= 0 && r.Bottom >= height;
            bool fullWidth = r.X <= 0 && r.Right >= width;
            // The rectangle first: it rules out nearly every image without a walk up its parents.
            if ((!fullHeight && !fullWidth) || !HidesWhatIsBehind(image))
                continue;
            if (fullHeight && r.X <= 0)
                left = MathF.Max(left, r.Right);
            if (fullHeight && r.Right >= width)
                right = MathF.Min(right, r.X);
            if (fullWidth && r.Y <= 0)
                top = MathF.Max(top, r.Bottom);
            if (fullWidth && r.Bottom >= height)
                bottom = MathF.Min(bottom, r.Y);
        }
        // Whole pixels, rounded outwards so a pixel a bar only partly covers is still drawn.
        int x0 = Math.Clamp((int)MathF.Floor(left), 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right), 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(top), 0, height), y1 = Math.Clamp((int)MathF.Ceiling(bottom), 0, height);
        if (x0 == 0 && y0 == 0 && x1 == width && y1 == height)
            return null;
        return (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    private static bool HidesWhatIsBehind(Image image)
    {
        if (!image.IsActiveAndEnabled || image.Sprite is not null || image.CornerRadius > 0 || image.FillAmount < 1 || image.Color.A < 1)
            return false;
        // A button's image or anything inside one takes the button's tint and fade.
        for (SceneObject? o = image.Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is not null)
                return false;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return true;
    }
}
