namespace Wildshot.Runtime;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An instant change of momentum in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>A continuous acceleration in m/s², applied over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}
