using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>What the weapon components of the guns link to: the player's rig and the templates they copy.</summary>
public sealed class GunRigLinks
{
    /// <summary>Carries the player controller and the weapon inventory.</summary>
    public required SceneObject Player { get; init; }

    /// <summary>Carries the pitch look that recoil raises.</summary>
    public required SceneObject RecoilCamera { get; init; }

    /// <summary>The depth-only camera drawing the guns.</summary>
    public Camera? WeaponCamera { get; init; }

    /// <summary>The firing point with the ray-cast shot; projectiles start just ahead of it.</summary>
    public SceneObject? FiringPoint { get; init; }

    /// <summary>The scope view of the scoped guns (rifle, assault rifle, rocket launcher).</summary>
    public Camera? ScopeCamera { get; init; }

    public SceneObject? ScopeReticle { get; init; }

    public SceneObject? MeleeArms { get; init; }

    public SceneObject? GrenadeArms { get; init; }

    // Projectile templates by kind; a gun whose kind is missing falls back to the bullet.
    public SceneObject? Bullet { get; init; }
    public SceneObject? Arrow { get; init; }
    public SceneObject? Rocket { get; init; }
}

/// <summary>
/// Puts the right weapon component, with its values, on each of the kit's five guns (shop order:
/// scoped rifle, assault rifle, shotgun, crossbow, rocket launcher). The component sits on the gun's
/// root, which the pose easing moves; the kit's clips play on the "Rig" child.
/// </summary>
public static partial class GunRigs
{
    /// <summary>Name of the node ahead of the firing point where projectiles appear.</summary>
    public const string ProjectileStartName = "ProjectileStart";

    /// <summary>How far ahead of the eye projectiles appear, on the line of sight, so they fly where the crosshair points.</summary>
    public static readonly Vector3 ProjectileStartOffset = new(0, 0, 0.6f);

    /// <summary>Field of view the weapon camera draws the held gun with, outside aiming.</summary>
    public const float WeaponViewFieldOfView = 55;

    /// <summary>Each gun's own values: what makes it handle differently.</summary>
    public sealed record GunSettings(
        int ClipSize, float Speed, Vector3 NormalPosition, Vector3 AimPosition, Vector3 RunPosition, float RunYRotation,
        float AimFieldOfView, float WeaponAimFieldOfView, float SpreadNormal, float SpreadAim, float Damage, float Range,
        float FireAnimSpeed, float ShellEjectDelay, bool Scoped, float ScopeFieldOfView, bool EjectsCases);

    /// <summary>The values per gun index.</summary>
    public static readonly GunSettings[] Settings =
    {
        // Scoped rifle: five rounds, a tight scope, slow deliberate pose moves. Scoped guns aim low: the scope view replaces the sights.
        new(5, 1.4f, new(0.16f, -0.17f, 0.4f), new(0.06f, -0.26f, 0.3f), new(0.1f, -0.24f, 0.3f), -30,
            40, 40, 0.08f, 0.005f, 120, 300, 1, 0.25f, true, 20, true),
        // Assault rifle: thirty rounds, quick handling, a short fire clip for rapid shots.
        new(30, 2.2f, new(0.15f, -0.16f, 0.42f), new(0.06f, -0.24f, 0.32f), new(0.1f, -0.22f, 0.32f), -35,
            50, 44, 0.05f, 0.015f, 40, 150, 1.1f, 0.02f, true, 30, true),
        // Shotgun: six shells, a long pump in every fire clip, no scope.
        new(6, 1.8f, new(0.15f, -0.17f, 0.4f), new(0, -0.068f, 0.3f), new(0.1f, -0.24f, 0.3f), -35,
            55, 46, 0.1f, 0.06f, 90, 40, 1, 0.45f, false, 20, true),
        // Crossbow: one bolt at a time, nothing ejected.
        new(1, 1.2f, new(0.14f, -0.16f, 0.36f), new(0.02f, -0.13f, 0.28f), new(0.1f, -0.22f, 0.28f), -30,
            48, 44, 0.05f, 0.02f, 0, 0, 1.1f, 0, false, 20, false),
        // Rocket launcher: one rocket, heavy and slow, a sighting scope, nothing ejected.
        new(1, 0.9f, new(0.2f, -0.22f, 0.32f), new(0.1f, -0.3f, 0.22f), new(0.14f, -0.28f, 0.22f), -20,
            50, 46, 0.05f, 0.02f, 0, 0, 1, 0, true, 35, false),
    };

    /// <summary>Adds and sets up the weapon component of the kit gun <paramref name="gun"/> (a copy of gun <paramref name="index"/>).</summary>
    public static Weapon Equip(SceneObject gun, int index, GunRigLinks links, ContentKit kit)
    {
        GunSettings values = Settings[index];
        Weapon weapon = index switch
        {
            0 => gun.AddComponent<SniperRifle>(),
            3 => gun.AddComponent<Crossbow>(),
            _ => gun.AddComponent<GenericShooter>(),
        };
        Transform model = gun.Transform.Find("Rig/Model")!;
        weapon.Player = links.Player;
        weapon.RecoilCamera = links.RecoilCamera;
        weapon.WeaponCamera = links.WeaponCamera;
        weapon.MeleeWeapon = links.MeleeArms;
        weapon.GrenadeThrower = links.GrenadeArms;
        weapon.CurrentAmmo = values.ClipSize;
        weapon.ClipSize = values.ClipSize;
        weapon.Speed = values.Speed;
        weapon.NormalPosition = values.NormalPosition;
        weapon.AimPosition = values.AimPosition;
        weapon.RetractPosition = values.NormalPosition + new Vector3(0, -0.35f, -0.1f);
        weapon.RunPosition = values.RunPosition;
        weapon.RunYRotation = values.RunYRotation;
        weapon.AimFieldOfView = values.AimFieldOfView;
        weapon.WeaponAimFieldOfView = values.WeaponAimFieldOfView;
        weapon.WeaponNormalFieldOfView = WeaponViewFieldOfView;
        gun.Transform.LocalPosition = values.NormalPosition;

        weapon.WeaponAudio = gun.AddComponent<AudioSource>();
        weapon.FireAudio = gun.AddComponent<AudioSource>();
        weapon.FireSound = kit.Sounds[SoundBuilder.GunShotNames[index]].Clip;
        weapon.ReloadSound = kit.Sounds["Reload"].Clip;
        // The rifle's ready sound is its bolt: it also plays on each bolt cycle.
        weapon.ReadySound = kit.Sounds[index == 0 ? "Bolt" : "Ready"].Clip;
        weapon.EmptySound = kit.Sounds["EmptyClick"].Clip;
        weapon.HideSound = kit.Sounds["WeaponSwitch"].Clip;

        weapon.ProjectileTemplate = index switch
        {
            3 => links.Arrow ?? links.Bullet,
            4 => links.Rocket ?? links.Bullet,
            _ => links.Bullet,
        };
        weapon.ProjectilePosition = ProjectileStart(links.FiringPoint) ?? model.Find("Muzzle");

        if (weapon is Crossbow bow)
        {
            bow.Arrow = model.Find("LoadedArrow")?.Object;
            bow.FireAnimSpeed = values.FireAnimSpeed;
            bow.Recoil = 3;
        }
        if (weapon is Firearm firearm)
        {
            firearm.RayFirer = links.FiringPoint;
            firearm.SpreadNormal = values.SpreadNormal;
            firearm.SpreadAim = values.SpreadAim;
            firearm.Inaccuracy = values.SpreadAim;
            firearm.Damage = values.Damage;
            firearm.Range = values.Range;
            firearm.MuzzleFlash = model.Find("Muzzle/MuzzleFlash")?.Object;
            firearm.MuzzleSmoke = MuzzleSmoke(gun, model.Find("Muzzle"), kit);
            firearm.Magazine = model.Find("Clip")?.Object;
            firearm.ShellPosition = model.Find("ShellEject");
            firearm.ShellEjectDelay = values.ShellEjectDelay;
            firearm.ShellTemplate = values.EjectsCases ? kit.Template("SpentCase") : null;
            if (values.Scoped)
            {
                firearm.ScopeCamera = links.ScopeCamera;
                firearm.ScopeReticle = links.ScopeReticle;
                firearm.ScopeFieldOfView = values.ScopeFieldOfView;
            }
        }
        if (weapon is GenericShooter shooter)
            shooter.FireAnimSpeed = values.FireAnimSpeed;
        return weapon;
    }

    /// <summary>A copy of the kit's smoke puff at the muzzle that emits only when the gun fires.</summary>
    private static ParticleEmitter? MuzzleSmoke(SceneObject gun, Transform? muzzle, ContentKit kit)
    {
        if (muzzle is null || !kit.Effects.TryGetValue("MuzzleSmoke", out SceneObject? template))
            return null;
        SceneObject smoke = gun.Scene!.Copy(template, muzzle.Position, muzzle.Rotation, muzzle);
        smoke.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        ParticleEmitter? emitter = smoke.GetComponent<ParticleEmitter>();
        if (emitter is not null)
        {
            emitter.PlayOnStart = false;
            emitter.Stop();
        }
        return emitter;
    }

    /// <summary>The node ahead of the firing point where projectiles appear, made on first use.</summary>
    private static Transform? ProjectileStart(SceneObject? firingPoint)
    {
        if (firingPoint is null)
            return null;
        if (firingPoint.Transform.Find(ProjectileStartName) is { } existing)
            return existing;
        SceneObject start = firingPoint.Scene!.CreateObject(ProjectileStartName, firingPoint);
        start.Transform.LocalPosition = ProjectileStartOffset;
        return start.Transform;
    }

    /// <summary>
    /// Copies the kit's melee and grenade arms under the weapon parent, switched off, with the
    /// receivers of "melee" and "throwstuff".
    /// </summary>
    public static (SceneObject Melee, SceneObject Grenade) BuildArms(Scene scene, SceneObject weaponParent, ContentKit kit)
    {
        SceneObject melee = scene.Copy(kit.MeleeArms, Vector3.Zero, Quaternion.Identity, weaponParent.Transform);
        melee.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        var strike = melee.AddComponent<MeleeStrike>();
        strike.Audio = melee.AddComponent<AudioSource>();
        strike.StrikeSound = kit.Sounds["WeaponSwitch"].Clip;
        melee.SetActive(false);

        SceneObject grenade = scene.Copy(kit.GrenadeArms, Vector3.Zero, Quaternion.Identity, weaponParent.Transform);
        grenade.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        var thrower = grenade.AddComponent<GrenadeThrow>();
        thrower.GrenadeTemplate = kit.Template("Grenade");
        thrower.ExplosionTemplate = kit.Effects.GetValueOrDefault("Explosion");
        thrower.ExplosionSound = kit.Sounds["Explosion"].Clip;
        grenade.SetActive(false);
        return (melee, grenade);
    }
}
