using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Removes its object a number of scaled seconds after the object starts: impacts, tracers and other
/// short-lived copies look after their own end, so whoever places them never has to.
/// </summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Scaled seconds from start to removal.</summary>
    public float Seconds = 2f;

    protected override void OnStart() => Remove(Object, Seconds);
}
