using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A seedable random number source that gives the same sequence for the same seed on every run and
/// machine (xoshiro128** seeded through splitmix64; no dependence on <see cref="System.Random"/>).
/// Game code draws from <see cref="Shared"/>, which starts from <see cref="DefaultSeed"/>; the host
/// reseeds it from its <c>--seed</c> option. Not thread-safe; the game loop is single-threaded.
/// </summary>
public sealed class RandomSource
{
    public const int DefaultSeed = 12345;

    private uint _s0, _s1, _s2, _s3;

    public RandomSource() : this(DefaultSeed)
    {
    }

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The source the game's components draw from.</summary>
    public static RandomSource Shared { get; } = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        ulong mix = (ulong)(uint)seed;
        ulong first = SplitMix(ref mix);
        ulong second = SplitMix(ref mix);
        _s0 = (uint)first;
        _s1 = (uint)(first >> 32);
        _s2 = (uint)second;
        _s3 = (uint)(second >> 32);
        // The all-zero state would only ever give zeros.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint shifted = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= shifted;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number from min up to but excluding max, evenly spread; min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>A float from min to max, both ends included. With max &lt; min it lies between them just the same.</summary>
    public float Range(float min, float max)
    {
        float value = min + (max - min) * Value;
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return Numbers.Clamp(value, low, high);
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A point evenly spread inside the unit sphere (length at most 1).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                    return point;
            }
        }
    }

    /// <summary>A direction of length 1, evenly spread over the sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float height = Range(-1f, 1f);
            float angle = Value * MathF.Tau;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - height * height));
            return Vector3.Normalize(new Vector3(ring * MathF.Cos(angle), height, ring * MathF.Sin(angle)));
        }
    }

    /// <summary>A point evenly spread inside the unit circle (length at most 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                    return point;
            }
        }
    }

    // An unbiased draw from [0, span) by multiply-and-reject.
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static ulong SplitMix(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
