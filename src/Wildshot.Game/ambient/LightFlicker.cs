using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A light whose intensity wanders between two bounds along a row of Perlin noise. Each light draws
/// its own row on start, so lights side by side flicker differently; the noise runs on scaled time,
/// so a paused game freezes the flicker.
/// </summary>
public sealed class LightFlicker : Component
{
    /// <summary>The highest noise row a light can draw.</summary>
    public const float MaxNoiseRow = 6f;

    public float MinFlickerIntensity = 0.5f;

    public float MaxFlickerIntensity = 2.5f;

    /// <summary>The own light, looked up again every frame.</summary>
    public Light? Light;

    /// <summary>This light's row of the noise, drawn on start from 0 to 6.</summary>
    public float NoiseRow;

    public RandomSource Random = RandomSource.Shared;

    protected override void OnStart() => NoiseRow = Random.Range(0f, MaxNoiseRow);

    protected override void OnFrame()
    {
        float noise = PerlinNoise.Sample(NoiseRow, (float)Time.TimeSinceStart);
        Light = GetComponent<Light>();
        if (Light is not null)
            Light.Intensity = Numbers.Lerp(MinFlickerIntensity, MaxFlickerIntensity, Numbers.Clamp01(noise));
    }
}
