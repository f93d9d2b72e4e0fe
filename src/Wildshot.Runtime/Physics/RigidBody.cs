using System.Numerics;
using Jitter2.LinearMath;

namespace Wildshot.Runtime;

/// <summary>
/// Makes an object move under physics. Its colliders are those on its object and on descendants
/// that have no body of their own (a compound body). After each physics step the object's transform
/// takes the body's pose; moving the transform of a dynamic body teleports it. A kinematic body is
/// not moved by forces or gravity: it follows its transform, pushing dynamic bodies out of the way.
/// With <see cref="ContinuousDetection"/> the body moves as a point along its path each step and
/// reports the first collider the path meets (for bullets and other fast, small bodies).
/// Removing or disabling the component takes the body out of the world; its colliders then become
/// static or join a body further up.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal BodyState? State { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Collider.ValidSize(value))
            {
                Reject(nameof(Mass), value);
                return;
            }
            _mass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag·dt) each step. Zero or more.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                Reject(nameof(Drag), value);
            else
                _drag = value;
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                Reject(nameof(AngularDrag), value);
            else
                _angularDrag = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JitterBody is { } body)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body ignores forces and gravity and stays where its transform puts it. Switching keeps
    /// the pose; switching to kinematic stops the body, switching back lets physics take over from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            World?.MotionTypeChanged(this);
        }
    }

    /// <summary>Ray-marched motion for fast small bodies: no tunnelling, contacts at the first collider the path meets.</summary>
    public bool ContinuousDetection
    {
        get => _continuous;
        set
        {
            if (_continuous == value)
                return;
            _continuous = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Linear velocity in m/s (world space). Ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get
        {
            BodyState? s = Sync();
            if (s is null)
                return _velocity;
            return s.Jitter is { } body ? (Vector3)body.Velocity : s.MarchVelocity;
        }
        set
        {
            if (!Collider.Finite(value))
            {
                Reject(nameof(Velocity), value);
                return;
            }
            _velocity = value;
            BodyState? s = Sync();
            if (s is null || _isKinematic)
                return;
            if (s.Jitter is { } body)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
            else
                s.MarchVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            BodyState? s = Sync();
            if (s is null)
                return _angularVelocity;
            return s.Jitter is { } body ? (Vector3)body.AngularVelocity : s.MarchAngularVelocity;
        }
        set
        {
            if (!Collider.Finite(value))
            {
                Reject(nameof(AngularVelocity), value);
                return;
            }
            _angularVelocity = value;
            BodyState? s = Sync();
            if (s is null || _isKinematic)
                return;
            if (s.Jitter is { } body)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
            else
                s.MarchAngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            BodyState? s = Sync();
            return s?.Jitter is { } body ? body.Position : Transform.Position;
        }
    }

    /// <summary>True while the physics world lets the body rest without simulating it.</summary>
    public bool IsSleeping => Sync()?.Jitter is { } body && !body.IsActive;

    public void WakeUp() => Sync()?.Jitter?.SetActivationState(true);

    /// <summary>Adds a world-space force (or impulse, acceleration, velocity change) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Usable(force, nameof(AddForce), out BodyState? s))
            return;
        if (s!.Jitter is not { } body)
        {
            AddMarched(s, force, mode);
            return;
        }
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                body.AddForce(f * _mass);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f);
                break;
            case ForceMode.VelocityChange:
                body.Velocity += f;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a world-space force at a world point: it pushes and, off the centre of mass, spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(position))
        {
            Reject(nameof(AddForceAtPosition) + " position", position);
            return;
        }
        if (!Usable(force, nameof(AddForceAtPosition), out BodyState? s))
            return;
        if (s!.Jitter is not { } body)
        {
            AddMarched(s, force, mode);
            return;
        }
        JVector f = force, p = position;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(f, p);
                break;
            case ForceMode.Acceleration:
                body.AddForce(f * _mass, p);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f, p);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(f * _mass, p);
                break;
        }
    }

    /// <summary>Adds a world-space torque (N·m, or its impulse, acceleration or velocity change in rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Usable(torque, nameof(AddTorque), out BodyState? s))
            return;
        if (s!.Jitter is not { } body)
        {
            s.MarchAngularVelocity += mode switch
            {
                ForceMode.Force => torque / _mass * GameTime.PhysicsStep,
                ForceMode.Acceleration => torque * GameTime.PhysicsStep,
                ForceMode.Impulse => torque / _mass,
                _ => torque,
            };
            return;
        }
        JVector t = torque;
        ref Jitter2.Dynamics.RigidBodyData data = ref body.Data;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += t;
                break;
            case ForceMode.Acceleration:
                JSymmetricMatrix.Inverse(data.InverseInertiaWorld, out JSymmetricMatrix inertia);
                body.Torque += JVector.Transform(t, inertia);
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += JVector.Transform(t, data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += t;
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Puts the body at a world position: a kinematic body travels there during the next step, a dynamic one jumps.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to a world rotation, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        World = Engine.Physics;
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (State is not null)
        {
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
        }
        World?.Unregister(this);
    }

    internal Jitter2.Dynamics.RigidBody? JitterBody => State?.Jitter;

    /// <summary>Values kept while the body is out of the world, handed to it when it is (re)created.</summary>
    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    private BodyState? Sync() => Live && World is not null ? World.Ensure(this) : State;

    private bool Usable(Vector3 value, string what, out BodyState? state)
    {
        state = null;
        if (!Collider.Finite(value))
        {
            Reject(what, value);
            return false;
        }
        if (_isKinematic)
            return false;
        state = Sync();
        return state is not null;
    }

    private void AddMarched(BodyState s, Vector3 force, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force:
                s.MarchForce += force;
                break;
            case ForceMode.Acceleration:
                s.MarchForce += force * _mass;
                break;
            case ForceMode.Impulse:
                s.MarchVelocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                s.MarchVelocity += force;
                break;
        }
    }

    private void Reject(string what, object value)
    {
        OwnerOrNull?.Engine?.Log.Warning("physics", $"RigidBody on '{OwnerOrNull.Name}': ignored {what} {value}.");
    }
}
