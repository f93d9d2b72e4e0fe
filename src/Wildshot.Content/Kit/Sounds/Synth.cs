using Wildshot.Runtime;

namespace Wildshot.Content;

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    /// <summary>A narrow pulse: nasal, reedy.</summary>
    Pulse,
}

public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>Attack time, then an exponential fall with a time constant, cut at the event's end.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0, float Release = 0.02f)
{
    public static readonly Envelope Pluck = new(0.002f, 0.15f);
    public static readonly Envelope Hit = new(0.001f, 0.05f);
    public static readonly Envelope Pad = new(0.3f, 2f, 0.8f, 0.4f);

    public float At(float t, float duration)
    {
        if (t < 0 || t > duration)
            return 0;
        float level = t < Attack ? t / MathF.Max(Attack, 1e-5f) : Sustain + (1 - Sustain) * MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-5f));
        float untilEnd = duration - t;
        return untilEnd < Release ? level * untilEnd / MathF.Max(Release, 1e-5f) : level;
    }
}

/// <summary>A filter with its cutoff swept from start to end over an event (exponentially).</summary>
public readonly record struct Sweep(FilterKind Kind, float From, float To, float Resonance = 0.7f)
{
    public static readonly Sweep Off = new(FilterKind.None, 0, 0);

    public static Sweep Low(float from, float to, float q = 0.7f) => new(FilterKind.LowPass, from, to, q);

    public static Sweep High(float hz) => new(FilterKind.HighPass, hz, hz);

    public static Sweep Band(float from, float to, float q = 2f) => new(FilterKind.BandPass, from, to, q);
}

/// <summary>
/// Renders sounds into a mono buffer: tones, noise bursts, envelopes and swept filters, mixed at
/// given start times. Loops wrap what runs past the end back to the start, so they join without a seam.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly bool _wrap;
    private uint _noise;

    public Synth(float seconds, int seed = 1, bool loop = false)
    {
        Seconds = seconds;
        Buffer = new float[(int)MathF.Round(seconds * SampleRate)];
        _wrap = loop;
        _noise = (uint)seed * 747796405u + 2891336453u;
    }

    public float Seconds { get; }

    public float[] Buffer { get; }

    /// <summary>A tone gliding exponentially from one pitch to another, with optional vibrato and filter.</summary>
    public Synth Tone(float start, float duration, float fromHz, float toHz, Wave wave, float amplitude, Envelope envelope,
        Sweep filter = default, float vibratoHz = 0, float vibratoDepth = 0, float detune = 0)
    {
        double phase = 0, phase2 = 0.25;
        var state = new FilterState();
        int count = (int)(duration * SampleRate);
        int offset = (int)(start * SampleRate);
        bool glide = fromHz != toHz;
        float logRatio = glide ? MathF.Log(toHz / fromHz) : 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate, k = t / duration;
            float hz = glide ? fromHz * MathF.Exp(logRatio * k) : fromHz;
            if (vibratoDepth > 0)
                hz *= 1 + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += hz / SampleRate;
            float v = Oscillator(wave, phase);
            if (detune != 0)
            {
                phase2 += hz * (1 + detune) / SampleRate;
                v = (v + Oscillator(wave, phase2)) * 0.5f;
            }
            v = state.Process(v, filter, k);
            Add(offset + i, v * amplitude * envelope.At(t, duration));
        }
        return this;
    }

    /// <summary>A burst of white noise through a swept filter.</summary>
    public Synth Noise(float start, float duration, float amplitude, Envelope envelope, Sweep filter = default, float crackle = 0)
    {
        var state = new FilterState();
        int count = (int)(duration * SampleRate);
        int offset = (int)(start * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate, k = t / duration;
            float v = NextNoise();
            // Crackle: sparse loud grains on top of the hiss (fire, gravel, debris).
            if (crackle > 0 && NextNoise() > 1 - crackle * 0.02f)
                v *= 6;
            v = state.Process(v, filter, k);
            Add(offset + i, v * amplitude * envelope.At(t, duration));
        }
        return this;
    }

    /// <summary>Amplitude-modulated noise: rumbles, growls, purrs.</summary>
    public Synth Growl(float start, float duration, float amplitude, float rateHz, Envelope envelope, Sweep filter)
    {
        var state = new FilterState();
        int count = (int)(duration * SampleRate);
        int offset = (int)(start * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate, k = t / duration;
            float mod = 0.5f + 0.5f * MathF.Sin(MathF.Tau * rateHz * t + 0.7f * MathF.Sin(MathF.Tau * rateHz * 0.37f * t));
            float v = state.Process(NextNoise(), filter, k) * mod;
            Add(offset + i, v * amplitude * envelope.At(t, duration));
        }
        return this;
    }

    /// <summary>A short metallic click: a ping of a few inharmonic partials.</summary>
    public Synth Click(float start, float amplitude, float pitch = 2400, float decay = 0.012f)
    {
        Noise(start, decay * 4, amplitude * 0.7f, new Envelope(0.0005f, decay), Sweep.Band(pitch, pitch * 0.8f, 3));
        Tone(start, decay * 5, pitch * 1.3f, pitch * 1.25f, Wave.Sine, amplitude * 0.4f, new Envelope(0.0005f, decay * 1.5f));
        Tone(start, decay * 5, pitch * 2.71f, pitch * 2.7f, Wave.Sine, amplitude * 0.2f, new Envelope(0.0005f, decay));
        return this;
    }

    /// <summary>A falling sine thump: kicks, footfalls, the body of a gunshot.</summary>
    public Synth Thump(float start, float amplitude, float fromHz = 120, float toHz = 45, float duration = 0.25f) =>
        Tone(start, duration, fromHz, toHz, Wave.Sine, amplitude, new Envelope(0.002f, duration * 0.35f));

    /// <summary>Feeds a delayed, quieter copy back in: a cheap echo for shots and roars.</summary>
    public Synth Echo(float delay, float feedback, int repeats = 3)
    {
        int d = (int)(delay * SampleRate);
        for (int r = 0; r < repeats; r++)
        {
            for (int i = Buffer.Length - 1; i >= d; i--)
                Buffer[i] += Buffer[i - d] * feedback;
        }
        return this;
    }

    /// <summary>Scales the buffer so that its peak is the given level below full scale.</summary>
    public Synth Normalize(float peak = 0.89f)
    {
        float max = 0;
        foreach (float v in Buffer)
            max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-9f)
        {
            float k = peak / max;
            for (int i = 0; i < Buffer.Length; i++)
                Buffer[i] *= k;
        }
        return this;
    }

    /// <summary>Short fades at both ends so one-shot sounds start and stop without a click.</summary>
    public Synth FadeEdges(float seconds = 0.004f)
    {
        int n = Math.Min(Buffer.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Buffer[i] *= k;
            Buffer[Buffer.Length - 1 - i] *= k;
        }
        return this;
    }

    public SoundData ToSound(string name, float peak = 0.89f)
    {
        if (!_wrap)
            FadeEdges();
        Normalize(peak);
        return new SoundData(name, AudioClip.FromSamples(name, Buffer, SampleRate), Seconds, _wrap);
    }

    private void Add(int index, float value)
    {
        if (index >= Buffer.Length)
        {
            if (!_wrap)
                return;
            index %= Buffer.Length;
        }
        if (index >= 0)
            Buffer[index] += value;
    }

    public float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static float Oscillator(Wave wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Sine => MathF.Sin(MathF.Tau * p),
            Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
            Wave.Saw => 2 * p - 1,
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            _ => p < 0.15f ? 0.8f : -0.14f,
        };
    }

    /// <summary>A state-variable filter in the trapezoidal form, stable at any cutoff below half the rate.</summary>
    private struct FilterState
    {
        // Coefficients follow the sweep every few samples; per-sample updates cost more than they sound.
        private const int CoefficientInterval = 16;

        private float _ic1, _ic2;
        private float _a1, _a2, _a3, _damping;
        private int _untilUpdate;

        public float Process(float input, Sweep sweep, float k)
        {
            if (sweep.Kind == FilterKind.None)
                return input;
            if (_untilUpdate-- <= 0)
            {
                _untilUpdate = sweep.From == sweep.To && _a1 != 0 ? int.MaxValue : CoefficientInterval - 1;
                float hz = sweep.From == sweep.To ? sweep.From : sweep.From * MathF.Pow(sweep.To / sweep.From, k);
                hz = Math.Clamp(hz, 20, SampleRate * 0.45f);
                float g = MathF.Tan(MathF.PI * hz / SampleRate);
                _damping = 1 / MathF.Max(sweep.Resonance, 0.3f);
                _a1 = 1 / (1 + g * (g + _damping));
                _a2 = g * _a1;
                _a3 = g * _a2;
            }
            float damping = _damping, a1 = _a1, a2 = _a2, a3 = _a3;
            float v3 = input - _ic2;
            float v1 = a1 * _ic1 + a2 * v3;
            float v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return sweep.Kind switch
            {
                FilterKind.LowPass => v2,
                FilterKind.BandPass => v1,
                _ => input - damping * v1 - v2,
            };
        }
    }
}

/// <summary>
/// A mono sound made in code: samples in -1..1 at <see cref="SampleRate"/>, lasting <see cref="Seconds"/>.
/// Loops (footsteps, music) join end to start.
/// </summary>
public sealed record SoundData(string Name, AudioClip Clip, float Seconds, bool Loop)
{
    public float[] Samples => Clip.Samples;

    public int SampleRate => Clip.SampleRate;

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    public override string ToString() => $"Sound '{Name}' ({Seconds:0.00} s{(Loop ? ", loop" : "")})";
}
