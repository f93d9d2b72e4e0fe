/*
 * Tests where shots land on a creature, comparing the zone tag a ray meets with the one expected
 * at that point of the body. Placed copies a species' template into a headless scene and steps it
 * once. AimPoints works out targets in the template's own frame, and Shoot carries them through
 * the copy's transform and casts a sideways ray. Aim points come from the same shape numbers and
 * template as the model, so they scale with each species. The last test reads the templates
 * directly and needs no scene.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>Hit zones through the physics world: a copy of each species stands in a headless scene and rays are cast at it.</summary>
public class CreatureZoneTests
{
    // Off the origin and turned, so that a collider placed in the wrong frame misses.
    private static readonly Vector3 Place = new(12, 0.5f, -7);
    private static readonly Quaternion Facing = Rotations.FromEuler(0, 35, 0);
    /// <summary>
    /// Limits the rays to one layer, so a hit or a miss speaks for the creature's colliders alone.
    /// </summary>
    private static readonly int CreatureMask = Layers.Mask("Creature");

    /// <summary>
    /// Hands the theories names instead of model objects, so each species runs as a case of its
    /// own, and the model is looked up again inside the test.
    /// </summary>
    public static TheoryData<string> SpeciesNames()
    {
        var data = new TheoryData<string>();
        foreach (CreatureKind s in CreatureKinds.All)
            data.Add(s.Name);
        return data;
    }

    /// <summary>
    /// Returns the model next to the copy because aim points are computed from the template, while
    /// rays must go through the copy's transform. The template belongs to the shared kit, so tests
    /// should change only the copy.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Creature, CreatureModel Model) Placed(string species)
    {
        CreatureModel model = ContentKit.Shared.Creature(species);
        var host = new HeadlessHost();
        SceneObject? copy = null;
        host.Start(scene => copy = scene.Copy(model.Template, Place, Facing));
        host.Step();
        return (host, copy!, model);
    }

    /// <summary>Where a hunter would aim, in the creature's own frame, and the zone expected there.</summary>
    private static IEnumerable<(string Aim, Vector3 Point, string Tag)> AimPoints(CreatureModel model)
    {
        // Heights are measured from the trunk line and lengths along Z, with the head end
        // positive. The factors are fractions of the species' size: for a body 1 m high, the lung
        // shot passes 0.06 m above the trunk line and the heart shot 0.26 m below it.
        CreatureShape s = model.Species.Shape;
        float trunk = CreatureBuilder.TrunkHeight(s);
        Transform template = model.Template.Transform;
        Transform head = template.Find("Body/Neck/Head")!;
        // The head hangs under the body and neck, so the point goes from head space to world and
        // back into the template's frame, which takes in any tilt of the neck.
        yield return ("head", template.InverseTransformPoint(head.TransformPoint(new Vector3(0, 0, s.HeadLength * 0.4f))), "Head");
        yield return ("lungs behind the shoulder", new Vector3(0, trunk + s.BodyHeight * 0.06f, s.BodyLength * 0.22f), "Lung");
        yield return ("heart low behind the shoulder", new Vector3(0, trunk - s.BodyHeight * 0.26f, s.BodyLength * 0.22f), "Heart");
        yield return ("flank", new Vector3(0, trunk, -s.BodyLength * 0.25f), "Body");
        // Almost the same Z as the lungs but higher, so this fails if the lung zone reaches up to
        // the back.
        yield return ("back above the lungs", new Vector3(0, trunk + s.BodyHeight * 0.36f, s.BodyLength * 0.2f), "Body");
        for (int i = 0; i < 4; i++)
        {
            Transform leg = template.Find("Body/" + CreatureBuilder.LegNames[i])!;
            yield return (CreatureBuilder.LegNames[i], template.InverseTransformPoint(leg.TransformPoint(new Vector3(0, -s.LegLength * 0.55f, 0))), "Leg");
        }
    }

    /// <summary>
    /// The ray starts 10 m out on the chosen side and is 20 m long, so it ends 10 m beyond the aim
    /// point. With side 1 it starts at local x = 10 and flies towards -x; with side -1 it is
    /// mirrored.
    /// </summary>
    private static bool Shoot(HeadlessHost host, SceneObject creature, Vector3 localPoint, float side, out RaycastHit hit)
    {
        Transform t = creature.Transform;
        Vector3 origin = t.TransformPoint(localPoint + new Vector3(side * 10, 0, 0));
        Vector3 direction = t.TransformDirection(new Vector3(-side, 0, 0));
        return host.Engine.Physics.Raycast(origin, direction, 20, out hit, CreatureMask);
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void A_shot_from_either_side_hits_the_zone_under_the_aim_and_reports_the_creature(string species)
    {
        (HeadlessHost host, SceneObject creature, CreatureModel model) = Placed(species);
        foreach ((string aim, Vector3 point, string tag) in AimPoints(model))
        {
            foreach (float side in new[] { 1f, -1f })
            {
                // Legs on the far side hide behind the near ones; aim at them from their own side.
                if (aim.StartsWith("Leg") && (aim.EndsWith('L') ? side > 0 : side < 0))
                    continue;
                Assert.True(Shoot(host, creature, point, side, out RaycastHit hit), $"{species}: a shot at the {aim} from side {side} missed");
                Assert.True(tag == hit.Collider.Object.Tag, $"{species}: a shot at the {aim} from side {side} hit {hit.Collider.Object.Tag} ({hit.Collider.Object.Name}), expected {tag}");
                // The tag comes from the object holding the collider, but the hit's node and body
                // must be those of the creature's root.
                Assert.Same(creature, hit.Node);
                Assert.Same(creature.GetComponent<RigidBody>(), hit.Body);
            }
        }
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void A_shot_over_the_back_or_under_the_belly_misses(string species)
    {
        (HeadlessHost host, SceneObject creature, CreatureModel model) = Placed(species);
        CreatureShape s = model.Species.Shape;
        float trunk = CreatureBuilder.TrunkHeight(s);
        // The clearance grows with the hump: with Hump 0 the shot passes 0.6 body heights above
        // the trunk line, with Hump 0.1 it passes 0.76 above.
        float overBack = trunk + s.BodyHeight * (0.6f + s.Hump * 1.6f);
        Assert.False(Shoot(host, creature, new Vector3(0, overBack, -s.BodyLength * 0.2f), 1, out RaycastHit over), $"{species}: {over}");
        // Half a leg's length above the root's level and at Z = 0, so the ray has to go between
        // the front and hind legs.
        Assert.False(Shoot(host, creature, new Vector3(0, s.LegLength * 0.5f, 0), 1, out RaycastHit under), $"{species}: {under}");
    }

    [Theory]
    [MemberData(nameof(SpeciesNames))]
    public void Each_species_is_one_kinematic_body_on_the_creature_layer_with_its_zones(string species)
    {
        CreatureModel model = ContentKit.Shared.Creature(species);
        SceneObject root = model.Template;
        // Passing true takes in inactive objects, so a second body on a switched-off child fails
        // too.
        RigidBody body = Assert.Single(root.GetComponentsInChildren<RigidBody>(true));
        Assert.Same(root, body.Object);
        Assert.True(body.IsKinematic);
        Assert.Equal(model.Species.Mass, body.Mass);

        List<Collider> colliders = root.GetComponentsInChildren<Collider>(true).ToList();
        Assert.All(colliders, c => Assert.False(c.IsTrigger));
        List<string> tags = colliders.Select(c => c.Object.Tag).ToList();
        // Tags outside the known set fail here. The counts below fix head, heart, lung and leg
        // zones, while the number of "Body" colliders is left open.
        Assert.All(tags, t => Assert.Contains(t, HitZones.Tags));
        Assert.Equal(1, tags.Count(t => t == "Head"));
        Assert.Equal(1, tags.Count(t => t == "Heart"));
        Assert.Equal(1, tags.Count(t => t == "Lung"));
        Assert.Equal(4, tags.Count(t => t == "Leg"));
        Assert.All(Descendants(root), o => Assert.Equal(Layers.Creature, o.Layer));

        // The carcass is scenery: no body, no zone tags, off the creature layer.
        Assert.Empty(model.DeadBody.GetComponentsInChildren<RigidBody>(true));
        Assert.All(model.DeadBody.GetComponentsInChildren<Collider>(true), c => Assert.DoesNotContain(c.Object.Tag, HitZones.Tags));
        Assert.All(Descendants(model.DeadBody), o => Assert.NotEqual(Layers.Creature, o.Layer));
    }

    /// <summary>
    /// Yields the root first and then each subtree, so layer checks also reach objects that carry
    /// no component.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => Descendants(c.Object)));
}
