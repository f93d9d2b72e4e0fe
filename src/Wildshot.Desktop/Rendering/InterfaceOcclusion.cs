using System.Runtime.CompilerServices;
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
        return !InsideButton(image);
    }

    // A button's image or anything inside one takes the button's tint and fade.
    private static bool InsideButton(Image image)
    {
        for (SceneObject? o = image.Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is not null)
                return true;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return false;
    }

    /// <summary>Sprite images smaller than this many pixels are not looked into.</summary>
    public const float MinSolidSpriteArea = 65_536;

    /// <summary>Side of the squares of texels a sprite's solid part is found in.</summary>
    public const int SolidCell = 8;

    /// <summary>
    /// The parts of large sprite images whose every pixel the sprite paints fully opaque (the black around
    /// the scope's lens): whole window pixels, top-left origin, each inside a run of solid squares of
    /// texels. A square counts only when it and a texel around it are opaque, so that filtering between
    /// texels cannot let anything through; the image must be drawn at full opacity, whole, without mipmaps,
    /// and not inside a button.
    /// </summary>
    public static void SolidSpriteRects(ListView<DrawnWidget> drawList, List<(int X, int Y, int Width, int Height)> into)
    {
        into.Clear();
        foreach (DrawnWidget drawn in drawList)
        {
            if (drawn.Widget is not Image { Sprite: { } sprite } image)
                continue;
            ScreenRect r = drawn.Rect;
            if (r.Width * r.Height < MinSolidSpriteArea || !image.IsActiveAndEnabled || image.FillAmount < 1 || image.Color.A < 1
                || image.PreserveAspect || sprite.Texture.Mipmaps || InsideButton(image))
                continue;
            SolidSquares squares = SquaresOf(sprite);
            float sx = r.Width / sprite.Rect.Z, sy = r.Height / sprite.Rect.W;
            for (int row = 0; row < squares.Rows; row++)
            {
                int y0 = (int)MathF.Ceiling(r.Y + squares.Top(row) * sy), y1 = (int)MathF.Floor(r.Y + squares.Bottom(row) * sy);
                for (int col = 0; col < squares.Columns;)
                {
                    if (!squares.Solid[row * squares.Columns + col])
                    {
                        col++;
                        continue;
                    }
                    int start = col;
                    while (col < squares.Columns && squares.Solid[row * squares.Columns + col])
                        col++;
                    int x0 = (int)MathF.Ceiling(r.X + squares.Left(start) * sx), x1 = (int)MathF.Floor(r.X + squares.Right(col - 1) * sx);
                    if (x1 > x0 && y1 > y0)
                        into.Add((x0, y0, x1 - x0, y1 - y0));
                }
            }
        }
    }

    /// <summary>Which squares of a sprite's texels are solid (row by row), with the squares' edges in texels from the sprite's corner.</summary>
    public sealed class SolidSquares
    {
        public required int Columns { get; init; }
        public required int Rows { get; init; }
        public required bool[] Solid { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required int TextureVersion { get; init; }

        public float Left(int column) => column * SolidCell;
        public float Right(int column) => Math.Min((column + 1) * SolidCell, Width);
        public float Top(int row) => row * SolidCell;
        public float Bottom(int row) => Math.Min((row + 1) * SolidCell, Height);
    }

    private static readonly ConditionalWeakTable<Sprite, SolidSquares> s_squares = new();

    public static SolidSquares SquaresOf(Sprite sprite)
    {
        if (s_squares.TryGetValue(sprite, out SolidSquares? known) && known.TextureVersion == sprite.Texture.Version)
            return known;
        SolidSquares made = FindSolidSquares(sprite);
        s_squares.AddOrUpdate(sprite, made);
        return made;
    }

    private static SolidSquares FindSolidSquares(Sprite sprite)
    {
        Texture t = sprite.Texture;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Z, h = (int)sprite.Rect.W;
        int columns = (w + SolidCell - 1) / SolidCell, rows = (h + SolidCell - 1) / SolidCell;
        var solid = new bool[columns * rows];
        // Texels outside the sprite are read as the texture's wrap reads them.
        bool Opaque(int x, int y)
        {
            if (t.Wrap == TextureWrap.Repeat)
            {
                x = ((x % t.Width) + t.Width) % t.Width;
                y = ((y % t.Height) + t.Height) % t.Height;
            }
            else
            {
                x = Math.Clamp(x, 0, t.Width - 1);
                y = Math.Clamp(y, 0, t.Height - 1);
            }
            return t.Pixels[y * t.Width + x].A == 255;
        }
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                int cx = x0 + col * SolidCell, cy = y0 + row * SolidCell;
                int cx1 = Math.Min(cx + SolidCell, x0 + w), cy1 = Math.Min(cy + SolidCell, y0 + h);
                bool all = true;
                for (int y = cy - 1; y <= cy1 && all; y++)
                {
                    for (int x = cx - 1; x <= cx1 && all; x++)
                        all = Opaque(x, y);
                }
                solid[row * columns + col] = all;
            }
        }
        return new SolidSquares { Columns = columns, Rows = rows, Solid = solid, Width = w, Height = h, TextureVersion = t.Version };
    }
}
