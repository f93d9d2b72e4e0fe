using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A compass strip for the top of the HUD: it shows the bearings within <see cref="VisibleDegrees"/>
/// around the heading of <see cref="Target"/>, or of the current main camera when no target is set,
/// with the cardinal letters and a tick every 15 degrees. Drawn by the host in the interface pass.
/// </summary>
public sealed class Compass : Widget
{
    private float _visible = 120f;
    private readonly MainCameraLookup _mainCamera = new();

    public Compass()
    {
        RaycastTarget = false;
    }

    public Transform? Target { get; set; }

    /// <summary>The span of bearings across the strip's width, degrees (10..360).</summary>
    public float VisibleDegrees
    {
        get => _visible;
        set => _visible = float.IsFinite(value) ? Math.Clamp(value, 10f, 360f) : _visible;
    }

    public Color Background { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>The heading shown, degrees clockwise from north (+z), 0..360.</summary>
    public float Heading
    {
        get
        {
            Transform? source = Target ?? _mainCamera.Get(Engine)?.Transform;
            return source is null ? 0 : HeadingOf(source.Forward);
        }
    }

    /// <summary>The bearing of a direction on the ground, degrees clockwise from north (+z), 0..360.</summary>
    public static float HeadingOf(Vector3 forward)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f)
            return 0;
        float degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>The name of a bearing that is a multiple of 45 degrees ("N", "NE", ...), else null.</summary>
    public static string? PointName(int bearing) => (((bearing % 360) + 360) % 360) switch
    {
        0 => "N",
        45 => "NE",
        90 => "E",
        135 => "SE",
        180 => "S",
        225 => "SW",
        270 => "W",
        315 => "NW",
        _ => null,
    };
}
