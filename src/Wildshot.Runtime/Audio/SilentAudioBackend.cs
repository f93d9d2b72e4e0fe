namespace Wildshot.Runtime;

/// <summary>What a voice of the <see cref="SilentAudioBackend"/> is doing.</summary>
public readonly record struct SilentVoiceState(AudioClip Clip, float Position, float Volume, float Pitch, bool Loop, bool IsPlaying, bool IsPaused);

/// <summary>
/// Sound output without a device: voices keep their settings and their playback position advances in
/// real time, faster or slower by the pitch, so a clip that does not loop stops playing after its length
/// just as it would on a speaker. Used headless, in tests and when no audio device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // A position this close to the end counts as the end (sums of float frame times).
    private const float EndTolerance = 1e-5f;

    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextHandle = 1;
    private float _masterVolume = 1f;

    private sealed class Voice(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public float Position;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsFinite(value))
                _masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Voices made and not yet released.</summary>
    public int VoiceCount => _voices.Count;

    public int PlayingVoiceCount => _voices.Values.Count(v => v.Playing);

    public SilentVoiceState? GetState(int voice) =>
        _voices.TryGetValue(voice, out Voice? v) ? new SilentVoiceState(v.Clip, v.Position, v.Volume, v.Pitch, v.Loop, v.Playing, v.Paused) : null;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int handle = _nextHandle++;
        _voices[handle] = new Voice(clip);
        return handle;
    }

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Play(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
            return;
        v.Position = 0f;
        v.Playing = true;
        v.Paused = false;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
            return;
        v.Position = 0f;
        v.Playing = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && v.Playing)
        {
            v.Playing = false;
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && v.Paused)
        {
            v.Playing = true;
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && float.IsFinite(volume))
            v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && float.IsFinite(pitch) && pitch > 0f)
            v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
            v.Loop = loop;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && v.Playing;

    public float GetPosition(int voice) => _voices.TryGetValue(voice, out Voice? v) ? v.Position : 0f;

    public void Update(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f)
            realDeltaSeconds = 0f;
        foreach (Voice v in _voices.Values)
        {
            if (!v.Playing)
                continue;
            float length = v.Clip.Length;
            v.Position += realDeltaSeconds * v.Pitch;
            if (v.Position < length - EndTolerance)
                continue;
            if (v.Loop)
            {
                v.Position = Numbers.Repeat(v.Position, length);
            }
            else
            {
                v.Position = 0f;
                v.Playing = false;
            }
        }
    }
}
