namespace Wildshot.Runtime;

/// <summary>
/// The engine's clocks. Scaled time drives the game and stands still at time scale 0; unscaled time
/// follows the (clamped) frame time; real time is the true wall time between ticks.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest frame the game is handed; a longer stall is treated as this long.</summary>
    public const float DefaultMaxFrameTime = 0.1f;

    /// <summary>Slack when comparing a clock with a deadline, so float delays summed in double still meet exactly.</summary>
    internal const double DeadlineTolerance = 1e-5;

    private const double StepTolerance = 1e-7;
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _physicsAccumulator;

    public float MaxFrameTime { get; set; } = DefaultMaxFrameTime;

    /// <summary>Multiplier of scaled time; 0 pauses, 0.5 is slow motion. Negative or non-finite values are ignored.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0)
                _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the physics step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : _frameDelta * _timeScale;

    /// <summary>Seconds of this frame ignoring the time scale (clamped to <see cref="MaxFrameTime"/>).</summary>
    public float UnscaledDeltaTime => _frameDelta;

    /// <summary>True wall-clock seconds since the previous tick, not clamped.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Scaled seconds since the current scene started running.</summary>
    public double TimeSinceSceneLoad { get; private set; }

    /// <summary>Unscaled (clamped) seconds since the engine started.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Wall-clock seconds since the engine started.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Number of completed ticks.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps the current frame owes (taken in the frame's physics phase).</summary>
    public int PhysicsStepsThisFrame { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Advances the clocks by one frame and returns the physics steps the scaled time owes.</summary>
    internal int BeginFrame(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
            realDeltaSeconds = 0;
        FrameCount++;
        RealDeltaTime = realDeltaSeconds;
        _frameDelta = Math.Min(realDeltaSeconds, MaxFrameTime);
        float scaled = _frameDelta * _timeScale;
        TimeSinceStart += scaled;
        TimeSinceSceneLoad += scaled;
        UnscaledTimeSinceStart += _frameDelta;
        RealTimeSinceStart += realDeltaSeconds;

        _physicsAccumulator += scaled;
        int steps = (int)Math.Floor((_physicsAccumulator + StepTolerance) / PhysicsStep);
        _physicsAccumulator = Math.Max(0, _physicsAccumulator - steps * (double)PhysicsStep);
        PhysicsStepsThisFrame = steps;
        return steps;
    }

    internal void SceneStarted() => TimeSinceSceneLoad = 0;
}
