/*
 * Walks a player into a ladder volume and checks both ends of the link: the Ladder knows its
 * Climber, and the PlayerController holds the ladder's position and directions. LadderAhead adds
 * the ladder and a ledge to PlayerFixture and lets the player settle on the ground. The first test
 * moves the player in and out by position; the second climbs by holding the forward axis and
 * follows the effects on weapons, yaw and speed up to the ledge.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class LadderTests
{
    /// <summary>A 4 m ladder volume 3 m ahead of the player (its rungs face the player), with a ledge to step onto at the top.</summary>
    private static (PlayerFixture Fixture, Ladder Ladder) LadderAhead()
    {
        Ladder ladder = null!;
        var f = new PlayerFixture(extra: scene =>
        {
            SceneObject volume = scene.CreateObject("ClimbVolume");
            volume.Transform.Position = new Vector3(0, 2, 3);
            var box = volume.AddComponent<BoxCollider>();
            // With its centre raised by 0.3 the box covers heights 0 to 4.6 and z from 2.5 to 3.5,
            // so it reaches from the ground to above the ledge.
            box.Size = new Vector3(1, 4.6f, 1);
            box.Center = new Vector3(0, 0.3f, 0);
            box.IsTrigger = true;
            ladder = volume.AddComponent<Ladder>();
            ladder.Bottom = new Vector3(0, -2, 0);
            ladder.Top = new Vector3(0, 2.05f, 0);
            ladder.Landing = new Vector3(0, 2.4f, 1.3f);
            SceneObject ledge = scene.CreateObject("Ledge");
            // Its top lies at 3.75 + 0.25 = 4 m, the height where the climb must end.
            ledge.Transform.Position = new Vector3(0, 3.75f, 5.1f);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 2.6f);
        });
        f.Settle();
        return (f, ladder);
    }

    [Fact]
    public void Standing_in_the_volume_sets_the_ladder_fields_and_leaving_clears_them()
    {
        (PlayerFixture f, Ladder ladder) = LadderAhead();
        Assert.False(f.Controller.OnLadder);
        f.Player.Transform.Position = new Vector3(0, 0.02f, 2.8f);
        f.Host.Step(3);
        Assert.True(f.Controller.OnLadder);
        Assert.Same(f.Controller, ladder.Climber);
        Assert.Equal(Vector3.UnitZ, f.Controller.LadderForward);
        Assert.Equal(Vector3.UnitY, f.Controller.ClimbDirection);
        Assert.Equal(3f, f.Controller.LadderPosition.Z, 1e-3f);

        // Standing there without pushing towards the rungs keeps the player on the ground, walking.
        Assert.True(f.Mover.IsGrounded);
        f.Player.Transform.Position = new Vector3(0, 0.02f, -3f);
        f.Host.Step(3);
        Assert.False(f.Controller.OnLadder);
        Assert.Null(ladder.Climber);
    }

    [Fact]
    public void Pushing_into_the_rungs_climbs_hides_the_weapon_and_steps_off_at_the_top()
    {
        (PlayerFixture f, _) = LadderAhead();
        f.Input.SetAxis("Vertical", 1);
        // OnLadder is already true for a player standing in the volume, so leaving the ground is
        // what shows that the climb has begun.
        Assert.True(f.Host.StepUntil(() => f.Controller.OnLadder && !f.Mover.IsGrounded, 300), "never started climbing");
        f.Host.Step();
        Assert.True(f.Inventory.HideWeapons);
        Assert.True(f.Yaw.Climbing);
        Assert.Equal(2f, f.Mover.Velocity.Y, 0.05f);

        // The height condition keeps the ground at the foot of the ladder from passing as the
        // ledge.
        Assert.True(f.Host.StepUntil(() => f.Mover.IsGrounded && f.Position.Y > 3.5f, 600), $"stuck at {f.Position}");
        Assert.Equal(4f, f.Position.Y, 0.05f);
        Assert.False(f.Inventory.HideWeapons);
    }
}
