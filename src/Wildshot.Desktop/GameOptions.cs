/*
 * Turns the command-line arguments into one object of settings that the window host and others can
 * read. Parse starts from the property defaults and walks the arguments once, left to right, with
 * two local functions that fetch and check an option's value and move the walk past it. A repeated
 * option overwrites the earlier one, and the first mistake ends the walk with null and a message,
 * so a half-filled object never reaches the caller. Nullable properties keep "not given" apart
 * from a given value, and the WindowGiven and RenderScaleGiven flags do the same for settings that
 * have a plain default.
 */
using System.Globalization;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>The command line of the game, parsed. Options the host does not use itself are kept for game code.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Written by hand: nothing ties it to the switch in Parse or to the property defaults below,
    /// so a new option, limit or default has to be changed in both places.
    /// </summary>
    public const string Usage = """
        Usage: Wildshot [options]
          --width W, --height H   window size in pixels (default 1280x720)
          --fullscreen            start in fullscreen (F11 toggles)
          --scene NAME            scene to start (default: MainMenu, else Gameplay)
          --level N               level to start with
          --frames N              quit after N frames (with --bench: frames measured, default 300)
          --screenshot FILE       save a PNG of the last frame
          --no-audio              run without sound
          --no-ads                run without advertising
          --seed N                seed of the shared random source
          --data-dir DIR          folder for saved progress, screenshots and crash logs
          --countdown SECONDS     override the level's countdown
          --equip N               own and equip gun N of the shop (0 the scoped rifle) before the first
                                  scene, as buying and selecting it would; it stays in the saved progress
          --script FILE           drive the game from a script of timed steps (docs/script-format.md)
          --trees N               trees in the Sandbox scene
          --monkey SECONDS        random play for that long (seeded by --seed); fails on any error
          --bench                 measure the scene's frame times against an empty frame and print them;
                                  with --script, at each 'measure NAME' step; the Gameplay scene without
                                  a script runs the built-in route (hunting view, the same view once its
                                  text has settled, held still, scope view)
          --vertex-lighting none|ground|all   untextured opaque surfaces lit per vertex (default all)
          --render-lever NAME=on|off  switch one of the renderer's speed-ups (front-to-back, late-sky,
                                  kept-instances, uniform-cache, layout-cache,
                                  interface-occlusion, vertex-fog, split-terrain, interface-pictures,
                                  depth-slices, early-flush, untextured-sky, overlays-first,
                                  terrain-under-first, terrain-run, terrain-box-detail,
                                  needed-skirts)
          --bench-route           print the Gameplay bench route as a script and quit
          --render-scale S|auto   draw the 3D world at S (0.5..1) of the window's size, or lower it
                                  automatically while frames miss 60 fps (default 1)
          --help                  show this text
        """;

    /// <summary>
    /// Parse accepts 64 or more. The host may still shrink a window that is larger than the screen
    /// once it is open, unless it starts in fullscreen.
    /// </summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>True when the command line chose the window (size or fullscreen): the saved window settings wait for this run.</summary>
    public bool WindowGiven { get; set; }

    /// <summary>Runs that measure or replay (bench, frame limit, script) keep a steady window without vertical sync.</summary>
    public bool Measuring => Bench || Frames is not null || ScriptPath is not null || MonkeySeconds is not null;

    public string? Scene { get; set; }

    public int? Level { get; set; }

    /// <summary>
    /// The host tests FrameCount + 1 before drawing, so the frame that reaches the limit is still
    /// drawn: with 1, the first pass sets the quit flag, draws one frame and ends.
    /// </summary>
    public int? Frames { get; set; }

    /// <summary>
    /// The host queues this path on the pass where it decides to quit, just before that frame is
    /// drawn. A relative path is resolved against the current directory.
    /// </summary>
    public string? ScreenshotPath { get; set; }

    public bool NoAudio { get; set; }

    public bool NoAds { get; set; }

    /// <summary>
    /// Null when not given, since every whole number, zero and negatives included, is a valid seed.
    /// </summary>
    public int? Seed { get; set; }

    public string? DataDirectory { get; set; }

    public float? CountdownSeconds { get; set; }

    public string? ScriptPath { get; set; }

    /// <summary>Gun of the shop (0-based) to own and equip before the first scene, if any.</summary>
    public int? EquipGun { get; set; }

    /// <summary>
    /// Zero is a valid count, so null is what marks the option as not given.
    /// </summary>
    public int? Trees { get; set; }

    public bool Bench { get; set; }

    /// <summary>
    /// Set on its own: it does not turn Bench on and does not count towards Measuring.
    /// </summary>
    public bool BenchRoute { get; set; }

    /// <summary>The share of the window's size the world is drawn at (0.5..1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Lower the render scale while frames miss 60 fps and raise it back when there is room.</summary>
    public bool RenderScaleAuto { get; set; }

    /// <summary>True when the command line chose the render scale (the player's setting then waits for their next change).</summary>
    public bool RenderScaleGiven { get; set; }

    /// <summary>Which untextured opaque surfaces are lit per vertex; null keeps the renderer's default.</summary>
    public Rendering.VertexLighting? VertexLighting { get; set; }

    /// <summary>Speed-ups switched on or off by name (--render-lever), for measuring each.</summary>
    public Dictionary<string, bool> RenderLevers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Real seconds of random play (--monkey), or null.</summary>
    public double? MonkeySeconds { get; set; }

    /// <summary>
    /// Only recorded here. Parsing goes on after it, so a mistake later on the line still gives an
    /// error instead of the help.
    /// </summary>
    public bool Help { get; set; }

    /// <summary>Parses the arguments; on a mistake returns null and a message naming it.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Splits at the first '=' only, so --render-lever=vertex-fog=off gives the option
            // --render-lever and the value vertex-fog=off. Requiring a position above 2 leaves
            // "--=x" whole, and it ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Captures the loop's own i, so taking the next argument also makes the loop skip it.
            // Call it once per option: without an inline value, a second call would consume
            // another argument.
            string Value()
            {
                // An empty inline value, as in --scene=, counts as given and comes back as empty
                // text; the next argument is not taken.
                if (inlineValue is not null)
                    return inlineValue;
                if (i + 1 >= args.Count)
                    throw new FormatException($"{arg} needs a value.");
                // The next argument is taken whatever it looks like, which is what lets --seed -5
                // work.
                return args[++i];
            }
            int Int(int min)
            {
                string text = Value();
                // Text that is no number and a number too large for an int both fail TryParse, so
                // they get the same message as one below the minimum.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
                    throw new FormatException($"{arg} needs a whole number of at least {min}, got '{text}'.");
                return v;
            }
            try
            {
                switch (arg)
                {
                    case "--width": options.Width = Int(64); options.WindowGiven = true; break;
                    case "--height": options.Height = Int(64); options.WindowGiven = true; break;
                    case "--fullscreen": options.Fullscreen = true; options.WindowGiven = true; break;
                    case "--scene": options.Scene = Value(); break;
                    case "--level": options.Level = Int(1); break;
                    case "--frames": options.Frames = Int(1); break;
                    case "--screenshot": options.ScreenshotPath = Value(); break;
                    case "--no-audio": options.NoAudio = true; break;
                    case "--no-ads": options.NoAds = true; break;
                    // The lowest possible minimum switches the range check off, so negative seeds
                    // pass.
                    case "--seed": options.Seed = Int(int.MinValue); break;
                    case "--data-dir": options.DataDirectory = Value(); break;
                    case "--script": options.ScriptPath = Value(); break;
                    case "--trees": options.Trees = Int(0); break;
                    case "--equip": options.EquipGun = Int(0); break;
                    case "--bench": options.Bench = true; break;
                    case "--bench-route": options.BenchRoute = true; break;
                    case "--render-lever":
                        string lever = Value();
                        int at = lever.IndexOf('=');
                        string state = at < 0 ? "" : lever[(at + 1)..];
                        // Position -1 means no '=' and 0 means an empty name; both are refused.
                        // For vertex-fog=off the position is 10, the key vertex-fog and the value
                        // false. The name itself is not checked here: the host logs a warning for
                        // one the renderer does not know.
                        if (at <= 0 || state is not ("on" or "off"))
                            throw new FormatException($"--render-lever needs NAME=on or NAME=off, got '{lever}'.");
                        options.RenderLevers[lever[..at]] = state == "on";
                        break;
                    case "--vertex-lighting":
                        string lighting = Value();
                        // Enum.TryParse also accepts numbers, even ones that match no member, so
                        // IsDefined is needed to refuse those.
                        options.VertexLighting = Enum.TryParse(lighting, ignoreCase: true, out Rendering.VertexLighting v) && Enum.IsDefined(v)
                            ? v : throw new FormatException($"--vertex-lighting needs none, ground or all, got '{lighting}'.");
                        break;
                    case "--render-scale":
                        string scale = Value();
                        options.RenderScaleGiven = true;
                        // The last use wins: a number after auto switches auto off again, while
                        // auto after 0.5 leaves RenderScale at 0.5. NaN fails both range
                        // comparisons and is refused.
                        if (string.Equals(scale, "auto", StringComparison.OrdinalIgnoreCase))
                            options.RenderScaleAuto = true;
                        else if (float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= Rendering.RenderScale.Min && s <= Rendering.RenderScale.Max)
                        {
                            options.RenderScale = s;
                            options.RenderScaleAuto = false;
                        }
                        else
                            throw new FormatException($"--render-scale needs 'auto' or a number from {Rendering.RenderScale.Min} to {Rendering.RenderScale.Max}, got '{scale}'.");
                        break;
                    case "--help" or "-h" or "-?": options.Help = true; break;
                    case "--monkey":
                        string duration = Value();
                        // Written as !(monkey > 0) because NaN fails every comparison and would
                        // slip through monkey <= 0; IsFinite then stops infinity.
                        if (!double.TryParse(duration, NumberStyles.Float, CultureInfo.InvariantCulture, out double monkey) || !(monkey > 0) || !double.IsFinite(monkey))
                            throw new FormatException($"--monkey needs a positive number of seconds, got '{duration}'.");
                        options.MonkeySeconds = monkey;
                        break;
                    case "--countdown":
                        string text = Value();
                        // Invariant culture makes the decimal sign a point on every system: 1.5 is
                        // read as one and a half, 1,5 is refused.
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0) || !float.IsFinite(seconds))
                            throw new FormatException($"--countdown needs a positive number of seconds, got '{text}'.");
                        options.CountdownSeconds = seconds;
                        break;
                    default:
                        // Uses args[i], not arg, so the message shows the argument as typed, with
                        // any =value part. No value has been fetched on this path, so i still
                        // points at it.
                        throw new FormatException($"Unknown option '{args[i]}'.");
                }
                // The switch has already set the flag by now, but the exception makes Parse return
                // null, so --bench=off is an error and not a way to turn the flag on.
                if (inlineValue is not null && arg is "--fullscreen" or "--no-audio" or "--no-ads" or "--bench" or "--bench-route" or "--help")
                    throw new FormatException($"{arg} takes no value.");
            }
            catch (FormatException e)
            {
                // Catches what the switch and both local functions throw, so bad input reaches the
                // caller as a message, not an exception.
                error = e.Message;
                return null;
            }
        }
        return options;
    }

    /// <summary>The data folder: --data-dir, else the platform's user data folder.</summary>
    public string ResolveDataDirectory() => DataFolders.ResolveDataFolder(DataDirectory);
}
