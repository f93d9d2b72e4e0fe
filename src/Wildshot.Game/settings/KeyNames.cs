namespace Wildshot.Game;

/// <summary>
/// The keys and mouse buttons an action may be bound to, by the names the settings file stores ("W",
/// "Space", "LeftShift", "MouseLeft", "F5"...). F11 and F12 stay with the window (fullscreen, screenshot)
/// and cannot be bound. The desktop host maps each name to its key.
/// </summary>
public static class KeyNames
{
    public const string MouseLeft = "MouseLeft";
    public const string MouseRight = "MouseRight";
    public const string MouseMiddle = "MouseMiddle";

    /// <summary>Keys the host keeps for itself.</summary>
    public static readonly IReadOnlyList<string> Reserved = ["F11", "F12"];

    public static readonly IReadOnlyList<string> All = BuildAll();

    private static readonly Dictionary<string, string> Canonical = All.ToDictionary(n => n, n => n, StringComparer.OrdinalIgnoreCase);

    /// <summary>The stored spelling of a key name given in any letter case, or null when no such key can be bound.</summary>
    public static string? Normalize(string? name) =>
        name is not null && Canonical.TryGetValue(name.Trim(), out string? canonical) ? canonical : null;

    public static bool IsMouseButton(string name) => name is MouseLeft or MouseRight or MouseMiddle;

    /// <summary>What the settings screen shows for a key: "Left mouse", "Space", "Left Shift"...</summary>
    public static string Label(string name) => name switch
    {
        MouseLeft => "Left mouse",
        MouseRight => "Right mouse",
        MouseMiddle => "Middle mouse",
        "LeftShift" => "Left Shift",
        "RightShift" => "Right Shift",
        "LeftControl" => "Left Ctrl",
        "RightControl" => "Right Ctrl",
        "LeftAlt" => "Left Alt",
        "RightAlt" => "Right Alt",
        "Escape" => "Esc",
        "PageUp" => "Page Up",
        "PageDown" => "Page Down",
        _ => name,
    };

    private static IReadOnlyList<string> BuildAll()
    {
        var names = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++)
            names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++)
            names.Add(c.ToString());
        for (int f = 1; f <= 10; f++)
            names.Add("F" + f);
        for (int k = 0; k <= 9; k++)
            names.Add("Kp" + k);
        names.AddRange([
            "Space", "Enter", "Tab", "Backspace", "Escape", "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "Up", "Down", "Left", "Right", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
            "CapsLock", "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "LeftBracket", "RightBracket", "Backslash",
            "Minus", "Equal", "Grave", "KpEnter", "KpAdd", "KpSubtract", "KpMultiply", "KpDivide", "KpDecimal",
            MouseLeft, MouseRight, MouseMiddle,
        ]);
        return names;
    }
}
