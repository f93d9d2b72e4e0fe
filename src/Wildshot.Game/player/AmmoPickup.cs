using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// An ammunition box on a trigger volume: when the object tagged "Player" walks in, the player's weapon
/// inventory gains <see cref="Amount"/> rounds for <see cref="WeaponNumber"/>, the switch sound
/// confirms it and the box is used up.
/// </summary>
public sealed class AmmoPickup : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The inventory slot the rounds go to; slot 0 is the one every weapon reports to.</summary>
    public int WeaponNumber;

    /// <summary>Rounds in the box.</summary>
    public int Amount = 15;

    /// <summary>True once the player has taken the box.</summary>
    public bool Taken { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Taken)
            return;
        SceneObject player = other.Object.CompareTag(PlayerTag) ? other.Object : other.Node;
        if (!player.CompareTag(PlayerTag) || player.GetComponent<WeaponSelector>() is not { } inventory)
            return;
        Taken = true;
        inventory.PickAmmo(WeaponNumber, Amount);
        inventory.PlaySwitchSound();
        Object.SetActive(false);
    }
}
