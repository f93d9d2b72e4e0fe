namespace Wildshot.Runtime;

/// <summary>The kind of a named parameter of an animation controller.</summary>
public enum ParameterKind
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>A declared parameter: its name, kind and the value a fresh controller starts with.</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float InitialValue);

/// <summary>
/// One state: a clip, or a 1D blend of clips by a float or int parameter, played at a speed. A blend
/// keeps its clips in step: they share one normalized time, and the state lasts the weighted mean of
/// their lengths. A state with no clip (or of length 0) counts as one second long for exit times.
/// </summary>
public sealed class AnimationState
{
    internal readonly List<AnimationTransition> TransitionList = new();

    internal AnimationState(string name, AnimationClip? clip, string? blendParameter, (float Threshold, AnimationClip Clip)[] motions)
    {
        Name = name;
        Clip = clip;
        BlendParameter = blendParameter;
        Motions = motions;
    }

    public string Name { get; }

    /// <summary>The clip of a plain state; null for a blend or an empty state.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The parameter a blend state reads; null for a plain state.</summary>
    public string? BlendParameter { get; }

    /// <summary>The clips of a blend state by rising threshold.</summary>
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Motions { get; }

    /// <summary>Playback speed of the state (1 is as authored).</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationTransition> Transitions => TransitionList;

    public override string ToString() => $"AnimationState '{Name}'";
}

/// <summary>
/// A way out of a state (or out of any state): taken in the first frame in which every condition holds
/// and, with an exit time, the source state's normalized time has reached it. The fade is a cross-blend
/// of the two states' poses over <see cref="FadeSeconds"/> seconds; 0 switches at once.
/// </summary>
public sealed record AnimationTransition(AnimationState? From, AnimationState To, Condition? When, float FadeSeconds, float? ExitTime,
    bool CanTransitionToSelf);

/// <summary>How one clause of a condition compares its parameter.</summary>
public enum ConditionMode
{
    True,
    False,
    Equal,
    NotEqual,
    Greater,
    Less,
    Triggered,
}

/// <summary>One test on a parameter.</summary>
public readonly record struct ConditionClause(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>Tests on parameters that must all hold; combine with <c>&amp;</c>. Made with <see cref="When"/>.</summary>
public sealed class Condition
{
    internal Condition(params ConditionClause[] clauses)
    {
        ClauseArray = clauses;
    }

    /// <summary>The clauses as an array, walked every frame without an enumerator object.</summary>
    internal readonly ConditionClause[] ClauseArray;

    public IReadOnlyList<ConditionClause> Clauses => ClauseArray;

    public static Condition operator &(Condition a, Condition b) => new(a.Clauses.Concat(b.Clauses).ToArray());

    public override string ToString() => string.Join(" and ", Clauses.Select(c => $"{c.Parameter} {c.Mode} {c.Threshold}"));
}

/// <summary>The conditions of transitions, e.g. <c>When.True("isWalk") &amp; When.Less("speed", 3)</c>.</summary>
public static class When
{
    public static Condition True(string boolParameter) => new(new ConditionClause(boolParameter, ConditionMode.True, 0f));

    public static Condition False(string boolParameter) => new(new ConditionClause(boolParameter, ConditionMode.False, 0f));

    public static Condition Equal(string intParameter, int value) => new(new ConditionClause(intParameter, ConditionMode.Equal, value));

    public static Condition NotEqual(string intParameter, int value) => new(new ConditionClause(intParameter, ConditionMode.NotEqual, value));

    /// <summary>An int or float parameter strictly above the threshold.</summary>
    public static Condition Greater(string parameter, float threshold) => new(new ConditionClause(parameter, ConditionMode.Greater, threshold));

    /// <summary>An int or float parameter strictly below the threshold.</summary>
    public static Condition Less(string parameter, float threshold) => new(new ConditionClause(parameter, ConditionMode.Less, threshold));

    /// <summary>A trigger that is set; taking the transition resets it.</summary>
    public static Condition Triggered(string triggerParameter) => new(new ConditionClause(triggerParameter, ConditionMode.Triggered, 0f));
}

/// <summary>
/// The shared definition behind animation controllers: named parameters, states and transitions.
/// Built in code by chaining, then handed to any number of <see cref="AnimationController"/>s:
/// <code>
/// new AnimationStateMachine()
///     .Bool("isWalk").Float("speed").Trigger("hit")
///     .State("idle", idleClip)
///     .BlendState("move", "speed", (1f, walkClip), (4f, runClip))
///     .Transition("idle", "move", When.True("isWalk"))
///     .Transition("move", "idle", When.False("isWalk"), fade: 0.2f)
///     .FromAnyState("flinch", When.Triggered("hit"), fade: 0.05f);
/// </code>
/// The first state declared is the default one unless <see cref="DefaultState"/> names another.
/// Declaring a state or parameter twice, or a transition that names an unknown state or a parameter of
/// the wrong kind, throws at once.
/// </summary>
public sealed class AnimationStateMachine
{
    /// <summary>Fade seconds of a transition that gives none.</summary>
    public const float DefaultFade = 0.25f;

    private readonly List<AnimationParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimationTransition> AnyTransitionList = new();

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<AnimationTransition> AnyStateTransitions => AnyTransitionList;

    public AnimationState? Default { get; private set; }

    public AnimationState? GetState(string name) => _stateByName.GetValueOrDefault(name);

    internal int IndexOf(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    // ---- parameters ---------------------------------------------------------------------------

    public AnimationStateMachine Bool(string name, bool initial = false) => Declare(name, ParameterKind.Bool, initial ? 1f : 0f);

    public AnimationStateMachine Int(string name, int initial = 0) => Declare(name, ParameterKind.Int, initial);

    public AnimationStateMachine Float(string name, float initial = 0f) => Declare(name, ParameterKind.Float, initial);

    public AnimationStateMachine Trigger(string name) => Declare(name, ParameterKind.Trigger, 0f);

    private AnimationStateMachine Declare(string name, ParameterKind kind, float initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(initial))
            throw new ArgumentOutOfRangeException(nameof(initial), initial, $"Parameter '{name}' needs a finite initial value.");
        if (_parameterIndex.ContainsKey(name))
            throw new ArgumentException($"Parameter '{name}' is declared twice.");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimationParameter(name, kind, initial));
        return this;
    }

    // ---- states -------------------------------------------------------------------------------

    /// <summary>A state that plays one clip (or nothing, with a null clip).</summary>
    public AnimationStateMachine State(string name, AnimationClip? clip, float speed = 1f) =>
        AddState(new AnimationState(name, clip, null, []) { Speed = CheckSpeed(name, speed) });

    /// <summary>A state that blends clips by a parameter: each clip has full weight at its threshold, neighbours mix linearly between.</summary>
    public AnimationStateMachine BlendState(string name, string parameter, params (float Threshold, AnimationClip Clip)[] motions)
    {
        if (motions is null || motions.Length == 0)
            throw new ArgumentException($"Blend state '{name}' needs at least one clip.");
        RequireParameter(parameter, $"blend state '{name}'", ParameterKind.Float, ParameterKind.Int);
        foreach ((float threshold, AnimationClip clip) in motions)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (!float.IsFinite(threshold))
                throw new ArgumentException($"Blend state '{name}' has a threshold {threshold}.");
        }
        return AddState(new AnimationState(name, null, parameter, motions.OrderBy(m => m.Threshold).ToArray()));
    }

    /// <summary>Names the state a controller starts in.</summary>
    public AnimationStateMachine DefaultState(string name)
    {
        Default = RequireState(name);
        return this;
    }

    private AnimationStateMachine AddState(AnimationState state)
    {
        ArgumentException.ThrowIfNullOrEmpty(state.Name);
        if (_stateByName.ContainsKey(state.Name))
            throw new ArgumentException($"State '{state.Name}' is declared twice.");
        _states.Add(state);
        _stateByName[state.Name] = state;
        Default ??= state;
        return this;
    }

    private static float CheckSpeed(string state, float speed) =>
        float.IsFinite(speed) && speed >= 0f ? speed : throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{state}' needs a speed of 0 or more.");

    // ---- transitions --------------------------------------------------------------------------

    /// <summary>
    /// A transition between two states. Without conditions it waits for its exit time, which then
    /// defaults to 1 (the end of the source state's first turn).
    /// </summary>
    public AnimationStateMachine Transition(string from, string to, Condition? when = null, float fade = DefaultFade, float? exitTime = null)
    {
        AnimationState source = RequireState(from);
        AnimationState target = RequireState(to);
        CheckCondition(when, $"transition {from} -> {to}");
        if (exitTime is { } e && (!float.IsFinite(e) || e < 0f))
            throw new ArgumentOutOfRangeException(nameof(exitTime), e, $"Transition {from} -> {to} needs an exit time of 0 or more.");
        if (when is null)
            exitTime ??= 1f;
        source.TransitionList.Add(new AnimationTransition(source, target, when, CheckFade(fade), exitTime, false));
        return this;
    }

    /// <summary>
    /// A transition taken from whatever state plays, checked before the state's own transitions. It does
    /// not restart the state it leads to while that state plays, unless <paramref name="canTransitionToSelf"/>.
    /// </summary>
    public AnimationStateMachine FromAnyState(string to, Condition when, float fade = DefaultFade, bool canTransitionToSelf = false)
    {
        ArgumentNullException.ThrowIfNull(when);
        AnimationState target = RequireState(to);
        CheckCondition(when, $"transition (any) -> {to}");
        AnyTransitionList.Add(new AnimationTransition(null, target, when, CheckFade(fade), null, canTransitionToSelf));
        return this;
    }

    private static float CheckFade(float fade) =>
        float.IsFinite(fade) && fade >= 0f ? fade : throw new ArgumentOutOfRangeException(nameof(fade), fade, "Fades are 0 or more seconds.");

    private void CheckCondition(Condition? when, string where)
    {
        if (when is null)
            return;
        foreach (ConditionClause clause in when.Clauses)
        {
            switch (clause.Mode)
            {
                case ConditionMode.True:
                case ConditionMode.False:
                    RequireParameter(clause.Parameter, where, ParameterKind.Bool, ParameterKind.Trigger);
                    break;
                case ConditionMode.Triggered:
                    RequireParameter(clause.Parameter, where, ParameterKind.Trigger);
                    break;
                case ConditionMode.Equal:
                case ConditionMode.NotEqual:
                    RequireParameter(clause.Parameter, where, ParameterKind.Int);
                    break;
                case ConditionMode.Greater:
                case ConditionMode.Less:
                    RequireParameter(clause.Parameter, where, ParameterKind.Int, ParameterKind.Float);
                    break;
            }
        }
    }

    private void RequireParameter(string name, string where, params ParameterKind[] kinds)
    {
        int index = IndexOf(name ?? "");
        if (index < 0)
            throw new ArgumentException($"The {where} uses parameter '{name}', which is not declared; declare parameters before the states and transitions that use them.");
        if (!kinds.Contains(_parameters[index].Kind))
            throw new ArgumentException($"The {where} uses {_parameters[index].Kind} parameter '{name}' where {string.Join(" or ", kinds)} is needed.");
    }

    private AnimationState RequireState(string name) =>
        _stateByName.GetValueOrDefault(name ?? "") ?? throw new ArgumentException($"No state named '{name}'; declare states before the transitions between them.");
}
