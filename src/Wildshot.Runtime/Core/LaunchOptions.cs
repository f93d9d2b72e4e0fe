namespace Wildshot.Runtime;

/// <summary>
/// Choices the player or a test made when starting the game (the desktop host's command line), found
/// in <see cref="Engine.Services"/>. Game code reads what concerns it: the level to start with, whether
/// advertising runs, a countdown override.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Level to start with (1-based), or null for the saved progress.</summary>
    public int? Level { get; init; }

    public bool NoAds { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Countdown of a level in seconds instead of its own, or null.</summary>
    public float? CountdownSeconds { get; init; }

    /// <summary>Folder of saved progress, screenshots and crash logs.</summary>
    public string DataDirectory { get; init; } = "";

    public int? Seed { get; init; }
}
