namespace Wildshot.Desktop.Rendering;

/// <summary>
/// The share of the window's width and height the 3D world is drawn at (the interface always draws at
/// full size). Fixed, or automatic: every <see cref="Window"/> frames the median frame time is looked at;
/// a frame that misses 60 fps lowers the scale a step, and a frame with room for the next step up
/// (the world's pixel cost grows with the square of the scale) raises it back. A step down that did not
/// make the frame faster (the smaller target's copy can cost what it saves) is taken back, and the scale
/// then stays for <see cref="HoldWindows"/> windows before it tries again.
/// </summary>
public sealed class RenderScale
{
    public const float Min = 0.5f;
    public const float Max = 1f;
    public const float Step = 0.125f;
    public const int Window = 30;

    /// <summary>Windows a scale that did not pay is held before another step down is tried.</summary>
    public const int HoldWindows = 20;

    /// <summary>The frame time aimed at: 60 frames a second.</summary>
    public const double TargetMilliseconds = 1000.0 / 60.0;

    private readonly double[] _recent = new double[Window];
    private int _count;

    // The median before the last step down, to judge whether it paid; NaN when there was none.
    private double _beforeStepDown = double.NaN;
    private int _holdLeft;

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
        double beforeStep = _beforeStepDown;
        _beforeStepDown = double.NaN;
        if (_holdLeft > 0)
            _holdLeft--;
        if (!double.IsNaN(beforeStep) && median > beforeStep * 0.95)
        {
            // The smaller world did not pay: back up and hold.
            Value = MathF.Min(Max, Value + Step);
            _holdLeft = HoldWindows;
        }
        else if (median > TargetMilliseconds * 1.05)
        {
            if (_holdLeft == 0 && Value > Min)
            {
                Value = MathF.Max(Min, Value - Step);
                _beforeStepDown = median;
            }
        }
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
