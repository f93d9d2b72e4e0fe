namespace Wildshot.Game;

/// <summary>
/// One thing the player can bind a key to: its name in the settings file, the label the settings screen
/// shows, the named input button or axis direction it drives, and its default key.
/// </summary>
public sealed record InputAction(string Name, string Label, string Input, float AxisValue, string DefaultKey)
{
    /// <summary>True when the action pushes an axis ("Vertical", "Horizontal") rather than holding a button.</summary>
    public bool IsAxis => AxisValue != 0;
}

/// <summary>Every bindable action, in the order the settings screen lists them, with the default layout.</summary>
public static class InputActions
{
    public static readonly IReadOnlyList<InputAction> All =
    [
        new("MoveForward", "Move forward", "Vertical", 1, "W"),
        new("MoveBack", "Move back", "Vertical", -1, "S"),
        new("MoveLeft", "Move left", "Horizontal", -1, "A"),
        new("MoveRight", "Move right", "Horizontal", 1, "D"),
        new("Fire", "Shoot", "Fire1", 0, "MouseLeft"),
        new("Aim", "Aim", "Aim", 0, "MouseRight"),
        new("Run", "Run", "Fire2", 0, "LeftShift"),
        new("Jump", "Jump", "Jump", 0, "Space"),
        new("Crouch", "Crouch", "Crouch", 0, "C"),
        new("Reload", "Reload", "Reload", 0, "R"),
        new("Change", "Change weapon", "Change", 0, "Q"),
        new("ThrowGrenade", "Grenade", "ThrowGrenade", 0, "G"),
        new("Melee", "Melee", "Melee", 0, "V"),
        new("NightVision", "Night vision", "NightVision", 0, "N"),
        new("Vehicle", "Jeep in / out", "Vehicle", 0, "E"),
        new("PhotoMode", "Photo mode (paused)", "PhotoMode", 0, "P"),
        new("Pause", "Pause", "Pause", 0, "Escape"),
        new("Submit", "Confirm", "Submit", 0, "Enter"),
    ];

    public static InputAction? Find(string name) => All.FirstOrDefault(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A fresh table of the default keys, action name to key name.</summary>
    public static Dictionary<string, string> DefaultBindings() => All.ToDictionary(a => a.Name, a => a.DefaultKey, StringComparer.Ordinal);
}
