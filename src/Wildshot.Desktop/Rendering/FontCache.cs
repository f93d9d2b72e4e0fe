using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The user interface's TrueType font, rasterised on demand at each pixel size drawn: Inter from the
/// font package beside the program, else DejaVu Sans from the system's fonts, else raylib's built-in
/// bitmap font (each fallback with one log line).
/// <para>
/// Every size's glyphs live on one shared texture (a "page") that also holds a white block, which is
/// made the texture of raylib's shapes: a panel, its label, a rounded button and the compass's ticks
/// then all draw from one texture, so the interface goes to the GPU in a few batches instead of one
/// per label (each batch a draw call, which software rendering pays for on the main thread). The
/// page is laid out again, and uploaded once, when a new size joins; a size whose glyphs alone would
/// fill most of a page keeps a texture of its own.
/// </para>
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public static readonly string[] SystemFontFolders =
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
    private readonly FontFiles _files;

    /// <summary>Width of the shared page in pixels; sizes whose own atlas is wider than half of it keep their texture.</summary>
    public const int PageWidth = 2048;

    // A font on the page: its glyph atlas (gray and alpha, two bytes a pixel) and its glyph rectangles
    // within that atlas, kept to place them again when the page is laid out anew.
    private sealed class PageEntry
    {
        public required (bool Bold, int Size) Key;
        public required byte[] Pixels;
        public required int Width, Height;
        public required Rectangle[] LocalRecs;
    }

    private readonly List<PageEntry> _pageEntries = new();
    private Texture2D _page;

    // The white block in the page's top-left corner: 8 by 8, of which the middle is sampled.
    private const int WhiteBlock = 8;
    private static readonly Rectangle WhiteSource = new(2, 2, 4, 4);

    /// <summary>The shared page and the part of it that is plain white, for drawing plain images in the same batch as text.</summary>
    public (Texture2D Texture, Rectangle Source)? Shapes => _page.Id != 0 ? (_page, WhiteSource) : null;

    /// <summary>Put sizes on a shared page (a switch for measuring; off, every size has its own texture).</summary>
    public static bool SharePage { get; set; } = true;

    public FontCache(Wildshot.Runtime.Log log)
    {
        _files = Locate(AppContext.BaseDirectory, SystemFontFolders, out string? problem);
        if (problem is not null)
            log.Warning("font", problem);
        else
            log.Info("font", $"Text is drawn in {_files.Name}.");
    }

    /// <summary>The regular and bold font files as bytes, and where they came from.</summary>
    public sealed record FontFiles(string Name, byte[]? Regular, byte[]? Bold);

    public bool HasTrueType => _files.Regular is not null;

    /// <summary>
    /// The font package in the program's folder first, then the system's DejaVu Sans in these folders.
    /// <paramref name="problem"/> names each step that failed when the package's font is not used.
    /// </summary>
    public static FontFiles Locate(string programFolder, IEnumerable<string> systemFolders, out string? problem)
    {
        problem = null;
        string packageProblem;
        if (PackagedFonts.FindPackage(programFolder) is { } package)
        {
            Dictionary<string, byte[]> files = PackagedFonts.Read(package, out string? readProblem);
            if (files.TryGetValue(PackagedFonts.RegularFont, out byte[]? regular))
                return new FontFiles("Inter", regular, files.GetValueOrDefault(PackagedFonts.BoldFont) ?? regular);
            packageProblem = $"{PackagedFonts.PackageFile} could not be read ({readProblem ?? "no regular font in it"})";
        }
        else
            packageProblem = $"{PackagedFonts.PackageFile} is missing beside the program";

        string[] folders = systemFolders.ToArray();
        if (Find(folders, "DejaVuSans.ttf") is { } systemRegular)
        {
            problem = $"{packageProblem}; text uses the system's DejaVu Sans.";
            byte[] regular = File.ReadAllBytes(systemRegular);
            byte[] bold = Find(folders, "DejaVuSans-Bold.ttf") is { } systemBold ? File.ReadAllBytes(systemBold) : regular;
            return new FontFiles("DejaVu Sans", regular, bold);
        }
        problem = $"{packageProblem} and DejaVuSans.ttf was not found among the system's fonts; text uses the built-in bitmap font.";
        return new FontFiles("the built-in bitmap font", null, null);
    }

    public Font Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 160);
        if (_fonts.TryGetValue((bold, size), out Font font))
            return font;
        byte[]? data = bold ? _files.Bold : _files.Regular;
        if (data is null)
            font = Raylib.GetFontDefault();
        else
        {
            // Inter's tall glyphs (the bar, brackets) reach past the nominal size, which raylib reports
            // once per size as a warning although they are drawn whole.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            font = Raylib.LoadFontFromMemory(".ttf", data, size, Codepoints, Codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (data is not null && !Raylib.IsFontValid(font))
            font = Raylib.GetFontDefault();
        else if (data is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            if (SharePage && font.Texture.Width <= PageWidth / 2 && MoveOntoPage((bold, size), ref font))
            {
                _fonts[(bold, size)] = font;
                LayOutPage();
                return _fonts[(bold, size)];
            }
        }
        _fonts[(bold, size)] = font;
        return font;
    }

    // Reads the font's own atlas back and frees it; the font draws from the page once it is laid out.
    private bool MoveOntoPage((bool Bold, int Size) key, ref Font font)
    {
        Image atlas = Raylib.LoadImageFromTexture(font.Texture);
        if (atlas.Data == null)
            return false;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = new byte[atlas.Width * atlas.Height * 2];
        new ReadOnlySpan<byte>(atlas.Data, pixels.Length).CopyTo(pixels);
        var recs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < recs.Length; i++)
            recs[i] = font.Recs[i];
        _pageEntries.Add(new PageEntry { Key = key, Pixels = pixels, Width = atlas.Width, Height = atlas.Height, LocalRecs = recs });
        Raylib.UnloadImage(atlas);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = default;
        return true;
    }

    // Shelves of atlases left to right under the white block; the glyph rectangles follow their atlas.
    private void LayOutPage()
    {
        const int gap = 2;
        var places = new (int X, int Y)[_pageEntries.Count];
        int x = WhiteBlock + gap, y = 0, shelf = WhiteBlock;
        for (int i = 0; i < _pageEntries.Count; i++)
        {
            PageEntry e = _pageEntries[i];
            if (x + e.Width > PageWidth)
            {
                x = 0;
                y += shelf + gap;
                shelf = 0;
            }
            places[i] = (x, y);
            x += e.Width + gap;
            shelf = Math.Max(shelf, e.Height);
        }
        int height = y + shelf;

        int bytes = PageWidth * height * 2;
        byte* data = (byte*)Raylib.MemAlloc((uint)bytes);
        var page = new Span<byte>(data, bytes);
        page.Clear();
        for (int row = 0; row < WhiteBlock; row++)
            page.Slice(row * PageWidth * 2, WhiteBlock * 2).Fill(255);
        for (int i = 0; i < _pageEntries.Count; i++)
        {
            PageEntry e = _pageEntries[i];
            (int px, int py) = places[i];
            for (int row = 0; row < e.Height; row++)
                e.Pixels.AsSpan(row * e.Width * 2, e.Width * 2).CopyTo(page.Slice(((py + row) * PageWidth + px) * 2));
        }
        var image = new Image { Data = data, Width = PageWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_page.Id != 0)
            Raylib.UnloadTexture(_page);
        _page = texture;
        Raylib.SetShapesTexture(_page, WhiteSource);

        for (int i = 0; i < _pageEntries.Count; i++)
        {
            PageEntry e = _pageEntries[i];
            Font font = _fonts[e.Key];
            for (int g = 0; g < e.LocalRecs.Length && g < font.GlyphCount; g++)
                font.Recs[g] = e.LocalRecs[g] with { X = e.LocalRecs[g].X + places[i].X, Y = e.LocalRecs[g].Y + places[i].Y };
            font.Texture = _page;
            _fonts[e.Key] = font;
        }
    }

    private static string? Find(string[] folders, string file)
    {
        foreach (string folder in folders)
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
            if (font.Texture.Id == builtIn.Texture.Id)
                continue;
            Font own = font;
            // The page is freed once, below.
            if (_page.Id != 0 && own.Texture.Id == _page.Id)
                own.Texture = default;
            Raylib.UnloadFont(own);
        }
        _fonts.Clear();
        if (_page.Id != 0)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(_page);
            _page = default;
        }
        _pageEntries.Clear();
    }
}
