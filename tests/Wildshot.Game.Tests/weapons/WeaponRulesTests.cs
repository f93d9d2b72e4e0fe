/*
 * Tests the rules that reach beyond a single gun: the refill sum, stopping the creature on the
 * final kill, grenades and melee, the crosshair, leaving the scope, and damage from rays, strikes
 * and blasts. Most tests start from a WeaponFixture level and add their own targets, with a
 * DamageReceiver to record what arrives. Positions matter, since the eye and firing point sit at
 * height 1.75 facing along positive z, with a backstop at 60 behind the targets. Some calls are
 * made with no step in between, because the aim check would overwrite the values just set.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public sealed class WeaponRulesTests
{
    /// <summary>
    /// The result is the new clip followed by the new reserve. With 5 left and 30 in reserve, a
    /// clip of 20 costs 20 and leaves 10; with only 8 in reserve, the clip gets 8. A count of -1 is
    /// a case apart: it gives 21 and empties the reserve.
    /// </summary>
    [Theory]
    [InlineData(20, 5, 30, 20, 10)]
    [InlineData(20, 0, 8, 8, 0)]
    [InlineData(20, 3, 8, 8, 0)]
    [InlineData(20, -1, 8, 21, 0)]
    [InlineData(1, 0, 15, 1, 14)]
    [InlineData(4, 2, 4, 4, 0)]
    public void The_refill_pays_a_whole_clip_from_the_reserve_and_discards_what_was_left(int clipSize, int left, int reserve, int clip, int newReserve)
    {
        Assert.Equal((clip, newReserve), Weapon.Refill(clipSize, left, reserve));
    }

    /// <summary>
    /// The stop needs both a detected target and a kill count exactly one below the target: 4 of 5
    /// qualifies, 3 of 5 does not, and 4 of 5 without detection does not either.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 5, true)]
    [InlineData(true, 3, 5, false)]
    [InlineData(false, 4, 5, false)]
    public void Only_an_aimed_shot_one_kill_short_of_the_target_stops_the_creature(bool detected, int kills, int target, bool stopped)
    {
        var f = new WeaponFixture(gun => gun.AddComponent<GenericShooter>());
        SceneObject deer = f.Engine.CreateObject("Deer");
        var ai = deer.AddComponent<CreatureAI>();
        // The aimed object is a child without a CreatureAI of its own, so the creature has to be
        // found through its parent.
        SceneObject heart = f.Engine.CreateObject("Heart", deer);
        f.Game.EnemyObject = heart;
        GameManager.IsEnemyDetected = detected;
        f.Game.Kills = kills;
        f.Game.TotalKills = target;
        Assert.Equal(stopped, FinalShot.IsNow);
        Assert.Equal(stopped ? ai : null, FinalShotStop.StopAimedCreature());
    }

    [Fact]
    public void The_rifle_stops_the_creature_for_a_bullet_but_never_for_its_last_cartridge()
    {
        // Two cartridges give one shot of each kind: the first is a bullet, the second, being the
        // last, a ray.
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>(), w => w.CurrentAmmo = 2);
        CreatureAI first = f.Engine.CreateObject("Stag").AddComponent<CreatureAI>();
        CreatureAI second = f.Engine.CreateObject("Doe").AddComponent<CreatureAI>();
        f.Game.Kills = WeaponFixture.KillTarget - 1;
        f.ReadyToFire();
        // The aim check rewrites both every frame; the shot reads them in the frame it is fired.
        f.Game.EnemyObject = first.Object;
        GameManager.IsEnemyDetected = true;
        f.Weapon.Fire();
        Assert.Same(first, FinalShotStop.LastStopped);
        Assert.Equal(1, f.Projectiles);

        f.ReadyToFire();
        f.Game.EnemyObject = second.Object;
        GameManager.IsEnemyDetected = true;
        f.Weapon.Fire();
        Assert.Equal(1, f.RayShots);
        // LastStopped still names the first creature although the second was aimed at under the
        // same conditions, so the ray shot stopped nothing.
        Assert.Same(first, FinalShotStop.LastStopped);
    }

    [Fact]
    public void A_grenade_needs_grenades_and_a_second_of_rest_and_melee_waits_for_the_arms()
    {
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>());
        f.ReadyToFire();
        // ReadyToFire waits for the gate to pass 0.8 s; 0.3 s more puts the gun beyond the
        // one-second rest, which leaves the lack of grenades as the only bar to a throw.
        f.Host.StepSeconds(0.3f);
        f.Inventory.Grenades = 0;
        f.Host.Input.SetButton("ThrowGrenade", true);
        f.Host.Step(5);
        Assert.Equal(0, f.GrenadeArms.Throws);

        // The button has been held all along, so the throw follows in the next frame once there
        // are grenades.
        f.Inventory.Grenades = 2;
        f.Host.Step();
        Assert.Equal(1, f.GrenadeArms.Throws);
        Assert.True(f.Weapon.Retract);
        Assert.False(f.Weapon.CanFire);
        Assert.True(f.GrenadeArms.Object.ActiveSelf);
        f.Host.Input.SetButton("ThrowGrenade", false);
        float turn = f.SecondsUntil(() => !f.Weapon.Retract);
        Assert.InRange(turn, WeaponFixture.ThrowLength - 0.05f, WeaponFixture.ThrowLength + 0.05f);
        Assert.False(f.GrenadeArms.Object.ActiveSelf);

        // Within a second of the last throw a second grenade is ignored; afterwards it goes.
        f.Host.Input.SetButton("ThrowGrenade", true);
        // The throw clip lasts 0.8 s, so the arms are already away but the second since the last
        // throw is not yet over.
        f.Host.Step();
        Assert.Equal(1, f.GrenadeArms.Throws);
        f.SecondsUntil(() => f.GrenadeArms.Throws == 2, 1);
        f.Host.Input.SetButton("ThrowGrenade", false);
        // Melee has to wait until the grenade arms are put away and the gun is back.
        f.SecondsUntil(() => !f.Weapon.Retract);

        f.ReadyToFire();
        f.Host.Input.SetButton("Melee", true);
        f.Host.Step(10);
        Assert.Equal(1, f.MeleeArms.Melees);
        Assert.True(f.MeleeArms.Object.ActiveSelf);
        float melee = f.SecondsUntil(() => !f.MeleeArms.Object.ActiveSelf);
        // Ten of the strike's frames have already passed, so about 0.5 - 0.167 = 0.33 s remains.
        // Holding the button that long still counted as one strike.
        Assert.InRange(melee, WeaponFixture.MeleeLength - 10 / 60f - 0.05f, WeaponFixture.MeleeLength);
    }

    [Fact]
    public void The_crosshair_hides_while_aiming_reloading_running_and_retracted()
    {
        var f = new WeaponFixture(gun => gun.AddComponent<GenericShooter>());
        f.ReadyToFire();
        Assert.True(f.Crosshair.ActiveSelf);
        InputControls.AimOn = true;
        f.Host.Step(2);
        Assert.False(f.Crosshair.ActiveSelf);
        InputControls.AimOn = false;
        f.Host.Step(2);
        Assert.True(f.Crosshair.ActiveSelf);
        f.Player.Running = true;
        f.Host.Step();
        Assert.False(f.Crosshair.ActiveSelf);
        f.Player.Running = false;
        f.Weapon.Retract = true;
        f.Host.Step();
        Assert.False(f.Crosshair.ActiveSelf);
        f.Weapon.Retract = false;
        // The reload button is ignored with a full clip, so some rounds have to be missing first.
        f.Weapon.CurrentAmmo = 3;
        InputControls.ReloadHeld = true;
        f.Host.Step();
        Assert.True(f.Weapon.IsReloading);
        Assert.False(f.Crosshair.ActiveSelf);
    }

    [Fact]
    public void A_scoped_gun_put_away_gives_the_main_view_back()
    {
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>());
        InputControls.AimOn = true;
        f.Host.Step(2);
        Assert.False(f.MainCamera.Enabled);
        f.Weapon.Object.SetActive(false);
        // No step separates this from SetActive, so the views must be restored as the gun is
        // disabled, not in a later update. Aiming is still switched on at this point.
        Assert.True(f.MainCamera.Enabled);
        Assert.False(f.ScopeCamera!.Object.ActiveSelf);
        Assert.False(f.Reticle.ActiveSelf);
        Assert.False(f.Slider.Object.ActiveSelf);
    }

    [Fact]
    public void The_last_cartridge_damages_what_the_firing_point_faces()
    {
        // A clip of one makes the very first shot the last cartridge, hence a ray that does its
        // damage inside Fire, before another frame runs.
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>(), w => w.CurrentAmmo = 1);
        SceneObject target = f.Engine.CreateObject("Target");
        target.Transform.Position = new System.Numerics.Vector3(0, 1.75f, 20);
        target.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4, 4, 1);
        target.Tag = "Body";
        var receiver = target.AddComponent<DamageReceiver>();
        f.Host.Step();
        f.ReadyToFire();
        f.Weapon.Fire();
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(((Firearm)f.Weapon).Damage, receiver.Taken);
    }

    /// <summary>
    /// The post is 0.2 thick, so its near face lies at 1.4 or 2.9, on either side of the strike's
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(3f, 0)]
    public void A_melee_strike_damages_only_what_is_within_reach(float distance, int hits)
    {
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>());
        SceneObject target = f.Engine.CreateObject("Post");
        target.Transform.Position = new System.Numerics.Vector3(0, 1.75f, distance);
        target.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(1, 1, 0.2f);
        var receiver = target.AddComponent<DamageReceiver>();
        var strike = f.MeleeArms.Object.AddComponent<MeleeStrike>();
        f.Host.Step();
        strike.Melee();
        Assert.Equal(hits, receiver.Hits);
        Assert.Equal(hits * strike.StrikeDamage, receiver.Taken);
    }

    [Fact]
    public void A_grenade_blast_damages_bodies_within_its_radius_less_with_distance_and_then_goes()
    {
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>());
        // Gravity is off so that the bodies keep their distance from the grenade while the fuse
        // burns. At height 50 they are also clear of the backstop, whose top is at 21.75.
        DamageReceiver Body(string name, float z)
        {
            SceneObject o = f.Engine.CreateObject(name);
            o.Transform.Position = new System.Numerics.Vector3(0, 50, z);
            o.AddComponent<RigidBody>().UseGravity = false;
            return o.AddComponent<DamageReceiver>();
        }
        DamageReceiver near = Body("Near", 3.5f), far = Body("Far", 10);
        SceneObject grenade = f.Engine.CreateObject("Grenade");
        grenade.Transform.Position = new System.Numerics.Vector3(0, 50, 0);
        var fuse = grenade.AddComponent<GrenadeFuse>();
        f.Host.StepSeconds(fuse.FuseSeconds + 0.1f);
        // Half the damage at 3.5 fits a linear fall-off that reaches zero at 7. The body at 10
        // must get no message at all, not one with zero damage.
        Assert.Equal(fuse.BlastDamage * 0.5f, near.Taken, 1);
        Assert.Equal(0, far.Hits);
        Assert.True(grenade.IsRemoved);
    }

    [Fact]
    public void The_rangefinder_reads_whole_metres_to_what_the_scope_centre_rests_on()
    {
        var f = new WeaponFixture(gun => gun.AddComponent<SniperRifle>());
        SceneObject wall = f.Engine.CreateObject("Wall");
        // The wall is 1 thick, so its front face is at 25.5 - 0.5 = 25, the distance shown.
        wall.Transform.Position = new System.Numerics.Vector3(0, 1.75f, 25.5f);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(10, 10, 1);
        SceneObject lens = f.Engine.CreateObject("Lens");
        var readout = lens.AddComponent<Label>();
        var finder = lens.AddComponent<Rangefinder>();
        finder.View = f.MainCamera.Transform;
        finder.MaxRange = 50;
        finder.Readout = readout;
        f.Host.Step(2);
        Assert.Equal("25 m", readout.Content);
        // With the wall gone the next surface is the backstop at 59.5, beyond the range of 50, so
        // the readout shows dashes.
        wall.SetActive(false);
        f.Host.Step(2);
        Assert.Equal("--- m", readout.Content);
    }
}
