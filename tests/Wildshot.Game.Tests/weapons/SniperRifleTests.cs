/*
 * Covers the sniper rifle, whose shots depend on the cartridges left: a bullet followed by a bolt
 * cycle normally, a ray shot without one for the last cartridge. Rifle builds a fresh level per
 * test, and the tests then hold inputs, send the messages that hide and show the gun, or set its
 * ammunition directly. Times come from SecondsUntil, which starts counting at its own call, so
 * consecutive waits have to be added up to get a total. ReadyToFire comes first wherever a shot or
 * a timed reload matters, because the ready clip and the fire gate would otherwise delay it.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public sealed class SniperRifleTests
{
    private static WeaponFixture Rifle(int clip = 20) =>
        new(gun => gun.AddComponent<SniperRifle>(), w => w.CurrentAmmo = clip);

    private static SniperRifle Gun(WeaponFixture f) => (SniperRifle)f.Weapon;

    [Fact]
    public void The_reserve_is_the_kill_target_plus_ten_and_the_inventory_holds_it()
    {
        // The clip count set before the gun starts becomes its clip size, here 4. The reserve does
        // not depend on it: 5 + 10 = 15.
        var f = Rifle(clip: 4);
        Assert.Equal(WeaponFixture.KillTarget + 10, f.Weapon.Ammo);
        Assert.Equal(15, f.Inventory.AmmoTotals[0]);
        Assert.Equal(4, f.Weapon.ClipSize);
        f.Host.Step();
        Assert.Equal(4, f.Inventory.CurrentAmmo);
    }

    [Fact]
    public void With_three_cartridges_held_fire_gives_two_bullets_with_bolt_cycles_then_a_ray_shot_then_a_reload()
    {
        var f = Rifle(clip: 3);
        f.ReadyToFire();
        InputControls.ShootHeld = true;
        f.Host.Step();
        Assert.Equal(1, f.Projectiles);
        Assert.Equal(2, f.Weapon.CurrentAmmo);
        Assert.True(f.Clips.IsPlayingClip("fire"));
        Assert.True(f.Muzzle.ActiveSelf);

        // The bolt cycle follows the fire clip and throws out a case after its delay.
        f.Host.StepSeconds(WeaponFixture.FireLength + 0.02f);
        Assert.True(f.Clips.IsPlayingClip("ejectshell"));
        Assert.False(f.Muzzle.ActiveSelf);
        f.Host.StepSeconds(0.12f);
        Assert.Equal(1, f.Cases);

        // The second shot takes the count from 2 to 1 and is still a bullet. Only the shot that
        // takes it from 1 to 0 is a ray.
        f.SecondsUntil(() => f.Weapon.CurrentAmmo == 1);
        Assert.Equal(2, f.Projectiles);
        Assert.Equal(0, f.RayShots);

        f.SecondsUntil(() => f.Weapon.CurrentAmmo == 0);
        Assert.Equal(2, f.Projectiles);
        Assert.Equal(1, f.RayShots);
        Assert.True(f.Clips.IsPlayingClip("fire"));
        // No bolt cycle after the last cartridge: the reload starts once the fire clip has ended.
        float untilReload = f.SecondsUntil(() => f.Weapon.IsReloading);
        Assert.InRange(untilReload, WeaponFixture.FireLength - 0.05f, WeaponFixture.FireLength + 0.05f);
        // Cases come from the bolt cycle, so three shots leave two cases.
        Assert.Equal(2, f.Cases);
    }

    [Fact]
    public void A_gate_opening_during_the_bolt_clip_is_used_up_and_the_next_shot_waits_for_the_next_opening()
    {
        var f = Rifle();
        f.ReadyToFire();
        InputControls.ShootHeld = true;
        f.Host.Step();
        double first = f.Host.Time.TimeSinceSceneLoad;
        // The count goes from 20 to 19 on the first shot, so 18 marks the second.
        f.SecondsUntil(() => f.Weapon.CurrentAmmo == 18);
        double gap = f.Host.Time.TimeSinceSceneLoad - first;
        // Fire 0.4 + bolt 0.8 = 1.2 s busy; gates open every 0.8 s after a request: 0.8 (busy), then 1.6.
        Assert.InRange(gap, 1.6, 1.7);
    }

    [Fact]
    public void The_reload_button_does_nothing_with_a_full_clip_or_an_empty_reserve()
    {
        var f = Rifle();
        f.ReadyToFire();
        InputControls.ReloadHeld = true;
        f.Host.Step(5);
        Assert.False(f.Weapon.IsReloading);

        // The button is still held from the first half. Now the clip has room, 5 of 20, and only
        // the empty reserve can hold the reload back.
        f.Weapon.CurrentAmmo = 5;
        f.Weapon.Ammo = 0;
        f.Host.Step(5);
        Assert.False(f.Weapon.IsReloading);
    }

    [Fact]
    public void A_reload_refills_at_half_the_reload_clip_and_ends_after_the_bolt_clip()
    {
        var f = Rifle();
        f.ReadyToFire();
        // Refilling 20 from a reserve of 30 leaves 10, and the 5 cartridges still in the clip are
        // lost.
        f.Weapon.CurrentAmmo = 5;
        f.Weapon.Ammo = 30;
        InputControls.ReloadHeld = true;
        f.Host.Step();
        InputControls.ReloadHeld = false;
        Assert.True(f.Weapon.IsReloading);
        Assert.False(f.Magazine.ActiveSelf);
        // A reload also locks things outside the gun: switching weapons, climbing and the jeep's
        // enter button. A reload that ended without releasing them would leave the player stuck.
        Assert.False(f.Inventory.CanSwitch);
        Assert.False(f.Player.CanClimb);
        Assert.False(f.EnterButtonImage.Enabled);

        float refill = f.SecondsUntil(() => f.Weapon.CurrentAmmo == 20);
        Assert.InRange(refill, 0.5f * WeaponFixture.ReloadLength - 0.05f, 0.5f * WeaponFixture.ReloadLength + 0.05f);
        Assert.Equal(10, f.Weapon.Ammo);
        Assert.Equal(10, f.Inventory.AmmoTotals[0]);
        Assert.True(f.Magazine.ActiveSelf);

        // The refill comes at 1 s, but the reload lasts 2 + 0.8 = 2.8 s because the bolt clip
        // follows. That is also past the 2.5 s at which the enter button's image returns.
        float end = refill + f.SecondsUntil(() => !f.Weapon.IsReloading);
        Assert.InRange(end, WeaponFixture.ReloadLength + WeaponFixture.EjectLength - 0.05f, WeaponFixture.ReloadLength + WeaponFixture.EjectLength + 0.05f);
        Assert.True(f.Inventory.CanSwitch);
        Assert.True(f.Player.CanClimb);
        // The enter button's image returns 2.5 s after the request, whatever the clip lengths.
        Assert.True(f.EnterButtonImage.Enabled);
    }

    [Fact]
    public void A_rifle_hidden_mid_reload_starts_the_reload_over_when_shown()
    {
        var f = Rifle();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Host.Step();
        Assert.True(f.Weapon.IsReloading);
        // Hiding the gun after 0.3 s comes well before the refill at 1 s, so the clip must still
        // be empty.
        f.Host.StepSeconds(0.3f);

        f.Weapon.Object.SendMessage("doRetract", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        Assert.True(f.Clips.IsPlayingClip("hide"));
        f.Weapon.Object.SetActive(false);
        // Two seconds hidden would be enough for the refill if the interrupted reload kept running
        // on an inactive gun.
        f.Host.StepSeconds(2);
        Assert.Equal(0, f.Weapon.CurrentAmmo);

        f.Weapon.Object.SetActive(true);
        f.Weapon.Object.SendMessage("doNormal", null, MessageScope.ObjectAndDescendants, requireReceiver: false);
        Assert.True(f.Weapon.IsReloading);
        Assert.True(f.Clips.IsPlayingClip("reload"));
        // A reload resumed from 0.3 s would refill after 0.7 s; the full second shows that it
        // began again. The reserve of 15 is less than a clip, so all of it goes in.
        float refill = f.SecondsUntil(() => f.Weapon.CurrentAmmo == 15);
        Assert.InRange(refill, 0.95f, 1.05f);
    }

    [Fact]
    public void Run_dry_the_rifle_clicks_and_a_pick_ammo_lets_it_reload_again()
    {
        var f = Rifle();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Weapon.Ammo = 0;
        InputControls.ShootHeld = true;
        f.Host.Step(60);
        Assert.False(f.Weapon.CanFire);
        Assert.False(f.Crosshair.ActiveSelf);
        Assert.Equal(0, f.RayShots);

        f.Weapon.Object.SendMessage("pickAmmo", 12, MessageScope.ObjectAndDescendants);
        Assert.Equal(12, f.Weapon.Ammo);
        // With the trigger released, no shot can take a cartridge out of the refilled clip before
        // its count is read.
        InputControls.ShootHeld = false;
        f.SecondsUntil(() => f.Weapon.IsReloading, 1);
        f.SecondsUntil(() => f.Weapon.CurrentAmmo == 12);
        Assert.Equal(0, f.Weapon.Ammo);
    }

    [Fact]
    public void Aiming_brings_up_the_scope_view_and_the_ready_pose_takes_it_down()
    {
        var f = Rifle();
        f.Host.Step();
        Assert.False(f.ScopeCamera!.Object.ActiveSelf);
        Assert.False(f.Reticle.ActiveSelf);
        Assert.False(f.Slider.Object.ActiveSelf);

        InputControls.AimOn = true;
        f.Host.Step();
        Assert.True(f.ScopeCamera.Object.ActiveSelf);
        Assert.False(f.MainCamera.Enabled);
        Assert.True(f.Reticle.ActiveSelf);
        Assert.True(f.Slider.Object.ActiveSelf);
        Assert.Equal(SniperRifle.AimedRecoil, f.Weapon.Recoil);
        Assert.Equal(Gun(f).SpreadAim, Gun(f).Inaccuracy);
        // The crosshair is checked a frame later than the scope parts, which switch in the same
        // frame as the aim input.
        f.Host.Step();
        Assert.False(f.Crosshair.ActiveSelf);

        // Running keeps the scope view until the aiming or ready pose applies again.
        f.Player.Running = true;
        f.Host.Step(10);
        Assert.True(f.ScopeCamera.Object.ActiveSelf);
        Assert.False(f.Crosshair.ActiveSelf);
        f.Player.Running = false;
        InputControls.AimOn = false;
        f.Host.Step();
        Assert.False(f.ScopeCamera.Object.ActiveSelf);
        Assert.True(f.MainCamera.Enabled);
        Assert.False(f.Reticle.ActiveSelf);
        Assert.False(f.Slider.Object.ActiveSelf);
        Assert.Equal(SniperRifle.HipRecoil, f.Weapon.Recoil);
    }

    [Fact]
    public void The_zoom_slider_and_the_wheel_zoom_the_rifle_scope()
    {
        var f = Rifle();
        InputControls.AimOn = true;
        f.Host.Step(2);
        f.Slider.Value = 12;
        f.Host.Step();
        Assert.Equal(12, f.ScopeCamera!.FieldOfView);
        f.Host.Input.NudgeAxis("Zoom", 1);
        f.Host.Step();
        // One notch of the wheel takes 0.1 * 25 = 2.5 off the slider, from 12 to 9.5. The 25
        // equals the fixture's slider range, 30 - 5, and the camera follows the slider.
        Assert.Equal(12 - 0.1f * 25, f.Slider.Value, 3);
        Assert.Equal(f.Slider.Value, f.ScopeCamera.FieldOfView);
    }

    [Fact]
    public void A_shot_raises_the_view_by_the_recoil_of_the_pose()
    {
        var f = Rifle();
        f.ReadyToFire();
        InputControls.ShootHeld = true;
        f.Host.Step();
        Assert.Equal(SniperRifle.HipRecoil * 20 / 60f, f.Look.Pitch, 3);
    }

    [Fact]
    public void No_pose_moves_without_a_speed_and_retracting_moves_twice_as_fast()
    {
        var f = Rifle();
        f.Weapon.Retract = true;
        var start = f.Weapon.Transform.LocalPosition;
        f.Host.Step();
        float moved = (f.Weapon.Transform.LocalPosition - start).Length();
        // With Speed at 1 the rifle covers 2 / 60 = 0.033 in a frame. The retracted pose is about
        // 0.41 away, so the step is a full one.
        Assert.Equal(2f / 60f, moved, 3);
        Assert.False(f.Weapon.CanFire);
        Assert.False(f.Weapon.CanAim);
    }

    [Fact]
    public void A_pick_ammo_right_after_an_empty_click_still_brings_a_reload()
    {
        var f = Rifle();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Weapon.Ammo = 0;
        InputControls.ShootHeld = true;
        f.Host.Step();
        Assert.False(f.Weapon.CanReload);
        f.Weapon.PickAmmo(3);
        // The trigger is still held here, so the reload has to win over firing: a ray shot would
        // mean the empty clip had been fired.
        f.Host.Step(2);
        Assert.True(f.Weapon.IsReloading);
        Assert.Equal(0, f.RayShots);
    }
}
