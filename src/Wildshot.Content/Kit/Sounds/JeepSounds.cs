namespace Wildshot.Content;

/// <summary>The jeep's engine: a one-second loop the vehicle pitches up with its speed.</summary>
public static class JeepSounds
{
    private static readonly Lazy<SoundData> Engine = new(Build);

    public static SoundData EngineLoop => Engine.Value;

    private static SoundData Build()
    {
        // Whole cycles in the second, so the loop joins without a click.
        var steady = new Envelope(0.0001f, 0.0001f, 1f, 0.0001f);
        return new Synth(1f, 31, loop: true)
            .Tone(0, 1f, 48, 48, Wave.Saw, 0.55f, steady, Sweep.Low(420, 420, 1.1f))
            .Tone(0, 1f, 96, 96, Wave.Pulse, 0.25f, steady, Sweep.Low(700, 700))
            .Growl(0, 1f, 0.35f, 24, steady, Sweep.Low(500, 500, 1.3f))
            .ToSound("JeepEngine", 0.6f);
    }
}
