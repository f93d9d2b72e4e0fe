/*
 * Checks the seeded generator in two ways: exact sequences for given seeds, and the spread of many
 * draws for ranges, the unit value and points in or on a sphere and circle. Every generator here
 * has a fixed seed, so even the statistical checks give the same outcome on each run. Changing how
 * draws are produced can therefore shift results near a limit as well as break the pinned
 * sequence.
 */
using System.Numerics;

namespace Wildshot.Runtime.Tests.Mathematics;

public class RandomSourceTests
{
    /// <summary>
    /// Enough draws that the widest integer range, 180 values, gets about 111 draws per value, so
    /// missing one by chance is practically impossible.
    /// </summary>
    private const int Samples = 20000;

    [Fact]
    public void A_seed_gives_the_same_sequence_on_every_run()
    {
        // Pinned values: a change here changes every seeded run of the game.
        var random = new RandomSource(42);
        Assert.Equal(new uint[] { 1776835114u, 4165204688u, 17111135u, 2317295270u },
            new[] { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() });
    }

    [Fact]
    public void Reseeding_restarts_the_sequence_and_other_seeds_differ()
    {
        var random = new RandomSource(7);
        // Drawing advances the generator by 16 values, so the second draw can match only if
        // reseeding really goes back to the start.
        float[] first = Draw(random);
        random.Reseed(7);
        Assert.Equal(first, Draw(random));
        Assert.NotEqual(first, Draw(new RandomSource(8)));
        // A generator made without a seed uses the default one and is just as repeatable.
        Assert.Equal(Draw(new RandomSource()), Draw(new RandomSource(RandomSource.DefaultSeed)));

        static float[] Draw(RandomSource source) => Enumerable.Range(0, 16).Select(_ => source.Value).ToArray();
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(-90, 90)]
    [InlineData(-3, -1)]
    public void Integer_range_covers_every_value_below_the_upper_bound_only(int min, int max)
    {
        var random = new RandomSource(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < Samples; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // All values are already known to lie in the range, so this count proves that each one
        // turned up.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Equal or reversed bounds give the lower argument instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Integer_range_gives_the_lower_bound_when_it_is_empty(int min, int max)
    {
        Assert.Equal(min, new RandomSource(3).Range(min, max));
    }

    [Fact]
    public void Integer_range_handles_the_full_int_span()
    {
        var random = new RandomSource(5);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The width, 4294967295, does not fit in an int, so computing it in int arithmetic
            // would overflow.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// Reversed ends are allowed for floats, unlike the integer range, where they count as empty: 2
    /// to -2 still covers the whole span.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, -0.01f)]
    [InlineData(0f, 6f)]
    [InlineData(2f, -2f)]
    [InlineData(3f, 3f)]
    public void Float_range_stays_within_both_ends(float min, float max)
    {
        var random = new RandomSource(11);
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        float smallest = float.MaxValue, largest = float.MinValue;
        for (int i = 0; i < Samples; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, low, high);
            smallest = MathF.Min(smallest, value);
            largest = MathF.Max(largest, value);
        }
        // The draws must come within 1% of the width of each end. For 3 to 3 the width is zero and
        // both sides compare 0 with 0.
        Assert.True(smallest - low <= (high - low) * 0.01f && high - largest <= (high - low) * 0.01f);
    }

    [Fact]
    public void Value_spans_zero_to_one_evenly()
    {
        var random = new RandomSource(13);
        var buckets = new int[10];
        for (int i = 0; i < Samples; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // A value of exactly 1 is permitted and would give index 10, so it is put in the last
            // bucket.
            buckets[Math.Min((int)(value * 10f), 9)]++;
        }
        // Each bucket expects 2000 draws and may hold 1800 to 2200.
        Assert.All(buckets, count => Assert.InRange(count, Samples / 10 * 0.9, Samples / 10 * 1.1));
    }

    [Fact]
    public void Sphere_and_circle_points_lie_where_they_should()
    {
        var random = new RandomSource(17);
        Vector3 meanOnSphere = Vector3.Zero;
        int inOuterHalfOfSphere = 0;
        for (int i = 0; i < Samples; i++)
        {
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1f);
            // This reads the property again, so it tests a new point rather than the one checked
            // above.
            if (random.InsideUnitSphere.Length() > 0.5f)
                inOuterHalfOfSphere++;
            Assert.InRange(random.InsideUnitCircle.Length(), 0f, 1f);
            Vector3 direction = random.OnUnitSphere;
            Close.Equal(1f, direction.Length(), 1e-5f);
            meanOnSphere += direction / Samples;
        }
        // Uniform in volume: seven eighths of the points lie beyond half the radius.
        Assert.InRange(inOuterHalfOfSphere / (float)Samples, 0.85f, 0.90f);
        // Evenly spread directions cancel out. For 20000 of them the mean is typically about 0.007
        // long, so 0.03 leaves room while still exposing a bias.
        Assert.True(meanOnSphere.Length() < 0.03f, $"mean direction {meanOnSphere}");
    }
}
