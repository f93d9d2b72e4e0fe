/*
 * Tests the flags that the on-screen buttons set and the rotation controller that reads the
 * "Horizontal" axis. The flags are static on InputControls and outlive a scene, so the first test
 * restarts the same host to prove that a new component clears them and takes over Instance. The
 * second runs a rotor for half a second and compares both its Angle and its actual rotation.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class InputControlsTests
{
    [Fact]
    public void Two_aim_presses_leave_aim_off_and_a_new_level_clears_every_flag()
    {
        var host = new HeadlessHost();
        InputControls controls = null!;
        host.Start(scene => controls = scene.CreateObject("Controls").AddComponent<InputControls>());
        host.Step();
        controls.AimTrigger();
        Assert.True(InputControls.AimOn);
        controls.AimTrigger();
        Assert.False(InputControls.AimOn);

        controls.AimTrigger();
        controls.ShootTrigger(true);
        controls.ReloadTrigger(true);
        controls.ChangeTrigger(true);
        host.Start(scene => scene.CreateObject("Controls").AddComponent<InputControls>());
        host.Step();
        Assert.False(InputControls.AimOn || InputControls.ShootHeld || InputControls.ReloadHeld || InputControls.ChangeHeld);
        Assert.NotSame(controls, InputControls.Instance);
    }

    /// <summary>
    /// A clear push replaces the rotor's own 100 degrees a second with -100 times the stick, so 1
    /// gives -100 and -0.5 gives 50. A stick at 0.1 counts as untouched.
    /// </summary>
    [Theory]
    [InlineData(RotationAxis.X, 0f, 100f)]
    [InlineData(RotationAxis.X, 1f, -100f)]
    [InlineData(RotationAxis.X, 0.1f, 100f)]
    [InlineData(RotationAxis.X, -0.5f, 50f)]
    [InlineData(RotationAxis.Y, 0f, 100f)]
    [InlineData(RotationAxis.Z, 0f, 100f)]
    public void The_rotation_controller_turns_on_its_own_and_against_the_stick(RotationAxis axis, float stick, float degreesPerSecond)
    {
        var host = new HeadlessHost(0.02f);
        RotationController rotor = null!;
        host.Start(scene =>
        {
            SceneObject body = scene.CreateObject("Rotor");
            body.Transform.LocalEulerAngles = new(10, 20, 30);
            rotor = body.AddComponent<RotationController>();
            rotor.AxisToRotate = axis;
        });
        host.Input.SetAxis("Horizontal", stick);
        host.Step(25);

        Assert.Equal(degreesPerSecond * 0.5f, rotor.Angle, 1e-3f);
        // Turning on X or Z keeps the other two starting angles, whereas turning on Y sets them to
        // zero.
        Quaternion expected = axis switch
        {
            RotationAxis.X => Rotations.FromEuler(rotor.Angle, 20, 30),
            RotationAxis.Y => Rotations.FromEuler(0, rotor.Angle, 0),
            _ => Rotations.FromEuler(10, 20, rotor.Angle),
        };
        Assert.True(Rotations.Angle(expected, rotor.Transform.LocalRotation) < 0.1f,
            $"rotation {rotor.Transform.LocalEulerAngles}");
    }
}
