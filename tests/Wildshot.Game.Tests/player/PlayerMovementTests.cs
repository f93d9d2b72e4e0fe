/*
 * Drives the player through simulated stick and button input and checks the resulting motion,
 * stance and sound. A test settles a PlayerFixture on the ground, sets axes or buttons, which stay
 * set until changed, and steps the host by frames or seconds before reading the mover and
 * controller. Walking is expected at 4 units per second, running at 8 and crouching at 1. The
 * movement tests come first and use Ceiling to limit headroom; the sound tests after them read the
 * footstep source and the silent audio backend.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class PlayerMovementTests
{
    /// <summary>
    /// Only the direction of the stick counts, not how far it is pushed: (0, 0.1) and (0, 5) both
    /// walk at 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.3f, -0.05f)]
    [InlineData(0f, 5f)]
    public void Any_deflection_of_the_stick_walks_at_full_walking_speed(float h, float v)
    {
        var f = new PlayerFixture().Settle();
        f.Input.SetAxis("Horizontal", h);
        f.Input.SetAxis("Vertical", v);
        f.Host.Step(5);

        Assert.Equal(4f, f.GroundSpeed, 0.05f);
        Vector3 wanted = Vector3.Normalize(new Vector3(h, 0, v));
        Vector3 moved = Vector3.Normalize(new Vector3(f.Mover.Velocity.X, 0, f.Mover.Velocity.Z));
        // Both vectors have unit length, so a dot product above 0.99 means the headings differ by
        // less than about 8 degrees.
        Assert.True(Vector3.Dot(wanted, moved) > 0.99f, $"moved along {moved}, wanted {wanted}");
    }

    /// <summary>
    /// NaN counts as no input, whereas infinity and -40 are limited to full deflection and give the
    /// normal 4 units per second.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 4f)]
    [InlineData(-40f, 4f)]
    public void A_broken_stick_reads_as_rest_and_one_beyond_full_as_full(float broken, float speed)
    {
        var f = new PlayerFixture().Settle();
        f.Input.SetAxis("Vertical", broken);
        f.Host.Step(10);

        Assert.Equal(speed, f.GroundSpeed, 0.05f);
    }

    [Fact]
    public void Walking_follows_the_look_cameras_heading()
    {
        var f = new PlayerFixture().Settle();
        // A yaw of 90 degrees turns forward from +z to +x, so pushing the stick forward must show
        // up as X velocity with almost no Z.
        f.Controller.LookCamera!.Rotation = Rotations.FromEuler(0, 90, 0);
        f.Input.SetAxis("Vertical", 1);
        f.Host.Step(10);

        Assert.True(f.Mover.Velocity.X > 3.9f, $"velocity {f.Mover.Velocity}");
        Assert.Equal(0f, f.Mover.Velocity.Z, 0.1f);
    }

    [Fact]
    public void Without_input_response_the_stick_moves_nothing()
    {
        var f = new PlayerFixture().Settle();
        // The inventory turns input response back on every frame; without it the flag stays as set.
        f.Inventory.Enabled = false;
        f.Controller.RespondsToInput = false;
        f.Input.SetAxis("Vertical", 1);
        f.Host.Step(10);
        Assert.Equal(0f, f.GroundSpeed, 0.01f);
    }

    /// <summary>
    /// Fire2 is held in all three rows. Backwards and sideways stay at 4, and only the forward row
    /// reaches 8.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, true)]
    public void Fire2_runs_only_while_moving_forward(float h, float v, bool runs)
    {
        var f = new PlayerFixture().Settle();
        f.Input.SetButton("Fire2", true);
        f.Input.SetAxis("Horizontal", h);
        f.Input.SetAxis("Vertical", v);
        f.Host.Step(10);

        Assert.Equal(runs, f.Controller.Running);
        Assert.Equal(runs ? 8f : 4f, f.GroundSpeed, 0.05f);
    }

    [Fact]
    public void Crouching_lowers_the_mover_and_the_camera_and_stops_running()
    {
        var f = new PlayerFixture().Settle();
        f.Controller.CrouchCheck();
        f.Input.SetButton("Fire2", true);
        f.Input.SetAxis("Vertical", 1);
        // Two seconds give the camera time to come down to its crouched height of about 0.9.
        f.Host.StepSeconds(2);

        Assert.True(f.Controller.IsCrouching);
        Assert.Equal(1f, f.Mover.Height);
        // A height of 1 centred at 0.5 spans 0 to 1 above the player's origin, so the feet stay
        // where they were while the top comes down.
        Assert.Equal(new Vector3(0, 0.5f, 0), f.Mover.Center);
        Assert.False(f.Controller.Running);
        Assert.False(f.Controller.CanClimb);
        Assert.Equal(1f, f.GroundSpeed, 0.05f);
        Assert.Equal(0.9f, f.Controller.MainCamera!.Transform.LocalPosition.Y, 0.02f);
    }

    [Fact]
    public void A_crouch_under_a_low_ceiling_is_refused()
    {
        var f = new PlayerFixture(extra: scene => Ceiling(scene, 1.9f)).Settle();
        f.Controller.CrouchCheck();
        Assert.False(f.Controller.IsCrouching);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_jump_while_crouched_jumps_and_stands_up_only_under_a_clear_sky(bool lowCeiling, bool staysCrouched)
    {
        var f = new PlayerFixture().Settle().PastFirstJumpTime();
        f.Controller.CrouchCheck();
        f.Host.Step(3);
        Assert.True(f.Controller.IsCrouching);
        // The ceiling is added only once the player is down, because a crouch started beneath one
        // this low would be refused. At 1.6 it clears the crouched mover, which is 1 high, but
        // leaves no room to stand.
        if (lowCeiling)
            Ceiling(f.Host.Scene, 1.6f);

        f.Input.SetButton("Jump", true);
        f.Host.Step(1);

        // The jump itself starts in both rows; the ceiling decides only whether the player also
        // stands up.
        Assert.Equal(2f, f.Controller.MoveDirection.Y);
        Assert.Equal(staysCrouched, f.Controller.IsCrouching);
    }

    [Fact]
    public void No_jump_comes_sooner_than_the_interval_after_the_last_airborne_frame()
    {
        var f = new PlayerFixture().Settle().PastFirstJumpTime();
        // The button stays down throughout, so the interval alone decides when the second jump
        // comes. The loop gives up after 300 frames.
        f.Input.SetButton("Jump", true);
        var jumps = new List<double>();
        double lastAirborne = -1, lastAirborneBeforeSecondJump = -1;
        float previousY = f.Controller.MoveDirection.Y;
        for (int i = 0; i < 300 && jumps.Count < 2; i++)
        {
            f.Host.Step();
            double now = f.Host.Time.TimeSinceStart;
            // A jump is the frame in which the vertical move changes to 2 from another value, so a
            // value of 2 held over several frames counts once.
            if (f.Controller.MoveDirection.Y == 2f && previousY != 2f)
            {
                // Read before lastAirborne is updated for this frame. The second jump may itself
                // put the player in the air at once, and the interval would then measure as zero.
                if (jumps.Count == 1)
                    lastAirborneBeforeSecondJump = lastAirborne;
                jumps.Add(now);
            }
            if (f.Controller.AirTime > 0)
                lastAirborne = now;
            previousY = f.Controller.MoveDirection.Y;
        }

        Assert.Equal(2, jumps.Count);
        // lastAirborne starts at -1, so a first jump that never left the ground fails here and not
        // in the timing checks below.
        Assert.True(lastAirborneBeforeSecondJump > jumps[0], "the first jump never left the ground");
        // The gap must lie between 1.5 and 1.6 s; the 1e-4 allows for rounding in the summed frame
        // times.
        Assert.True(jumps[1] - lastAirborneBeforeSecondJump >= 1.5 - 1e-4,
            $"second jump {jumps[1] - lastAirborneBeforeSecondJump:F3} s after the last airborne frame");
        Assert.True(jumps[1] - lastAirborneBeforeSecondJump < 1.6);
    }

    /// <summary>
    /// 32 frames of 1/16 s make exactly 2 s and cost nothing, so the comparison with the threshold
    /// is strict. 40 frames make 2.5 s and cost 50 with FallDamage at 10.
    /// </summary>
    [Theory]
    [InlineData(32, 0f)]
    [InlineData(40, 50f)]
    public void A_landing_hurts_only_after_more_than_the_threshold_in_the_air(int airborneFrames, float damage)
    {
        // Sixteenths of a second add up exactly, so 32 frames are exactly two seconds in the air.
        var f = new PlayerFixture(frameTime: 1f / 16f);
        f.Player.Transform.Position = new Vector3(0, 1f, 0);
        // Without gravity the player hovers one unit up, so the number of frames stepped sets the
        // air time. Regeneration is off so that it cannot hide the damage.
        f.Controller.Gravity = 0;
        f.Controller.FallDamage = 10;
        f.Controller.RegenerationRate = 0;
        // One frame is held back because the landing frame below counts towards the total.
        f.Host.Step(airborneFrames - 1);
        Assert.False(f.Mover.IsGrounded);

        // One frame drops the hovering player onto the ground.
        f.Controller.Gravity = 1e5f;
        f.Host.Step();

        Assert.True(f.Mover.IsGrounded);
        Assert.Equal(1000f - damage, f.Controller.HitPoints, 0.01f);
    }

    [Fact]
    public void The_enter_button_shows_within_five_units_of_the_jeep()
    {
        var f = new PlayerFixture().Settle();
        // The jeep is placed relative to this saved position: exactly 5 units still shows the
        // button, 5.01 hides it.
        Vector3 at = f.Position;
        f.Jeep.Transform.Position = at + new Vector3(5, 0, 0);
        f.Host.Step();
        Assert.True(f.EnterButton.ActiveSelf);

        f.Jeep.Transform.Position = at + new Vector3(5.01f, 0, 0);
        f.Host.Step();
        Assert.False(f.EnterButton.ActiveSelf);
    }

    [Fact]
    public void The_terrain_edge_stops_the_player()
    {
        var f = new PlayerFixture().Settle();
        f.Controller.LookCamera!.Rotation = Rotations.FromEuler(0, 90, 0);
        f.Input.SetAxis("Vertical", 1);
        f.Input.SetButton("Fire2", true);
        // Eight seconds at a run of 8 units per second would cover about 64 units, far past the
        // edge expected near 30.
        f.Host.StepSeconds(8);

        Assert.InRange(f.Position.X, 28f, 32f);
        Assert.True(f.Mover.IsGrounded);
        Assert.Equal(0f, f.Position.Y, 0.05f);
    }

    [Fact]
    public void A_frame_of_zero_or_several_seconds_neither_teleports_nor_sinks()
    {
        var f = new PlayerFixture().Settle();
        f.Input.SetAxis("Vertical", 1);
        // Zero-length frames come first, so a division by the frame time would leave a NaN
        // position, which would fail the checks below.
        f.Host.FrameTime = 0;
        f.Host.Step(5);
        Vector3 still = f.Position;
        f.Host.FrameTime = 5f;
        f.Host.Step(3);

        float travelled = Vector2.Distance(new(still.X, still.Z), new(f.Position.X, f.Position.Z));
        // The upper bound is three frames of at most 0.1 s at 4 units per second, 1.2 in all, plus
        // 0.05 tolerance. Three unlimited 5 s frames would cover 60 units.
        Assert.InRange(travelled, 0.5f, 3 * 0.1f * 4f + 0.05f);
        Assert.True(f.Position.Y >= -0.01f, $"sank to {f.Position.Y}");
    }

    internal static SceneObject Ceiling(Scene scene, float bottom)
    {
        SceneObject ceiling = scene.CreateObject("Ceiling");
        // The box is 0.5 thick, so lifting its centre by 0.25 puts the underside at the requested
        // height: 1.9 gives a slab from 1.9 to 2.4.
        ceiling.Transform.Position = new Vector3(0, bottom + 0.25f, 0);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        return ceiling;
    }
}

/// <summary>
/// These tests identify a sound by its clip, by name for the footstep loops and by reference for
/// the jump.
/// </summary>
[Collection(SavedProgressCollection.Name)]
public class PlayerSoundTests
{
    [Theory]
    [InlineData(false, false, "Walk")]
    [InlineData(true, false, "Run")]
    [InlineData(false, true, "Crouch")]
    public void The_footstep_loop_follows_walking_running_and_crouching(bool run, bool crouch, string loop)
    {
        var f = new PlayerFixture().Settle();
        if (crouch)
            f.Controller.CrouchCheck();
        f.Input.SetButton("Fire2", run);
        f.Input.SetAxis("Vertical", 1);
        f.Host.StepSeconds(1);

        AudioSource steps = f.Controller.FootstepSource!;
        Assert.True(steps.IsPlaying);
        Assert.True(steps.Loop);
        Assert.Equal(loop, steps.Clip!.Name);

        f.Input.SetAxis("Vertical", 0);
        f.Host.Step(5);
        // The loop is paused and not merely silent once the stick is back at rest.
        Assert.True(steps.IsPaused);
    }

    [Fact]
    public void A_jump_sounds_when_it_starts_and_again_when_the_feet_leave_the_ground()
    {
        var f = new PlayerFixture().Settle().PastFirstJumpTime();
        var voices = (SilentAudioBackend)f.Host.Engine.Audio.Backend;
        f.Input.SetButton("Jump", true);
        f.Host.Step();
        Assert.False(f.Mover.IsGrounded);
        f.Host.Step(3);
        // Tries voice numbers 1 to 10,000 in the backend and counts those still playing the jump
        // clip; a number without a state fails the pattern and is skipped. Both sounds must still
        // be playing after these four frames to make two.
        int sounding = Enumerable.Range(1, 10_000)
            .Count(v => voices.GetState(v) is { IsPlaying: true } s && ReferenceEquals(s.Clip, PlayerFixture.Jump));
        Assert.Equal(2, sounding);
    }
}
