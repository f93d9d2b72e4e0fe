/*
 * Checks the noise samplers for range, smoothness, fixed values and behaviour at far coordinates.
 * The static sampler is compared with separately seeded fields, and the fractal form with the
 * plain sample it is built on. Much of this is done by sweeping coordinates, so the step sizes
 * decide which parts of a lattice cell are visited.
 */
namespace Wildshot.Runtime.Tests.Mathematics;

public class PerlinNoiseTests
{
    [Fact]
    public void Samples_stay_within_zero_and_one_and_use_most_of_that_range()
    {
        float smallest = 1f, largest = 0f;
        // Neither step divides a lattice cell evenly, so the samples fall at many different places
        // within the cells.
        for (float x = -30f; x < 30f; x += 0.093f)
        {
            for (float y = -30f; y < 30f; y += 0.087f)
            {
                float plane = PerlinNoise.Sample(x, y);
                float fractal = PerlinNoise.Fractal(x, y, 5);
                Assert.InRange(plane, 0f, 1f);
                Assert.InRange(fractal, 0f, 1f);
                smallest = MathF.Min(smallest, plane);
                largest = MathF.Max(largest, plane);
            }
            Assert.InRange(PerlinNoise.Sample(x), 0f, 1f);
        }
        // The range checks alone would accept a constant field; this demands real spread.
        Assert.True(smallest < 0.15f && largest > 0.85f, $"range {smallest}..{largest}");
    }

    [Fact]
    public void Samples_change_continuously()
    {
        const float Step = 1e-3f;
        for (float x = -5f; x < 5f; x += 0.0731f)
        {
            float y = x * 0.61f + 0.3f;
            // A change below 0.01 over a step of 0.001 limits the slope to 10 per unit, so a jump
            // at a cell border would show up.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + Step, y) - PerlinNoise.Sample(x, y)) < 0.01f);
            Assert.True(MathF.Abs(PerlinNoise.Sample(x, y + Step) - PerlinNoise.Sample(x, y)) < 0.01f);
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + Step) - PerlinNoise.Sample(x)) < 0.01f);
        }
    }

    [Fact]
    public void Lattice_points_are_one_half_but_grid_lines_vary()
    {
        // Gradient noise is zero where all coordinates are whole, and zero maps to the middle of
        // the 0 to 1 range.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f));
        Assert.Equal(0.5f, PerlinNoise.Sample(12f));
        for (int line = -3; line <= 3; line++)
        {
            // The offset of 0.125 keeps y off whole numbers, where each sample would be 0.5.
            var along = Enumerable.Range(0, 40).Select(i => PerlinNoise.Sample(line, i * 0.25f + 0.125f)).ToArray();
            Assert.True(along.Max() - along.Min() > 0.05f, $"flat along x = {line}");
        }
    }

    [Fact]
    public void The_default_field_is_fixed_and_seeds_make_other_fields()
    {
        // Pinned to five decimals: changing the default seed or the algorithm alters these values.
        Assert.Equal(0.6521952f, PerlinNoise.Sample(0.3f, 0.7f), 5);
        Assert.Equal(0.31623393f, PerlinNoise.Sample(3.25f), 5);
        Assert.Equal(PerlinNoise.Sample(4.2f, 1.7f), new NoiseField(PerlinNoise.DefaultSeed).Sample(4.2f, 1.7f));
        Assert.NotEqual(PerlinNoise.Sample(4.2f, 1.7f), new NoiseField(99).Sample(4.2f, 1.7f));
    }

    [Fact]
    public void Fractal_with_one_octave_is_the_plain_sample_and_more_octaves_add_detail()
    {
        Assert.Equal(PerlinNoise.Sample(2.3f, 4.1f), PerlinNoise.Fractal(2.3f, 4.1f, 1));
        // An octave count of 0 is treated as 1.
        Assert.Equal(PerlinNoise.Sample(2.3f, 4.1f), PerlinNoise.Fractal(2.3f, 4.1f, 0));
        Assert.NotEqual(PerlinNoise.Fractal(2.3f, 4.1f, 1), PerlinNoise.Fractal(2.3f, 4.1f, 4));
    }

    [Fact]
    public void Far_and_negative_coordinates_sample_without_trouble()
    {
        // 3e9 lies beyond the int range, so finding the cell must not depend on a plain cast to
        // int.
        foreach (float coordinate in new[] { -1e6f, -12345.678f, 1e6f, 3e9f })
        {
            float value = PerlinNoise.Sample(coordinate + 0.37f, coordinate * 0.5f + 0.61f);
            Assert.InRange(value, 0f, 1f);
        }
    }
}
