/*
 * Drives the input state through a headless host and checks what can be read back frame by frame.
 * Each test first changes buttons, axes, the pointer or sources and then calls Step, because an
 * injected change is read back after the step that follows it. The nested source plays a polled
 * device, so that its values can meet the injected ones in the same frame.
 */
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.Input;

public class InputStateTests
{
    private sealed class Stick : IInputSource
    {
        public float X;

        public void Poll(InputFrame frame)
        {
            // With X at 0.8 a single poll feeds the axis and also holds "Run", which needs more
            // than 0.5.
            frame.AddAxis("Horizontal", X);
            if (X > 0.5f)
                frame.Hold("Run");
        }
    }

    [Fact]
    public void A_held_button_is_pressed_in_its_first_frame_only_and_released_once()
    {
        var host = new HeadlessHost();
        host.Input.SetButton("Jump", true);
        host.Step();
        Assert.True(host.Input.WasPressed("Jump"));
        host.Step();
        Assert.True(host.Input.IsHeld("Jump"));
        Assert.False(host.Input.WasPressed("Jump"));
        host.Input.SetButton("Jump", false);
        host.Step();
        Assert.True(host.Input.WasReleased("Jump"));
        host.Step();
        Assert.False(host.Input.WasReleased("Jump"));
    }

    [Fact]
    public void Any_button_counts_as_pressed_only_in_the_frame_a_new_one_goes_down()
    {
        var host = new HeadlessHost();
        host.Input.SetButton("Fire1", true);
        host.Step();
        Assert.True(host.Input.AnyButtonPressed);
        host.Step();
        Assert.False(host.Input.AnyButtonPressed);
        host.Input.SetButton("Jump", true);
        host.Step();
        Assert.True(host.Input.AnyButtonPressed);
        // Fire1 is still down here, so a held button together with a release must not count as a
        // new press.
        host.Input.SetButton("Jump", false);
        host.Step();
        Assert.False(host.Input.AnyButtonPressed);
        host.Input.SetPointer(new System.Numerics.Vector2(10, 10), held: true);
        host.Step();
        Assert.True(host.Input.AnyButtonPressed);
    }

    [Fact]
    public void Sources_and_injected_values_add_up_and_stick_axes_are_clamped()
    {
        var host = new HeadlessHost();
        var stick = new Stick { X = 0.8f };
        host.Input.AddSource(stick);
        host.Input.SetAxis("Horizontal", 0.6f);
        host.Input.NudgeAxis("MouseX", 12f);
        host.Step();
        // 0.8 from the stick plus 0.6 injected makes 1.4, cut to 1, while the mouse axis keeps its
        // full 12.
        Assert.Equal(1f, host.Input.GetAxis("Horizontal"));
        Assert.Equal(12f, host.Input.GetAxis("MouseX"));
        Assert.True(host.Input.IsHeld("Run"));
        // A nudge lasts for one step, unlike a held button.
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis("MouseX"));

        // The stick still reports 0.8, so only the capture switch can make "Run" drop.
        host.Input.CaptureEnabled = false;
        host.Step();
        Assert.False(host.Input.IsHeld("Run"));
    }
}
