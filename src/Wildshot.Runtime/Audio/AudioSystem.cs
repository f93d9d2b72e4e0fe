using System.Numerics;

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

    /// <summary>Placed sources are heard at full loudness up to this distance.</summary>
    public const float FullVolumeDistance = 1f;

    /// <summary>How far a placed source directly beside the listener leans to that side (1 is one speaker only).</summary>
    public const float PanWidth = 0.85f;

    /// <summary>
    /// Fades and pans every placed source (spatial blend above 0) for a listener: loudness falls with
    /// the square of the way from <see cref="FullVolumeDistance"/> to the source's
    /// <see cref="AudioSource.MaxDistance"/>, silent beyond it; the balance follows the side the source lies
    /// on. The spatial blend mixes between that and the flat sound. Without a listener every source is flat.
    /// </summary>
    internal void Place(Transform? listener)
    {
        foreach (AudioSource source in _sources)
            PlaceOne(source, listener);
    }

    /// <summary>Places the sources for the running scene's main camera, looked up again every half second of frames or when it goes.</summary>
    internal void Place(Engine engine)
    {
        bool anyPlaced = false;
        foreach (AudioSource source in _sources)
            anyPlaced |= source.SpatialBlend > 0 || source.SpatialGain != 1f || source.Pan != 0f;
        if (!anyPlaced)
            return;
        Place(_listener.Get(engine)?.Transform);
    }

    private readonly MainCameraLookup _listener = new();

    private static void PlaceOne(AudioSource source, Transform? listener)
    {
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (listener is null || blend <= 0 || !float.IsFinite(blend))
        {
            source.SetSpatial(1f, 0f);
            return;
        }
        (float gain, float pan) = Spatial(listener.Position, Rotations.Right(listener.Rotation), source.Position, source.MaxDistance);
        source.SetSpatial(1f + (gain - 1f) * blend, pan * blend);
    }

    /// <summary>Loudness 0..1 and balance −1..1 of a fully placed source heard from a point facing along a right vector.</summary>
    public static (float Gain, float Pan) Spatial(Vector3 listener, Vector3 right, Vector3 source, float maxDistance)
    {
        Vector3 offset = source - listener;
        float distance = offset.Length();
        if (!float.IsFinite(distance))
            return (0f, 0f);
        float reach = Math.Max(maxDistance, FullVolumeDistance + 1e-3f);
        float t = Math.Clamp((distance - FullVolumeDistance) / (reach - FullVolumeDistance), 0f, 1f);
        float gain = (1 - t) * (1 - t);
        float pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * PanWidth : 0f;
        return (gain, pan);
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
