/*
 * Checks what a physics ray reports: the collider it strikes, the node and body that own it, and
 * the point, distance and normal. The scenes are built in the start callback, which has run by the
 * time Start returns, so locals declared as null! are set before they are used. Tests that move
 * transforms step the host before casting again, so that the colliders have followed. The other
 * tests cover filtering by length, layer and trigger, the terrain surface, rejected rays and the
 * building of layer masks.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Physics;

public class RaycastTests
{
    /// <summary>A creature-like compound body: zone colliders on tagged children of one kinematic body.</summary>
    private static (HeadlessHost Host, SceneObject Deer) CompoundScene()
    {
        HeadlessHost host = Host();
        SceneObject deer = null!;
        host.Start(scene =>
        {
            deer = scene.CreateObject("Deer");
            deer.Transform.Position = new Vector3(0, 0, 10);
            Body(deer).IsKinematic = true;
            // Box takes world positions, so these are not offsets from the deer at z = 10. The
            // zones cover heights 1.45 to 1.75 (head), 0.7 to 1.3 (body) and 0 to 0.7 (leg), which
            // lets a level ray pick one zone by its height alone.
            Box(scene, "HeadZone", new Vector3(0, 1.6f, 10.6f), new Vector3(0.3f, 0.3f, 0.3f), deer).Tag = "Head";
            Box(scene, "BodyZone", new Vector3(0, 1.0f, 10), new Vector3(0.6f, 0.6f, 1.2f), deer).Tag = "Body";
            Box(scene, "LegZone", new Vector3(0, 0.35f, 10.4f), new Vector3(0.15f, 0.7f, 0.15f), deer).Tag = "Leg";
        });
        host.Step();
        return (host, deer);
    }

    /// <summary>
    /// The expected z is the near face of the zone, its centre minus half its depth: head 10.6 -
    /// 0.15 = 10.45, body 10 - 0.6 = 9.4, leg 10.4 - 0.075 = 10.325.
    /// </summary>
    [Theory]
    [InlineData(1.6f, "Head", 10.45f)]
    [InlineData(1.0f, "Body", 9.4f)]
    [InlineData(0.35f, "Leg", 10.325f)]
    public void Ray_hits_the_child_collider_of_a_compound_body_and_reports_the_body_node(float height, string tag, float expectedZ)
    {
        (HeadlessHost host, SceneObject deer) = CompoundScene();
        bool hit = host.Engine.Physics.Raycast(new Vector3(0, height, 0), Vector3.UnitZ, 100, out RaycastHit result);

        Assert.True(hit);
        Assert.Equal(tag, result.Collider.Tag);
        // The collider sits on a child, but the node reported is the object carrying the rigid
        // body.
        Assert.Same(deer, result.Node);
        Assert.Same(deer.GetComponent<RigidBody>(), result.Body);
        Assert.Equal(expectedZ, result.Point.Z, 3);
        // The ray starts at z = 0 and runs along the z axis with unit length, so its distance
        // equals the z of the hit point.
        Assert.Equal(expectedZ, result.Distance, 3);
        Assert.Equal(-1, result.Normal.Z, 3);
    }

    [Fact]
    public void Zones_on_animated_children_of_a_kinematic_body_are_hit_where_they_are_drawn()
    {
        (HeadlessHost host, SceneObject deer) = CompoundScene();
        Transform head = deer.Transform.Find("HeadZone")!;
        // The head lowers to graze, as an idle clip would move it.
        head.LocalPosition += new Vector3(0, -0.8f, 0);
        host.Step();

        // The lowered head now covers heights 0.65 to 0.95 and the body zone ends at 1.3, so
        // nothing is left at 1.6.
        Assert.False(host.Engine.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 100, out _));
        // This ray comes from the far side because at height 0.8 the body zone is in the way from
        // the front. From z = 12 the head's face at 10.75 is met before the body's at 10.6.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 0.8f, 12), -Vector3.UnitZ, 100, out RaycastHit grazing));
        Assert.Equal("Head", grazing.Collider.Tag);
        Assert.Same(deer, grazing.Node);
    }

    /// <summary>
    /// The last case stretches the neck unevenly, so a collider that used one scale for all axes
    /// would not match the drawn box.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(1f, 2f)]
    public void A_zone_on_a_nested_limb_is_hit_where_it_is_drawn_as_the_limb_bends_and_the_body_walks_on(float scaleX, float scaleY)
    {
        HeadlessHost host = Host();
        SceneObject deer = null!;
        Transform neck = null!, head = null!;
        host.Start(scene =>
        {
            deer = scene.CreateObject("Deer");
            deer.Transform.Position = new Vector3(0, 0, 10);
            Body(deer).IsKinematic = true;
            neck = scene.CreateObject("Neck", deer).Transform;
            neck.LocalPosition = new Vector3(0, 1.2f, 0.5f);
            neck.LocalScale = new Vector3(scaleX, scaleY, scaleX);
            SceneObject zone = scene.CreateObject("HeadZone", neck.Object);
            // The offset is local to the neck and grows with its scale: at scale 2 the zone's
            // centre sits 0.4 above and 0.6 in front of the neck joint.
            zone.Transform.LocalPosition = new Vector3(0, 0.2f, 0.3f);
            zone.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            zone.Tag = "Head";
            head = zone.Transform;
        });
        host.Step();

        // Rays from the side through the head's drawn centre, and a hand's breadth above it.
        void AssertHeadAtItsDrawnPlace(string when)
        {
            Vector3 at = head.Position;
            Assert.True(host.Engine.Physics.Raycast(at + new Vector3(5, 0, 0), -Vector3.UnitX, 10, out RaycastHit hit), $"{when}: head missed");
            Assert.Equal("Head", hit.Collider.Tag);
            // The box reaches 0.1 times the scale above its centre while upright, and this ray
            // passes at 0.5 times the scale, which leaves room for the corners of the tilted box.
            // A collider left behind at an old, higher pose could be caught here.
            Assert.False(host.Engine.Physics.Raycast(at + new Vector3(5, 0.5f * scaleY, 0), -Vector3.UnitX, 10, out _), $"{when}: hit above the head");
        }

        AssertHeadAtItsDrawnPlace("standing");
        // The neck bends down to graze.
        neck.LocalRotation = Rotations.FromEuler(60, 0, 0);
        host.Step();
        AssertHeadAtItsDrawnPlace("grazing");
        // The deer walks and turns with its neck held as it is.
        for (int i = 0; i < 5; i++)
        {
            // Five steps of movement and turning end at (2, 0, 11) with a yaw of 100 degrees. The
            // neck's local pose stays fixed, so the zone moves only through its ancestors.
            deer.Transform.Position += new Vector3(0.4f, 0, 0.2f);
            deer.Transform.Rotation = Rotations.FromEuler(0, 20 * (i + 1), 0);
            host.Step();
        }
        AssertHeadAtItsDrawnPlace("walking on");
        // And lifts its head again.
        neck.LocalRotation = Quaternion.Identity;
        host.Step();
        AssertHeadAtItsDrawnPlace("looking up");
    }

    [Fact]
    public void Ray_honours_length_layer_mask_triggers_and_ignore_raycast()
    {
        HeadlessHost host = Host();
        SceneObject creature = null!, wall = null!;
        host.Start(scene =>
        {
            // Near faces along the ray are the trigger at z = 2.5, Hidden at 3.5, Creature at 4.5
            // and Wall at 8.9. The default ray must pass the first two to reach the creature.
            creature = Box(scene, "Creature", new Vector3(0, 1, 5), Vector3.One);
            creature.Layer = Layers.Creature;
            Box(scene, "Zone", new Vector3(0, 1, 3), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
            Box(scene, "Hidden", new Vector3(0, 1, 4), Vector3.One).Layer = Layers.IgnoreRaycast;
            wall = Box(scene, "Wall", new Vector3(0, 1, 9), new Vector3(4, 4, 0.2f));
        });
        PhysicsWorld physics = host.Engine.Physics;
        Vector3 origin = new(0, 1, 0);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out RaycastHit first));
        Assert.Same(creature, first.Node);

        // A mask passed in replaces the default one, so the ignored layer has to be excluded by
        // name again, or the ray would stop at Hidden.
        int withoutCreatures = ~Layers.Mask("Creature", "Ignore Raycast");
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out RaycastHit past, withoutCreatures));
        Assert.Same(wall, past.Node);
        // The wall has no rigid body, so the hit names the collider's own object as node and
        // leaves the body null.
        Assert.Null(past.Body);

        // The creature begins at 4.5, just beyond this length of 4.4.
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 4.4f, out _));
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out RaycastHit hidden, Layers.AllLayers));
        Assert.Equal("Hidden", hidden.Node.Name);

        var all = new List<RaycastHit>();
        // The trigger is left out even with all layers enabled, hence three hits and not four.
        // They come back nearest first, although Creature was created before Hidden.
        Assert.Equal(3, physics.RaycastAll(origin, Vector3.UnitZ, 100, all, Layers.AllLayers));
        Assert.Equal(new[] { "Hidden", "Creature", "Wall" }, all.Select(h => h.Node.Name));
    }

    [Fact]
    public void Ray_at_the_terrain_hits_the_height_field_surface()
    {
        HeadlessHost host = Host();
        TerrainCollider terrain = null!;
        // 65 samples 2 apart span -64 to 64. The heights stay within -5 to 5.
        host.Start(scene => terrain = Terrain(scene, 65, 2, (x, z) => 3 * MathF.Sin(x * 0.1f) + 2 * MathF.Cos(z * 0.13f), new Vector3(-64, 0, -64)));
        PhysicsWorld physics = host.Engine.Physics;
        // A fixed seed repeats the same 50 rays on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int k = 0; k < 50; k++)
        {
            // Rays start within 40 of the centre and drift sideways by at most half of their drop.
            // Falling from 30 to -5 adds no more than 17.5 per axis, so they land inside the
            // terrain's edge at 64.
            var origin = new Vector3(random.NextSingle() * 80 - 40, 30, random.NextSingle() * 80 - 40);
            Vector3 direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1, random.NextSingle() - 0.5f));
            Assert.True(physics.Raycast(origin, direction, 200, out RaycastHit hit));
            Assert.Same(terrain, hit.Collider);
            Assert.Equal(terrain.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 3);
            Assert.True(hit.Normal.Y > 0.5f);
        }

        // From below, the surface is one-sided.
        Assert.False(physics.Raycast(new Vector3(0, -20, 0), Vector3.UnitY, 100, out _));
        // Rays need no collision triangles.
        Assert.Equal(0, terrain.BuiltTileCount);
    }

    /// <summary>
    /// The cases are a zero direction, a NaN in the direction and a NaN length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void Bad_ray_is_logged_and_hits_nothing(float dx, float dy, float dz, float length)
    {
        HeadlessHost host = Host();
        host.Start(scene => Box(scene, "Wall", new Vector3(0, 0, 5), Vector3.One));
        Assert.False(host.Engine.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), length, out _));
        Assert.Equal(1, Warnings(host, "ignored a ray"));
        // A valid ray still hits afterwards, so the wall was there to be hit and the rejected ray
        // left the world usable.
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out _));
    }

    [Fact]
    public void Layer_names_build_masks()
    {
        // Shifts bind tighter than the or operator, so this is one bit for each named layer.
        Assert.Equal(1 << Layers.Water | 1 << Layers.Player, Layers.Mask("Water", "Player"));
        Assert.False(Layers.Contains(Layers.DefaultRaycastMask, Layers.IgnoreRaycast));
        Assert.True(Layers.Contains(Layers.DefaultRaycastMask, Layers.Terrain));
        Assert.Equal("Weapon", Layers.LayerToName(Layers.NameToLayer("Weapon")));
        // An unknown name throws instead of adding nothing to the mask, so a misspelt layer cannot
        // go unnoticed.
        Assert.Throws<ArgumentException>(() => Layers.Mask("Nope"));
    }
}
