/*
 * Checks the physics set-up of projectiles, vehicles and scenery from the shared kit. Some tests
 * read the templates' components directly; the others copy templates into a headless scene, step
 * it, and then cast rays or read what small recorder components have gathered. Recorders are
 * attached to the copies before the stepping that should trigger them.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Tests;

/// <summary>The colliders and bodies the kit puts on its templates, checked in a running physics world.</summary>
public class KitPhysicsTests
{
    private static readonly ContentKit Kit = ContentKit.Shared;

    /// <summary>
    /// Keeps contacts in the order they arrive, so a test can ask what was struck first.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public List<Contact> Contacts { get; } = new();

        protected override void OnContact(Contact contact) => Contacts.Add(contact);
    }

    [Fact]
    public void Projectiles_carry_their_ray_marched_body_and_tip_collider()
    {
        foreach (ProjectileModel p in Kit.Projectiles)
        {
            RigidBody body = p.Template.GetComponent<RigidBody>()!;
            SphereCollider tip = p.Template.GetComponent<SphereCollider>()!;
            Assert.True(body.ContinuousDetection, p.Name);
            Assert.False(body.IsKinematic, p.Name);
            Assert.Equal((p.Mass, p.Drag), (body.Mass, body.Drag));
            Assert.Equal(p.ColliderRadius, tip.Radius);
            // Local +Z is the way a projectile flies, so its tip must lie ahead of the root.
            Assert.True(tip.Center.Z > 0, $"{p.Name}: the collider sits behind the root");
        }
    }

    [Fact]
    public void A_fired_bullet_stops_on_the_lung_zone_of_a_creature_and_reports_it()
    {
        var host = new HeadlessHost();
        CreatureModel deer = Kit.Creature("Deer");
        CreatureShape s = deer.Species.Shape;
        Vector3 lungs = new(0, CreatureBuilder.TrunkHeight(s) + s.BodyHeight * 0.06f, s.BodyLength * 0.22f);
        SceneObject? bullet = null;
        host.Start(scene =>
        {
            scene.Copy(deer.Template, Vector3.Zero, Quaternion.Identity);
            // Fired from 30 m along +x at 400 m/s: several metres a step, far more than the deer is wide.
            bullet = scene.Copy(Kit.Projectile("Bullet").Template, lungs - new Vector3(30, 0, 0), Rotations.FromEuler(0, 90, 0));
            // The recorder sits on the bullet, so the tag of each contact names the part of the
            // deer that was struck.
            bullet.AddComponent<ContactRecorder>();
        });
        bullet!.GetComponent<RigidBody>()!.Velocity = new Vector3(400, 0, 0);
        // At 400 m/s the 30 m take 0.075 s, which ten steps must cover. A much shorter time step
        // would need more of them.
        host.Step(10);
        List<Contact> contacts = bullet.GetComponent<ContactRecorder>()!.Contacts;
        Assert.NotEmpty(contacts);
        Assert.Equal("Lung", contacts[0].Tag);
        // The deer stands at x = 0 and the bullet comes from -x, so it must have stopped on the
        // near side, within one body width of the centre line.
        Assert.InRange(bullet.Transform.Position.X, -s.BodyWidth, 0);
    }

    [Fact]
    public void Vehicles_have_one_body_each_the_jeep_dynamic_and_the_enemies_kinematic()
    {
        foreach (VehicleModel v in Kit.Vehicles)
        {
            RigidBody body = Assert.Single(v.Template.GetComponentsInChildren<RigidBody>(true));
            Assert.Same(v.Template, body.Object);
            // The jeep alone must be dynamic; any other vehicle added to the kit is expected to be
            // kinematic.
            Assert.Equal(v.Name != "Jeep", body.IsKinematic);
            Assert.NotEmpty(v.Template.GetComponentsInChildren<BoxCollider>(true));
            Assert.Empty(v.Wreck.GetComponentsInChildren<RigidBody>(true));
        }
        RigidBody jeep = Kit.Vehicle("Jeep").Template.GetComponent<RigidBody>()!;
        Assert.Equal(VehicleBuilder.JeepMass, jeep.Mass);
        Assert.True(jeep.UseGravity);
        // Wheels are found by their renderers and the "Wheel" name prefix. They must carry no
        // collider, since the jeep is to rest on its box.
        foreach (Transform wheel in Kit.Vehicle("Jeep").Template.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Transform).Where(t => t.Object.Name.StartsWith("Wheel")))
            Assert.Null(wheel.Object.GetComponent<Collider>());
    }

    [Fact]
    public void A_dropped_jeep_comes_to_rest_on_its_box_and_a_shot_reports_the_jeep()
    {
        var host = new HeadlessHost();
        SceneObject? jeep = null;
        host.Start(scene =>
        {
            SceneObject ground = new("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            // The box is 1 m thick and centred at -0.5, which puts its top at y = 0. A resting
            // root near -0.4 therefore means the underside of the jeep's box is about 0.4 m above
            // its root.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            scene.Add(ground);
            jeep = scene.Copy(Kit.Vehicle("Jeep").Template, new Vector3(0, 1, 0), Quaternion.Identity);
        });
        host.StepSeconds(3);
        // Without its wheels' springs the jeep sits on the underside of its box.
        Assert.InRange(jeep!.Transform.Position.Y, -0.45f, -0.35f);
        // With the root near -0.4, the ray runs about 0.4 m above the ground, from 5 m out at the
        // jeep's side.
        Assert.True(host.Engine.Physics.Raycast(jeep.Transform.Position + new Vector3(5, 0.8f, 0), -Vector3.UnitX, 10, out RaycastHit hit));
        Assert.Equal("jeep", hit.Node.Tag);
    }

    /// <summary>
    /// Each name comes with the height of the ray, chosen to suit the object: a rock is met at 0.2
    /// m, a tree at 1.5 m.
    /// </summary>
    public static TheoryData<string, float> Obstacles() => new()
    {
        { "Pine", 1.5f }, { "Oak", 1.5f }, { "Birch", 1.5f }, { "DeadTree", 1.5f }, { "Cactus", 1.5f },
        { "Rock", 0.2f }, { "Boulder", 0.5f }, { "Cabin", 1.5f }, { "Fence", 0.6f }, { "Watchtower", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Solid_scenery_stops_a_ray_at_its_side(string name, float height)
    {
        var host = new HeadlessHost();
        host.Start(scene => scene.Copy(Kit.Scenery[name], Vector3.Zero, Quaternion.Identity));
        host.Step();
        Vector3 origin = new(0, height, -20);
        // The watchtower's legs stand at its corners: aim along one.
        if (name == "Watchtower")
            origin.X = 1.29f;
        Assert.True(host.Engine.Physics.Raycast(origin, Vector3.UnitZ, 40, out RaycastHit hit), $"{name}: the ray passed through");
        // The collider may sit on a child called "Collider"; the scenery's own name is then on the
        // parent.
        Assert.Equal(name, hit.Node.Name == "Collider" ? hit.Node.Parent!.Name : hit.Node.Name);
        // The ray comes from -Z, so a hit between -3.5 and 0 lies on the near side of the object's
        // centre.
        Assert.InRange(hit.Point.Z, -3.5f, 0);
    }

    [Fact]
    public void Bushes_and_grass_let_rays_through()
    {
        var host = new HeadlessHost();
        host.Start(scene =>
        {
            // All four plants stand on the same spot, so one ray tests them together and any solid
            // one would stop it.
            foreach (string name in new[] { "Bush", "DryBush", "GrassTuft", "Reeds" })
                scene.Copy(Kit.Scenery[name], Vector3.Zero, Quaternion.Identity);
        });
        host.Step();
        Assert.False(host.Engine.Physics.Raycast(new Vector3(0, 0.3f, -10), Vector3.UnitZ, 20, out _));
    }

    [Fact]
    public void The_cabin_roof_slopes_from_the_eaves_to_the_ridge()
    {
        var host = new HeadlessHost();
        host.Start(scene => scene.Copy(Kit.Scenery["Cabin"], Vector3.Zero, Quaternion.Identity));
        host.Step();
        // Each pair is a place across the roof and the height expected there. From 0.2 to 1.5 the
        // roof falls 0.85 m, as it does from -1.5 to -2.8, so both sides share one slope. A flat
        // top would miss the tolerance at some of these points.
        foreach ((float x, float top) in new[] { (0.2f, 4.1f), (1.5f, 3.25f), (-1.5f, 3.25f), (-2.8f, 2.4f) })
        {
            Assert.True(host.Engine.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, 20, out RaycastHit hit));
            Assert.InRange(hit.Point.Y, top - 0.2f, top + 0.25f);
        }
    }

    private sealed class TriggerRecorder : Component
    {
        public List<string> Entered { get; } = new();

        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Object.Name);
    }

    [Fact]
    public void Ladder_and_water_volumes_are_triggers_that_report_a_body_and_let_rays_through()
    {
        var host = new HeadlessHost();
        SceneObject? ladder = null, water = null, swimmer = null;
        host.Start(scene =>
        {
            ladder = scene.Copy(Kit.Scenery["Ladder"], Vector3.Zero, Quaternion.Identity);
            // The water lies 50 m from the ladder, so each volume meets only its own visitor.
            water = scene.Copy(Kit.Scenery["WaterSurface"], new Vector3(50, 0, 0), Quaternion.Identity);
            foreach ((string name, Vector3 at) in new[] { ("Climber", new Vector3(0, 2, -0.4f)), ("Swimmer", new Vector3(50, 1, 0)) })
            {
                var o = new SceneObject(name);
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                // The climber hangs still inside the ladder's volume, while the swimmer has to
                // fall into the water.
                o.AddComponent<RigidBody>().UseGravity = name == "Swimmer";
                o.Transform.Position = at;
                scene.Add(o);
                if (name == "Swimmer")
                    swimmer = o;
            }
        });
        // The recorder goes on the child that holds the volume, not on the ladder's root, and
        // before the first step here so that the entry is caught.
        ladder!.Transform.Find("ClimbVolume")!.Object.AddComponent<TriggerRecorder>();
        water!.AddComponent<TriggerRecorder>();
        host.StepSeconds(1);
        Assert.Equal(Layers.Water, water.Layer);
        Assert.Contains("Climber", ladder.Transform.Find("ClimbVolume")!.Object.GetComponent<TriggerRecorder>()!.Entered);
        Assert.Contains("Swimmer", water.GetComponent<TriggerRecorder>()!.Entered);
        // From y = 1 the swimmer must drop more than 2 m within the second; a surface that held it
        // up would fail this.
        Assert.True(swimmer!.Transform.Position.Y < -1, "the swimmer should sink through the trigger");
        // At 3.5 m the ray passes above the climber, whose sphere tops out at 2.3 m, so only the
        // ladder could stop it.
        Assert.False(host.Engine.Physics.Raycast(new Vector3(0, 3.5f, -5), Vector3.UnitZ, 10, out _));
    }
}
