/*
 * Drives a component from creation to removal and decides which per-frame hooks it receives.
 * Activating an object or enabling a component leads to Enable, which queues the component for
 * OnStart the first time and puts it straight back on its hook lists after that. In a frame the
 * engine calls RunPhysics for each physics step, then RunPendingStarts, RunFrame and RunLate.
 * Progress is kept in flags on the component, and Created, Live, Started and IsRemoved change
 * before the matching hook runs, because a hook can call back into these methods.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wildshot.Runtime;

/// <summary>
/// Runs the component hooks in the order documented on <see cref="Component"/> and keeps the lists
/// of components whose per-frame hooks are due. Only components whose type overrides a per-frame hook
/// are put on that hook's list, so idle components cost nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Keyed by type alone and shared between engines, so the reflection in FindHooks is not
    /// repeated for each component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookSet> HookSets = new();
    private readonly Engine _engine;
    private readonly List<Component> _pendingStarts = new();

    /// <summary>
    /// Each list is given a slot of its own on the component, since one component can be on all
    /// three lists at once.
    /// </summary>
    internal readonly ComponentList FrameList = new(c => c.FrameSlot, (c, s) => c.FrameSlot = s);
    internal readonly ComponentList LateList = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    internal readonly ComponentList PhysicsList = new(c => c.PhysicsSlot, (c, s) => c.PhysicsSlot = s);

    public Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    public int PendingStartCount => _pendingStarts.Count;

    [Flags]
    private enum HookSet
    {
        None = 0,
        Frame = 1,
        Late = 2,
        Physics = 4,
    }

    public void ObjectActivated(SceneObject obj)
    {
        // Hooks may add or remove components while this loop runs, so it walks a snapshot and
        // checks the object and the component again on each pass.
        Component[] components = obj.Components.ToArray();
        foreach (Component c in components)
        {
            if (!obj.ActiveInHierarchy)
                return;
            if (c.IsRemoved)
                continue;
            if (!c.Created)
            {
                c.Created = true;
                Run(c, static x => x.OnCreate(), "OnCreate");
            }
            // OnCreate can switch the component off, deactivate the object, or already have caused
            // an Enable through ComponentEnabledChanged; the Live test keeps OnEnable from running
            // twice.
            if (c.Enabled && obj.ActiveInHierarchy && !c.Live && !c.IsRemoved)
                Enable(c);
        }
    }

    public void ObjectDeactivated(SceneObject obj)
    {
        foreach (Component c in obj.Components.ToArray())
        {
            if (c.Live)
                Disable(c);
            // Done for components that were not live as well. ComponentEnabledChanged makes no
            // such call when only the component is switched off.
            _engine.Sequences.StopAll(c);
        }
    }

    public void ComponentAddedToActiveObject(Component c)
    {
        c.Created = true;
        Run(c, static x => x.OnCreate(), "OnCreate");
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.Live && !c.IsRemoved)
            Enable(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (c.Enabled && !c.Live)
        {
            if (!c.Created)
            {
                c.Created = true;
                Run(c, static x => x.OnCreate(), "OnCreate");
            }
            // Checked afresh because OnCreate may have changed any of these; on an inactive object
            // the component waits for ObjectActivated.
            if (c.Enabled && c.Object.ActiveInHierarchy && !c.Live)
                Enable(c);
        }
        else if (!c.Enabled && c.Live)
        {
            Disable(c);
        }
    }

    /// <summary>Runs OnStart for every queued component that is still enabled, then lists it for frame hooks.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further components; those start in this same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            Component c = _pendingStarts[i];
            c.StartQueued = false;
            // A component disabled while it waited leaves the queue unstarted; with StartQueued
            // cleared, its next Enable queues it again.
            if (!c.Live || c.Started || c.IsRemoved)
                continue;
            c.Started = true;
            Run(c, static x => x.OnStart(), "OnStart");
            // OnStart may have disabled its own component. One whose OnStart threw and was logged
            // is still registered, as Started is already set.
            if (c.Live)
                Register(c);
        }
        _pendingStarts.Clear();
    }

    public void RunFrame() => RunList(FrameList, static x => x.OnFrame(), "OnFrame");

    public void RunLate() => RunList(LateList, static x => x.OnLateFrame(), "OnLateFrame");

    public void RunPhysics() => RunList(PhysicsList, static x => x.OnPhysicsStep(), "OnPhysicsStep");

    /// <summary>
    /// Ends a component for good: OnDisable if it was live, then its sequences and delayed calls,
    /// then OnRemove. A component that never had OnCreate gets no OnRemove, and a second call does
    /// not repeat the hook.
    /// </summary>
    public void Removed(Component c)
    {
        if (c.Live)
            Disable(c);
        _engine.Sequences.StopAll(c);
        _engine.DelayedCalls.Cancel(c, null);
        if (c.Created && !c.IsRemoved)
        {
            c.IsRemoved = true;
            Run(c, static x => x.OnRemove(), "OnRemove");
        }
        c.IsRemoved = true;
    }

    public void Clear()
    {
        _pendingStarts.Clear();
        FrameList.Clear();
        LateList.Clear();
        PhysicsList.Clear();
    }

    /// <summary>Calls one hook, turning an exception into a log line with the stack (or rethrowing in strict mode).</summary>
    public void Run(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (!_engine.RethrowComponentErrors)
        {
            _engine.Log.Error("component", $"{c.GetType().Name}.{hookName} on '{c.OwnerOrNull?.Name}' failed: {e}");
        }
    }

    private void Enable(Component c)
    {
        c.Live = true;
        Run(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled the component again, and then it must reach neither the lists
        // nor the start queue.
        if (!c.Live)
            return;
        if (c.Started)
            Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    /// <summary>
    /// Leaves Started set, so enabling the component later registers it directly without a second
    /// OnStart.
    /// </summary>
    private void Disable(Component c)
    {
        c.Live = false;
        FrameList.Remove(c);
        LateList.Remove(c);
        PhysicsList.Remove(c);
        Run(c, static x => x.OnDisable(), "OnDisable");
    }

    private void Register(Component c)
    {
        HookSet hooks = HookSets.GetOrAdd(c.GetType(), FindHooks);
        if ((hooks & HookSet.Frame) != 0)
            FrameList.Add(c);
        if ((hooks & HookSet.Late) != 0)
            LateList.Add(c);
        if ((hooks & HookSet.Physics) != 0)
            PhysicsList.Add(c);
    }

    private void RunList(ComponentList list, Action<Component> hook, string hookName)
    {
        // The count is read once, so entries added beyond it by a hook wait for the next pass.
        // Entries can turn null or stop being live midway, and Compact runs only when the loop is
        // over.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = list[i];
            if (c is null || !c.Live)
                continue;
            Run(c, hook, hookName);
        }
        list.Compact();
    }

    private static HookSet FindHooks(Type type)
    {
        // Flags combine: a type overriding OnFrame and OnPhysicsStep yields 1 | 4 = 5.
        HookSet set = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame)))
            set |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame)))
            set |= HookSet.Late;
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
            set |= HookSet.Physics;
        return set;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must belong to Component, which rules out an unrelated method that
        // merely hides the hook with the same name; the last test rules out a hook nobody
        // overrode.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
