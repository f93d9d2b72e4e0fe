namespace Wildshot.Runtime;

/// <summary>
/// What the runtime needs of the host's sound output. A voice is one playing instance of a clip,
/// named by a handle above 0; every call on an unknown or released handle does nothing (queries give
/// false or 0). Volumes are 0..1 before the master volume; pitch 1 plays as recorded, 2 an octave up
/// and twice as fast. <see cref="Update"/> runs once per frame with the real seconds since the last.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Master volume over every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>A stopped voice for the clip at volume 1, pitch 1, not looping; 0 when none can be made.</summary>
    int CreateVoice(AudioClip clip);

    void ReleaseVoice(int voice);

    /// <summary>Plays from the start (a playing voice starts over).</summary>
    void Play(int voice);

    /// <summary>Stops and rewinds to the start.</summary>
    void Stop(int voice);

    /// <summary>Holds the voice where it is; it no longer counts as playing.</summary>
    void Pause(int voice);

    /// <summary>Continues a paused voice.</summary>
    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Balance between the speakers: −1 full left, 0 centre, 1 full right. A host without stereo ignores it.</summary>
    void SetPan(int voice, float pan)
    {
    }

    /// <summary>True from <see cref="Play"/> until the voice ends, is stopped or paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip (0 when stopped or ended).</summary>
    float GetPosition(int voice);

    void Update(float realDeltaSeconds);
}
