namespace Wildshot.Runtime;

/// <summary>
/// Gradient (Perlin) noise over one permutation table shuffled from a seed. Samples lie in [0, 1],
/// vary smoothly, and are 0.5 exactly on the integer lattice; between lattice points, including along
/// the integer grid lines, they vary. <see cref="PerlinNoise"/> samples the default field.
/// </summary>
public sealed class NoiseField
{
    private const int TableSize = 256;
    private const int TableMask = TableSize - 1;
    private const int GradientCount = 16;

    // Largest magnitude 2D gradient noise reaches with unit gradients is √½; this maps it onto ±0.5.
    private static readonly float PlaneScale = MathF.Sqrt(0.5f);

    // Unit gradients at odd multiples of 11.25°: none lies along an axis, so no grid edge is flat.
    private static readonly float[] GradientX = new float[GradientCount];
    private static readonly float[] GradientY = new float[GradientCount];

    private readonly byte[] _permutation = new byte[TableSize * 2];

    static NoiseField()
    {
        for (int i = 0; i < GradientCount; i++)
        {
            float angle = (2 * i + 1) * MathF.PI / GradientCount;
            GradientX[i] = MathF.Cos(angle);
            GradientY[i] = MathF.Sin(angle);
        }
    }

    public NoiseField(int seed)
    {
        Seed = seed;
        var random = new RandomSource(seed);
        for (int i = 0; i < TableSize; i++)
            _permutation[i] = (byte)i;
        for (int i = TableSize - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (_permutation[i], _permutation[j]) = (_permutation[j], _permutation[i]);
        }
        Array.Copy(_permutation, 0, _permutation, TableSize, TableSize);
    }

    public int Seed { get; }

    /// <summary>Noise along a line, in [0, 1].</summary>
    public float Sample(float x)
    {
        double floor = Math.Floor(x);
        int cell = LatticeIndex(floor);
        float offset = (float)(x - floor);
        float left = LineGradient(_permutation[cell]) * offset;
        float right = LineGradient(_permutation[cell + 1]) * (offset - 1f);
        // Gradients within ±1 keep the blend within ±0.5.
        return Numbers.Clamp01(0.5f + Numbers.LerpUnclamped(left, right, Fade(offset)));
    }

    /// <summary>Noise over the plane, in [0, 1].</summary>
    public float Sample(float x, float y)
    {
        double floorX = Math.Floor(x);
        double floorY = Math.Floor(y);
        int cellX = LatticeIndex(floorX);
        int cellY = LatticeIndex(floorY);
        float offsetX = (float)(x - floorX);
        float offsetY = (float)(y - floorY);

        int row = _permutation[cellX];
        int nextRow = _permutation[cellX + 1];
        float bottomLeft = Corner(_permutation[row + cellY], offsetX, offsetY);
        float bottomRight = Corner(_permutation[nextRow + cellY], offsetX - 1f, offsetY);
        float topLeft = Corner(_permutation[row + cellY + 1], offsetX, offsetY - 1f);
        float topRight = Corner(_permutation[nextRow + cellY + 1], offsetX - 1f, offsetY - 1f);

        float blendX = Fade(offsetX);
        float bottom = Numbers.LerpUnclamped(bottomLeft, bottomRight, blendX);
        float top = Numbers.LerpUnclamped(topLeft, topRight, blendX);
        float value = Numbers.LerpUnclamped(bottom, top, Fade(offsetY));
        return Numbers.Clamp01(0.5f + value * PlaneScale);
    }

    /// <summary>
    /// Fractal noise for terrain: <paramref name="octaves"/> layers, each <paramref name="lacunarity"/>
    /// times finer and <paramref name="persistence"/> times weaker than the last, averaged so the
    /// result stays in [0, 1] around 0.5. Fewer than one octave counts as one.
    /// </summary>
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float persistence = 0.5f)
    {
        float sum = 0f;
        float weight = 0f;
        float amplitude = 1f;
        float frequency = 1f;
        for (int octave = 0; octave < Math.Max(octaves, 1); octave++)
        {
            // Shift each layer so the lattice points of the layers do not line up at the origin.
            float shift = octave * 17.31f;
            sum += amplitude * (Sample(x * frequency + shift, y * frequency + shift) - 0.5f);
            weight += amplitude;
            amplitude *= persistence;
            frequency *= lacunarity;
        }
        return weight > 0f ? Numbers.Clamp01(0.5f + sum / weight) : 0.5f;
    }

    // Quintic ease with zero first and second derivatives at 0 and 1.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static int LatticeIndex(double floor) => (int)((long)floor & TableMask);

    private static float LineGradient(int hash) => hash / 127.5f - 1f;

    private static float Corner(int hash, float x, float y)
    {
        int index = hash & (GradientCount - 1);
        return GradientX[index] * x + GradientY[index] * y;
    }
}
