using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A ladder's trigger volume. While the player (the object tagged "Player") is inside, it sets the
/// player's ladder fields: the climbing direction along the rails, the facing towards the rungs, and a
/// pull point on the ladder's line at the climber's height, which moves to the landing at the top so the
/// climber steps off onto it. Climbing starts only off the ground, so a player walking into the rungs is
/// lifted onto the ladder; at the foot, climbing down ends on the ground and walking takes over.
/// Points and directions are in the volume's own axes.
/// </summary>
public sealed class Ladder : Component
{
    /// <summary>Foot of the climbing line, where the climber's feet stand at the bottom.</summary>
    public Vector3 Bottom = new(0, -2f, 0);

    /// <summary>Top of the climbing line: the feet's height at which the climber steps off.</summary>
    public Vector3 Top = new(0, 2f, 0);

    /// <summary>Where the climber is drawn once the feet are at the top: onto the landing.</summary>
    public Vector3 Landing = new(0, 2.3f, 1f);

    /// <summary>The way the climber faces on the ladder (towards the rungs).</summary>
    public Vector3 Facing = Vector3.UnitZ;

    /// <summary>Height a grounded player pushing towards the rungs is lifted by, clear of the ground check.</summary>
    public const float LiftHeight = 0.15f;

    /// <summary>Over the top the climb leans this much upward as it goes forward onto the landing.</summary>
    private const float TopClimbRise = 0.3f;

    /// <summary>Stick forward beyond this, facing the rungs, steps onto the ladder.</summary>
    private const float StepOnStick = 0.1f;

    private PlayerController? climber;

    /// <summary>The player inside the volume, if any.</summary>
    public PlayerController? Climber => climber;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player" && other.Object.GetComponent<PlayerController>() is { } player)
            climber = player;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (climber is not null && other.Object == climber.Object)
            Leave();
    }

    protected override void OnDisable()
    {
        if (climber is not null)
            Leave();
    }

    private void Leave()
    {
        if (climber is { IsRemoved: false })
            climber.OnLadder = false;
        climber = null;
    }

    protected override void OnFrame()
    {
        if (climber is not { IsRemoved: false } player)
        {
            climber = null;
            return;
        }
        Transform t = Transform;
        Vector3 bottom = t.TransformPoint(Bottom);
        Vector3 top = t.TransformPoint(Top);
        Vector3 facing = t.TransformDirection(Facing);
        facing = new Vector3(facing.X, 0, facing.Z);
        facing = facing.LengthSquared() > 1e-8f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        Vector3 line = top - bottom;

        player.OnLadder = true;
        player.LadderForward = facing;
        Vector3 feet = player.Transform.Position;
        if (feet.Y >= top.Y)
        {
            // Over the top: forward on the stick carries the climber up and onto the landing.
            player.ClimbDirection = Vector3.Normalize(facing + Vector3.UnitY * TopClimbRise);
            player.LadderPosition = t.TransformPoint(Landing);
        }
        else
        {
            player.ClimbDirection = line.LengthSquared() > 1e-8f ? Vector3.Normalize(line) : Vector3.UnitY;
            // The point of the line at the climber's height: the pull only keeps the climber on the rails.
            float along = line.Y > 1e-4f ? Math.Clamp((feet.Y - bottom.Y) / line.Y, 0, 1) : 0;
            player.LadderPosition = bottom + line * along;
        }

        if (player.Mover is { IsGrounded: true } && feet.Y < top.Y && WantsToClimb(player, facing))
            player.Transform.Position = feet + new Vector3(0, LiftHeight, 0);
    }

    /// <summary>A grounded player steps onto the rungs by pushing the stick forward while facing them.</summary>
    private bool WantsToClimb(PlayerController player, Vector3 facing)
    {
        float v = Input.GetAxis("Vertical");
        if (!(v > StepOnStick) || !player.CanClimb)
            return false;
        Vector3 heading = (player.LookCamera ?? player.Transform).Forward;
        heading = new Vector3(heading.X, 0, heading.Z);
        return heading.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(heading), facing) > 0.5f;
    }
}
