namespace Wildshot.Runtime;

/// <summary>
/// Plays one named clip at a time on its object and the nodes below it, with a speed per clip.
/// <para>
/// Playback advances in <see cref="Component.OnFrame"/> by the scaled frame time (the unscaled one
/// with <see cref="UseUnscaledTime"/>), so it stands still at time scale 0. A clip started during a
/// frame first advances in the next frame, whatever the order of the components; its pose at time 0
/// is applied at once. A <see cref="WrapMode.Once"/> clip stops at its end, length ÷ speed seconds
/// after it started, holding its last pose; looping and clamped clips play until stopped.
/// </para>
/// <para>
/// Each time the component becomes enabled and active it plays <see cref="DefaultClip"/> if
/// <see cref="PlayAutomatically"/> is set; disabling it (or deactivating its object) stops playback.
/// A name that no clip has is logged once per name and otherwise ignored.
/// </para>
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>Seconds a <see cref="CrossFade"/> takes unless told otherwise.</summary>
    public const float DefaultFadeLength = 0.3f;

    // Playback within this many seconds of a clip's end counts as its end (sums of float frame times).
    private const float EndTolerance = 1e-5f;

    private Dictionary<string, ClipEntry> _clips = new(StringComparer.Ordinal);
    private HashSet<string> _reportedNames = new(StringComparer.Ordinal);
    private PoseMixer? _mixer;
    private Playback? _current;
    private Playback? _fading;
    private float _fadeLength;
    private float _fadeElapsed;
    private long _startFrame = -1;
    private AnimationClip? _defaultClip;

    private sealed class ClipEntry(AnimationClip clip)
    {
        public AnimationClip Clip = clip;
        public float Speed = 1f;
    }

    private sealed class Playback(ClipEntry entry)
    {
        public readonly ClipEntry Entry = entry;
        public float Time;
    }

    /// <summary>The clip played when the component is enabled (and by <see cref="Play()"/>); setting it adds the clip.</summary>
    public AnimationClip? DefaultClip
    {
        get => _defaultClip;
        set
        {
            _defaultClip = value;
            if (value is not null)
                AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Advance by unscaled time, for menus that animate while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public IEnumerable<AnimationClip> Clips => _clips.Values.Select(e => e.Clip);

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => _current is not null;

    /// <summary>The name of the clip playing, or null.</summary>
    public string? CurrentClipName => _current?.Entry.Clip.Name;

    /// <summary>Playback seconds of the current clip since it started (before wrapping).</summary>
    public float CurrentTime => _current?.Time ?? 0f;

    /// <summary>Playback time of the current clip over its length (1 at the end of a single turn).</summary>
    public float NormalizedTime => _current is { } p && p.Entry.Clip.Length > 0f ? p.Time / p.Entry.Clip.Length : 0f;

    /// <summary>Adds a clip under its name, replacing a clip of the same name.</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out ClipEntry? entry))
            entry.Clip = clip;
        else
            _clips[clip.Name] = new ClipEntry(clip);
        return this;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out ClipEntry? e) ? e.Clip : null;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays the default clip from its start. False when there is none.</summary>
    public bool Play() => _defaultClip is not null && Play(_defaultClip.Name);

    /// <summary>Plays the named clip from its start, stopping whatever played. False (and one log line per name) for an unknown name.</summary>
    public bool Play(string name)
    {
        ClipEntry? entry = Find(name);
        if (entry is null)
            return false;
        _fading = null;
        Begin(entry);
        return true;
    }

    /// <summary>Starts the named clip from its start and fades the playing one out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = DefaultFadeLength)
    {
        ClipEntry? entry = Find(name);
        if (entry is null)
            return false;
        if (_current is null || !(fadeLength > 0f) || !float.IsFinite(fadeLength))
        {
            _fading = null;
            Begin(entry);
            return true;
        }
        _fading = _current;
        _fadeLength = fadeLength;
        _fadeElapsed = 0f;
        Begin(entry);
        return true;
    }

    /// <summary>Stops playback; the nodes keep the pose they have.</summary>
    public void Stop()
    {
        _current = null;
        _fading = null;
    }

    /// <summary>True while the named clip is the one playing.</summary>
    public bool IsPlayingClip(string name) => _current is { } p && p.Entry.Clip.Name == name;

    /// <summary>The named clip's length in seconds (at speed 1); 0 and one log line per name for an unknown name.</summary>
    public float GetLength(string name) => Find(name)?.Clip.Length ?? 0f;

    /// <summary>Sets the named clip's playback speed (1 is as authored); it applies at once if the clip plays. Negative speeds are refused.</summary>
    public void SetSpeed(string name, float speed)
    {
        ClipEntry? entry = Find(name);
        if (entry is null)
            return;
        if (!float.IsFinite(speed) || speed < 0f)
        {
            Log()?.Warning("animation", $"Speed {speed} for clip '{name}' on '{OwnerOrNull?.Name}' refused; speeds are 0 or more.");
            return;
        }
        entry.Speed = speed;
    }

    public float GetSpeed(string name) => Find(name)?.Speed ?? 1f;

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && _defaultClip is not null)
            Play(_defaultClip.Name);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnFrame()
    {
        Playback? current = _current;
        if (current is null)
            return;
        float delta = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Time.FrameCount == _startFrame || !(delta > 0f))
            return;

        float from = current.Time;
        bool ended = Advance(current, delta);
        if (_fading is { } fading)
        {
            _fadeElapsed += delta;
            if (Advance(fading, delta) || _fadeElapsed >= _fadeLength)
                _fading = null;
        }
        ApplyPose();
        if (ended)
            Stop();
        // Events last: a receiver may play, stop or deactivate, and sees the clip's end already done.
        current.Entry.Clip.SendEvents(Object, from, current.Time, includeEnd: ended);
    }

    protected internal override void OnCopied()
    {
        _clips = _clips.ToDictionary(p => p.Key, p => new ClipEntry(p.Value.Clip) { Speed = p.Value.Speed }, StringComparer.Ordinal);
        _reportedNames = new HashSet<string>(StringComparer.Ordinal);
        _mixer = null;
        _current = null;
        _fading = null;
        _startFrame = -1;
    }

    private void Begin(ClipEntry entry)
    {
        _current = new Playback(entry);
        _startFrame = OwnerOrNull?.Engine?.Time.FrameCount ?? -1;
        ApplyPose();
    }

    /// <summary>Moves a playback on; true when a clip that plays once has reached its end.</summary>
    private static bool Advance(Playback playback, float delta)
    {
        AnimationClip clip = playback.Entry.Clip;
        playback.Time += delta * playback.Entry.Speed;
        if (clip.WrapMode != WrapMode.Once || playback.Time < clip.Length - EndTolerance)
            return false;
        playback.Time = clip.Length;
        return true;
    }

    private void ApplyPose()
    {
        if (_current is null)
            return;
        _mixer ??= new PoseMixer(Object);
        _mixer.Begin();
        float weight = 1f;
        if (_fading is { } fading)
        {
            weight = Numbers.Clamp01(_fadeElapsed / _fadeLength);
            _mixer.Add(fading.Entry.Clip, fading.Entry.Clip.WrapTime(fading.Time), 1f - weight);
        }
        _mixer.Add(_current.Entry.Clip, _current.Entry.Clip.WrapTime(_current.Time), weight);
        _mixer.Apply(Log());
    }

    private ClipEntry? Find(string name)
    {
        if (name is not null && _clips.TryGetValue(name, out ClipEntry? entry))
            return entry;
        if (_reportedNames.Add(name ?? ""))
            Log()?.Warning("animation", $"Clip player on '{OwnerOrNull?.Name}' has no clip named '{name}'.");
        return null;
    }

    private Log? Log() => OwnerOrNull?.Engine?.Log;
}
