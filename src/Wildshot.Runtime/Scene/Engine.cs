using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>Settings an engine is made with.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }

    /// <summary>When true an exception in a component hook propagates (tests); otherwise it is logged.</summary>
    public bool RethrowComponentErrors { get; init; }

    /// <summary>The host's sound output; none runs the game silent.</summary>
    public IAudioBackend? AudioBackend { get; init; }
}

/// <summary>
/// The game runtime's heart: it owns the running scene, the clocks, input, physics and the
/// per-frame schedule. One <see cref="Tick"/> is one frame, in this order:
/// 1 input snapshot, and sound moves on by the real time since the last frame; 2 physics steps (each: OnPhysicsStep hooks, the world step, contact and trigger hooks);
/// 3 pending OnStart, then pointer events of the user interface; 4 OnFrame; 5 due sequences and delayed calls; 6 OnLateFrame; 7 removals requested
/// this frame; 8 a requested scene switch; 9 the user interface laid out as the frame left it.
/// </summary>
public sealed class Engine
{
    public const string EmptySceneName = "Empty";

    private readonly List<PendingRemoval> _removals = new();
    private readonly List<PendingRemoval> _dueRemovals = new();
    private string? _requestedScene;
    private SceneLoad? _backgroundLoad;
    private bool _ticking;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        RethrowComponentErrors = options.RethrowComponentErrors;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        UI = new UserInterface(this);
        Audio = new AudioSystem(options.AudioBackend);
        ActiveScene = new Scene(this, EmptySceneName) { IsRunning = true };
    }

    public Log Log { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public TemplateRegistry Templates { get; } = new();

    public Services Services { get; } = new();

    public PhysicsWorld Physics { get; }

    /// <summary>Layout and pointer routing of the running scene's canvases.</summary>
    public UserInterface UI { get; }

    /// <summary>Sound sources and the host's sound output.</summary>
    public AudioSystem Audio { get; }

    public bool RethrowComponentErrors { get; }

    /// <summary>The scene whose objects run.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene starts running (its objects have had creation and enable).</summary>
    public event Action<Scene>? SceneStarted;

    internal Lifecycle Lifecycle { get; }

    internal SequenceRunner Sequences { get; }

    internal DelayedCalls DelayedCalls { get; }

    public int RunningSequenceCount => Sequences.Count;

    public int PendingDelayedCallCount => DelayedCalls.Count;

    private readonly record struct PendingRemoval(SceneObject? Object, Component? Component, double Due);

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void Tick(float realDeltaSeconds)
    {
        if (_ticking)
            throw new InvalidOperationException("Engine.Tick was called from inside a frame; request work for later with CallLater or a sequence instead.");
        _ticking = true;
        try
        {
            int steps = Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame();
            Audio.Place(this);
            Audio.Update(Time.RealDeltaTime);
            for (int i = 0; i < steps; i++)
            {
                Time.InPhysicsStep = true;
                try
                {
                    Lifecycle.RunPhysics();
                    Physics.Step(GameTime.PhysicsStep);
                }
                finally
                {
                    Time.InPhysicsStep = false;
                }
            }
            Lifecycle.RunPendingStarts();
            UI.ProcessPointer();
            Lifecycle.RunFrame();
            Sequences.RunDue();
            DelayedCalls.RunDue();
            Lifecycle.RunLate();
            ProcessRemovals();
            AdvanceSceneLoads();
            // Laid out again so that what the host draws and hit-tests after the frame is the
            // interface as the frame left it.
            UI.Layout();
        }
        finally
        {
            _ticking = false;
        }
    }

    // ---- objects ----------------------------------------------------------------------------

    /// <summary>Creates an object in the running scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => ActiveScene.CreateObject(name, parent);

    /// <summary>
    /// Places a copy of an object tree (usually a template) in the running scene, at a world position
    /// and rotation, optionally under a parent. Links inside the tree point into the copy.
    /// </summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Scene target = parent?.Object.Scene ?? ActiveScene;
        return target.Copy(template, position, rotation, parent);
    }

    public SceneObject Copy(SceneObject template) => Copy(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Removes an object (with everything below it) at the end of this frame, or after a number of scaled seconds.</summary>
    public void Remove(SceneObject target, float delaySeconds = 0)
    {
        if (target.IsRemoved)
            return;
        if (target.Scene is null)
        {
            Log.Warning("remove", $"'{target.Name}' is a template or loose object and is not removed.");
            return;
        }
        if (delaySeconds <= 0 || !float.IsFinite(delaySeconds))
            target.IsRemovalPending = true;
        _removals.Add(new PendingRemoval(target, null, Time.TimeSinceStart + Math.Max(0, float.IsFinite(delaySeconds) ? delaySeconds : 0)));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Remove(Component component)
    {
        if (component.IsRemoved)
            return;
        _removals.Add(new PendingRemoval(null, component, Time.TimeSinceStart));
    }

    /// <summary>The first active object of the running scene with this name.</summary>
    public SceneObject? FindObject(string name) => ActiveScene.Find(name);

    public SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag);

    public List<SceneObject> FindAllWithTag(string tag) => ActiveScene.FindAllWithTag(tag);

    public T? FindComponent<T>() where T : class => ActiveScene.FindComponent<T>();

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class => ActiveScene.FindComponents<T>(includeInactive);

    // ---- scenes -----------------------------------------------------------------------------

    /// <summary>Asks for a switch to a registered scene after the current frame. An unknown name is logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error("scene", $"No scene named '{name}' is registered; staying in '{ActiveScene.Name}'.");
            return false;
        }
        _requestedScene = name;
        return true;
    }

    /// <summary>
    /// Builds a scene in the background, a step per frame, then switches to it. The returned load
    /// reports progress and becomes done when the new scene runs.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(Scenes.CanonicalName(name));
        Func<Scene, IEnumerable<float>>? build = Scenes.Find(name);
        if (build is null)
        {
            Log.Error("scene", $"No scene named '{name}' is registered; staying in '{ActiveScene.Name}'.");
            load.Failed = true;
            load.IsDone = true;
            return load;
        }
        if (_backgroundLoad is { IsDone: false })
        {
            _backgroundLoad.Failed = true;
            _backgroundLoad.IsDone = true;
        }
        load.Target = new Scene(this, load.Name);
        load.Steps = build(load.Target).GetEnumerator();
        _backgroundLoad = load;
        return load;
    }

    /// <summary>Builds and starts a scene at once. For hosts and tests, outside a frame.</summary>
    public void LoadSceneImmediately(string name)
    {
        if (_ticking)
            throw new InvalidOperationException("LoadSceneImmediately was called inside a frame; use LoadScene, which switches after the frame.");
        Func<Scene, IEnumerable<float>> build = Scenes.Find(name)
            ?? throw new KeyNotFoundException($"No scene named '{name}' is registered.");
        var scene = new Scene(this, Scenes.CanonicalName(name));
        foreach (float _ in build(scene))
        {
        }
        SwitchTo(scene);
    }

    /// <summary>Starts a scene built by the caller (tests and tools). Outside a frame.</summary>
    public Scene StartScene(string name, Action<Scene> build)
    {
        var scene = new Scene(this, name);
        build(scene);
        SwitchTo(scene);
        return scene;
    }

    private void AdvanceSceneLoads()
    {
        if (_requestedScene is { } requested)
        {
            _requestedScene = null;
            Func<Scene, IEnumerable<float>>? build = Scenes.Find(requested);
            if (build is not null)
            {
                var scene = new Scene(this, Scenes.CanonicalName(requested));
                if (RunBuild(scene, build(scene).GetEnumerator(), toEnd: true, out _))
                    SwitchTo(scene);
            }
            return;
        }
        if (_backgroundLoad is { IsDone: false } load)
        {
            bool built = RunBuild(load.Target!, load.Steps!, toEnd: false, out float progress);
            load.Progress = Math.Max(load.Progress, Math.Min(progress, 0.99f));
            if (load.Failed)
            {
                load.IsDone = true;
                _backgroundLoad = null;
            }
            else if (built)
            {
                _backgroundLoad = null;
                SwitchTo(load.Target!);
                load.Progress = 1;
                load.IsDone = true;
            }
        }
    }

    /// <summary>Runs a builder one step (or to its end). True when the build has finished without error.</summary>
    private bool RunBuild(Scene scene, IEnumerator<float> steps, bool toEnd, out float progress)
    {
        progress = 0;
        try
        {
            do
            {
                if (!steps.MoveNext())
                    return true;
                progress = Math.Clamp(steps.Current, 0, 1);
            }
            while (toEnd);
            return false;
        }
        catch (Exception e) when (!RethrowComponentErrors)
        {
            Log.Error("scene", $"Building scene '{scene.Name}' failed: {e}");
            if (_backgroundLoad is not null && _backgroundLoad.Target == scene)
                _backgroundLoad.Failed = true;
            return false;
        }
    }

    private void SwitchTo(Scene scene)
    {
        Scene old = ActiveScene;
        foreach (SceneObject root in old.RootObjects.ToArray())
            RemoveNow(root);
        old.IsRunning = false;
        _removals.Clear();
        Sequences.Clear();
        DelayedCalls.Clear();
        Lifecycle.Clear();
        Physics.SceneEnded();
        UI.SceneEnded();

        ActiveScene = scene;
        scene.IsRunning = true;
        Time.SceneStarted();
        foreach (SceneObject root in scene.RootObjects.ToArray())
            root.RefreshActiveInHierarchy();
        SceneStarted?.Invoke(scene);
    }

    private void ProcessRemovals()
    {
        if (_removals.Count == 0)
            return;
        double now = Time.TimeSinceStart + GameTime.DeadlineTolerance;
        // Removals requested by OnRemove hooks during this pass wait for the next frame.
        _dueRemovals.Clear();
        int kept = 0;
        for (int i = 0; i < _removals.Count; i++)
        {
            PendingRemoval r = _removals[i];
            if (r.Due <= now)
                _dueRemovals.Add(r);
            else
                _removals[kept++] = r;
        }
        if (_dueRemovals.Count == 0)
            return;
        _removals.RemoveRange(kept, _removals.Count - kept);
        foreach (PendingRemoval r in _dueRemovals)
        {
            if (r.Object is not null)
                RemoveNow(r.Object);
            else if (r.Component is { IsRemoved: false } c)
            {
                Lifecycle.Removed(c);
                c.OwnerOrNull?.DetachComponent(c);
            }
        }
    }

    private void RemoveNow(SceneObject target)
    {
        if (target.IsRemoved)
            return;
        List<SceneObject> subtree = target.SelfAndDescendants();
        foreach (SceneObject o in subtree)
            o.IsRemoved = true;
        target.RefreshActiveInHierarchy();
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
                Lifecycle.Removed(c);
        }
        if (target.Transform.Parent is { } parent)
            parent.DetachChild(target.Transform);
        else
            target.Scene?.RemoveRoot(target);
        target.Transform.SetParentRaw(null);
        foreach (SceneObject o in subtree)
        {
            o.Scene = null;
            o.IsRemovalPending = false;
        }
    }
}
