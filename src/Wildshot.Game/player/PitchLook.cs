using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// Tilts the view up and down from the look axis "MouseY", on the player's recoil camera node.
/// Its wanted pitch is also what weapon recoil and a hurt raise ("dorecoil").
/// </summary>
public sealed partial class PitchLook : Component
{
    /// <summary>Wanted pitch in degrees relative to the node's start rotation; positive looks up.</summary>
    public float Pitch;

    /// <summary>Raises the wanted pitch by frame time x recoil x 20 degrees; the next frame clamps it.</summary>
    public void DoRecoil(float recoil) => Pitch += Time.DeltaTime * recoil * 20f;
}
