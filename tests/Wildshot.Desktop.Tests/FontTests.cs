/*
 * Checks FontCache.Locate, which takes a program folder and a list of system font folders and
 * returns the font's name and faces, plus a problem text when the package can't be used. The first
 * test looks in the real build output, the second in folders it lays out under _folder. The
 * constructor creates that temporary folder and Dispose removes it after the test.
 */
using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop.Tests;

/// <summary>Where the interface font comes from: the package beside the program, the system's fonts only as a fallback.</summary>
public sealed class FontTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-fonts-" + Guid.NewGuid().ToString("N"));

    public FontTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The length test runs first, so null or short data gives false instead of an index error; 0,
    /// 1, 0, 0 is the version number that opens a TrueType file.
    /// </summary>
    private static bool IsTrueType(byte[]? data) => data is { Length: > 1000 } && data[0] == 0 && data[1] == 1 && data[2] == 0 && data[3] == 0;

    [Fact]
    public void The_packaged_font_is_found_beside_the_program_without_any_system_font()
    {
        FontCache.FontFiles files = FontCache.Locate(AppContext.BaseDirectory, Array.Empty<string>(), out string? problem);

        Assert.Null(problem);
        Assert.Equal("Inter", files.Name);
        Assert.True(IsTrueType(files.Regular), "regular face is a TrueType file");
        Assert.True(IsTrueType(files.Bold), "bold face is a TrueType file");
        Assert.NotEqual(files.Regular, files.Bold);
    }

    [Theory]
    [InlineData(false, "is missing beside the program")]
    [InlineData(true, "could not be read")]
    public void Without_a_readable_package_the_system_font_is_the_fallback_and_then_the_bitmap_font(bool damaged, string reason)
    {
        string program = Path.Combine(_folder, "program");
        Directory.CreateDirectory(Path.Combine(program, "fonts"));
        // In the other case no package file exists at all, which must give the "missing" reason.
        if (damaged)
            File.WriteAllText(Path.Combine(program, PackagedFonts.PackageFile), "not an assembly");
        string system = Path.Combine(_folder, "system");
        Directory.CreateDirectory(system);
        // Five bytes are no usable font, yet they must come back unchanged: Locate is expected to
        // hand over the file's content without judging it.
        File.WriteAllBytes(Path.Combine(system, "DejaVuSans.ttf"), new byte[] { 0, 1, 0, 0, 7 });

        // The first folder doesn't exist, so the search must pass over it and go on to the second.
        FontCache.FontFiles fallback = FontCache.Locate(program, new[] { Path.Combine(_folder, "nowhere"), system }, out string? problem);
        Assert.Equal("DejaVu Sans", fallback.Name);
        Assert.Equal(new byte[] { 0, 1, 0, 0, 7 }, fallback.Regular);
        // Only the regular file exists here, so its bytes have to serve as the bold face too.
        Assert.Equal(fallback.Regular, fallback.Bold);
        Assert.Contains(reason, problem);
        Assert.Contains("system's DejaVu Sans", problem);

        FontCache.FontFiles none = FontCache.Locate(program, Array.Empty<string>(), out problem);
        Assert.Null(none.Regular);
        Assert.Contains("built-in bitmap font", problem);
    }
}
