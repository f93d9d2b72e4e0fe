namespace Wildshot.Runtime;

/// <summary>
/// The engine's sound: owns the host's <see cref="IAudioBackend"/> (a <see cref="SilentAudioBackend"/>
/// unless the host gives one), the master volume and the list of live sources. Once per frame, after
/// the late frame step, it moves the backend on by the frame's real time and lets go of one-shot
/// voices that have ended; sound is therefore independent of the time scale. Sources stop their
/// voices when they are disabled, deactivated or removed, and so when their scene is left.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _withOneShots = new();
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    internal AudioSystem(IAudioBackend? backend)
    {
        Backend = backend ?? new SilentAudioBackend();
    }

    public IAudioBackend Backend { get; }

    /// <summary>Volume over every source, 0..1.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set
        {
            if (float.IsFinite(value))
                Backend.MasterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Volume over the sources of <see cref="AudioGroup.Music"/>, 0..1, under the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetGroupVolume(ref _musicVolume, value);
    }

    /// <summary>Volume over the sources of <see cref="AudioGroup.Effects"/>, 0..1, under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetGroupVolume(ref _effectsVolume, value);
    }

    /// <summary>The volume of a group, 0..1.</summary>
    public float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? _musicVolume : _effectsVolume;

    /// <summary>Sources that are enabled and active, in the order they became so (for a host that pans by position).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    private void SetGroupVolume(ref float groupVolume, float value)
    {
        if (!float.IsFinite(value))
            return;
        groupVolume = Math.Clamp(value, 0f, 1f);
        // Playing voices follow at once.
        foreach (AudioSource source in _sources)
            source.ApplyVolumes();
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        _sources.Remove(source);
        _withOneShots.Remove(source);
    }

    internal void TrackOneShots(AudioSource source)
    {
        if (!_withOneShots.Contains(source))
            _withOneShots.Add(source);
    }

    internal void Update(float realDeltaSeconds)
    {
        Backend.Update(realDeltaSeconds);
        for (int i = _withOneShots.Count - 1; i >= 0; i--)
        {
            if (!_withOneShots[i].ReleaseEndedOneShots())
                _withOneShots.RemoveAt(i);
        }
    }
}
