using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Wildshot.Desktop.Input;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>
/// Random but plausible play for a set number of real seconds (the --monkey option): named buttons and
/// movement held and let go, the view turned, the zoom wheel rolled, clicks on whatever buttons are on
/// screen (those that lead on more often than those that lead back), and now and then a switch of
/// scene: to the main menu when there is one, so the menu's own buttons lead on, or straight to the
/// gameplay at a random level. Input arrives where a
/// player's does. The run fails on the first error log line; an exception on the main thread ends the
/// game through the crash path with the step named. Call <see cref="Update"/> once per frame before the
/// engine's tick and <see cref="AfterFrame"/> after it.
/// </summary>
internal sealed class Monkey
{
    // Buttons a player holds; the pause and night vision keys less often (see Pick).
    private static readonly string[] HeldButtons =
    {
        "Fire1", "Fire1", "Fire1", "Aim", "Aim", "Reload", "Change", "Fire2", "Jump", "Crouch",
        "ThrowGrenade", "Melee", "Vehicle", "Submit",
    };

    private static readonly string[] RareButtons = { "Pause", "NightVision" };

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly double _seconds;
    private readonly Stopwatch _clock = new();
    private readonly Dictionary<string, int> _heldUntil = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _scenes = new(StringComparer.Ordinal);
    private readonly SortedSet<int> _levels = new();
    private readonly Dictionary<string, int> _clicks = new(StringComparer.Ordinal);
    private readonly List<string> _released = new();
    private readonly object _errorLock = new();
    private LogEntry? _firstError;
    private int _frame;
    private int _step;
    private string _action = "start";
    private int _actionFramesLeft;
    private Vector2 _look;
    private Vector2 _move;
    private (Vector2 Point, int Stage)? _click;
    private double _nextSceneSwitch;
    private MemorySample _memoryAtStart;
    private MemorySample? _memoryAfterAMinute;
    private int _minutesReported;

    public Monkey(Engine engine, double seconds, int seed)
    {
        _engine = engine;
        _seconds = seconds;
        Seed = seed;
        _random = new Random(seed);
        Action<LogEntry>? previous = engine.Log.Sink;
        engine.Log.Sink = entry =>
        {
            previous?.Invoke(entry);
            if (entry.Level < LogLevel.Error)
                return;
            lock (_errorLock)
                _firstError ??= entry;
        };
    }

    public int Seed { get; }

    /// <summary>Set when the run failed on an error log line: the line that says where and what.</summary>
    public string? Failure { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Where the run is now, for a failure line.</summary>
    public string Describe()
    {
        string level = CurrentLevel() is { } n ? $", level {n}" : "";
        return $"monkey step {_step} (frame {_frame}, {_clock.Elapsed.TotalSeconds:F1} s, scene {_engine.ActiveScene.Name}{level}): {_action}";
    }

    public void Start(TextWriter output)
    {
        _memoryAtStart = Memory();
        _clock.Start();
        CountScene(_engine.ActiveScene);
        _engine.SceneStarted += CountScene;
        _nextSceneSwitch = NextSwitchDelay();
        output.WriteLine($"monkey: seed {Seed}, {_seconds.ToString("0.#", CultureInfo.InvariantCulture)} s of random play; memory at start {Format(_memoryAtStart)}");
    }

    /// <summary>Feeds this frame's input; call before the engine's tick.</summary>
    public void Update(InputState input, Vector2 screenSize)
    {
        if (IsDone)
            return;
        _frame++;
        ReleaseExpired(input);
        if (_click is { } click)
        {
            // Hover, press, release on successive frames, as a hand on a mouse would.
            input.SetPointer(click.Point, click.Stage == 1);
            _click = click.Stage >= 2 ? null : (click.Point, click.Stage + 1);
        }
        if (_look != Vector2.Zero)
        {
            input.NudgeAxis(KeyMap.MouseX, _look.X);
            input.NudgeAxis(KeyMap.MouseY, _look.Y);
        }
        if (_actionFramesLeft > 0)
        {
            _actionFramesLeft--;
            if (_actionFramesLeft > 0 || _click is not null)
                return;
        }
        _look = Vector2.Zero;
        _step++;
        if (_clock.Elapsed.TotalSeconds >= _nextSceneSwitch)
        {
            SwitchScene();
            _nextSceneSwitch = _clock.Elapsed.TotalSeconds + NextSwitchDelay();
            return;
        }
        Pick(input, screenSize);
    }

    /// <summary>Checks the frame the engine just ran; call after the tick.</summary>
    public void AfterFrame(TextWriter output)
    {
        if (CurrentLevel() is { } level)
            _levels.Add(level);
        int minute = (int)(_clock.Elapsed.TotalSeconds / 60);
        if (minute > _minutesReported)
        {
            _minutesReported = minute;
            MemorySample now = Memory();
            _memoryAfterAMinute ??= now;
            // One line a minute before the end, to see whether memory settles.
            if (_clock.Elapsed.TotalSeconds < _seconds)
                output.WriteLine($"monkey: minute {minute}: {_frame} frames, memory {Format(now)}");
        }

        LogEntry? error;
        lock (_errorLock)
            error = _firstError;
        if (error is { } e && Failure is null)
        {
            string firstLine = e.Message.Split('\n', 2)[0].TrimEnd();
            Failure = $"monkey: FAILED at {Describe()}: error log line: [error] {e.Tag}: {firstLine}";
            output.WriteLine(Failure);
            Finish(output);
            return;
        }
        if (_clock.Elapsed.TotalSeconds >= _seconds)
            Finish(output);
    }

    private void CountScene(Scene scene) => _scenes[scene.Name] = _scenes.GetValueOrDefault(scene.Name) + 1;

    private void Finish(TextWriter output)
    {
        if (IsDone)
            return;
        IsDone = true;
        var report = new StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"monkey: {_frame} frames, {_step} steps in {_clock.Elapsed.TotalSeconds:F1} s; scenes visited: ");
        report.Append(string.Join(", ", _scenes.Select(s => $"{s.Key} ({s.Value}x)")));
        report.Append("; levels visited: ");
        report.Append(_levels.Count == 0 ? "none" : string.Join(", ", _levels));
        report.Append("; buttons clicked: ");
        report.Append(_clicks.Count == 0 ? "none" : string.Join(", ", _clicks.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} ({c.Value}x)")));
        output.WriteLine(report.ToString());
        MemorySample end = Memory();
        string minute = _memoryAfterAMinute is { } m ? $", after the first minute {Format(m)}" : "";
        output.WriteLine($"monkey: memory at start {Format(_memoryAtStart)}{minute}, at end {Format(end)}");
        if (Failure is null)
            output.WriteLine("monkey: passed");
    }

    private void Pick(InputState input, Vector2 screenSize)
    {
        int roll = _random.Next(100);
        if (roll < 28)
        {
            string button = _random.Next(12) == 0 ? RareButtons[_random.Next(RareButtons.Length)] : HeldButtons[_random.Next(HeldButtons.Length)];
            int frames = _random.Next(3) == 0 ? _random.Next(20, 120) : _random.Next(1, 12);
            _heldUntil[button] = _frame + frames;
            input.SetButton(button, true);
            Act($"hold {button} for {frames} frames", _random.Next(1, 8));
        }
        else if (roll < 43)
        {
            // Walk or drive in some direction for a while (sometimes stop).
            _move = _random.Next(4) == 0 ? Vector2.Zero : new Vector2(_random.Next(-1, 2), _random.Next(-1, 2));
            input.SetAxis(KeyMap.Horizontal, _move.X);
            input.SetAxis(KeyMap.Vertical, _move.Y);
            Act($"move {_move.X:+0;-0;0} {_move.Y:+0;-0;0}", _random.Next(10, 90));
        }
        else if (roll < 63)
        {
            _look = new Vector2(Spread(6), Spread(3));
            Act($"look {_look.X:F1} {_look.Y:F1} per frame", _random.Next(5, 40));
        }
        else if (roll < 88)
        {
            if (PickButton(screenSize) is { } target)
            {
                _click = (target.Point, 0);
                _clicks[target.Name] = _clicks.GetValueOrDefault(target.Name) + 1;
                Act($"click {target.Name}", 1);
            }
            else
                Act("click: no button on screen", 1);
        }
        else if (roll < 94)
        {
            float wheel = _random.Next(2) == 0 ? 1 : -1;
            input.NudgeAxis(KeyMap.Zoom, wheel);
            Act($"wheel {wheel:+0;-0}", 1);
        }
        else
            Act("idle", _random.Next(10, 60));
    }

    private void Act(string what, int frames)
    {
        _action = what;
        _actionFramesLeft = frames;
    }

    private float Spread(float scale) => (float)(_random.NextDouble() * 2 - 1) * scale;

    /// <summary>A point inside a random interactable button that is on screen, or null.</summary>
    private (string Name, Vector2 Point)? PickButton(Vector2 screenSize)
    {
        var candidates = new List<(string Name, Vector2 Point, float Weight)>();
        // Until a main menu is registered the home buttons lead nowhere and the level says so with an
        // error line: leave them alone rather than stop on a road that is not built yet.
        bool homeLeadsNowhere = !_engine.Scenes.Contains(GameManager.MainMenuScene);
        foreach (Selectable selectable in _engine.FindComponents<Selectable>())
        {
            if (!selectable.IsActiveAndEnabled || !selectable.Interactable || _engine.UI.RectOf(selectable.Object) is not { } rect)
                continue;
            if (homeLeadsNowhere && selectable.Object.Name.EndsWith("HomeButton", StringComparison.Ordinal))
                continue;
            var centre = new Vector2(rect.X + rect.Width * (0.3f + 0.4f * (float)_random.NextDouble()), rect.Y + rect.Height * (0.3f + 0.4f * (float)_random.NextDouble()));
            if (centre.X < 0 || centre.Y < 0 || centre.X >= screenSize.X || centre.Y >= screenSize.Y)
                continue;
            candidates.Add((selectable.Object.Name, centre, Weight(selectable.Object.Name)));
        }
        if (candidates.Count == 0)
            return null;
        float pick = (float)_random.NextDouble() * candidates.Sum(c => c.Weight);
        foreach ((string name, Vector2 point, float weight) in candidates)
        {
            pick -= weight;
            if (pick <= 0)
                return (name, point);
        }
        return (candidates[^1].Name, candidates[^1].Point);
    }

    private static readonly string[] ForwardWords = { "Play", "Select", "Next", "Level", "OK", "Ok", "Yes", "Hunt", "Continue", "Close", "Resume" };
    private static readonly string[] BackWords = { "Back", "Exit", "Home", "Quit", "Privacy", "Rate", "MoreGames", "Community", "Videos" };

    /// <summary>
    /// A player mostly heads on into the hunt: buttons that lead forward are picked more often than those
    /// that lead back or away, so the menus' road reaches the levels.
    /// </summary>
    private static float Weight(string name)
    {
        foreach (string word in ForwardWords)
        {
            if (name.Contains(word, StringComparison.Ordinal))
                return 5;
        }
        foreach (string word in BackWords)
        {
            if (name.Contains(word, StringComparison.Ordinal))
                return 0.5f;
        }
        return 1;
    }

    private void ReleaseExpired(InputState input)
    {
        _released.Clear();
        foreach ((string button, int until) in _heldUntil)
        {
            if (until <= _frame)
                _released.Add(button);
        }
        foreach (string button in _released)
        {
            _heldUntil.Remove(button);
            input.SetButton(button, false);
        }
    }

    private void SwitchScene()
    {
        var names = _engine.Scenes.Names.ToList();
        string scene;
        // Half the switches take the menu's road (when there is a menu), the others go straight to a level.
        if (names.Contains(GameManager.MainMenuScene) && _random.Next(2) == 0)
            scene = GameManager.MainMenuScene;
        else if (names.Contains(Content.GameplayScene.Name) && names.Contains(GameManager.MainMenuScene))
            scene = Content.GameplayScene.Name;
        else
        {
            names.Sort(StringComparer.Ordinal);
            // The gameplay most of the time, the other scenes now and then.
            scene = names.Contains(Content.GameplayScene.Name) && _random.Next(3) > 0 ? Content.GameplayScene.Name : names[_random.Next(names.Count)];
        }
        int level = NextLevel();
        // The next gameplay (however it is reached) sets up this level.
        SavedProgress.LevelNo = level;
        _engine.LoadScene(scene);
        Act($"switch to scene {scene} (next level {level})", 1);
    }

    private double NextSwitchDelay() => 15 + _random.NextDouble() * 30;

    // Levels are dealt from a shuffled deck of all of them, dealt anew when it runs out: the order is
    // random, and a long run comes to every level.
    private readonly Queue<int> _levelDeck = new();

    private int NextLevel()
    {
        if (_levelDeck.Count == 0)
        {
            int[] levels = Enumerable.Range(1, GameManager.LevelCount).ToArray();
            for (int i = levels.Length - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (levels[i], levels[j]) = (levels[j], levels[i]);
            }
            foreach (int level in levels)
                _levelDeck.Enqueue(level);
        }
        return _levelDeck.Dequeue();
    }

    private int? CurrentLevel() =>
        _engine.ActiveScene.Name == Content.GameplayScene.Name && GameManager.Instance is { } game ? game.LevelIndex + 1 : null;

    private readonly record struct MemorySample(long WorkingSet, long Private, long Managed, long Committed);

    private static MemorySample Memory()
    {
        using Process process = Process.GetCurrentProcess();
        return new MemorySample(process.WorkingSet64, PrivateResident(), GC.GetTotalMemory(forceFullCollection: false),
            GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    // The resident pages that are the process's own (heaps, stacks, the driver's compiled code) as against
    // pages of mapped files such as the shared libraries' code, which the system can drop and read again.
    // Linux only; elsewhere -1 and left out of the report.
    private static long PrivateResident()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("RssAnon:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : -1;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }

    // The working set is the process's whole resident memory, of which "private" is its own (not pages of
    // mapped files); the managed heap what the collector holds live now, its committed memory what it has
    // taken from the system. The rest of the private memory is native: the window library, the graphics
    // driver, meshes and textures.
    private static string Format(MemorySample m) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{m.WorkingSet / 1048576.0:F1} MB ({(m.Private >= 0 ? $"private {m.Private / 1048576.0:F1} MB, " : "")}managed heap {m.Managed / 1048576.0:F1} MB, committed {m.Committed / 1048576.0:F1} MB)");
}
