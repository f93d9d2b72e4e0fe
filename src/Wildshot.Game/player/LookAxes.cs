using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>What the two look components share: reading a look axis safely and easing towards a rotation.</summary>
internal static class LookAxes
{
    /// <summary>Easing speed before the divisor: the fraction of the way covered per second.</summary>
    private const float EaseRate = 25f;

    /// <summary>Largest look input one frame may carry; a broken driver's burst is cut to this.</summary>
    public const float MaxFrameInput = 90f;

    /// <summary>A look axis value; not-a-number or infinity (a broken driver) reads as no movement.</summary>
    public static float Read(InputState input, string axis)
    {
        float value = input.GetAxis(axis);
        return float.IsFinite(value) ? Math.Clamp(value, -MaxFrameInput, MaxFrameInput) : 0f;
    }

    /// <summary>Spherical step from current towards target by 25 x frame time / smooth factor, at most all the way.</summary>
    public static Quaternion Ease(Quaternion current, Quaternion target, float smoothFactor, float deltaTime)
    {
        float fraction = smoothFactor > 0 ? EaseRate * deltaTime / smoothFactor : 1f;
        return Rotations.Slerp(current, target, fraction);
    }
}
