namespace Wildshot.Game;

/// <summary>Whether the game fills its window or the whole screen.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
}

/// <summary>When the on-screen stick, look pad and buttons show: hidden while a mouse is at hand (the default), always, or never.</summary>
public enum TouchControlsMode
{
    Automatic,
    Shown,
    Hidden,
}

/// <summary>
/// How the final shot's bullet camera and kill camera play: as the level plays them, with a fresh press
/// cutting them short, or not at all (the level goes on as it would after them).
/// </summary>
public enum KillCameraMode
{
    On,
    Skippable,
    Off,
}

/// <summary>
/// The player's settings: volumes, view, look, keys, pad, window, on-screen controls, the pause on
/// losing focus, the kill camera and the 3D render scale. The ranges
/// below are what the settings screen offers and what a file may hold; anything outside reads as the
/// default. The sound and music switches are not here: they stay in the progress store under their
/// own keys, and these volumes work under them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The file layout this build writes; a file with a higher number came from a newer build.</summary>
    public const int CurrentVersion = 1;

    public const float MinVolume = 0f, MaxVolume = 1f;
    public const float DefaultFieldOfView = 65f, MinFieldOfView = 45f, MaxFieldOfView = 100f;
    public const float DefaultLookSensitivity = 6f, MinLookSensitivity = 0.5f, MaxLookSensitivity = 20f;
    public const float DefaultScopedSensitivity = 2f, MinScopedSensitivity = 0.2f, MaxScopedSensitivity = 10f;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The 3D world's scale against the window: 1 full, down to <see cref="MinRenderScale"/>; 0 the automatic mode.</summary>
    public const float AutomaticRenderScale = 0f, MinRenderScale = 0.5f, MaxRenderScale = 1f;

    /// <summary>The render scales the settings screen steps through: full, automatic, then smaller.</summary>
    public static readonly IReadOnlyList<float> RenderScales = [1f, AutomaticRenderScale, 0.85f, 0.7f, 0.5f];

    /// <summary>Window sizes the settings screen steps through (those larger than the screen are skipped).</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Resolutions =
    [
        (960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>The main view's field of view with a gun held and not aimed (the guns' own view, 65 degrees, by default).</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;
    public float LookSensitivity { get; set; } = DefaultLookSensitivity;
    public float ScopedSensitivity { get; set; } = DefaultScopedSensitivity;
    public bool InvertLook { get; set; }

    /// <summary>Action name (see <see cref="InputActions"/>) to key name (see <see cref="KeyNames"/>); every action has one key, no key two actions.</summary>
    public Dictionary<string, string> Bindings { get; set; } = InputActions.DefaultBindings();

    public bool GamepadEnabled { get; set; } = true;
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool VerticalSync { get; set; } = true;
    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Automatic;

    /// <summary>Whether the level pauses itself when the window loses focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    public KillCameraMode KillCamera { get; set; } = KillCameraMode.On;

    /// <summary>See <see cref="AutomaticRenderScale"/>: full scale by default, as it measured fastest on software rendering.</summary>
    public float RenderScale { get; set; } = MaxRenderScale;

    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Bindings = new Dictionary<string, string>(Bindings, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>The key an action is bound to.</summary>
    public string KeyOf(string action) =>
        Bindings.TryGetValue(action, out string? key) ? key : InputActions.Find(action)?.DefaultKey ?? "";

    /// <summary>The action bound to a key other than <paramref name="except"/>, or null.</summary>
    public string? ActionOnKey(string key, string? except = null)
    {
        foreach ((string action, string bound) in Bindings)
        {
            if (action != except && key.Length > 0 && string.Equals(bound, key, StringComparison.OrdinalIgnoreCase))
                return action;
        }
        return null;
    }

    /// <summary>Whether the on-screen controls show, given whether the player has a mouse.</summary>
    public bool TouchControlsVisible(bool mouseAvailable) => TouchControls switch
    {
        TouchControlsMode.Shown => true,
        TouchControlsMode.Hidden => false,
        _ => !mouseAvailable,
    };

    public static bool ValidVolume(float v) => float.IsFinite(v) && v >= MinVolume && v <= MaxVolume;
    public static bool ValidFieldOfView(float v) => float.IsFinite(v) && v >= MinFieldOfView && v <= MaxFieldOfView;
    public static bool ValidLookSensitivity(float v) => float.IsFinite(v) && v >= MinLookSensitivity && v <= MaxLookSensitivity;
    public static bool ValidRenderScale(float v) => v == AutomaticRenderScale || (float.IsFinite(v) && v >= MinRenderScale && v <= MaxRenderScale);
    public static bool ValidScopedSensitivity(float v) => float.IsFinite(v) && v >= MinScopedSensitivity && v <= MaxScopedSensitivity;

    /// <summary>The default window size, or on a screen too small for it the screen's own size.</summary>
    public static (int Width, int Height) DefaultResolution((int Width, int Height)? screen) =>
        ValidResolution(DefaultWidth, DefaultHeight, screen) || screen is not { } s
            ? (DefaultWidth, DefaultHeight)
            : (Math.Max(MinWidth, s.Width), Math.Max(MinHeight, s.Height));

    /// <summary>A window size the game can use: at least the smallest, and within the screen when its size is known.</summary>
    public static bool ValidResolution(int width, int height, (int Width, int Height)? screen) =>
        width >= MinWidth && height >= MinHeight && (screen is not { } s || s.Width <= 0 || s.Height <= 0 || (width <= s.Width && height <= s.Height));
}
