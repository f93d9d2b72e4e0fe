using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>
/// Plays sounds from its object: one clip through <see cref="Play"/> (looping or not), plus any number
/// of overlapping <see cref="PlayOneShot"/> sounds. Sound runs in real time, whatever the time scale.
/// <para>
/// <see cref="IsPlaying"/> is true while the clip or any one-shot sounds. Changing <see cref="Clip"/>
/// stops the clip that was playing (setting the same clip again changes nothing). Volume, pitch and
/// mute apply at once to everything the source plays. A source that is not enabled and active plays
/// nothing; disabling or deactivating it stops its sounds. <see cref="PlayOnStart"/> plays the clip
/// once, when the component starts.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that may overlap on one source; a further one stops the oldest.</summary>
    public const int MaxOneShots = 16;

    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private AudioGroup _group;
    private int _voice;
    private AudioClip? _voiceClip;
    private List<OneShot> _oneShots = new();
    private AudioSystem? _system;

    private readonly record struct OneShot(int Voice, float VolumeScale);

    // Set each frame by the audio system from where the listener stands (1 and 0 for a flat source).
    private float _spatialGain = 1f;
    private float _pan;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            ReleaseMainVoice();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
                return;
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast; kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value))
                return;
            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
            if (Backend is { } backend)
            {
                backend.SetPitch(_voice, _pitch);
                foreach (OneShot shot in _oneShots)
                    backend.SetPitch(shot.Voice, _pitch);
            }
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped (one-shots never loop).</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Backend?.SetLoop(_voice, value);
        }
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    public bool PlayOnStart { get; set; }

    /// <summary>The mix this source plays in; its group's volume scales everything it plays.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            ApplyVolumes();
        }
    }

    /// <summary>0 plays the source flat (music, interface), 1 fully placed at <see cref="Position"/>; for the host to pan and attenuate.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance in metres at which a placed source has faded out, for the host.</summary>
    public float MaxDistance { get; set; } = 100f;

    public Vector3 Position => Transform.Position;

    /// <summary>True while the clip or any one-shot plays (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (Backend is not { } backend)
                return false;
            if (_voice != 0 && backend.IsPlaying(_voice))
                return true;
            foreach (OneShot shot in _oneShots)
            {
                if (backend.IsPlaying(shot.Voice))
                    return true;
            }
            return false;
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip started by <see cref="Play"/> (0 when stopped).</summary>
    public float PlaybackTime => _voice != 0 && Backend is { } backend ? backend.GetPosition(_voice) : 0f;

    private IAudioBackend? Backend => _system?.Backend;

    /// <summary>Plays the clip from its start (a playing clip starts over). Nothing without a clip or while not enabled and active.</summary>
    public void Play()
    {
        if (_clip is null || _system is null || !IsActiveAndEnabled)
            return;
        IAudioBackend backend = _system.Backend;
        if (_voice == 0 || !ReferenceEquals(_voiceClip, _clip))
        {
            ReleaseMainVoice();
            _voice = backend.CreateVoice(_clip);
            _voiceClip = _clip;
            if (_voice == 0)
                return;
        }
        backend.SetVolume(_voice, MainVolume);
        backend.SetPan(_voice, _pan);
        backend.SetPitch(_voice, _pitch);
        backend.SetLoop(_voice, _loop);
        backend.Play(_voice);
        IsPaused = false;
    }

    /// <summary>Plays a clip once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>; it does not change <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || _system is null || !IsActiveAndEnabled || !float.IsFinite(volumeScale))
            return;
        IAudioBackend backend = _system.Backend;
        if (_oneShots.Count >= MaxOneShots)
        {
            backend.ReleaseVoice(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }
        int voice = backend.CreateVoice(clip);
        if (voice == 0)
            return;
        var shot = new OneShot(voice, Math.Max(0f, volumeScale));
        backend.SetVolume(voice, OneShotVolume(shot));
        backend.SetPan(voice, _pan);
        backend.SetPitch(voice, _pitch);
        backend.Play(voice);
        _oneShots.Add(shot);
        _system.TrackOneShots(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (Backend is not { } backend)
            return;
        backend.Stop(_voice);
        ReleaseOneShots(backend);
    }

    /// <summary>Holds everything the source plays where it is; <see cref="UnPause"/> continues.</summary>
    public void Pause()
    {
        if (Backend is not { } backend || !IsPlaying)
            return;
        backend.Pause(_voice);
        foreach (OneShot shot in _oneShots)
            backend.Pause(shot.Voice);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (Backend is not { } backend || !IsPaused)
            return;
        backend.Resume(_voice);
        foreach (OneShot shot in _oneShots)
            backend.Resume(shot.Voice);
        IsPaused = false;
    }

    protected internal override void OnEnable()
    {
        _system = Engine.Audio;
        _system.Register(this);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected internal override void OnRemove()
    {
        ReleaseMainVoice();
        if (Backend is { } backend)
            ReleaseOneShots(backend);
    }

    protected internal override void OnCopied()
    {
        // Voices belong to the original; the copy makes its own when it plays.
        _voice = 0;
        _voiceClip = null;
        _oneShots = new List<OneShot>();
        _system = null;
        IsPaused = false;
    }

    /// <summary>Lets go of one-shots that have ended; false when none is left.</summary>
    internal bool ReleaseEndedOneShots()
    {
        if (Backend is not { } backend)
            return false;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            int voice = _oneShots[i].Voice;
            if (!backend.IsPlaying(voice) && !IsPaused)
            {
                backend.ReleaseVoice(voice);
                _oneShots.RemoveAt(i);
            }
        }
        return _oneShots.Count > 0;
    }

    private float GroupScale => _system?.GroupVolume(_group) ?? 1f;

    /// <summary>The loudness left by distance (0..1) and the balance (−1..1) where the listener hears this source.</summary>
    public float SpatialGain => _spatialGain;

    public float Pan => _pan;

    /// <summary>Called by the audio system each frame; changes reach the voices at once.</summary>
    internal void SetSpatial(float gain, float pan)
    {
        if (MathF.Abs(gain - _spatialGain) < 1e-3f && MathF.Abs(pan - _pan) < 1e-3f)
            return;
        _spatialGain = gain;
        _pan = pan;
        ApplyVolumes();
        if (Backend is not { } backend)
            return;
        backend.SetPan(_voice, _pan);
        foreach (OneShot shot in _oneShots)
            backend.SetPan(shot.Voice, _pan);
    }

    // The group's volume scales after the source's own, so a loud one-shot still keeps its place in the mix.
    private float MainVolume => _mute ? 0f : _volume * _spatialGain * GroupScale;

    private float OneShotVolume(OneShot shot) => _mute ? 0f : Math.Clamp(_volume * shot.VolumeScale * _spatialGain, 0f, 1f) * GroupScale;

    internal void ApplyVolumes()
    {
        if (Backend is not { } backend)
            return;
        backend.SetVolume(_voice, MainVolume);
        foreach (OneShot shot in _oneShots)
            backend.SetVolume(shot.Voice, OneShotVolume(shot));
    }

    private void ReleaseMainVoice()
    {
        if (_voice != 0)
            Backend?.ReleaseVoice(_voice);
        _voice = 0;
        _voiceClip = null;
    }

    private void ReleaseOneShots(IAudioBackend backend)
    {
        foreach (OneShot shot in _oneShots)
            backend.ReleaseVoice(shot.Voice);
        _oneShots.Clear();
    }
}
