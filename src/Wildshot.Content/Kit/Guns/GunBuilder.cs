/*
 * Builds the first-person guns, the knife arm and the grenade arm as scene templates with their
 * animation clips. Each template is a root with a "Rig" child, and under the rig sit the weapon
 * model and the arms as siblings. Clips address parts by their path from the rig, so the node
 * names given while building are the same strings the clips use and must change together. The
 * constructor makes the meshes that several templates share, and each gun method adds its own
 * body, moving parts, marker nodes and clips. BuildAll then puts a clip player on each gun's rig,
 * while the melee and grenade methods do that themselves.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>A first-person gun with arms: its template and clips.</summary>
public sealed class GunModel
{
    /// <summary>
    /// Matches the name of the template's root object.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>Index in the gun shop, the weapon inventory and the stored keys.</summary>
    public required int Index { get; init; }

    /// <summary>
    /// Root whose "Rig" child holds the animated parts and plays the clips: "Model" (the gun: "Model/Muzzle" with its inactive "MuzzleFlash", "Model/ShellEject",
    /// and per gun "Model/Bolt", "Model/Clip", "Model/Pump", "Model/LoadedArrow", "Model/Rocket"),
    /// "ArmL" and "ArmR".
    /// </summary>
    public required SceneObject Template { get; init; }

    /// <summary>"fire", "reload", "ready", "hide", and "ejectshell" for the bolt-action rifle.</summary>
    public required IReadOnlyList<PoseClip> Clips { get; init; }

    /// <summary>
    /// Scans for the first clip of that name and throws when there is none, so asking for
    /// "ejectshell" on a gun other than the sniper rifle fails.
    /// </summary>
    public PoseClip Clip(string name) => Clips.First(c => c.Name == name);
}

/// <summary>
/// The guns in the shop's order and the arms that hold them. Guns point along +z with the trigger hand
/// at the origin; the weapon's pose fields place the whole root in front of the view camera.
/// </summary>
public sealed class GunBuilder
{
    /// <summary>
    /// Lit draws the solid parts; Glow is used only for the muzzle flash.
    /// </summary>
    private readonly KitMaterials _materials;

    /// <summary>
    /// Builds the shared meshes up front. The guns refer to these same instances, so size changes
    /// for one gun belong on its node's scale and not in the mesh.
    /// </summary>
    public GunBuilder(KitMaterials materials)
    {
        _materials = materials;
        FlashMesh = Models.Mesh("MuzzleFlash", BuildFlash, faceJitter: 0);
        ArrowMesh = BuildArrow();
        // The case lies along z, and its front 0.008 narrows from radius 0.0065 to 0.004 as a
        // neck.
        CaseMesh = Models.Mesh("SpentCase", b =>
        {
            b.Tube(new Vector3(0, 0, -0.025f), new Vector3(0, 0, 0.02f), 0.0065f, 0.0065f, Palette.Brass, 6);
            b.Tube(new Vector3(0, 0, 0.02f), new Vector3(0, 0, 0.028f), 0.0065f, 0.004f, Palette.Brass, 6);
        });
        // The magazine hangs below its origin, so the node that carries it is placed at the mouth
        // of the well and a y scale stretches it downwards.
        MagazineMesh = Models.Mesh("Magazine", b =>
        {
            // The lean applies to the three boxes inside this block and ends when the block is
            // left.
            using (b.Push(Vector3.Zero, new Vector3(-12, 0, 0)))
            {
                b.Box(new Vector3(0, -0.06f, 0), new Vector3(0.028f, 0.13f, 0.07f), Palette.GunMetalDark);
                b.Box(new Vector3(0, -0.13f, 0.004f), new Vector3(0.032f, 0.018f, 0.078f), Palette.GunMetal);
                b.Box(new Vector3(0, 0.005f, 0.01f), new Vector3(0.012f, 0.01f, 0.04f), Palette.Brass);
            }
        });
        // The sleeve runs back along -z from near the origin, where the hand mesh sits. An arm
        // node's position is therefore the point where the hand grips.
        SleeveMesh = Models.Mesh("Sleeve", b =>
        {
            b.Tube(new Vector3(0, 0, -0.55f), new Vector3(0, 0, -0.06f), 0.055f, 0.042f, Palette.Sleeve, 7);
            // The cuff starts at -0.1, before the sleeve ends at -0.06, and is slightly wider than
            // the sleeve's end, so it covers the joint.
            b.Tube(new Vector3(0, 0, -0.1f), new Vector3(0, 0, -0.03f), 0.045f, 0.045f, Palette.Shade(Palette.Sleeve, 0.8f), 7);
        });
        HandMesh = Models.Mesh("Hand", b =>
        {
            b.Block(new Vector3(0, 0, 0), new Vector2(0.05f, 0.07f), new Vector2(0.045f, 0.06f), 0.075f, Palette.Glove);
            b.Box(new Vector3(0.03f, 0.01f, 0.03f), new Vector3(0.02f, 0.025f, 0.05f), Palette.Skin);
        });
    }

    /// <summary>
    /// Points along +z from its origin; AddMuzzle scales it for each gun.
    /// </summary>
    public Mesh FlashMesh { get; }

    /// <summary>The arrow, shared by the crossbow's loaded arrow and the arrow projectile.</summary>
    public Mesh ArrowMesh { get; }

    public Mesh CaseMesh { get; }

    /// <summary>
    /// The assault rifle's "Clip" part draws this mesh.
    /// </summary>
    public Mesh MagazineMesh { get; }

    public Mesh SleeveMesh { get; }

    public Mesh HandMesh { get; }

    /// <summary>
    /// Makes new scene objects and clips on each call, while the shared meshes are reused.
    /// </summary>
    public IReadOnlyList<GunModel> BuildAll()
    {
        // The order must match the Index values 0 to 4 set in the gun methods, because callers may
        // look up guns either by position or by Index.
        GunModel[] guns = { Sniper(), AssaultRifle(), Shotgun(), Crossbow(), RocketLauncher() };
        // The gun methods return templates without a clip player, so a caller that uses one of
        // them directly has to attach the clips itself. No default clip is passed, so a gun plays
        // nothing until told to.
        foreach (GunModel gun in guns)
            AttachClips(gun.Template.Transform.Find("Rig")!.Object, gun.Clips);
        return guns;
    }

    // ---- the guns -----------------------------------------------------------------------------

    public GunModel Sniper()
    {
        SceneObject root = Models.Root("SniperRifle");
        // The rig separates two movers: the weapon pose places the root, while the ready and hide
        // clips move the rig. Neither overwrites the other.
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject model = Models.Part(rig, "Model", Models.Mesh("SniperRifle.Body", b =>
        {
            // Stock with cheek rest and thumbhole grip, receiver, long fluted barrel and bipod stub.
            b.ExtrudeSide(new Vector2[]
            {
                new(-0.42f, -0.1f), new(-0.42f, 0.03f), new(-0.3f, 0.05f), new(-0.1f, 0.04f), new(0.02f, 0.03f),
                new(0.02f, -0.02f), new(-0.05f, -0.02f), new(-0.04f, -0.1f), new(-0.09f, -0.11f), new(-0.12f, -0.03f), new(-0.3f, -0.05f),
            }, 0.045f, Palette.Wood, Palette.WoodDark);
            b.Box(new Vector3(0, 0.035f, 0.12f), new Vector3(0.05f, 0.05f, 0.24f), Palette.GunMetal);
            b.Tube(new Vector3(0, 0.04f, 0.24f), new Vector3(0, 0.04f, 0.78f), 0.014f, 0.011f, Palette.GunMetalDark, 8);
            b.Tube(new Vector3(0, 0.04f, 0.74f), new Vector3(0, 0.04f, 0.8f), 0.016f, 0.016f, Palette.GunMetal, 8);
            b.Box(new Vector3(0, 0.0f, 0.32f), new Vector3(0.048f, 0.04f, 0.18f), Palette.Wood);
            // Scope on two rings.
            b.Tube(new Vector3(0, 0.11f, -0.06f), new Vector3(0, 0.11f, 0.3f), 0.022f, 0.022f, Palette.GunMetalDark, 10);
            // The cap colour paints the ends of the eyepiece as lenses; the front bell on the next
            // line does the same.
            b.Tube(new Vector3(0, 0.11f, -0.1f), new Vector3(0, 0.11f, -0.05f), 0.03f, 0.024f, Palette.GunMetalDark, 10, capColor: Palette.Lens);
            b.Tube(new Vector3(0, 0.11f, 0.28f), new Vector3(0, 0.11f, 0.36f), 0.026f, 0.032f, Palette.GunMetalDark, 10, capColor: Palette.Lens);
            b.Box(new Vector3(0, 0.075f, 0.02f), new Vector3(0.02f, 0.04f, 0.02f), Palette.GunMetal);
            b.Box(new Vector3(0, 0.075f, 0.2f), new Vector3(0.02f, 0.04f, 0.02f), Palette.GunMetal);
            b.Cylinder(new Vector3(0, 0.14f, 0.12f), 0.01f, 0.02f, Palette.GunMetal, 6);
            b.Box(new Vector3(0, -0.015f, 0.03f), new Vector3(0.01f, 0.03f, 0.04f), Palette.GunMetalDark);
        }), _materials.Lit);
        // The bolt is its own part so that "ejectshell" can move it. It is modelled around its own
        // z axis, so a roll swings the handle around the bolt and not around the gun.
        Models.Part(model, "Bolt", Models.Mesh("SniperRifle.Bolt", b =>
        {
            b.Tube(new Vector3(0, 0, -0.04f), new Vector3(0, 0, 0.05f), 0.01f, 0.01f, Palette.Steel, 6);
            b.Tube(new Vector3(0, 0, -0.02f), new Vector3(0.06f, -0.02f, -0.02f), 0.005f, 0.005f, Palette.Steel, 5);
            b.Sphere(new Vector3(0.065f, -0.022f, -0.02f), 0.011f, Palette.GunMetalDark, 6, 3);
        }), _materials.Lit, new Vector3(0.02f, 0.045f, 0.02f));
        // Sits 0.01 beyond the barrel's end at 0.8, so the flash starts clear of the metal.
        AddMuzzle(model, new Vector3(0, 0.04f, 0.81f), 1.2f);
        Models.Node(model, "ShellEject", new Vector3(0.03f, 0.05f, 0.1f));
        // Lies on the scope's axis at height 0.11, 0.1 behind the eyepiece. Among the guns built
        // here, only this one has the node.
        Models.Node(model, "ScopeEye", new Vector3(0, 0.11f, -0.2f));
        AddArms(rig, new Vector3(0.0f, -0.04f, 0.0f), new Vector3(-0.01f, -0.02f, 0.32f));

        // Key times are fractions of the clip's length, and Move values are offsets from the
        // part's rest position. In "ejectshell" the bolt first turns up 75 degrees by 0.2, slides
        // back 0.08 by 0.45, waits until 0.6, closes by 0.8 and turns down by 0.95. The right hand
        // travels the same 0.08, from 0.02 to -0.06, so it appears to pull the handle. With a
        // length of 0.8 the bolt is fully back at 0.36. The reload passes hasClip as false because
        // this model has no "Clip" part.
        var clips = new List<PoseClip>
        {
            Fire(rig, 0.35f, kick: 0.06f, climb: 7),
            new PoseClipBuilder(rig, "ejectshell", 0.8f, loop: false)
                .Turn("Model/Bolt", (0, 0, 0, 0), (0.2f, 0, 0, 75), (0.75f, 0, 0, 75), (0.95f, 0, 0, 0))
                .Move("Model/Bolt", (0, Vector3.Zero), (0.2f, Vector3.Zero), (0.45f, new Vector3(0, 0, -0.08f)), (0.6f, new Vector3(0, 0, -0.08f)), (0.8f, Vector3.Zero))
                .Move("ArmR", (0, Vector3.Zero), (0.15f, new Vector3(0.06f, 0.06f, 0.02f)), (0.45f, new Vector3(0.06f, 0.06f, -0.06f)), (0.8f, new Vector3(0.06f, 0.06f, 0.02f)), (1, Vector3.Zero))
                .Turn("Model", (0, 0, 0, 0), (0.3f, 0, 0, -8), (0.8f, 0, 0, -8), (1, 0, 0, 0))
                .Build(),
            Reload(rig, 2.2f, hasClip: false),
            Ready(rig),
            Hide(rig),
        };
        return new GunModel { Name = "SniperRifle", Index = 0, Template = root, Clips = clips };
    }

    /// <summary>
    /// The only gun with a detachable magazine part, and so the only one whose reload animates
    /// "Model/Clip".
    /// </summary>
    public GunModel AssaultRifle()
    {
        SceneObject root = Models.Root("AssaultRifle");
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject model = Models.Part(rig, "Model", Models.Mesh("AssaultRifle.Body", b =>
        {
            b.Box(new Vector3(0, 0.03f, 0.05f), new Vector3(0.05f, 0.07f, 0.32f), Palette.Polymer);
            b.Block(new Vector3(0, 0.02f, -0.22f), new Vector2(0.04f, 0.22f), new Vector2(0.04f, 0.2f), 0.1f, Palette.Polymer, new Vector3(0, 0.015f, 0));
            b.Box(new Vector3(0, -0.04f, -0.03f), new Vector3(0.035f, 0.09f, 0.04f), Palette.Polymer);
            b.Box(new Vector3(0, 0.035f, 0.31f), new Vector3(0.055f, 0.055f, 0.2f), Palette.Olive);
            b.Tube(new Vector3(0, 0.04f, 0.4f), new Vector3(0, 0.04f, 0.6f), 0.011f, 0.011f, Palette.GunMetalDark, 8);
            b.Tube(new Vector3(0, 0.04f, 0.58f), new Vector3(0, 0.04f, 0.64f), 0.016f, 0.016f, Palette.GunMetal, 6);
            // Carry handle with rear sight, and the front sight post.
            b.Box(new Vector3(0, 0.09f, 0.02f), new Vector3(0.02f, 0.015f, 0.16f), Palette.Polymer);
            b.Box(new Vector3(0, 0.078f, -0.05f), new Vector3(0.02f, 0.03f, 0.02f), Palette.Polymer);
            b.Box(new Vector3(0, 0.078f, 0.09f), new Vector3(0.02f, 0.03f, 0.02f), Palette.Polymer);
            b.Box(new Vector3(0, 0.08f, 0.4f), new Vector3(0.008f, 0.05f, 0.01f), Palette.GunMetalDark);
        }), _materials.Lit);
        // The origin of the mesh is at the top of the magazine, so this position is where it
        // enters the receiver.
        SceneObject clip = Models.Part(model, "Clip", MagazineMesh, _materials.Lit, new Vector3(0, -0.005f, 0.1f));
        // Lengthens the shared magazine by 30 percent on this node only, leaving the mesh
        // untouched.
        clip.Transform.LocalScale = new Vector3(1, 1.3f, 1);
        // The barrel's end piece stops at 0.64; this is 0.01 in front of it.
        AddMuzzle(model, new Vector3(0, 0.04f, 0.65f), 0.8f);
        Models.Node(model, "ShellEject", new Vector3(0.03f, 0.05f, 0.06f));
        // The trigger hand lies on the pistol grip and the support hand near the middle of the
        // olive handguard.
        AddArms(rig, new Vector3(0, -0.05f, -0.03f), new Vector3(0, -0.02f, 0.3f));
        // The fire clip is only 0.1 long with a small kick, which suits shots in quick succession.
        var clips = new List<PoseClip> { Fire(rig, 0.1f, kick: 0.025f, climb: 2.5f), Reload(rig, 1.8f, hasClip: true), Ready(rig), Hide(rig) };
        return new GunModel { Name = "AssaultRifle", Index = 1, Template = root, Clips = clips };
    }

    public GunModel Shotgun()
    {
        SceneObject root = Models.Root("Shotgun");
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject model = Models.Part(rig, "Model", Models.Mesh("Shotgun.Body", b =>
        {
            b.ExtrudeSide(new Vector2[] { new(-0.42f, -0.08f), new(-0.42f, 0.02f), new(-0.08f, 0.035f), new(-0.02f, -0.01f), new(-0.06f, -0.09f), new(-0.12f, -0.04f) },
                0.045f, Palette.Wood, Palette.WoodDark);
            b.Box(new Vector3(0, 0.03f, 0.08f), new Vector3(0.05f, 0.06f, 0.2f), Palette.GunMetal);
            b.Tube(new Vector3(0, 0.05f, 0.16f), new Vector3(0, 0.05f, 0.72f), 0.016f, 0.016f, Palette.GunMetalDark, 8);
            b.Tube(new Vector3(0, 0.018f, 0.16f), new Vector3(0, 0.018f, 0.62f), 0.013f, 0.013f, Palette.GunMetal, 8);
            b.Sphere(new Vector3(0, 0.07f, 0.7f), 0.006f, Palette.Brass, 4, 2);
        }), _materials.Lit);
        // A separate part, since the fire clip slides it. Its rest position at z 0.42 is also that
        // of the support hand, which has to move with it.
        Models.Part(model, "Pump", Models.Mesh("Shotgun.Pump", b =>
        {
            b.Tube(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.08f), 0.024f, 0.024f, Palette.WoodDark, 8);
            // Five raised rings at steps of 0.028, from -0.056 to 0.056. They are 0.002 wider than
            // the grip, and their ends are left open.
            for (int i = -2; i <= 2; i++)
                b.Tube(new Vector3(0, 0, i * 0.028f - 0.004f), new Vector3(0, 0, i * 0.028f + 0.004f), 0.026f, 0.026f, Palette.Wood, 8, caps: false);
        }), _materials.Lit, new Vector3(0, 0.018f, 0.42f));
        AddMuzzle(model, new Vector3(0, 0.05f, 0.73f), 1.4f);
        Models.Node(model, "ShellEject", new Vector3(0.03f, 0.04f, 0.1f));
        AddArms(rig, new Vector3(0, -0.05f, -0.04f), new Vector3(0, -0.02f, 0.42f));
        // Uses its own clip because the shared Fire has no pump track. Recoil is over at 0.3 and
        // the pump waits until 0.45, is fully back at 0.6 and returns by 0.8. The pump and left
        // arm have identical keys, so the hand stays on the grip; change both together.
        var fire = new PoseClipBuilder(rig, "fire", 0.7f, loop: false)
            .Move("Model", (0, Vector3.Zero), (0.07f, new Vector3(0, 0.01f, -0.07f)), (0.3f, Vector3.Zero))
            .Turn("Model", (0, 0, 0, 0), (0.07f, 9, 0, 0), (0.3f, 0, 0, 0))
            .Move("Model/Pump", (0, Vector3.Zero), (0.45f, Vector3.Zero), (0.6f, new Vector3(0, 0, -0.09f)), (0.8f, Vector3.Zero))
            .Move("ArmL", (0, Vector3.Zero), (0.45f, Vector3.Zero), (0.6f, new Vector3(0, 0, -0.09f)), (0.8f, Vector3.Zero))
            .Build();
        // Shells are not shown, so the reload only tilts the gun and moves the left arm.
        var clips = new List<PoseClip> { fire, Reload(rig, 2.4f, hasClip: false), Ready(rig), Hide(rig) };
        return new GunModel { Name = "Shotgun", Index = 2, Template = root, Clips = clips };
    }

    public GunModel Crossbow()
    {
        SceneObject root = Models.Root("Crossbow");
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject model = Models.Part(rig, "Model", Models.Mesh("Crossbow.Body", b =>
        {
            b.ExtrudeSide(new Vector2[] { new(-0.35f, -0.07f), new(-0.35f, 0.02f), new(0.45f, 0.03f), new(0.45f, -0.0f), new(-0.02f, -0.01f), new(-0.05f, -0.1f), new(-0.1f, -0.1f), new(-0.12f, -0.03f) },
                0.04f, Palette.Wood, Palette.WoodDark);
            b.Box(new Vector3(0, 0.035f, 0.2f), new Vector3(0.02f, 0.012f, 0.5f), Palette.GunMetal);
            // Limbs swept forward from the riser, and a foot stirrup.
            b.Box(new Vector3(0, 0.02f, 0.43f), new Vector3(0.08f, 0.05f, 0.05f), Palette.GunMetalDark);
            // Builds the two limbs as mirror images with side as the sign of x. Each runs out to x
            // 0.3, and a thin string goes from its tip to the centre at z 0.08. The string belongs
            // to the body mesh, so clips cannot move it separately.
            for (int side = -1; side <= 1; side += 2)
            {
                b.Tube(new Vector3(side * 0.04f, 0.02f, 0.43f), new Vector3(side * 0.2f, 0.02f, 0.4f), 0.014f, 0.011f, Palette.GunMetalDark, 6);
                b.Tube(new Vector3(side * 0.2f, 0.02f, 0.4f), new Vector3(side * 0.3f, 0.02f, 0.33f), 0.011f, 0.007f, Palette.GunMetalDark, 6);
                b.Tube(new Vector3(side * 0.3f, 0.02f, 0.33f), new Vector3(0, 0.035f, 0.08f), 0.002f, 0.002f, Palette.Antler, 3, caps: false);
            }
            b.Tube(new Vector3(-0.05f, -0.01f, 0.5f), new Vector3(0.05f, -0.01f, 0.5f), 0.006f, 0.006f, Palette.GunMetal, 5);
            b.Tube(new Vector3(0, 0.08f, 0.0f), new Vector3(0, 0.08f, 0.16f), 0.016f, 0.016f, Palette.GunMetalDark, 8, capColor: Palette.Lens);
        }), _materials.Lit);
        // Kept apart from the body so that clips can hide it. The arrow's tip is at 0.42 in its
        // mesh, so with this offset it ends at z 0.5, level with the muzzle node.
        Models.Part(model, "LoadedArrow", ArrowMesh, _materials.Lit, new Vector3(0, 0.05f, 0.08f));
        // A plain node in place of AddMuzzle: the crossbow has a "Muzzle" but no "MuzzleFlash"
        // child, and code that looks for the flash must allow for that.
        Models.Node(model, "Muzzle", new Vector3(0, 0.05f, 0.5f));
        Models.Node(model, "ShellEject", new Vector3(0, 0.05f, 0.1f));
        AddArms(rig, new Vector3(0, -0.05f, -0.04f), new Vector3(0, -0.02f, 0.28f));
        // The arrow is hidden from the first moment and no later key shows it again, so it stays
        // gone until the reload brings it back.
        var fire = new PoseClipBuilder(rig, "fire", 0.3f, loop: false)
            .Show("Model/LoadedArrow", (0, false))
            .Move("Model", (0, Vector3.Zero), (0.15f, new Vector3(0, 0.005f, -0.03f)), (1, Vector3.Zero))
            .Turn("Model", (0, 0, 0, 0), (0.15f, 3, 0, 0), (1, 0, 0, 0))
            .Build();
        // Starts by hiding the arrow too, so the clip also looks right when the arrow was still
        // loaded. The arrow appears at 0.6, which is 0.96 into a length of 1.6, while the left
        // hand is still near the string.
        var reload = new PoseClipBuilder(rig, "reload", 1.6f, loop: false)
            .Show("Model/LoadedArrow", (0, false), (0.6f, true))
            .Turn("Model", (0, 0, 0, 0), (0.25f, -25, 0, 15), (0.75f, -25, 0, 15), (1, 0, 0, 0))
            .Move("ArmL", (0, Vector3.Zero), (0.3f, new Vector3(0.08f, 0.1f, -0.25f)), (0.6f, new Vector3(0.02f, 0.05f, -0.1f)), (0.9f, Vector3.Zero))
            .Build();
        var clips = new List<PoseClip> { fire, reload, Ready(rig), Hide(rig) };
        return new GunModel { Name = "Crossbow", Index = 3, Template = root, Clips = clips };
    }

    public GunModel RocketLauncher()
    {
        SceneObject root = Models.Root("RocketLauncher");
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject model = Models.Part(rig, "Model", Models.Mesh("RocketLauncher.Body", b =>
        {
            // The tube runs from -0.45 to 0.55 at height 0.08, which the warhead, muzzle and rear
            // node share.
            b.Tube(new Vector3(0, 0.08f, -0.45f), new Vector3(0, 0.08f, 0.55f), 0.05f, 0.05f, Palette.Olive, 10, capColor: Palette.GunMetalDark);
            b.Tube(new Vector3(0, 0.08f, -0.5f), new Vector3(0, 0.08f, -0.42f), 0.065f, 0.055f, Palette.Shade(Palette.Olive, 0.7f), 10, capColor: Palette.GunMetalDark);
            b.Tube(new Vector3(0, 0.08f, 0.5f), new Vector3(0, 0.08f, 0.58f), 0.055f, 0.06f, Palette.Shade(Palette.Olive, 0.7f), 10, capColor: Palette.GunMetalDark);
            b.Box(new Vector3(0, -0.02f, 0.0f), new Vector3(0.035f, 0.12f, 0.04f), Palette.Polymer);
            b.Box(new Vector3(0, -0.01f, 0.22f), new Vector3(0.03f, 0.1f, 0.04f), Palette.Polymer);
            b.Box(new Vector3(-0.07f, 0.12f, 0.05f), new Vector3(0.04f, 0.05f, 0.12f), Palette.GunMetalDark);
            b.Tube(new Vector3(-0.07f, 0.12f, -0.02f), new Vector3(-0.07f, 0.12f, 0.0f), 0.018f, 0.018f, Palette.Lens, 6);
        }), _materials.Lit);
        // Lathe turns the profile around y with the nose at 0.18, so the part is pitched by -90
        // degrees to point the nose along +z. From z 0.55 it then reaches 0.73, sticking out of
        // the tube.
        Models.Part(model, "Rocket", Models.Mesh("RocketLauncher.Warhead", b =>
        {
            // The profile's six points make five bands; bands 0 and 1 are red and the others
            // olive.
            b.Lathe(new Vector2[] { new(0, 0.18f), new(0.02f, 0.15f), new(0.042f, 0.09f), new(0.046f, 0.0f), new(0.03f, -0.02f), new(0.03f, -0.04f) }, Palette.Olive, 8,
                band => band < 2 ? Palette.RocketRed : Palette.Olive);
        }), _materials.Lit, new Vector3(0, 0.08f, 0.55f), new Vector3(-90, 0, 0));
        // Just beyond the front ring, which ends at 0.58, with the largest flash scale of the
        // guns.
        AddMuzzle(model, new Vector3(0, 0.08f, 0.6f), 1.6f);
        // On this gun the node is at the rear end of the tube, not at the side of a receiver.
        Models.Node(model, "ShellEject", new Vector3(0, 0.08f, -0.5f));
        AddArms(rig, new Vector3(0, -0.08f, 0.0f), new Vector3(0, -0.07f, 0.22f));
        // Hides the rocket at once and leaves it hidden; only the reload shows it again.
        var fire = new PoseClipBuilder(rig, "fire", 0.6f, loop: false)
            .Show("Model/Rocket", (0, false))
            .Move("Model", (0, Vector3.Zero), (0.1f, new Vector3(0, 0.02f, -0.08f)), (0.6f, Vector3.Zero))
            .Turn("Model", (0, 0, 0, 0), (0.1f, 10, 0, 0), (0.6f, 0, 0, 0))
            .Build();
        // The tube tips up by 20 degrees while the left hand reaches forward and up. The rocket's
        // offset matches the hand's at 0.3, and the rocket is shown at 0.55, when that offset
        // reaches zero and it sits in the tube.
        var reload = new PoseClipBuilder(rig, "reload", 2.4f, loop: false)
            .Show("Model/Rocket", (0, false), (0.55f, true))
            .Turn("Model", (0, 0, 0, 0), (0.25f, 20, 0, 0), (0.8f, 20, 0, 0), (1, 0, 0, 0))
            .Move("Model/Rocket", (0, new Vector3(0, 0.3f, 0.3f)), (0.3f, new Vector3(0, 0.3f, 0.3f)), (0.55f, Vector3.Zero))
            .Move("ArmL", (0, Vector3.Zero), (0.3f, new Vector3(0, 0.3f, 0.3f)), (0.55f, new Vector3(0, 0.05f, 0.3f)), (0.85f, Vector3.Zero))
            .Build();
        var clips = new List<PoseClip> { fire, reload, Ready(rig), Hide(rig) };
        return new GunModel { Name = "RocketLauncher", Index = 4, Template = root, Clips = clips };
    }

    // ---- arms for melee and grenades ---------------------------------------------------------

    /// <summary>A right arm with a knife; its default clip "melee" is a slash.</summary>
    public (SceneObject Template, IReadOnlyList<PoseClip> Clips) MeleeArms()
    {
        SceneObject root = Models.Root("MeleeArms");
        SceneObject rig = Models.Node(root, "Rig");
        // Only the right arm is built, so clips for this rig must not address "ArmL" or "Model".
        SceneObject arm = AddArm(rig, "ArmR", new Vector3(0.12f, -0.1f, 0.15f), new Vector3(8, -10, 0));
        // The knife is a child of the arm and follows it without tracks of its own.
        Models.Part(arm, "Knife", Models.Mesh("Knife", b =>
        {
            b.Box(new Vector3(0, 0, 0.02f), new Vector3(0.022f, 0.03f, 0.1f), Palette.Polymer);
            b.Box(new Vector3(0, 0.0f, 0.075f), new Vector3(0.05f, 0.012f, 0.012f), Palette.GunMetal);
            b.ExtrudeSide(new Vector2[] { new(0.08f, -0.012f), new(0.25f, -0.004f), new(0.28f, 0.01f), new(0.08f, 0.015f) }, 0.004f, Palette.Steel);
        }), _materials.Lit, new Vector3(0, 0.01f, 0.03f));
        // The hand draws out to x 0.12 by 0.15, cuts across to -0.22 by 0.45 and then returns to
        // rest, so the clip can be repeated without a jump.
        var melee = new PoseClipBuilder(rig, "melee", 0.5f, loop: false)
            .Move("ArmR", (0, Vector3.Zero), (0.15f, new Vector3(0.12f, 0.08f, -0.05f)), (0.45f, new Vector3(-0.22f, -0.04f, 0.15f)), (1, Vector3.Zero))
            .Turn("ArmR", (0, 0, 0, 0), (0.15f, 10, 30, -20), (0.45f, -10, -50, 20), (1, 0, 0, 0))
            .Build();
        // The hide clip is aimed at the arm instead of the rig, the same part the slash moves.
        PoseClip[] meleeClips = { melee, Hide(rig, "ArmR", "hide") };
        // With "melee" as the default, switching the object on starts the slash.
        AttachClips(rig, meleeClips, "melee");
        return (root, meleeClips);
    }

    /// <summary>A left arm with a grenade; its default clip "throw" lobs it forward and hides it.</summary>
    public (SceneObject Template, IReadOnlyList<PoseClip> Clips, Mesh GrenadeMesh) GrenadeArms()
    {
        // Returned beside the template so that the caller can use the same mesh outside the hand.
        Mesh grenade = Models.Mesh("Grenade", b =>
        {
            // The stretch covers only the sphere, making it 0.0384 high above its centre; the cap,
            // lever and ring keep their shape.
            using (b.Push(Vector3.Zero, default, new Vector3(1, 1.2f, 1)))
                b.Sphere(Vector3.Zero, 0.032f, Palette.Olive, 7, 5);
            b.Cylinder(new Vector3(0, 0.042f, 0), 0.012f, 0.014f, Palette.GunMetal, 6);
            b.Box(new Vector3(0.012f, 0.03f, 0), new Vector3(0.008f, 0.05f, 0.014f), Palette.GunMetalLight);
            b.Tube(new Vector3(-0.024f, 0.05f, 0), new Vector3(-0.006f, 0.05f, 0), 0.009f, 0.009f, Palette.Steel, 6);
        });
        SceneObject root = Models.Root("GrenadeArms");
        SceneObject rig = Models.Node(root, "Rig");
        SceneObject arm = AddArm(rig, "ArmL", new Vector3(-0.14f, -0.12f, 0.2f), new Vector3(5, 10, 0));
        // Parented to the arm, which gives the path "ArmL/Grenade" used by the throw clip.
        Models.Part(arm, "Grenade", grenade, _materials.Lit, new Vector3(0.0f, 0.04f, 0.01f));
        // The arm winds back by 0.35 and swings forward to 0.25 at 0.6, where the grenade is
        // hidden as if released, 0.48 into a length of 0.8. The key at 0 shows the grenade again
        // when the clip is replayed. The arm ends lowered by 0.3 and does not return to rest.
        var toss = new PoseClipBuilder(rig, "throw", 0.8f, loop: false)
            .Move("ArmL", (0, Vector3.Zero), (0.35f, new Vector3(0.05f, 0.15f, -0.2f)), (0.6f, new Vector3(0.05f, 0.12f, 0.25f)), (1, new Vector3(0, -0.3f, 0)))
            .Turn("ArmL", (0, 0, 0, 0), (0.35f, 40, 0, 0), (0.6f, -30, 0, 0), (1, -30, 0, 0))
            .Show("ArmL/Grenade", (0, true), (0.6f, false))
            .Build();
        AttachClips(rig, new[] { toss }, "throw");
        return (root, new[] { toss }, grenade);
    }

    /// <summary>Puts a clip player with the clips on the rig; with a default clip it plays whenever the object is switched on.</summary>
    public static void AttachClips(SceneObject rig, IReadOnlyList<PoseClip> clips, string? defaultClip = null)
    {
        // Each call adds another player, so call this once per rig. The rig must be the object the
        // clips were built for, because their paths start there.
        ClipPlayer player = rig.AddComponent<ClipPlayer>();
        foreach (PoseClip clip in clips)
            player.AddClip(clip.Clip);
        // Comes after the loop because the default is looked up among the clips already added.
        if (defaultClip is not null)
            player.DefaultClip = player.GetClip(defaultClip);
        // Set in both cases, so a rig without a default stays still when its object is switched
        // on.
        player.PlayAutomatically = defaultClip is not null;
    }

    // ---- parts -------------------------------------------------------------------------------

    private static Mesh BuildArrow() => Models.Mesh("Arrow", b =>
    {
        // The shaft lies along z with its tail at -0.05; the head tapers to radius 0 at 0.42.
        b.Tube(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.38f), 0.004f, 0.004f, Palette.Wood, 5);
        b.Tube(new Vector3(0, 0, 0.38f), new Vector3(0, 0, 0.42f), 0.008f, 0, Palette.Steel, 4);
        for (int i = 0; i < 3; i++)
        {
            // In degrees, as Push expects: the three vanes stand at 0, 120 and 240 around the
            // shaft.
            float a = i * 120f;
            using (b.Push(Vector3.Zero, new Vector3(0, 0, a)))
                b.Quad(new Vector3(0, 0.004f, -0.05f), new Vector3(0, 0.004f, 0.02f), new Vector3(0, 0.02f, -0.01f), new Vector3(0, 0.022f, -0.05f), Palette.RocketRed);
        }
    });

    /// <summary>
    /// Hangs the muzzle under the model, so the flash follows recoil and every tilt of the gun.
    /// </summary>
    private void AddMuzzle(SceneObject model, Vector3 position, float flashScale)
    {
        SceneObject muzzle = Models.Node(model, "Muzzle", position);
        SceneObject flash = Models.Part(muzzle, "MuzzleFlash", FlashMesh, _materials.Glow);
        // Scales evenly from the muzzle point: a petal 0.16 long becomes 0.192 at 1.2.
        flash.Transform.LocalScale = new Vector3(flashScale);
        // Starts switched off; whoever fires the gun has to switch it on and off again.
        flash.SetActive(false);
    }

    /// <summary>
    /// The arms are children of the rig and not of the model, so they do not follow when a clip
    /// moves "Model". Clips that need the hands to stay on the gun give the arms their own tracks,
    /// as Fire does.
    /// </summary>
    private void AddArms(SceneObject rig, Vector3 triggerHand, Vector3 supportHand)
    {
        AddArm(rig, "ArmR", triggerHand, new Vector3(10, -18, 0));
        AddArm(rig, "ArmL", supportHand, new Vector3(12, 22, -60));
    }

    /// <summary>
    /// The returned node is what clips animate and what a held item is attached to; name becomes
    /// its path from the rig.
    /// </summary>
    private SceneObject AddArm(SceneObject rig, string name, Vector3 hand, Vector3 euler)
    {
        SceneObject arm = Models.Node(rig, name, hand, euler);
        // Sleeve and hand sit at the arm's origin unrotated, since their meshes are already laid
        // out around the grip.
        Models.Draw(Models.Node(arm, "Sleeve"), SleeveMesh, _materials.Lit);
        Models.Draw(Models.Node(arm, "Hand"), HandMesh, _materials.Lit);
        return arm;
    }

    private static void BuildFlash(MeshBuilder b)
    {
        // The smaller core shapes are brighter and less transparent than the outer ones, giving a
        // hot centre.
        Color core = new(1f, 0.95f, 0.7f, 0.95f), outer = new(1f, 0.6f, 0.15f, 0.7f);
        // Crossed petals along the barrel and a star facing the shooter.
        for (int i = 0; i < 3; i++)
        {
            // Three planes at 0, 60 and 120 degrees are enough, as each petal is symmetric about
            // the barrel line and a turn of 180 would repeat the first.
            using (b.Push(Vector3.Zero, new Vector3(0, 0, i * 60)))
            {
                b.Triangle(new Vector3(-0.03f, 0, 0), new Vector3(0.03f, 0, 0), new Vector3(0, 0, 0.16f), outer);
                b.Triangle(new Vector3(-0.015f, 0, 0), new Vector3(0.015f, 0, 0), new Vector3(0, 0, 0.1f), core);
            }
        }
        for (int i = 0; i < 6; i++)
        {
            // Angles of one star point: valley, tip and next valley. For i = 0 they are 0, 30 and
            // 60 degrees, and the next point starts at 60, so the star closes after six.
            float a0 = MathF.Tau * i / 6, a1 = a0 + MathF.Tau / 12, a2 = a0 + MathF.Tau / 6;
            // One half of the point in the outer colour, from the valley at radius 0.025 to the
            // tip at 0.06; the next line adds the other half in the core colour.
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a0) * 0.025f, MathF.Sin(a0) * 0.025f, 0.005f), new Vector3(MathF.Cos(a1) * 0.06f, MathF.Sin(a1) * 0.06f, 0.01f), outer);
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1) * 0.06f, MathF.Sin(a1) * 0.06f, 0.01f), new Vector3(MathF.Cos(a2) * 0.025f, MathF.Sin(a2) * 0.025f, 0.005f), core);
        }
    }

    // ---- shared clips ----------------------------------------------------------------------------

    private static PoseClip Fire(SceneObject rig, float length, float kick, float climb) =>
        new PoseClipBuilder(rig, "fire", length, loop: false)
            .Move("Model", (0, Vector3.Zero), (0.15f, new Vector3(0, kick * 0.2f, -kick)), (1, Vector3.Zero))
            .Turn("Model", (0, 0, 0, 0), (0.15f, climb, 0, 0), (1, 0, 0, 0))
            .Move("ArmR", (0, Vector3.Zero), (0.15f, new Vector3(0, 0, -kick)), (1, Vector3.Zero))
            .Move("ArmL", (0, Vector3.Zero), (0.15f, new Vector3(0, 0, -kick)), (1, Vector3.Zero))
            .Build();

    /// <summary>
    /// The shared reload tilts the gun from 0.2 to 0.8 while the left hand goes down and comes
    /// back. Pass hasClip as true only for a model with a "Clip" part, since the extra tracks
    /// address it by path.
    /// </summary>
    private static PoseClip Reload(SceneObject rig, float length, bool hasClip)
    {
        var clip = new PoseClipBuilder(rig, "reload", length, loop: false)
            .Turn("Model", (0, 0, 0, 0), (0.2f, -12, 10, 25), (0.8f, -12, 10, 25), (1, 0, 0, 0))
            .Move("Model", (0, Vector3.Zero), (0.2f, new Vector3(0, -0.03f, 0)), (0.8f, new Vector3(0, -0.03f, 0)), (1, Vector3.Zero))
            .Move("ArmL", (0, Vector3.Zero), (0.25f, new Vector3(0.02f, -0.1f, -0.18f)), (0.45f, new Vector3(0.02f, -0.25f, -0.2f)), (0.65f, new Vector3(0.02f, -0.1f, -0.18f)), (0.9f, Vector3.Zero));
        if (hasClip)
        {
            // The magazine stays put until 0.25, when the hand is at it, then drops by 0.3, waits
            // from 0.4 to 0.5 and is back in place at 0.65. The builder is changed in place, so
            // the return value can be dropped.
            clip.Move("Model/Clip", (0, Vector3.Zero), (0.25f, Vector3.Zero), (0.4f, new Vector3(0, -0.3f, 0)), (0.5f, new Vector3(0, -0.3f, 0)), (0.65f, Vector3.Zero));
            // Hidden only while it waits at the bottom, so it seems that one magazine is dropped
            // and another inserted. With a length of 1.8 that is from 0.72 to 0.9.
            clip.Show("Model/Clip", (0, true), (0.4f, false), (0.5f, true));
        }
        return clip.Build();
    }

    /// <summary>
    /// Raises the weapon into view. The empty path means the rig itself, so gun and arms move as
    /// one, and the first keys equal the last keys of Hide, so the two clips join without a jump.
    /// </summary>
    private static PoseClip Ready(SceneObject rig) =>
        new PoseClipBuilder(rig, "ready", 0.5f, loop: false)
            .Move("", (0, new Vector3(0, -0.3f, -0.05f)), (1, Vector3.Zero))
            .Turn("", (0, -35, 0, 10), (1, 0, 0, 0))
            .Build();

    /// <summary>
    /// Lowers the part at path and leaves it there; for guns, playing "ready" brings the rig back
    /// to rest. MeleeArms passes "ArmR" to lower just the arm.
    /// </summary>
    private static PoseClip Hide(SceneObject rig, string path = "", string name = "hide") =>
        new PoseClipBuilder(rig, name, 0.4f, loop: false)
            .Move(path, (0, Vector3.Zero), (1, new Vector3(0, -0.3f, -0.05f)))
            .Turn(path, (0, 0, 0, 0), (1, -35, 0, 10))
            .Build();
}
