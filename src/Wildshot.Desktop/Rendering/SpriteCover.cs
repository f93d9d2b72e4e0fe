using System.Runtime.CompilerServices;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Where a large sprite has anything to show: its rectangle cut into a grid of cells, and for each row
/// of the grid the runs of cells holding a pixel that is not fully transparent. A sprite such as the
/// scope's overlay (a ring and thin cross hairs over a clear lens) is drawn as those runs only, so the
/// clear cells cost no blending; the picture is the same. Worked out once per sprite and texture version.
/// </summary>
internal sealed class SpriteCover
{
    /// <summary>Sprites narrower or lower than this many texels are drawn whole.</summary>
    public const int MinimumSize = 128;

    /// <summary>Cells along each side of the sprite.</summary>
    public const int Cells = 16;

    private static readonly ConditionalWeakTable<Sprite, SpriteCover> Covers = new();

    private int _version = -1;

    /// <summary>Per row of cells, the runs (first cell, cell count) that hold something; null rows are empty.</summary>
    public (int First, int Count)[]?[] Rows { get; private set; } = [];

    /// <summary>True when every cell holds something (the sprite is then drawn as one quad).</summary>
    public bool Full { get; private set; }

    /// <summary>The cover of a sprite, or null when it is small enough to draw whole.</summary>
    public static SpriteCover? Of(Sprite sprite)
    {
        if (sprite.Rect.Z < MinimumSize || sprite.Rect.W < MinimumSize)
            return null;
        SpriteCover cover = Covers.GetValue(sprite, _ => new SpriteCover());
        if (cover._version != sprite.Texture.Version)
        {
            cover.Measure(sprite);
            cover._version = sprite.Texture.Version;
        }
        return cover;
    }

    private void Measure(Sprite sprite)
    {
        Texture t = sprite.Texture;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Z, h = (int)sprite.Rect.W;
        var used = new bool[Cells, Cells];
        for (int y = Math.Max(y0, 0); y < Math.Min(y0 + h, t.Height); y++)
        {
            for (int x = Math.Max(x0, 0); x < Math.Min(x0 + w, t.Width); x++)
            {
                if (t.Pixels[y * t.Width + x].A == 0)
                    continue;
                // A pixel counts in its own cell and, through filtering, in any cell within a texel of it.
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int cx = (x + dx - x0) * Cells / w, cy = (y + dy - y0) * Cells / h;
                        if (cx >= 0 && cx < Cells && cy >= 0 && cy < Cells)
                            used[cy, cx] = true;
                    }
                }
            }
        }
        var rows = new (int, int)[]?[Cells];
        bool full = true;
        for (int cy = 0; cy < Cells; cy++)
        {
            var runs = new List<(int, int)>();
            for (int cx = 0; cx < Cells; cx++)
            {
                if (!used[cy, cx])
                {
                    full = false;
                    continue;
                }
                int start = cx;
                while (cx + 1 < Cells && used[cy, cx + 1])
                    cx++;
                runs.Add((start, cx - start + 1));
            }
            rows[cy] = runs.Count == 0 ? null : runs.ToArray();
        }
        Rows = rows;
        Full = full;
    }
}
