using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The scope's rangefinder: while the scope view shows, the distance to what its centre rests on,
/// in whole metres, or dashes when nothing is within reach.
/// </summary>
public sealed class Rangefinder : Component
{
    /// <summary>Farthest distance the rangefinder reads.</summary>
    public float MaxRange = 800;

    /// <summary>The view whose centre is measured (the scope camera).</summary>
    public Transform? View;

    public Label? Readout;

    /// <summary>The last reading in metres, or null when nothing was in reach.</summary>
    public float? Distance { get; private set; }

    protected override void OnFrame()
    {
        if (View is null || Readout is null)
            return;
        // Cast from just ahead of the eye so the player's own collider is not measured.
        const float start = 0.5f;
        Distance = Engine.Physics.Raycast(View.Position + View.Forward * start, View.Forward, MaxRange, out RaycastHit hit)
            ? hit.Distance + start
            : null;
        int? shown = Distance is { } metres ? (int)MathF.Round(metres) : null;
        // The text is made again only when the whole metres change.
        if (shown != _shown)
        {
            _shown = shown;
            Readout.Content = shown is { } m ? m.ToString(CultureInfo.InvariantCulture) + " m" : "--- m";
        }
    }

    // Nothing shown yet: no reading rounds to -1.
    private int? _shown = -1;
}
