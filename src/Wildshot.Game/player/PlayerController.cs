using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The first-person player: walks, runs, crouches, jumps and climbs with the character mover, keeps
/// the hit points, and shows the jeep's enter button nearby. The weapons, projectiles and action
/// camera reach the main camera through <see cref="Instance"/>.
/// </summary>
public sealed partial class PlayerController : Component
{
    public static PlayerController? Instance;

    /// <summary>The player's main camera; the weapons change its field of view and enabled flag.</summary>
    public Camera? MainCamera;

    /// <summary>When false the stick moves nothing; the weapon inventory sets it every frame.</summary>
    public bool RespondsToInput = true;

    /// <summary>Ladders can be climbed; false while crouched, cleared by the weapons during a reload.</summary>
    public bool CanClimb = true;

    /// <summary>The player runs this frame; the weapons read it (no aiming while running).</summary>
    public bool Running;

    /// <summary>Set by a ladder volume while the player is inside it.</summary>
    public bool OnLadder;

    /// <summary>Point the climber is pulled toward (ladder volume).</summary>
    public Vector3 LadderPosition;

    /// <summary>Facing handed to the yaw look while climbing (ladder volume).</summary>
    public Vector3 LadderForward;

    /// <summary>Climbing direction for a full forward stick (ladder volume).</summary>
    public Vector3 ClimbDirection;

    private float hitPoints = MaxHitPoints;

    /// <summary>Regeneration cap and starting hit points.</summary>
    public const float MaxHitPoints = 1000f;

    public float HitPoints => hitPoints;

    /// <summary>Takes damage: kicks the view, may play a hurt sound and flash the pain overlay.</summary>
    public void Damage(float damage)
    {
        if (!float.IsFinite(damage))
            return;
        hitPoints -= damage;
    }
}
