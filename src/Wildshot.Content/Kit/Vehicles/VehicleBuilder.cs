/*
 * Builds the four vehicles (jeep, tank, helicopter, drone) as scene objects put together from
 * simple shapes. Every build method follows the same path: shape the meshes, run its local
 * Assemble once with the lit material for the template and once with the charred one for the
 * wreck, add smoke and fire to the wreck, then make the clips against the template. Node names and
 * their nesting tie it together, since clips and wreck poses look parts up by path, such as
 * "Turret/Gun", so renaming or reparenting a node means changing those paths too. The builder's
 * only state is the three dependencies from its constructor, so the methods can run in any order.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>A vehicle or enemy template, its wreck and its clips.</summary>
public sealed class VehicleModel
{
    /// <summary>
    /// Also the name given to the template's root; the wreck's root has the same name with "Wreck"
    /// added.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>
    /// The live version, with colliders and a rigid body. The clips are built against its node
    /// paths.
    /// </summary>
    public required SceneObject Template { get; init; }

    /// <summary>
    /// Made from the same meshes in the charred material, with smoke and fire attached but no rigid
    /// body. Its nodes can differ from the template's: the jeep's wreck has neither "SteerFR" nor
    /// "Driver".
    /// </summary>
    public required SceneObject Wreck { get; init; }

    /// <summary>
    /// Each clip names its nodes by path from the template's root, so it fits the template and not
    /// necessarily the wreck.
    /// </summary>
    public required IReadOnlyList<PoseClip> Clips { get; init; }
}

/// <summary>The jeep, the tank and the flying enemies, all facing +z on the ground (or hovering at y = 0).</summary>
public sealed class VehicleBuilder
{
    /// <summary>
    /// Supplies the Lit, Charred and Glass materials; wrecks use Charred for everything, their
    /// glass included.
    /// </summary>
    private readonly KitMaterials _materials;
    /// <summary>
    /// Must know the effects "WreckSmoke" and "Fire", which every wreck asks for by name.
    /// </summary>
    private readonly EffectBuilder _effects;
    /// <summary>
    /// Called once per jeep template. It has to return a new object each time, because the result
    /// is renamed and moved under the jeep's body; a shared one would be pulled out of the previous
    /// jeep.
    /// </summary>
    private readonly Func<SceneObject> _driver;

    public VehicleBuilder(KitMaterials materials, EffectBuilder effects, Func<SceneObject> driver)
    {
        _materials = materials;
        _effects = effects;
        _driver = driver;
    }

    /// <summary>
    /// Runs all four build methods on every call; this class keeps no finished models, so callers
    /// should hold on to the list.
    /// </summary>
    public IReadOnlyList<VehicleModel> BuildAll() => new[] { Jeep(), Tank(), Helicopter(), Drone() };

    // ---- jeep ---------------------------------------------------------------------------------

    public const float JeepWheelRadius = 0.38f;

    /// <summary>Kilograms: a light open utility vehicle.</summary>
    public const float JeepMass = 1200f;

    /// <summary>Kilograms; the tank is kinematic, so this only matters if game code lets physics move it.</summary>
    public const float TankMass = 30000f;

    /// <summary>
    /// Kilograms; as with the tank, it counts only once game code turns the kinematic flag off.
    /// </summary>
    public const float HelicopterMass = 2500f;

    /// <summary>
    /// Kilograms: 1/150 of the jeep's mass, so a drone handed over to physics is knocked aside in a
    /// crash and barely slows the jeep.
    /// </summary>
    public const float DroneMass = 8f;

    /// <summary>
    /// Beyond this distance (scaled by the view's zoom) the enemies' parts are drawn with half their round
    /// faces: a tank there is some sixty-five pixels long and its road wheels seven across.
    /// </summary>
    public const float FarDistance = 60f;

    /// <summary>The share of round faces the far parts keep.</summary>
    public const float FarDetail = 0.5f;

    /// <summary>
    /// Fixes the detail share at FarDetail so that all two-level parts here thin out alike. Parts
    /// without round faces, such as the tank's hull, gain nothing from it and use a single mesh.
    /// </summary>
    private static (Mesh Near, Mesh Far) NearAndFar(string name, Action<MeshBuilder> build, float faceJitter = 0.05f) =>
        Models.NearAndFar(name, build, FarDetail, faceJitter: faceJitter);

    /// <summary>
    /// The counterpart of NearAndFar: hangs a mesh pair on a node with the common switching
    /// distance. Single meshes go through Models.Part directly.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, (Mesh Near, Mesh Far) meshes, Material material, Vector3 position = default) =>
        Models.Part(parent, name, meshes, FarDistance, material, position);

    /// <summary>
    /// "Body", front wheels "SteerFL/WheelFL" and "SteerFR/WheelFR" (steer about y, spin about x),
    /// rear "WheelBL" and "WheelBR", "Body/SteeringWheel", "Body/Driver" and "Body/Seat"; tagged "jeep".
    /// The root carries a dynamic <see cref="RigidBody"/> of <see cref="JeepMass"/> and one box round the
    /// body, clear of the ground so the vehicle's ray-cast wheels carry it; the wheels have no colliders.
    /// The wreck is one static box.
    /// </summary>
    public VehicleModel Jeep()
    {
        // Shaped in the root's space: y = 0 is the ground, +z the front and -x the left, the
        // driver's side. Glass, wheels and steering wheel are separate meshes because they need
        // their own material or have to move.
        Mesh body = Models.Mesh("Jeep.Body", b =>
        {
            Color green = Palette.JeepGreen, dark = Palette.Shade(Palette.JeepGreen, 0.7f);
            // Tub, bonnet, grille, wings, bumper, roll bar, spare wheel, seats.
            b.Block(new Vector3(0, 0.75f, -0.35f), new Vector2(1.55f, 2.1f), new Vector2(1.6f, 2.1f), 0.55f, green);
            b.Block(new Vector3(0, 0.82f, 1.15f), new Vector2(1.3f, 1.1f), new Vector2(1.2f, 1.05f), 0.5f, green, new Vector3(0, 0, -0.03f));
            b.Box(new Vector3(0, 0.8f, 1.72f), new Vector3(1.2f, 0.52f, 0.06f), dark);
            // Seven bars from x = -0.42 to 0.42. Their front faces lie at z = 1.765, just ahead of
            // the grille plate's 1.75, so the surfaces do not coincide and flicker.
            for (int i = -3; i <= 3; i++)
                b.Box(new Vector3(i * 0.14f, 0.82f, 1.755f), new Vector3(0.05f, 0.36f, 0.02f), Palette.GunMetalDark);
            // One pass per side: the factor -1 or 1 mirrors every x, so a change here keeps left
            // and right alike.
            for (int side = -1; side <= 1; side += 2)
            {
                b.Block(new Vector3(side * 0.72f, 0.78f, 1.18f), new Vector2(0.32f, 1.0f), new Vector2(0.36f, 0.92f), 0.12f, dark);
                b.Block(new Vector3(side * 0.8f, 0.62f, -1.05f), new Vector2(0.22f, 0.9f), new Vector2(0.26f, 0.8f), 0.12f, dark);
                b.Cylinder(new Vector3(side * 0.45f, 0.85f, 1.76f), 0.1f, 0.04f, Palette.Chrome, 8);
                b.Tube(new Vector3(side * 0.75f, 1.02f, -0.75f), new Vector3(side * 0.75f, 1.85f, -0.75f), 0.04f, 0.04f, Palette.GunMetalDark, 6);
                b.Box(new Vector3(side * 0.38f, 0.98f, -0.15f), new Vector3(0.5f, 0.12f, 0.5f), Palette.Seat);
                b.Box(new Vector3(side * 0.38f, 1.25f, -0.42f), new Vector3(0.5f, 0.5f, 0.1f), Palette.Seat);
            }
            b.Tube(new Vector3(-0.75f, 1.85f, -0.75f), new Vector3(0.75f, 1.85f, -0.75f), 0.04f, 0.04f, Palette.GunMetalDark, 6);
            b.Box(new Vector3(0, 0.55f, 1.85f), new Vector3(1.6f, 0.12f, 0.12f), Palette.GunMetalDark);
            b.Box(new Vector3(0, 0.55f, -1.45f), new Vector3(1.5f, 0.1f, 0.1f), Palette.GunMetalDark);
            // The spare wheel, lying flat against the tail: its axis runs along z, unlike the road
            // wheels, whose axis runs along x.
            b.Tube(new Vector3(0, 0.95f, -1.45f), new Vector3(0, 0.95f, -1.62f), 0.34f, 0.34f, Palette.Tyre, 10, capColor: Palette.GunMetal);
            // Windscreen frame.
            b.Box(new Vector3(0, 1.1f, 0.6f), new Vector3(1.45f, 0.06f, 0.06f), dark);
            b.Box(new Vector3(0, 1.62f, 0.52f), new Vector3(1.45f, 0.06f, 0.06f), dark);
            // The posts are 0.52 tall round y = 1.36, so they run from 1.1 to 1.62, the centre
            // lines of the lower and upper rails.
            b.Box(new Vector3(-0.7f, 1.36f, 0.56f), new Vector3(0.06f, 0.52f, 0.06f), dark);
            b.Box(new Vector3(0.7f, 1.36f, 0.56f), new Vector3(0.06f, 0.52f, 0.06f), dark);
            b.Box(new Vector3(0, 0.45f, 0.2f), new Vector3(1.0f, 0.15f, 3.2f), Palette.GunMetalDark);
        });
        // Fills the frame's opening exactly: x to 0.67 on each side (post at 0.7 less half its
        // 0.06 width) and y from 1.13 to 1.59 between the rails. Resizing the frame means resizing
        // this as well.
        Mesh glass = Models.Mesh("Jeep.Windscreen", b => b.Box(new Vector3(0, 1.36f, 0.56f), new Vector3(1.34f, 0.46f, 0.02f), Palette.Glass), faceJitter: 0);
        Mesh wheel = Models.Mesh("Jeep.Wheel", b =>
        {
            // Centred on the origin with its axis along x, so turning the node about x rolls the
            // wheel in place.
            b.Tube(new Vector3(-0.14f, 0, 0), new Vector3(0.14f, 0, 0), JeepWheelRadius, JeepWheelRadius, Palette.Tyre, 12, capColor: Palette.Shade(Palette.Tyre, 1.2f));
            b.Tube(new Vector3(-0.15f, 0, 0), new Vector3(0.15f, 0, 0), 0.2f, 0.2f, Palette.GunMetalLight, 8);
            for (int i = 0; i < 5; i++)
            {
                // Five bolts a fifth of a turn apart on a circle of radius 0.12, on both faces so
                // that one mesh serves left and right wheels. They reach x = 0.165, past the hub's
                // 0.15, and so stay visible.
                float a = MathF.Tau * i / 5;
                b.Box(new Vector3(0.155f, MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f), new Vector3(0.02f, 0.04f, 0.04f), Palette.Chrome);
                b.Box(new Vector3(-0.155f, MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f), new Vector3(0.02f, 0.04f, 0.04f), Palette.Chrome);
            }
        });
        Mesh steering = Models.Mesh("Jeep.SteeringWheel", b =>
        {
            // Ten short tubes form the rim. The last one ends at a full turn, where the first
            // begins, which closes the ring; end caps are left off because the joints hide them.
            for (int i = 0; i < 10; i++)
            {
                float a0 = MathF.Tau * i / 10, a1 = MathF.Tau * (i + 1) / 10;
                b.Tube(new Vector3(MathF.Cos(a0) * 0.18f, MathF.Sin(a0) * 0.18f, 0), new Vector3(MathF.Cos(a1) * 0.18f, MathF.Sin(a1) * 0.18f, 0), 0.018f, 0.018f, Palette.Polymer, 4, caps: false);
            }
            b.Tube(new Vector3(-0.18f, 0, 0), new Vector3(0.18f, 0, 0), 0.012f, 0.012f, Palette.Polymer, 4);
            // The column points along +z, away from the driver; the tilt given in Assemble leans
            // rim and column together.
            b.Tube(new Vector3(0, 0, 0), new Vector3(0, 0, 0.4f), 0.02f, 0.02f, Palette.GunMetalDark, 4);
        });

        // Builds template and wreck from the same parts. The wreck differs by its material, the
        // missing tag, driver, front right wheel and rigid body.
        SceneObject Assemble(string name, Material material, bool wreck)
        {
            SceneObject root = Models.Root(name, wreck ? SceneObject.Untagged : "jeep");
            SceneObject bodyNode = Models.Part(root, "Body", body, material);
            Models.Part(bodyNode, "Windscreen", glass, wreck ? material : _materials.Glass);
            Models.Part(bodyNode, "SteeringWheel", steering, material, new Vector3(-0.38f, 1.3f, 0.28f), new Vector3(-55, 0, 0));
            // An empty marker on top of the driver's cushion: the cushion is centred at y = 0.98
            // and 0.12 thick, so its top is at 1.04.
            Models.Node(bodyNode, "Seat", new Vector3(-0.38f, 1.04f, -0.15f));
            if (!wreck)
            {
                SceneObject driver = _driver();
                driver.Name = "Driver";
                // The driver takes its pose from the body node, so it bobs along with the "drive"
                // clip; the local position is set afterwards to put it behind the steering wheel.
                driver.Transform.SetParent(bodyNode.Transform, keepWorldPose: false);
                driver.Transform.LocalPosition = new Vector3(-0.38f, 0.62f, -0.2f);
            }
            // Wheel centres sit one radius above the ground, so the tyres just touch y = 0.
            float x = 0.82f, front = 1.15f, back = -1.05f, y = JeepWheelRadius;
            foreach ((string corner, float wx, float wz) in new[] { ("FL", -x, front), ("FR", x, front), ("BL", -x, back), ("BR", x, back) })
            {
                // Skips the whole corner, steering node included, so the wreck stands on three
                // wheels.
                if (wreck && corner == "FR")
                    continue;
                SceneObject parent = root;
                // A front wheel gets a parent node that carries the offset while the wheel itself
                // stays at zero. Steering then turns the parent about y and rolling turns the
                // child about x, and neither disturbs the other's axis.
                if (corner[0] == 'F')
                    parent = Models.Node(root, "Steer" + corner, new Vector3(wx, y, wz));
                Models.Part(parent, "Wheel" + corner, wheel, material, corner[0] == 'F' ? Vector3.Zero : new Vector3(wx, y, wz));
            }
            // From the chassis rails to the bonnet, bumper to spare wheel; the roll bar and screen are left open.
            Models.Box(root, new Vector3(0, 0.75f, 0.12f), new Vector3(1.7f, 0.7f, 3.5f));
            // The jeep does not go through AddKinematicBody, because physics has to move it.
            // Without a body the wreck's box stays static.
            if (!wreck)
            {
                RigidBody rb = root.AddComponent<RigidBody>();
                rb.Mass = JeepMass;
            }
            return root;
        }

        SceneObject template = Assemble("Jeep", _materials.Lit, wreck: false);
        SceneObject wreckObject = Assemble("JeepWreck", _materials.Charred, wreck: true);
        // Tilts and sinks only the body; the wheels and the collision box belong to the root and
        // stay level. Find needs the exact name "Body", and a renamed node would fail here.
        wreckObject.Transform.Find("Body")!.LocalRotation = Rotations.FromEuler(-4, 6, 7);
        wreckObject.Transform.Find("Body")!.LocalPosition = new Vector3(0, -0.2f, 0);
        // Placed over the bonnet, in the root's space, so the body's tilt does not shift it.
        AddWreckSmoke(wreckObject, new Vector3(0, 1.1f, 1.1f));

        // Key times are fractions of the clip's length, followed by degrees about x, y and z. One
        // wheel turn in 0.6 s covers 2.39 of ground (a full turn times 0.38), so "drive" matches
        // about 4 m/s at normal speed. In "steer" the road wheels reach 25 degrees at 0.5 s, just
        // as the steering wheel reaches its quarter turn. The two clips share no node.
        var clips = new[]
        {
            new PoseClipBuilder(template, "drive", 0.6f, loop: true)
                .Turn("SteerFL/WheelFL", SpinKeys())
                .Turn("SteerFR/WheelFR", SpinKeys())
                .Turn("WheelBL", SpinKeys())
                .Turn("WheelBR", SpinKeys())
                .Bob("Body", new Vector3(0, 0.02f, 0), cycles: 3)
                .Build(),
            new PoseClipBuilder(template, "steer", 2f, loop: true)
                .Turn("SteerFL", (0, 0, 0, 0), (0.25f, 0, 25, 0), (0.75f, 0, -25, 0), (1, 0, 0, 0))
                .Turn("SteerFR", (0, 0, 0, 0), (0.25f, 0, 25, 0), (0.75f, 0, -25, 0), (1, 0, 0, 0))
                .Turn("Body/SteeringWheel", (0, 0, 0, 0), (0.25f, 0, 0, -90), (0.75f, 0, 0, 90), (1, 0, 0, 0))
                .Build(),
        };
        return new VehicleModel { Name = "Jeep", Template = template, Wreck = wreckObject, Clips = clips };
    }

    // ---- tank ---------------------------------------------------------------------------------

    /// <summary>
    /// "Hull", "TrackL", "TrackR", "Turret" (yaw), "Turret/Gun" (pitch) and "Turret/Gun/Muzzle". A kinematic
    /// body on the root (its component drives it) with a box round hull and tracks and one round the turret;
    /// the wreck has the same boxes, static.
    /// </summary>
    public VehicleModel Tank()
    {
        Color olive = Palette.TankOlive, dark = Palette.TankDark;
        Mesh hull = Models.Mesh("Tank.Hull", b =>
        {
            b.Block(new Vector3(0, 0.95f, 0), new Vector2(2.4f, 5.6f), new Vector2(2.2f, 5.0f), 0.7f, olive, new Vector3(0, 0, -0.1f));
            b.Block(new Vector3(0, 0.72f, 2.9f), new Vector2(2.3f, 0.2f), new Vector2(2.3f, 0.7f), 0.45f, dark, new Vector3(0, 0, -0.25f));
            b.Box(new Vector3(-1.45f, 1.22f, 0), new Vector3(0.6f, 0.06f, 6.2f), dark);
            b.Box(new Vector3(1.45f, 1.22f, 0), new Vector3(0.6f, 0.06f, 6.2f), dark);
            b.Box(new Vector3(0.9f, 1.38f, -2.2f), new Vector3(0.5f, 0.25f, 0.6f), dark);
            b.Box(new Vector3(-0.9f, 1.38f, -2.2f), new Vector3(0.5f, 0.25f, 0.6f), dark);
        });
        (Mesh, Mesh) track = NearAndFar("Tank.Track", b =>
        {
            b.Block(new Vector3(0, 0.55f, 0), new Vector2(0.55f, 5.4f), new Vector2(0.55f, 6.2f), 1.0f, Palette.Track);
            // Six road wheels spaced 0.92 apart, from z = -2.3 to 2.3. They are 0.6 wide against
            // the track's 0.55, so they show on both sides, and the one mesh serves both tracks.
            for (int i = 0; i < 6; i++)
                b.Tube(new Vector3(-0.3f, 0.38f, -2.3f + i * 0.92f), new Vector3(0.3f, 0.38f, -2.3f + i * 0.92f), 0.34f, 0.34f, Palette.Shade(Palette.TankDark, 0.8f), 8);
            b.Tube(new Vector3(-0.3f, 0.75f, 2.85f), new Vector3(0.3f, 0.75f, 2.85f), 0.3f, 0.3f, Palette.TankDark, 8);
            b.Tube(new Vector3(-0.3f, 0.75f, -2.85f), new Vector3(0.3f, 0.75f, -2.85f), 0.3f, 0.3f, Palette.TankDark, 8);
        });
        (Mesh, Mesh) turret = NearAndFar("Tank.Turret", b =>
        {
            // Drawn round its own origin at the foot of the turret, which is the point the yaw
            // turns about.
            b.Block(new Vector3(0, 0.35f, -0.2f), new Vector2(2.2f, 2.8f), new Vector2(1.7f, 2.2f), 0.7f, olive, new Vector3(0, 0, -0.1f));
            b.Cylinder(new Vector3(0.5f, 0.8f, -0.6f), 0.35f, 0.2f, dark, 8);
            b.Box(new Vector3(-0.6f, 0.8f, -0.7f), new Vector3(0.3f, 0.2f, 0.3f), dark);
            b.Tube(new Vector3(-0.6f, 0.9f, -1.2f), new Vector3(-0.6f, 2.2f, -1.3f), 0.015f, 0.01f, Palette.GunMetalDark, 4);
            b.Box(new Vector3(0, 0.4f, -1.75f), new Vector3(1.6f, 0.5f, 0.4f), dark);
        });
        (Mesh, Mesh) gun = NearAndFar("Tank.Gun", b =>
        {
            b.Box(new Vector3(0, 0, 0.1f), new Vector3(0.6f, 0.45f, 0.4f), dark);
            // The barrel runs along +z from the gun node's origin, so pitching that node about x
            // swings it from the mount.
            b.Tube(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 3.6f), 0.12f, 0.09f, olive, 8);
            b.Tube(new Vector3(0, 0, 2.2f), new Vector3(0, 0, 2.6f), 0.15f, 0.15f, dark, 8);
            b.Tube(new Vector3(0, 0, 3.5f), new Vector3(0, 0, 3.75f), 0.14f, 0.14f, dark, 8);
        });

        SceneObject Assemble(string name, Material material, bool wreck)
        {
            SceneObject root = Models.Root(name);
            Models.Part(root, "Hull", hull, material);
            Part(root, "TrackL", track, material, new Vector3(-1.45f, 0, 0));
            Part(root, "TrackR", track, material, new Vector3(1.45f, 0, 0));
            // The gun hangs from the turret and the muzzle from the gun, so yaw and pitch both
            // carry through to the muzzle. At rest it lies at y = 1.3 + 0.4 = 1.7 and z = 0.1 +
            // 1.2 + 3.8 = 5.1 from the root.
            SceneObject turretNode = Part(root, "Turret", turret, material, new Vector3(0, 1.3f, 0.1f));
            SceneObject gunNode = Part(turretNode, "Gun", gun, material, new Vector3(0, 0.4f, 1.2f));
            Models.Node(gunNode, "Muzzle", new Vector3(0, 0, 3.8f));
            if (wreck)
            {
                // Replaces the rest pose, so the turret sits shifted and askew with its gun at an
                // odd angle. The turret's box below hangs on the same node and tilts with it.
                turretNode.Transform.LocalPosition = new Vector3(0.4f, 1.25f, -0.3f);
                turretNode.Transform.LocalRotation = Rotations.FromEuler(-6, 35, 9);
                gunNode.Transform.LocalRotation = Rotations.FromEuler(-12, 0, 0);
            }
            // Reaches from y = 0.05 to 1.3, exactly where the turret node and its own box begin,
            // so no gap is left between the two.
            Models.Box(root, new Vector3(0, 0.675f, 0), new Vector3(3.45f, 1.25f, 6.2f));
            // On the turret's node and not the root, so that the box turns with the yaw.
            Models.Box(turretNode, new Vector3(0, 0.35f, -0.2f), new Vector3(2.2f, 0.7f, 2.8f));
            if (!wreck)
                AddKinematicBody(root, TankMass, useGravity: true);
            return root;
        }

        SceneObject template = Assemble("Tank", _materials.Lit, wreck: false);
        SceneObject wreckObject = Assemble("TankWreck", _materials.Charred, wreck: true);
        AddWreckSmoke(wreckObject, new Vector3(0, 2f, 0));
        // "fire" throws the gun back by 0.5 within 0.064 s and lets it return over the rest of 0.8
        // s, while the hull rocks by 2 degrees. The turret is the hull's sibling, so it neither
        // rocks nor bobs. Both clips act on "Hull", one by turning it and the other by moving it.
        var clips = new[]
        {
            new PoseClipBuilder(template, "fire", 0.8f, loop: false)
                .Move("Turret/Gun", (0, Vector3.Zero), (0.08f, new Vector3(0, 0, -0.5f)), (1, Vector3.Zero))
                .Turn("Hull", (0, 0, 0, 0), (0.1f, 2, 0, 0), (0.5f, -0.5f, 0, 0), (1, 0, 0, 0))
                .Build(),
            new PoseClipBuilder(template, "idle", 2f, loop: true).Bob("Hull", new Vector3(0, 0.01f, 0), cycles: 4).Build(),
        };
        return new VehicleModel { Name = "Tank", Template = template, Wreck = wreckObject, Clips = clips };
    }

    // ---- flying enemies ---------------------------------------------------------------------

    /// <summary>
    /// "Body", "Rotor" (spins about y), "TailRotor" (spins about x) and "Muzzle" under the nose. A kinematic
    /// body without gravity on the root (its component flies it) with boxes round the cabin with its skids
    /// and round the tail boom; the rotor disc is left open. The wreck is one static box; the drone's wreck has none.
    /// </summary>
    public VehicleModel Helicopter()
    {
        Color grey = Palette.HeliGrey, dark = Palette.HeliDark;
        (Mesh, Mesh) body = NearAndFar("Helicopter.Body", b =>
        {
            // Stretches a unit sphere into the cabin. The scaling lasts only for the using
            // statement; without that scope the tail and skids below would be stretched as well.
            using (b.Push(new Vector3(0, 0, 0.3f), default, new Vector3(0.8f, 0.85f, 1.6f)))
                b.Sphere(Vector3.Zero, 1, grey, 10, 6);
            b.Tube(new Vector3(0, 0.2f, -1.0f), new Vector3(0, 0.45f, -4.6f), 0.32f, 0.12f, grey, 7);
            b.Block(new Vector3(0, 0.95f, -4.5f), new Vector2(0.08f, 0.7f), new Vector2(0.06f, 0.4f), 1.0f, dark, new Vector3(0, 0, -0.3f));
            b.Box(new Vector3(0, 0.45f, -4.0f), new Vector3(1.3f, 0.05f, 0.35f), dark);
            b.Cylinder(new Vector3(0, 0.95f, 0), 0.22f, 0.3f, dark, 8);
            // Mirrored by side: skid, two struts, stub wing and pod. The skids' undersides at y =
            // -1.1 are the lowest point, so the origin lies inside the cabin and not on the
            // ground.
            for (int side = -1; side <= 1; side += 2)
            {
                b.Tube(new Vector3(side * 0.7f, -1.05f, 1.3f), new Vector3(side * 0.7f, -1.05f, -1.2f), 0.05f, 0.05f, dark, 5);
                b.Tube(new Vector3(side * 0.7f, -1.05f, 0.8f), new Vector3(side * 0.45f, -0.6f, 0.7f), 0.04f, 0.04f, dark, 4);
                b.Tube(new Vector3(side * 0.7f, -1.05f, -0.7f), new Vector3(side * 0.45f, -0.6f, -0.6f), 0.04f, 0.04f, dark, 4);
                b.Box(new Vector3(side * 0.95f, -0.25f, 0.3f), new Vector3(0.5f, 0.06f, 0.4f), dark);
                b.Tube(new Vector3(side * 1.15f, -0.35f, 0.6f), new Vector3(side * 1.15f, -0.35f, -0.1f), 0.09f, 0.09f, Palette.GunMetalDark, 6);
            }
            b.Tube(new Vector3(0, -0.65f, 1.4f), new Vector3(0, -0.65f, 2.2f), 0.05f, 0.04f, Palette.GunMetalDark, 6);
        });
        (Mesh, Mesh) canopy = NearAndFar("Helicopter.Canopy", b =>
        {
            using (b.Push(new Vector3(0, 0.15f, 1.2f), default, new Vector3(0.7f, 0.6f, 0.75f)))
                b.Sphere(Vector3.Zero, 1, Palette.Glass, 8, 4);
        }, faceJitter: 0);
        Mesh rotor = Models.Mesh("Helicopter.Rotor", b =>
        {
            b.Cylinder(Vector3.Zero, 0.12f, 0.16f, dark, 6);
            for (int i = 0; i < 4; i++)
            {
                // Each blade is the same box turned by a further 90 degrees. It runs from 0.1 to
                // 5.1 along its length and starts inside the hub's radius of 0.12, so no gap
                // shows.
                using (b.Push(Vector3.Zero, new Vector3(0, i * 90, 0)))
                    b.Box(new Vector3(0, 0.03f, 2.6f), new Vector3(0.28f, 0.04f, 5.0f), Palette.Shade(dark, 0.8f));
            }
        });
        Mesh tailRotor = Models.Mesh("Helicopter.TailRotor", b =>
        {
            b.Tube(new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0), 0.06f, 0.06f, dark, 6);
            b.Box(new Vector3(0.05f, 0, 0), new Vector3(0.03f, 1.1f, 0.14f), dark);
            b.Box(new Vector3(0.05f, 0, 0), new Vector3(0.03f, 0.14f, 1.1f), dark);
        });

        SceneObject Assemble(string name, Material material, bool wreck)
        {
            SceneObject root = Models.Root(name);
            SceneObject bodyNode = Part(root, "Body", body, material);
            Part(bodyNode, "Canopy", canopy, wreck ? material : _materials.Glass);
            // Both rotors and the muzzle hang from the root and not from the body, so they stay
            // put while "hover" sways the cabin.
            SceneObject rotorNode = Models.Part(root, "Rotor", rotor, material, new Vector3(0, 1.15f, 0));
            Models.Part(root, "TailRotor", tailRotor, material, new Vector3(0.1f, 0.95f, -4.55f));
            Models.Node(root, "Muzzle", new Vector3(0, -0.65f, 2.3f));
            if (wreck)
            {
                // Rolls the cabin onto its side and raises it, because the wreck's origin is at
                // ground level while the template's is in mid-cabin.
                bodyNode.Transform.LocalRotation = Rotations.FromEuler(-8, 20, 65);
                bodyNode.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
                // The torn-off rotor lies on the ground beside the body (standing on a blade tip it
                // reached metres below the ground and lifted the wreck off whatever it was set on).
                rotorNode.Transform.LocalPosition = new Vector3(1.3f, 0.18f, 0.4f);
                // Nearly flat: at a tilt of 3 degrees, a blade shortened to 2.8 drops about 0.15
                // at its tip, less than the 0.18 the hub is raised.
                rotorNode.Transform.LocalRotation = Rotations.FromEuler(3, 40, 2);
                rotorNode.Transform.LocalScale = new Vector3(0.55f, 1, 0.55f);
                // The tail rotor does not follow the tipped body and would hang in the air, so it
                // is switched off; the node itself remains.
                root.Transform.Find("TailRotor")!.Object.SetActive(false);
                // Stands on the ground, from y = 0 to 1.6, and the early return keeps the flying
                // boxes and the rigid body off the wreck.
                Models.Box(root, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1.6f, 3.2f));
                return root;
            }
            // Reaches down to y = -1.095 to take in the skids. The tail's box starts at z = -0.95,
            // inside this one's end at -1.2, so nothing slips between them.
            Models.Box(root, new Vector3(0, -0.12f, 0.3f), new Vector3(1.6f, 1.95f, 3.0f));
            Models.Box(root, new Vector3(0, 0.35f, -2.8f), new Vector3(0.5f, 0.6f, 3.7f));
            AddKinematicBody(root, HelicopterMass, useGravity: false);
            return root;
        }

        SceneObject template = Assemble("Helicopter", _materials.Lit, wreck: false);
        SceneObject wreckObject = Assemble("HelicopterWreck", _materials.Charred, wreck: true);
        AddWreckSmoke(wreckObject, new Vector3(0, 1.3f, 0));
        // "fly" turns both rotors once in 0.24 s, about 250 turns a minute, and "hover" only moves
        // the body, so the clips never pose the same node.
        var clips = new[]
        {
            new PoseClipBuilder(template, "fly", 0.24f, loop: true)
                .Turn("Rotor", (0, 0, 0, 0), (0.25f, 0, 90, 0), (0.5f, 0, 180, 0), (0.75f, 0, 270, 0), (1, 0, 360, 0))
                .Turn("TailRotor", (0, 0, 0, 0), (0.25f, 90, 0, 0), (0.5f, 180, 0, 0), (0.75f, 270, 0, 0), (1, 360, 0, 0))
                .Build(),
            new PoseClipBuilder(template, "hover", 3f, loop: true)
                .Bob("Body", new Vector3(0, 0.12f, 0))
                .Swing("Body", new Vector3(2, 0, 3))
                .Build(),
        };
        return new VehicleModel { Name = "Helicopter", Template = template, Wreck = wreckObject, Clips = clips };
    }

    /// <summary>"Body", "Rotor1".."Rotor4" (spin about y), "Eye" and "Muzzle"; a kinematic body without gravity and one box round arms and rotors.</summary>
    public VehicleModel Drone()
    {
        Color body = Palette.HeliDark, arm = Palette.GunMetal;
        Mesh bodyMesh = Models.Mesh("Drone.Body", b =>
        {
            b.Block(Vector3.Zero, new Vector2(0.5f, 0.7f), new Vector2(0.4f, 0.55f), 0.22f, body);
            b.Sphere(new Vector3(0, -0.14f, 0.2f), 0.1f, Palette.GunMetalDark, 8, 4);
            b.Sphere(new Vector3(0, -0.16f, 0.27f), 0.05f, Palette.RocketRed, 6, 3);
            for (int i = 0; i < 4; i++)
            {
                // Bit by bit, i picks the corner: even is left, odd is right, and the first two
                // are in front. So 0 is front left, 1 front right, 2 rear left and 3 rear right.
                // Assemble repeats this formula to set the rotors on the arms; change both
                // together.
                float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? 0.55f : -0.55f;
                b.Tube(Vector3.Zero, new Vector3(x, 0.05f, z), 0.035f, 0.03f, arm, 5);
                b.Cylinder(new Vector3(x, 0.05f, z), 0.06f, 0.12f, body, 6);
                b.Tube(new Vector3(x, 0, z), new Vector3(x, -0.25f, z), 0.015f, 0.015f, arm, 4);
            }
            b.Tube(new Vector3(0.12f, -0.12f, 0.2f), new Vector3(0.12f, -0.12f, 0.55f), 0.025f, 0.02f, Palette.GunMetalDark, 5);
        });
        Mesh rotor = Models.Mesh("Drone.Rotor", b =>
        {
            b.Box(new Vector3(0, 0, 0), new Vector3(0.5f, 0.015f, 0.05f), Palette.Polymer);
            b.Box(new Vector3(0, 0, 0), new Vector3(0.05f, 0.015f, 0.5f), Palette.Polymer);
        });

        SceneObject Assemble(string name, Material material, bool wreck)
        {
            SceneObject root = Models.Root(name);
            SceneObject bodyNode = Models.Part(root, "Body", bodyMesh, material);
            for (int i = 0; i < 4; i++)
            {
                float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? 0.55f : -0.55f;
                // Unlike the helicopter's, these rotors are children of the body, as are the eye
                // and muzzle, so they all follow its bobbing and swinging. The names count from 1,
                // and the "fly" clip relies on that.
                Models.Part(bodyNode, "Rotor" + (i + 1), rotor, material, new Vector3(x, 0.13f, z));
            }
            Models.Node(bodyNode, "Eye", new Vector3(0, -0.16f, 0.3f));
            Models.Node(bodyNode, "Muzzle", new Vector3(0.12f, -0.12f, 0.6f));
            if (wreck)
            {
                bodyNode.Transform.LocalRotation = Rotations.FromEuler(12, 30, 25);
                bodyNode.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
                // "Rotor2" is the front right one (i = 1); its node stays but is not shown.
                bodyNode.Transform.Find("Rotor2")!.Object.SetActive(false);
                return root;
            }
            // Spans y from -0.285 to 0.165, which takes in the legs ending at -0.25 and the rotors
            // at 0.13.
            Models.Box(root, new Vector3(0, -0.06f, 0), new Vector3(1.4f, 0.45f, 1.4f));
            AddKinematicBody(root, DroneMass, useGravity: false);
            return root;
        }

        SceneObject template = Assemble("Drone", _materials.Lit, wreck: false);
        SceneObject wreckObject = Assemble("DroneWreck", _materials.Charred, wreck: true);
        AddWreckSmoke(wreckObject, new Vector3(0, 0.3f, 0));
        // The loop below adds one track per rotor to this same builder, so Build is called only
        // after it has finished.
        var fly = new PoseClipBuilder(template, "fly", 0.12f, loop: true);
        for (int i = 1; i <= 4; i++)
            fly.Turn("Body/Rotor" + i, (0, 0, 0, 0), (0.25f, 0, 90, 0), (0.5f, 0, 180, 0), (0.75f, 0, 270, 0), (1, 0, 360, 0));
        var clips = new[]
        {
            fly.Build(),
            new PoseClipBuilder(template, "hover", 2f, loop: true).Bob("Body", new Vector3(0, 0.06f, 0)).Swing("Body", new Vector3(3, 0, 2)).Build(),
        };
        return new VehicleModel { Name = "Drone", Template = template, Wreck = wreckObject, Clips = clips };
    }

    /// <summary>
    /// Enemies move by their own components, so their bodies follow the transform; they still push
    /// dynamic bodies (the jeep, spent cases) out of their way. Flyers have gravity off, so one that game
    /// code hands to physics does not drop out of the sky by itself; the tank keeps it.
    /// </summary>
    private static void AddKinematicBody(SceneObject root, float mass, bool useGravity)
    {
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        // The mass set above has no effect on how the body moves while this flag is on.
        body.IsKinematic = true;
        body.UseGravity = useGravity;
    }

    /// <summary>
    /// Hangs both effects at one point given in the wreck root's space. The wreck's tilted parts do
    /// not carry them along, so callers pick a point that suits the final pose.
    /// </summary>
    private void AddWreckSmoke(SceneObject wreck, Vector3 position)
    {
        foreach (string name in new[] { "WreckSmoke", "Fire" })
        {
            // Needs a separate object for every wreck, since it is moved under that wreck's root.
            SceneObject copy = _effects.Create(name);
            copy.Transform.SetParent(wreck.Transform, keepWorldPose: false);
            copy.Transform.LocalPosition = position;
        }
    }

    /// <summary>
    /// One full turn about x in quarter steps. The last key is the same pose as the first, so the
    /// loop joins without a jump, and steps below half a turn leave no doubt about the direction of
    /// spin.
    /// </summary>
    private static (float, float, float, float)[] SpinKeys() =>
        new[] { (0f, 0f, 0f, 0f), (0.25f, 90f, 0f, 0f), (0.5f, 180f, 0f, 0f), (0.75f, 270f, 0f, 0f), (1f, 360f, 0f, 0f) };
}
