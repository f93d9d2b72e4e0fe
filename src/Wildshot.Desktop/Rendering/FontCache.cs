using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The user interface's TrueType font (DejaVu Sans from the system's fonts), rasterised on demand at
/// each pixel size drawn. Without the font file it falls back to raylib's built-in font with one log line.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly string[] FontFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    };

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = new();
    private readonly string? _regular;
    private readonly string? _bold;

    public FontCache(Wildshot.Runtime.Log log)
    {
        _regular = Find("DejaVuSans.ttf");
        _bold = Find("DejaVuSans-Bold.ttf") ?? _regular;
        if (_regular is null)
            log.Warning("font", "DejaVuSans.ttf was not found (install fonts-dejavu-core); text uses the built-in bitmap font.");
    }

    public bool HasTrueType => _regular is not null;

    public Font Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 160);
        if (_fonts.TryGetValue((bold, size), out Font font))
            return font;
        string? path = bold ? _bold : _regular;
        font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (path is not null && !Raylib.IsFontValid(font))
            font = Raylib.GetFontDefault();
        else if (path is not null)
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size)] = font;
        return font;
    }

    private static string? Find(string file)
    {
        foreach (string folder in FontFolders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        Font builtIn = Raylib.GetFontDefault();
        foreach (Font font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn.Texture.Id)
                Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
