using Raylib_cs;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The user interface's TrueType font, rasterised on demand at each pixel size drawn: Inter from the
/// font package beside the program, else DejaVu Sans from the system's fonts, else raylib's built-in
/// bitmap font (each fallback with one log line).
/// </summary>
internal sealed class FontCache : IDisposable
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
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size)] = font;
        return font;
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
            if (font.Texture.Id != builtIn.Texture.Id)
                Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
