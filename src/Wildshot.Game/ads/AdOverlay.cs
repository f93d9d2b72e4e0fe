using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Runs the offline advertising's countdown every frame in real time, whatever the time scale.</summary>
public sealed class AdOverlay : Component
{
    public OfflineAdService? Service;

    protected override void OnFrame() => Service?.Advance(Time.UnscaledDeltaTime);
}
