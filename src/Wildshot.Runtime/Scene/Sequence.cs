/*
 * Runs component routines, written as iterators, in slices spread over frames. Starting one
 * through the runner executes it at once up to its first wait, and only a sequence still running
 * after that is listed for later. Each pass over the list asks every sequence whether its wait is
 * over and advances those that are due, then drops the ended ones. The runner keeps the same
 * sequences in one list for the pass and in lists per owner, so that a component's sequences can
 * be stopped together.
 */
using System.Collections;

namespace Wildshot.Runtime;

/// <summary>What a sequence yields to wait: null for one frame, or one of these.</summary>
public sealed class Wait
{
    private Wait(bool real, float seconds)
    {
        IsRealTime = real;
        Seconds_ = seconds;
    }

    public bool IsRealTime { get; }

    internal float Seconds_ { get; }

    /// <summary>Waits this many seconds of scaled time; stands still at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new(false, seconds);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(true, seconds);
}

/// <summary>A running routine of a component. See <see cref="Component.StartSequence"/>.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The routine and the nested routines it is inside; the top one is stepped, and those below
    /// resume as it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True until the routine ends or the sequence is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal WaitKind Waiting { get; set; }

    /// <summary>
    /// Deadline in seconds, on the scaled or the real clock as Waiting says; a frame wait uses
    /// YieldFrame instead.
    /// </summary>
    internal double Until { get; set; }

    internal long YieldFrame { get; set; }

    internal Sequence? AwaitedSequence { get; set; }

    /// <summary>Stops the sequence for good.</summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    internal enum WaitKind
    {
        Frame,
        Scaled,
        Real,
        Other,
    }

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Advance(Engine engine)
    {
        while (IsRunning && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!engine.RethrowComponentErrors)
            {
                engine.Log.Error("sequence", $"A sequence of {Owner} failed and was stopped: {e}");
                Stop();
                return;
            }
            // The step itself may have stopped this sequence, which empties the stack, so the Pop
            // below would throw.
            if (!IsRunning)
                return;
            if (!more)
            {
                _stack.Pop();
                // The outer routine goes on in this same call, so the end of a nested one costs no
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Wait wait:
                    Waiting = wait.IsRealTime ? WaitKind.Real : WaitKind.Scaled;
                    // With the chosen clock at 10.0, a wait of 0.5 is due at 10.5. Even a wait of
                    // 0 returns here and resumes only in a later pass.
                    Until = (wait.IsRealTime ? engine.Time.RealTimeSinceStart : engine.Time.TimeSinceStart) + wait.Seconds_;
                    return;
                case Sequence other:
                    Waiting = WaitKind.Other;
                    AwaitedSequence = other;
                    return;
                // Null and any value not matched above wait for one frame.
                default:
                    Waiting = WaitKind.Frame;
                    YieldFrame = engine.Time.FrameCount;
                    return;
            }
        }
        IsRunning = false;
    }

    internal bool IsDue(Engine engine)
    {
        const double tolerance = GameTime.DeadlineTolerance;
        // A frame wait needs a higher frame count, so a pass later in the same frame does not
        // resume it. An awaited sequence counts as over whether it ended by itself or was stopped.
        return Waiting switch
        {
            WaitKind.Frame => engine.Time.FrameCount > YieldFrame,
            WaitKind.Scaled => engine.Time.TimeSinceStart + tolerance >= Until,
            WaitKind.Real => engine.Time.RealTimeSinceStart + tolerance >= Until,
            _ => AwaitedSequence is not { IsRunning: true },
        };
    }
}

/// <summary>Keeps every running sequence and resumes the ones whose wait is over.</summary>
internal sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    private readonly Dictionary<Component, List<Sequence>> _byOwner = new(ReferenceEqualityComparer.Instance);

    public SequenceRunner(Engine engine)
    {
        _engine = engine;
    }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (owner.OwnerOrNull is not { ActiveInHierarchy: true } || owner.IsRemoved)
        {
            _engine.Log.Warning("sequence", $"{owner} is not active; its sequence was not started.");
            sequence.Stop();
            return sequence;
        }
        // Runs before the sequence is listed, so a routine that ends without waiting never enters
        // either collection.
        sequence.Advance(_engine);
        if (sequence.IsRunning)
        {
            _running.Add(sequence);
            if (!_byOwner.TryGetValue(owner, out List<Sequence>? list))
                _byOwner[owner] = list = new List<Sequence>(2);
            list.Add(sequence);
        }
        return sequence;
    }

    public void StopAll(Component owner)
    {
        // Stopped sequences stay in the running list, and in Count, until a pass prunes them.
        if (!_byOwner.Remove(owner, out List<Sequence>? list))
            return;
        foreach (Sequence s in list)
            s.Stop();
    }

    /// <summary>Resumes due sequences. Sequences started during this pass wait for the next frame.</summary>
    public void RunDue()
    {
        // Sequences started by a step are appended past this count. The index loop also tolerates
        // that growth, where a foreach would throw.
        int count = _running.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _running[i];
            if (s.IsRunning && s.IsDue(_engine))
                s.Advance(_engine);
            // Checked after the step, so it catches sequences that just ended as well as those
            // stopped since the last pass.
            anyEnded |= !s.IsRunning;
        }
        if (anyEnded)
            Prune();
    }

    public void Clear()
    {
        foreach (Sequence s in _running)
            s.Stop();
        _running.Clear();
        _byOwner.Clear();
    }

    private void Prune()
    {
        _running.RemoveAll(s => !s.IsRunning);
        // Owners left without sequences are gathered first and removed after the loop, so the map
        // no longer holds on to their components.
        List<Component>? emptied = null;
        foreach ((Component owner, List<Sequence> list) in _byOwner)
        {
            list.RemoveAll(s => !s.IsRunning);
            if (list.Count == 0)
                (emptied ??= new List<Component>()).Add(owner);
        }
        if (emptied is not null)
        {
            foreach (Component c in emptied)
                _byOwner.Remove(c);
        }
    }
}
