using Raylib_cs;
using Wildshot.Game;

namespace Wildshot.Desktop.Input;

/// <summary>What one key does: hold a named button, or push a named axis towards a value while held.</summary>
internal readonly record struct KeyBinding(KeyboardKey Key, string Name, float AxisValue = 0)
{
    public bool IsAxis => AxisValue != 0;
}

/// <summary>What one mouse button does while the cursor is captured.</summary>
internal readonly record struct MouseBinding(MouseButton Button, string Name, float AxisValue = 0)
{
    public bool IsAxis => AxisValue != 0;
}

/// <summary>
/// The keyboard and mouse layout. Each bindable action (<see cref="InputActions"/>) has the key the
/// player's settings give it (by default WASD move, the left button fires ("Fire1"), the right button aims,
/// R reload, Q change weapon, Left Shift runs ("Fire2"), Space jump, C crouch, G grenade, V melee, N night
/// vision, E the jeep ("Vehicle"), Esc pause, Enter confirms). The arrow keys, Right Shift and the keypad's
/// Enter are second keys for moving, running and confirming, as long as the player has not given them to
/// another action. The mouse moves the look, the wheel zooms; F11 (fullscreen) and F12 (screenshot) belong
/// to the host.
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

    private static readonly KeyBinding[] SecondKeys =
    {
        new(KeyboardKey.Up, Vertical, 1),
        new(KeyboardKey.Down, Vertical, -1),
        new(KeyboardKey.Right, Horizontal, 1),
        new(KeyboardKey.Left, Horizontal, -1),
        new(KeyboardKey.RightShift, Fire2),
        // F12 saves a screenshot in the host; the game hears it too, so photo mode can hide its hint for that frame.
        new(KeyboardKey.F12, "Screenshot"),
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

    private static readonly Dictionary<string, MouseButton> MouseButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        [KeyNames.MouseLeft] = MouseButton.Left,
        [KeyNames.MouseRight] = MouseButton.Right,
        [KeyNames.MouseMiddle] = MouseButton.Middle,
    };

    static KeyMap() => Apply(InputActions.DefaultBindings());

    /// <summary>The keyboard's bindings in force.</summary>
    public static KeyBinding[] Bindings { get; private set; } = [];

    /// <summary>The mouse buttons' bindings in force (they act while the cursor is captured).</summary>
    public static MouseBinding[] MouseBindings { get; private set; } = [];

    /// <summary>
    /// Rebuilds the map from the player's bindings (action name to key name). An action the table leaves
    /// out keeps its default key; an empty or unknown key leaves it unbound.
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, string> bindings)
    {
        var keys = new List<KeyBinding>();
        var mouse = new List<MouseBinding>();
        foreach (InputAction action in InputActions.All)
        {
            string name = bindings.TryGetValue(action.Name, out string? bound) ? bound : action.DefaultKey;
            if (MouseButtons.TryGetValue(name, out MouseButton button))
                mouse.Add(new MouseBinding(button, action.Input, action.AxisValue));
            else if (name.Length > 0 && FindKey(name) is { } key)
                keys.Add(new KeyBinding(key, action.Input, action.AxisValue));
        }
        foreach (KeyBinding second in SecondKeys)
        {
            if (!keys.Any(k => k.Key == second.Key))
                keys.Add(second);
        }
        Bindings = keys.ToArray();
        MouseBindings = mouse.ToArray();
    }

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

    /// <summary>The mouse button a key name stands for ("MouseLeft"...), or null.</summary>
    public static MouseButton? FindMouseButton(string name) => MouseButtons.TryGetValue(name, out MouseButton b) ? b : null;

    /// <summary>The name the settings store for a key ("W", "7", "LeftShift"), or null for keys that cannot be bound.</summary>
    public static string? NameOf(KeyboardKey key)
    {
        string name = key is >= KeyboardKey.Zero and <= KeyboardKey.Nine ? ((char)('0' + (key - KeyboardKey.Zero))).ToString() : key.ToString();
        return KeyNames.Normalize(name);
    }

    /// <summary>The bindings of a raw key (a key may be bound to nothing).</summary>
    public static IEnumerable<KeyBinding> BindingsOf(KeyboardKey key) => Bindings.Where(b => b.Key == key);
}
