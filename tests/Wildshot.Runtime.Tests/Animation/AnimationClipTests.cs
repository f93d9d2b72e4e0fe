/*
 * Checks what a clip does by itself, with no player or controller involved. A clip is built by
 * chained calls, then SampleInto writes the pose for a given time straight into a Rig's nodes,
 * where the test reads it back. Curves address nodes by a path relative to the object passed in,
 * so the names must match the tree that Rig builds. Each test makes its own clip, so nothing
 * carries over between them.
 */
using System.Numerics;
using Wildshot.Runtime;
using Wildshot.Runtime.Tests.Mathematics;

namespace Wildshot.Runtime.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Slide has keys at 0, 0.1 and 0.2 s with z at 0, -0.1 and 0, so 0.05 s is half way to the
    /// second key and gives -0.05. Times outside the keys, such as -1 and 5, hold the nearest key
    /// and are not extrapolated.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, -0.05f)]
    [InlineData(0.1f, -0.1f)]
    [InlineData(0.15f, -0.05f)]
    [InlineData(0.2f, 0f)]
    [InlineData(5f, 0f)]
    public void A_position_curve_gives_its_keys_at_their_times_and_a_straight_line_between(float time, float expectedZ)
    {
        var rig = new Rig();
        Rig.Slide("bolt", 0.2f).SampleInto(rig.Root, time);
        Close.Equal(new Vector3(0, 0, expectedZ), rig.Bolt.Transform.LocalPosition);
    }

    [Fact]
    public void Rotation_keys_in_degrees_follow_the_world_convention_and_interpolate_along_the_short_arc()
    {
        var rig = new Rig();
        AnimationClip clip = new AnimationClip("aim", 1f).Rotate("Arms", (0f, new Vector3(0, 0, 0)), (1f, new Vector3(30, 90, 0)));

        clip.SampleInto(rig.Root, 1f);
        // Positive pitch looks up; yaw 90 turns forward to the right.
        Vector3 forward = rig.Arms.Transform.Forward;
        Close.Equal(new Vector3(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0), forward);

        // The half-way pose must match a Slerp of the two rotations. Averaging the Euler angles to
        // (15, 45, 0) would give a different rotation.
        clip.SampleInto(rig.Root, 0.5f);
        Quaternion end = Rotations.FromEuler(30, 90, 0);
        Close.SameRotation(Rotations.Slerp(Quaternion.Identity, end, 0.5f), rig.Arms.Transform.LocalRotation);
        Close.Equal(Rotations.Angle(Quaternion.Identity, end) / 2, Rotations.Angle(Quaternion.Identity, rig.Arms.Transform.LocalRotation), 0.01f);
    }

    [Fact]
    public void Scale_and_active_curves_pose_the_node_and_the_active_flag_steps_at_its_keys()
    {
        var rig = new Rig();
        // The empty path names the sampled object itself. At 0.1 s its scale is half way from 1 to
        // 3, hence 2.
        AnimationClip clip = new AnimationClip("flash", 0.3f)
            .Scale("", (0f, Vector3.One), (0.2f, new Vector3(3, 3, 3)))
            .SetActive("Arms/Bolt", (0f, true), (0.1f, false), (0.2f, true));

        clip.SampleInto(rig.Root, 0.1f);
        Close.Equal(new Vector3(2, 2, 2), rig.Root.Transform.LocalScale);
        Assert.False(rig.Bolt.ActiveSelf);
        // Just short of the key at 0.2 s the flag still has the value set at 0.1 s, since a flag
        // cannot be interpolated.
        clip.SampleInto(rig.Root, 0.19f);
        Assert.False(rig.Bolt.ActiveSelf);
        clip.SampleInto(rig.Root, 0.2f);
        Assert.True(rig.Bolt.ActiveSelf);
    }

    /// <summary>
    /// The clip is 1 s long. Loop keeps the remainder, so exactly 2 s gives 0 and not 1; the other
    /// modes clamp to the ends.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2f, 0f)]
    [InlineData(WrapMode.Once, 1.25f, 1f)]
    [InlineData(WrapMode.ClampForever, -3f, 0f)]
    public void Playback_time_wraps_by_the_wrap_mode(WrapMode wrap, float time, float expected)
    {
        var clip = new AnimationClip("c", 1f, wrap);
        Close.Equal(expected, clip.WrapTime(time));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_the_length_defaults_to_the_last_key_or_event()
    {
        var rig = new Rig();
        // With no length passed, the event at 0.6 s sets it, being later than the last key at 0.4
        // s. Once the keys are sorted, 0.1 s is a quarter of the way to x = 4.
        AnimationClip clip = new AnimationClip("shuffled")
            .Move("Arms", (0.4f, new Vector3(4, 0, 0)), (0f, Vector3.Zero))
            .Event(0.6f, "Done");
        Assert.Equal(0.6f, clip.Length);
        clip.SampleInto(rig.Root, 0.1f);
        Close.Equal(new Vector3(1, 0, 0), rig.Arms.Transform.LocalPosition);
    }

    [Fact]
    public void Authoring_mistakes_throw_with_the_clip_named()
    {
        var clip = new AnimationClip("fire", 0.3f).Move("Arms", (0f, Vector3.Zero));
        // Arms already has a position curve, so a second Move for it is refused. Assert.Throws
        // accepts only the exact exception type, not a derived one.
        Assert.Contains("fire", Assert.Throws<ArgumentException>(() => clip.Move("Arms", (0.1f, Vector3.One))).Message);
        Assert.Throws<ArgumentException>(() => clip.Rotate("Arms", (-0.1f, Vector3.Zero)));
        Assert.Throws<ArgumentException>(() => clip.Scale("Arms", (0f, new Vector3(float.NaN, 1, 1))));
        Assert.Throws<ArgumentException>(() => clip.Rotate("Bolt", Array.Empty<(float, Quaternion)>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", float.PositiveInfinity));
    }
}
