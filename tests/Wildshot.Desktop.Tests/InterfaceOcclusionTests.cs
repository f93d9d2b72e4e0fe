/*
 * Builds small canvases in a HeadlessHost and checks the rectangle that
 * InterfaceOcclusion.OpenRect derives from their draw list for a 1280 by 720 window. The local
 * OpenRect helper turns each band description into interface objects, steps the host and only then
 * reads the draw list. Its result is the area left open, or null when no band counts as hiding
 * anything.
 */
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
                // The button is stretched over the whole canvas, so the band keeps its place and
                // size and differs from a plain one only in its parent.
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
                // With the pivot on the anchor, a band grows from its edge into the window: one of
                // 280 at the right edge covers x from 1000 to 1280.
                rect.Pivot = min;
                // Equal X anchors mean an upright band, so the width goes into X; the 0 on the
                // other axis keeps the full stretch between the anchors.
                rect.SizeDelta = min.X == max.X ? new Vector2(width, 0) : new Vector2(0, width);
                Image image = band.AddComponent<Image>();
                // An alpha of 0.9 looks almost black but still lets the world through, so it must
                // not count as solid.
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
        // 1280 - 280 - 280 leaves 720 columns, starting at x = 280.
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
        // Starting at a tenth of the height leaves 72 of the 720 rows uncovered, so the world
        // still shows beside the band.
        Assert.Null(OpenRect((new Vector2(0, 0.1f), Left1, 280, Kind.Plain)));
    }
}
