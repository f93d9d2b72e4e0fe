using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A shot label's life on screen: it rises and fades out, then goes. It runs on real time, so a
/// label shown as the level ends (time scale 0) still leaves.
/// </summary>
public sealed class RisingLabel : Component
{
    /// <summary>Real seconds from showing to gone.</summary>
    public float Seconds = 1.6f;

    /// <summary>Reference pixels the label climbs over its life.</summary>
    public float Rise = 120f;

    /// <summary>Share of the life spent at full colour before the fade starts.</summary>
    public float HoldShare = 0.5f;

    private float _age;
    private Vector2 _start;
    private float _alpha = 1;

    protected override void OnStart()
    {
        _start = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        _alpha = GetComponent<Label>()?.Color.A ?? 1;
    }

    protected override void OnFrame()
    {
        _age += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_age / Seconds, 0, 1);
        if (GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = _start + new Vector2(0, -Rise * (1 - (1 - t) * (1 - t)));
        if (GetComponent<Label>() is { } label)
        {
            float fade = t <= HoldShare ? 1 : 1 - (t - HoldShare) / (1 - HoldShare);
            label.Color = label.Color.WithAlpha(_alpha * fade);
        }
        if (_age >= Seconds)
            Remove(Object);
    }
}
