using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The weapon's sway and the head's bob: clips that move the controller's own node (path "") and
/// state machines on the player controller's parameters "grounded", "speed" and "jump". Standing
/// still the weapon breathes; walking and running bob it in step with the footsteps; in the air it
/// lifts and on a jump it dips.
/// </summary>
public static class PlayerAnimations
{
    public const string Grounded = "grounded";
    public const string Speed = "speed";
    public const string Jump = "jump";

    // Walking speed 4 and running speed 8 give full weight to the walk and run clips.
    private const float WalkSpeed = 4f;
    private const float RunSpeed = 8f;

    private static readonly Lazy<Clips> Shared = new(BuildClips);

    private sealed record Clips(
        AnimationClip WeaponIdle, AnimationClip WeaponWalk, AnimationClip WeaponRun, AnimationClip WeaponAir, AnimationClip WeaponJump,
        AnimationClip HeadIdle, AnimationClip HeadWalk, AnimationClip HeadRun, AnimationClip HeadAir);

    public static AnimationStateMachine WeaponMachine()
    {
        Clips c = Shared.Value;
        return Machine(c.WeaponIdle, c.WeaponWalk, c.WeaponRun, c.WeaponAir, c.WeaponJump);
    }

    public static AnimationStateMachine HeadMachine()
    {
        Clips c = Shared.Value;
        return Machine(c.HeadIdle, c.HeadWalk, c.HeadRun, c.HeadAir, c.HeadAir);
    }

    private static AnimationStateMachine Machine(AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip air, AnimationClip jump) =>
        new AnimationStateMachine()
            .Bool(Grounded, true)
            .Float(Speed)
            .Bool(Jump)
            .BlendState("Move", Speed, (0f, idle), (WalkSpeed, walk), (RunSpeed, run))
            .State("Air", air)
            .State("Jump", jump)
            .DefaultState("Move")
            .FromAnyState("Jump", When.True(Jump), fade: 0.05f)
            .Transition("Jump", "Air", When.False(Grounded), fade: 0.15f)
            .Transition("Jump", "Move", When.True(Grounded), fade: 0.2f, exitTime: 1f)
            .Transition("Move", "Air", When.False(Grounded), fade: 0.2f)
            .Transition("Air", "Move", When.True(Grounded), fade: 0.1f);

    private static Clips BuildClips()
    {
        // Weapon: positions relative to the weapon camera, small enough to read as sway, not as a shake.
        AnimationClip weaponIdle = Loop("WeaponIdle", 3.2f, t => new Vector3(
            0.004f * MathF.Sin(t * MathF.Tau), 0.006f * MathF.Sin(t * 2 * MathF.Tau), 0));
        AnimationClip weaponWalk = Loop("WeaponWalk", 1f, t => new Vector3(
            0.018f * MathF.Sin(t * MathF.Tau), -0.012f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0));
        AnimationClip weaponRun = Loop("WeaponRun", 0.64f, t => new Vector3(
            0.035f * MathF.Sin(t * MathF.Tau), -0.03f * MathF.Abs(MathF.Sin(t * MathF.Tau)) - 0.02f, -0.02f));
        weaponRun.Rotate("", Keys(0.64f, t => new Vector3(-6f, -10f + 3f * MathF.Sin(t * MathF.Tau), 8f)));
        AnimationClip weaponAir = new AnimationClip("WeaponAir", 0.4f).Move("", (0f, new Vector3(0, 0.015f, 0)), (0.4f, new Vector3(0, 0.025f, 0)));
        AnimationClip weaponJump = new AnimationClip("WeaponJump", 0.2f).Move("", (0f, Vector3.Zero), (0.2f, new Vector3(0, -0.03f, 0)));

        // Head: the bob of the eye, a few centimetres, down at each footfall.
        AnimationClip headIdle = new AnimationClip("HeadIdle", 1f).Move("", (0f, Vector3.Zero), (1f, Vector3.Zero)).Looping();
        AnimationClip headWalk = Loop("HeadWalk", 1f, t => new Vector3(
            0.015f * MathF.Sin(t * MathF.Tau), -0.035f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0));
        AnimationClip headRun = Loop("HeadRun", 0.64f, t => new Vector3(
            0.025f * MathF.Sin(t * MathF.Tau), -0.06f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0));
        AnimationClip headAir = new AnimationClip("HeadAir", 0.3f).Move("", (0f, Vector3.Zero), (0.3f, new Vector3(0, 0.02f, 0)));

        return new Clips(weaponIdle, weaponWalk, weaponRun, weaponAir, weaponJump, headIdle, headWalk, headRun, headAir);
    }

    /// <summary>A looping clip that moves the node along a path sampled at 16 keys over its length.</summary>
    private static AnimationClip Loop(string name, float length, Func<float, Vector3> offsetAtFraction) =>
        new AnimationClip(name, length).Move("", Keys(length, offsetAtFraction)).Looping();

    private static (float Time, Vector3 Value)[] Keys(float length, Func<float, Vector3> atFraction)
    {
        const int count = 16;
        var keys = new (float, Vector3)[count + 1];
        for (int i = 0; i <= count; i++)
        {
            float fraction = i / (float)count;
            keys[i] = (fraction * length, atFraction(fraction));
        }
        return keys;
    }
}
