namespace Wildshot.Game;

/// <summary>
/// What the settings need of the window the game runs in: the screen's size, whether there is a mouse,
/// and putting the window, the key map and the gamepad the way the player set them. The desktop host
/// implements it; without one (tests, tools) those settings are kept and saved but have nothing to act on.
/// </summary>
public interface ISettingsHost
{
    /// <summary>The screen's size in pixels, when known.</summary>
    (int Width, int Height)? ScreenSize { get; }

    /// <summary>Whether the player has a mouse (the on-screen controls hide by default then).</summary>
    bool MouseAvailable { get; }

    /// <summary>Rebuilds the key map: action name (see <see cref="InputActions"/>) to key name; an empty key leaves the action unbound.</summary>
    void ApplyBindings(IReadOnlyDictionary<string, string> bindings);

    void ApplyWindow(WindowMode mode, int width, int height, bool verticalSync);

    void ApplyGamepad(bool enabled);

    /// <summary>The 3D world's render scale (see <see cref="GameSettings.AutomaticRenderScale"/>); a host without one ignores it.</summary>
    void ApplyRenderScale(float scale)
    {
    }
}
