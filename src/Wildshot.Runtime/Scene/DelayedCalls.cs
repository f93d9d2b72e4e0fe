/*
 * Keeps a list of pending by-name calls, each stamped with an absolute due time on the engine's
 * scaled clock. Schedule resolves the name to a parameterless method and adds an entry; Cancel and
 * IsPending match entries by component reference and name. RunDue, called repeatedly as time
 * advances, takes out what has come due and invokes it by reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wildshot.Runtime;

/// <summary>
/// Calls of a component's own method by name after a number of scaled seconds. A call still fires
/// while its object is inactive; it is dropped when the component is removed.
/// </summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Shared by all instances; failed lookups are cached as null too, so a wrong name is searched
    /// for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private long _order;

    public DelayedCalls(Engine engine)
    {
        _engine = engine;
    }

    public int Count => _entries.Count;

    private sealed record Entry(Component Target, string Name, MethodInfo Method, double Due, long Order);

    public void Schedule(Component target, string methodName, float delaySeconds)
    {
        MethodInfo? method = Methods.GetOrAdd((target.GetType(), methodName), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            _engine.Log.Warning("delayed-call", $"{target} has no method '{methodName}' without parameters; the call was ignored.");
            return;
        }
        // NaN and infinity become 0, and negatives are raised to 0 below: at time 10, a delay of
        // 2.5 is due at 12.5, and -1 at 10.
        if (!float.IsFinite(delaySeconds))
            delaySeconds = 0;
        _entries.Add(new Entry(target, methodName, method, _engine.Time.TimeSinceStart + Math.Max(0, delaySeconds), _order++));
    }

    public void Cancel(Component target, string? methodName)
    {
        _entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName));
    }

    public bool IsPending(Component target, string methodName) =>
        _entries.Exists(e => ReferenceEquals(e.Target, target) && e.Name == methodName);

    public void RunDue()
    {
        if (_entries.Count == 0)
            return;
        double now = _engine.Time.TimeSinceStart + GameTime.DeadlineTolerance;
        // Due entries are gathered first because invoked methods may change _entries; a call they
        // schedule waits for the next RunDue, even with zero delay.
        List<Entry>? due = null;
        foreach (Entry e in _entries)
        {
            if (e.Due <= now)
                (due ??= new List<Entry>()).Add(e);
        }
        if (due is null)
            return;
        // List.Sort is unstable, so Order keeps equal due times in scheduling order.
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (Entry e in due)
        {
            // A call cancelled by an earlier call of this pass is skipped.
            if (!_entries.Remove(e) || e.Target.IsRemoved)
                continue;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                // Rethrowing ends the pass; due entries not yet reached stay listed for the next
                // one.
                if (_engine.RethrowComponentErrors)
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException ?? ex);
                _engine.Log.Error("delayed-call", $"{e.Target}.{e.Name} failed: {ex.InnerException}");
            }
        }
    }

    public void Clear() => _entries.Clear();
}
