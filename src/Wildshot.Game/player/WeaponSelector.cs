using System.Collections;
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
    /// <summary>Seconds between "doRetract" to the old weapon and the new one appearing.</summary>
    public const float SwitchHideSeconds = 0.5f;

    /// <summary>Seconds after the new weapon appears before the change button may switch again.</summary>
    public const float SwitchSettleSeconds = 1f;

    /// <summary>Seconds a put-away or take-out takes (ladders).</summary>
    public const float PutAwaySeconds = 0.15f;

    /// <summary>The weapon models in the gun shop's order; the index is the gun index.</summary>
    public SceneObject[] Weapons = [];

    /// <summary>Ammunition totals (the weapons' reserves); every weapon uses slot 0. Made on creation when left empty.</summary>
    public int[] AmmoTotals = [];

    /// <summary>Sound of a weapon switch.</summary>
    public AudioClip? SwitchSound;

    /// <summary>Plays <see cref="SwitchSound"/> when the change button switches.</summary>
    public AudioSource? SwitchSource;

    /// <summary>Plays <see cref="SwitchSound"/> once for a pick-up (<see cref="PlaySwitchSound"/>).</summary>
    public AudioSource? PickupSource;

    /// <summary>The ammunition display: clip count, " / ", total.</summary>
    public Label? AmmoText;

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

    // The slot of AmmoTotals that the display and the ammunition calls address. It is never changed:
    // the weapons keep their own reserves and report them here, so one slot serves whichever is shown.
    private int currentSlot;
    private int weaponIndex;
    private int previousWeapon;
    private bool changeWait;
    private bool oldHideWeapons;
    private int oldAmmo = -1;
    private int oldTotalAmmo = -1;
    private PlayerController? playerControl;

    /// <summary>Index of the weapon shown or being switched to.</summary>
    public int WeaponIndex => weaponIndex;

    /// <summary>Index of the weapon being switched away from.</summary>
    public int PreviousWeapon => previousWeapon;

    /// <summary>A switch started by the change button has not finished.</summary>
    public bool IsChanging => changeWait;

    /// <summary>The total shown beside the clip count.</summary>
    public int CurrentTotal => currentSlot < AmmoTotals.Length ? AmmoTotals[currentSlot] : -1;

    protected override void OnCreate()
    {
        playerControl = GetComponent<PlayerController>();
        foreach (SceneObject weapon in Weapons)
            weapon?.SetActive(false);
        currentSlot = 0;
        Grenades = 10;
        CanSwitch = true;
        if (AmmoTotals.Length == 0)
            AmmoTotals = new int[Weapons.Length];
    }

    protected override void OnStart()
    {
        // A level begins with no weapon in view: the first switch shows the equipped gun after its hide delay.
        SelectCustomWeapon(SavedProgress.Equiped);
    }

    protected override void OnFrame()
    {
        RefreshAmmoText();

        if (InputControls.ChangeHeld && CanSwitch && playerControl is not { OnLadder: true } && !changeWait && Weapons.Length > 0)
        {
            changeWait = true;
            if (SwitchSource is not null)
            {
                SwitchSource.Clip = SwitchSound;
                SwitchSource.Play();
            }
            previousWeapon = weaponIndex;
            weaponIndex = weaponIndex + 1 >= Weapons.Length ? 0 : weaponIndex + 1;
            StartSequence(SelectWeapon(weaponIndex));
        }

        if (playerControl is not null)
            playerControl.RespondsToInput = true;

        if (HideWeapons != oldHideWeapons && Weapons.Length > 0)
            StartSequence(HideWeapons ? HideCurrentWeapon(weaponIndex) : UnhideCurrentWeapon(weaponIndex));
    }

    /// <summary>Switches to the weapon at <paramref name="index"/>; an index outside the list shows weapon 0.</summary>
    public void SelectCustomWeapon(int index)
    {
        if (Weapons.Length == 0)
            return;
        previousWeapon = weaponIndex;
        weaponIndex = index;
        if (index < 0 || index >= Weapons.Length)
        {
            Engine.Log.Warning("inventory", $"Equipped gun {index} is not among the {Weapons.Length} weapons; showing weapon 0.");
            weaponIndex = 0;
            index = 0;
        }
        StartSequence(SelectWeapon(index));
    }

    /// <summary>Adds to the current weapon's total (a weapon's first link to the inventory).</summary>
    public void InitCurrentWeaponAmmo(int amount)
    {
        EnsureTotals();
        AmmoTotals[currentSlot] += amount;
    }

    /// <summary>Sets the current weapon's total (a weapon's start and each refill).</summary>
    public void UpdateCurrentWeaponAmmo(int amount)
    {
        EnsureTotals();
        AmmoTotals[currentSlot] = amount;
    }

    /// <summary>The crosshair is shown exactly when <paramref name="show"/>.</summary>
    public void ShowCrosshair(bool show) => Crosshair?.SetActive(show);

    /// <summary>
    /// Adds ammunition to a slot's total; when that is the slot on display, the weapon in the hands
    /// hears "pickAmmo" with the new total. Every weapon reports its reserve to slot 0, so the shown
    /// weapon, not weapon 0, is the one whose reserve that total is. A number outside the list adds nothing.
    /// </summary>
    public void PickAmmo(int weaponNumber, int amount)
    {
        EnsureTotals();
        if (weaponNumber < 0 || weaponNumber >= AmmoTotals.Length)
        {
            Engine.Log.Warning("inventory", $"Ammunition for weapon {weaponNumber} ignored; the inventory has {AmmoTotals.Length} slots.");
            return;
        }
        AmmoTotals[weaponNumber] += amount;
        if (weaponNumber == currentSlot && weaponIndex < Weapons.Length && Weapons[weaponIndex] is { } weapon)
            weapon.SendMessage("pickAmmo", AmmoTotals[weaponNumber], MessageScope.ObjectAndDescendants);
    }

    /// <summary>Plays the switch sound once at full volume (a pick-up's confirmation).</summary>
    public void PlaySwitchSound() => PickupSource?.PlayOneShot(SwitchSound, 1f);

    private void EnsureTotals()
    {
        if (AmmoTotals.Length == 0)
            AmmoTotals = new int[Math.Max(1, Weapons.Length)];
    }

    private void RefreshAmmoText()
    {
        int total = CurrentTotal;
        if (CurrentAmmo == oldAmmo && total == oldTotalAmmo)
            return;
        oldAmmo = CurrentAmmo;
        oldTotalAmmo = total;
        if (AmmoText is not null)
            AmmoText.Content = total == -1 ? "" : $"{CurrentAmmo} / {total}";
    }

    private IEnumerator SelectWeapon(int index)
    {
        Weapons[previousWeapon]?.SendMessage("doRetract", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        yield return Wait.Seconds(SwitchHideSeconds);
        // Old off first, then new on, so a switch to the same weapon ends with it shown.
        Weapons[previousWeapon]?.SetActive(false);
        if (Weapons[index] is { } shown)
        {
            shown.SetActive(true);
            shown.SendMessage("doNormal", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        }
        yield return Wait.Seconds(SwitchSettleSeconds);
        changeWait = false;
    }

    private IEnumerator HideCurrentWeapon(int index)
    {
        Weapons[index]?.SendMessage("doRetract", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        yield return Wait.Seconds(PutAwaySeconds);
        Weapons[index]?.SetActive(false);
        // Remember what this sequence completed, not the request of the moment: a request withdrawn
        // while the weapon was going away then starts the take-out, instead of leaving the hands empty.
        oldHideWeapons = true;
    }

    private IEnumerator UnhideCurrentWeapon(int index)
    {
        yield return Wait.Seconds(PutAwaySeconds);
        if (Weapons[index] is { } shown)
        {
            shown.SetActive(true);
            shown.SendMessage("doNormal", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        }
        oldHideWeapons = false;
    }
}
