namespace Wildshot.Runtime;

/// <summary>
/// Where the game keeps its files. Saved progress goes to the user data folder, player settings to the
/// config folder; an explicit folder (the host's --data-dir option) wins over both defaults.
/// <list type="bullet">
/// <item>Linux and other Unix: $XDG_DATA_HOME/wildshot or ~/.local/share/wildshot;
/// $XDG_CONFIG_HOME/wildshot or ~/.config/wildshot.</item>
/// <item>Windows: %APPDATA%\Wildshot for both.</item>
/// <item>macOS: ~/Library/Application Support/Wildshot for both.</item>
/// </list>
/// </summary>
public static class DataFolders
{
    internal enum HostKind
    {
        Unix,
        Windows,
        MacOS,
    }

    /// <summary>The folder for saved progress: <paramref name="overridePath"/> when given, else the platform default.</summary>
    public static string ResolveDataFolder(string? overridePath) =>
        ResolveDataFolder(overridePath, CurrentHost, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>The folder for the settings file: <paramref name="overridePath"/> when given, else the platform default.</summary>
    public static string ResolveConfigFolder(string? overridePath) =>
        ResolveConfigFolder(overridePath, CurrentHost, Environment.GetEnvironmentVariable, HomeFolder());

    internal static string ResolveDataFolder(string? overridePath, HostKind host, Func<string, string?> environment, string home) =>
        Resolve(overridePath, host, environment, home, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    internal static string ResolveConfigFolder(string? overridePath, HostKind host, Func<string, string?> environment, string home) =>
        Resolve(overridePath, host, environment, home, "XDG_CONFIG_HOME", ".config");

    private static string Resolve(string? overridePath, HostKind host, Func<string, string?> environment, string home,
        string xdgVariable, string xdgFallback)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);
        switch (host)
        {
            case HostKind.Windows:
                string? appData = environment("APPDATA");
                if (string.IsNullOrEmpty(appData))
                    appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Wildshot");
            case HostKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Wildshot");
            default:
                // XDG base directories must be absolute; a relative value is ignored.
                string? xdg = environment(xdgVariable);
                string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, xdgFallback);
                return Path.Combine(baseFolder, "wildshot");
        }
    }

    private static HostKind CurrentHost =>
        OperatingSystem.IsWindows() ? HostKind.Windows
        : OperatingSystem.IsMacOS() ? HostKind.MacOS
        : HostKind.Unix;

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") ?? "." : home;
    }
}
