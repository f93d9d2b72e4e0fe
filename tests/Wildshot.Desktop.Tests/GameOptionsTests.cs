/*
 * Pins down how GameOptions.Parse turns command-line arguments into options: it returns the
 * options and a null error, or null and a message about the argument at fault. The tests go from a
 * full command line through the defaults and the refused input to the render settings. One more
 * checks where ResolveDataDirectory points with and without a DataDirectory. The tests share no
 * state.
 */
using Wildshot.Desktop;

namespace Wildshot.Desktop.Tests;

public class GameOptionsTests
{
    [Fact]
    public void Parse_reads_every_option()
    {
        // Covers both spellings of a value, as the next argument (--width 800) and after an equals
        // sign (--height=600). The -7 after --seed starts with a dash and must still be read as a
        // value, not as an unknown option.
        GameOptions? o = GameOptions.Parse(new[]
        {
            "--width", "800", "--height=600", "--fullscreen", "--scene", "Sandbox", "--level", "3", "--frames", "30",
            "--screenshot", "x.png", "--no-audio", "--no-ads", "--seed", "-7", "--data-dir", "d", "--countdown", "12.5",
            "--script", "s.txt", "--trees", "800", "--bench", "--monkey", "90.5", "--equip", "3",
        }, out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.NoAudio && o.NoAds && o.Bench);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal(3, o.Level);
        Assert.Equal(30, o.Frames);
        Assert.Equal("x.png", o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("d", o.DataDirectory);
        // 12.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(12.5f, o.CountdownSeconds);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal(800, o.Trees);
        Assert.Equal(90.5, o.MonkeySeconds);
        Assert.Equal(3, o.EquipGun);
    }

    [Fact]
    public void Parse_without_arguments_gives_the_defaults()
    {
        GameOptions o = GameOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.False(o.Bench);
    }

    /// <summary>
    /// Each row holds a part of the expected message, then the arguments. Values that parse but lie
    /// out of range, such as 0 frames or a width of 12, are refused like text that doesn't parse.
    /// NaN and Infinity are readable as floating-point numbers, and "7" is readable as an enum
    /// value, so a successful conversion alone isn't enough to accept them.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--width needs a whole number", "--width", "12")]
    [InlineData("--countdown needs a positive number", "--countdown", "-3")]
    [InlineData("--countdown needs a positive number", "--countdown", "NaN")]
    [InlineData("--equip needs a whole number", "--equip", "-1")]
    [InlineData("--bench takes no value", "--bench=1")]
    [InlineData("--monkey needs a positive number of seconds", "--monkey", "0")]
    [InlineData("--monkey needs a positive number of seconds", "--monkey", "Infinity")]
    [InlineData("Unknown option 'Sandbox'", "Sandbox")]
    [InlineData("--render-scale needs 'auto' or a number", "--render-scale", "0.2")]
    [InlineData("--render-scale needs 'auto' or a number", "--render-scale", "1.5")]
    [InlineData("--render-scale needs 'auto' or a number", "--render-scale", "half")]
    [InlineData("--vertex-lighting needs none, ground or all", "--vertex-lighting", "some")]
    [InlineData("--vertex-lighting needs none, ground or all", "--vertex-lighting", "7")]
    [InlineData("--bench-route takes no value", "--bench-route=x")]
    [InlineData("--render-lever needs NAME=on or NAME=off", "--render-lever", "late-sky")]
    [InlineData("--render-lever needs NAME=on or NAME=off", "--render-lever", "late-sky=maybe")]
    [InlineData("--render-lever needs NAME=on or NAME=off", "--render-lever", "=on")]
    public void Parse_refuses_mistakes_with_a_message_naming_them(string expected, params string[] args)
    {
        Assert.Null(GameOptions.Parse(args, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Data_directory_option_wins_over_the_platform_folder()
    {
        var o = new GameOptions { DataDirectory = "somewhere" };
        // A relative folder comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("somewhere"), o.ResolveDataDirectory());
        // Only the end is compared because the parent folder depends on the user and system; the
        // letter case of the last part differs by platform.
        Assert.EndsWith(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "Wildshot" : "wildshot", new GameOptions().ResolveDataDirectory());
    }

    /// <summary>
    /// 0.5 and 1 are accepted here, while 0.2 and 1.5 are refused in the test above. With auto, in
    /// any of the letter cases tried, the scale stays 1 and only the flag is set.
    /// </summary>
    [Theory]
    [InlineData("0.75", 0.75f, false)]
    [InlineData("1", 1f, false)]
    [InlineData("0.5", 0.5f, false)]
    [InlineData("auto", 1f, true)]
    [InlineData("AUTO", 1f, true)]
    public void Render_scale_takes_a_share_of_the_window_or_auto(string value, float scale, bool automatic)
    {
        // Three lever arguments must leave two entries: late-sky=off and Late-Sky=on fall on the
        // same key. "Ground" with a capital is accepted as well.
        GameOptions o = GameOptions.Parse(new[] { "--render-scale", value, "--vertex-lighting", "Ground", "--render-lever", "late-sky=off", "--render-lever", "Late-Sky=on", "--render-lever", "front-to-back=off" }, out string? error)!;
        Assert.Null(error);
        // The last word on a lever wins, whatever its letter case.
        Assert.Equal(2, o.RenderLevers.Count);
        Assert.True(o.RenderLevers["late-sky"]);
        Assert.False(o.RenderLevers["front-to-back"]);
        Assert.Equal((scale, automatic), (o.RenderScale, o.RenderScaleAuto));
        Assert.Equal(Rendering.VertexLighting.Ground, o.VertexLighting);
    }
}
