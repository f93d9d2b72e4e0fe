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

    /// <summary>Sources that are enabled and active, in the order they became so (for a host that pans by position).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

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
