namespace Wildshot.Runtime;

/// <summary>
/// Perlin noise in [0, 1] from a fixed default field, so the same coordinates give the same value
/// on every run. For another pattern make a <see cref="NoiseField"/> with its own seed.
/// </summary>
public static class PerlinNoise
{
    public const int DefaultSeed = 1;

    public static NoiseField Default { get; } = new(DefaultSeed);

    /// <inheritdoc cref="NoiseField.Sample(float)"/>
    public static float Sample(float x) => Default.Sample(x);

    /// <inheritdoc cref="NoiseField.Sample(float, float)"/>
    public static float Sample(float x, float y) => Default.Sample(x, y);

    /// <inheritdoc cref="NoiseField.Fractal"/>
    public static float Fractal(float x, float y, int octaves, float lacunarity = 2f, float persistence = 0.5f) =>
        Default.Fractal(x, y, octaves, lacunarity, persistence);
}
