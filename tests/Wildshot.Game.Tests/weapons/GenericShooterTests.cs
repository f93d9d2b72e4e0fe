/*
 * Pins down the generic shooter: its reserve, firing rhythm, muzzle flash, reload timing, dry
 * state and scope. The tests drive it through held input or direct calls to Fire, then count the
 * copies of the projectile and case templates in the scene. Most timings are measured in scaled
 * game time and compared with the clip lengths the fixture defines. Each test needs a fresh
 * fixture, because building one also resets the static input flags.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public sealed class GenericShooterTests
{
    private static WeaponFixture Gun(int clip = 20) => new(gun => gun.AddComponent<GenericShooter>(), w => w.CurrentAmmo = clip);

    [Fact]
    public void The_reserve_is_twice_the_kill_target()
    {
        var f = Gun();
        Assert.Equal(2 * WeaponFixture.KillTarget, f.Weapon.Ammo);
        Assert.Equal(10, f.Inventory.AmmoTotals[0]);
    }

    [Fact]
    public void Held_fire_sends_a_projectile_and_a_case_per_shot_more_than_twice_the_fire_clip_apart_and_never_moves_the_view()
    {
        var f = Gun();
        f.ReadyToFire();
        InputControls.ShootHeld = true;
        var times = new List<double>();
        int last = f.Weapon.CurrentAmmo;
        for (int i = 0; i < 200; i++)
        {
            f.Host.Step();
            // A drop in the clip count marks the frame of a shot. The 200 frames last 3.3 s, too
            // short to empty a clip of 20, so a reload cannot disturb the count.
            if (f.Weapon.CurrentAmmo != last)
            {
                last = f.Weapon.CurrentAmmo;
                times.Add(f.Host.Time.TimeSinceSceneLoad);
            }
        }
        InputControls.ShootHeld = false;
        // Cases leave the gun 0.1 s after their shot, so the last one needs this extra time before
        // the totals are compared.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(times.Count, f.Projectiles);
        Assert.Equal(times.Count, f.Cases);
        Assert.True(times.Count >= 4);
        // The gap follows the unscaled clip length: 2 * 0.4 = 0.8 s, although the clip itself
        // plays at speed 1.1. The extra 0.05 s allows three frames.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 2 * WeaponFixture.FireLength, 2 * WeaponFixture.FireLength + 0.05f);
        Assert.Equal(0, f.Look.Pitch);
        Assert.Equal(0, f.RayShots);
        Assert.Equal(1.1f, f.Clips.GetSpeed("fire"), 3);
    }

    [Fact]
    public void The_muzzle_flash_shows_for_a_tenth_of_a_second()
    {
        var f = Gun();
        f.ReadyToFire();
        f.Weapon.Fire();
        Assert.True(f.Muzzle.ActiveSelf);
        float shown = f.SecondsUntil(() => !f.Muzzle.ActiveSelf);
        Assert.InRange(shown, 0.1f, 0.1f + 1.5f / 60f);
    }

    [Fact]
    public void A_reload_lasts_the_reload_clip_with_the_refill_and_the_magazine_at_its_half()
    {
        var f = Gun();
        f.ReadyToFire();
        // With 2 rounds left and 10 in reserve, a clip of 20 gets just the 10: the 2 are discarded
        // and the reserve falls to 0.
        f.Weapon.CurrentAmmo = 2;
        InputControls.ReloadHeld = true;
        f.Host.Step();
        InputControls.ReloadHeld = false;
        Assert.False(f.Magazine.ActiveSelf);
        float half = f.SecondsUntil(() => f.Weapon.CurrentAmmo == 10);
        Assert.InRange(half, 0.95f, 1.05f);
        Assert.True(f.Magazine.ActiveSelf);
        Assert.Equal(0, f.Weapon.Ammo);
        float end = half + f.SecondsUntil(() => !f.Weapon.IsReloading);
        Assert.InRange(end, 1.95f, 2.05f);
    }

    [Fact]
    public void Once_run_dry_the_gun_refuses_every_reload_even_after_a_pick_ammo()
    {
        var f = Gun();
        f.ReadyToFire();
        f.Weapon.CurrentAmmo = 0;
        f.Weapon.Ammo = 0;
        // One frame with clip and reserve both empty is enough to clear CanReload, and the later
        // pickAmmo raises the reserve without setting it again.
        f.Host.Step();
        Assert.False(f.Weapon.CanReload);
        f.Weapon.Object.SendMessage("pickAmmo", 30, MessageScope.ObjectAndDescendants);
        InputControls.ReloadHeld = true;
        InputControls.ShootHeld = true;
        // The 200 frames outlast a whole 2 s reload, so one that started would have refilled the
        // clip by now.
        f.Host.Step(200);
        Assert.Equal(30, f.Weapon.Ammo);
        Assert.Equal(0, f.Weapon.CurrentAmmo);
        Assert.False(f.Weapon.IsReloading);
        Assert.Equal(0, f.Projectiles);
    }

    [Fact]
    public void The_slider_drives_the_scope_and_the_main_view_holds_while_scoped()
    {
        var f = Gun();
        f.ReadyToFire();
        InputControls.AimOn = true;
        f.Host.Step();
        Assert.True(f.ScopeCamera!.Object.ActiveSelf);
        Assert.False(f.MainCamera.Enabled);
        float held = f.MainCamera.FieldOfView;
        f.Slider.Value = 9;
        f.Host.Step();
        Assert.Equal(9, f.ScopeCamera.FieldOfView);
        // Thirty frames give the weapon camera time to narrow below its initial 32, while the main
        // camera must keep exactly the field of view it had on entering the scope.
        f.Host.Step(30);
        Assert.Equal(held, f.MainCamera.FieldOfView);
        Assert.True(f.WeaponCamera.FieldOfView < 32);

        InputControls.AimOn = false;
        f.Host.Step(2);
        Assert.True(f.MainCamera.Enabled);
        Assert.False(f.ScopeCamera.Object.ActiveSelf);
    }
}
