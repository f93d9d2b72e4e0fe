using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>The mouse wheel (axis "Zoom") moves the scope's zoom slider while it shows.</summary>
public static class ScopeZoom
{
    /// <summary>One wheel notch moves the slider by this share of its range.</summary>
    public const float StepShare = 0.1f;

    /// <summary>Wheel up zooms in: the slider's value (the scope's field of view) falls.</summary>
    public static void ApplyWheel(Slider slider, InputState input)
    {
        float notches = input.GetAxis("Zoom");
        if (notches == 0 || !float.IsFinite(notches))
            return;
        float range = slider.MaxValue - slider.MinValue;
        slider.Value = Numbers.Clamp(slider.Value - notches * range * StepShare, slider.MinValue, slider.MaxValue);
    }
}
