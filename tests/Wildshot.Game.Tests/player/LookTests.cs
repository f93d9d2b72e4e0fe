/*
 * Tests how look input becomes the view: YawLook turns the player, PitchLook tilts the recoil
 * camera. Both hold a wanted angle that input changes at once, while the visible rotation follows
 * over later frames, so tests read Yaw or Pitch for the first and the transform for the second.
 * NudgeAxis gives a one-off movement and SetAxis a held one. AimOn is static and also switches the
 * idle sway, so tests that need a still pitch turn it on before stepping.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class LookTests
{
    private static float YawOf(Transform t) => Rotations.ToEuler(t.LocalRotation).Y;

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 2f)]
    public void One_frame_of_look_input_turns_the_wanted_yaw_by_the_sensitivity_whatever_the_frame_time(bool aiming, float degrees)
    {
        // Mouse movement is already a distance, so the same nudge must turn 6 degrees, or 2 when
        // aiming, at both frame times; scaling it by frame time would make the results differ
        // fivefold.
        foreach (float frame in new[] { 0.01f, 0.05f })
        {
            var f = new PlayerFixture(frameTime: frame).Settle();
            InputControls.AimOn = aiming;
            float before = f.Yaw.Yaw;
            f.Input.NudgeAxis("MouseX", 1);
            f.Host.Step();
            Assert.Equal(before + degrees, f.Yaw.Yaw, 1e-4f);
            // The visible turn eases in over the following frames.
            Assert.InRange(YawOf(f.Player.Transform), 0.01f, degrees - 0.01f);
            f.Host.StepSeconds(1);
            Assert.Equal(degrees, YawOf(f.Player.Transform), 0.01f);
        }
    }

    [Fact]
    public void The_idle_sway_drifts_the_view_as_far_at_a_thousand_frames_a_second_as_at_sixty()
    {
        var drift = new List<float>();
        // The same three seconds are 180 frames or 3000, so a sway added per frame without regard
        // to its length would drift far more in the second run.
        foreach (float frame in new[] { 1f / 60f, 1f / 1000f })
        {
            var f = new PlayerFixture(frameTime: frame);
            InputControls.AimOn = false;
            float before = f.Pitch.Pitch;
            f.Host.StepSeconds(3);
            drift.Add(f.Pitch.Pitch - before);
        }
        // At sixty frames a second three seconds drift it by about a degree.
        Assert.InRange(MathF.Abs(drift[0]), 0.3f, 2.5f);
        Assert.Equal(drift[0], drift[1], 0.2f);
    }

    [Fact]
    public void A_frame_of_a_tenth_of_a_second_jumps_straight_to_the_wanted_rotation()
    {
        var f = new PlayerFixture(frameTime: 0.1f);
        f.Host.Step();
        // Five units at 6 degrees each make 30, and at this frame length no easing is left over
        // for later frames.
        f.Input.NudgeAxis("MouseX", 5);
        f.Host.Step();
        Assert.Equal(30f, YawOf(f.Player.Transform), 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_pitch_never_passes_seventy_degrees_beyond_the_idle_sway(float direction)
    {
        var f = new PlayerFixture();
        f.Input.SetAxis("MouseY", direction * 3);
        for (int i = 0; i < 200; i++)
        {
            f.Host.Step();
            // The extra 0.02 leaves room for the idle sway, which still runs here as the player is
            // not aiming.
            Assert.InRange(f.Pitch.Pitch, -70.02f, 70.02f);
        }
        float seen = Rotations.ToEuler(f.Pitch.Transform.LocalRotation).X;
        Assert.Equal(70f * direction, seen, 0.1f);
    }

    [Fact]
    public void While_aiming_the_view_is_still_without_input()
    {
        var f = new PlayerFixture();
        InputControls.AimOn = true;
        f.Host.Step();
        float pitch = f.Pitch.Pitch;
        f.Host.StepSeconds(3);
        Assert.Equal(pitch, f.Pitch.Pitch);

        // Shows that the stillness came from aiming: the sway moves the pitch again once it is
        // off.
        InputControls.AimOn = false;
        f.Host.StepSeconds(1);
        Assert.NotEqual(pitch, f.Pitch.Pitch);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_look_value_turns_nothing(float broken)
    {
        var f = new PlayerFixture();
        InputControls.AimOn = true;
        f.Host.Step();
        float pitch = f.Pitch.Pitch, yaw = f.Yaw.Yaw;
        f.Input.NudgeAxis("MouseX", broken);
        f.Input.NudgeAxis("MouseY", broken);
        f.Host.Step(3);
        Assert.Equal(yaw, f.Yaw.Yaw);
        Assert.Equal(pitch, f.Pitch.Pitch);
        // A NaN that got into the rotation would stay there, so the quaternion is checked as well
        // as the wanted angles.
        Assert.True(float.IsFinite(f.Player.Transform.LocalRotation.W));
    }

    [Fact]
    public void Recoil_raises_the_wanted_pitch_by_frame_time_times_twenty_and_stops_at_the_limit()
    {
        var f = new PlayerFixture();
        InputControls.AimOn = true;
        f.Host.Step();
        float pitch = f.Pitch.Pitch;
        f.Pitch.DoRecoil(0);
        Assert.Equal(pitch, f.Pitch.Pitch);
        // The message is found despite its lower-case name. A kick of 5 over a 0.02 s frame gives
        // 5 × 20 × 0.02 = 2 degrees.
        f.Pitch.Object.SendMessage("dorecoil", 5f);
        Assert.Equal(pitch + 2f, f.Pitch.Pitch, 1e-4f);

        f.Pitch.Pitch = 70;
        f.Pitch.DoRecoil(5);
        f.Host.Step();
        Assert.Equal(70f, f.Pitch.Pitch, 1e-4f);
    }

    [Fact]
    public void A_ladder_turns_the_player_to_its_facing_and_leaving_keeps_it()
    {
        var f = new PlayerFixture().Settle();
        // Turns the wanted yaw to 60 degrees first, so there is an older direction the view could
        // wrongly return to after the ladder.
        f.Input.NudgeAxis("MouseX", 10);
        f.Host.Step();
        f.Yaw.LadderForward = new Vector3(-1, 0, 0);
        f.Yaw.Climbing = true;
        f.Host.Step();
        f.Yaw.Climbing = true;
        float first = YawOf(f.Player.Transform);
        Assert.NotEqual(-90f, first, 1f);
        for (int i = 0; i < 30; i++)
        {
            // Set again before each step, so the turn does not depend on the flag lasting from one
            // frame to the next.
            f.Yaw.Climbing = true;
            f.Host.Step();
        }
        Assert.Equal(-90f, YawOf(f.Player.Transform), 0.5f);

        f.Yaw.Climbing = false;
        f.Host.StepSeconds(1);
        Assert.Equal(-90f, YawOf(f.Player.Transform), 0.5f);
        f.Input.NudgeAxis("MouseX", 1);
        f.Host.StepSeconds(1);
        // One more unit adds 6 degrees to the ladder's -90, which shows that the wanted yaw itself
        // was moved there and not just the visible turn.
        Assert.Equal(-84f, YawOf(f.Player.Transform), 0.5f);
    }
}
