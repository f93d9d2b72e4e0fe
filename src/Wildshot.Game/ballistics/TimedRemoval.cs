using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Removes its object a number of scaled seconds after it starts (impact effects, blasts).</summary>
public sealed class TimedRemoval : Component
{
    public float Seconds = 3f;

    protected override void OnStart() => Remove(Object, Seconds);
}
