using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Turns the player about the vertical axis from the look axis "MouseX"; while climbing it keeps
/// the player facing the ladder.
/// </summary>
public sealed partial class YawLook : Component
{
    /// <summary>Ladder mode; the player controller sets and clears it every frame.</summary>
    public bool Climbing;

    /// <summary>Facing to take on a ladder; written by the player controller.</summary>
    public Vector3 LadderForward;
}
