using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The weapon inventory on the player object: shows one weapon model at a time (the stored
/// "Equiped" first), switches on the change button, puts the weapon away on ladders, keeps the
/// ammunition total and holds what the weapons share. It talks to the weapons by the named messages
/// "doRetract", "doNormal" and "pickAmmo"; they call back its public operations.
/// </summary>
public sealed partial class WeaponSelector : Component
{
    /// <summary>The weapon models in the gun shop's order; the index is the gun index.</summary>
    public SceneObject[] Weapons = [];

    /// <summary>Ammunition totals (the weapons' reserves); every weapon uses slot 0.</summary>
    public int[] AmmoTotals = [];

    /// <summary>Clip count of the shown weapon, written every frame by the weapon.</summary>
    public int CurrentAmmo = 10;

    /// <summary>Switching allowed; the weapons clear it during a reload.</summary>
    public bool CanSwitch = true;

    /// <summary>Put-away request; the player controller sets it every frame, true on a ladder.</summary>
    public bool HideWeapons;

    /// <summary>Grenades left; the weapons need at least one to throw.</summary>
    public int Grenades = 10;

    /// <summary>Scaled time of the last grenade throw; read and written by the weapons.</summary>
    public float LastGrenadeTime;

    /// <summary>The crosshair object; the weapons show and hide it.</summary>
    public SceneObject? Crosshair;

    /// <summary>Adds to the current weapon's total (a weapon's first link to the inventory).</summary>
    public void InitCurrentWeaponAmmo(int amount)
    {
        if (AmmoTotals.Length == 0)
            AmmoTotals = new int[Math.Max(1, Weapons.Length)];
        AmmoTotals[0] += amount;
    }

    /// <summary>Sets the current weapon's total (a weapon's start and each refill).</summary>
    public void UpdateCurrentWeaponAmmo(int amount)
    {
        if (AmmoTotals.Length == 0)
            AmmoTotals = new int[Math.Max(1, Weapons.Length)];
        AmmoTotals[0] = amount;
    }

    /// <summary>The crosshair is shown exactly when <paramref name="show"/>.</summary>
    public void ShowCrosshair(bool show) => Crosshair?.SetActive(show);
}
