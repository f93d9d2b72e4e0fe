using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop.Tests;

public class RenderScaleTests
{
    private static float After(RenderScale scale, params double[] windows)
    {
        foreach (double ms in windows)
        {
            for (int i = 0; i < RenderScale.Window; i++)
                scale.AddFrame(ms);
        }
        return scale.Value;
    }

    [Theory]
    // Missing 60 fps steps down, a window at a time, as long as each step pays, never below the floor.
    [InlineData(1f, 0.875f, 25.0)]
    [InlineData(1f, 0.75f, 25.0, 22.0)]
    [InlineData(1f, RenderScale.Min, 40.0, 36.0, 32.0, 28.0, 25.0, 24.0)]
    // A step down that did not make the frame faster is taken back and the scale held.
    [InlineData(1f, 1f, 25.0, 25.0)]
    [InlineData(1f, 1f, 25.0, 25.0, 25.0, 25.0, 25.0)]
    [InlineData(1f, 0.875f, 25.0, 20.0, 20.0)]
    // At 60 fps nothing moves.
    [InlineData(1f, 1f, 16.0)]
    [InlineData(0.75f, 0.75f, 16.0)]
    // Room for the next step up (its pixels cost the square of the scale) raises it back, up to full size.
    [InlineData(0.75f, 0.875f, 10.0)]
    [InlineData(0.5f, 1f, 4.0, 4.0, 4.0, 4.0, 4.0)]
    // Room, but not for the step: 13 ms at 0.75 would be about 17.7 ms at 0.875.
    [InlineData(0.75f, 0.75f, 13.0)]
    public void Automatic_scale_follows_the_median_frame(float start, float expected, params double[] windows)
    {
        Assert.Equal(expected, After(new RenderScale(start, automatic: true), windows));
    }

    [Fact]
    public void A_held_scale_tries_again_after_its_hold()
    {
        var scale = new RenderScale(1f, automatic: true);
        After(scale, 25, 25);
        Assert.Equal(1f, scale.Value);
        for (int i = 0; i < RenderScale.HoldWindows - 1; i++)
            After(scale, 25);
        Assert.Equal(1f, scale.Value);
        After(scale, 25);
        Assert.Equal(0.875f, scale.Value);
    }

    [Fact]
    public void Scale_judges_the_median_so_one_slow_frame_changes_nothing()
    {
        var scale = new RenderScale(1f, automatic: true);
        for (int i = 0; i < RenderScale.Window; i++)
            Assert.False(scale.AddFrame(i == 3 ? 200 : 12));
        Assert.Equal(1f, scale.Value);
        Assert.False(scale.AddFrame(double.NaN));
    }

    [Fact]
    public void Fixed_scale_never_moves_and_sizes_the_target()
    {
        var scale = new RenderScale(0.75f, automatic: false);
        Assert.Equal(0.75f, After(scale, 50, 50, 50));
        Assert.Equal((960, 540), scale.TargetSize(1280, 720));
        Assert.Equal((1, 1), new RenderScale(0.1f, false).TargetSize(1, 1));
        Assert.Equal(RenderScale.Min, new RenderScale(0.1f, false).Value);
    }
}
