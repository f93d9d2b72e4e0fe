namespace Wildshot.Game;

/// <summary>The game's outbound addresses.</summary>
public static class GameLinks
{
    /// <summary>The game's own store page, also opened by the rating prompt.</summary>
    public const string StorePage = "https://wildshot.example.org/store";
}
