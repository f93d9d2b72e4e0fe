using System.Globalization;

namespace Wildshot.Desktop.Scripting;

public enum ScriptStepKind
{
    /// <summary>Wait a number of real seconds (<see cref="ScriptStep.X"/>).</summary>
    WaitSeconds,

    /// <summary>Wait a number of frames (<see cref="ScriptStep.X"/>).</summary>
    WaitFrames,

    /// <summary>Hold a named button or raw key.</summary>
    Hold,

    /// <summary>Release what <see cref="Hold"/> or <see cref="Press"/> took under that name.</summary>
    Release,

    /// <summary>Point at a UI object, press, release (over three frames).</summary>
    Click,

    /// <summary>Point at a UI object and hold the pointer down.</summary>
    Press,

    /// <summary>Move the pointer to a UI object (at fractions X, Y of its rectangle) or, without a name, to reference coordinates X, Y.</summary>
    Point,

    /// <summary>Nudge the look axes by X (MouseX) and Y (MouseY) for one frame.</summary>
    Look,

    /// <summary>Turn the mouse wheel by X notches for one frame (the "Zoom" axis; up is positive).</summary>
    Wheel,

    /// <summary>Turn the view through the look axes until the aim check rests on the named target (optionally on zone <see cref="ScriptStep.Zone"/>).</summary>
    Aim,

    Screenshot,

    /// <summary>Switch to the named scene after this frame.</summary>
    Load,

    Quit,

    /// <summary>Under --bench, measure the view as it stands under the given name; otherwise nothing.</summary>
    Measure,

    /// <summary>Resize the window to X by Y pixels, as dragging its corner would.</summary>
    Resize,

    /// <summary>Switch between the window and fullscreen, as F11 does.</summary>
    Fullscreen,

    /// <summary>Throw an error on the main thread, to see what a crash leaves behind.</summary>
    Crash,
}

/// <summary>One step of an input script, with the line it came from.</summary>
/// <remarks>
/// <see cref="Optional"/>: an <c>aim?</c> step, which passes over a missing target or shot, or a level that has ended,
/// without an error. <see cref="Still"/>: an aim ending in <c>still</c>, done only while the target stands still
/// and shows the zone's side. <see cref="Side"/>: an aim ending in <c>side</c>, done only while the zone's side
/// shows (the target may walk).
/// </remarks>
public sealed record ScriptStep(int Line, ScriptStepKind Kind, string? Name = null, float X = 0, float Y = 0, string? Zone = null, bool Optional = false, bool Still = false, bool Side = false);

/// <summary>A script's line that could not be read.</summary>
public sealed class ScriptFormatException : FormatException
{
    public ScriptFormatException(int line, string message)
        : base($"line {line}: {message}")
    {
        Line = line;
    }

    public int Line { get; }
}

/// <summary>Reads the input script format (docs/script-format.md): one step per line, '#' starts a comment.</summary>
public static class ScriptParser
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            steps.Add(ParseLine(number, words));
        }
        return steps;
    }

    private static ScriptStep ParseLine(int line, string[] w)
    {
        string command = w[0].ToLowerInvariant();
        switch (command)
        {
            case "wait":
                Expect(line, w, 2, "wait SECONDS or wait FRAMESf");
                if (w[1].EndsWith('f') || w[1].EndsWith('F'))
                {
                    if (!int.TryParse(w[1][..^1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 0)
                        throw new ScriptFormatException(line, $"'{w[1]}' is not a whole number of frames (like 30f).");
                    return new ScriptStep(line, ScriptStepKind.WaitFrames, X: frames);
                }
                float seconds = Number(line, w[1]);
                if (seconds < 0)
                    throw new ScriptFormatException(line, "a wait cannot be negative.");
                return new ScriptStep(line, ScriptStepKind.WaitSeconds, X: seconds);
            case "hold":
                Expect(line, w, 2, "hold NAME");
                return new ScriptStep(line, ScriptStepKind.Hold, w[1]);
            case "release":
                Expect(line, w, 2, "release NAME");
                return new ScriptStep(line, ScriptStepKind.Release, w[1]);
            case "click":
                Expect(line, w, 2, "click OBJECT");
                return new ScriptStep(line, ScriptStepKind.Click, w[1]);
            case "press":
                Expect(line, w, 2, "press OBJECT");
                return new ScriptStep(line, ScriptStepKind.Press, w[1]);
            case "point":
                if (w.Length == 3 && IsNumber(w[1]) && IsNumber(w[2]))
                    return new ScriptStep(line, ScriptStepKind.Point, null, Number(line, w[1]), Number(line, w[2]));
                if (w.Length == 2)
                    return new ScriptStep(line, ScriptStepKind.Point, w[1], 0.5f, 0.5f);
                Expect(line, w, 4, "point X Y, point OBJECT or point OBJECT FX FY");
                return new ScriptStep(line, ScriptStepKind.Point, w[1], Number(line, w[2]), Number(line, w[3]));
            case "look":
                Expect(line, w, 3, "look DX DY");
                return new ScriptStep(line, ScriptStepKind.Look, null, Number(line, w[1]), Number(line, w[2]));
            case "wheel":
                Expect(line, w, 2, "wheel NOTCHES");
                return new ScriptStep(line, ScriptStepKind.Wheel, X: Number(line, w[1]));
            case "aim":
            case "aim?":
            {
                bool still = w.Length > 2 && string.Equals(w[^1], "still", StringComparison.OrdinalIgnoreCase);
                bool side = w.Length > 2 && string.Equals(w[^1], "side", StringComparison.OrdinalIgnoreCase);
                int count = still || side ? w.Length - 1 : w.Length;
                if (count is not (2 or 3) || (side && count != 3))
                    throw new ScriptFormatException(line, $"expected '{w[0]} TARGET [ZONE] [still]' or '{w[0]} TARGET ZONE side'.");
                return new ScriptStep(line, ScriptStepKind.Aim, w[1], Zone: count == 3 ? w[2] : null, Optional: w[0].EndsWith('?'), Still: still, Side: side);
            }
            case "screenshot":
                Expect(line, w, 2, "screenshot FILE");
                return new ScriptStep(line, ScriptStepKind.Screenshot, w[1]);
            case "resize":
                Expect(line, w, 3, "resize WIDTH HEIGHT");
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width) || width < 64 ||
                    !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int height) || height < 64)
                    throw new ScriptFormatException(line, $"'{w[1]} {w[2]}' is not a window size of at least 64x64 pixels.");
                return new ScriptStep(line, ScriptStepKind.Resize, null, width, height);
            case "crash":
                Expect(line, w, 1, "crash");
                return new ScriptStep(line, ScriptStepKind.Crash);
            case "fullscreen":
                Expect(line, w, 1, "fullscreen");
                return new ScriptStep(line, ScriptStepKind.Fullscreen);
            case "load":
                Expect(line, w, 2, "load SCENE");
                return new ScriptStep(line, ScriptStepKind.Load, w[1]);
            case "quit":
                Expect(line, w, 1, "quit");
                return new ScriptStep(line, ScriptStepKind.Quit);
            case "measure":
                if (w.Length == 3 && string.Equals(w[2], "still", StringComparison.OrdinalIgnoreCase))
                    return new ScriptStep(line, ScriptStepKind.Measure, w[1], Still: true);
                Expect(line, w, 2, "measure NAME [still]");
                return new ScriptStep(line, ScriptStepKind.Measure, w[1]);
            default:
                throw new ScriptFormatException(line, $"unknown step '{w[0]}' (wait, hold, release, click, press, point, look, wheel, aim, aim?, screenshot, load, resize, fullscreen, crash, quit, measure).");
        }
    }

    private static void Expect(int line, string[] words, int count, string form)
    {
        if (words.Length != count)
            throw new ScriptFormatException(line, $"expected '{form}'.");
    }

    private static bool IsNumber(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static float Number(int line, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptFormatException(line, $"'{text}' is not a number.");
        return v;
    }
}
