namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The share of the window's width and height the 3D world is drawn at (the interface always draws at
/// full size). Fixed, or automatic: every <see cref="Window"/> frames the median frame time is looked at;
/// a frame that misses 60 fps lowers the scale a step, and a frame with room for the next step up
/// (the world's pixel cost grows with the square of the scale) raises it back.
/// </summary>
public sealed class RenderScale
{
    public const float Min = 0.5f;
    public const float Max = 1f;
    public const float Step = 0.125f;
    public const int Window = 30;

    /// <summary>The frame time aimed at: 60 frames a second.</summary>
    public const double TargetMilliseconds = 1000.0 / 60.0;

    private readonly double[] _recent = new double[Window];
    private int _count;

    public RenderScale(float scale, bool automatic)
    {
        Value = Math.Clamp(scale, Min, Max);
        Automatic = automatic;
    }

    public float Value { get; private set; }

    public bool Automatic { get; }

    /// <summary>The size of the world's target for a window of this size.</summary>
    public (int Width, int Height) TargetSize(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width * Value)), Math.Max(1, (int)MathF.Round(height * Value)));

    /// <summary>Feeds one frame's time; true when the scale changed.</summary>
    public bool AddFrame(double milliseconds)
    {
        if (!Automatic || !double.IsFinite(milliseconds))
            return false;
        _recent[_count++] = milliseconds;
        if (_count < Window)
            return false;
        _count = 0;
        double[] sorted = (double[])_recent.Clone();
        Array.Sort(sorted);
        double median = sorted[Window / 2];
        float before = Value;
        if (median > TargetMilliseconds * 1.05)
            Value = MathF.Max(Min, Value - Step);
        else if (Value < Max)
        {
            float up = MathF.Min(Max, Value + Step);
            double expected = median * (up * up) / (Value * Value);
            if (expected < TargetMilliseconds * 0.9)
                Value = up;
        }
        return Value != before;
    }
}
