namespace Wildshot.Runtime;

/// <summary>The mix a source plays in: music loops, or everything else (shots, steps, clicks, voices).</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
