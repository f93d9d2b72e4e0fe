using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// A drivable vehicle on the physics: a rigid chassis (the <see cref="RigidBody"/> on the same object)
/// carried by ray-cast wheels. Each physics step every wheel casts a ray down from its mount; a wheel on
/// the ground pushes the chassis up with a damped spring and grips the ground with a tyre force along
/// and across its rolling direction, limited by the friction of its load. The engine drives every
/// driven wheel, the brake slows them, the front wheels steer.
/// <para>
/// The rig drives only while its body is dynamic: a kinematic body stands still and input is ignored.
/// Input is the "Vertical" axis (throttle forward, brake and reverse backward) and the "Horizontal" axis
/// (steering), which the keyboard, the gamepad and the on-screen pedals and wheel all feed.
/// A vehicle left on its side or roof for <see cref="RightingSeconds"/> while slow is set back on its
/// wheels where it lies; <see cref="Right"/> does the same at once.
/// </para>
/// </summary>
public sealed class VehicleRig : Component
{
    // Layers the wheels never stand on: the player, creatures (the chassis meets them instead), the
    // weapon view, rays-ignored objects and water.
    private const int IgnoredLayers = (1 << Layers.Player) | (1 << Layers.Creature) | (1 << Layers.Weapon)
        | (1 << Layers.IgnoreRaycast) | (1 << Layers.Water) | (1 << Layers.UI);

    // Below this the chassis counts as on its side or roof (the y part of its up direction).
    private const float UprightLimit = 0.3f;

    // Slower than this (m/s) a tipped vehicle counts as stuck.
    private const float StuckSpeed = 2f;

    // Lift (m) when the vehicle is put back on its wheels.
    private const float RightingLift = 1.2f;

    // Share of the sideways slip each wheel takes out per step: below 1 so four wheels do not overshoot.
    private const float SideGripShare = 0.5f;

    // Without throttle the wheels slow the vehicle by this share of its speed per second (engine braking).
    private const float EngineBraking = 0.6f;

    // Below this speed (m/s) with no throttle the wheels hold the vehicle still, also on a slope.
    private const float HoldSpeed = 1.5f;

    private readonly List<VehicleWheel> _wheels = new();
    private float _tippedSeconds;
    private Transform? _steeringWheel;
    private Quaternion _steeringWheelRest = Quaternion.Identity;

    public RigidBody? Body { get; set; }

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    public float WheelRadius { get; set; } = 0.38f;

    /// <summary>Travel of the suspension below the mount, metres.</summary>
    public float SuspensionLength { get; set; } = 0.35f;

    /// <summary>Spring stiffness per wheel, N/m.</summary>
    public float SpringStiffness { get; set; } = 22000f;

    /// <summary>Spring damping per wheel, N·s/m.</summary>
    public float SpringDamping { get; set; } = 3200f;

    /// <summary>Steering lock of the front wheels at a standstill, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>Share of the lock left at top speed.</summary>
    public float SteerAtTopSpeed { get; set; } = 0.4f;

    /// <summary>Degrees per second the wheels turn toward the asked lock.</summary>
    public float SteerRate { get; set; } = 120f;

    /// <summary>Drive force of the engine, newtons, split over the driven wheels on the ground.</summary>
    public float EngineForce { get; set; } = 11000f;

    /// <summary>Brake force, newtons, split over the wheels on the ground.</summary>
    public float BrakeForce { get; set; } = 14000f;

    /// <summary>Top speed forward, m/s.</summary>
    public float MaxSpeed { get; set; } = 22f;

    /// <summary>Top speed in reverse, m/s.</summary>
    public float MaxReverseSpeed { get; set; } = 7f;

    /// <summary>Tyre friction: the most a wheel can push sideways and along is this times its load.</summary>
    public float Grip { get; set; } = 1.1f;

    /// <summary>
    /// How much of the tyre force's leverage about the centre of mass tilts the chassis: 0 applies the
    /// tyre forces at the centre of mass's height (no body roll), 1 at the ground. Low values keep the
    /// vehicle on its wheels at full lock.
    /// </summary>
    public float RollInfluence { get; set; } = 0.2f;

    /// <summary>Seconds on its side or roof, slow, before the vehicle rights itself.</summary>
    public float RightingSeconds { get; set; } = 3f;

    /// <summary>The steering wheel in the cab (optional), turned about its own z axis with the front wheels.</summary>
    public Transform? SteeringWheel
    {
        get => _steeringWheel;
        set
        {
            _steeringWheel = value;
            _steeringWheelRest = value?.LocalRotation ?? Quaternion.Identity;
        }
    }

    /// <summary>Degrees the steering wheel turns per degree of wheel lock.</summary>
    public float SteeringWheelRatio { get; set; } = 3.6f;

    /// <summary>Engine sound whose pitch rises with speed; it plays while the vehicle is driven.</summary>
    public AudioSource? EngineSound { get; set; }

    public float IdlePitch { get; set; } = 0.7f;

    public float TopSpeedPitch { get; set; } = 1.9f;

    /// <summary>The throttle of the last step, -1..1 (negative brakes, then reverses).</summary>
    public float Throttle { get; private set; }

    /// <summary>The steering input of the last step, -1 (left) to 1 (right).</summary>
    public float Steering { get; private set; }

    /// <summary>The current angle of the steered wheels, degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Speed along the chassis's forward axis, m/s (negative in reverse).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>True while the body is dynamic, so physics and the controls move the vehicle.</summary>
    public bool IsDriven => Body is { IsActiveAndEnabled: true, IsKinematic: false };

    /// <summary>True while the chassis lies on its side or roof.</summary>
    public bool IsTipped => Transform.Up.Y < UprightLimit;

    /// <summary>Adds a wheel; call while building the vehicle.</summary>
    public VehicleWheel AddWheel(Vector3 mount, bool steers, bool driven = true, Transform? pivot = null, Transform? spinner = null)
    {
        var wheel = new VehicleWheel { Mount = mount, Steers = steers, Driven = driven, Pivot = pivot, Spinner = spinner ?? pivot };
        _wheels.Add(wheel);
        return wheel;
    }

    /// <summary>Puts the vehicle back on its wheels where it lies, facing where it faced, at rest.</summary>
    public void Right()
    {
        Vector3 forward = Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f)
            forward = Transform.Up with { Y = 0 };
        float yaw = forward.LengthSquared() < 1e-6f ? 0 : MathF.Atan2(forward.X, forward.Z);
        Transform.SetPositionAndRotation(Transform.Position + new Vector3(0, RightingLift, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (Body is not null && !Body.IsKinematic)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        _tippedSeconds = 0;
    }

    protected internal override void OnCreate() => Body ??= GetComponent<RigidBody>();

    protected internal override void OnPhysicsStep()
    {
        if (!IsDriven || Body is null)
        {
            Throttle = 0;
            Steering = 0;
            _tippedSeconds = 0;
            return;
        }
        float dt = GameTime.PhysicsStep;
        Throttle = Clamp(Input.GetAxis("Vertical"));
        Steering = Clamp(Input.GetAxis("Horizontal"));
        Vector3 forwardAxis = Transform.Forward;
        ForwardSpeed = Vector3.Dot(Body.Velocity, forwardAxis);

        float speedShare = Math.Clamp(MathF.Abs(ForwardSpeed) / MaxSpeed, 0, 1);
        float lockNow = MaxSteerAngle * (1 - (1 - SteerAtTopSpeed) * speedShare);
        float target = Steering * lockNow;
        float change = SteerRate * dt;
        SteerAngle += Math.Clamp(target - SteerAngle, -change, change);

        SuspensionAndTyres(dt);
        CheckTipped(dt);
    }

    protected internal override void OnFrame()
    {
        ShowWheels();
        if (EngineSound is null)
            return;
        if (IsDriven)
        {
            // The engine falls silent while the game is held (pause, panels) and runs on after.
            if (Time.TimeScale <= 0)
            {
                if (EngineSound.IsPlaying)
                    EngineSound.Pause();
                return;
            }
            if (EngineSound.IsPaused)
                EngineSound.UnPause();
            else if (!EngineSound.IsPlaying)
                EngineSound.Play();
            float share = Math.Clamp(MathF.Abs(ForwardSpeed) / MaxSpeed, 0, 1);
            EngineSound.Pitch = IdlePitch + (TopSpeedPitch - IdlePitch) * share + 0.15f * MathF.Abs(Throttle);
        }
        else if (EngineSound.IsPlaying || EngineSound.IsPaused)
            EngineSound.Stop();
    }

    private void SuspensionAndTyres(float dt)
    {
        RigidBody body = Body!;
        PhysicsWorld physics = Engine.Physics;
        Vector3 up = Transform.Up;
        Vector3 down = -up;
        Vector3 centre = body.WorldCenterOfMass;
        float rayLength = SuspensionLength + WheelRadius;
        int mask = Layers.AllLayers & ~IgnoredLayers;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);

        int grounded = 0, drivenGrounded = 0;
        physics.EnsureStructure();
        BodyState? own = physics.Ensure(body);
        if (_contacts.Length < _wheels.Count)
            _contacts = new (Vector3, Vector3)[_wheels.Count];
        for (int i = 0; i < _wheels.Count; i++)
        {
            VehicleWheel wheel = _wheels[i];
            Vector3 mount = Transform.TransformPoint(wheel.Mount);
            wheel.Grounded = physics.CastRay(mount, down, rayLength, mask, own, out RaycastHit hit) && Vector3.Dot(hit.Normal, up) > 0.2f;
            wheel.Compression = wheel.Grounded ? rayLength - hit.Distance : 0;
            wheel.Load = 0;
            if (!wheel.Grounded)
                continue;
            grounded++;
            if (wheel.Driven)
                drivenGrounded++;

            // Spring and damper along the suspension.
            Vector3 pointVelocity = body.Velocity + Vector3.Cross(body.AngularVelocity, mount - centre);
            float spring = SpringStiffness * wheel.Compression - SpringDamping * Vector3.Dot(pointVelocity, up);
            wheel.Load = MathF.Max(0, spring);
            body.AddForceAtPosition(up * (wheel.Load * dt), mount, ForceMode.Impulse);
            _contacts[i] = (hit.Point, hit.Normal);
        }

        if (grounded == 0)
            return;
        float massShare = body.Mass / grounded;
        for (int i = 0; i < _wheels.Count; i++)
        {
            VehicleWheel wheel = _wheels[i];
            if (!wheel.Grounded)
            {
                wheel.ForwardSpeed = 0;
                continue;
            }
            (Vector3 point, Vector3 normal) = _contacts[i];
            Vector3 rolling = Transform.TransformDirection(wheel.Steers ? Vector3.Transform(Vector3.UnitZ, steer) : Vector3.UnitZ);
            rolling -= normal * Vector3.Dot(rolling, normal);
            if (rolling.LengthSquared() < 1e-8f)
                continue;
            rolling = Vector3.Normalize(rolling);
            Vector3 side = Vector3.Cross(normal, rolling);

            Vector3 velocity = body.Velocity + Vector3.Cross(body.AngularVelocity, point - centre);
            float along = Vector3.Dot(velocity, rolling);
            float across = Vector3.Dot(velocity, side);
            wheel.ForwardSpeed = along;

            float sideForce = -across * massShare * SideGripShare / dt;
            float driveForce = LongitudinalForce(wheel, along, massShare, grounded, drivenGrounded, dt);

            // Friction circle: the tyre cannot push harder than its load allows.
            float limit = Grip * wheel.Load;
            float total = MathF.Sqrt(sideForce * sideForce + driveForce * driveForce);
            if (total > limit && total > 0)
            {
                float scale = limit / total;
                sideForce *= scale;
                driveForce *= scale;
            }

            // Push at a point raised toward the centre of mass's height, so cornering barely rolls the body.
            Vector3 at = point + up * (Vector3.Dot(centre - point, up) * (1 - RollInfluence));
            Vector3 force = side * sideForce + rolling * driveForce;
            body.AddForceAtPosition(force * dt, at, ForceMode.Impulse);
        }
    }

    private float LongitudinalForce(VehicleWheel wheel, float along, float massShare, int grounded, int drivenGrounded, float dt)
    {
        // The most that stops this wheel's share of the vehicle within one step (never push it backwards).
        float stopForce = -along * massShare / dt;
        if (Throttle > 0.01f)
        {
            if (along < -0.5f)
                return Math.Clamp(-Throttle * BrakeForce / grounded, -MathF.Abs(stopForce), MathF.Abs(stopForce));
            if (!wheel.Driven || drivenGrounded == 0)
                return 0;
            float room = Math.Clamp(1 - along / MaxSpeed, 0, 1);
            return Throttle * EngineForce / drivenGrounded * room;
        }
        if (Throttle < -0.01f)
        {
            if (along > 0.5f)
                return Math.Clamp(Throttle * BrakeForce / grounded, -MathF.Abs(stopForce), MathF.Abs(stopForce));
            if (!wheel.Driven || drivenGrounded == 0)
                return 0;
            float room = Math.Clamp(1 + along / MaxReverseSpeed, 0, 1);
            return Throttle * EngineForce * 0.6f / drivenGrounded * room;
        }
        if (MathF.Abs(along) < HoldSpeed)
            return stopForce * SideGripShare;
        return -along * massShare * EngineBraking;
    }

    private void CheckTipped(float dt)
    {
        if (IsTipped && Body!.Velocity.Length() < StuckSpeed)
        {
            _tippedSeconds += dt;
            if (_tippedSeconds >= RightingSeconds)
                Right();
        }
        else
            _tippedSeconds = 0;
    }

    private void ShowWheels()
    {
        float dt = Time.DeltaTime;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        // Turning right winds the wheel clockwise as the driver sees it.
        if (_steeringWheel is not null)
            _steeringWheel.LocalRotation = _steeringWheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SteerAngle * SteeringWheelRatio * MathF.PI / 180f);
        foreach (VehicleWheel wheel in _wheels)
        {
            float drop = wheel.Grounded ? SuspensionLength + WheelRadius - wheel.Compression - WheelRadius : SuspensionLength;
            wheel.SpinDegrees = (wheel.SpinDegrees + wheel.ForwardSpeed / WheelRadius * dt * 180f / MathF.PI) % 360f;
            Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinDegrees * MathF.PI / 180f);
            Quaternion turn = wheel.Steers ? steer : Quaternion.Identity;
            if (wheel.Pivot is { } pivot)
            {
                pivot.LocalPosition = wheel.Mount - new Vector3(0, drop, 0);
                if (wheel.Spinner is { } spinner && spinner != pivot)
                {
                    pivot.LocalRotation = turn;
                    spinner.LocalRotation = spin;
                }
                else
                    pivot.LocalRotation = turn * spin;
            }
        }
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    // Where each grounded wheel touched in this step, and the ground's normal there.
    private (Vector3 Point, Vector3 Normal)[] _contacts = new (Vector3, Vector3)[4];
}
