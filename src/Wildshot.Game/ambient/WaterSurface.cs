using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A water surface whose texture drifts slowly and that throws a splash where something falls in.
/// The water's volume is a trigger that reports its contacts (<see cref="Collider.ReportsTriggerContacts"/>),
/// so wading and falling objects pass into it and the water still learns where they touched.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>Seconds of scaled time for the texture to drift one whole repeat.</summary>
    public const float SecondsPerRepeat = 25f;

    /// <summary>Untagged scenery (loose props, effects) never splashes.</summary>
    public const string QuietTag = "Untagged";

    /// <summary>The surface whose own material is scrolled.</summary>
    public MeshRenderer? Surface;

    /// <summary>Copied where something touches the water; it ends itself.</summary>
    public SceneObject? SplashEffect;

    /// <summary>The texture offset; only its y part changes, falling 0.04 per second of scaled time.</summary>
    public Vector2 Offset;

    /// <summary>
    /// Where the last splash was placed. A contact at exactly that point again (an object settling back
    /// into the same hollow) throws no second splash; any other point does.
    /// </summary>
    public Vector3 LastPoint;

    protected override void OnFrame()
    {
        Offset.Y += Time.DeltaTime / -SecondsPerRepeat;
        if (Surface is not null)
            Surface.OwnMaterial.TextureOffset = Offset;
    }

    protected override void OnContact(Contact contact)
    {
        Vector3 point = contact.LastPoint.Point;
        if (point == LastPoint || contact.Tag == QuietTag)
            return;
        LastPoint = point;
        if (SplashEffect is not null)
            Copy(SplashEffect, point, Quaternion.Identity);
    }
}
