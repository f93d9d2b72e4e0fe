using Raylib_cs;

namespace Wildshot.Desktop.Input;

/// <summary>What one key does: hold a named button, or push a named axis towards a value while held.</summary>
internal readonly record struct KeyBinding(KeyboardKey Key, string Name, float AxisValue = 0)
{
    public bool IsAxis => AxisValue != 0;
}

/// <summary>
/// The keyboard and mouse layout: WASD move, mouse look, left button fires ("Fire1"), right button aims
/// ("Aim"), R reload, Q change weapon, Shift runs ("Fire2", the game's run button), Space jump, C crouch,
/// G grenade, V melee, N night vision, E enters and leaves the jeep ("Vehicle"), wheel zoom, Esc pause,
/// Enter confirms. F11 (fullscreen) and F12 (screenshot) belong to the host.
/// </summary>
internal static class KeyMap
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "MouseX";
    public const string MouseY = "MouseY";
    public const string Zoom = "Zoom";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Aim = "Aim";

    public static readonly KeyBinding[] Bindings =
    {
        new(KeyboardKey.W, Vertical, 1),
        new(KeyboardKey.S, Vertical, -1),
        new(KeyboardKey.D, Horizontal, 1),
        new(KeyboardKey.A, Horizontal, -1),
        new(KeyboardKey.Up, Vertical, 1),
        new(KeyboardKey.Down, Vertical, -1),
        new(KeyboardKey.Right, Horizontal, 1),
        new(KeyboardKey.Left, Horizontal, -1),
        new(KeyboardKey.R, "Reload"),
        new(KeyboardKey.Q, "Change"),
        new(KeyboardKey.LeftShift, Fire2),
        new(KeyboardKey.RightShift, Fire2),
        new(KeyboardKey.Space, "Jump"),
        new(KeyboardKey.C, "Crouch"),
        new(KeyboardKey.G, "ThrowGrenade"),
        new(KeyboardKey.V, "Melee"),
        new(KeyboardKey.N, "NightVision"),
        new(KeyboardKey.P, "PhotoMode"),
        new(KeyboardKey.F12, "Screenshot"),
        new(KeyboardKey.E, "Vehicle"),
        new(KeyboardKey.Escape, "Pause"),
        new(KeyboardKey.Enter, "Submit"),
        new(KeyboardKey.KpEnter, "Submit"),
    };

    private static readonly Dictionary<string, KeyboardKey> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Shift"] = KeyboardKey.LeftShift,
        ["Esc"] = KeyboardKey.Escape,
        ["Ctrl"] = KeyboardKey.LeftControl,
        ["Control"] = KeyboardKey.LeftControl,
        ["Alt"] = KeyboardKey.LeftAlt,
        ["Return"] = KeyboardKey.Enter,
    };

    /// <summary>A raw key by its name ("W", "Space", "Shift", "Esc", "F12"...), ignoring letter case.</summary>
    public static KeyboardKey? FindKey(string name)
    {
        if (Aliases.TryGetValue(name, out KeyboardKey alias))
            return alias;
        if (name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out KeyboardKey key) && key != KeyboardKey.Null)
            return key;
        if (name.Length == 1 && char.IsDigit(name[0]))
            return KeyboardKey.Zero + (name[0] - '0');
        return null;
    }

    /// <summary>The bindings of a raw key (a key may be bound to nothing).</summary>
    public static IEnumerable<KeyBinding> BindingsOf(KeyboardKey key) => Bindings.Where(b => b.Key == key);
}
