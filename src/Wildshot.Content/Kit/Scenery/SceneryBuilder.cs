/*
 * Builds the outdoor scenery as templates, generated from code with sizes, an area palette and a
 * seed. BuildAll calls one method per item and collects the results by object name. Each method
 * describes its mesh in a callback that Models.Mesh runs at once, puts the mesh on a root object,
 * and then adds colliders whose numbers are worked out by hand from the same dimensions, so a
 * change to a shape usually needs the matching change to its collider. Trees share one helper for
 * the near and far meshes and the trunk. SkyColors is separate and copies an area's sky, fog and
 * ambient colours into the render settings.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>Sky, fog and ambient colours of an area.</summary>
public sealed record SkyColors(string Name, Color Top, Color Horizon, Color Fog, Color Ambient, Color Sun, float SunIntensity)
{
    /// <summary>
    /// Copies only the four colours that the settings receive here. Sun and SunIntensity are not
    /// written, so a caller that wants the matching sunlight has to take them from the record and
    /// set the light itself.
    /// </summary>
    public void ApplyTo(RenderSettings settings)
    {
        settings.SkyTopColor = Top;
        settings.SkyHorizonColor = Horizon;
        settings.FogColor = Fog;
        settings.AmbientColor = Ambient;
    }
}

/// <summary>
/// Trees (each with a few-triangle far version), bushes, rocks, grass, buildings, ladders and the water
/// and lava surfaces. Templates stand on y = 0 and face +z. Trees, cacti, rocks and buildings carry
/// static colliders that block navigation (one capsule per trunk; crowns, bushes and grass let shots and
/// walkers through); ladders carry a trigger volume and the water surface a trigger on the "Water" layer.
/// </summary>
public sealed class SceneryBuilder
{
    /// <summary>
    /// Sets both the mesh and the climb volume of the free-standing ladder, so the two stay equal.
    /// The watchtower's ladder takes its length from its deck height instead.
    /// </summary>
    public const float LadderHeight = 4f;

    private readonly KitMaterials _materials;
    private readonly AreaPalette _forest = Palette.Forest;

    public SceneryBuilder(KitMaterials materials)
    {
        _materials = materials;
    }

    /// <summary>
    /// Five colours in a row share one type, so swapping two of them still compiles; the order is
    /// top, horizon, fog, ambient, sun. The names match area palettes only for Snow, Desert and
    /// Volcanic, so a lookup by area name needs a fallback such as Day for the others.
    /// </summary>
    public static IReadOnlyList<SkyColors> Skies { get; } = new[]
    {
        new SkyColors("Day", Color.FromHex(0x4E86C8), Color.FromHex(0xC4D8E6), Color.FromHex(0xB8CCD8), Color.FromHex(0x737A84), Color.FromHex(0xFFF2DC), 1.1f),
        new SkyColors("Dusk", Color.FromHex(0x3A4A7A), Color.FromHex(0xE8A070), Color.FromHex(0xC09080), Color.FromHex(0x6A5A60), Color.FromHex(0xFFB070), 0.9f),
        new SkyColors("Snow", Color.FromHex(0x8AA2BC), Color.FromHex(0xE2E8EE), Color.FromHex(0xDCE2E8), Color.FromHex(0x8A9098), Color.FromHex(0xF0F4FF), 0.9f),
        new SkyColors("Desert", Color.FromHex(0x5A90CC), Color.FromHex(0xF0DCB0), Color.FromHex(0xE0CCA4), Color.FromHex(0x847868), Color.FromHex(0xFFEFD0), 1.25f),
        new SkyColors("Volcanic", Color.FromHex(0x3A2A2A), Color.FromHex(0x8A4A30), Color.FromHex(0x5A3A30), Color.FromHex(0x5A4440), Color.FromHex(0xFFA070), 0.7f),
        new SkyColors("Night", Color.FromHex(0x0A1024), Color.FromHex(0x24304A), Color.FromHex(0x1A2234), Color.FromHex(0x282E3C), Color.FromHex(0x8090C0), 0.3f),
    };

    /// <summary>
    /// Each call generates new meshes and new objects, so keep the result instead of calling again
    /// for each lookup.
    /// </summary>
    public IReadOnlyDictionary<string, SceneObject> BuildAll()
    {
        var all = new Dictionary<string, SceneObject>();
        // Keyed by the object's own name through the indexer, so a second item with the same name
        // silently replaces the first.
        void Add(SceneObject o) => all[o.Name] = o;
        Add(Pine("Pine", _forest, 9f, 1));
        Add(Pine("SnowPine", Palette.Snow, 7.5f, 2, snowy: true));
        Add(Broadleaf("Oak", _forest, 7f, 3));
        Add(Birch("Birch", _forest, 8f, 4));
        Add(DeadTree("DeadTree", Palette.Volcanic, 5.5f, 5));
        Add(Cactus("Cactus", Palette.Desert, 3f, 6));
        Add(Bush("Bush", _forest, 1.1f, 7));
        Add(Bush("DryBush", Palette.Desert, 0.8f, 8));
        Add(Rock("Rock", _forest, 0.8f, 9));
        Add(Rock("Boulder", _forest, 2.2f, 10));
        Add(Rock("LavaRock", Palette.Volcanic, 1.4f, 11));
        Add(Grass("GrassTuft", _forest, 0.45f, 12));
        Add(Grass("Reeds", Palette.Marsh, 1.1f, 13));
        Add(Cabin());
        Add(Fence());
        Add(Ladder());
        Add(Watchtower());
        Add(Surface("WaterSurface", _materials.Water, 40, 8, water: true));
        Add(Surface("LavaSurface", _materials.Lava, 40, 6));
        return all;
    }

    // ---- trees --------------------------------------------------------------------------------

    /// <summary>A tree with its trunk as one capsule from the ground up to <paramref name="trunkHeight"/>.</summary>
    private SceneObject Tree(string name, Mesh near, Mesh far, float trunkRadius, float trunkHeight)
    {
        SceneObject root = Models.Root(name);
        MeshRenderer r = Models.Draw(root, near, _materials.Lit, far);
        // Distance at which the renderer is to change over to the far mesh; it is one value for
        // trees of every height.
        r.FarDistance = 70;
        CapsuleCollider trunk = root.AddComponent<CapsuleCollider>();
        trunk.Radius = trunkRadius;
        trunk.Height = trunkHeight;
        // The centre is at half the height, which puts the foot of the capsule at y = 0. A 9 m
        // pine passes a trunk height of 3.15 m, so the centre is at 1.575 m and there is nothing
        // solid above that trunk.
        trunk.Center = new Vector3(0, trunkHeight / 2, 0);
        return root;
    }

    public SceneObject Pine(string name, AreaPalette p, float height, int seed, bool snowy = false)
    {
        Mesh near = Models.Mesh(name, b =>
        {
            // The trunk ends at 0.35 of the height, hidden inside the lowest cone, which spans
            // 0.18 to 0.50.
            b.Tube(Vector3.Zero, new Vector3(0, height * 0.35f, 0), height * 0.045f, height * 0.03f, p.Bark, 6);
            int tiers = 4;
            for (int i = 0; i < tiers; i++)
            {
                // Tiers start at 0.18, 0.37, 0.56 and 0.75 of the height and end at 0.50, 0.66,
                // 0.82 and 0.98, so each cone begins below the tip of the one under it and no
                // trunk shows between them. Radii shrink from 0.30 to 0.12. More than four tiers
                // would go past the given height.
                float y = height * (0.18f + i * 0.19f);
                float r = height * (0.3f - i * 0.06f);
                float h = height * (0.32f - i * 0.03f);
                Color c = Palette.Shade(p.Needles, 1f + i * 0.06f);
                b.Tube(new Vector3(0, y, 0), new Vector3(MeshBuilder.Hash(i, seed) * 0.1f, y + h, 0), r, 0, c, 7);
                // A short, darker skirt below the cone that narrows to 0.4 of its radius, so the
                // tier has an underside when seen from the ground.
                b.Tube(new Vector3(0, y, 0), new Vector3(0, y - h * 0.08f, 0), r, r * 0.4f, Palette.Shade(c, 0.8f), 7, caps: false);
                // The snow starts 45% of the way up the cone, where the cone has narrowed to 0.55
                // of its radius. The cap's 0.56 is just wider, which keeps it outside the needles;
                // a smaller factor would sink it into them.
                if (snowy)
                    b.Tube(new Vector3(0, y + h * 0.45f, 0), new Vector3(0, y + h, 0), r * 0.56f, 0, p.FoliageLight, 7, caps: false);
            }
        }, seed);
        // One cone stands in for all tiers, as wide as the lowest one so the outline barely
        // changes at the switch. The final 0 turns face jitter off, and snow is blended into the
        // needle colour because the caps are left out.
        Mesh far = Models.Mesh(name + ".Far", b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0, height * 0.2f, 0), height * 0.04f, height * 0.04f, p.Bark, 3, caps: false);
            b.Tube(new Vector3(0, height * 0.15f, 0), new Vector3(0, height, 0), height * 0.3f, 0, snowy ? Color.Lerp(p.Needles, p.FoliageLight, 0.4f) : p.Needles, 4);
        }, seed, 0);
        return Tree(name, near, far, height * 0.045f, height * 0.35f);
    }

    public SceneObject Broadleaf(string name, AreaPalette p, float height, int seed)
    {
        Mesh near = Models.Mesh(name, b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0, height * 0.5f, 0), height * 0.06f, height * 0.04f, p.Bark, 6);
            // The two side branches end inside the second and third crown lumps, so moving those
            // lumps means moving the branch ends with them.
            b.Tube(new Vector3(0, height * 0.4f, 0), new Vector3(height * 0.2f, height * 0.62f, 0), height * 0.03f, height * 0.015f, p.Bark, 5);
            b.Tube(new Vector3(0, height * 0.45f, 0), new Vector3(-height * 0.15f, height * 0.65f, height * 0.1f), height * 0.03f, height * 0.015f, p.Bark, 5);
            // Lump centres as fractions of the tree height. The highest is at 0.86 with a radius
            // of 0.22, so the crown reaches about 1.08 times the given height before noise, or
            // 7.56 m for the 7 m oak.
            Vector3[] blobs = { new(0, 0.72f, 0), new(0.22f, 0.62f, 0.05f), new(-0.2f, 0.64f, 0.12f), new(0.05f, 0.6f, -0.22f), new(0.02f, 0.86f, 0.02f) };
            for (int i = 0; i < blobs.Length; i++)
            {
                float r = height * (i == 0 ? 0.3f : 0.22f);
                Color c = i % 2 == 0 ? p.Foliage : Color.Lerp(p.Foliage, p.FoliageLight, 0.5f);
                // Multiplying the seed by ten gives each of the five lumps its own noise seed and
                // keeps trees with neighbouring seeds from sharing any.
                b.Sphere(blobs[i] * height, r, c, 7, 5, noise: 0.18f, noiseSeed: seed * 10 + i);
            }
        }, seed);
        Mesh far = Models.Mesh(name + ".Far", b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0, height * 0.5f, 0), height * 0.06f, height * 0.05f, p.Bark, 3, caps: false);
            // Centre 0.7 plus radius 0.38 also tops out at 1.08, the same as the near crown, so
            // the tree does not change height at the switch.
            b.Sphere(new Vector3(0, height * 0.7f, 0), height * 0.38f, p.Foliage, 5, 3);
        }, seed, 0);
        return Tree(name, near, far, height * 0.06f, height * 0.5f);
    }

    public SceneObject Birch(string name, AreaPalette p, float height, int seed)
    {
        // The bark colours are fixed here, so the palette affects only the leaves of a birch.
        Color bark = Color.FromHex(0xE6E2D6), mark = Color.FromHex(0x2E2A26);
        Mesh near = Models.Mesh(name, b =>
        {
            for (int i = 0; i < 6; i++)
            {
                float y0 = height * 0.7f * i / 6, y1 = height * 0.7f * (i + 1) / 6;
                // The top radius of each piece equals the bottom radius of the next, so six open
                // tubes join into one taper, and the alternating colours make the bands. The last
                // factor is 1 - 6 * 0.08 = 0.52, about half the radius at the foot.
                b.Tube(new Vector3(0, y0, 0), new Vector3(0, y1, 0), height * 0.03f * (1 - i * 0.08f), height * 0.03f * (1 - (i + 1) * 0.08f), i % 2 == 0 ? bark : Color.Lerp(bark, mark, 0.25f), 6, caps: false);
            }
            for (int i = 0; i < 4; i++)
            {
                // Adding 7 to the hash input for z keeps the sideways offsets from being equal in
                // x and z, which would line the lumps up on a diagonal.
                Vector3 c = new(MeshBuilder.Hash(i, seed) * height * 0.12f, height * (0.58f + i * 0.1f), MeshBuilder.Hash(i + 7, seed) * height * 0.12f);
                // Push applies the position and the upright stretch to what is drawn inside the
                // using block, so the sphere itself is placed at zero. Leaving the block ends the
                // transform before the next lump.
                using (b.Push(c, default, new Vector3(1, 1.35f, 1)))
                    b.Sphere(Vector3.Zero, height * (0.17f - i * 0.02f), Color.Lerp(p.FoliageLight, p.Foliage, i * 0.25f), 6, 4, noise: 0.15f, noiseSeed: seed + i);
            }
        }, seed);
        Mesh far = Models.Mesh(name + ".Far", b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0, height * 0.6f, 0), height * 0.03f, height * 0.025f, bark, 3, caps: false);
            using (b.Push(new Vector3(0, height * 0.72f, 0), default, new Vector3(1, 1.5f, 1)))
                b.Sphere(Vector3.Zero, height * 0.2f, p.FoliageLight, 5, 3);
        }, seed, 0);
        return Tree(name, near, far, height * 0.03f, height * 0.7f);
    }

    public SceneObject DeadTree(string name, AreaPalette p, float height, int seed)
    {
        Color bark = Palette.Shade(p.Bark, 1.3f);
        Mesh near = Models.Mesh(name, b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0.1f, height, 0), height * 0.05f, height * 0.012f, bark, 6);
            for (int i = 0; i < 5; i++)
            {
                float y = height * (0.35f + i * 0.12f);
                // Steps of 137 degrees spread the five branches around the trunk: 0, 137, 274, 51
                // and 188 degrees, so none sits directly above another.
                float angle = i * 137f * MathF.PI / 180;
                // The trunk leans 0.1 towards +x at its top, and the same share of that lean at
                // height y keeps the branch root on the trunk's axis.
                Vector3 start = new(0.1f * y / height, y, 0);
                Vector3 end = start + new Vector3(MathF.Cos(angle), 0.6f, MathF.Sin(angle)) * height * (0.3f - i * 0.04f);
                b.Tube(start, end, height * 0.018f, height * 0.004f, bark, 4);
            }
        }, seed);
        Mesh far = Models.Mesh(name + ".Far", b => b.Tube(Vector3.Zero, new Vector3(0, height, 0), height * 0.05f, 0, bark, 3, caps: false), seed, 0);
        // The capsule stands upright at full height; at 5.5 m its radius is 0.275, which still
        // covers the 0.1 lean at the top. Branches have no collider.
        return Tree(name, near, far, height * 0.05f, height);
    }

    public SceneObject Cactus(string name, AreaPalette p, float height, int seed)
    {
        Color green = Color.FromHex(0x5E7E3A);
        Mesh near = Models.Mesh(name, b =>
        {
            b.Capsule(new Vector3(0, height * 0.1f, 0), new Vector3(0, height * 0.9f, 0), height * 0.09f, green, 8);
            // Each arm is a level tube out from the stem followed by an upright capsule that
            // starts exactly at the tube's end, so the two must be moved together.
            b.Tube(new Vector3(0, height * 0.4f, 0), new Vector3(height * 0.25f, height * 0.4f, 0), height * 0.06f, height * 0.06f, green, 6);
            b.Capsule(new Vector3(height * 0.25f, height * 0.4f, 0), new Vector3(height * 0.25f, height * 0.7f, 0), height * 0.06f, green, 6);
            b.Tube(new Vector3(0, height * 0.55f, 0), new Vector3(-height * 0.2f, height * 0.55f, 0), height * 0.055f, height * 0.055f, green, 6);
            b.Capsule(new Vector3(-height * 0.2f, height * 0.55f, 0), new Vector3(-height * 0.2f, height * 0.78f, 0), height * 0.055f, green, 6);
        }, seed);
        Mesh far = Models.Mesh(name + ".Far", b => b.Tube(Vector3.Zero, new Vector3(0, height, 0), height * 0.1f, height * 0.08f, green, 4), seed, 0);
        // The collider covers the stem only; shots and walkers pass through the arms.
        return Tree(name, near, far, height * 0.09f, height);
    }

    // ---- ground cover ------------------------------------------------------------------------

    public SceneObject Bush(string name, AreaPalette p, float size, int seed)
    {
        Mesh mesh = Models.Mesh(name, b =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Lump 0 is the larger one in the middle and ignores this angle, so the other four
                // sit at 72, 144, 216 and 288 degrees.
                float a = i * 72f * MathF.PI / 180;
                Vector3 c = i == 0 ? new Vector3(0, size * 0.45f, 0) : new Vector3(MathF.Cos(a) * size * 0.35f, size * 0.32f, MathF.Sin(a) * size * 0.35f);
                b.Sphere(c, size * (i == 0 ? 0.45f : 0.35f), i % 2 == 0 ? p.Foliage : p.FoliageLight, 6, 4, noise: 0.2f, noiseSeed: seed * 5 + i);
            }
        }, seed);
        SceneObject root = Models.Root(name);
        // A bush has no far mesh, so it carries a cull distance instead, and it gets no collider.
        Models.Draw(root, mesh, _materials.Lit).CullDistance = 120;
        return root;
    }

    public SceneObject Rock(string name, AreaPalette p, float size, int seed)
    {
        Mesh near = Models.Mesh(name, b =>
        {
            // The turn of seed * 40 degrees is repeated on the collider node below; change both or
            // the box no longer follows the lump. Its half sizes are 0.66, 0.385 and 0.55 of the
            // size before noise, so it starts slightly under the ground.
            using (b.Push(new Vector3(0, size * 0.3f, 0), new Vector3(0, seed * 40, 0), new Vector3(1.2f, 0.7f, 1f)))
                b.Sphere(Vector3.Zero, size * 0.55f, p.Rock, 7, 5, noise: 0.3f, noiseSeed: seed);
            using (b.Push(new Vector3(size * 0.35f, size * 0.15f, size * 0.2f), new Vector3(10, seed * 17, 0), new Vector3(1f, 0.6f, 0.9f)))
                b.Sphere(Vector3.Zero, size * 0.3f, p.RockDark, 6, 4, noise: 0.3f, noiseSeed: seed + 1);
        }, seed, 0.08f);
        Mesh far = Models.Mesh(name + ".Far", b =>
        {
            using (b.Push(new Vector3(0, size * 0.3f, 0), default, new Vector3(1.3f, 0.7f, 1.1f)))
                b.Sphere(Vector3.Zero, size * 0.55f, p.Rock, 4, 3);
        }, seed, 0);
        SceneObject root = Models.Root(name);
        Models.Draw(root, near, _materials.Lit, far).FarDistance = 60;
        // A box inside the main lump, turned with it, from the ground to just below its top.
        SceneObject shape = Models.Node(root, "Collider", default, new Vector3(0, seed * 40, 0));
        // Only a centre and size are set on the box, so its turn has to come from a child node of
        // its own.
        BoxCollider box = shape.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, size * 0.3f, 0);
        // About 80% of the main lump's width and depth, which are 1.32 and 1.1 of the size. With
        // the centre at 0.3 and a height of 0.6 it spans from the ground to 0.6, while the lump
        // reaches 0.685. The small second lump is not covered.
        box.Size = new Vector3(1.06f, 0.6f, 0.88f) * size;
        return root;
    }

    public SceneObject Grass(string name, AreaPalette p, float height, int seed)
    {
        Mesh mesh = Models.Mesh(name, b =>
        {
            for (int i = 0; i < 9; i++)
            {
                // Nine blades 40 degrees apart fill the circle, and the hash shifts each one. The
                // offsets 3 and 9 in the next hashes give a blade separate values for its lean and
                // height.
                float a = (i * 40 + MeshBuilder.Hash(i, seed) * 20) * MathF.PI / 180;
                float lean = 0.15f + 0.15f * MeshBuilder.Hash(i + 3, seed);
                float h = height * (0.7f + 0.3f * MeshBuilder.Hash(i + 9, seed));
                Vector3 basePoint = new(MathF.Cos(a) * height * 0.12f, 0, MathF.Sin(a) * height * 0.12f);
                // At right angles to the outward direction, so the flat of the blade faces away
                // from the middle of the tuft.
                Vector3 side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * height * 0.05f;
                Vector3 tip = basePoint + new Vector3(MathF.Cos(a) * lean * h, h, MathF.Sin(a) * lean * h);
                Color c = Color.Lerp(p.Grass, p.Foliage, (i % 3) * 0.3f);
                b.Triangle(basePoint - side, basePoint + side, tip, c);
            }
        }, seed);
        SceneObject root = Models.Root(name);
        // Each blade is a single triangle, which would vanish from behind with a one-sided
        // material.
        Models.Draw(root, mesh, _materials.LitDoubleSided).CullDistance = 45;
        return root;
    }

    // ---- buildings --------------------------------------------------------------------------

    public SceneObject Cabin()
    {
        Mesh mesh = Models.Mesh("Cabin", b =>
        {
            // The roof and most details follow these three numbers, but the colliders and the lamp
            // further down are written as plain numbers and need editing by hand when they change.
            float w = 5, d = 4, wall = 2.4f;
            // Log walls: alternating shades of stacked logs.
            for (int i = 0; i < 8; i++)
            {
                // Logs lie 0.3 apart with a radius of 0.16, so they overlap by 0.02 and leave no
                // gaps. The side walls are raised by 0.15, half a log, so that the ends interlock
                // at the corners.
                float y = 0.15f + i * wall / 8;
                Color c = i % 2 == 0 ? Palette.Plank : Palette.PlankDark;
                b.Tube(new Vector3(-w / 2 - 0.2f, y, d / 2), new Vector3(w / 2 + 0.2f, y, d / 2), 0.16f, 0.16f, c, 6);
                b.Tube(new Vector3(-w / 2 - 0.2f, y, -d / 2), new Vector3(w / 2 + 0.2f, y, -d / 2), 0.16f, 0.16f, c, 6);
                b.Tube(new Vector3(-w / 2, y + 0.15f, -d / 2 - 0.2f), new Vector3(-w / 2, y + 0.15f, d / 2 + 0.2f), 0.16f, 0.16f, c, 6);
                b.Tube(new Vector3(w / 2, y + 0.15f, -d / 2 - 0.2f), new Vector3(w / 2, y + 0.15f, d / 2 + 0.2f), 0.16f, 0.16f, c, 6);
            }
            // A solid core behind the logs closes the walls; the cabin has no interior.
            b.Box(new Vector3(0, wall / 2, 0), new Vector3(w - 0.1f, wall, d - 0.1f), Palette.PlankDark);
            // Gables and the roof.
            for (int side = -1; side <= 1; side += 2)
                b.Polygon(new[] { new Vector3(-w / 2, wall, side * d / 2), new Vector3(w / 2, wall, side * d / 2), new Vector3(0, wall + 1.6f, side * d / 2) }.Select(v => side > 0 ? v : new Vector3(-v.X, v.Y, v.Z)).ToArray(), Palette.Plank);
            // Left roof slab: four lower corners, then the same four raised by 0.15. The right
            // slab lists its corners in the same turning order, from the smaller x to the larger,
            // so that its faces point the same way.
            b.Hexahedron(new[]
            {
                new Vector3(-w / 2 - 0.5f, wall - 0.2f, -d / 2 - 0.4f), new Vector3(0, wall + 1.7f, -d / 2 - 0.4f), new Vector3(0, wall + 1.7f, d / 2 + 0.4f), new Vector3(-w / 2 - 0.5f, wall - 0.2f, d / 2 + 0.4f),
                new Vector3(-w / 2 - 0.5f, wall - 0.05f, -d / 2 - 0.4f), new Vector3(0, wall + 1.85f, -d / 2 - 0.4f), new Vector3(0, wall + 1.85f, d / 2 + 0.4f), new Vector3(-w / 2 - 0.5f, wall - 0.05f, d / 2 + 0.4f),
            }, Palette.Roof);
            b.Hexahedron(new[]
            {
                new Vector3(0, wall + 1.7f, -d / 2 - 0.4f), new Vector3(w / 2 + 0.5f, wall - 0.2f, -d / 2 - 0.4f), new Vector3(w / 2 + 0.5f, wall - 0.2f, d / 2 + 0.4f), new Vector3(0, wall + 1.7f, d / 2 + 0.4f),
                new Vector3(0, wall + 1.85f, -d / 2 - 0.4f), new Vector3(w / 2 + 0.5f, wall - 0.05f, -d / 2 - 0.4f), new Vector3(w / 2 + 0.5f, wall - 0.05f, d / 2 + 0.4f), new Vector3(0, wall + 1.85f, d / 2 + 0.4f),
            }, Palette.Roof);
            // Spans y 3.0 to 4.6; the roof's underside at x = 1.4 is near 3.21, so the chimney
            // starts inside and ends above the ridge.
            b.Box(new Vector3(1.4f, wall + 1.4f, -0.6f), new Vector3(0.5f, 1.6f, 0.5f), Palette.Stone);
            b.Box(new Vector3(0, 1f, d / 2 + 0.12f), new Vector3(0.9f, 1.9f, 0.08f), Palette.WoodDark);
            b.Box(new Vector3(1.5f, 1.4f, d / 2 + 0.12f), new Vector3(0.8f, 0.7f, 0.06f), Color.FromHex(0xE8C870));
            b.Box(new Vector3(-1.5f, 1.4f, d / 2 + 0.12f), new Vector3(0.8f, 0.7f, 0.06f), Color.FromHex(0xE8C870));
            b.Box(new Vector3(0, 0.08f, d / 2 + 0.7f), new Vector3(2.4f, 0.16f, 1.2f), Palette.PlankDark);
        }, 21);
        SceneObject root = Models.Root("Cabin");
        Models.Draw(root, mesh, _materials.Lit);
        // Log ends reach 0.2 past each corner, hence 5 + 0.4 by 4 + 0.4. The centre is half of
        // 2.55, which puts the base on the ground.
        Models.Box(root, new Vector3(0, 1.275f, 0), new Vector3(5.4f, 2.55f, 4.4f));
        // The two roof slopes, from the eaves (±3, 2.2) up to the ridge (0, 4.1).
        float slope = MathF.Atan2(1.9f, 3f) * 180 / MathF.PI, length = MathF.Sqrt(3 * 3 + 1.9f * 1.9f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The slope is about 32.3 degrees and the length 3.55. The sign flips with the side so
            // that both boxes rise towards x = 0. A height of 3.22 is the middle of the slab,
            // between 3.15 below and 3.30 above.
            SceneObject roof = Models.Node(root, side < 0 ? "RoofL" : "RoofR", new Vector3(side * 1.5f, 3.22f, 0), new Vector3(0, 0, -side * slope));
            Models.Box(roof, Vector3.Zero, new Vector3(length, 0.15f, 4.8f));
        }
        // A warm light in the window that the flicker component can drive.
        SceneObject lamp = Models.Node(root, "Lamp", new Vector3(0, 1.6f, 1.2f));
        Light light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.75f, 0.4f);
        light.Range = 6;
        return root;
    }

    public SceneObject Fence()
    {
        Mesh mesh = Models.Mesh("Fence", b =>
        {
            for (int i = 0; i < 3; i++)
                b.Box(new Vector3(-2 + i * 2, 0.6f, 0), new Vector3(0.14f, 1.2f + (i % 2) * 0.1f, 0.14f), Palette.PlankDark);
            b.Box(new Vector3(0, 0.45f, 0.08f), new Vector3(4.2f, 0.14f, 0.05f), Palette.Plank);
            b.Box(new Vector3(0, 0.95f, 0.08f), new Vector3(4.2f, 0.14f, 0.05f), Palette.Plank);
        }, 22);
        SceneObject root = Models.Root("Fence");
        Models.Draw(root, mesh, _materials.Lit);
        // As tall as the middle post, whose top is at 1.25, and thick enough in z to take in both
        // the posts and the rails on their front.
        Models.Box(root, new Vector3(0, 0.625f, 0.03f), new Vector3(4.2f, 1.25f, 0.2f));
        return root;
    }

    /// <summary>
    /// A ladder of <see cref="LadderHeight"/> metres leaning on nothing; its "ClimbVolume" child is a trigger
    /// box over the climbable space behind the rungs. The ladder itself has no solid collider.
    /// </summary>
    public SceneObject Ladder()
    {
        Mesh mesh = Models.Mesh("Ladder", b => BuildLadder(b, LadderHeight), 23);
        SceneObject root = Models.Root("Ladder");
        Models.Draw(root, mesh, _materials.Lit);
        SceneObject volume = Models.Node(root, "ClimbVolume", new Vector3(0, LadderHeight / 2, -0.4f));
        // Centred 0.4 behind the rungs and 0.8 deep, so it runs from the plane of the rungs back
        // to z = -0.8. As a trigger it detects a climber without blocking one.
        Models.Box(volume, Vector3.Zero, new Vector3(0.9f, LadderHeight, 0.8f)).IsTrigger = true;
        return root;
    }

    /// <summary>
    /// Draws in the builder's current transform, which is how the watchtower gets the same ladder
    /// moved and tilted.
    /// </summary>
    private static void BuildLadder(MeshBuilder b, float height)
    {
        b.Box(new Vector3(-0.25f, height / 2, 0), new Vector3(0.07f, height, 0.07f), Palette.Plank);
        b.Box(new Vector3(0.25f, height / 2, 0), new Vector3(0.07f, height, 0.07f), Palette.Plank);
        // Rungs start at 0.3 and stay strictly below the top: a 4 m ladder gets twelve, the last
        // near 3.82.
        for (float y = 0.3f; y < height; y += 0.32f)
            b.Tube(new Vector3(-0.25f, y, 0), new Vector3(0.25f, y, 0), 0.025f, 0.025f, Palette.PlankDark, 5);
    }

    public SceneObject Watchtower()
    {
        // Height of the deck's centre. The legs, braces, roof, ladder and colliders below are
        // derived from it, so the tower can be raised here alone.
        float deck = 5f;
        Mesh mesh = Models.Mesh("Watchtower", b =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The parity of i picks the x side and its half picks the z side, giving the four
                // corners once each. The collider loop below uses the same scheme.
                float x = i % 2 == 0 ? -1.2f : 1.2f, z = i < 2 ? -1.2f : 1.2f;
                // Legs lean inwards, from 1.2 * 1.15 = 1.38 at the foot to 1.2 at the top.
                b.Tube(new Vector3(x * 1.15f, 0, z * 1.15f), new Vector3(x, deck + 1.3f, z), 0.1f, 0.09f, Palette.PlankDark, 6);
            }
            // Cross braces on each side.
            for (int side = 0; side < 4; side++)
            {
                using (b.Push(Vector3.Zero, new Vector3(0, side * 90, 0)))
                {
                    b.Tube(new Vector3(-1.35f, 0.4f, 1.3f), new Vector3(1.25f, deck - 0.3f, 1.22f), 0.05f, 0.05f, Palette.Plank, 4);
                    b.Tube(new Vector3(1.35f, 0.4f, 1.3f), new Vector3(-1.25f, deck - 0.3f, 1.22f), 0.05f, 0.05f, Palette.Plank, 4);
                    b.Box(new Vector3(0, deck + 0.55f, 1.25f), new Vector3(2.6f, 0.9f, 0.06f), Palette.Plank);
                }
            }
            b.Box(new Vector3(0, deck, 0), new Vector3(2.8f, 0.15f, 2.8f), Palette.PlankDark);
            b.Block(new Vector3(0, deck + 2.1f, 0), new Vector2(3.2f, 3.2f), new Vector2(0.2f, 0.2f), 0.9f, Palette.Roof);
            using (b.Push(new Vector3(0, 0, -1.45f), new Vector3(-8, 0, 0)))
                BuildLadder(b, deck + 0.3f);
        }, 24);
        SceneObject root = Models.Root("Watchtower");
        Models.Draw(root, mesh, _materials.Lit);
        // The ladder's volume reaches a metre over the deck so the climber rises clear of it.
        SceneObject volume = Models.Node(root, "ClimbVolume", new Vector3(0, deck / 2, -1.8f));
        // The node is at half the deck height, 2.5, so the raised box of height 6 spans y 0 to 6.
        // In z it runs from -2.2 to -1.4 and ends exactly at the deck's edge.
        Models.Box(volume, new Vector3(0, 0.5f, 0), new Vector3(0.9f, deck + 1, 0.8f)).IsTrigger = true;
        // An empty node that only marks a place, 1.7 above the middle of the deck.
        Models.Node(root, "Lookout", new Vector3(0, deck + 1.7f, 0));
        for (int i = 0; i < 4; i++)
        {
            CapsuleCollider leg = root.AddComponent<CapsuleCollider>();
            leg.Radius = 0.12f;
            leg.Height = deck + 1.3f;
            // The capsules are upright although the legs lean, so they stand at 1.29, midway
            // between 1.38 and 1.2, and are a little thicker than the legs to make up for part of
            // the difference.
            leg.Center = new Vector3(i % 2 == 0 ? -1.29f : 1.29f, (deck + 1.3f) / 2, i < 2 ? -1.29f : 1.29f);
        }
        Models.Box(root, new Vector3(0, deck, 0), new Vector3(2.8f, 0.15f, 2.8f));
        // Railings on three sides; the ladder's side stays open so the climber can step onto the deck.
        Models.Box(root, new Vector3(0, deck + 0.55f, 1.25f), new Vector3(2.6f, 0.9f, 0.06f));
        // The side railings swap the x and z sizes because they are boxes on the unrotated root,
        // while the mesh turns one panel by 90 degrees.
        Models.Box(root, new Vector3(1.25f, deck + 0.55f, 0), new Vector3(0.06f, 0.9f, 2.6f));
        Models.Box(root, new Vector3(-1.25f, deck + 0.55f, 0), new Vector3(0.06f, 0.9f, 2.6f));
        return root;
    }

    /// <summary>
    /// A flat square of water or lava whose texture the surface components scroll. Water carries a trigger
    /// two metres deep under its surface, on the "Water" layer, for whatever wades or falls in.
    /// </summary>
    public SceneObject Surface(string name, Material material, float size, float tiles, bool water = false)
    {
        Mesh mesh = Models.Mesh(name, b => b.Plane(new Vector2(size, size), Color.White, tiles), faceJitter: 0);
        SceneObject root = Models.Root(name);
        Models.Draw(root, mesh, material);
        if (water)
        {
            // The layer is set on the root because the trigger is added to that same object.
            root.Layer = Layers.Water;
            // Centred at -1 with a height of 2, so its top lies level with the surface at y = 0.
            // Lava skips this branch and gets no collider.
            Models.Box(root, new Vector3(0, -1, 0), new Vector3(size, 2, size)).IsTrigger = true;
        }
        return root;
    }
}
