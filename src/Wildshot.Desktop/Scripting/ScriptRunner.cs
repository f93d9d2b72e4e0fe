using System.Numerics;
using Wildshot.Desktop.Input;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Scripting;

/// <summary>What a running script needs from the host.</summary>
public interface IScriptHost
{
    /// <summary>Window position of a point of the active UI object with this name (fractions of its rectangle, 0,0 top-left), or null.</summary>
    Vector2? FindWidgetPoint(string name, Vector2 fraction);

    /// <summary>Window position of a point given in the 1280x720 reference resolution.</summary>
    Vector2 FromReference(Vector2 reference);

    void Screenshot(string path);

    /// <summary>Switches to a scene after the frame; false when there is none of that name.</summary>
    bool LoadScene(string name);

    void Quit();

    /// <summary>
    /// Asks for the view of the next frame to be measured under this name (only a benchmark run does);
    /// held still, the game does not run on while it is measured (a view that lasts only a moment).
    /// </summary>
    void Measure(string name, bool heldStill = false)
    {
    }

    /// <summary>Resizes the window (the new size reaches the game with the next frame's events).</summary>
    void Resize(int width, int height)
    {
    }

    /// <summary>Switches between the window and fullscreen.</summary>
    void ToggleFullscreen()
    {
    }
}

/// <summary>
/// Plays a script into the engine's input exactly where a player's input arrives: named buttons and
/// axes, the pointer and the look axes. Call <see cref="Update"/> once per frame before the engine's tick.
/// Steps run in order; every step but a wait runs at once, so steps between two waits share a frame.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> _steps;
    private readonly InputState _input;
    private readonly IScriptHost _host;
    private readonly Log _log;
    private readonly IScriptAim? _aim;
    private readonly HashSet<string> _heldButtons = new(StringComparer.Ordinal);
    private readonly HashSet<Raylib_cs.KeyboardKey> _heldKeys = new();
    private readonly HashSet<string> _axesSet = new(StringComparer.Ordinal);
    private readonly Queue<ScriptStep> _expanded = new();
    private string? _pressedWidget;
    private Vector2 _pointer;
    private int _next;
    private int _framesLeft;
    private float _secondsLeft;
    private ScriptStep? _aiming;
    private float _aimSecondsLeft;

    /// <summary>Real seconds an <c>aim</c> step may take before it is logged as failed.</summary>
    public const float AimTimeLimit = 12f;

    /// <summary>The time a still or side aim (which waits for the target to stand or show its side) may take.</summary>
    public const float StillAimTimeLimit = 40f;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, InputState input, IScriptHost host, Log log, IScriptAim? aim = null)
    {
        _steps = steps.ToList();
        _input = input;
        _host = host;
        _log = log;
        _aim = aim;
    }

    public bool IsFinished => _next >= _steps.Count && _expanded.Count == 0 && _framesLeft == 0 && _secondsLeft <= 0 && _aiming is null;

    /// <summary>Steps that could not be carried out (an unknown UI object...), each logged.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Advances the script by one frame lasting this many real seconds.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (_aiming is not null)
        {
            if (!ContinueAim(realDeltaSeconds))
                return;
        }
        else if (_framesLeft > 0)
        {
            _framesLeft--;
            if (_framesLeft > 0)
                return;
        }
        else if (_secondsLeft > 0)
        {
            _secondsLeft -= realDeltaSeconds;
            if (_secondsLeft > 1e-6f)
                return;
            _secondsLeft = 0;
        }
        while (true)
        {
            ScriptStep? step = _expanded.Count > 0 ? _expanded.Dequeue() : _next < _steps.Count ? _steps[_next++] : null;
            if (step is null)
                return;
            if (Run(step))
                return;
        }
    }

    /// <summary>Runs one step; true when it waits.</summary>
    private bool Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.WaitFrames:
                _framesLeft = (int)step.X;
                return _framesLeft > 0;
            case ScriptStepKind.WaitSeconds:
                _secondsLeft = step.X;
                return _secondsLeft > 0;
            case ScriptStepKind.Hold:
                SetHeld(step.Name!, true);
                return false;
            case ScriptStepKind.Release:
                if (string.Equals(_pressedWidget, step.Name, StringComparison.Ordinal))
                {
                    // Released where the pointer is now, so that press, point, release drags.
                    _input.SetPointer(_pointer, false);
                    _pressedWidget = null;
                }
                else
                    SetHeld(step.Name!, false);
                return false;
            case ScriptStepKind.Click:
                // Hover first, then press and release on the following frames, as a hand on a mouse would; the next step runs a frame later.
                _expanded.Enqueue(step with { Kind = ScriptStepKind.Point, X = 0.5f, Y = 0.5f });
                _expanded.Enqueue(new ScriptStep(step.Line, ScriptStepKind.WaitFrames, X: 1));
                _expanded.Enqueue(step with { Kind = ScriptStepKind.Press });
                _expanded.Enqueue(new ScriptStep(step.Line, ScriptStepKind.WaitFrames, X: 1));
                _expanded.Enqueue(step with { Kind = ScriptStepKind.Release });
                // The release must reach the interface before the pointer moves on.
                _expanded.Enqueue(new ScriptStep(step.Line, ScriptStepKind.WaitFrames, X: 1));
                return false;
            case ScriptStepKind.Press:
                if (FindWidget(step, new Vector2(0.5f)) is { } pressAt)
                {
                    _pointer = pressAt;
                    _pressedWidget = step.Name;
                    _input.SetPointer(_pointer, true);
                }
                return false;
            case ScriptStepKind.Point:
                Vector2? target = step.Name is null ? _host.FromReference(new Vector2(step.X, step.Y)) : FindWidget(step, new Vector2(step.X, step.Y));
                if (target is { } point)
                {
                    _pointer = point;
                    _input.SetPointer(_pointer, _pressedWidget is not null);
                }
                return false;
            case ScriptStepKind.Look:
                _input.NudgeAxis(KeyMap.MouseX, step.X);
                _input.NudgeAxis(KeyMap.MouseY, step.Y);
                return false;
            case ScriptStepKind.Wheel:
                _input.NudgeAxis(KeyMap.Zoom, step.X);
                return false;
            case ScriptStepKind.Aim:
                if (_aim is null)
                {
                    Fail(step, "aiming needs a game scene with a player.");
                    return false;
                }
                _aiming = step;
                _aimSecondsLeft = TimeLimitOf(step);
                return ContinueAim(0) is false;
            case ScriptStepKind.Screenshot:
                _host.Screenshot(step.Name!);
                return false;
            case ScriptStepKind.Load:
                if (!_host.LoadScene(step.Name!))
                {
                    ErrorCount++;
                    _log.Error("script", $"line {step.Line}: no scene named '{step.Name}'.");
                }
                return false;
            case ScriptStepKind.Measure:
                // The host measures between this frame and the next; the steps after it wait for that.
                _host.Measure(step.Name!, step.Still);
                _framesLeft = 1;
                return true;
            case ScriptStepKind.Resize:
                _host.Resize((int)step.X, (int)step.Y);
                return false;
            case ScriptStepKind.Fullscreen:
                _host.ToggleFullscreen();
                return false;
            case ScriptStepKind.Crash:
                throw new ScriptCrashException($"line {step.Line}: the script's crash step");
            case ScriptStepKind.Quit:
                _host.Quit();
                _next = _steps.Count;
                _expanded.Clear();
                return true;
            default:
                return false;
        }
    }

    /// <summary>One frame of an aim step; true when it is over (on target or failed) and the script goes on.</summary>
    private bool ContinueAim(float realDeltaSeconds)
    {
        ScriptStep step = _aiming!;
        AimReading reading = _aim!.Step(step.Name!, step.Zone, step.Still, step.Side);
        string what = step.Zone is null ? $"'{step.Name}'" : $"the {step.Zone} of '{step.Name}'";
        switch (reading.State)
        {
            case AimState.OnTarget:
                _aiming = null;
                _log.Info("script", $"line {step.Line}: aimed at {what}.");
                return true;
            case AimState.NoTarget or AimState.NoShot or AimState.LevelOver when step.Optional:
                _aiming = null;
                string why = reading.State switch
                {
                    AimState.NoShot => "no shot in the scene",
                    AimState.LevelOver => "the level has ended",
                    _ => $"no {what}",
                };
                _log.Info("script", $"line {step.Line}: nothing to aim at ({why}); going on.");
                return true;
            case AimState.NoTarget:
                _aiming = null;
                Fail(step, $"cannot aim: nothing named or tagged '{step.Name}'{(step.Zone is null ? " with a scoring zone" : $" with a '{step.Zone}' zone")} is in the scene.");
                return true;
            case AimState.NoShot:
                _aiming = null;
                Fail(step, "cannot aim: the scene has no active shot to aim.");
                return true;
            case AimState.LevelOver:
                _aiming = null;
                Fail(step, "cannot aim: the level has ended and its result panel holds the game.");
                return true;
        }
        _aimSecondsLeft -= realDeltaSeconds;
        if (_aimSecondsLeft <= 0)
        {
            _aiming = null;
            Fail(step, $"cannot aim at {what} within {TimeLimitOf(step):0} s (hidden behind something, or out of the view's reach{(step.Still ? ", or never standing still with its side in view" : step.Side ? ", or never with its side in view" : "")}).");
            return true;
        }
        if (reading.Look != Vector2.Zero)
        {
            _input.NudgeAxis(KeyMap.MouseX, reading.Look.X);
            _input.NudgeAxis(KeyMap.MouseY, reading.Look.Y);
        }
        return false;
    }

    private static float TimeLimitOf(ScriptStep step) => step.Still || step.Side ? StillAimTimeLimit : AimTimeLimit;

    private void Fail(ScriptStep step, string message)
    {
        ErrorCount++;
        _log.Error("script", $"line {step.Line}: {message}");
    }

    private Vector2? FindWidget(ScriptStep step, Vector2 fraction)
    {
        Vector2? p = _host.FindWidgetPoint(step.Name!, fraction);
        if (p is null)
        {
            ErrorCount++;
            _log.Error("script", $"line {step.Line}: no active UI object named '{step.Name}'.");
        }
        return p;
    }

    /// <summary>A raw key bound in the key map acts through its bindings; any other name is a named button.</summary>
    private void SetHeld(string name, bool held)
    {
        // A key going down is also reported as a raw key press, which a "press a key" rebinding listens for.
        Raylib_cs.KeyboardKey? found = KeyMap.FindKey(name);
        if (held && found is { } pressed && KeyMap.NameOf(pressed) is { } keyName)
            _input.PressKey(keyName);
        if (found is { } key && KeyMap.BindingsOf(key).Any())
        {
            if (held)
                _heldKeys.Add(key);
            else
                _heldKeys.Remove(key);
            RefreshKeys();
            return;
        }
        if (held)
            _heldButtons.Add(name);
        else
            _heldButtons.Remove(name);
        _input.SetButton(name, held);
    }

    private void RefreshKeys()
    {
        var axes = new Dictionary<string, float>(StringComparer.Ordinal);
        var buttons = new HashSet<string>(StringComparer.Ordinal);
        foreach (Raylib_cs.KeyboardKey key in _heldKeys)
        {
            foreach (KeyBinding b in KeyMap.BindingsOf(key))
            {
                if (b.IsAxis)
                    axes[b.Name] = axes.GetValueOrDefault(b.Name) + b.AxisValue;
                else
                    buttons.Add(b.Name);
            }
        }
        foreach (string axis in _axesSet.Union(axes.Keys).ToArray())
        {
            _input.SetAxis(axis, axes.GetValueOrDefault(axis));
            _axesSet.Add(axis);
        }
        foreach (KeyBinding b in KeyMap.Bindings)
        {
            if (!b.IsAxis)
                _input.SetButton(b.Name, buttons.Contains(b.Name) || _heldButtons.Contains(b.Name));
        }
    }
}

/// <summary>The error a script's crash step throws.</summary>
public sealed class ScriptCrashException : Exception
{
    public ScriptCrashException(string message)
        : base(message)
    {
    }
}
