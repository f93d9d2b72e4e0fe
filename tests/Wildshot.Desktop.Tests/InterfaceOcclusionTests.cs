using System.Numerics;
using Wildshot.Desktop.Rendering;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

/// <summary>Which part of the window solid interface bands leave to the world (the scope's black bars hide the sides).</summary>
public class InterfaceOcclusionTests
{
    public enum Kind { Plain, Translucent, Sprite, Rounded, InButton, Disabled }

    private static (int X, int Y, int Width, int Height)? OpenRect(params (Vector2 AnchorMin, Vector2 AnchorMax, float Width, Kind Kind)[] bands)
    {
        var host = new HeadlessHost();
        host.Start(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<Canvas>();
            foreach ((Vector2 min, Vector2 max, float width, Kind kind) in bands)
            {
                SceneObject parent = canvas;
                if (kind == Kind.InButton)
                {
                    parent = scene.CreateObject("Button", canvas);
                    parent.AddComponent<RectTransform>().Stretch();
                    parent.AddComponent<Button>();
                }
                SceneObject band = scene.CreateObject("Band", parent);
                var rect = band.AddComponent<RectTransform>();
                rect.AnchorMin = min;
                rect.AnchorMax = max;
                rect.Pivot = min;
                rect.SizeDelta = min.X == max.X ? new Vector2(width, 0) : new Vector2(0, width);
                Image image = band.AddComponent<Image>();
                image.Color = kind == Kind.Translucent ? new Color(0, 0, 0, 0.9f) : Color.Black;
                if (kind == Kind.Rounded)
                    image.CornerRadius = 4;
                if (kind == Kind.Sprite)
                    image.Sprite = new Sprite("Band", new Texture("Band", 2, 2));
                if (kind == Kind.Disabled)
                    image.Enabled = false;
            }
        });
        host.Step();
        return InterfaceOcclusion.OpenRect(host.Engine.UI.DrawList, 1280, 720);
    }

    private static readonly Vector2 Left0 = new(0, 0), Left1 = new(0, 1), Right0 = new(1, 0), Right1 = new(1, 1);

    [Fact]
    public void Bars_down_both_sides_leave_the_middle_and_a_bar_across_the_top_trims_it()
    {
        Assert.Equal((280, 0, 720, 720), OpenRect((Left0, Left1, 280, Kind.Plain), (Right0, Right1, 280, Kind.Plain)));
        // Overlapping bars: the widest one counts.
        Assert.Equal((300, 0, 980, 720), OpenRect((Left0, Left1, 280, Kind.Plain), (Left0, Left1, 300, Kind.Plain)));
        Assert.Equal((0, 100, 1280, 620), OpenRect((Left0, Right0, 100, Kind.Plain)));
    }

    [Theory]
    [InlineData(Kind.Translucent)]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.Rounded)]
    [InlineData(Kind.InButton)]
    [InlineData(Kind.Disabled)]
    public void Only_a_plain_solid_band_hides_the_world(Kind kind)
    {
        Assert.Null(OpenRect((Left0, Left1, 280, kind)));
    }

    [Fact]
    public void A_band_short_of_the_full_height_hides_nothing()
    {
        Assert.Null(OpenRect((new Vector2(0, 0.1f), Left1, 280, Kind.Plain)));
    }

    // A 64-texel sprite, opaque black outside a circle of 24 texels and clear inside, drawn over 384 pixels.
    private static List<(int X, int Y, int Width, int Height)> SolidRects(Texture lens, Action<Image>? change = null)
    {
        var host = new HeadlessHost();
        host.Start(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<Canvas>();
            SceneObject node = scene.CreateObject("Lens", canvas);
            node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(384, 384));
            Image image = node.AddComponent<Image>();
            image.Sprite = new Sprite("Lens", lens);
            change?.Invoke(image);
        });
        host.Step();
        var rects = new List<(int X, int Y, int Width, int Height)>();
        InterfaceOcclusion.SolidSpriteRects(host.Engine.UI.DrawList, rects);
        return rects;
    }

    private static Texture Lens()
    {
        var lens = new Texture("Lens", 64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
                lens[x, y] = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32)) > 24 ? new Color32(0, 0, 0, 255) : new Color32(0, 0, 0, 0);
        }
        return lens;
    }

    [Fact]
    public void A_large_sprite_hides_the_world_only_where_every_pixel_it_paints_is_opaque()
    {
        List<(int X, int Y, int Width, int Height)> rects = SolidRects(Lens());
        Assert.NotEmpty(rects);
        // The sprite lies over 448..832 x 168..552, six pixels a texel. Each hidden pixel's centre, taken
        // back to texels, has all four texels a bilinear read there would blend opaque.
        Texture lens = Lens();
        int hidden = 0;
        foreach ((int x, int y, int w, int h) in rects)
        {
            Assert.True(x >= 448 && y >= 168 && x + w <= 832 && y + h <= 552, $"{(x, y, w, h)} leaves the sprite");
            for (int py = y; py < y + h; py++)
            {
                for (int px = x; px < x + w; px++)
                {
                    float tx = (px + 0.5f - 448) / 6 - 0.5f, ty = (py + 0.5f - 168) / 6 - 0.5f;
                    for (int k = 0; k < 4; k++)
                    {
                        int sx = Math.Clamp((int)MathF.Floor(tx) + k % 2, 0, 63), sy = Math.Clamp((int)MathF.Floor(ty) + k / 2, 0, 63);
                        Assert.True(lens[sx, sy].A == 255, $"pixel {(px, py)} reads a clear texel");
                    }
                    hidden++;
                }
            }
        }
        // The square less the circle is 384^2 - pi * 144^2, some 82,000 pixels; at eight texels a square
        // of so small a sprite, over half of them.
        Assert.True(hidden > 41_000, $"only {hidden} pixels hidden");
    }

    [Theory]
    [InlineData("translucent")]
    [InlineData("partly filled")]
    [InlineData("kept in proportion")]
    [InlineData("with mipmaps")]
    [InlineData("small")]
    public void A_sprite_that_may_let_the_world_through_hides_nothing(string how)
    {
        Texture lens = Lens();
        if (how == "with mipmaps")
            lens.Mipmaps = true;
        Assert.Empty(SolidRects(lens, image =>
        {
            switch (how)
            {
                case "translucent": image.Color = new Color(1, 1, 1, 0.9f); break;
                case "partly filled": image.FillAmount = 0.5f; break;
                case "kept in proportion": image.PreserveAspect = true; break;
                case "small": image.Object.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200); break;
            }
        }));
    }
}
