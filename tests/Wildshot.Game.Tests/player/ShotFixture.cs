/*
 * Builds the small scene in which the shot tests fire, and reads back what a shot left there. The
 * constructor sets up the static GameManager state, starts a headless host and wires a RaycastShot
 * to its aim image, muzzle, tracer and impact templates. Tests then add targets with Creature or
 * Wall, step the host and call Fire on Shot. HeardDamage records the damage a target receives,
 * while Tracers and Impacts find the effects by object name and Counters reads the zone counts
 * from Game.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

/// <summary>Writes down every "Damage" its object hears.</summary>
public sealed class HeardDamage : Component
{
    public readonly List<float> Amounts = new();

    public void Damage(float amount) => Amounts.Add(amount);
}

/// <summary>
/// A firing point at the origin looking along +z with its aim image, tracer and impact templates, and
/// a level controller to count zones. Targets are added in front of it.
/// </summary>
public sealed class ShotFixture
{
    /// <summary>
    /// Impacts filters the scene by these names, so they must match the template names given in the
    /// constructor. An effect missing from this list would be placed without any test noticing.
    /// </summary>
    public static readonly string[] ImpactNames =
        ["ImpactNormal", "ImpactConcrete", "ImpactWood", "ImpactBlood", "ImpactWater", "ImpactMetal", "ImpactGlass", "ImpactNoDecal"];

    public ShotFixture(Color? aimColor = null)
    {
        // Static state outlives a fixture, so a detection left by an earlier test is cleared and
        // the new controller is linked before the scene starts.
        GameManager.IsEnemyDetected = false;
        Game = new GameManager();
        GameManager.Instance = Game;
        Host = new HeadlessHost(0.02f);
        Host.Start(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            AimImage = scene.CreateObject("Crosshair", canvas).AddComponent<Image>();
            AimImage.Color = aimColor ?? new Color(1, 1, 1, 0.8f);

            SceneObject point = scene.CreateObject("FiringPoint");
            Muzzle = scene.CreateObject("Muzzle", point);
            // Set off from the firing point so that a test can tell a tracer starting at the
            // muzzle from one starting at the ray's origin.
            Muzzle.Transform.LocalPosition = new Vector3(0.1f, -0.1f, 0.5f);
            Shot = point.AddComponent<RaycastShot>();
            Shot.AimImage = AimImage;
            // A fixed seed makes the spread the same on every run.
            Shot.Random = new RandomSource(7);
            Shot.Damage = 40;
            Shot.Force = 300;
            Shot.Range = 300;
            Shot.ProjectileCount = 1;
            Shot.CurrentMuzzle = Muzzle.Transform;
            // The templates are made with new and not through scene.CreateObject, which keeps them
            // out of the scene. Otherwise Tracers and Impacts would find them before a shot was
            // fired.
            var tracer = new SceneObject("Tracer");
            tracer.AddComponent<LineRenderer>();
            Shot.LineTemplate = tracer;
            Shot.ImpactNormal = new SceneObject("ImpactNormal");
            Shot.ImpactConcrete = new SceneObject("ImpactConcrete");
            Shot.ImpactWood = new SceneObject("ImpactWood");
            Shot.ImpactBlood = new SceneObject("ImpactBlood");
            Shot.ImpactWater = new SceneObject("ImpactWater");
            Shot.ImpactMetal = new SceneObject("ImpactMetal");
            Shot.ImpactGlass = new SceneObject("ImpactGlass");
            Shot.ImpactNoDecal = new SceneObject("ImpactNoDecal");
        });
    }

    public HeadlessHost Host { get; }

    public GameManager Game { get; }

    /// <summary>
    /// Assigned inside the callback passed to Host.Start, so it is null until that has run;
    /// AimImage and Muzzle work the same way.
    /// </summary>
    public RaycastShot Shot { get; private set; } = null!;

    public Image AimImage { get; private set; } = null!;

    public SceneObject Muzzle { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    /// <summary>A creature-like body: an untagged kinematic root that hears "Damage", with one zone child of a tag.</summary>
    public (SceneObject Root, SceneObject Zone) Creature(string zoneTag, float distance = 10)
    {
        SceneObject root = Scene.CreateObject("Creature");
        root.Transform.Position = new Vector3(0, 0, distance);
        root.AddComponent<HeardDamage>();
        SceneObject zone = Scene.CreateObject(zoneTag + "Zone", root);
        zone.Tag = zoneTag;
        // The unit box is centred on the root, so a shot meets it half a unit short of distance:
        // 10 puts the near face at 9.5.
        zone.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        zone.AddComponent<HeardDamage>();
        RigidBody body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return (root, zone);
    }

    /// <summary>A static wall across the line of fire.</summary>
    public SceneObject Wall(string tag, float distance = 10, float size = 8)
    {
        SceneObject wall = Scene.CreateObject("Wall");
        wall.Tag = tag;
        // Half the wall's thickness of 1 is added, so unlike a creature's zone its near face lies
        // exactly at distance.
        wall.Transform.Position = new Vector3(0, 0, distance + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(size, size, 1);
        return wall;
    }

    public List<LineRenderer> Tracers() => Scene.AllObjects().Where(o => o.Name == "Tracer").Select(o => o.GetComponent<LineRenderer>()!).ToList();

    /// <summary>Names of the impact effects placed so far.</summary>
    public List<string> Impacts() => Scene.AllObjects().Where(o => ImpactNames.Contains(o.Name)).Select(o => o.Name).ToList();

    /// <summary>
    /// The order is head, body, lung, heart, and tests index into it by position.
    /// </summary>
    public int[] Counters => [Game.HeadShot, Game.BodyShot, Game.LungShot, Game.HeartShot];
}
