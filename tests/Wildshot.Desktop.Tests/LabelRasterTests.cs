using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop.Tests;

/// <summary>A line's letters composited into one picture must look as the letters drawn one by one do.</summary>
public class LabelRasterTests
{
    private static LabelRaster.Coverage Solid(int width, int height, float value) =>
        new(width, height, Enumerable.Repeat((byte)MathF.Round(value * 255), width * height).ToArray());

    private static (float Grey, float Alpha) At(Picture p, int x, int y)
    {
        int i = ((y - p.Top) * p.Width + (x - p.Left)) * 4;
        return (p.Pixels[i] / 255f, p.Pixels[i + 3] / 255f);
    }

    [Theory]
    // A letter on whole pixels lands texel for texel; half a pixel over, its edges share a pixel with the air.
    [InlineData(0f, new[] { 0f, 1f, 1f, 0f })]
    [InlineData(0.5f, new[] { 0f, 0.5f, 1f, 0.5f })]
    public void A_letter_is_sampled_where_its_quad_would_lie(float x, float[] alphaFromMinusOne)
    {
        Picture picture = LabelRaster.Compose([new LabelRaster.Placed(Solid(2, 2, 1), x, 0, 1)], shadowOffset: 0);

        for (int k = 0; k < alphaFromMinusOne.Length; k++)
            Assert.Equal(alphaFromMinusOne[k], At(picture, k - 1, 0).Alpha, 0.01f);
        Assert.Equal(1f, At(picture, 1, 0).Grey, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(0.8f, 0.5f)]
    public void Drawn_in_a_colour_over_the_screen_the_picture_gives_what_the_shadow_and_letters_drawn_in_turn_give(float colour, float screen)
    {
        // Half-covering letters and their shadow one pixel down and right: pixel (1,1) holds both.
        const float coverage = 0.5f;
        Picture picture = LabelRaster.Compose([new LabelRaster.Placed(Solid(2, 2, coverage), 0, 0, 1)], shadowOffset: 1);

        float inTurn = screen;
        inTurn = 0 * (LabelRaster.ShadowAlpha * coverage) + inTurn * (1 - LabelRaster.ShadowAlpha * coverage);
        inTurn = colour * coverage + inTurn * (1 - coverage);
        (float grey, float alpha) = At(picture, 1, 1);
        float fromPicture = colour * grey * alpha + screen * (1 - alpha);

        Assert.Equal(inTurn, fromPicture, 0.01f);
        // Shadow alone is black at the shadow's opacity; letters alone are white at their coverage.
        Assert.Equal((0f, LabelRaster.ShadowAlpha * coverage), At(picture, 2, 2), new ToleranceComparer());
        Assert.Equal((1f, coverage), At(picture, 0, 0), new ToleranceComparer());
    }

    [Fact]
    public void A_line_without_letters_makes_no_picture()
    {
        Assert.Equal(0, LabelRaster.Compose([], shadowOffset: 2).Width);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;

        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>The picture a rounded box or disc is drawn from: the shape's area, hard straight edges.</summary>
public class BoxImageTests
{
    [Theory]
    [InlineData(200, 64, 10f)]
    [InlineData(180, 180, 90f)]
    [InlineData(40, 30, 0f)]
    public void The_picture_covers_the_rounded_shape_and_keeps_its_straight_edges_hard(int width, int height, float radius)
    {
        Picture box = BoxImages.Rounded(width, height, radius);

        float covered = 0;
        for (int i = 3; i < box.Pixels.Length; i += 4)
            covered += box.Pixels[i] / 255f;
        float area = width * height - (4 - MathF.PI) * radius * radius;
        Assert.Equal(area, covered, area * 0.01f);
        byte Alpha(int x, int y) => box.Pixels[(y * width + x) * 4 + 3];
        // The middle of every side is fully inside; a corner of a rounded box is outside.
        Assert.Equal(255, Alpha(0, height / 2));
        Assert.Equal(255, Alpha(width - 1, height / 2));
        Assert.Equal(255, Alpha(width / 2, 0));
        Assert.Equal(radius >= 2 ? 0 : 255, Alpha(0, 0));
    }
}
