using System.Text.Json;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The settings on disk: "settings.json" in the config folder (or the --data-dir folder), beside the
/// progress store and never inside it. Saved whole through <see cref="SafeFile"/> (temporary file, flush,
/// rename), so a crash leaves the old settings or the new ones.
/// <para>
/// Reading is forgiving per value: a missing file gives the defaults; a value of the wrong type or out
/// of range (a field of view of 500, a volume of -3, a key that does not exist, a window larger than the
/// screen) reads as its default while every good value is kept; a file that does not parse (cut short)
/// gives the defaults. A damaged file, and one written by a newer build, is set aside under a new name
/// with one warning naming what was wrong, so nothing the player had is silently overwritten.
/// </para>
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    private const string LogTag = "settings";
    // A real settings file is under two kilobytes; anything far larger is not one of ours.
    private const long LargestReadableFile = 1024 * 1024;

    private readonly Log _log;
    private bool _lastWriteFailed;

    public SettingsFile(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        _log = log;
    }

    public string Path { get; }

    /// <summary>What was wrong with the file the last <see cref="Load"/> read (empty when it was sound or missing).</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>Reads the settings; <paramref name="screen"/> (when known) bounds the window size.</summary>
    public GameSettings Load((int Width, int Height)? screen = null)
    {
        Problems = [];
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
                return Defaults(screen);
            if (new FileInfo(Path).Length > LargestReadableFile)
                return Damaged(new GameSettings(), ["the file is far too large"]);
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning(LogTag, $"could not read {Path} ({e.Message}); using the default settings for this run");
            return new GameSettings();
        }
        var problems = new List<string>();
        GameSettings settings = Parse(bytes, screen, problems);
        return problems.Count == 0 ? settings : Damaged(settings, problems);
    }

    private static GameSettings Defaults((int Width, int Height)? screen)
    {
        var settings = new GameSettings();
        (settings.Width, settings.Height) = GameSettings.DefaultResolution(screen);
        return settings;
    }

    /// <summary>Writes the settings; a failure is logged once per run of failures and the settings stay in force.</summary>
    public bool Save(GameSettings settings)
    {
        try
        {
            SafeFile.Write(Path, Serialize(settings));
            if (_lastWriteFailed)
                _log.Info(LogTag, $"saving to {Path} works again");
            _lastWriteFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastWriteFailed)
                _log.Warning(LogTag, $"could not save the settings to {Path}: {e.Message}");
            _lastWriteFailed = true;
            return false;
        }
    }

    private GameSettings Damaged(GameSettings settings, List<string> problems)
    {
        Problems = problems;
        bool movedAside = SafeFile.SetAside(Path, out string where);
        _log.Warning(LogTag, $"{FileName}: {string.Join("; ", problems)}; {where}; the rest of the settings are kept");
        // The repaired settings go back in place at once, so the good values outlive this run; a file that
        // could not be moved aside is left as it is rather than overwritten.
        if (movedAside)
            Save(settings);
        return settings;
    }

    // ---- format ---------------------------------------------------------------------------------

    public static byte[] Serialize(GameSettings s)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", GameSettings.CurrentVersion);
            json.WriteNumber("masterVolume", s.MasterVolume);
            json.WriteNumber("musicVolume", s.MusicVolume);
            json.WriteNumber("effectsVolume", s.EffectsVolume);
            json.WriteNumber("fieldOfView", s.FieldOfView);
            json.WriteNumber("lookSensitivity", s.LookSensitivity);
            json.WriteNumber("scopedSensitivity", s.ScopedSensitivity);
            json.WriteBoolean("invertLook", s.InvertLook);
            json.WriteStartObject("bindings");
            foreach (InputAction action in InputActions.All)
                json.WriteString(action.Name, s.KeyOf(action.Name));
            json.WriteEndObject();
            json.WriteBoolean("gamepad", s.GamepadEnabled);
            json.WriteString("windowMode", s.WindowMode == WindowMode.Fullscreen ? "fullscreen" : "windowed");
            json.WriteNumber("width", s.Width);
            json.WriteNumber("height", s.Height);
            json.WriteBoolean("vsync", s.VerticalSync);
            json.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            json.WriteString("touchControls", s.TouchControls switch
            {
                TouchControlsMode.Shown => "shown",
                TouchControlsMode.Hidden => "hidden",
                _ => "automatic",
            });
            json.WriteString("killCamera", s.KillCamera switch
            {
                KillCameraMode.Skippable => "skippable",
                KillCameraMode.Off => "off",
                _ => "on",
            });
            json.WriteNumber("renderScale", s.RenderScale);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads what it can; every value it cannot use is named in <paramref name="problems"/> and left at its default.</summary>
    public static GameSettings Parse(byte[] bytes, (int Width, int Height)? screen, List<string> problems)
    {
        GameSettings s = Defaults(screen);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(SafeFile.WithoutByteOrderMark(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"it does not read as settings ({Shorten(e.Message)}); all settings are back to their defaults");
            return s;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("it holds no settings; all settings are back to their defaults");
                return s;
            }
            var reader = new ValueReader(root, problems);
            if (root.TryGetProperty("version", out JsonElement version) && version.TryGetInt32(out int v) && v > GameSettings.CurrentVersion)
                problems.Add($"it was written by a newer version of the game (layout {v}, this one reads {GameSettings.CurrentVersion})");

            s.MasterVolume = reader.Number("masterVolume", s.MasterVolume, GameSettings.ValidVolume);
            s.MusicVolume = reader.Number("musicVolume", s.MusicVolume, GameSettings.ValidVolume);
            s.EffectsVolume = reader.Number("effectsVolume", s.EffectsVolume, GameSettings.ValidVolume);
            s.FieldOfView = reader.Number("fieldOfView", s.FieldOfView, GameSettings.ValidFieldOfView);
            s.LookSensitivity = reader.Number("lookSensitivity", s.LookSensitivity, GameSettings.ValidLookSensitivity);
            s.ScopedSensitivity = reader.Number("scopedSensitivity", s.ScopedSensitivity, GameSettings.ValidScopedSensitivity);
            s.InvertLook = reader.Boolean("invertLook", s.InvertLook);
            s.GamepadEnabled = reader.Boolean("gamepad", s.GamepadEnabled);
            s.VerticalSync = reader.Boolean("vsync", s.VerticalSync);
            s.PauseOnFocusLoss = reader.Boolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            s.WindowMode = reader.Choice("windowMode", s.WindowMode, ("windowed", WindowMode.Windowed), ("fullscreen", WindowMode.Fullscreen));
            s.TouchControls = reader.Choice("touchControls", s.TouchControls,
                ("automatic", TouchControlsMode.Automatic), ("shown", TouchControlsMode.Shown), ("hidden", TouchControlsMode.Hidden));
            s.KillCamera = reader.Choice("killCamera", s.KillCamera,
                ("on", KillCameraMode.On), ("skippable", KillCameraMode.Skippable), ("off", KillCameraMode.Off));
            s.RenderScale = reader.Number("renderScale", s.RenderScale, GameSettings.ValidRenderScale);
            ReadResolution(root, reader, s, screen, problems);
            ReadBindings(root, s, problems);
        }
        return s;
    }

    private static void ReadResolution(JsonElement root, ValueReader reader, GameSettings s, (int Width, int Height)? screen, List<string> problems)
    {
        (s.Width, s.Height) = GameSettings.DefaultResolution(screen);
        int width = reader.Integer("width", s.Width);
        int height = reader.Integer("height", s.Height);
        if (GameSettings.ValidResolution(width, height, screen))
        {
            s.Width = width;
            s.Height = height;
        }
        else if (root.TryGetProperty("width", out _) || root.TryGetProperty("height", out _))
            problems.Add($"a window of {width}x{height} does not fit" + (screen is { } sc ? $" the {sc.Width}x{sc.Height} screen" : "") + "; the window is back to its default size");
    }

    private static void ReadBindings(JsonElement root, GameSettings s, List<string> problems)
    {
        if (!root.TryGetProperty("bindings", out JsonElement bindings))
            return;
        if (bindings.ValueKind != JsonValueKind.Object)
        {
            problems.Add("the key bindings are not a table; every key is back to its default");
            return;
        }
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty property in bindings.EnumerateObject())
        {
            InputAction? action = InputActions.Find(property.Name);
            if (action is null)
                continue;
            string? text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
            // An empty key is an action the player left without one.
            string? key = text == "" ? "" : KeyNames.Normalize(text);
            if (key is null)
                problems.Add($"\"{property.Name}\" is bound to {property.Value.GetRawText()}, which is not a key; it is back to {action.DefaultKey}");
            else
                read[action.Name] = key;
        }
        // Two actions on one key cannot both stand: both go back to their defaults.
        foreach (var clash in read.Where(p => p.Value.Length > 0).GroupBy(p => p.Value, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).ToArray())
        {
            problems.Add($"{string.Join(" and ", clash.Select(p => p.Key))} share the key {clash.Key}; they are back to their defaults");
            foreach (var pair in clash)
                read.Remove(pair.Key);
        }
        foreach ((string action, string key) in read)
            s.Bindings[action] = key;
        // An action the file leaves at its default may find that key taken by a kept choice: the choice
        // stands and the other action is left without a key until the player picks one.
        foreach (InputAction action in InputActions.All)
        {
            string key = s.KeyOf(action.Name);
            string? other = s.ActionOnKey(key, action.Name);
            if (key.Length > 0 && other is not null && !read.ContainsKey(action.Name))
                s.Bindings[action.Name] = "";
        }
    }

    private static string Shorten(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    private readonly struct ValueReader(JsonElement root, List<string> problems)
    {
        public float Number(string name, float fallback, Func<float, bool> valid)
        {
            if (!root.TryGetProperty(name, out JsonElement e))
                return fallback;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float value) && valid(value))
                return value;
            problems.Add($"{name} {e.GetRawText()} is out of range; it is back to {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return fallback;
        }

        public int Integer(string name, int fallback)
        {
            if (!root.TryGetProperty(name, out JsonElement e))
                return fallback;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int value) ? value : -1;
        }

        public bool Boolean(string name, bool fallback)
        {
            if (!root.TryGetProperty(name, out JsonElement e))
                return fallback;
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return e.GetBoolean();
            problems.Add($"{name} {e.GetRawText()} is neither true nor false; it is back to {(fallback ? "true" : "false")}");
            return fallback;
        }

        public T Choice<T>(string name, T fallback, params (string Text, T Value)[] choices)
        {
            if (!root.TryGetProperty(name, out JsonElement e))
                return fallback;
            if (e.ValueKind == JsonValueKind.String)
            {
                foreach ((string text, T value) in choices)
                {
                    if (string.Equals(text, e.GetString(), StringComparison.OrdinalIgnoreCase))
                        return value;
                }
            }
            problems.Add($"{name} {e.GetRawText()} is not one of {string.Join(", ", choices.Select(c => c.Text))}; it is back to its default");
            return fallback;
        }
    }
}
