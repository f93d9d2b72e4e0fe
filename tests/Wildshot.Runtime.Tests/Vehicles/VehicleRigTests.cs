/*
 * Drives a simulated vehicle over generated terrain and checks how it rests, climbs, steers,
 * brakes, rights itself, sounds and lets its driver out. Drive puts the ground and a vehicle into
 * a headless host; a test then lets the vehicle settle, sets the Vertical or Horizontal axis and
 * steps the host. An axis keeps its value until it is set again, so one call drives many frames.
 * The exit point test builds its own scene around a vehicle that is held still.
 */
using System.Numerics;
using static Wildshot.Runtime.Tests.Physics.PhysicsFixture;

namespace Wildshot.Runtime.Tests.Vehicles;

public class VehicleRigTests
{
    /// <summary>A jeep-sized vehicle: 1200 kg, one box clear of the ground, four driven wheels.</summary>
    private static VehicleRig Vehicle(Scene scene, Vector3 position, Quaternion rotation)
    {
        SceneObject car = scene.CreateObject("Car");
        car.Tag = "jeep";
        car.Transform.SetPositionAndRotation(position, rotation);
        var box = car.AddComponent<BoxCollider>();
        // The box spans y 0.4 to 1.1 above the vehicle's origin, which leaves room for the wheels
        // to carry it without the box touching level ground.
        box.Center = new Vector3(0, 0.75f, 0.12f);
        box.Size = new Vector3(1.7f, 0.7f, 3.5f);
        Body(car, mass: 1200);
        var rig = car.AddComponent<VehicleRig>();
        // Forward is +z, so the two wheels at z = 1.15 are the front pair, and they alone steer.
        foreach ((float x, float z, bool front) in new[] { (-0.82f, 1.15f, true), (0.82f, 1.15f, true), (-0.82f, -1.05f, false), (0.82f, -1.05f, false) })
            rig.AddWheel(new Vector3(x, 0.6f, z), steers: front);
        return rig;
    }

    private static (HeadlessHost Host, VehicleRig Rig) Drive(Func<Scene, TerrainCollider> ground, Vector3 start, Quaternion? rotation = null)
    {
        HeadlessHost host = Host();
        VehicleRig rig = null!;
        host.Start(scene =>
        {
            ground(scene);
            rig = Vehicle(scene, start, rotation ?? Quaternion.Identity);
        });
        return (host, rig);
    }

    [Fact]
    public void Vehicle_comes_to_rest_level_on_its_springs()
    {
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 64), new Vector3(0, 0.5f, 0));
        host.StepSeconds(3);

        Assert.All(rig.Wheels, w => Assert.True(w.Grounded));
        // Up.Y is the cosine of the tilt, so 0.999 allows about 2.6 degrees.
        Assert.InRange(rig.Transform.Up.Y, 0.999f, 1f);
        Assert.InRange(rig.Transform.Position.Y, -0.1f, 0.15f);
        Assert.True(rig.Body!.Velocity.Length() < 0.05f, $"still moving at {rig.Body.Velocity}");
    }

    [Fact]
    public void Vehicle_climbs_50_metres_up_a_15_degree_slope_at_full_throttle()
    {
        // Height gained per metre of z, about 0.268. Math.Max(0, z) keeps the ground level up to z
        // = 0, so the vehicle settles at z = -5 before it meets the slope.
        float rise = MathF.Tan(15 * MathF.PI / 180);
        (HeadlessHost host, VehicleRig rig) = Drive(
            s => Terrain(s, 61, 2, (_, z) => Math.Max(0, z) * rise, new Vector3(-60, 0, -20)),
            new Vector3(0, 0.5f, -5));
        host.StepSeconds(1);
        host.Input.SetAxis("Vertical", 1);

        Vector3 start = rig.Transform.Position;
        // The 55 m cover about 5 m of level run-up and 50 m of slope. The climb must then exceed
        // 50 * sin 15°, about 12.9 m, less 1.5 m of slack, so about 11.4 m.
        Assert.True(host.StepUntil(() => Vector3.Distance(rig.Transform.Position, start) >= 55, maxFrames: 50 * 20));
        Vector3 end = rig.Transform.Position;
        Assert.True(end.Y - start.Y > 50 * MathF.Sin(15 * MathF.PI / 180) - 1.5f, $"climbed only {end.Y - start.Y:0.0} m");
        Assert.InRange(MathF.Abs(end.X), 0, 2);
        Assert.True(rig.Transform.Up.Y > 0.9f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Vehicle_at_full_lock_and_full_throttle_on_level_ground_turns_without_tipping(float steer)
    {
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 200), new Vector3(0, 0.5f, 0));
        host.StepSeconds(1);
        host.Input.SetAxis("Vertical", 1);
        host.StepSeconds(4);
        host.Input.SetAxis("Horizontal", steer);

        float lowestUp = 1, turned = 0, lastYaw = Yaw(rig);
        for (int i = 0; i < 50 * 12; i++)
        {
            host.Step();
            lowestUp = MathF.Min(lowestUp, rig.Transform.Up.Y);
            float yaw = Yaw(rig);
            // Yaw jumps between 180 and -180, so the turn is summed frame by frame to be able to
            // pass 360. Going from 179 to -179 differs by -358, which Wrap turns into 2.
            turned += Wrap(yaw - lastYaw);
            lastYaw = yaw;
        }
        // An Up.Y of 0.85 is a lean of about 32 degrees, and the lowest value is kept so that a
        // brief tip counts too.
        Assert.True(lowestUp > 0.85f, $"rolled to up.y = {lowestUp}");
        Assert.True(MathF.Sign(turned) == MathF.Sign(steer) && MathF.Abs(turned) > 360, $"turned {turned} degrees");
        Assert.True(rig.ForwardSpeed > 5);
    }

    [Fact]
    public void Brake_stops_the_vehicle_and_then_reverses_it()
    {
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 300), new Vector3(0, 0.5f, -100));
        host.StepSeconds(1);
        host.Input.SetAxis("Vertical", 1);
        host.StepSeconds(5);
        float top = rig.ForwardSpeed;
        Assert.True(top > 12, $"reached only {top} m/s");
        // The same axis value first brakes and then, once the vehicle has nearly stopped, drives
        // it backwards, so ForwardSpeed goes below zero.
        host.Input.SetAxis("Vertical", -1);
        Assert.True(host.StepUntil(() => rig.ForwardSpeed < 0.5f, maxFrames: 50 * 3));
        host.StepSeconds(3);
        Assert.InRange(rig.ForwardSpeed, -rig.MaxReverseSpeed - 0.5f, -2f);
    }

    [Fact]
    public void Kinematic_vehicle_ignores_the_controls_and_stops_where_it_is_switched()
    {
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 200), new Vector3(0, 0.5f, 0));
        host.StepSeconds(1);
        host.Input.SetAxis("Vertical", 1);
        host.StepSeconds(3);
        rig.Body!.IsKinematic = true;
        // Read after the switch, with Vertical still at 1: a vehicle that still obeyed the axis
        // would move away from here.
        Vector3 held = rig.Transform.Position;
        host.StepSeconds(2);

        Assert.False(rig.IsDriven);
        Assert.True(Vector3.Distance(held, rig.Transform.Position) < 0.01f);
        Assert.Equal(0, rig.Throttle);
    }

    [Fact]
    public void Vehicle_on_its_roof_rights_itself_after_the_delay()
    {
        // The right-hand factor applies first: the vehicle is yawed by 0.7 radians, about 40
        // degrees, then rolled half a turn about the world z axis, which mirrors its heading to
        // about -40.
        Quaternion roof = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 64), new Vector3(0, 1.6f, 0), roof);
        host.StepSeconds(1.5f);
        Assert.True(rig.IsTipped);
        host.StepSeconds(rig.RightingSeconds + 2);

        Assert.False(rig.IsTipped);
        Assert.True(rig.Transform.Up.Y > 0.99f);
        Assert.All(rig.Wheels, w => Assert.True(w.Grounded));
        // Righting must keep the heading, so the yaw stays near -40 degrees, with some room for
        // drift.
        Assert.InRange(Yaw(rig), -60f - 5, -35f);
    }

    [Fact]
    public void Engine_sound_rises_with_speed_holds_at_a_pause_and_stops_when_the_vehicle_is_held()
    {
        (HeadlessHost host, VehicleRig rig) = Drive(s => FlatTerrain(s, 300), new Vector3(0, 0.5f, -100));
        var engine = rig.Object.AddComponent<AudioSource>();
        // Silent samples will do, since the test reads just pitch and play state. Looping keeps
        // the clip from ending by itself, so IsPlaying turns false at the end because the sound
        // was stopped.
        engine.Clip = AudioClip.FromSamples("Engine", new float[AudioClip.DefaultSampleRate]);
        engine.Loop = true;
        rig.EngineSound = engine;
        host.StepSeconds(1);
        Assert.True(engine.IsPlaying);
        float idle = engine.Pitch;

        host.Input.SetAxis("Vertical", 1);
        host.StepSeconds(4);
        Assert.True(engine.Pitch > idle + 0.5f, $"pitch {engine.Pitch} at {rig.ForwardSpeed} m/s against {idle} at rest");

        // Frames still run at time scale 0. The sound is paused and not stopped, so it goes on
        // once time does.
        host.Time.TimeScale = 0;
        host.Step(3);
        Assert.True(engine.IsPaused);
        host.Time.TimeScale = 1;
        host.Step(3);
        Assert.True(engine.IsPlaying);

        rig.Body!.IsKinematic = true;
        host.Step();
        Assert.False(engine.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0f)]     // upright on level ground
    [InlineData(90f, 0f)]    // on its left side: the door side faces the ground
    [InlineData(180f, 0f)]   // on its roof
    [InlineData(0f, 0.4f)]   // the ground rises to the left
    public void Exit_point_lies_beside_the_driver_door_on_the_ground_whatever_the_tilt(float rollDegrees, float sideRise)
    {
        HeadlessHost host = Host();
        VehicleExitPoint exit = null!;
        TerrainCollider ground = null!;
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180);
        host.Start(scene =>
        {
            // Facing +x, the driver's door (left) looks to +z.
            ground = Terrain(scene, 33, 1, (_, z) => Math.Max(0, z) * sideRise, new Vector3(-16, 0, -16));
            // The roll applies first, about the vehicle's own long axis, and the heading then
            // turns it to face +x. A roll of 90 degrees thus puts the left side down without
            // changing the heading.
            VehicleRig rig = Vehicle(scene, new Vector3(0, 1, 0), heading * roll);
            // A free body would fall from its height of 1 and lose its tilt, which would shift the
            // expected spot.
            rig.Object.GetComponent<RigidBody>()!.IsKinematic = true;
            exit = scene.CreateObject("Exit").AddComponent<VehicleExitPoint>();
            exit.Vehicle = rig.Transform;
        });
        host.Step();

        Vector3 spot = exit.Transform.Position;
        Assert.Equal(0, spot.X, 2);
        // The spot stays 2.2 m to the left of the heading at each roll; following the tilted side
        // would lead into the ground at 90 degrees. With a side rise of 0.4 the ground there is
        // 0.88 m high.
        Assert.Equal(2.2f, spot.Z, 2);
        Assert.Equal(ground.SampleHeight(spot.X, spot.Z) + exit.Clearance, spot.Y, 2);
    }

    /// <summary>
    /// Heading in degrees from -180 to 180: 0 faces +z and 90 faces +x, so turning right raises it.
    /// </summary>
    private static float Yaw(VehicleRig rig) => MathF.Atan2(rig.Transform.Forward.X, rig.Transform.Forward.Z) * 180 / MathF.PI;

    /// <summary>
    /// One correction is enough, because two yaws differ by at most 360 degrees.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
}
