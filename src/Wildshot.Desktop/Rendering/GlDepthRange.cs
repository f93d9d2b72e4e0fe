namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The window depth range the next draws map to. Cameras that clear only depth over the world (the
/// first-person weapon's) draw into a sliver of the range nearer than any world depth instead of clearing
/// the whole depth buffer again, which software rendering pays for pixel by pixel.
/// </summary>
internal static unsafe class GlDepthRange
{
    private static readonly delegate* unmanaged<double, double, void> DepthRange = (delegate* unmanaged<double, double, void>)GlLibrary.Find("glDepthRange");

    /// <summary>Whether the range can be set here; where it cannot, such cameras clear depth as before.</summary>
    public static bool Available => DepthRange is not null;

    public static void Set(double near, double far)
    {
        if (DepthRange is not null)
            DepthRange(near, far);
    }
}
