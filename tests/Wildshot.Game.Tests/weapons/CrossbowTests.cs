/*
 * Checks how the crossbow fires, reloads, runs dry and retracts by stepping a headless level at 60
 * frames a second. Each test builds its own gun through Bow, sets the static InputControls or the
 * gun's fields, steps the host and reads the outcome from the fixture. Sharing one collection
 * keeps xUnit from running these tests beside others that write the same static state.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public sealed class CrossbowTests
{
    private static WeaponFixture Bow(int clip = 1) => new(gun => gun.AddComponent<Crossbow>(), w => w.CurrentAmmo = clip, withScope: false);

    [Fact]
    public void A_shot_hides_the_loaded_arrow_until_six_tenths_into_the_reload()
    {
        var f = Bow();
        Assert.Equal(15, f.Weapon.Ammo);
        f.ReadyToFire();
        Assert.True(f.LoadedArrow.ActiveSelf);
        InputControls.ShootHeld = true;
        f.Host.Step();
        InputControls.ShootHeld = false;
        Assert.Equal(1, f.Projectiles);
        Assert.False(f.LoadedArrow.ActiveSelf);
        // One frame of recoil gives 5 * 20 / 60 = 1.667. The fixture disables Look, so nothing
        // eases the pitch back before this check.
        Assert.Equal(5 * 20 / 60f, f.Look.Pitch, 3);

        // The reload starts once the fire clip has ended (0.4 s at speed 1.1).
        float start = f.SecondsUntil(() => f.Weapon.IsReloading);
        Assert.InRange(start, WeaponFixture.FireLength / 1.1f - 0.03f, WeaponFixture.FireLength / 1.1f + 0.03f);
        // Timed from the start of the reload: 0.6 * 2 s = 1.2 s to the refill, which leaves 0.8 s
        // to the end.
        float refill = f.SecondsUntil(() => f.LoadedArrow.ActiveSelf);
        Assert.InRange(refill, 0.6f * WeaponFixture.ReloadLength - 0.03f, 0.6f * WeaponFixture.ReloadLength + 0.03f);
        Assert.Equal(1, f.Weapon.CurrentAmmo);
        Assert.Equal(14, f.Weapon.Ammo);
        float rest = f.SecondsUntil(() => !f.Weapon.IsReloading);
        Assert.InRange(rest, 0.4f * WeaponFixture.ReloadLength - 0.03f, 0.4f * WeaponFixture.ReloadLength + 0.03f);
    }

    [Fact]
    public void Held_fire_shoots_as_fast_as_the_fire_clip_allows_and_the_reload_button_does_nothing()
    {
        // Four shots from a clip of five leave one round, so no automatic reload breaks the rhythm
        // or brings the arrow back.
        var f = Bow(clip: 5);
        f.ReadyToFire();
        InputControls.ReloadHeld = true;
        f.Host.Step(10);
        Assert.False(f.Weapon.IsReloading);
        InputControls.ShootHeld = true;
        f.Host.StepSeconds(1.2f);
        // Fire clip 0.4 / 1.1 = 0.364 s: shots at 0, 0.38, 0.75, 1.12.
        Assert.Equal(4, f.Projectiles);
        Assert.False(f.LoadedArrow.ActiveSelf);
    }

    [Fact]
    public void Dry_it_clicks_whenever_the_source_falls_silent_and_a_pick_ammo_brings_a_reload()
    {
        var f = Bow();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Weapon.Ammo = 0;
        InputControls.ShootHeld = true;
        f.Host.Step(3);
        Assert.False(f.Weapon.CanFire);
        Assert.Equal(0, f.Projectiles);
        InputControls.ShootHeld = false;
        f.Weapon.Object.SendMessage("pickAmmo", 3, MessageScope.ObjectAndDescendants);
        f.Host.Step(2);
        Assert.True(f.Weapon.IsReloading);
    }

    [Fact]
    public void The_retracted_pose_moves_at_five_units_a_second_whatever_the_speed()
    {
        var f = Bow();
        f.Weapon.Speed = 0.1f;
        f.Weapon.Retract = true;
        var start = f.Weapon.Transform.LocalPosition;
        f.Host.Step();
        // A move scaled by the speed of 0.1 would cover only 0.0083 in this frame, not 0.083. The
        // retracted pose is about 0.41 away, so the step is not cut short by arriving.
        Assert.Equal(5f / 60f, (f.Weapon.Transform.LocalPosition - start).Length(), 3);
    }

    [Fact]
    public void A_pick_ammo_right_after_an_empty_click_still_brings_a_reload_and_no_arrow_leaves_the_empty_clip()
    {
        var f = Bow();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Weapon.Ammo = 0;
        InputControls.ShootHeld = true;
        f.Host.Step();
        Assert.False(f.Weapon.CanReload);
        f.Weapon.PickAmmo(3);
        // The trigger is still held, so a shot from the empty clip would show up as a projectile.
        // Two frames end long before the refill at 1.2 s.
        f.Host.Step(2);
        Assert.True(f.Weapon.IsReloading);
        Assert.Equal(0, f.Projectiles);
        Assert.Equal(0, f.Weapon.CurrentAmmo);
    }
}
