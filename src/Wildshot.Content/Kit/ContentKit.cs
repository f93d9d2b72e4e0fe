using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// Everything the game's scenes are assembled from, made in code once: materials, model templates
/// (loose scene objects to copy), their clips, sprites, effects, sounds and music. <see cref="Shared"/>
/// builds the kit on first use and keeps it; <see cref="Templates"/> lists every template by name.
/// </summary>
public sealed class ContentKit
{
    private static readonly Lazy<ContentKit> SharedKit = new(Build);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<PoseClip>> _clips = new(StringComparer.Ordinal);

    private ContentKit()
    {
        // Sounds, music and images are plain arrays: they are made on worker threads while the
        // models (scene objects) are built here.
        Task<IReadOnlyDictionary<string, SoundData>> sounds = Task.Run(SoundBuilder.BuildAll);
        Task<SoundData>[] music = MusicBuilder.Loops.Select(loop => Task.Run(loop)).ToArray();
        Task<IReadOnlyDictionary<string, Sprite>> sprites = Task.Run(SpriteBuilder.BuildAll);
        Task<Texture> water = Task.Run(() => SurfaceTextures.Water());
        Task<Texture> lava = Task.Run(() => SurfaceTextures.Lava());

        Materials = new KitMaterials(water.Result, lava.Result);
        var effects = new EffectBuilder();
        EffectTextures = new[] { effects.SoftDot, effects.HardDot, effects.Smoke };
        Effects = effects.BuildAll();

        Creatures = CreatureKinds.All.Select(s => CreatureBuilder.Build(s, Materials)).ToArray();
        foreach (CreatureModel c in Creatures)
        {
            AddTemplate(c.Template, c.Clips);
            AddTemplate(c.DeadBody);
        }

        var guns = new GunBuilder(Materials);
        Guns = guns.BuildAll();
        foreach (GunModel g in Guns)
            AddTemplate(g.Template, g.Clips);
        (SceneObject melee, IReadOnlyList<PoseClip> meleeClips) = guns.MeleeArms();
        (SceneObject grenadeArms, IReadOnlyList<PoseClip> grenadeClips, Mesh grenadeMesh) = guns.GrenadeArms();
        MeleeArms = melee;
        GrenadeArms = grenadeArms;
        AddTemplate(melee, meleeClips);
        AddTemplate(grenadeArms, grenadeClips);
        AddTemplate(Single("MuzzleFlash", guns.FlashMesh, Materials.Glow));
        AddTemplate(SpentCase(guns.CaseMesh));
        AddTemplate(Single("Magazine", guns.MagazineMesh, Materials.Lit));
        AddTemplate(Grenade(grenadeMesh));

        Projectiles = new ProjectileBuilder(Materials, guns.ArrowMesh, effects).BuildAll();
        foreach (ProjectileModel p in Projectiles)
            AddTemplate(p.Template);

        (IntroCharacter, IReadOnlyList<PoseClip> introClips) = HumanBuilder.Build("IntroCharacter", Materials, Palette.Shirt, hat: true);
        AddTemplate(IntroCharacter, introClips);
        Vehicles = new VehicleBuilder(Materials, effects, () =>
        {
            (SceneObject driver, IReadOnlyList<PoseClip> clips) = HumanBuilder.Build("Driver", Materials, Palette.Camo, hat: false);
            PoseClip sit = clips.First(c => c.Name == "sit");
            sit.Clip.SampleInto(driver, sit.Length);
            return driver;
        }).BuildAll();
        foreach (VehicleModel v in Vehicles)
        {
            AddTemplate(v.Template, v.Clips);
            AddTemplate(v.Wreck);
        }

        Scenery = new SceneryBuilder(Materials).BuildAll();
        SurfaceTags.Apply(Scenery);
        foreach (SceneObject s in Scenery.Values)
            AddTemplate(s);
        foreach (SceneObject e in Effects.Values)
            AddTemplate(e);

        Sprites = sprites.Result;
        Sounds = sounds.Result;
        Music = music.Select(t => t.Result).ToDictionary(m => m.Name);
    }

    /// <summary>The kit built once for the whole process.</summary>
    public static ContentKit Shared => SharedKit.Value;

    /// <summary>Builds a new kit (tests and benchmarks; the game uses <see cref="Shared"/>).</summary>
    public static ContentKit Build() => new();

    public KitMaterials Materials { get; }

    /// <summary>The species' models in the order of <see cref="CreatureKinds.All"/>.</summary>
    public IReadOnlyList<CreatureModel> Creatures { get; }

    /// <summary>The guns in the gun shop's order: sniper rifle, assault rifle, shotgun, crossbow, rocket launcher.</summary>
    public IReadOnlyList<GunModel> Guns { get; }

    /// <summary>Knife arm ("Rig/ArmR/Knife"), clips "melee" and "hide" on its "Rig".</summary>
    public SceneObject MeleeArms { get; }

    /// <summary>Throwing arm with "Rig/ArmL/Grenade", clip "throw" on its "Rig".</summary>
    public SceneObject GrenadeArms { get; }

    /// <summary>Bullet, Arrow, Rocket, TankShell, AircraftShell.</summary>
    public IReadOnlyList<ProjectileModel> Projectiles { get; }

    /// <summary>Jeep, Tank, Helicopter, Drone, each with its wreck.</summary>
    public IReadOnlyList<VehicleModel> Vehicles { get; }

    /// <summary>The menu's walking hunter: nodes as <see cref="HumanBuilder"/> names them, clips "idle", "walk", "sit".</summary>
    public SceneObject IntroCharacter { get; }

    /// <summary>Trees, bushes, rocks, grass, buildings, ladder, water and lava surfaces by name.</summary>
    public IReadOnlyDictionary<string, SceneObject> Scenery { get; }

    /// <summary>Particle effect templates by name (see <see cref="EffectBuilder.Names"/>).</summary>
    public IReadOnlyDictionary<string, SceneObject> Effects { get; }

    public IReadOnlyList<Texture> EffectTextures { get; }

    /// <summary>User-interface images by name.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }

    /// <summary>Sound effects by name.</summary>
    public IReadOnlyDictionary<string, SoundData> Sounds { get; }

    /// <summary>Music loops: "MenuMusic", "GunShopMusic", "LevelMusic", "LevelTensionMusic".</summary>
    public IReadOnlyDictionary<string, SoundData> Music { get; }

    public IReadOnlyList<SkyColors> Skies => SceneryBuilder.Skies;

    /// <summary>Every template by its root's name.</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates => _templates;

    public SceneObject Template(string name) =>
        _templates.GetValueOrDefault(name) ?? throw new ArgumentException($"No template '{name}' in the kit.", nameof(name));

    /// <summary>The clips that play on a template (on its root; on "Rig" for guns and arms), empty when it has none.</summary>
    public IReadOnlyList<PoseClip> ClipsOf(string templateName) => _clips.GetValueOrDefault(templateName) ?? Array.Empty<PoseClip>();

    public CreatureModel Creature(string species) =>
        Creatures.FirstOrDefault(c => string.Equals(c.Species.Name, species, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"No species '{species}'; the kit has {string.Join(", ", Creatures.Select(c => c.Species.Name))}.", nameof(species));

    public GunModel Gun(int index) => Guns[index];

    public ProjectileModel Projectile(string name) => Projectiles.First(p => p.Name == name);

    public VehicleModel Vehicle(string name) => Vehicles.First(v => v.Name == name);

    /// <summary>Registers every template with the engine's template registry under its name.</summary>
    public void RegisterTemplates(TemplateRegistry registry)
    {
        foreach ((string name, SceneObject template) in _templates)
            registry.Register(name, template);
    }

    /// <summary>Every mesh of every template, each once.</summary>
    public IEnumerable<Mesh> AllMeshes()
    {
        var seen = new HashSet<Mesh>();
        foreach (SceneObject t in _templates.Values)
        {
            foreach (Mesh m in Models.MeshesOf(t))
            {
                if (seen.Add(m))
                    yield return m;
            }
        }
    }

    /// <summary>Every clip of the kit: those of the templates and those of the projectiles' cameras.</summary>
    public IEnumerable<PoseClip> AllClips() => _clips.Values.SelectMany(c => c).Concat(Projectiles.Select(p => p.CameraClip));

    public IEnumerable<SoundData> AllSounds() => Sounds.Values.Concat(Music.Values);

    private void AddTemplate(SceneObject template, IReadOnlyList<PoseClip>? clips = null)
    {
        if (!_templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"Two templates are named '{template.Name}'.");
        if (clips is not null)
            _clips[template.Name] = clips;
    }

    private static SceneObject Single(string name, Mesh mesh, Material material)
    {
        SceneObject root = Models.Root(name);
        Models.Draw(root, mesh, material);
        return root;
    }

    /// <summary>An ejected case: a small dynamic body that shots and aim rays ignore.</summary>
    private SceneObject SpentCase(Mesh mesh)
    {
        SceneObject root = Single("SpentCase", mesh, Materials.Lit);
        root.Layer = Layers.IgnoreRaycast;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.014f, 0.014f, 0.054f);
        RigidBody body = root.AddComponent<RigidBody>();
        // Heavy enough that the guns' fixed ejection kick tosses it a short way, not off into the distance.
        body.Mass = 1f;
        body.AngularDrag = 0.5f;
        return root;
    }

    /// <summary>A thrown grenade: a dynamic ball that bounces and rolls.</summary>
    private SceneObject Grenade(Mesh mesh)
    {
        SceneObject root = Single("Grenade", mesh, Materials.Lit);
        root.AddComponent<SphereCollider>().Radius = 0.036f;
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        body.AngularDrag = 0.5f;
        return root;
    }
}
