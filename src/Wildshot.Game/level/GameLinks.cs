namespace Wildshot.Game;

/// <summary>
/// The game's outbound addresses, all pages of the project under one domain. The menu's link buttons
/// name them by command ("privacy", "rateus", "moregame", "fb", "youtube"); the rating prompt opens the
/// store page, as "rateus" does.
/// </summary>
public static class GameLinks
{
    /// <summary>Where the project's pages are published.</summary>
    public const string Domain = "https://wildshot.example.org";

    /// <summary>The privacy policy (docs/PRIVACY.md of the repository, published).</summary>
    public const string PrivacyPolicy = Domain + "/privacy";

    /// <summary>The game's own store page, also opened by the rating prompt.</summary>
    public const string StorePage = Domain + "/store";

    /// <summary>The maker's page listing its other games.</summary>
    public const string MoreGames = Domain + "/games";

    /// <summary>The maker's social page.</summary>
    public const string SocialPage = Domain + "/community";

    /// <summary>The maker's video channel.</summary>
    public const string VideoChannel = Domain + "/videos";

    /// <summary>The address a menu link command opens, or null for any other command.</summary>
    public static string? ForCommand(string command) => command switch
    {
        "privacy" => PrivacyPolicy,
        "rateus" => StorePage,
        "moregame" => MoreGames,
        "fb" => SocialPage,
        "youtube" => VideoChannel,
        _ => null,
    };
}
