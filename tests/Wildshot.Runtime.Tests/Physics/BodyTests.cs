/*
 * Exercises RigidBody and its colliders in a headless host, from falling and driving to removal,
 * rejected input and scene changes. A test builds its objects in the callback given to host.Start,
 * which also fills the captured locals, so those are null until Start has run. It then steps the
 * host and reads transforms, velocities, ray hits or log counts. The expected numbers rest on a
 * physics step of 0.02 s.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Jeep_falls_for_a_second_stays_put_while_kinematic_and_drives_off_when_dynamic()
    {
        HeadlessHost host = Host();
        RigidBody jeep = null!;
        TerrainCollider terrain = null!;
        host.Start(scene =>
        {
            // 64 intervals of 2 from -64 end at +64, so the jeep at the origin starts over the
            // middle; the height there is 0.
            terrain = Terrain(scene, 65, 2, (x, z) => 0.05f * x, new Vector3(-64, 0, -64));
            SceneObject obj = Box(scene, "Jeep", new Vector3(0, 3, 0), new Vector3(1.8f, 1, 4));
            obj.Tag = "jeep";
            jeep = Body(obj, mass: 1500);
        });
        host.StepSeconds(1);
        float ground = terrain.SampleHeight(0, 0);
        Assert.True(jeep.Transform.Position.Y < 3 - 1, $"fell only to {jeep.Transform.Position.Y}");
        // Some tiles must exist under the jeep, but fewer than 16, so building the whole terrain
        // up front would show here.
        Assert.True(terrain.BuiltTileCount is > 0 and < 16, $"built {terrain.BuiltTileCount} tiles");

        jeep.IsKinematic = true;
        Vector3 held = jeep.Transform.Position;
        host.StepSeconds(2);
        Assert.Equal(held, jeep.Transform.Position);
        // A kinematic body must drop this force, not store it: position and velocity are checked
        // now, before the body turns dynamic again.
        jeep.AddForce(new Vector3(0, 0, 1e6f));
        host.Step(5);
        Assert.Equal(held, jeep.Transform.Position);
        Assert.Equal(Vector3.Zero, jeep.Velocity);

        jeep.IsKinematic = false;
        for (int k = 0; k < 50; k++)
        {
            // The push is renewed before each step because a force acts for one step and is then
            // used up.
            jeep.AddForce(new Vector3(0, 0, 15000));
            host.Step();
        }
        Assert.True(jeep.Transform.Position.Z > held.Z + 1, $"drove only to z={jeep.Transform.Position.Z}");
        Assert.True(jeep.Transform.Position.Y > ground - 0.5f, "the jeep stays on the terrain");
    }

    /// <summary>
    /// Impulse and VelocityChange act at once, while Force and Acceleration wait for the next step
    /// and last for that step alone. With mass 2 and a unit push, Impulse gives 1 / 2 = 0.5, Force
    /// gives 1 / 2 × 0.02 = 0.01, and Acceleration, which ignores mass, gives 0.02.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 0.5f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    [InlineData(ForceMode.Force, 0f, 0.01f)]
    [InlineData(ForceMode.Acceleration, 0f, 0.02f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float immediate, float afterSteps)
    {
        HeadlessHost host = Host();
        RigidBody body = null!;
        host.Start(scene => body = Body(Box(scene, "Crate", Vector3.Zero, Vector3.One), mass: 2, gravity: false));
        host.Step();

        body.AddForce(Vector3.UnitX, mode);
        // Read before any step, so it separates the immediate modes from the deferred ones.
        Assert.Equal(immediate, body.Velocity.X, 4);
        // Two steps, so a push that wrongly stayed for the second one would double the result.
        host.Step(2);
        Assert.Equal(afterSteps, body.Velocity.X, 4);
    }

    [Fact]
    public void Force_at_a_point_and_relative_torque_spin_the_body()
    {
        HeadlessHost host = Host();
        RigidBody pushed = null!, turned = null!;
        host.Start(scene =>
        {
            pushed = Body(Box(scene, "Pushed", Vector3.Zero, Vector3.One), gravity: false);
            SceneObject t = Box(scene, "Turned", new Vector3(5, 0, 0), Vector3.One);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            turned = Body(t, gravity: false);
        });
        host.Step();

        // The torque is (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0). A unit cube of mass 1 has inertia
        // 1/6, so the spin is about -3 rad/s around Y, well past the -1 tested below.
        pushed.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(1, pushed.Velocity.Z, 3);
        Assert.True(pushed.AngularVelocity.Y < -1, $"spin {pushed.AngularVelocity}");

        // Local Z of a body turned 90° about Y is world X.
        turned.AddRelativeTorque(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(1, turned.AngularVelocity.X, 3);
        Assert.Equal(0, turned.AngularVelocity.Z, 3);

        turned.AddRelativeForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        Assert.Equal(2, turned.Velocity.X, 3);
    }

    [Fact]
    public void Drag_and_gravity_switch_shape_the_motion()
    {
        HeadlessHost host = Host();
        RigidBody floating = null!, dragged = null!;
        host.Start(scene =>
        {
            floating = Body(Box(scene, "Floating", new Vector3(0, 10, 0), Vector3.One), gravity: false);
            dragged = Body(Box(scene, "Dragged", new Vector3(10, 10, 0), Vector3.One), gravity: false);
            dragged.Drag = 1;
        });
        floating.Velocity = new Vector3(1, 0, 0);
        dragged.Velocity = new Vector3(1, 0, 0);
        host.StepSeconds(1);
        Assert.Equal(10, floating.Transform.Position.Y, 3);
        Assert.Equal(1, floating.Transform.Position.X, 2);
        // Drag 1 over one second leaves about e^-1 = 0.37 of the speed; the range leaves room for
        // how the decay is split into steps.
        Assert.InRange(dragged.Velocity.X, 0.3f, 0.45f);

        floating.UseGravity = true;
        host.StepSeconds(1);
        // One second of free fall is about 4.9, which takes the box from 10 to about 5.1.
        Assert.True(floating.Transform.Position.Y < 6);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_in_place()
    {
        HeadlessHost host = Host();
        RigidBody body = null!;
        host.Start(scene => body = Body(Box(scene, "Crate", new Vector3(0, 5, 0), Vector3.One)));
        host.Step(10);
        // Taken before the removal so that the later checks go through the object and not the
        // removed body.
        SceneObject crate = body.Object;
        host.Engine.Remove(body);
        host.Step();
        // Sampled one step after the removal. A body still falling would drop well over a metre in
        // the 30 steps that follow, so an equal position proves it became static.
        Vector3 resting = crate.Transform.Position;
        host.Step(30);

        Assert.Null(crate.GetComponent<RigidBody>());
        Assert.Equal(resting, crate.Transform.Position);
        // The collider must still be in the world, and the hit must name no body.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, resting.Y, -5), Vector3.UnitZ, 10, out RaycastHit hit));
        Assert.Same(crate, hit.Node);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Moving_an_object_teleports_its_dynamic_body_and_static_colliders_follow()
    {
        HeadlessHost host = Host();
        RigidBody body = null!;
        SceneObject wall = null!;
        host.Start(scene =>
        {
            body = Body(Box(scene, "Crate", Vector3.Zero, Vector3.One), gravity: false);
            wall = Box(scene, "Wall", new Vector3(0, 0, 10), Vector3.One);
        });
        host.Step();
        // Both moves are made through the transform. For the dynamic body the simulation holds its
        // own pose, which would write 0 back over the 20 if the move were not passed on.
        body.Transform.Position = new Vector3(20, 0, 0);
        wall.Transform.Position = new Vector3(-20, 0, 0);
        host.Step();
        Assert.Equal(20, body.Transform.Position.X, 3);
        // The ray covers z from -5 to 5 at x = -20, far from the wall's first place at z = 10, so
        // a hit means the collider moved too.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(-20, 0, -5), Vector3.UnitZ, 10, out RaycastHit hit));
        Assert.Same(wall, hit.Node);
    }

    [Fact]
    public void Bad_sizes_masses_and_forces_are_logged_and_change_nothing()
    {
        HeadlessHost host = Host();
        RigidBody body = null!;
        BoxCollider box = null!;
        SphereCollider sphere = null!;
        host.Start(scene =>
        {
            SceneObject crate = Box(scene, "Crate", Vector3.Zero, Vector3.One);
            box = crate.GetComponent<BoxCollider>()!;
            body = Body(crate, gravity: false);
            SceneObject ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(5, 0, 0);
            sphere = ball.AddComponent<SphereCollider>();
        });
        host.Step();

        // Ten bad inputs follow, and at least nine warnings are expected. Zero, negative and
        // non-finite values are all tried, since NaN slips through a plain "less than or equal to
        // zero" test.
        body.Mass = 0;
        body.Mass = -3;
        body.Mass = float.NaN;
        box.Size = new Vector3(1, 0, 1);
        box.Size = new Vector3(1, -1, 1);
        sphere.Radius = 0;
        body.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        body.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        body.Velocity = new Vector3(0, float.NaN, 0);
        // Unlike the setters above, this goes through the transform; after the steps it must read
        // as the last good position, zero.
        body.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.Step(3);

        Assert.Equal(1, body.Mass);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.True(host.Log.Count(LogLevel.Warning) >= 9);
        // A good push must still work, which it could not if a NaN had reached the simulation.
        body.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(1, body.Velocity.X, 4);
    }

    [Fact]
    public void A_new_scene_starts_with_a_fresh_world()
    {
        HeadlessHost host = Host();
        // Leaves a falling crate in the first world; if it survived the second Start, the body
        // count below would be 3 instead of 2.
        host.Start(scene => Body(Box(scene, "Old", new Vector3(0, 5, 0), Vector3.One)), "First");
        host.Step(10);
        RigidBody fresh = null!;
        host.Start(scene =>
        {
            Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            fresh = Body(Box(scene, "New", new Vector3(0, 3, 0), Vector3.One));
        }, "Second");
        host.StepSeconds(2);

        // The floor's top is at -0.5 + 0.5 = 0, so a unit crate rests with its centre at 0.5.
        Assert.InRange(fresh.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2, host.Engine.Physics.WorldBodyCount);
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Disabling_a_child_collider_takes_it_out_of_its_compound_body()
    {
        HeadlessHost host = Host();
        SceneObject arm = null!;
        host.Start(scene =>
        {
            SceneObject root = scene.CreateObject("Root");
            // The root has a body but no collider of its own; the boxes parented to it supply the
            // shape. A ray hit therefore names Root as its node, while the hit's collider still
            // leads to the child that was struck.
            Body(root, gravity: false).IsKinematic = true;
            Box(scene, "Trunk", new Vector3(0, 0, 5), Vector3.One, root);
            arm = Box(scene, "Arm", new Vector3(3, 0, 5), Vector3.One, root);
        });
        PhysicsWorld physics = host.Engine.Physics;
        Assert.True(physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 10, out RaycastHit before));
        Assert.Equal("Root", before.Node.Name);

        arm.SetActive(false);
        // No step runs between the switch and the query, so the change must take effect at once.
        // The ray at x = 3 passes clear of the trunk, which ends at x = 0.5.
        Assert.False(physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 10, out _));
        arm.SetActive(true);
        Assert.True(physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 10, out RaycastHit after));
        Assert.Same(arm, after.Collider.Object);
    }
}
