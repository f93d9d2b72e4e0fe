/*
 * Runs every voice on a silent clock and mirrors it in raylib when a device is open. Each call
 * goes to the clock first, which issues the voice numbers and holds play state, position, volume
 * and pitch; those numbers then key the raylib aliases. CreateVoice loads a clip on first use and
 * counts its voices, ReleaseVoice lowers the count, and Update unloads clips left idle. Update
 * must be called once per frame with the elapsed time, since it also advances the clock and
 * restarts loops.
 */
using Raylib_cs;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Audio;

/// <summary>
/// Sound through raylib: each clip becomes one raylib sound (16-bit mono PCM), each voice an alias of
/// it so that the same clip can overlap itself. Playback position, ends and loops are kept on the
/// frame clock (raylib reports no position for sounds), so the game sees the same timing with a
/// device as without. When no device opens (or with --no-audio) every call goes to a
/// <see cref="SilentAudioBackend"/>: the game runs unchanged and silent, after one log line.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Seconds a clip's sound stays loaded after its last voice is released.</summary>
    private const float UnusedClipSeconds = 30f;

    private readonly SilentAudioBackend _clock = new();
    /// <summary>
    /// Holds only voices whose clip loaded as a valid sound. A voice without an entry still runs on
    /// the clock, and the raylib half of each call is skipped.
    /// </summary>
    private readonly Dictionary<int, Sound> _aliases = new();
    /// <summary>
    /// Also covers voices without an alias, so releasing one still lowers its clip's count.
    /// </summary>
    private readonly Dictionary<int, AudioClip> _voiceClips = new();
    /// <summary>
    /// Keyed by reference: two clip objects with equal content are loaded and counted separately.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _unused = new();
    private readonly Log _log;
    private float _masterVolume = 1f;
    /// <summary>
    /// Sum of the positive, finite frame times given to Update; idle clips are aged against it.
    /// </summary>
    private double _now;

    private sealed class LoadedClip
    {
        public Sound Sound;
        public int Voices;
        /// <summary>
        /// Value of _now when Voices last fell to zero; meaningful only while Voices is zero.
        /// </summary>
        public double IdleSince;
    }

    public RaylibAudioBackend(Log log, bool enabled)
    {
        _log = log;
        if (!enabled)
            return;
        // raylib's own complaints about a missing device would repeat ours: hear only errors meanwhile.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Has to come before InitAudioDevice, because ALSA prints while the device is being
        // opened.
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
            HasDevice = true;
        else
            _log.Warning("audio", "No audio device could be opened; the game runs silent.");
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // Math.Clamp lets NaN through, so non-finite values are dropped here and the old
            // volume stays.
            if (!float.IsFinite(value))
                return;
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _clock.MasterVolume = _masterVolume;
            if (HasDevice)
                Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public int CreateVoice(AudioClip clip)
    {
        int voice = _clock.CreateVoice(clip);
        if (!HasDevice)
            return voice;
        if (!_clips.TryGetValue(clip, out LoadedClip? loaded))
        {
            // A sound that failed to load is stored too, so further voices of the clip don't
            // repeat the attempt and its warning.
            loaded = new LoadedClip { Sound = Load(clip) };
            _clips.Add(clip, loaded);
        }
        loaded.Voices++;
        // An alias shares the sample data of its source sound, so the source must stay loaded
        // while Voices is above zero.
        if (Raylib.IsSoundValid(loaded.Sound))
            _aliases[voice] = Raylib.LoadSoundAlias(loaded.Sound);
        _voiceClips[voice] = clip;
        return voice;
    }

    public void ReleaseVoice(int voice)
    {
        _clock.ReleaseVoice(voice);
        if (_aliases.Remove(voice, out Sound alias))
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        // Removing the voice's entry first means a second release of the same voice cannot lower
        // the count again.
        if (_voiceClips.Remove(voice, out AudioClip? clip) && _clips.TryGetValue(clip, out LoadedClip? loaded) && --loaded.Voices == 0)
            loaded.IdleSince = _now;
    }

    public void Play(int voice)
    {
        _clock.Play(voice);
        if (_aliases.TryGetValue(voice, out Sound s))
            Raylib.PlaySound(s);
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        if (_aliases.TryGetValue(voice, out Sound s))
            Raylib.StopSound(s);
    }

    public void Pause(int voice)
    {
        // Read before the clock pauses, as the answer changes with the next call. A voice that
        // wasn't playing leaves raylib alone.
        bool wasPlaying = _clock.IsPlaying(voice);
        _clock.Pause(voice);
        if (wasPlaying && _aliases.TryGetValue(voice, out Sound s))
            Raylib.PauseSound(s);
    }

    public void Resume(int voice)
    {
        bool wasPaused = _clock.GetState(voice) is { IsPaused: true };
        _clock.Resume(voice);
        if (wasPaused && _aliases.TryGetValue(voice, out Sound s))
            Raylib.ResumeSound(s);
    }

    public void SetVolume(int voice, float volume)
    {
        _clock.SetVolume(voice, volume);
        // Passes on the volume the clock kept, not the argument, so both sides hold the same
        // value.
        if (_aliases.TryGetValue(voice, out Sound s) && _clock.GetState(voice) is { } state)
            Raylib.SetSoundVolume(s, state.Volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        _clock.SetPitch(voice, pitch);
        if (_aliases.TryGetValue(voice, out Sound s) && _clock.GetState(voice) is { } state)
            Raylib.SetSoundPitch(s, state.Pitch);
    }

    /// <summary>
    /// Only the clock knows about looping; Update replays the sound at each wrap.
    /// </summary>
    public void SetLoop(int voice, bool loop) => _clock.SetLoop(voice, loop);

    /// <summary>
    /// Pan goes to raylib only, the clock has no part in it. The range -1 to 1 is flipped and
    /// halved: -1 gives 1, 0.5 gives 0.25, 1 gives 0.
    /// </summary>
    public void SetPan(int voice, float pan)
    {
        // raylib's balance runs from 1 (left) through 0.5 (centre) to 0 (right).
        if (float.IsFinite(pan) && _aliases.TryGetValue(voice, out Sound s))
            Raylib.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
    }

    public bool IsPlaying(int voice) => _clock.IsPlaying(voice);

    public float GetPosition(int voice) => _clock.GetPosition(voice);

    public void Update(float realDeltaSeconds)
    {
        if (float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0)
            _now += realDeltaSeconds;
        if (!HasDevice)
        {
            _clock.Update(realDeltaSeconds);
            return;
        }
        // A looping voice whose position wrapped this frame starts its sound over.
        foreach ((int voice, Sound s) in _aliases)
        {
            // Uses the state before the clock moves on, so the wrap is predicted here and this
            // loop must stay ahead of _clock.Update.
            if (_clock.GetState(voice) is not { IsPlaying: true, Loop: true } before)
                continue;
            // Real seconds one pass takes at this pitch; the floor avoids dividing by zero. A 2 s
            // clip at pitch 2 lasts 1 s: at position 1.9 with a 0.1 s frame, 0.95 + 0.1 reaches 1
            // and the sound restarts.
            float length = before.Clip.Length / MathF.Max(before.Pitch, 1e-3f);
            if (before.Position / before.Clip.Length + realDeltaSeconds / length >= 1f)
                Raylib.PlaySound(s);
        }
        _clock.Update(realDeltaSeconds);
        _unused.Clear();
        foreach ((AudioClip clip, LoadedClip loaded) in _clips)
        {
            if (loaded.Voices == 0 && _now - loaded.IdleSince > UnusedClipSeconds)
                _unused.Add(clip);
        }
        foreach (AudioClip clip in _unused)
        {
            // No voice is left on these clips, so no alias still uses the data. A later
            // CreateVoice loads the clip again.
            Raylib.UnloadSound(_clips[clip].Sound);
            _clips.Remove(clip);
        }
    }

    private Sound Load(AudioClip clip)
    {
        int frames = clip.SampleCount;
        // Allocated by raylib because UnloadWave below frees it with raylib's own allocator.
        var pcm = (short*)Raylib.MemAlloc((uint)(frames * sizeof(short)));
        float[] samples = clip.Samples;
        // Scales samples to 16 bits: 1 becomes 32767, -1 becomes -32767, and anything louder, such
        // as 1.5, is held at the limit instead of wrapping round.
        for (int i = 0; i < frames; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        Sound sound = Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
            _log.Warning("audio", $"{clip} could not be loaded as a sound; it plays silent.");
        return sound;
    }

    public void Dispose()
    {
        if (!HasDevice)
            return;
        // Aliases go before the sounds whose data they share, and both before the device closes.
        // Clearing HasDevice at the end makes a second Dispose do nothing.
        foreach (Sound alias in _aliases.Values)
            Raylib.UnloadSoundAlias(alias);
        _aliases.Clear();
        foreach (LoadedClip loaded in _clips.Values)
            Raylib.UnloadSound(loaded.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
        HasDevice = false;
    }
}
