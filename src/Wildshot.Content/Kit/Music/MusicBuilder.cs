/*
 * Turns short text scores into finished sound loops. Each public maker fills a private Song with
 * chords, a melody and a drum pattern and calls Render, which creates one synth for the whole
 * length, lays down bass, pad, arpeggio and drums bar by bar, then adds the melody and converts
 * the result to sound data. Pitches come from note names through NoteHz, which the chords and the
 * melody share. Times are in seconds and derive from the length of a beat, so a new tempo rescales
 * the score, while the drum hits keep their own fixed lengths.
 */
namespace Wildshot.Content;

/// <summary>
/// Sequenced music loops: a chord progression played by bass, pad and arpeggio, a melody from a
/// pattern string, and a drum pattern, rendered so the end joins the start.
/// </summary>
public static class MusicBuilder
{
    /// <summary>The loops' makers, each independent of the others.</summary>
    public static readonly Func<SoundData>[] Loops = { Menu, GunShop, Level, Tension };

    /// <summary>
    /// Runs each maker once, one after another, and keys the result by the sound's own name. Two
    /// songs with the same name would make ToDictionary throw.
    /// </summary>
    public static IReadOnlyDictionary<string, SoundData> BuildAll() => Loops.Select(loop => loop()).ToDictionary(m => m.Name);

    /// <summary>An easy, open loop in D minor (16 s).</summary>
    public static SoundData Menu() => new Song("MenuMusic", bpm: 90, bars: 6, seed: 31)
        {
            Chords = new[] { "Dm", "Bb", "F", "C", "Dm", "A" },
            Melody = "a4 . . f4 g4 . a4 c5 | d5 . . . c5 . a4 . | c5 . . a4 f4 . g4 . | e4 . . . . . . . | f4 . a4 . d5 . c5 a4 | c#5 . . . e5 . . . ",
            Drums = "k...h...s...h.h.",
            Arpeggio = true,
        }.Render();

    /// <summary>A bouncy, busier loop in G (12 s).</summary>
    public static SoundData GunShop() => new Song("GunShopMusic", bpm: 120, bars: 6, seed: 32)
        {
            Chords = new[] { "G", "Em", "C", "D", "G", "D" },
            Melody = "g4 . b4 d5 . b4 d5 . | e5 . d5 b4 . g4 . . | e4 g4 c5 . e5 . c5 . | d5 . . f#4 a4 . d5 . | b4 d5 g5 . d5 b4 . g4 | a4 . . . f#4 . . . ",
            Drums = "k.h.s.h.k.khs.hh",
            Arpeggio = true,
            LeadWave = Wave.Square,
        }.Render();

    /// <summary>The hunt: low, sparse and steady in E minor (20 s).</summary>
    public static SoundData Level() => new Song("LevelMusic", bpm: 96, bars: 8, seed: 33)
        {
            Chords = new[] { "Em", "Em", "C", "D", "Em", "Em", "Am", "B" },
            Melody = "e4 . . . g4 . . f#4 | e4 . . . . . . . | g4 . . a4 b4 . . . | a4 . . f#4 d4 . . . | e4 . . . g4 . b4 . | e5 . . . d5 . b4 . | c5 . . b4 a4 . . . | b4 . . . d#5 . . . ",
            Drums = "k.....h.k.s...h.",
            LeadWave = Wave.Triangle,
            LeadLevel = 0.22f,
        }.Render();

    /// <summary>Pulsing and darker, for levels with tanks and fliers (16 s).</summary>
    public static SoundData Tension() => new Song("LevelTensionMusic", bpm: 120, bars: 8, seed: 34)
        {
            Chords = new[] { "Am", "Am", "F", "E", "Am", "Am", "Dm", "E" },
            Melody = "a4 . . . . . e5 . | c5 . b4 . a4 . . . | a4 . c5 . f5 . e5 . | g#4 . . . b4 . . . | a4 . . . e5 . a5 . | g5 . e5 . c5 . . . | d5 . f5 . a5 . f5 . | e5 . . . g#4 . . . ",
            Drums = "k.hkk.s.k.hkk.ss",
            Arpeggio = true,
            LeadWave = Wave.Saw,
            LeadLevel = 0.16f,
        }.Render();

    /// <summary>
    /// A score that is set up once and rendered: the constructor takes the timing, the initialiser
    /// sets the parts, and Render must come last because it reads both.
    /// </summary>
    private sealed class Song
    {
        private readonly string _name;
        private readonly float _beat;
        private readonly int _bars;
        private readonly int _seed;

        public Song(string name, float bpm, int bars, int seed)
        {
            _name = name;
            // Seconds per beat. At 90 bpm this is 0.667 s, so a bar of four beats lasts 2.667 s
            // and six bars last 16 s.
            _beat = 60f / bpm;
            _bars = bars;
            _seed = seed;
        }

        /// <summary>
        /// One chord per bar, starting again from the first when there are more bars than chords. A
        /// name is a capital root, an optional "b" or "#", and an optional final "m" for minor. The
        /// array must not be empty, because its length is used as a divisor.
        /// </summary>
        public required string[] Chords { get; init; }

        /// <summary>Eighth notes, "." holds the previous note, "-" rests, "|" separates bars.</summary>
        public required string Melody { get; init; }

        /// <summary>One bar of sixteenths: k kick, s snare, h hat, "." nothing.</summary>
        public required string Drums { get; init; }

        /// <summary>
        /// Off unless a song asks for it; the hunting loop leaves it off, which keeps it sparse.
        /// </summary>
        public bool Arpeggio { get; init; }

        public Wave LeadWave { get; init; } = Wave.Pulse;

        public float LeadLevel { get; init; } = 0.2f;

        public SoundData Render()
        {
            float bar = _beat * 4;
            // The length is a whole number of bars, so the beat carries on evenly when the loop
            // starts again.
            var synth = new Synth(bar * _bars, _seed, loop: true);
            for (int b = 0; b < _bars; b++)
            {
                // The notes come back as root, third and fifth around octave 4. Dividing by 4
                // below drops the bass two octaves, and dividing by 2 drops the pad one.
                float[] chord = ChordNotes(Chords[b % Chords.Length]);
                float t0 = b * bar;
                // Bass on beats one and three, the fifth on the and of four.
                synth.Tone(t0, _beat * 1.8f, chord[0] / 4, chord[0] / 4, Wave.Triangle, 0.55f, new Envelope(0.01f, 0.6f, 0.5f, 0.1f), Sweep.Low(600, 400));
                synth.Tone(t0 + 2 * _beat, _beat * 1.4f, chord[0] / 4, chord[0] / 4, Wave.Triangle, 0.5f, new Envelope(0.01f, 0.5f, 0.4f, 0.1f), Sweep.Low(600, 400));
                synth.Tone(t0 + 3.5f * _beat, _beat * 0.45f, chord[2] / 4, chord[2] / 4, Wave.Triangle, 0.4f, new Envelope(0.01f, 0.2f, 0.3f, 0.05f), Sweep.Low(600, 400));
                // Pad: the chord held across the bar.
                foreach (float note in chord)
                    synth.Tone(t0, bar, note / 2, note / 2, Wave.Saw, 0.07f, new Envelope(0.25f, 1.5f, 0.7f, 0.3f), Sweep.Low(900, 1300), 0.3f, 0.003f, 0.004f);
                if (Arpeggio)
                {
                    for (int i = 0; i < 8; i++)
                    {
                        // The second half of the bar is an octave up, but the cycle of three does
                        // not restart there. Dm therefore plays d4 f4 a4 d4, then f5 a5 d5 f5.
                        float note = chord[i % 3] * (i >= 4 ? 2 : 1);
                        synth.Tone(t0 + i * _beat / 2, _beat * 0.45f, note, note, Wave.Triangle, 0.08f, new Envelope(0.003f, 0.1f), Sweep.Low(3000, 1500));
                    }
                }
                for (int i = 0; i < 16; i++)
                {
                    float t = t0 + i * _beat / 4;
                    // A pattern shorter than sixteen steps repeats within the bar, and a longer
                    // one is cut at sixteen. Characters without a case below are silent, and an
                    // empty pattern would divide by zero.
                    switch (Drums[i % Drums.Length])
                    {
                        case 'k':
                            synth.Tone(t, 0.25f, 140, 45, Wave.Sine, 0.7f, new Envelope(0.002f, 0.09f));
                            break;
                        case 's':
                            synth.Noise(t, 0.2f, 0.35f, new Envelope(0.001f, 0.05f), Sweep.Band(2000, 1500, 0.8f));
                            synth.Tone(t, 0.1f, 220, 180, Wave.Triangle, 0.2f, new Envelope(0.001f, 0.04f));
                            break;
                        case 'h':
                            synth.Noise(t, 0.05f, 0.15f, new Envelope(0.001f, 0.012f), Sweep.High(7000));
                            break;
                    }
                }
            }
            RenderMelody(synth);
            return synth.ToSound(_name, 0.8f);
        }

        private void RenderMelody(Synth synth)
        {
            // Bar lines are dropped before counting, so they only help the reader: timing depends
            // on each bar having exactly eight steps. Unlike chords and drums, the melody is not
            // repeated to fill the song.
            string[] steps = Melody.Replace("|", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float eighth = _beat / 2;
            int i = 0;
            while (i < steps.Length)
            {
                string step = steps[i];
                // A "." is met here only when no note is being held, at the very start or after a
                // rest, so it stays silent as well.
                if (step is "." or "-")
                {
                    i++;
                    continue;
                }
                int hold = 1;
                // Counts the dots after the note, even across a bar line. In the menu loop "a4 . .
                // f4" gives a hold of 3, so a4 starts at 0 s and f4 at 1 s.
                while (i + hold < steps.Length && steps[i + hold] == ".")
                    hold++;
                float hz = NoteHz(step);
                // The note stops at 95% of its slot, which leaves a small gap so that repeated
                // notes are heard apart.
                float length = hold * eighth * 0.95f;
                synth.Tone(i * eighth, length, hz, hz, LeadWave, LeadLevel, new Envelope(0.01f, 0.4f, 0.6f, 0.06f), Sweep.Low(2600, 1800), 5.5f, 0.005f);
                i += hold;
            }
        }

        private static float[] ChordNotes(string chord)
        {
            bool minor = chord.EndsWith('m');
            string root = minor ? chord[..^1] : chord;
            float hz = NoteHz(root.ToLowerInvariant() + "4");
            // A semitone is a factor of 2 to the power 1/12; the third is 3 semitones up for minor
            // or 4 for major, and the fifth is 7. Dm gives about 293.7, 349.2 and 440 Hz. Render
            // relies on this order.
            float third = hz * MathF.Pow(2, (minor ? 3 : 4) / 12f), fifth = hz * MathF.Pow(2, 7 / 12f);
            return new[] { hz, third, fifth };
        }

        /// <summary>Frequency of a note name such as "c#5" (a4 = 440 Hz).</summary>
        public static float NoteHz(string note)
        {
            // Semitones above C for the letters a to g in that order. The letter must be lower
            // case and in that range, or the lookup throws.
            int[] semitones = { 9, 11, 0, 2, 4, 5, 7 };
            int index = semitones[note[0] - 'a'];
            int pos = 1;
            if (pos < note.Length && note[pos] == '#')
            {
                index++;
                pos++;
            }
            else if (pos < note.Length && note[pos] == 'b' && pos + 1 < note.Length)
            {
                // A "b" counts as a flat only when another character follows it, so a flat needs
                // its octave written out. "bb4" is B flat, index 10, while "b4" stays at 11.
                index--;
                pos++;
            }
            int octave = pos < note.Length ? note[pos] - '0' : 4;
            // MIDI note number, where a4 is (4 + 1) * 12 + 9 = 69. For "c#5" it is 72 + 1 = 73,
            // about 554 Hz. An index of -1 or 12 simply lands in the neighbouring octave.
            int midi = (octave + 1) * 12 + index;
            return 440f * MathF.Pow(2, (midi - 69) / 12f);
        }
    }
}
