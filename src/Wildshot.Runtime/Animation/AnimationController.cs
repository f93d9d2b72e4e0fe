namespace Wildshot.Runtime;

/// <summary>
/// Runs an <see cref="AnimationStateMachine"/> on its object: keeps the parameter values, takes
/// transitions and poses the nodes below the object from the playing state (two states while a
/// transition fades).
/// <para>
/// Each <see cref="Component.OnFrame"/> advances the states by the scaled frame time (unscaled with
/// <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>, then takes at most one transition: first
/// the any-state transitions in declaration order, then, unless a fade is under way, those of the
/// playing state. At time scale 0 nothing moves and no transition is taken. Parameter values, the state
/// and its time survive disabling and deactivation.
/// </para>
/// <para>
/// Parameters are read and written by name; a name the machine does not declare, or one of another
/// kind, is logged once per name and ignored (getters give 0 or false).
/// </para>
/// </summary>
public sealed class AnimationController : Component
{
    // A state without a clip, or with one of length 0, counts as this long for its normalized time.
    private const float EmptyStateLength = 1f;

    private AnimationStateMachine? _machine;
    private float[] _values = [];
    private float[] _dampVelocities = [];
    private HashSet<string> _reportedNames = new(StringComparer.Ordinal);
    private PoseMixer? _mixer;
    private StateRun? _current;
    private StateRun? _next;
    private float _fadeElapsed;
    private float _fadeLength;

    private sealed class StateRun(AnimationState state)
    {
        public readonly AnimationState State = state;

        // Turns of the state played so far: 0.5 is half way through the first, 2.25 a quarter into the third.
        public float Normalized;
    }

    /// <summary>The machine to run; setting it starts over in its default state with every parameter at its initial value.</summary>
    public AnimationStateMachine? StateMachine
    {
        get => _machine;
        set
        {
            _machine = value;
            _values = [];
            _dampVelocities = [];
            _current = null;
            _next = null;
            EnsureValues();
            if (value?.Default is { } first)
                _current = new StateRun(first);
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance by unscaled time, for menus that animate while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _current?.State.Name;

    /// <summary>The state being faded to, or null.</summary>
    public string? NextStateName => _next?.State.Name;

    public bool IsInTransition => _next is not null;

    /// <summary>Progress of the fade under way, 0..1 (0 when none).</summary>
    public float TransitionProgress => _next is null ? 0f : Numbers.Clamp01(_fadeElapsed / _fadeLength);

    /// <summary>Turns of the current state played so far (1 at the end of its first turn).</summary>
    public float NormalizedTime => _current?.Normalized ?? 0f;

    public bool IsInState(string name) => _current?.State.Name == name;

    public bool HasParameter(string name) => _machine?.IndexOf(name) >= 0;

    // ---- parameters ---------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = Index(name, ParameterKind.Bool, ParameterKind.Trigger);
        if (i >= 0)
            _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, ParameterKind.Bool, ParameterKind.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, ParameterKind.Int);
        if (i >= 0)
            _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, ParameterKind.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, ParameterKind.Float);
        if (i >= 0 && float.IsFinite(value))
            _values[i] = value;
    }

    /// <summary>
    /// Moves the float towards <paramref name="value"/> like a critically damped spring that settles in
    /// about <paramref name="dampTime"/> seconds, one step of <paramref name="deltaTime"/> per call. It
    /// never overshoots the target.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, ParameterKind.Float);
        if (i < 0 || !float.IsFinite(value) || !float.IsFinite(dampTime) || !float.IsFinite(deltaTime))
            return;
        _values[i] = Numbers.SmoothDamp(_values[i], value, ref _dampVelocities[i], dampTime, deltaTime);
    }

    public float GetFloat(string name)
    {
        int i = Index(name, ParameterKind.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger);
        if (i >= 0)
            _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger);
        if (i >= 0)
            _values[i] = 0f;
    }

    // ---- states -------------------------------------------------------------------------------

    /// <summary>Switches to the named state at once, from its start. An unknown name is logged once.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Fades to the named state over <paramref name="fadeSeconds"/>, starting it from its start.</summary>
    public void CrossFade(string stateName, float fadeSeconds)
    {
        AnimationState? state = _machine?.GetState(stateName);
        if (state is null)
        {
            Report(stateName, $"Animation controller on '{OwnerOrNull?.Name}' has no state named '{stateName}'.");
            return;
        }
        Begin(state, float.IsFinite(fadeSeconds) ? fadeSeconds : 0f);
        ApplyPose();
    }

    protected internal override void OnFrame()
    {
        if (_machine is null)
            return;
        EnsureValues();
        if (_current is null)
        {
            if (_machine.Default is null)
                return;
            _current = new StateRun(_machine.Default);
        }
        float delta = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (!(delta > 0f) || !float.IsFinite(delta))
            return;

        StateRun current = _current;
        StateRun? next = _next;
        float currentFrom = current.Normalized;
        float nextFrom = next?.Normalized ?? 0f;
        Advance(current, delta);
        if (next is not null)
        {
            Advance(next, delta);
            _fadeElapsed += delta;
            if (_fadeElapsed >= _fadeLength)
            {
                _current = next;
                _next = null;
            }
        }
        TakeTransition();
        ApplyPose();

        // Events last: a receiver may change parameters or deactivate the object.
        SendEvents(current, currentFrom);
        if (next is not null)
            SendEvents(next, nextFrom);
    }

    protected internal override void OnCopied()
    {
        // The machine is shared; the values, the state and the binding to nodes are the copy's own.
        // The set of reported names stays shared, so copies of one template log a bad name once.
        _values = (float[])_values.Clone();
        _dampVelocities = new float[_dampVelocities.Length];
        _mixer = null;
        _current = _machine?.Default is { } first ? new StateRun(first) : null;
        _next = null;
    }

    private void TakeTransition()
    {
        AnimationStateMachine machine = _machine!;
        AnimationState playing = (_next ?? _current!).State;
        foreach (AnimationTransition t in machine.AnyTransitionList)
        {
            if (t.To == playing && !t.CanTransitionToSelf)
                continue;
            if (Holds(t, _current!))
            {
                Take(t);
                return;
            }
        }
        if (_next is not null)
            return;
        foreach (AnimationTransition t in _current!.State.TransitionList)
        {
            if (Holds(t, _current))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(AnimationTransition t, StateRun source)
    {
        if (t.ExitTime is { } exit && source.Normalized < exit)
            return false;
        if (t.When is null)
            return true;
        foreach (ConditionClause clause in t.When.ClauseArray)
        {
            int i = _machine!.IndexOf(clause.Parameter);
            float v = _values[i];
            bool holds = clause.Mode switch
            {
                ConditionMode.True or ConditionMode.Triggered => v != 0f,
                ConditionMode.False => v == 0f,
                ConditionMode.Equal => v == clause.Threshold,
                ConditionMode.NotEqual => v != clause.Threshold,
                ConditionMode.Greater => v > clause.Threshold,
                ConditionMode.Less => v < clause.Threshold,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(AnimationTransition t)
    {
        if (t.When is not null)
        {
            foreach (ConditionClause clause in t.When.ClauseArray)
            {
                int i = _machine!.IndexOf(clause.Parameter);
                if (_machine.Parameters[i].Kind == ParameterKind.Trigger)
                    _values[i] = 0f;
            }
        }
        Begin(t.To, t.FadeSeconds);
    }

    private void Begin(AnimationState state, float fadeSeconds)
    {
        if (_current is null || !(fadeSeconds > 0f))
        {
            _current = new StateRun(state);
            _next = null;
            return;
        }
        // A fade that interrupts another continues from the state that was fading in.
        if (_next is not null)
            _current = _next;
        _next = new StateRun(state);
        _fadeElapsed = 0f;
        _fadeLength = fadeSeconds;
    }

    private void Advance(StateRun run, float delta) => run.Normalized += delta * run.State.Speed / LengthOf(run.State);

    private float LengthOf(AnimationState state)
    {
        float length;
        if (state.BlendParameter is not null)
        {
            Blend(state, out int a, out int b, out float f);
            length = Numbers.LerpUnclamped(state.Motions[a].Clip.Length, state.Motions[b].Clip.Length, f);
        }
        else
        {
            length = state.Clip?.Length ?? 0f;
        }
        return length > 0f ? length : EmptyStateLength;
    }

    /// <summary>The two neighbouring clips of a blend for the parameter's value, and the share of the second.</summary>
    private void Blend(AnimationState state, out int a, out int b, out float fraction)
    {
        IReadOnlyList<(float Threshold, AnimationClip Clip)> motions = state.Motions;
        int index = _machine!.IndexOf(state.BlendParameter!);
        float v = index >= 0 ? _values[index] : 0f;
        a = 0;
        b = 0;
        fraction = 0f;
        int last = motions.Count - 1;
        if (v <= motions[0].Threshold)
            return;
        if (v >= motions[last].Threshold)
        {
            a = b = last;
            return;
        }
        while (a < last - 1 && motions[a + 1].Threshold <= v)
            a++;
        b = a + 1;
        float span = motions[b].Threshold - motions[a].Threshold;
        fraction = span > 0f ? (v - motions[a].Threshold) / span : 1f;
    }

    private void ApplyPose()
    {
        if (_current is null || OwnerOrNull is null)
            return;
        _mixer ??= new PoseMixer(Object);
        _mixer.Begin();
        float weight = 1f;
        if (_next is not null)
        {
            weight = TransitionProgress;
            AddState(_current, 1f - weight);
            AddState(_next, weight);
        }
        else
        {
            AddState(_current, 1f);
        }
        _mixer.Apply(OwnerOrNull.Engine?.Log);
    }

    private void AddState(StateRun run, float weight)
    {
        AnimationState state = run.State;
        if (state.BlendParameter is null)
        {
            if (state.Clip is { } clip)
                _mixer!.Add(clip, clip.WrapTime(run.Normalized * clip.Length), weight);
            return;
        }
        Blend(state, out int a, out int b, out float f);
        AnimationClip first = state.Motions[a].Clip;
        _mixer!.Add(first, first.WrapTime(run.Normalized * first.Length), weight * (1f - f));
        if (b != a)
        {
            AnimationClip second = state.Motions[b].Clip;
            _mixer.Add(second, second.WrapTime(run.Normalized * second.Length), weight * f);
        }
    }

    private void SendEvents(StateRun run, float from)
    {
        if (run.State.Clip is { } clip && clip.Events.Count > 0 && OwnerOrNull is { ActiveInHierarchy: true })
            clip.SendEvents(Object, from * clip.Length, run.Normalized * clip.Length, includeEnd: false);
    }

    private void EnsureValues()
    {
        int count = _machine?.Parameters.Count ?? 0;
        if (_values.Length == count)
            return;
        int old = _values.Length;
        Array.Resize(ref _values, count);
        Array.Resize(ref _dampVelocities, count);
        for (int i = old; i < count; i++)
            _values[i] = _machine!.Parameters[i].InitialValue;
    }

    private int Index(string name, ParameterKind kind, ParameterKind? orKind = null)
    {
        if (_machine is null)
        {
            Report(name, $"Animation controller on '{OwnerOrNull?.Name}' has no state machine; parameter '{name}' is ignored.");
            return -1;
        }
        EnsureValues();
        int i = _machine.IndexOf(name ?? "");
        if (i < 0)
        {
            Report(name, $"Animation controller on '{OwnerOrNull?.Name}' has no parameter '{name}'.");
            return -1;
        }
        ParameterKind declared = _machine.Parameters[i].Kind;
        if (declared != kind && declared != orKind)
        {
            Report(name, $"Parameter '{name}' of the animation controller on '{OwnerOrNull?.Name}' is a {declared}, not a {kind}.");
            return -1;
        }
        return i;
    }

    private void Report(string? name, string message)
    {
        if (_reportedNames.Add(name ?? ""))
            OwnerOrNull?.Engine?.Log.Warning("animation", message);
    }
}
