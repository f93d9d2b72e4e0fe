using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>
/// The model gallery: every model of the kit on a turntable with its name, page by page (creatures,
/// carcasses, guns, bare arms, projectiles and parts, vehicles, wrecks, trees, ground cover, buildings,
/// impact effects, fire and smoke, interface images). Left and right (or the change-weapon key) turn the pages, which also turn by themselves; each turntable
/// cycles through its model's clips; Space plays the kit's sounds one after another.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        ContentKit kit = ContentKit.Shared;
        SkyColors sky = kit.Skies[0];
        sky.ApplyTo(scene.Render);
        scene.Render.FogStart = 80;
        scene.Render.FogEnd = 400;

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(-50, 35, 0);
        Light light = sun.AddComponent<Light>();
        light.Color = sky.Sun;
        light.Intensity = sky.SunIntensity;

        // One even colour: the exhibits stand out, and no facets or seams run across the view.
        SceneObject ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.01f, 0);
        Models.Draw(ground, Models.Mesh("GalleryGround", b => b.Plane(new Vector2(800, 800), Palette.Forest.Ground), faceJitter: 0), kit.Materials.Lit);

        SceneObject cameraObject = scene.CreateObject("GalleryCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.FarClip = 600;

        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        Label title = UiRect(scene, "Title", canvasObject, new Vector2(0.5f, 0), new Vector2(900, 40), new Vector2(0, 14)).AddComponent<Label>();
        title.FontSize = 30;
        title.Bold = true;
        Label help = UiRect(scene, "Help", canvasObject, new Vector2(0.5f, 1), new Vector2(1000, 28), new Vector2(0, -12)).AddComponent<Label>();
        help.FontSize = 18;

        GalleryController controller = cameraObject.AddComponent<GalleryController>();
        controller.Title = title;
        controller.Help = help;
        controller.Camera = camera;
        controller.Sounds = kit.AllSounds().ToList();
        controller.Speaker = cameraObject.AddComponent<AudioSource>();

        var pages = new List<GalleryPage>
        {
            Page(scene, kit, "Creatures", kit.Creatures.Select(c => (c.Species.Name, c.Template, (IReadOnlyList<PoseClip>)c.Clips)), fit: false),
            Page(scene, kit, "Dead bodies", kit.Creatures.Select(c => (c.Species.Name, c.DeadBody, (IReadOnlyList<PoseClip>)Array.Empty<PoseClip>())), fit: false),
            // Guns and bare arms on pages of their own: five guns to a row are seen closer than seven exhibits.
            Page(scene, kit, "Guns", kit.Guns.Select(g => Entry(kit, g.Template)), fit: true),
            Page(scene, kit, "Arms", new[] { kit.MeleeArms, kit.GrenadeArms }.Select(t => Entry(kit, t)), fit: true),
            Page(scene, kit, "Projectiles and parts", kit.Projectiles.Select(p => p.Name)
                .Concat(new[] { "MuzzleFlash", "SpentCase", "Magazine", "Grenade" }).Select(n => Entry(kit, kit.Template(n))), fit: true),
            Page(scene, kit, "Vehicles and enemies", kit.Vehicles.Select(v => (v.Name, v.Template, v.Clips)), fit: false),
            Page(scene, kit, "Wrecks", kit.Vehicles.Select(v => (v.Wreck.Name, v.Wreck, (IReadOnlyList<PoseClip>)Array.Empty<PoseClip>())), fit: false),
            Page(scene, kit, "Trees", new[] { "Pine", "SnowPine", "Oak", "Birch", "DeadTree", "Cactus" }.Select(n => Entry(kit, kit.Template(n))), fit: false),
            Page(scene, kit, "Ground cover and surfaces", new[] { "Bush", "DryBush", "Rock", "Boulder", "LavaRock", "GrassTuft", "Reeds", "WaterSurface", "LavaSurface" }
                .Select(n => Entry(kit, kit.Template(n))), fit: true),
            Page(scene, kit, "Buildings and people", new[] { "Cabin", "Fence", "Ladder", "Watchtower", "IntroCharacter" }.Select(n => Entry(kit, kit.Template(n))), fit: false),
            Page(scene, kit, "Impact effects", EffectBuilder.Names.Except(FireAndSmoke).Select(n => Entry(kit, kit.Template(n))), fit: false, effects: true),
            Page(scene, kit, "Fire and smoke", FireAndSmoke.Select(n => Entry(kit, kit.Template(n))), fit: false, effects: true),
            SpritePage(scene, kit, canvasObject),
        };
        foreach (GalleryPage page in pages)
        {
            page.Labels = page.Exhibits.Select(e =>
            {
                Label label = UiRect(scene, e.Name + "Label", canvasObject, Vector2.Zero, new Vector2(220, 48), Vector2.Zero, new Vector2(0.5f, 0)).AddComponent<Label>();
                label.FontSize = 18;
                label.Object.SetActive(false);
                return label;
            }).ToList();
        }
        controller.Pages = pages;
    }

    private static (string, SceneObject, IReadOnlyList<PoseClip>) Entry(ContentKit kit, SceneObject template) =>
        (template.Name, template, kit.ClipsOf(template.Name));

    private static GalleryPage Page(Scene scene, ContentKit kit, string title, IEnumerable<(string Name, SceneObject Template, IReadOnlyList<PoseClip> Clips)> entries, bool fit, bool effects = false)
    {
        SceneObject root = scene.CreateObject("Page " + title);
        var page = new GalleryPage { Title = title, Root = root };
        var items = entries.ToList();
        // Fitted models are sized by their own body: the first-person arms and a projectile's streak
        // would otherwise make the box large and the gun or bullet a speck in it.
        List<(Vector3 Min, Vector3 Max)> bounds = items.Select(i => fit ? FitBounds(i.Template) : Bounds(i.Template)).ToList();
        // Fitted and effect exhibits share one slot width; models at their own size get a slot each,
        // as wide as the model turning on its table, so that a small model is not lost beside a large one.
        float evenSlot = effects ? (items.Count <= 3 ? LargeEffectSlot : EffectSlot) : FitSlot;
        float[] slots = bounds.Select(b => fit || effects ? evenSlot : MathF.Max(Diagonal(b) * 1.05f + 0.3f, MinSlot)).ToArray();
        float x = -slots.Sum() / 2;
        float tallest = 0;
        for (int i = 0; i < items.Count; x += slots[i], i++)
        {
            float slot = slots[i];
            (Vector3 min, Vector3 max) = bounds[i];
            float size = MathF.Max(MathF.Max(max.X - min.X, max.Z - min.Z), max.Y - min.Y);
            float scale = fit && size > 1e-4f ? FitSize / size : 1f;
            SceneObject stand = scene.CreateObject(items[i].Name + "Stand", root);
            stand.Transform.LocalPosition = new Vector3(x + slot / 2, 0, 0);
            Models.Draw(stand, TurntableMesh, kit.Materials.Lit);
            SceneObject spinner = scene.CreateObject("Spinner", stand);
            // Raise each model so that its lowest point sits on the turntable.
            Vector3 center = (min + max) / 2;
            float lift = 0.08f + (fit ? 0.35f : 0) - min.Y * scale;
            SceneObject model = scene.Copy(items[i].Template, Vector3.Zero, Quaternion.Identity, spinner.Transform);
            model.Transform.LocalPosition = new Vector3(-center.X * scale, lift, -center.Z * scale);
            model.Transform.LocalScale = new Vector3(scale);
            // Exhibits stay on their tables: a projectile's body would otherwise fall through the floor.
            foreach (RigidBody body in model.GetComponentsInChildren<RigidBody>(includeInactive: true))
                body.IsKinematic = true;
            if (fit)
                ShortenStreaks(model, scale);
            if (effects)
            {
                ShowEffect(model);
                model.Transform.LocalPosition += new Vector3(0, EffectRaise, 0);
            }
            GalleryTurntable turntable = spinner.AddComponent<GalleryTurntable>();
            turntable.Model = model;
            turntable.Clips = items[i].Clips;
            turntable.ReplayEffects = effects;
            // A spray keeps facing the viewer instead of turning away with the table.
            turntable.Spins = !effects;
            float height = effects ? slot * 0.85f : (max.Y - min.Y) * scale + lift;
            tallest = MathF.Max(tallest, height);
            // Names drop below long bodies that turn over them, but not all the way down to a wide rotor's reach.
            float front = fit || effects ? TableRadius : Math.Clamp(Diagonal(bounds[i]) / 2, TableRadius, MaxLabelFront);
            page.Exhibits.Add(new GalleryExhibit(items[i].Name, stand, turntable, height, front));
        }
        // A page of one or two exhibits is still seen from far enough away to show the tables whole.
        page.Width = MathF.Max(slots.Sum(), MinPageWidth);
        page.Height = MathF.Max(tallest, 1f);
        root.SetActive(false);
        return page;
    }

    /// <summary>The large effects, shown on a page of their own so that they do not hide the small bursts.</summary>
    private static readonly string[] FireAndSmoke = { "Explosion", "Fire", "WreckSmoke" };

    private const float MinPageWidth = 7f;
    private const float MinSlot = 2f;
    private const float TableRadius = 0.9f;
    private const float MaxLabelFront = 2.5f;
    private const float FitSlot = 1.9f;
    private const float FitSize = 1.75f;
    private const float EffectSlot = 2.6f;
    private const float LargeEffectSlot = 6f;

    /// <summary>Height above its table at which an effect starts, so that its spray is not hidden by the table.</summary>
    private const float EffectRaise = 0.5f;

    /// <summary>Parts left out when a model is sized to its slot: first-person arms and streaks behind projectiles.</summary>
    private static readonly HashSet<string> FitIgnores = new(StringComparer.Ordinal) { "ArmL", "ArmR", "Trail", "SmokeTrail", "Exhaust" };

    /// <summary>The model's box without its arms and streaks, or the whole box when nothing else is drawn (the arms exhibits).</summary>
    public static (Vector3 Min, Vector3 Max) FitBounds(SceneObject root)
    {
        (Vector3 Min, Vector3 Max)? body = Bounds(root, FitIgnores);
        return body ?? Bounds(root);
    }

    /// <summary>Keeps a scaled-up projectile's streak about a slot long instead of scaling it with the body.</summary>
    private static void ShortenStreaks(SceneObject model, float scale)
    {
        if (model.Transform.FindDeep("Trail") is not { } trail || trail.Object.GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
            return;
        float length = (mesh.BoundsMax.Z - mesh.BoundsMin.Z) * scale;
        if (length > FitSlot * 0.6f)
            trail.LocalScale = new Vector3(1, 1, FitSlot * 0.6f / length);
    }

    /// <summary>
    /// Turns an effect's sprays up and towards the camera (which looks along +z) and makes its particles
    /// larger, so the burst reads from across the page.
    /// </summary>
    private static void ShowEffect(SceneObject model)
    {
        foreach (ParticleEmitter e in model.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            e.StartSize *= EffectParticleGrowth;
            e.EndSize *= EffectParticleGrowth;
            e.StartRadius *= EffectParticleGrowth;
        }
        // Single sprays point along +z, away from the viewer; rising effects are already turned up.
        if (model.GetComponent<ParticleEmitter>() is not null && Vector3.Transform(Vector3.UnitZ, model.Transform.LocalRotation).Y < 0.5f)
            model.Transform.LocalRotation = Rotations.FromEuler(EffectTilt, 180, 0);
    }

    private const float EffectParticleGrowth = 2.5f;
    private const float EffectTilt = 50f;

    private static float Diagonal((Vector3 Min, Vector3 Max) box) => new Vector2(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z).Length();

    private static GalleryPage SpritePage(Scene scene, ContentKit kit, SceneObject canvas)
    {
        SceneObject root = UiRect(scene, "SpriteSheet", canvas, new Vector2(0.5f, 0.5f), new Vector2(1240, 600), new Vector2(0, 10));
        // A dark backdrop, so that light images and the white names read over the sky as well as the ground.
        Image backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0.3f, 0.34f, 0.32f, 0.9f);
        backdrop.CornerRadius = 12;
        backdrop.RaycastTarget = false;
        int columns = 9, index = 0;
        foreach (Sprite sprite in kit.Sprites.Values)
        {
            int col = index % columns, row = index / columns;
            Vector2 cell = new(1240f / columns, 150);
            SceneObject item = UiRect(scene, sprite.Name, root, Vector2.Zero, new Vector2(100, 100), new Vector2(col * cell.X + cell.X / 2, row * cell.Y + 60), new Vector2(0.5f, 0.5f));
            Image image = item.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            Label name = UiRect(scene, sprite.Name + "Name", item, new Vector2(0.5f, 1), new Vector2(140, 20), new Vector2(0, 2), new Vector2(0.5f, 0)).AddComponent<Label>();
            name.FontSize = 14;
            name.Content = sprite.Name;
            index++;
        }
        root.SetActive(false);
        return new GalleryPage { Title = "Interface images", Root = root, IsScreenPage = true };
    }

    private static readonly Mesh TurntableMesh = Models.Mesh("Turntable", b =>
    {
        b.Cylinder(new Vector3(0, 0.04f, 0), TableRadius, 0.08f, Palette.Stone, 16, Palette.Shade(Palette.Stone, 1.1f));
    });

    /// <summary>The box around every drawn mesh of a loose tree, in the tree's root space.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root) =>
        Bounds(root, null) ?? (new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>The box around the drawn meshes of a tree, leaving out the subtrees with the given names; null when none is left.</summary>
    private static (Vector3 Min, Vector3 Max)? Bounds(SceneObject root, IReadOnlySet<string>? ignored)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Matrix4x4 toRoot = root.Transform.WorldToLocal;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is null || (ignored is not null && UnderAny(r.Object, root, ignored)))
                continue;
            // Every vertex, not the turned corners of the mesh's own box: a tilted blade would
            // otherwise stretch the box far below the model and leave it floating over its table.
            Matrix4x4 m = r.Transform.LocalToWorld * toRoot;
            foreach (Vector3 vertex in r.Mesh.Positions)
            {
                Vector3 p = Vector3.Transform(vertex, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? null : (min, max);
    }

    private static bool UnderAny(SceneObject obj, SceneObject root, IReadOnlySet<string> names)
    {
        for (SceneObject? o = obj; o is not null && o != root; o = o.Parent)
        {
            if (names.Contains(o.Name))
                return true;
        }
        return false;
    }

    private static SceneObject UiRect(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, size, offset, pivot);
        return obj;
    }
}

/// <summary>One model on its stand.</summary>
/// <param name="Front">How far the model (or its table) reaches towards the viewer from the table's centre; the name goes below that.</param>
public sealed record GalleryExhibit(string Name, SceneObject Stand, GalleryTurntable Turntable, float Height, float Front);

/// <summary>A page of the gallery: a row of exhibits (or a sheet of images) shown together.</summary>
public sealed class GalleryPage
{
    public required string Title { get; init; }

    public required SceneObject Root { get; init; }

    public List<GalleryExhibit> Exhibits { get; } = new();

    public List<Label> Labels { get; set; } = new();

    public float Width { get; set; }

    public float Height { get; set; }

    public bool IsScreenPage { get; init; }
}

/// <summary>Turns a model slowly and plays its clips one after another.</summary>
public sealed class GalleryTurntable : Component
{
    public const float TurnSpeed = 25f;
    public const float LoopShowTime = 3f;

    /// <summary>Seconds between two plays of an effect on show: often enough that a short burst is seen.</summary>
    public const float EffectReplayTime = 1.6f;

    private ClipPlayer? _player;
    private int _clip = -1;
    private float _clipTime;
    private float _effectTime;
    private List<ParticleEmitter>? _emitters;

    public SceneObject? Model { get; set; }

    public IReadOnlyList<PoseClip> Clips { get; set; } = Array.Empty<PoseClip>();

    /// <summary>Starts the model's particle emitters again every few seconds (effects on show).</summary>
    public bool ReplayEffects { get; set; }

    /// <summary>Whether the table turns (effects stand still so that their sprays face the viewer).</summary>
    public bool Spins { get; set; } = true;

    public string CurrentClip => _clip >= 0 && _clip < Clips.Count ? Clips[_clip].Name : "";

    protected override void OnStart()
    {
        if (Model is null || Clips.Count == 0)
            return;
        // Guns and arms keep their animated parts under "Rig"; everything else plays on its root.
        SceneObject target = Model.Transform.Find("Rig")?.Object ?? Model;
        _player = target.GetComponent<ClipPlayer>();
        if (_player is null)
        {
            _player = target.AddComponent<ClipPlayer>();
            foreach (PoseClip clip in Clips)
                _player.AddClip(clip.Clip);
        }
        NextClip();
    }

    protected override void OnFrame()
    {
        if (Spins)
            Transform.LocalRotation = Rotations.FromEuler(0, TurnSpeed * Time.DeltaTime, 0) * Transform.LocalRotation;
        if (_player is not null)
        {
            _clipTime += Time.DeltaTime;
            PoseClip clip = Clips[_clip];
            float show = clip.Loop ? MathF.Max(LoopShowTime, clip.Length) : clip.Length + 0.8f;
            if (_clipTime >= show)
                NextClip();
        }
        if (ReplayEffects && Model is not null)
        {
            _effectTime += Time.DeltaTime;
            if (_effectTime >= EffectReplayTime)
            {
                _effectTime = 0;
                _emitters ??= Model.GetComponentsInChildren<ParticleEmitter>();
                foreach (ParticleEmitter e in _emitters)
                    e.Play();
            }
        }
    }

    private void NextClip()
    {
        _clip = (_clip + 1) % Clips.Count;
        _clipTime = 0;
        _player!.Play(Clips[_clip].Name);
    }
}

/// <summary>Shows one page at a time, frames it with the camera, names the exhibits and plays sounds on Space.</summary>
public sealed class GalleryController : Component
{
    public const float PageTime = 12f;

    /// <summary>How far below the table's top the names hang, in metres, so that neither the table nor its model covers them.</summary>
    private const float LabelDrop = -0.05f;

    private int _page = -1;
    private float _pageTime;
    private bool _axisWasHeld;
    private int _sound = -1;
    // The clip each shown name was written for (a page holds a dozen exhibits at most).
    private string?[] _namedClips = Array.Empty<string?>();

    public List<GalleryPage> Pages { get; set; } = new();

    public Label? Title { get; set; }

    public Label? Help { get; set; }

    public Camera? Camera { get; set; }

    public List<SoundData> Sounds { get; set; } = new();

    public AudioSource? Speaker { get; set; }

    /// <summary>The sound last asked for with Space (played through the scene's audio when there is one).</summary>
    public SoundData? LastSound => _sound >= 0 ? Sounds[_sound] : null;

    public int PageIndex => _page;

    protected override void OnStart() => ShowPage(0);

    protected override void OnFrame()
    {
        _pageTime += Time.DeltaTime;
        float axis = Input.GetAxis("Horizontal");
        bool held = MathF.Abs(axis) > 0.5f;
        if (held && !_axisWasHeld)
            ShowPage(_page + (axis > 0 ? 1 : -1));
        else if (Input.WasPressed("Change"))
            ShowPage(_page + 1);
        else if (_pageTime >= PageTime)
            ShowPage(_page + 1);
        _axisWasHeld = held;
        if (Input.WasPressed("Jump") && Sounds.Count > 0)
        {
            _sound = (_sound + 1) % Sounds.Count;
            Speaker?.Stop();
            Speaker?.PlayOneShot(Sounds[_sound].Clip);
            ShowHelp();
        }
        NameExhibits();
    }

    public void ShowPage(int index)
    {
        if (Pages.Count == 0)
            return;
        if (_page >= 0)
        {
            Pages[_page].Root.SetActive(false);
            foreach (Label l in Pages[_page].Labels)
                l.Object.SetActive(false);
        }
        _page = ((index % Pages.Count) + Pages.Count) % Pages.Count;
        _pageTime = 0;
        GalleryPage page = Pages[_page];
        page.Root.SetActive(true);
        foreach (Label l in page.Labels)
            l.Object.SetActive(true);
        if (Camera is not null && !page.IsScreenPage)
        {
            float halfFov = Camera.FieldOfView * 0.5f * MathF.PI / 180;
            float aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
            float distance = MathF.Max(page.Width / 2 / (MathF.Tan(halfFov) * aspect), page.Height * 0.8f / MathF.Tan(halfFov)) + 0.5f;
            Vector3 target = new(0, page.Height * 0.4f, 0);
            Camera.Transform.Position = target + new Vector3(0, distance * 0.16f, -distance);
            Camera.Transform.LookAt(target);
        }
        if (Title is not null)
            Title.Content = $"{page.Title}   ({_page + 1}/{Pages.Count})";
        ShowHelp();
        PlaceLabels();
        if (_namedClips.Length < page.Exhibits.Count)
            _namedClips = new string?[page.Exhibits.Count];
        Array.Fill(_namedClips, null);
        NameExhibits();
    }

    private void ShowHelp()
    {
        if (Help is not null)
            Help.Content = "Left / Right or Q: page    Space: next sound" + (LastSound is { } s ? $"    Sound: {s.Name} ({s.Seconds:0.0} s)" : "");
    }

    /// <summary>Puts each name under its table. The camera and the tables stand still while a page shows.</summary>
    private void PlaceLabels()
    {
        if (Camera is null)
            return;
        GalleryPage page = Pages[_page];
        for (int i = 0; i < page.Exhibits.Count && i < page.Labels.Count; i++)
        {
            GalleryExhibit e = page.Exhibits[i];
            // Centred under the table, level with its front edge.
            if (ToScreen(e.Stand.Transform.Position) is { } center && ToScreen(e.Stand.Transform.Position + new Vector3(0, LabelDrop, -e.Front - 0.05f)) is { } front
                && page.Labels[i].Object.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(center.X, front.Y);
        }
    }

    /// <summary>Names each exhibit with the clip it plays, rewriting a name only when its clip changes.</summary>
    private void NameExhibits()
    {
        if (_page < 0)
            return;
        GalleryPage page = Pages[_page];
        for (int i = 0; i < page.Exhibits.Count && i < page.Labels.Count && i < _namedClips.Length; i++)
        {
            GalleryExhibit e = page.Exhibits[i];
            string clip = e.Turntable.CurrentClip;
            if (ReferenceEquals(clip, _namedClips[i]))
                continue;
            _namedClips[i] = clip;
            page.Labels[i].Content = clip.Length > 0 ? $"{e.Name}\n{clip}" : e.Name;
        }
    }

    /// <summary>A world point in canvas reference units (1280 by 720), or null behind the camera.</summary>
    private Vector2? ToScreen(Vector3 world)
    {
        Transform t = Camera!.Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (local.Z <= 0.01f)
            return null;
        float tan = MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180);
        float aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        float x = local.X / (local.Z * tan * aspect), y = local.Y / (local.Z * tan);
        return new Vector2((x * 0.5f + 0.5f) * Canvas.ReferenceWidth, (0.5f - y * 0.5f) * Canvas.ReferenceHeight);
    }
}
