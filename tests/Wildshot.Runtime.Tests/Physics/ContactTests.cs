/*
 * Checks which objects hear about contacts and triggers, how often, and with what points, normals
 * and velocities. HookRecorder components collect the callbacks into Contacts, Entered and Exited
 * while the host steps, and the tests read those lists afterwards. Normals point towards the
 * object that receives the contact, and the relative velocity is that object's own minus the
 * other's, so the two sides of one hit see opposite signs.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Both_objects_of_a_contact_get_the_callback_once_with_points_and_normals()
    {
        HeadlessHost host = Host();
        HookRecorder floor = null!, crate = null!;
        host.Start(scene =>
        {
            // Recorders go on both objects, because both ends of a contact have to be told.
            floor = Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<HookRecorder>();
            SceneObject c = Box(scene, "Crate", new Vector3(0, 1, 0), Vector3.One);
            c.Tag = "Crate";
            Body(c);
            crate = c.AddComponent<HookRecorder>();
        });
        host.StepSeconds(2);

        // The crate lies on the floor for most of the two seconds, so a single entry shows that
        // resting contact is not reported again at each step.
        Contact onCrate = Assert.Single(crate.Contacts);
        Contact onFloor = Assert.Single(floor.Contacts);
        Assert.Equal("Floor", onCrate.Object.Name);
        Assert.Null(onCrate.Body);
        Assert.Equal("Crate", onFloor.Tag);
        Assert.Same(crate.GetComponent<RigidBody>(), onFloor.Body);
        Assert.True(onCrate.PointCount >= 1);
        foreach (ContactPoint p in onCrate.Points)
        {
            Assert.Equal(1, p.Normal.Y, 2);
            // The floor's top face is at -0.5 + 0.5 = 0.
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
        }
        Assert.Equal(-1, onFloor.LastPoint.Normal.Y, 2);
        // The crate drops 0.5 before it lands, which gives about 3 units per second downwards.
        Assert.True(onCrate.RelativeVelocity.Y < -1, $"impact velocity {onCrate.RelativeVelocity}");
    }

    [Fact]
    public void Fast_small_bullet_does_not_tunnel_through_a_thin_wall_and_reports_point_and_normal()
    {
        HeadlessHost host = Host();
        HookRecorder bullet = null!, wall = null!;
        host.Start(scene =>
        {
            // Centre 30.05 less half of 0.1 puts the near face at exactly 30, the value checked
            // for the hit point.
            wall = Box(scene, "Wall", new Vector3(0, 1, 30.05f), new Vector3(4, 4, 0.1f)).AddComponent<HookRecorder>();
            SceneObject b = scene.CreateObject("Bullet");
            b.Tag = "Bullet";
            b.Transform.Position = new Vector3(0, 1, 0.3f);
            b.AddComponent<SphereCollider>().Radius = 0.025f;
            RigidBody body = Body(b, mass: 0.01f, gravity: false);
            // At 1000 the bullet covers 20 units per step. From 0.3 it would be at 20.3 and then
            // 40.3, never overlapping the wall, so a hit depends on the swept test.
            body.ContinuousDetection = true;
            body.Velocity = new Vector3(0, 0, 1000);
            bullet = b.AddComponent<HookRecorder>();
        });
        host.Step(5);

        Contact hit = Assert.Single(bullet.Contacts);
        Assert.Equal("Wall", hit.Object.Name);
        Assert.Equal(30, hit.FirstPoint.Point.Z, 3);
        Assert.Equal(-1, hit.FirstPoint.Normal.Z, 3);
        Assert.True(bullet.Object.Transform.Position.Z < 30);
        Contact struck = Assert.Single(wall.Contacts);
        Assert.Equal("Bullet", struck.Tag);
        Assert.Equal(1, struck.FirstPoint.Normal.Z, 3);
        // Seen from the wall, the velocity is 0 - 1000, hence the sign change.
        Assert.Equal(1000, struck.RelativeVelocity.Z * -1, 1);
    }

    [Fact]
    public void Bullet_contact_reaches_the_creature_root_and_the_struck_zone_and_pushes_a_dynamic_body()
    {
        HeadlessHost host = Host();
        HookRecorder root = null!, head = null!, bullet = null!;
        RigidBody creature = null!;
        host.Start(scene =>
        {
            SceneObject deer = scene.CreateObject("Deer");
            deer.Transform.Position = new Vector3(0, 1, 20);
            creature = Body(deer, mass: 50, gravity: false);
            root = deer.AddComponent<HookRecorder>();
            // The deer's body has no collider on its own object, so this child box is its only
            // shape. At 400 the bullet moves 8 per step, far more than the head's depth of 0.4, so
            // it too needs continuous detection.
            SceneObject h = Box(scene, "Head", new Vector3(0, 1, 20), new Vector3(0.4f, 0.4f, 0.4f), deer);
            h.Tag = "Head";
            head = h.AddComponent<HookRecorder>();

            SceneObject b = scene.CreateObject("Bullet");
            b.Tag = "Bullet";
            b.Transform.Position = new Vector3(0, 1, 0);
            b.AddComponent<SphereCollider>().Radius = 0.025f;
            RigidBody body = Body(b, mass: 0.05f);
            body.ContinuousDetection = true;
            body.Velocity = new Vector3(0, 0, 400);
            bullet = b.AddComponent<HookRecorder>();
        });
        host.Step(10);

        Assert.Equal("Head", Assert.Single(bullet.Contacts).Tag);
        Assert.Same(creature, bullet.Contacts[0].Body);
        // One hit is delivered to the object holding the body and also to the object holding the
        // struck collider, once each. ThisCollider tells the root which zone was struck.
        Assert.Equal("Bullet", Assert.Single(root.Contacts).Tag);
        Assert.Equal("Bullet", Assert.Single(head.Contacts).Tag);
        Assert.Equal("Head", root.Contacts[0].ThisCollider.Tag);
        // The bullet carries 0.05 × 400 = 20 of momentum, which could give 50 kg a speed of 0.4 if
        // it all passed over.
        Assert.True(creature.Velocity.Z > 0.1f, $"creature velocity {creature.Velocity}");
    }

    [Fact]
    public void Capsule_entering_and_leaving_a_trigger_volume_gets_enter_and_exit_once()
    {
        HeadlessHost host = Host();
        HookRecorder zone = null!, walker = null!;
        host.Start(scene =>
        {
            SceneObject ladder = Box(scene, "Ladder", new Vector3(0, 1, 5), new Vector3(2, 2, 1));
            ladder.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = ladder.AddComponent<HookRecorder>();
            SceneObject w = scene.CreateObject("Walker");
            w.Transform.Position = new Vector3(0, 1, 0);
            w.AddComponent<CapsuleCollider>().Height = 1.8f;
            RigidBody body = Body(w, gravity: false);
            body.IsKinematic = true;
            walker = w.AddComponent<HookRecorder>();
        });
        SceneObject mover = walker.Object;
        // The walker goes from z = 0 to 10 and the trigger covers 4.5 to 5.5. After the move at k
        // = 50 it stands at 5.1, inside, so it has entered and not yet left.
        for (int k = 0; k < 100; k++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.1f);
            host.Step();
            if (k == 50)
            {
                Assert.Single(zone.Entered);
                Assert.Empty(zone.Exited);
            }
        }

        Assert.Equal("Walker", Assert.Single(zone.Entered).Name);
        Assert.Equal("Walker", Assert.Single(zone.Exited).Name);
        Assert.Equal("Ladder", Assert.Single(walker.Entered).Name);
        Assert.Single(walker.Exited);
        // A plain trigger reports enter and exit but no contact.
        Assert.Empty(zone.Contacts);
    }

    [Fact]
    public void Trigger_that_reports_contacts_gets_one_contact_at_its_surface_and_the_faller_gets_none()
    {
        HeadlessHost host = Host();
        HookRecorder pool = null!, stone = null!;
        host.Start(scene =>
        {
            SceneObject water = Box(scene, "Water", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
            BoxCollider volume = water.GetComponent<BoxCollider>()!;
            volume.IsTrigger = true;
            // Opts this trigger into contacts as well; the zone in the test above leaves it unset
            // and gets none.
            volume.ReportsTriggerContacts = true;
            pool = water.AddComponent<HookRecorder>();
            SceneObject s = scene.CreateObject("Stone");
            s.Transform.Position = new Vector3(1, 2, -2);
            s.AddComponent<SphereCollider>().Radius = 0.25f;
            Body(s);
            stone = s.AddComponent<HookRecorder>();
        });
        host.StepSeconds(2);

        Contact splash = Assert.Single(pool.Contacts);
        Assert.Equal("Stone", splash.Object.Name);
        Assert.Single(pool.Entered);
        // The surface is at -1 + 1 = 0. The stone arrives at about 6 units per second, or 0.12 per
        // step, so it may already be slightly under when it is noticed.
        Assert.InRange(splash.LastPoint.Point.Y, -0.3f, 0.05f);
        Assert.Equal(1, splash.LastPoint.Point.X, 1);
        Assert.Equal(-2, splash.LastPoint.Point.Z, 1);
        // The contact goes to the trigger's side only, while enter reaches both.
        Assert.Empty(stone.Contacts);
        Assert.Single(stone.Entered);
    }

    [Fact]
    public void Trigger_volume_carried_by_a_moving_object_follows_it()
    {
        HeadlessHost host = Host();
        HookRecorder zone = null!;
        host.Start(scene =>
        {
            SceneObject carrier = scene.CreateObject("Carrier");
            // The carrier has no body, so the zone has to follow its parent's transform alone.
            SceneObject z = Box(scene, "Zone", Vector3.Zero, Vector3.One, carrier);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = z.AddComponent<HookRecorder>();
            Body(Box(scene, "Crate", new Vector3(10, 0, 0), new Vector3(0.5f, 0.5f, 0.5f)), gravity: false);
        });
        host.Step();
        Assert.Empty(zone.Entered);
        // The parent is moved and the zone itself is not touched; its collider must still arrive
        // at the crate.
        zone.Object.Parent!.Transform.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Equal("Crate", Assert.Single(zone.Entered).Name);
    }
}
