using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// A creature's mind: idles and patrols, takes fright at the level-wide alarm, charges and bites
/// (wild kinds) or runs for its escape point (shy kinds), takes "Damage", dies and counts a kill.
/// </summary>
public sealed partial class CreatureAI : Component
{
    /// <summary>Holds the creature where it stands (the final shot); a later non-lethal hit frees it.</summary>
    public void StopMovement()
    {
    }
}
