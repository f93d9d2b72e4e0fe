using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Lines of text that stand still drawn as one quad of a picture holding the line and its shadow, instead
/// of two quads a letter: the software rasteriser spends about as much setting up a letter's small
/// triangles as a large one's, and the heads-up display's letters alone cost about 0.4 ms a frame. The
/// picture holds white letters over a black shadow composited as the screen composites them
/// (<see cref="LabelRaster"/>) and is drawn in the label's colour. Lines are kept apart, so a text being
/// typed keeps its finished lines as pictures while its last line grows.
/// </summary>
internal sealed unsafe class LabelImages : IDisposable
{
    public readonly record struct Key(string Text, bool Bold, float Size, bool Shadow);

    private readonly record struct Layout(Font Font, float Spacing, float ShadowOffset, LabelImages Owner);

    private readonly PictureCache<Key> _pictures = new(most: 64);
    private readonly Dictionary<(nint Font, int Glyph), LabelRaster.Coverage?> _coverage = new();
    private readonly List<LabelRaster.Placed> _placed = new();

    public void BeginFrame() => _pictures.BeginFrame();

    /// <summary>Draws a line whose letters would start at <paramref name="position"/> (whole pixels); false when the caller draws the letters this frame.</summary>
    public bool TryDraw(Key key, Font font, float spacing, float shadowOffset, Vector2 position, Raylib_cs.Color tint) =>
        _pictures.TryDraw(key, new Layout(font, spacing, shadowOffset, this), static (k, layout) => layout.Owner.Make(k, layout), position, tint);

    private Picture? Make(Key key, Layout layout)
    {
        Font font = layout.Font;
        if (font.Glyphs == null || font.Recs == null || font.BaseSize <= 0)
            return null;
        // The letters' places as the letter-by-letter path lays them out.
        float scale = key.Size / font.BaseSize;
        float x = 0;
        _placed.Clear();
        foreach (Rune rune in key.Text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            GlyphInfo info = font.Glyphs[index];
            Rectangle rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                if (CoverageOf(font, index) is not { } coverage)
                    return null;
                _placed.Add(new LabelRaster.Placed(coverage, x + info.OffsetX * scale, info.OffsetY * scale, scale));
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + layout.Spacing;
        }
        return LabelRaster.Compose(_placed, key.Shadow ? layout.ShadowOffset : 0);
    }

    private LabelRaster.Coverage? CoverageOf(Font font, int index)
    {
        var key = ((nint)font.Glyphs, index);
        if (!_coverage.TryGetValue(key, out LabelRaster.Coverage? coverage))
        {
            coverage = LabelRaster.TryCoverage(font.Glyphs[index].Image, out LabelRaster.Coverage found) ? found : null;
            _coverage[key] = coverage;
        }
        return coverage;
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _coverage.Clear();
    }
}
