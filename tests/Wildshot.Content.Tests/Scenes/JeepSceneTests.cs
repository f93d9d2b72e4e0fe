/*
 * Checks the jeep inside a loaded level, first parked beside the player and then driven. The
 * driving test enters with the vehicle key, steers by the input axes, brakes and steps out, and
 * compares the rig's state before and after. The radar's target and the kinematic flag of the
 * jeep's body show who is in control: the player with the jeep held still, or the jeep under way.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

[Collection(GameStaticsCollection.Name)]
public class JeepSceneTests : LevelSceneTest
{
    [Fact]
    public void Jeep_settles_on_its_wheels_beside_the_player_and_is_held_within_reach()
    {
        GameManager game = StartLevel(1);
        VehicleRig rig = game.Jeep!.Object.GetComponent<VehicleRig>()!;

        Assert.True(game.JeepBody!.IsKinematic);
        Assert.All(rig.Wheels, w => Assert.True(w.Grounded));
        Assert.True(rig.Transform.Up.Y > 0.97f);
        // The jeep must stand clear of the player yet within the reach at which the enter button
        // is offered.
        Assert.InRange(Vector3.Distance(game.Player!.Position, game.Jeep.Position), 3f, GameManager.JeepReach);
        Assert.True(Find("EnterButton").ActiveInHierarchy);
        Assert.Same(game.Player, game.Radar!.Target);
    }

    [Fact]
    public void Driving_the_level_jeep_up_the_rise_of_level_17_and_stepping_out_beside_it()
    {
        GameManager game = StartLevel(17);
        VehicleRig rig = game.Jeep!.Object.GetComponent<VehicleRig>()!;
        // The key is pressed for one frame and released for the next, so it counts as one press
        // and does not get the driver out again.
        Host.Input.SetButton(JeepHud.VehicleKey, true);
        Host.Step();
        Host.Input.SetButton(JeepHud.VehicleKey, false);
        Host.Step();
        Assert.True(rig.IsDriven);
        Assert.True(Find(JeepRig.CameraName).ActiveInHierarchy);
        Assert.Same(game.Jeep, game.Radar!.Target);

        // Turn to the north-east, where the ground rises, and drive on.
        Vector3 start = rig.Transform.Position;
        Host.Input.SetAxis("Vertical", 1);
        Host.Input.SetAxis("Horizontal", 1);
        Host.StepSeconds(1.6f);
        Host.Input.SetAxis("Horizontal", 0);
        // Distance and climb are measured from the end of the turn, so the arc driven while
        // steering does not count toward the 50 m or the 2 m rise.
        Vector3 turned = rig.Transform.Position;
        Assert.True(Host.StepUntil(() => Vector3.Distance(rig.Transform.Position, turned) > 50, 60 * 10));
        Assert.True(rig.Transform.Position.Y - turned.Y > 2, $"rose only {rig.Transform.Position.Y - turned.Y:0.00} m from {turned} to {rig.Transform.Position}");
        Assert.True(rig.Transform.Up.Y > 0.9f);
        Assert.True(Vector3.Distance(start, rig.Transform.Position) > 40);

        Host.Input.SetAxis("Vertical", -1);
        // Reverse throttle works as the brake; it is let go once forward speed falls below 0.3,
        // and 30 more frames let the jeep settle before the exit.
        Assert.True(Host.StepUntil(() => rig.ForwardSpeed < 0.3f, 60 * 4));
        Host.Input.SetAxis("Vertical", 0);
        Host.Step(30);
        Host.Input.SetButton(JeepHud.VehicleKey, true);
        Host.Step();
        Host.Input.SetButton(JeepHud.VehicleKey, false);
        Host.Step();

        Assert.True(game.JeepBody!.IsKinematic);
        Assert.Same(game.Player, game.Radar.Target);
        Assert.InRange(Vector3.Distance(game.Player!.Position, game.Jeep.Position), 2f, 3f);
        Vector3 held = game.Jeep.Position;
        Host.StepSeconds(1);
        // Exact equality is intended: a held jeep may not creep down the slope, not even by a
        // rounding step.
        Assert.Equal(held, game.Jeep.Position);
    }
}
