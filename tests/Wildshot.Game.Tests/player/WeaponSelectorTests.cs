/*
 * Steps a headless host and checks which weapon is in the hands, which messages each weapon heard
 * and what the ammunition text says. A test builds an InventoryFixture, and those that start from
 * a weapon in the hands call Settled first, so that the opening half second is already over. They
 * then change the controls or the inventory and step the host, because switching, hiding and the
 * text are worked out during steps. The class shares the saved progress collection, so it does not
 * run beside other classes that swap the static store.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class WeaponSelectorTests
{
    /// <summary>
    /// Index 4 is the last weapon here, so 7 and -1 lie outside the list on either side: both show
    /// weapon 0 and log one warning.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void A_level_shows_the_stored_equipped_weapon_after_half_a_second_and_an_unknown_one_as_weapon_zero(int equipped, int shown, int logLines)
    {
        var f = new InventoryFixture(equipped);

        // The two steps bracket the half second: nothing is shown at 0.45 s, the weapon is out at
        // 0.55 s.
        f.Host.StepSeconds(0.45f);
        Assert.Empty(f.Shown);
        f.Host.StepSeconds(0.1f);

        Assert.Equal([shown], f.Shown);
        Assert.Equal(shown, f.Inventory.WeaponIndex);
        Assert.Equal(1, f.Ears(shown).Count("doNormal"));
        Assert.Equal(logLines, f.Host.Log.Count(LogLevel.Warning, "weapon 0"));
    }

    [Fact]
    public void The_change_button_on_the_last_weapon_switches_to_the_first_and_keeps_switching_while_held()
    {
        var f = new InventoryFixture(4).Settled();

        f.Controls.ChangeTrigger(true);
        f.Host.Step();
        Assert.True(f.Inventory.IsChanging);
        Assert.True(f.Inventory.SwitchSource!.IsPlaying);
        Assert.Equal(1, f.Ears(4).Count("doRetract"));
        // The old weapon stays in the hands while it retracts; the swap comes later in the switch.
        Assert.Equal([4], f.Shown);

        f.Host.StepSeconds(0.5f);
        Assert.Equal([0], f.Shown);
        Assert.Equal(1, f.Ears(0).Count("doNormal"));

        // Still held: the next switch waits for the first to settle, 1.5 s after it began.
        f.Host.StepSeconds(0.9f);
        Assert.Equal(0, f.Ears(0).Count("doRetract"));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1, f.Ears(0).Count("doRetract"));
        // The second switch began at about 1.5 s and letting go does not cancel it: by 2.2 s
        // weapon 1 is out.
        f.Controls.ChangeTrigger(false);
        f.Host.StepSeconds(0.6f);
        Assert.Equal([1], f.Shown);
    }

    /// <summary>
    /// Each row leaves a single block in force: the ladder with switching allowed, then switching
    /// refused off the ladder.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_change_button_switches_nothing_on_a_ladder_or_during_a_reload(bool onLadder, bool canSwitch)
    {
        var f = new InventoryFixture(1).Settled();
        f.Player.OnLadder = onLadder;
        f.Inventory.CanSwitch = canSwitch;

        f.Controls.ChangeTrigger(true);
        // Two seconds is longer than a whole switch of 1.5 s, so a switch that had merely started
        // late would still be seen.
        f.Host.StepSeconds(2f);
        f.Controls.ChangeTrigger(false);

        Assert.Equal([1], f.Shown);
        Assert.False(f.Inventory.IsChanging);
        Assert.Equal(0, f.Ears(1).Count("doRetract"));
    }

    [Fact]
    public void The_ammunition_text_shows_clip_and_total_and_follows_either_changing()
    {
        var f = new InventoryFixture().Settled();
        Label text = f.Inventory.AmmoText!;

        f.Inventory.CurrentAmmo = 5;
        f.Inventory.UpdateCurrentWeaponAmmo(30);
        f.Host.Step();
        Assert.Equal("5 / 30", text.Content);

        f.Inventory.UpdateCurrentWeaponAmmo(29);
        f.Host.Step();
        Assert.Equal("5 / 29", text.Content);

        f.Inventory.CurrentAmmo = 4;
        f.Host.Step();
        Assert.Equal("4 / 29", text.Content);

        // A negative total blanks the text, clip included.
        f.Inventory.UpdateCurrentWeaponAmmo(-1);
        f.Host.Step();
        Assert.Equal("", text.Content);

        // An initial 11 shows as a total of 10, one less than the value passed, while the clip
        // stays at the 4 set above.
        f.Inventory.InitCurrentWeaponAmmo(11);
        f.Host.Step();
        Assert.Equal("4 / 10", text.Content);
    }

    [Fact]
    public void Picked_ammunition_raises_the_shown_total_and_tells_the_weapon_in_the_hands()
    {
        var f = new InventoryFixture(3).Settled();
        // Weapon 3 draws on slot 0: the 30 lands there, and picking up 15 makes the 45 that the
        // weapon is told.
        f.Inventory.UpdateCurrentWeaponAmmo(30);

        f.Inventory.PickAmmo(0, 15);
        f.Inventory.PlaySwitchSound();

        Assert.Equal(45, f.Inventory.AmmoTotals[0]);
        Assert.Equal(1, f.Ears(3).Count("pickAmmo 45"));
        Assert.True(f.Inventory.PickupSource!.IsPlaying);
    }

    [Fact]
    public void Ammunition_for_another_slot_only_adds_to_that_slot_and_a_slot_outside_the_list_adds_nothing()
    {
        var f = new InventoryFixture(0).Settled();

        // Slot 2 does not feed weapon 0, so its total rises without a message. Slots 5 and -1 are
        // just past the ends of the five slots.
        f.Inventory.PickAmmo(2, 15);
        f.Inventory.PickAmmo(5, 15);
        f.Inventory.PickAmmo(-1, 15);

        Assert.Equal([0, 0, 15, 0, 0], f.Inventory.AmmoTotals);
        Assert.DoesNotContain(f.Weapons, w => w.GetComponent<HeardMessages>()!.Heard.Any(h => h.Message.StartsWith("pickAmmo")));
    }

    [Fact]
    public void On_a_ladder_the_weapon_is_retracted_put_away_and_brought_back_with_do_normal()
    {
        var f = new InventoryFixture(2).Settled();
        HeardMessages ears = f.Ears(2);

        f.Inventory.HideWeapons = true;
        f.Host.Step();
        Assert.True(ears.Count("doRetract") >= 1);
        Assert.Equal([2], f.Shown);
        // Retracting takes a moment: the weapon is still shown after one step and gone by 0.2 s,
        // then stays away while HideWeapons is set.
        f.Host.StepSeconds(0.2f);
        Assert.Empty(f.Shown);
        f.Host.StepSeconds(1f);
        Assert.Empty(f.Shown);

        // Coming out at the start already sent a doNormal, so the return is judged by a rise in
        // the count.
        int normals = ears.Count("doNormal");
        f.Inventory.HideWeapons = false;
        f.Host.StepSeconds(0.1f);
        Assert.Empty(f.Shown);
        f.Host.StepSeconds(0.15f);
        Assert.Equal([2], f.Shown);
        Assert.True(ears.Count("doNormal") > normals);
    }

    [Fact]
    public void A_put_away_withdrawn_before_it_finished_still_ends_with_the_weapon_in_the_hands()
    {
        var f = new InventoryFixture(1).Settled();

        // A single step starts the put-away, and the flag is cleared well before the 0.2 s by
        // which the weapon would be gone.
        f.Inventory.HideWeapons = true;
        f.Host.Step();
        f.Inventory.HideWeapons = false;
        f.Host.StepSeconds(1f);

        Assert.Equal([1], f.Shown);
    }

    [Fact]
    public void An_empty_inventory_neither_fails_nor_shows_anything()
    {
        var f = new InventoryFixture(weaponCount: 0);
        f.Controls.ChangeTrigger(true);
        f.Inventory.HideWeapons = true;

        f.Host.StepSeconds(2f);
        f.Inventory.PickAmmo(0, 5);
        f.Controls.ChangeTrigger(false);
        f.Host.Step();

        Assert.Empty(f.Shown);
        // The 5 comes from PickAmmo, which fills slot 0 even with no weapon present; the clip of
        // 10 is not set by this test.
        Assert.Equal("10 / 5", f.Inventory.AmmoText!.Content);
    }
}
