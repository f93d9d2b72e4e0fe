/*
 * Synthesises the game's effects in code and hands them over as a dictionary keyed by sound name.
 * Each method creates its own Synth of a fixed length in seconds, stacks tones, noise, clicks and
 * thumps at chosen start times, and ends with ToSound, which takes the name used as the key. The
 * creature sounds first look up a Voice by species name and scale their layers from it. Nothing is
 * cached here, so each call to BuildAll does the whole synthesis again.
 */
namespace Wildshot.Content;

/// <summary>Every sound effect of the game, synthesised.</summary>
public static class SoundBuilder
{
    /// <summary>Shots in the gun shop's order.</summary>
    public static readonly string[] GunShotNames = { "SniperShot", "RifleShot", "ShotgunShot", "CrossbowShot", "RocketShot" };

    public static IReadOnlyDictionary<string, SoundData> BuildAll()
    {
        var all = new Dictionary<string, SoundData>();
        // The key is the sound's own name and the indexer overwrites, so two sounds with the same
        // name leave only the later one and raise no error.
        void Add(SoundData s) => all[s.Name] = s;
        Add(SniperShot());
        Add(RifleShot());
        Add(ShotgunShot());
        Add(CrossbowShot());
        Add(RocketShot());
        Add(Reload());
        Add(Bolt());
        Add(EmptyClick());
        Add(Ready());
        Add(WeaponSwitch());
        Add(ShellDrop());
        Add(Footsteps("StepsWalk", 0.5f, 0.8f, 900));
        Add(Footsteps("StepsRun", 0.32f, 1f, 1200));
        Add(Footsteps("StepsCrouch", 0.7f, 0.45f, 600));
        Add(Climb());
        Add(Jump());
        Add(Land());
        // Variants run from 1 to 3, giving the keys Hurt1, Hurt2 and Hurt3.
        for (int i = 1; i <= 3; i++)
            Add(Hurt(i));
        // Each species adds three entries named from its own name, such as WolfCall, WolfBite and
        // WolfDeath. Species names must therefore differ, or one animal's sounds replace
        // another's.
        foreach (CreatureKind species in CreatureKinds.All)
        {
            Add(Call(species));
            Add(Bite(species));
            Add(Death(species));
        }
        Add(Explosion());
        Add(Splash());
        Add(UiClick());
        Add(Typing());
        Add(TallyCount());
        Add(LevelEnd());
        Add(LevelFailed());
        Add(Zoom());
        Add(Growl());
        return all;
    }

    // ---- guns ---------------------------------------------------------------------------------

    public static SoundData SniperShot() => new Synth(1.6f, 1)
        .Noise(0, 0.05f, 1.2f, new Envelope(0.0005f, 0.012f), Sweep.High(1500))
        .Noise(0, 0.9f, 1f, new Envelope(0.001f, 0.16f), Sweep.Low(5000, 250))
        .Thump(0, 1.1f, 110, 38, 0.45f)
        .Echo(0.21f, 0.28f, 3)
        .ToSound("SniperShot");

    /// <summary>
    /// A very short high hiss makes the crack, and a longer noise sweeping down from 4500 to 400
    /// makes the body. The low thump gives it weight.
    /// </summary>
    public static SoundData RifleShot() => new Synth(0.55f, 2)
        .Noise(0, 0.03f, 1f, new Envelope(0.0005f, 0.008f), Sweep.High(2000))
        .Noise(0, 0.4f, 0.9f, new Envelope(0.001f, 0.06f), Sweep.Low(4500, 400))
        .Thump(0, 0.7f, 150, 60, 0.18f)
        .Echo(0.12f, 0.2f, 2)
        .ToSound("RifleShot");

    /// <summary>
    /// Lower and longer than the rifle: the body noise lasts 0.8 s instead of 0.4 s, sweeps down to
    /// 180, and is given crackle.
    /// </summary>
    public static SoundData ShotgunShot() => new Synth(1.2f, 3)
        .Noise(0, 0.04f, 1f, new Envelope(0.0005f, 0.015f), Sweep.High(900))
        .Noise(0, 0.8f, 1.1f, new Envelope(0.001f, 0.2f), Sweep.Low(3000, 180), crackle: 0.5f)
        .Thump(0, 1.2f, 90, 35, 0.5f)
        .Echo(0.18f, 0.25f, 2)
        .ToSound("ShotgunShot");

    /// <summary>
    /// There is no blast here. Two tones an octave apart, 190 and 380, sag together like a plucked
    /// string, while the band of noise swells in more slowly behind them.
    /// </summary>
    public static SoundData CrossbowShot() => new Synth(0.6f, 4)
        .Tone(0, 0.4f, 190, 170, Wave.Triangle, 0.9f, new Envelope(0.001f, 0.09f), vibratoHz: 28, vibratoDepth: 0.02f)
        .Tone(0, 0.3f, 380, 340, Wave.Saw, 0.25f, new Envelope(0.001f, 0.05f), Sweep.Low(2500, 600))
        .Noise(0, 0.35f, 0.5f, new Envelope(0.03f, 0.1f), Sweep.Band(2500, 900, 1.5f))
        .Click(0, 0.8f, 1800)
        .ToSound("CrossbowShot");

    /// <summary>
    /// The noise band rises from 500 to 2500 over 1.7 s, so the sound rushes away after the opening
    /// thump instead of dying down like the other guns.
    /// </summary>
    public static SoundData RocketShot() => new Synth(1.8f, 5)
        .Thump(0, 1f, 80, 30, 0.4f)
        .Noise(0, 1.7f, 0.9f, new Envelope(0.02f, 0.6f), Sweep.Band(500, 2500, 1.2f))
        .Noise(0, 0.1f, 0.8f, new Envelope(0.001f, 0.03f), Sweep.Low(4000, 1000))
        .ToSound("RocketShot");

    /// <summary>
    /// The parts sit at fixed times: two clicks near the start, a slide from 0.35 to 0.6 s, a heavy
    /// click with a thump at 0.85 s, and a last click at 1.15 s. Moving one means checking that it
    /// still fits in 1.4 s.
    /// </summary>
    public static SoundData Reload() => new Synth(1.4f, 6)
        .Click(0.1f, 0.8f, 1800).Click(0.16f, 0.5f, 1400)
        .Noise(0.35f, 0.25f, 0.3f, new Envelope(0.05f, 0.1f), Sweep.Band(3000, 2000, 1.5f))
        .Click(0.85f, 1f, 1600).Thump(0.85f, 0.3f, 300, 150, 0.08f)
        .Click(1.15f, 0.7f, 2400)
        .ToSound("Reload");

    /// <summary>
    /// Two slides in opposite directions, the first sweeping 3500 to 2500 and the second back from
    /// 2500 to 3500, each fitted between clicks so that the stroke out and the stroke home can be
    /// told apart.
    /// </summary>
    public static SoundData Bolt() => new Synth(0.7f, 7)
        .Click(0.02f, 0.8f, 2000)
        .Noise(0.08f, 0.12f, 0.35f, new Envelope(0.01f, 0.05f), Sweep.Band(3500, 2500, 2))
        .Click(0.22f, 1f, 1500)
        .Noise(0.36f, 0.1f, 0.35f, new Envelope(0.01f, 0.04f), Sweep.Band(2500, 3500, 2))
        .Click(0.48f, 1f, 1700).Click(0.56f, 0.6f, 2600)
        .ToSound("Bolt");

    public static SoundData EmptyClick() => new Synth(0.12f, 8).Click(0.005f, 1f, 2800, 0.008f).ToSound("EmptyClick");

    /// <summary>
    /// The rustle ends at 0.25 s and the click follows at 0.3 s, so the click stands alone.
    /// </summary>
    public static SoundData Ready() => new Synth(0.45f, 9)
        .Noise(0, 0.25f, 0.4f, new Envelope(0.06f, 0.08f), Sweep.Band(1200, 2200, 1))
        .Click(0.3f, 1f, 2000)
        .ToSound("Ready");

    public static SoundData WeaponSwitch() => new Synth(0.4f, 10)
        .Noise(0, 0.3f, 0.6f, new Envelope(0.08f, 0.08f), Sweep.Band(600, 3000, 1.2f))
        .Click(0.28f, 0.7f, 1600)
        .ToSound("WeaponSwitch");

    public static SoundData ShellDrop()
    {
        var s = new Synth(0.7f, 11);
        // Bounce times with shrinking gaps of 0.16, 0.11 and 0.07 s, as a falling case settles.
        // The last ring ends at 0.54 s, inside the 0.7 s sound.
        float[] times = { 0, 0.16f, 0.27f, 0.34f };
        for (int i = 0; i < times.Length; i++)
        {
            // Loudness falls with each bounce: 1, 1/2, 1/3, then 1/4.
            float a = 1f / (1 + i);
            s.Tone(times[i], 0.2f, 3900, 3880, Wave.Sine, a * 0.6f, new Envelope(0.0005f, 0.04f));
            s.Tone(times[i], 0.2f, 6100, 6080, Wave.Sine, a * 0.35f, new Envelope(0.0005f, 0.025f));
            s.Click(times[i], a * 0.5f, 5000, 0.004f);
        }
        return s.ToSound("ShellDrop");
    }

    // ---- the player ---------------------------------------------------------------------------

    /// <summary>Two steps per loop, left and right a little different.</summary>
    public static SoundData Footsteps(string name, float stepInterval, float weight, float brightness)
    {
        // The loop holds exactly two steps, so the gap across the join equals the gap inside it.
        // At 0.5 s the loop is 1 s long, with steps at 0.01 and 0.51 s.
        var s = new Synth(stepInterval * 2, name.Length, loop: true);
        for (int step = 0; step < 2; step++)
        {
            float t = step * stepInterval + 0.01f;
            // The second foot is a tenth lower and its thump a tenth softer: its thump starts at
            // 81 instead of 90.
            float k = step == 0 ? 1f : 0.9f;
            s.Thump(t, 0.6f * weight * k, 90 * k, 40, 0.12f);
            s.Noise(t, 0.16f, 0.5f * weight, new Envelope(0.004f, 0.035f), Sweep.Low(brightness * k, brightness * 0.4f), crackle: 0.6f);
            // A faint scuff follows each step and ends 0.15 s after the step's start at the
            // latest. The shortest interval used, 0.32 s, leaves room for it before the loop ends.
            s.Noise(t + 0.04f, 0.1f, 0.2f * weight, new Envelope(0.01f, 0.03f), Sweep.Band(brightness * 2, brightness, 1.2f));
        }
        return s.ToSound(name, 0.7f);
    }

    /// <summary>
    /// Two grips half a second apart in a one-second loop, each a knock followed 0.2 s later by a
    /// soft brush. The sound is stored as StepsClimb, not under the method's name.
    /// </summary>
    public static SoundData Climb()
    {
        var s = new Synth(1f, 12, loop: true);
        for (int i = 0; i < 2; i++)
        {
            float t = i * 0.5f + 0.02f;
            s.Thump(t, 0.5f, 220, 120, 0.1f);
            s.Noise(t, 0.12f, 0.4f, new Envelope(0.003f, 0.03f), Sweep.Band(900, 600, 2));
            s.Noise(t + 0.2f, 0.15f, 0.15f, new Envelope(0.04f, 0.05f), Sweep.Band(2500, 1500, 1));
        }
        return s.ToSound("StepsClimb", 0.7f);
    }

    public static SoundData Jump() => new Synth(0.35f, 13)
        .Noise(0, 0.3f, 0.5f, new Envelope(0.03f, 0.08f), Sweep.Band(700, 1400, 2))
        .Tone(0.01f, 0.18f, 160, 210, Wave.Saw, 0.3f, new Envelope(0.02f, 0.06f), Sweep.Band(700, 900, 3))
        .ToSound("Jump");

    public static SoundData Land() => new Synth(0.4f, 14)
        .Thump(0, 1f, 100, 35, 0.3f)
        .Noise(0, 0.25f, 0.6f, new Envelope(0.002f, 0.06f), Sweep.Low(1200, 300), crackle: 0.8f)
        .ToSound("Land");

    /// <summary>A pained voice: a falling buzz through two vowel formants.</summary>
    public static SoundData Hurt(int variant)
    {
        // Higher variants are higher and longer: variant 1 gives 168 and 0.41 s, variant 3 gives
        // 204 and 0.53 s. Both voice tones then fall from 1.15 to 0.8 times that pitch.
        float pitch = 150 + variant * 18, length = 0.35f + variant * 0.06f;
        float formant = variant == 2 ? 650 : 800;
        return new Synth(length + 0.05f, 14 + variant)
            .Tone(0, length, pitch * 1.15f, pitch * 0.8f, Wave.Saw, 0.8f, new Envelope(0.015f, length * 0.5f, 0.2f, 0.08f), Sweep.Band(formant, formant * 0.8f, 4), 7, 0.02f)
            .Tone(0, length, pitch * 1.15f, pitch * 0.8f, Wave.Saw, 0.5f, new Envelope(0.015f, length * 0.5f, 0.2f, 0.08f), Sweep.Band(1200, 1100, 5), 7, 0.02f)
            .Noise(0, length * 0.6f, 0.2f, new Envelope(0.01f, 0.05f), Sweep.Band(2500, 2000, 1))
            .ToSound("Hurt" + variant);
    }

    // ---- creatures ----------------------------------------------------------------------------

    /// <summary>The voice of a species: its pitch, length and roughness set by its size.</summary>
    private sealed record Voice(float Pitch, float Length, float Formant, float Rough, Wave Wave, float Vibrato);

    /// <summary>
    /// The match is on the exact species name, not on mass. A new or renamed species falls through
    /// to the last entry, a short high chirp, without any error, so add its line here.
    /// </summary>
    private static Voice VoiceOf(CreatureKind s) => s.Name switch
    {
        "Deer" => new Voice(520, 0.6f, 1400, 0.1f, Wave.Saw, 0.04f),
        "Stag" => new Voice(115, 1.6f, 500, 0.5f, Wave.Saw, 0.03f),
        "Boar" => new Voice(160, 0.7f, 700, 0.7f, Wave.Pulse, 0.0f),
        "Wolf" => new Voice(430, 2.2f, 900, 0.05f, Wave.Triangle, 0.012f),
        "Bear" => new Voice(85, 1.5f, 420, 0.9f, Wave.Saw, 0.02f),
        "Fox" => new Voice(900, 0.45f, 1800, 0.2f, Wave.Saw, 0.0f),
        _ => new Voice(1500, 0.25f, 2600, 0.1f, Wave.Triangle, 0.03f),
    };

    /// <summary>
    /// The wolf, fox and boar have patterns of their own; other species share the default voice.
    /// The layer calls' results are dropped and ToSound is called on the same variable, so the code
    /// relies on Synth adding layers in place.
    /// </summary>
    public static SoundData Call(CreatureKind s)
    {
        Voice v = VoiceOf(s);
        var synth = new Synth(v.Length + 0.2f, s.Name.Length * 3);
        switch (s.Name)
        {
            case "Wolf":
                // A howl in two parts: the first tone climbs from 430 to 602 over 2.2 s, and at
                // 1.1 s a purer one enters near 624 and sinks to 473.
                synth.Tone(0, v.Length, v.Pitch, v.Pitch * 1.4f, v.Wave, 0.5f, new Envelope(0.4f, 1.2f, 0.6f, 0.5f), Sweep.Low(2500, 1200), 5, v.Vibrato)
                    .Tone(v.Length * 0.5f, v.Length * 0.5f, v.Pitch * 1.45f, v.Pitch * 1.1f, Wave.Sine, 0.5f, new Envelope(0.05f, 0.6f, 0.5f, 0.3f), default, 5, v.Vibrato);
                break;
            case "Fox":
                // Three yaps of 0.1 s, started 0.14 s apart so that a short silence separates
                // them.
                for (int i = 0; i < 3; i++)
                    synth.Tone(i * 0.14f, 0.1f, v.Pitch * 1.2f, v.Pitch * 0.8f, v.Wave, 0.7f, new Envelope(0.005f, 0.04f), Sweep.Band(v.Formant, v.Formant, 2));
                break;
            case "Boar":
                // Four grunts, each a falling tone with a growl on top. The last ends at 0.61 s,
                // within the boar's 0.9 s sound.
                for (int i = 0; i < 4; i++)
                    synth.Tone(i * 0.16f, 0.13f, v.Pitch, v.Pitch * 0.85f, v.Wave, 0.7f, new Envelope(0.01f, 0.05f), Sweep.Band(v.Formant, v.Formant * 0.8f, 2))
                        .Growl(i * 0.16f, 0.13f, 0.5f, 40, new Envelope(0.01f, 0.05f), Sweep.Low(900, 500));
                break;
            default:
                synth.Tone(0, v.Length, v.Pitch * 1.05f, v.Pitch * 0.85f, v.Wave, 0.7f, new Envelope(0.04f, v.Length * 0.5f, 0.3f, 0.1f), Sweep.Band(v.Formant, v.Formant * 0.8f, 2.5f), 6, v.Vibrato)
                    .Tone(0, v.Length, v.Pitch * 1.05f, v.Pitch * 0.85f, Wave.Sine, 0.4f, new Envelope(0.04f, v.Length * 0.5f, 0.3f, 0.1f));
                // Only rough voices get the growl: the stag at 0.5 and the bear at 0.9 pass, while
                // the deer at 0.1 stays clear.
                if (v.Rough > 0.2f)
                    synth.Growl(0, v.Length, v.Rough * 0.8f, 28, new Envelope(0.05f, v.Length * 0.5f, 0.3f, 0.15f), Sweep.Low(v.Formant * 1.5f, v.Formant * 0.8f));
                break;
        }
        return synth.ToSound(s.Name + "Call");
    }

    public static SoundData Bite(CreatureKind s)
    {
        Voice v = VoiceOf(s);
        // Mass 100 gives size 1. The lower limit of 0.1 keeps the divisions below away from zero
        // and caps the pitch for tiny animals, and the upper limit of 3 is reached at mass 300.
        float size = Math.Clamp(s.Mass / 100f, 0.1f, 3f);
        var synth = new Synth(0.45f, s.Name.Length * 5);
        // The snarl leads into the snap at 0.18 s. Snap pitch falls with the square root of size:
        // size 1 clicks at 1800, size 0.25 at 3600.
        synth.Growl(0, 0.2f, 0.5f * MathF.Min(1, v.Rough + 0.3f), 35, new Envelope(0.02f, 0.1f), Sweep.Low(v.Formant * 1.4f, v.Formant * 0.6f))
            .Click(0.18f, 1f, 1800 / MathF.Sqrt(size), 0.01f)
            .Thump(0.18f, 0.6f, 160 / MathF.Sqrt(size), 60, 0.12f)
            .Noise(0.18f, 0.2f, 0.4f, new Envelope(0.002f, 0.05f), Sweep.Low(3000, 600));
        return synth.ToSound(s.Name + "Bite");
    }

    public static SoundData Death(CreatureKind s)
    {
        Voice v = VoiceOf(s);
        // The cry is a little longer than the call but limited to 2.1 s. The wolf's 2.2 s reaches
        // that limit, while the fox's 0.45 s gives 0.84 s.
        float length = MathF.Min(v.Length * 1.2f, 1.8f) + 0.3f;
        var synth = new Synth(length + 0.6f, s.Name.Length * 7);
        // The voice drops to under half its starting pitch with doubled vibrato. The body lands as
        // the cry ends, and the extra 0.6 s in the Synth leaves room for that fall. The thud
        // reaches full strength at a mass of 48.
        synth.Tone(0, length, v.Pitch * 1.2f, v.Pitch * 0.55f, v.Wave, 0.7f, new Envelope(0.02f, length * 0.4f, 0.1f, 0.2f), Sweep.Band(v.Formant, v.Formant * 0.5f, 2.5f), 9, v.Vibrato * 2)
            .Tone(0, length, v.Pitch * 1.2f, v.Pitch * 0.55f, Wave.Sine, 0.3f, new Envelope(0.02f, length * 0.4f, 0.1f, 0.2f))
            .Growl(0, length, 0.3f + v.Rough * 0.4f, 20, new Envelope(0.05f, length * 0.4f, 0.1f, 0.2f), Sweep.Low(v.Formant, v.Formant * 0.4f))
            .Thump(length, 0.8f * MathF.Min(1, s.Mass / 60f + 0.2f), 90, 35, 0.4f)
            .Noise(length, 0.4f, 0.3f, new Envelope(0.005f, 0.1f), Sweep.Low(900, 200), crackle: 0.6f);
        return synth.ToSound(s.Name + "Death");
    }

    /// <summary>
    /// A fixed growl that takes no species and uses no Voice. Both layers share one envelope, so
    /// they swell and fade as one.
    /// </summary>
    public static SoundData Growl() => new Synth(1.2f, 40)
        .Growl(0, 1.2f, 1f, 30, new Envelope(0.2f, 0.8f, 0.5f, 0.2f), Sweep.Low(600, 350, 1.5f))
        .Tone(0, 1.2f, 70, 65, Wave.Saw, 0.4f, new Envelope(0.2f, 0.8f, 0.5f, 0.2f), Sweep.Low(400, 300))
        .ToSound("Growl");

    // ---- world and interface ------------------------------------------------------------------

    public static SoundData Explosion() => new Synth(3f, 20)
        .Noise(0, 0.08f, 1f, new Envelope(0.0005f, 0.03f), Sweep.High(800))
        .Noise(0, 2.8f, 1.2f, new Envelope(0.004f, 0.5f), Sweep.Low(3500, 90), crackle: 0.4f)
        .Thump(0, 1.4f, 70, 25, 1.2f)
        .Noise(0.3f, 2f, 0.3f, new Envelope(0.2f, 0.6f), Sweep.Low(800, 200), crackle: 1f)
        .Echo(0.33f, 0.25f, 2)
        .ToSound("Explosion");

    public static SoundData Splash()
    {
        var s = new Synth(1f, 21)
            .Noise(0, 0.6f, 1f, new Envelope(0.005f, 0.15f), Sweep.Band(1800, 600, 0.8f))
            .Thump(0, 0.5f, 140, 60, 0.2f);
        for (int i = 0; i < 7; i++)
        {
            float t = 0.15f + i * 0.09f;
            // Scatters the bubbles without a random source: the remainder gives 700, 893, 1086,
            // 779, 972, 1165 and 858 in turn. Each bubble then rises to 1.8 times its start.
            float hz = 700 + (i * 193 % 500);
            s.Tone(t, 0.08f, hz, hz * 1.8f, Wave.Sine, 0.25f, new Envelope(0.003f, 0.03f));
        }
        return s.ToSound("Splash");
    }

    public static SoundData UiClick() => new Synth(0.08f, 22)
        .Tone(0, 0.06f, 1400, 900, Wave.Triangle, 0.8f, new Envelope(0.001f, 0.015f))
        .Click(0, 0.4f, 3000, 0.004f)
        .ToSound("UiClick");

    public static SoundData Typing() => new Synth(0.06f, 23)
        .Click(0.002f, 1f, 2200, 0.005f)
        .Thump(0.002f, 0.3f, 400, 200, 0.03f)
        .ToSound("Typing", 0.6f);

    /// <summary>
    /// The second tone is a fifth above the first, 1980 against 1320, and enters 0.03 s later; both
    /// end at 0.1 s.
    /// </summary>
    public static SoundData TallyCount() => new Synth(0.12f, 24)
        .Tone(0, 0.1f, 1320, 1320, Wave.Square, 0.6f, new Envelope(0.001f, 0.03f), Sweep.Low(5000, 3000))
        .Tone(0.03f, 0.07f, 1980, 1980, Wave.Sine, 0.4f, new Envelope(0.001f, 0.02f))
        .ToSound("TallyCount", 0.7f);

    public static SoundData LevelEnd()
    {
        var s = new Synth(2.2f, 25);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.14 s apart but last 0.3 s, so they overlap. The last is held from 0.42
            // to 2.02 s, which must stay inside the 2.2 s sound if notes are added.
            float t = i * 0.14f, length = i == notes.Length - 1 ? 1.6f : 0.3f;
            s.Tone(t, length, notes[i], notes[i], Wave.Square, 0.35f, new Envelope(0.005f, length * 0.5f, 0.3f, 0.2f), Sweep.Low(3500, 2000), 5, 0.004f);
            s.Tone(t, length, notes[i] / 2, notes[i] / 2, Wave.Triangle, 0.4f, new Envelope(0.005f, length * 0.5f, 0.3f, 0.2f));
        }
        // Starts at 0.42 s, together with the fourth note (3 times 0.14), so this time must move
        // if the spacing changes.
        s.Noise(0.42f, 1f, 0.15f, new Envelope(0.005f, 0.3f), Sweep.High(6000));
        return s.ToSound("LevelEnd");
    }

    public static SoundData LevelFailed()
    {
        var s = new Synth(2f, 26);
        float[] notes = { 392f, 369.99f, 349.23f, 293.66f };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.3f, length = i == notes.Length - 1 ? 1.1f : 0.32f;
            // Only the last note bends, sagging by 3 percent from 293.66 to about 285. It ends at
            // exactly 2 s, the full length of the sound, so a longer note needs a longer Synth.
            s.Tone(t, length, notes[i], notes[i] * (i == 3 ? 0.97f : 1), Wave.Saw, 0.35f, new Envelope(0.01f, length * 0.6f, 0.3f, 0.15f), Sweep.Low(1800, 900), 5, 0.006f);
        }
        return s.ToSound("LevelFailed");
    }

    /// <summary>
    /// The tone climbs from 900 to 1500, and the click lands at 0.3 s, just as the climb stops.
    /// </summary>
    public static SoundData Zoom() => new Synth(0.35f, 27)
        .Tone(0, 0.3f, 900, 1500, Wave.Square, 0.25f, new Envelope(0.02f, 0.2f, 0.5f, 0.05f), Sweep.Low(3000, 3000))
        .Noise(0, 0.3f, 0.15f, new Envelope(0.02f, 0.2f), Sweep.Band(4000, 5000, 2))
        .Click(0.3f, 0.5f, 2600, 0.004f)
        .ToSound("Zoom", 0.6f);
}
