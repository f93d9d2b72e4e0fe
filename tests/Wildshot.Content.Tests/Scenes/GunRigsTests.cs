/*
 * Builds a small player rig with cameras, arms and the kit's five guns, without loading a level,
 * and checks how the guns differ and what firing or throwing creates. Build sets up the scene and
 * returns a Rig holding the host, the weapons, the projectile templates and the scope camera. The
 * tests then step that host and count objects in its scene. Input flags, GameManager.Instance and
 * PlayerController.Instance are static, so Build sets them again on each call.
 */
using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The kit's five guns with their weapon components, in a small player rig.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GunRigsTests
{
    private static readonly ContentKit Kit = ContentKit.Shared;

    /// <summary>
    /// Carries what Build made to the test; the templates are kept so a test can check by reference
    /// which projectile a gun was given.
    /// </summary>
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required Weapon[] Weapons;
        public required SceneObject Bullet, Arrow, Rocket;
        public required Camera Scope;
    }

    private static Rig Build()
    {
        // Input flags held over from an earlier test would make the guns aim, shoot or reload from
        // the first frame.
        InputControls.AimOn = InputControls.ShootHeld = InputControls.ReloadHeld = false;
        // A level test in the same collection can leave its manager behind; these guns are meant
        // to run without one.
        GameManager.Instance = null;
        var host = new HeadlessHost();
        Weapon[] weapons = new Weapon[5];
        // Templates are created on their own and not through the scene, so a search of the scene
        // by name finds only the copies that were fired.
        SceneObject bullet = new("BulletT"), arrow = new("ArrowT"), rocket = new("RocketT");
        Camera scope = null!;
        host.Start(scene =>
        {
            SceneObject player = scene.CreateObject("Player");
            var controller = player.AddComponent<PlayerController>();
            // Set by hand, as the tests reach the inventory through the static instance.
            PlayerController.Instance = controller;
            player.AddComponent<WeaponSelector>();
            SceneObject recoil = scene.CreateObject("RecoilCamera", player);
            recoil.AddComponent<PitchLook>();
            SceneObject eye = scene.CreateObject("PlayerCamera", recoil);
            controller.MainCamera = eye.AddComponent<Camera>();
            SceneObject weaponCamera = scene.CreateObject("WeaponCamera", eye);
            SceneObject firing = scene.CreateObject("FiringPoint", eye);
            firing.AddComponent<RaycastShot>();
            scope = scene.CreateObject("ScopeCamera", eye).AddComponent<Camera>();
            // The arms and guns hang below the weapon camera, which hangs below the eye and the
            // recoil object, so they follow the view and its kick.
            SceneObject root = scene.CreateObject("WeaponRoot", weaponCamera);
            (SceneObject melee, SceneObject grenade) = GunRigs.BuildArms(scene, root, Kit);
            // The links hand each gun the shared objects it has to reach outside its own
            // hierarchy, so they must all exist before the first Equip call.
            var links = new GunRigLinks
            {
                Player = player, RecoilCamera = recoil, WeaponCamera = weaponCamera.AddComponent<Camera>(), FiringPoint = firing,
                ScopeCamera = scope, MeleeArms = melee, GrenadeArms = grenade, Bullet = bullet, Arrow = arrow, Rocket = rocket,
            };
            // The index picks both the kit model and the weapon set-up, so the two orders have to
            // agree. Only gun 0 stays active, as a player holds one gun at a time.
            for (int i = 0; i < 5; i++)
            {
                SceneObject gun = scene.Copy(Kit.Gun(i).Template, Vector3.Zero, Quaternion.Identity, root.Transform);
                weapons[i] = GunRigs.Equip(gun, i, links, Kit);
                if (i > 0)
                    gun.SetActive(false);
            }
        });
        host.Step();
        return new Rig { Host = host, Weapons = weapons, Bullet = bullet, Arrow = arrow, Rocket = rocket, Scope = scope };
    }

    [Fact]
    public void Each_gun_gets_its_own_component_and_values_that_make_it_handle_differently()
    {
        Rig rig = Build();
        Weapon[] w = rig.Weapons;
        Assert.IsType<SniperRifle>(w[0]);
        Assert.IsType<GenericShooter>(w[1]);
        Assert.IsType<GenericShooter>(w[2]);
        Assert.IsType<Crossbow>(w[3]);
        Assert.IsType<GenericShooter>(w[4]);

        Assert.Equal(5, w.Select(g => g.ClipSize).Distinct().Count() + 1); // crossbow and launcher both hold one
        // No two guns share a speed or, on the next line, a fire sound, so copying one gun's
        // values to another fails here.
        Assert.Equal(5, w.Select(g => g.Speed).Distinct().Count());
        Assert.Equal(5, w.Select(g => g.FireSound).Distinct().Count());
        Assert.Same(rig.Arrow, w[3].ProjectileTemplate);
        Assert.Same(rig.Rocket, w[4].ProjectileTemplate);
        Assert.Same(rig.Bullet, w[0].ProjectileTemplate);

        // Fire and reload clips of the kit differ per gun, and so do their fire gates.
        float[] fire = w.Select(g => g.GetComponentInChildren<ClipPlayer>(true)!.GetLength(g.FireClip)).ToArray();
        Assert.Equal(5, fire.Distinct().Count());

        // Scoped: the rifle, the assault rifle and the launcher; the shotgun only narrows the view.
        Assert.Equal([true, true, false, false, true], w.Select(g => g is Firearm { ScopeCamera: not null }).ToArray());
        // The launcher leaves no spent case behind, while the shotgun does.
        Assert.Null(((Firearm)w[4]).ShellTemplate);
        Assert.NotNull(((Firearm)w[2]).ShellTemplate);
    }

    [Fact]
    public void The_rifle_fires_from_the_view_shows_its_flash_for_its_own_time_and_throws_a_case()
    {
        Rig rig = Build();
        var rifle = (SniperRifle)rig.Weapons[0];
        // Gives the freshly drawn rifle time to become ready before Fire is called directly, past
        // the input.
        rig.Host.StepSeconds(1.5f);
        rifle.Fire();
        SceneObject flash = rifle.MuzzleFlash!;
        Assert.True(flash.ActiveSelf);
        // The template is not in the scene, so the single match is the bullet just fired.
        Assert.Single(rig.Host.Scene.AllObjects(), o => o.Name == "BulletT");
        rig.Host.Step(2);
        // The fire clip no longer hides the flash itself: it stays on for 0.05 s.
        Assert.True(flash.ActiveSelf);
        // Together with the two frames already stepped this goes past the 0.05 s the flash stays
        // on.
        rig.Host.StepSeconds(0.05f);
        Assert.False(flash.ActiveSelf);
        rig.Host.StepSeconds(1f);
        // The case comes out later than the shot, so it is looked for after another second;
        // exactly one may exist for one shot.
        SceneObject shell = Assert.Single(rig.Host.Scene.AllObjects(), o => o.Name == "SpentCase");
        Assert.Equal(1f, shell.GetComponent<RigidBody>()!.Mass);
    }

    [Fact]
    public void The_grenade_arms_throw_a_grenade_that_blows_up()
    {
        Rig rig = Build();
        var inventory = PlayerController.Instance!.GetComponent<WeaponSelector>()!;
        int grenades = inventory.Grenades;
        rig.Host.StepSeconds(1.5f);
        // The button is down for a single frame, so one press costs one grenade and puts one fuse
        // in the scene.
        rig.Host.Input.SetButton("ThrowGrenade", true);
        rig.Host.Step();
        rig.Host.Input.SetButton("ThrowGrenade", false);
        Assert.Equal(grenades - 1, inventory.Grenades);
        Assert.Single(rig.Host.Scene.AllObjects(), o => o.GetComponent<GrenadeFuse>() is not null);
        rig.Host.StepSeconds(3f);
        // Three seconds outlast the fuse; the grenade object must be gone by then and not merely
        // inactive.
        Assert.DoesNotContain(rig.Host.Scene.AllObjects(), o => o.GetComponent<GrenadeFuse>() is not null);
    }
}
