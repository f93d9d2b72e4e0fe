using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>RGBA texels (straight alpha) and where the top-left one lies against the drawing's origin.</summary>
internal readonly record struct Picture(int Width, int Height, int Left, int Top, byte[] Pixels);

/// <summary>
/// Interface drawings made once into a texture and drawn as one quad from then on, for things the software
/// rasteriser finds dear in triangles: the letters of a line, the fan of a rounded box. A drawing is made
/// only once its key has been asked for frame after frame for a moment, so something that changes every
/// frame (a line being typed, a bar filling) keeps being drawn the ordinary way; pictures not drawn for a
/// while are given back.
/// </summary>
internal sealed unsafe class PictureCache<TKey> : IDisposable where TKey : notnull
{
    /// <summary>A key asked for over a shorter stretch than this is drawn the ordinary way.</summary>
    public const double SettleSeconds = 0.25;

    /// <summary>Pictures not drawn for this many frames are given back.</summary>
    public const int UnusedFrames = 120;

    private sealed class Entry
    {
        public long FirstSeen;
        public int LastFrame;
        public Texture2D Texture;
        public Vector2 Origin;
        public bool Made;
        public bool Failed;
    }

    private readonly Dictionary<TKey, Entry> _entries = new();
    private readonly List<TKey> _stale = new();
    private readonly int _most;
    private int _frame;

    /// <param name="most">Beyond this many keys known, those not asked for in the last frame are given back at once.</param>
    public PictureCache(int most) => _most = most;

    /// <summary>Starts a frame; every so often gives back the pictures no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0 && _entries.Count <= _most)
            return;
        _stale.Clear();
        int oldest = _frame - (_entries.Count > _most ? 1 : UnusedFrames);
        foreach ((TKey key, Entry entry) in _entries)
        {
            if (entry.LastFrame < oldest)
                _stale.Add(key);
        }
        foreach (TKey key in _stale)
        {
            if (_entries.Remove(key, out Entry? entry) && entry.Made)
                Raylib.UnloadTexture(entry.Texture);
        }
    }

    /// <summary>
    /// Draws the key's picture with its origin at <paramref name="position"/> (whole pixels: a texel to a pixel)
    /// in <paramref name="tint"/>, making it once the key has stood; false when the caller draws it the ordinary way.
    /// </summary>
    public bool TryDraw<TState>(TKey key, TState state, Func<TKey, TState, Picture?> make, Vector2 position, Raylib_cs.Color tint)
    {
        if (!_entries.TryGetValue(key, out Entry? entry))
        {
            _entries.Add(key, new Entry { FirstSeen = Stopwatch.GetTimestamp(), LastFrame = _frame });
            return false;
        }
        if (!entry.Made)
        {
            // Asked for again after a gap: its stretch of standing starts again.
            if (entry.LastFrame < _frame - 1)
                entry.FirstSeen = Stopwatch.GetTimestamp();
            entry.LastFrame = _frame;
            if (entry.Failed || Stopwatch.GetElapsedTime(entry.FirstSeen).TotalSeconds < SettleSeconds)
                return false;
            if (!Make(entry, make(key, state)))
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

    private static bool Make(Entry entry, Picture? made)
    {
        if (made is not { Width: > 0, Height: > 0 } picture)
            return false;
        fixed (byte* pixels = picture.Pixels)
            entry.Texture = ResourceCache.LoadRgba(pixels, picture.Width, picture.Height);
        if (entry.Texture.Id == 0)
            return false;
        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Point);
        entry.Origin = new Vector2(picture.Left, picture.Top);
        entry.Made = true;
        return true;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Made)
                Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }
}
