using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Lines of text that have stood still for a moment drawn as one quad of a picture holding the line and
/// its shadow, instead of two quads a letter. The software rasteriser spends about as much setting up a
/// letter's small triangles as a large one's, so the heads-up display's letters alone cost about 0.4 ms a
/// frame. The picture holds white letters over a black shadow composited as the screen composites them
/// (<see cref="LabelRaster"/>) and is drawn in the label's colour, a texel to a pixel. Lines are kept
/// apart, so a text being typed keeps its finished lines as pictures while its last line grows.
/// </summary>
internal sealed unsafe class LabelImages : IDisposable
{
    /// <summary>A line changing faster than this (the one being typed, a counting tally) is drawn letter by letter.</summary>
    public const double SettleSeconds = 0.25;

    /// <summary>Pictures not drawn for this many frames are given back.</summary>
    public const int UnusedFrames = 240;

    /// <summary>Beyond this many lines known, those not drawn in the last frame are given back at once.</summary>
    public const int MaxLines = 128;

    public readonly record struct Key(string Text, bool Bold, float Size, bool Shadow);

    private sealed class Entry
    {
        public long FirstSeen;
        public int LastFrame;
        public Texture2D Texture;
        public bool Baked;
        public bool Failed;
        public Vector2 Origin;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<(nint Font, int Glyph), LabelRaster.Coverage?> _coverage = new();
    private readonly List<Key> _stale = new();
    private readonly List<LabelRaster.Placed> _placed = new();
    private int _frame;

    public int Count => _entries.Count;

    public int BakedCount => _entries.Values.Count(e => e.Baked);

    /// <summary>Starts a frame; every so often gives back the pictures of lines no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0 && _entries.Count <= MaxLines)
            return;
        _stale.Clear();
        int oldest = _frame - (_entries.Count > MaxLines ? 1 : UnusedFrames);
        foreach ((Key key, Entry entry) in _entries)
        {
            if (entry.LastFrame < oldest)
                _stale.Add(key);
        }
        foreach (Key key in _stale)
        {
            if (_entries.Remove(key, out Entry? entry) && entry.Baked)
                Raylib.UnloadTexture(entry.Texture);
        }
    }

    /// <summary>
    /// Draws a line (at its pixel-aligned place, where the letters would start) from its picture when it has
    /// one, making it once the line has stood still; false when the caller draws the letters this frame.
    /// </summary>
    public bool TryDraw(Key key, Font font, float spacing, float shadowOffset, Vector2 position, Raylib_cs.Color tint)
    {
        if (!_entries.TryGetValue(key, out Entry? entry))
        {
            _entries.Add(key, new Entry { FirstSeen = Stopwatch.GetTimestamp(), LastFrame = _frame });
            return false;
        }
        if (!entry.Baked)
        {
            // Seen again after a gap: its moment of standing still starts again.
            if (entry.LastFrame < _frame - 1)
                entry.FirstSeen = Stopwatch.GetTimestamp();
            entry.LastFrame = _frame;
            if (entry.Failed || Stopwatch.GetElapsedTime(entry.FirstSeen).TotalSeconds < SettleSeconds)
                return false;
            if (!Bake(entry, key, font, spacing, shadowOffset))
            {
                entry.Failed = true;
                return false;
            }
        }
        entry.LastFrame = _frame;
        Texture2D texture = entry.Texture;
        var dest = new Rectangle(position.X + entry.Origin.X, position.Y + entry.Origin.Y, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, tint);
        return true;
    }

    private bool Bake(Entry entry, Key key, Font font, float spacing, float shadowOffset)
    {
        if (font.Glyphs == null || font.Recs == null || font.BaseSize <= 0)
            return false;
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
                    return false;
                _placed.Add(new LabelRaster.Placed(coverage, x + info.OffsetX * scale, info.OffsetY * scale, scale));
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        LabelRaster.Picture picture = LabelRaster.Compose(_placed, key.Shadow ? shadowOffset : 0);
        if (picture.Width == 0)
            return false;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Texture = Raylib.LoadTextureFromImage(image);
        }
        if (entry.Texture.Id == 0)
            return false;
        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Point);
        entry.Origin = new Vector2(picture.Left, picture.Top);
        entry.Baked = true;
        return true;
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
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Baked)
                Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
        _coverage.Clear();
    }
}
