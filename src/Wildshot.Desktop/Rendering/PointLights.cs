using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Rendering;

/// <summary>
/// Chooses the point lights a view draws with: at most <see cref="MaxPerFrame"/>, nearest to the
/// camera first, leaving out dark ones, those whose reach ends too far away to be seen and those whose
/// reach lies wholly outside the view (every lit pixel pays for every light chosen).
/// </summary>
internal static class PointLights
{
    public const int MaxPerFrame = 4;

    /// <summary>A light whose reach ends farther than this from the camera lights nothing the player can make out.</summary>
    public const float VisibleBeyondReach = 60f;

    private static readonly List<(float Distance, Light Light)> Candidates = new();

    /// <summary>Fills positions (xyz, range) and colours (rgb times intensity) nearest first; returns how many.</summary>
    public static int Nearest(IReadOnlyList<Light> lights, Vector3 camera, Frustum view, Vector4[] positions, Vector4[] colors)
    {
        Candidates.Clear();
        foreach (Light light in lights)
        {
            if (light.Kind != LightKind.Point || light.Intensity <= 0 || light.Range <= 0)
                continue;
            float distance = Vector3.Distance(light.Transform.Position, camera);
            if (distance - light.Range > VisibleBeyondReach || !view.Intersects(light.Transform.Position, light.Range))
                continue;
            Candidates.Add((distance, light));
        }
        Candidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int count = Math.Min(Math.Min(Candidates.Count, positions.Length), colors.Length);
        for (int i = 0; i < count; i++)
        {
            Light light = Candidates[i].Light;
            Vector3 p = light.Transform.Position;
            positions[i] = new Vector4(p, light.Range);
            colors[i] = new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1);
        }
        for (int i = count; i < positions.Length; i++)
            positions[i] = colors[i] = Vector4.Zero;
        return count;
    }
}
