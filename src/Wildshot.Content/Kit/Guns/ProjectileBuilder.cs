using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>A projectile template and the clip of its action camera.</summary>
public sealed class ProjectileModel
{
    public required string Name { get; init; }

    /// <summary>
    /// Root flying along +z with a ray-marched <see cref="RigidBody"/> and a <see cref="SphereCollider"/> at the tip,
    /// and an inactive "ActionCamera" child (a camera) that plays <see cref="CameraClip"/>.
    /// </summary>
    public required SceneObject Template { get; init; }

    /// <summary>"actioncamera": the camera swings from behind the projectile to its side; it plays on the camera's own animation controller.</summary>
    public required PoseClip CameraClip { get; init; }

    /// <summary>Mass in kilograms of the template's rigid body (ray-marched, see <see cref="RigidBody.ContinuousDetection"/>).</summary>
    public required float Mass { get; init; }

    /// <summary>Drag of the template's rigid body.</summary>
    public required float Drag { get; init; }

    /// <summary>Radius of the template's sphere collider at the tip.</summary>
    public required float ColliderRadius { get; init; }
}

/// <summary>Bullets, arrows, rockets and enemy shells.</summary>
public sealed class ProjectileBuilder
{
    public const string PlayerProjectileTag = "Bullet";

    private readonly KitMaterials _materials;
    private readonly Mesh _arrowMesh;
    private readonly EffectBuilder _effects;

    public ProjectileBuilder(KitMaterials materials, Mesh arrowMesh, EffectBuilder effects)
    {
        _materials = materials;
        _arrowMesh = arrowMesh;
        _effects = effects;
    }

    public IReadOnlyList<ProjectileModel> BuildAll() => new[] { Bullet(), Arrow(), Rocket(), TankShell(), AircraftShell() };

    public ProjectileModel Bullet()
    {
        Mesh mesh = Models.Mesh("Bullet", b =>
        {
            using (b.Push(Vector3.Zero, new Vector3(-90, 0, 0)))
                b.Lathe(new Vector2[] { new(0, -0.02f), new(0.0045f, -0.02f), new(0.0045f, 0.012f), new(0.003f, 0.025f), new(0, 0.03f) }, Palette.Copper, 6);
        });
        SceneObject root = Models.Root("Bullet", PlayerProjectileTag);
        Models.Draw(root, mesh, _materials.Lit);
        // A faint streak behind the bullet so it reads in slow motion.
        Models.Part(root, "Trail", Models.Mesh("BulletTrail", b =>
        {
            b.Triangle(new Vector3(-0.004f, 0, 0), new Vector3(0.004f, 0, 0), new Vector3(0, 0, -0.5f), new Color(1f, 0.9f, 0.6f, 0.5f));
            b.Triangle(new Vector3(0, -0.004f, 0), new Vector3(0, 0.004f, 0), new Vector3(0, 0, -0.5f), new Color(1f, 0.9f, 0.6f, 0.5f));
        }, faceJitter: 0), _materials.Glow);
        return Finish("Bullet", root, 0.3f, 0.01f, 0f, 0.02f, tip: 0.03f);
    }

    public ProjectileModel Arrow()
    {
        SceneObject root = Models.Root("Arrow", PlayerProjectileTag);
        Models.Draw(root, _arrowMesh, _materials.Lit);
        return Finish("Arrow", root, 0.5f, 0.05f, 0.05f, 0.02f, tip: 0.42f);
    }

    public ProjectileModel Rocket()
    {
        SceneObject root = Models.Root("Rocket", PlayerProjectileTag);
        Models.Draw(root, RocketMesh("Rocket", 0.046f, 0.5f, Palette.Olive, Palette.RocketRed), _materials.Lit);
        AddExhaust(root, -0.3f, 1f);
        return Finish("Rocket", root, 2f, 0.1f, 0.1f, 0.08f, tip: 0.25f);
    }

    public ProjectileModel TankShell()
    {
        SceneObject root = Models.Root("TankShell");
        Models.Draw(root, Models.Mesh("TankShell", b =>
        {
            using (b.Push(Vector3.Zero, new Vector3(-90, 0, 0)))
                b.Lathe(new Vector2[] { new(0, -0.2f), new(0.05f, -0.2f), new(0.05f, 0.08f), new(0.035f, 0.16f), new(0, 0.2f) }, Palette.GunMetal, 8,
                    band => band == 1 ? Palette.Brass : Palette.GunMetal);
        }), _materials.Lit);
        AddExhaust(root, -0.22f, 0.6f);
        return Finish("TankShell", root, 4f, 0.05f, 0.15f, 0.08f, tip: 0.2f);
    }

    public ProjectileModel AircraftShell()
    {
        SceneObject root = Models.Root("AircraftShell");
        Models.Draw(root, RocketMesh("AircraftShell", 0.035f, 0.35f, Palette.HeliGrey, Palette.Brass), _materials.Lit);
        AddExhaust(root, -0.2f, 0.7f);
        return Finish("AircraftShell", root, 1.5f, 0.05f, 0.1f, 0.06f, tip: 0.175f);
    }

    private static Mesh RocketMesh(string name, float radius, float length, Color body, Color nose) => Models.Mesh(name, b =>
    {
        float h = length / 2;
        using (b.Push(Vector3.Zero, new Vector3(-90, 0, 0)))
        {
            b.Lathe(new Vector2[] { new(0, -h), new(radius * 0.8f, -h), new(radius, -h * 0.8f), new(radius, h * 0.4f), new(radius * 0.7f, h * 0.75f), new(0, h) }, body, 8,
                band => band >= 3 ? nose : body);
            for (int i = 0; i < 4; i++)
            {
                using (b.Push(Vector3.Zero, new Vector3(0, i * 90, 0)))
                    b.Box(new Vector3(radius * 1.4f, -h * 0.75f, 0), new Vector3(radius * 1.4f, h * 0.4f, 0.006f), Palette.Shade(body, 0.7f));
            }
        }
    });

    private void AddExhaust(SceneObject root, float z, float scale)
    {
        SceneObject glow = Models.Part(root, "Exhaust", Models.Mesh("Exhaust", b =>
        {
            Color c = new(1f, 0.7f, 0.25f, 0.85f);
            for (int i = 0; i < 3; i++)
            {
                using (b.Push(Vector3.Zero, new Vector3(0, 0, i * 60)))
                    b.Triangle(new Vector3(-0.04f, 0, 0), new Vector3(0.04f, 0, 0), new Vector3(0, 0, -0.35f), c);
            }
        }, faceJitter: 0), _materials.Glow, new Vector3(0, 0, z));
        glow.Transform.LocalScale = new Vector3(scale);
        SceneObject trail = Models.Node(root, "SmokeTrail", new Vector3(0, 0, z), new Vector3(0, 180, 0));
        ParticleEmitter e = trail.AddComponent<ParticleEmitter>();
        e.Texture = _effects.Smoke;
        e.Loop = true;
        e.Duration = 0;
        e.EmissionRate = 40;
        e.MaxParticles = 60;
        e.SpeedMin = 0.2f;
        e.SpeedMax = 0.6f;
        e.SpreadAngle = 20;
        e.StartSize = 0.08f * scale;
        e.EndSize = 0.5f * scale;
        e.LifetimeMin = 0.6f;
        e.LifetimeMax = 1.2f;
        e.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        e.EndColor = new Color(0.9f, 0.9f, 0.9f, 0);
    }

    /// <param name="tip">Distance of the nose ahead of the root along +z; the collider sits just behind it.</param>
    private ProjectileModel Finish(string name, SceneObject root, float distance, float mass, float drag, float colliderRadius, float tip)
    {
        SphereCollider collider = root.AddComponent<SphereCollider>();
        collider.Radius = colliderRadius;
        collider.Center = new Vector3(0, 0, tip - colliderRadius);
        // Every projectile is fast enough to cross a leg or a trunk within one physics step, so each
        // one is ray-marched along its path; gravity and drag still act on it.
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Drag = drag;
        body.ContinuousDetection = true;

        SceneObject cameraObject = Models.Node(root, "ActionCamera", new Vector3(0, distance * 0.15f, -distance));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45;
        camera.NearClip = 0.02f;
        camera.Depth = 10;
        cameraObject.SetActive(false);
        // The camera animates itself: its controller sits on the camera's object, so that the kill
        // camera can switch the animation off on that object alone.
        PoseClip clip = new PoseClipBuilder(cameraObject, "actioncamera", 3f, loop: false)
            .Move("", (0, Vector3.Zero), (0.5f, new Vector3(distance * 0.7f, 0, distance * 0.6f)), (1, new Vector3(distance * 1.1f, -distance * 0.1f, distance * 1.1f)))
            .Turn("", (0, 0, 0, 0), (0.5f, -5, -45, 0), (1, 0, -85, 0))
            .Build();
        AnimationController animator = cameraObject.AddComponent<AnimationController>();
        animator.StateMachine = new AnimationStateMachine().State("actioncamera", clip.Clip);
        return new ProjectileModel { Name = name, Template = root, CameraClip = clip, Mass = mass, Drag = drag, ColliderRadius = colliderRadius };
    }
}
