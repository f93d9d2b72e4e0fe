namespace Wildshot.Runtime;

/// <summary>
/// Runs an engine without a window on a fixed frame time: build a scene in code, step frames,
/// inject input, read the log. Component errors propagate by default so tests fail loudly.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f, bool rethrowComponentErrors = true)
    {
        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions { RethrowComponentErrors = rethrowComponentErrors });
    }

    public Engine Engine { get; }

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameTime { get; set; }

    public InputState Input => Engine.Input;

    public GameTime Time => Engine.Time;

    public Log Log => Engine.Log;

    public Scene Scene => Engine.ActiveScene;

    /// <summary>Builds a scene in code and starts it (creation and enable run; starts run in the first step).</summary>
    public Scene Start(Action<Scene> build, string name = "Test") => Engine.StartScene(name, build);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(FrameTime);
    }

    /// <summary>Steps whole frames until at least this many real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Tick(FrameTime);
        }
        return condition();
    }
}
