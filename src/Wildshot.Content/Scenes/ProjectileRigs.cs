using System.Numerics;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>The level's projectile and impact templates, ready for the weapons to copy.</summary>
public sealed class ProjectileTemplates
{
    /// <summary>The travelling bullet of the rifles and the shotgun, with its action camera.</summary>
    public required SceneObject Bullet { get; init; }

    /// <summary>The crossbow's arrow, with its action camera.</summary>
    public required SceneObject Arrow { get; init; }

    /// <summary>The rocket: a travelling bullet that explodes where it strikes, with its action camera.</summary>
    public required SceneObject Rocket { get; init; }

    /// <summary>The blood the bullet leaves on a zone (the ray-cast shot's impact blood).</summary>
    public required SceneObject Blood { get; init; }

    /// <summary>The rocket's blast, with its sound.</summary>
    public required SceneObject Explosion { get; init; }
}

/// <summary>
/// Builds the projectile templates of a level from the kit's projectiles: each one gets its flight
/// component and the action camera that follows the final shot (and becomes its kill camera), the
/// rocket its blast. The templates sit under an inactive holder in the scene, so they never run and
/// their copies start active. The shot label gets its rise and fade.
/// </summary>
public static class ProjectileRigs
{
    public const string HolderName = "ProjectileTemplates";

    // A bullet is pushed hard for its whole life: about 400 m/s gained per physics step.
    public const float BulletSpeed = 100f;
    public const float BulletDamage = 50f;

    // An arrow's push comes every frame; its drag keeps it slower than a bullet.
    public const float ArrowSpeed = 60f;
    public const float ArrowDamage = 60f;
    public const float ArrowDrag = 0.4f;

    // A rocket climbs to speed visibly (about 400 m/s² on its 0.1 kg) and hits hard.
    public const float RocketSpeed = 20f;
    public const float RocketDamage = 150f;
    public const float RocketLifetime = RocketEffect.Lifetime;
    public const int RocketBlastSeconds = 5;

    /// <summary>Scaled seconds blood stays where a bullet left it.</summary>
    public const float BloodSeconds = 3f;

    /// <summary>
    /// Makes the templates under a new inactive holder of the scene. When given, the ray-cast shot takes
    /// the blood as its impact blood and the level controller's shot label rises and fades as it shows.
    /// </summary>
    public static ProjectileTemplates Build(Scene scene, ContentKit kit, GameManager? game = null, RaycastShot? shot = null)
    {
        SceneObject holder = scene.CreateObject(HolderName);
        holder.SetActive(false);

        SceneObject blood = Place(scene, kit.Template("Blood"), holder);
        blood.AddComponent<EffectLifetime>().Seconds = BloodSeconds;

        SceneObject explosion = Place(scene, kit.Template("Explosion"), holder);
        explosion.AddComponent<EffectLifetime>().Seconds = RocketBlastSeconds;
        var bang = explosion.AddComponent<AudioSource>();
        bang.Clip = kit.Sounds["Explosion"].Clip;
        bang.PlayOnStart = true;
        bang.SpatialBlend = 1;
        bang.MaxDistance = 400;

        SceneObject bullet = Place(scene, kit.Projectile("Bullet").Template, holder);
        var bulletFlight = bullet.AddComponent<SniperBullet>();
        bulletFlight.Speed = BulletSpeed;
        bulletFlight.Damage = BulletDamage;
        AddActionCamera(bullet);

        SceneObject arrow = Place(scene, kit.Projectile("Arrow").Template, holder);
        var arrowFlight = arrow.AddComponent<Arrow>();
        arrowFlight.Speed = ArrowSpeed;
        arrowFlight.Damage = ArrowDamage;
        arrow.GetComponent<RigidBody>()!.Drag = ArrowDrag;
        AddActionCamera(arrow);

        SceneObject rocket = Place(scene, kit.Projectile("Rocket").Template, holder);
        var rocketFlight = rocket.AddComponent<SniperBullet>();
        rocketFlight.Speed = RocketSpeed;
        rocketFlight.Damage = RocketDamage;
        rocketFlight.Lifetime = RocketLifetime;
        // The motor holds the rocket on its line; it does not drop the way a bullet or an arrow does.
        rocket.GetComponent<RigidBody>()!.UseGravity = false;
        var blast = rocket.AddComponent<RocketEffect>();
        blast.Explosion = explosion;
        blast.WaitTime = RocketBlastSeconds;
        AddActionCamera(rocket);

        if (shot is not null)
            shot.ImpactBlood ??= blood;
        if (game?.ShotMessageText is { } label && label.Object.GetComponent<RisingLabel>() is null)
            label.Object.AddComponent<RisingLabel>();

        return new ProjectileTemplates { Bullet = bullet, Arrow = arrow, Rocket = rocket, Blood = blood, Explosion = explosion };
    }

    private static SceneObject Place(Scene scene, SceneObject template, SceneObject holder) =>
        scene.Copy(template, Vector3.Zero, Quaternion.Identity, holder.Transform);

    /// <summary>
    /// The kit's "ActionCamera" child becomes the action camera. Its animation controller starts when the
    /// camera object is switched on, and is what the kill camera switches off.
    /// </summary>
    private static void AddActionCamera(SceneObject projectile)
    {
        SceneObject camera = projectile.Transform.Find("ActionCamera")!.Object;
        projectile.AddComponent<ActionCamera>().CameraObject = camera;
        // Projectiles are on the ignore-raycast layer, so the aim check never rests on a shot in flight.
        Models.SetLayer(projectile, Layers.IgnoreRaycast);
    }
}
