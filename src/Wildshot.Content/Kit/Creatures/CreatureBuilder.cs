/*
 * Turns one species' measures into a live creature, its carcass and its animation clips. Build
 * makes the meshes once, assembles the node tree twice from them (first with hit zones and a rigid
 * body, then with a single box), and derives the clips from the live tree. Positions under the
 * trunk are measured from its centre, with +z forward and y up, while each leg, neck, head and
 * tail mesh starts at its own joint. Meshes and zones take their sizes from the same CreatureShape
 * but use separate ratios, so a change to a part's proportions usually needs a matching change to
 * its zone.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>A species' model: the live template with its hit zones, the dead body and the clips.</summary>
public sealed class CreatureModel
{
    public required CreatureKind Species { get; init; }

    /// <summary>
    /// Root named after the species, with a kinematic <see cref="RigidBody"/> of the species' mass, on the
    /// "Creature" layer; nodes "Body", "Body/Neck", "Body/Neck/Head", "Body/LegFL" .. "Body/LegBR", "Body/Tail",
    /// and the zone colliders on children tagged after their zone (see <see cref="HitZones"/>).
    /// </summary>
    public required SceneObject Template { get; init; }

    /// <summary>The carcass left where the creature died: the death clip's last pose without zones or body, one static box round the trunk.</summary>
    public required SceneObject DeadBody { get; init; }

    /// <summary>"idle", "walk", "run", "attack1".."attackN", "hit", "death".</summary>
    public required IReadOnlyList<PoseClip> Clips { get; init; }

    /// <summary>The setup of the creature's animation controller (see <see cref="CreatureAnimation"/>).</summary>
    public required AnimationStateMachine StateMachine { get; init; }

    /// <summary>
    /// Returns the first clip whose name matches exactly, case included; First throws
    /// InvalidOperationException when there is none, so asking for "attack3" on a species with two
    /// attack variants fails at once.
    /// </summary>
    public PoseClip Clip(string name) => Clips.First(c => c.Name == name);
}

/// <summary>
/// Builds four-legged creatures from their measures. The hit zones partition the trunk so that a shot
/// from the side finds the vitals: behind the shoulder the chest holds the lungs above the heart under a
/// strip of back; the rest of the trunk, the neck and the hump are body; each leg and the head have their own zone.
/// </summary>
public static class CreatureBuilder
{
    /// <summary>
    /// The order carries meaning: LegPosition puts even indices on the -x side and odd ones on +x,
    /// and indices 0 and 1 are front legs, 2 and 3 hind legs. Assemble picks meshes and thigh radii
    /// by the same index.
    /// </summary>
    public static readonly string[] LegNames = { "LegFL", "LegFR", "LegBL", "LegBR" };

    /// <summary>
    /// Beyond this distance (scaled by the view's zoom) a creature's parts are drawn with half their round
    /// faces: a deer there is some fifty pixels long, and its antlers' tines a pixel across.
    /// </summary>
    public const float FarDistance = 20f;

    /// <summary>The share of round faces the far parts keep.</summary>
    public const float FarDetail = 0.5f;

    /// <summary>
    /// The clips need the finished template, and the carcass needs the death clip, so the order of
    /// the steps matters. Both trees come from Assemble and share node names, which lets a clip
    /// built on the template pose the carcass.
    /// </summary>
    public static CreatureModel Build(CreatureKind species, KitMaterials materials)
    {
        CreatureShape s = species.Shape;
        var meshes = new CreatureMeshes(species);
        SceneObject template = Assemble(species, meshes, materials, withZones: true);
        IReadOnlyList<PoseClip> clips = CreatureClips.Build(species, template);

        SceneObject dead = Assemble(species, meshes, materials, withZones: false);
        dead.Name = species.Name + "DeadBody";
        PoseClip death = clips.First(c => c.Name == "death");
        // Sampling at the clip's full length leaves the carcass's nodes in the final fallen pose,
        // with the box on its "Body" node moved along with them.
        death.Clip.SampleInto(dead, death.Length);
        // Placed where the creature fell, the carcass plays the fall once from the standing pose.
        ClipPlayer fall = dead.AddComponent<ClipPlayer>();
        fall.AddClip(death.Clip);
        fall.DefaultClip = death.Clip;
        return new CreatureModel
        {
            Species = species, Template = template, DeadBody = dead, Clips = clips, StateMachine = CreatureAnimation.StateMachine(species, clips),
        };
    }

    /// <summary>Height of the trunk's centre above the ground.</summary>
    public static float TrunkHeight(CreatureShape s) => s.LegLength + s.BodyHeight * 0.3f;

    /// <summary>
    /// Joint of a leg relative to the trunk's centre. The -0.3 of the body height cancels the +0.3
    /// in TrunkHeight, so the joint sits exactly LegLength above the ground: with LegLength 0.8 and
    /// BodyHeight 0.5 the trunk is at 0.95 and the joint at 0.95 - 0.15 = 0.8.
    /// </summary>
    public static Vector3 LegPosition(CreatureShape s, int leg)
    {
        // Insets the leg from the flank by 1.6 leg radii: width 0.5 and radius 0.05 give 0.25 -
        // 0.08 = 0.17 to either side.
        float x = (s.BodyWidth / 2 - s.LegRadius * 1.6f) * (leg % 2 == 0 ? -1 : 1);
        float z = s.BodyLength * (leg < 2 ? 0.3f : -0.32f);
        return new Vector3(x, -s.BodyHeight * 0.3f, z);
    }

    public static Vector3 NeckPosition(CreatureShape s) => new(0, s.BodyHeight * 0.2f, s.BodyLength * 0.4f);

    /// <summary>
    /// Builds the node tree common to both models, then either the carcass's box or the full set of
    /// zones. A fresh tree is made on each call; the meshes are shared.
    /// </summary>
    private static SceneObject Assemble(CreatureKind species, CreatureMeshes meshes, KitMaterials materials, bool withZones)
    {
        CreatureShape s = species.Shape;
        SceneObject root = Models.Root(species.Name);
        SceneObject Part(SceneObject parent, string name, Mesh near, Mesh far, Vector3 position, Vector3 euler = default) =>
            Models.Part(parent, name, (near, far), FarDistance, materials.Lit, position, euler);
        SceneObject body = Part(root, "Body", meshes.Trunk, meshes.TrunkFar, new Vector3(0, TrunkHeight(s), 0));
        SceneObject neck = Part(body, "Neck", meshes.Neck, meshes.NeckFar, NeckPosition(s), new Vector3(s.NeckPitch, 0, 0));
        // The head inherits the neck's pitch, so that pitch is subtracted first and HeadPitch ends
        // up measured from level. With a neck at 40 and a head at -10 the local angle is -50, and
        // 40 - 50 = -10.
        SceneObject head = Part(neck, "Head", meshes.Head, meshes.HeadFar, new Vector3(0, 0, s.NeckLength), new Vector3(-s.NeckPitch + s.HeadPitch, 0, 0));
        Part(body, "Tail", meshes.Tail, meshes.TailFar, new Vector3(0, s.BodyHeight * 0.22f, -s.BodyLength * 0.47f), new Vector3(s.TailDroop, 0, 0));
        var legs = new SceneObject[4];
        for (int i = 0; i < 4; i++)
            legs[i] = Part(body, LegNames[i], i < 2 ? meshes.FrontLeg : meshes.HindLeg, i < 2 ? meshes.FrontLegFar : meshes.HindLegFar, LegPosition(s, i));
        if (!withZones)
        {
            // The carcass: one static box round the trunk that follows the fall, for shots and footing.
            BoxCollider trunk = body.AddComponent<BoxCollider>();
            trunk.Size = new Vector3(s.BodyWidth * 0.9f, s.BodyHeight * 0.8f, s.BodyLength * 0.9f);
            trunk.IsNavigationObstacle = false;
            // Returning here also skips AddBody, so the carcass gets neither a rigid body nor the
            // "Creature" layer from this method.
            return root;
        }

        // Depth from the head's joint to the end point of the snout in BuildHead. The box is
        // centred at half this depth, so it starts at the joint and covers nothing behind it.
        float headDepth = s.HeadLength * 0.5f + s.SnoutLength;
        HitZones.AddBox(head, "HeadZone", "Head", new Vector3(0, -s.HeadHeight * 0.05f, headDepth / 2), new Vector3(s.HeadWidth * 1.05f, s.HeadHeight * 1.05f, headDepth));
        // The -90 degree turn lays the capsule's y axis along the neck's z axis. Centred at 0.45
        // with length 0.9, it covers the first nine tenths of the neck; AddCapsule lengthens it if
        // that is less than twice the radius.
        HitZones.AddCapsule(neck, "NeckZone", "Body", new Vector3(0, 0, s.NeckLength * 0.45f), s.NeckRadius, s.NeckLength * 0.9f, new Vector3(-90, 0, 0));

        float l = s.BodyLength, h = s.BodyHeight, w = s.BodyWidth * 0.9f;
        // Along the body the chest runs from 0.02 to 0.46 of the length, and the box behind it
        // from -0.48 to 0.02. Both use split as their shared face, so moving it shifts the border
        // without opening a gap.
        float split = l * 0.02f, front = l * 0.46f, rear = -l * 0.48f;
        // Borders of the chest's three stacked zones, from top to bottom. For a body height of 0.5
        // they are 0.225, 0.12, -0.04 and -0.22, giving 0.105 of back, 0.16 of lung and 0.18 of
        // heart. Neighbouring zones share a border, so keep the values in descending order or a
        // box gets a negative height.
        float top = h * 0.45f, spine = h * 0.24f, diaphragm = -h * 0.08f, bottom = -h * 0.44f;
        float chestDepth = front - split, chestMid = (front + split) / 2;
        HitZones.AddBox(body, "BodyZone", "Body", new Vector3(0, 0, (split + rear) / 2), new Vector3(w, top - bottom, split - rear));
        HitZones.AddBox(body, "SpineZone", "Body", new Vector3(0, (top + spine) / 2, chestMid), new Vector3(w, top - spine, chestDepth));
        HitZones.AddBox(body, "LungZone", "Lung", new Vector3(0, (spine + diaphragm) / 2, chestMid), new Vector3(w, spine - diaphragm, chestDepth));
        HitZones.AddBox(body, "HeartZone", "Heart", new Vector3(0, (diaphragm + bottom) / 2, chestMid), new Vector3(w, diaphragm - bottom, chestDepth));
        // The hump box sinks a tenth of its own height into the back, so no gap opens between
        // them. With Hump 0.2 its centre is at 0.53 of the body height and it spans 0.43 to 0.63,
        // against a trunk top of 0.45.
        if (s.Hump > 0)
            HitZones.AddBox(body, "HumpZone", "Body", new Vector3(0, h * (0.45f + s.Hump * 0.4f), l * 0.22f), new Vector3(w * 0.7f, h * s.Hump, l * 0.4f));
        for (int i = 0; i < 4; i++)
        {
            // Half again as thick as the leg measure; hind legs also grow with HindThighFactor, as
            // their thigh mesh does.
            float radius = s.LegRadius * (i >= 2 ? 1.5f * s.HindThighFactor : 1.5f);
            // Centred half a leg below the joint, the capsule reaches from the joint to the
            // ground.
            HitZones.AddCapsule(legs[i], legs[i].Name + "Zone", "Leg", new Vector3(0, -s.LegLength / 2, 0), radius, s.LegLength);
        }
        // Must come after the zones: it puts the whole tree on the "Creature" layer, and nodes
        // added later would miss that.
        HitZones.AddBody(root, species);
        return root;
    }

    /// <summary>The meshes of one species, shared by its template and its dead body.</summary>
    private sealed class CreatureMeshes
    {
        public Mesh Trunk { get; }
        public Mesh Neck { get; }
        public Mesh Head { get; }
        public Mesh Tail { get; }
        public Mesh FrontLeg { get; }
        public Mesh HindLeg { get; }

        // The far versions: the same parts with half their round faces, drawn beyond FarDistance.
        public Mesh TrunkFar { get; }
        public Mesh NeckFar { get; }
        public Mesh HeadFar { get; }
        public Mesh TailFar { get; }
        public Mesh FrontLegFar { get; }
        public Mesh HindLegFar { get; }

        private static (Mesh Near, Mesh Far) Both(string name, Action<MeshBuilder> build, int seed) => Models.NearAndFar(name, build, FarDetail, seed);

        public CreatureMeshes(CreatureKind species)
        {
            CreatureShape s = species.Shape;
            string n = species.Name;
            // The mask keeps the low 16 bits, so the seed lies in 0 to 65535 even for a negative
            // hash and the additions below cannot overflow. Each part gets its own seed.
            int seed = n.GetHashCode(StringComparison.Ordinal) & 0xFFFF;
            (Trunk, TrunkFar) = Both(n + ".Trunk", b => BuildTrunk(b, s), seed);
            (Neck, NeckFar) = Both(n + ".Neck", b => BuildNeck(b, s), seed + 1);
            (Head, HeadFar) = Both(n + ".Head", b => BuildHead(b, s), seed + 2);
            (Tail, TailFar) = Both(n + ".Tail", b => BuildTail(b, s), seed + 3);
            (FrontLeg, FrontLegFar) = Both(n + ".FrontLeg", b => BuildLeg(b, s, hind: false), seed + 4);
            (HindLeg, HindLegFar) = Both(n + ".HindLeg", b => BuildLeg(b, s, hind: true), seed + 5);
        }

        private static void BuildTrunk(MeshBuilder b, CreatureShape s)
        {
            // Scales only the rear rings of the profile. The ring at -0.15 is capped at 1.05 so
            // that a big rump eases into the chest: a factor of 1.3 gives radii 0.78, 1.196, 1.05
            // and then 1.
            float r = s.RumpFactor;
            // Radii in half-extents along the body, rear to front.
            Vector2[] profile =
            {
                new(0, -0.5f), new(0.6f * r, -0.47f), new(0.92f * r, -0.36f), new(1f * MathF.Min(r, 1.05f), -0.15f),
                new(1f, 0.12f), new(0.96f, 0.3f), new(0.72f, 0.45f), new(0, 0.5f),
            };
            // Lengths are applied here because the transform below leaves the lathe's axis at
            // scale 1 and stretches only the radii, to half the body's width and height.
            for (int i = 0; i < profile.Length; i++)
                profile[i].Y *= s.BodyLength;
            using (b.Push(Vector3.Zero, new Vector3(-90, 0, 0), new Vector3(s.BodyWidth / 2, 1, s.BodyHeight / 2)))
                b.Lathe(profile, s.Fur, 8);
            // A unit sphere stretched into an ellipsoid. It reaches down to -0.2 - 0.32 = -0.52 of
            // the body height, just past the trunk's -0.5, so the belly colour shows underneath
            // while the flanks stay fur.
            using (b.Push(new Vector3(0, -s.BodyHeight * 0.2f, s.BodyLength * 0.04f), default, new Vector3(s.BodyWidth * 0.42f, s.BodyHeight * 0.32f, s.BodyLength * 0.36f)))
                b.Sphere(Vector3.Zero, 1, s.Belly, 8, 4);
            if (s.Hump > 0)
            {
                using (b.Push(new Vector3(0, s.BodyHeight * 0.38f, s.BodyLength * 0.22f), default, new Vector3(s.BodyWidth * 0.38f, s.BodyHeight * s.Hump * 1.2f, s.BodyLength * 0.24f)))
                    b.Sphere(Vector3.Zero, 1, Palette.Shade(s.Fur, 1.08f), 8, 4);
            }
            // The block is twice the ridge's height and centred on the top of the trunk, so half
            // is buried and Ridge metres stand out.
            if (s.Ridge > 0)
                b.Block(new Vector3(0, s.BodyHeight * 0.5f, s.BodyLength * 0.1f), new Vector2(0.07f, s.BodyLength * 0.75f), new Vector2(0.02f, s.BodyLength * 0.6f), s.Ridge * 2, Palette.Shade(s.Fur, 0.7f));
        }

        private static void BuildNeck(MeshBuilder b, CreatureShape s)
        {
            // Starts 0.9 radii behind the joint, inside the trunk, so the seam stays covered when
            // the neck turns.
            b.Tube(new Vector3(0, 0, -s.NeckRadius * 0.9f), new Vector3(0, 0, s.NeckLength), s.NeckRadius * 1.15f, s.NeckRadius * 0.8f, s.Fur, 7);
            // A paler throat patch on the underside.
            b.Tube(new Vector3(0, -s.NeckRadius * 0.35f, 0), new Vector3(0, -s.NeckRadius * 0.3f, s.NeckLength * 0.9f), s.NeckRadius * 0.8f, s.NeckRadius * 0.6f, s.Belly, 6);
        }

        private static void BuildHead(MeshBuilder b, CreatureShape s)
        {
            float hl = s.HeadLength, hh = s.HeadHeight, hw = s.HeadWidth;
            // An alpha of zero means that no muzzle colour was set, which is the default.
            Color muzzle = s.Muzzle.A > 0 ? s.Muzzle : s.Fur;
            b.Block(new Vector3(0, 0, hl * 0.28f), new Vector2(hw * 0.9f, hl * 0.62f), new Vector2(hw * 0.7f, hl * 0.5f), hh, s.Fur);
            // The snout starts at 0.45 of the head's length, inside the head block, so the two
            // join without a gap.
            Vector3 snoutStart = new(0, -hh * 0.12f, hl * 0.45f), snoutEnd = new(0, -hh * 0.2f, hl * 0.5f + s.SnoutLength);
            b.Tube(snoutStart, snoutEnd, hh * 0.42f, s.SnoutRadius, muzzle, 6);
            b.Sphere(snoutEnd, s.SnoutRadius * 1.05f, s.Snout, 6, 3);
            // Runs for -1 and then 1; multiplying sideways offsets and the matching angles by side
            // mirrors eyes, ears and headgear.
            for (int side = -1; side <= 1; side += 2)
            {
                b.Box(new Vector3(side * hw * 0.4f, hh * 0.15f, hl * 0.42f), new Vector3(hw * 0.14f, hh * 0.16f, hh * 0.16f), Palette.Eye);
                BuildEar(b, s, side);
                BuildHeadgear(b, s, side);
            }
        }

        private static void BuildEar(MeshBuilder b, CreatureShape s, int side)
        {
            float hw = s.HeadWidth, hh = s.HeadHeight, e = s.EarLength;
            Vector3 basePoint = new(side * hw * 0.32f, hh * 0.42f, s.HeadLength * 0.12f);
            switch (s.Ears)
            {
                case CreatureEars.Pointed:
                    b.Tube(basePoint, basePoint + new Vector3(side * e * 0.25f, e, -e * 0.1f), e * 0.32f, 0, s.Fur, 4);
                    break;
                case CreatureEars.Round:
                    using (b.Push(basePoint + new Vector3(side * e * 0.2f, e * 0.3f, 0), default, new Vector3(e * 0.6f, e * 0.6f, e * 0.25f)))
                        b.Sphere(Vector3.Zero, 1, s.Fur, 6, 3);
                    break;
                case CreatureEars.Leaf:
                    using (b.Push(basePoint + new Vector3(side * e * 0.6f, e * 0.35f, -e * 0.1f), new Vector3(0, side * 10, side * -50), new Vector3(e * 0.28f, e * 0.55f, e * 0.1f)))
                        b.Sphere(Vector3.Zero, 1, s.Fur, 6, 3);
                    break;
                case CreatureEars.Long:
                    using (b.Push(basePoint + new Vector3(side * e * 0.15f, e * 0.5f, -e * 0.2f), new Vector3(-15, 0, side * -10), new Vector3(e * 0.2f, e * 0.55f, e * 0.08f)))
                    {
                        b.Sphere(Vector3.Zero, 1, s.Fur, 6, 3);
                        // Works in the ear's stretched space: the pink ellipsoid reaches 0.5 +
                        // 0.75 = 1.25 forward against the fur's 1, so it shows on the front only,
                        // and its smaller 0.75 radius leaves a fur rim.
                        b.Sphere(new Vector3(0, 0, 0.5f), 0.75f, Palette.EarPink, 6, 3);
                    }
                    break;
            }
        }

        /// <summary>
        /// CreatureHeadgear.None matches no case and adds nothing.
        /// </summary>
        private static void BuildHeadgear(MeshBuilder b, CreatureShape s, int side)
        {
            float hw = s.HeadWidth, hh = s.HeadHeight;
            Color c = s.HeadgearColor;
            switch (s.Headgear)
            {
                case CreatureHeadgear.Antlers:
                {
                    // The antlers' reach scales with the head, but their tube radii are fixed in
                    // metres. The three beam segments rise by 0.35, 0.35 and 0.3 of this size: a
                    // head of 0.3 gives a beam 0.78 high. Each segment starts with the radius at
                    // which the previous one ends.
                    float size = s.HeadLength * 2.6f;
                    Vector3 p0 = new(side * hw * 0.25f, hh * 0.45f, s.HeadLength * 0.2f);
                    Vector3 p1 = p0 + new Vector3(side * size * 0.3f, size * 0.35f, -size * 0.15f);
                    Vector3 p2 = p1 + new Vector3(side * size * 0.2f, size * 0.35f, -size * 0.05f);
                    Vector3 p3 = p2 + new Vector3(side * size * 0.05f, size * 0.3f, size * 0.1f);
                    b.Tube(p0, p1, 0.028f, 0.022f, c, 5);
                    b.Tube(p1, p2, 0.022f, 0.018f, c, 5);
                    b.Tube(p2, p3, 0.018f, 0.004f, c, 5);
                    b.Tube(p0 + (p1 - p0) * 0.3f, p0 + (p1 - p0) * 0.3f + new Vector3(side * 0.02f, size * 0.12f, size * 0.22f), 0.016f, 0.003f, c, 4);
                    b.Tube(p1, p1 + new Vector3(side * 0.01f, size * 0.25f, size * 0.2f), 0.016f, 0.003f, c, 4);
                    b.Tube(p2, p2 + new Vector3(side * size * 0.15f, size * 0.18f, -size * 0.08f), 0.014f, 0.003f, c, 4);
                    break;
                }
                case CreatureHeadgear.SmallAntlers:
                {
                    Vector3 p0 = new(side * hw * 0.25f, hh * 0.45f, s.HeadLength * 0.2f);
                    // A single spike with fixed offsets, 0.16 m high whatever the species' size.
                    b.Tube(p0, p0 + new Vector3(side * 0.04f, 0.16f, -0.03f), 0.015f, 0.003f, c, 4);
                    break;
                }
                case CreatureHeadgear.Tusks:
                {
                    Vector3 p0 = new(side * s.SnoutRadius * 1.1f, -hh * 0.25f, s.HeadLength * 0.5f + s.SnoutLength * 0.7f);
                    // The tusk first leans outward and forward, then its second piece turns up
                    // from the same point and radius.
                    Vector3 p1 = p0 + new Vector3(side * 0.03f, 0.02f, 0.04f);
                    b.Tube(p0, p1, 0.014f, 0.011f, c, 4);
                    b.Tube(p1, p1 + new Vector3(side * 0.01f, 0.06f, -0.005f), 0.011f, 0.002f, c, 4);
                    break;
                }
            }
        }

        private static void BuildTail(MeshBuilder b, CreatureShape s)
        {
            Vector3 end = new(0, 0, -s.TailLength);
            // A tail thicker than a tenth of its length becomes an ellipsoid, a thinner one a
            // tapering tube: length 0.3 with radius 0.05 is bushy (0.05 > 0.03), length 0.5 with
            // radius 0.02 is not.
            bool bushy = s.TailRadius > s.TailLength * 0.1f;
            if (bushy)
            {
                using (b.Push(end * 0.5f, default, new Vector3(s.TailRadius, s.TailRadius, s.TailLength * 0.55f)))
                    b.Sphere(Vector3.Zero, 1, s.Fur, 7, 4);
            }
            else
            {
                b.Tube(Vector3.Zero, end, s.TailRadius, s.TailRadius * 0.5f, s.Fur, 5);
            }
            // A tip is added only if its colour has some alpha; the default is clear.
            if (s.TailTip.A > 0)
            {
                // The tip's half-length is at least the tail's radius, so a short, thick tail does
                // not get a flattened tip.
                using (b.Push(end * 0.9f, default, new Vector3(s.TailRadius * 0.7f, s.TailRadius * 0.7f, MathF.Max(s.TailRadius, s.TailLength * 0.18f))))
                    b.Sphere(Vector3.Zero, 1, s.TailTip, 6, 3);
            }
        }

        private static void BuildLeg(MeshBuilder b, CreatureShape s, bool hind)
        {
            float length = s.LegLength, r = s.LegRadius;
            float thigh = hind ? s.HindThighFactor : 1f;
            // The cap at 12% of the leg keeps feet low on short legs: radius 0.02 and length 0.1
            // give 0.012 instead of 0.028.
            float footHeight = MathF.Min(r * 1.4f, length * 0.12f);
            // The hind knee sits higher and behind the joint, the front one slightly ahead of it,
            // which gives the two pairs their different bends.
            Vector3 knee = new(0, -length * (hind ? 0.42f : 0.48f), hind ? -r * 1.2f : r * 0.3f);
            Vector3 foot = new(0, -length + footHeight, hind ? -r * 0.2f : 0);
            // Begins 1.5 radii above the joint, so the thigh's top is hidden in the trunk as the
            // leg swings.
            b.Tube(new Vector3(0, r * 1.5f, 0), knee, r * 2.0f * thigh, r * 1.15f, s.Fur, 6);
            b.Tube(knee, foot, r * 1.1f, r * 0.8f, s.Legs, 6);
            // Centred half its height above -length, the foot has its sole exactly at ground level
            // in the standing pose.
            b.Block(new Vector3(0, -length + footHeight / 2, foot.Z + r * 0.35f), new Vector2(r * 1.8f, r * 2.6f), new Vector2(r * 1.6f, r * 1.8f), footHeight, s.Feet);
        }
    }
}
