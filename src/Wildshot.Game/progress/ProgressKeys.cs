using System.Globalization;

namespace Wildshot.Game;

/// <summary>
/// Every key the game keeps in the saved progress store, with the value a key reads as before it was
/// ever written. Spellings are the game's own and stay as they are ("Equiped", "GunUnlcked").
/// </summary>
public static class ProgressKeys
{
    /// <summary>The player's cash.</summary>
    public const string TotalCash = "TotalCash";
    public const int TotalCashAbsent = 200;

    /// <summary>A coin count that is shown, never earned or spent.</summary>
    public const string TotalCoins = "TotalCoins";
    public const int TotalCoinsAbsent = 0;

    /// <summary>Number (1 to 20) of the level the level scene sets up.</summary>
    public const string LevelNo = "LevelNo";
    public const int LevelNoAbsent = 1;

    /// <summary>Highest unlocked level number; may pass 20 once the last level is won.</summary>
    public const string LevelCompleted = "LevelCompleted";
    public const int LevelCompletedAbsent = 1;

    /// <summary>1 = button clicks on. Playing tests for exactly 1.</summary>
    public const string Sound = "Sound";
    public const int SoundAbsent = 1;

    /// <summary>1 = music on. Playing tests for exactly 1.</summary>
    public const string Music = "Music";
    public const int MusicAbsent = 1;

    /// <summary>1 = the player chose to rate the game from the rating prompt.</summary>
    public const string Rated = "Rated";
    public const int RatedAbsent = 0;

    /// <summary>Index of the gun the player carries into a level.</summary>
    public const string Equiped = "Equiped";
    public const int EquipedAbsent = 0;

    /// <summary>Text before the gun index of the owned flag (1 = owned).</summary>
    public const string GunUnlockedPrefix = "GunUnlcked";
    public const int GunUnlockedAbsent = 0;

    /// <summary>Text around the gun index of the upgrade level (0 to 3).</summary>
    public const string GunUpgradePrefix = "Gun";
    public const string GunUpgradeSuffix = "Upgrade";
    public const int GunUpgradeAbsent = 0;

    /// <summary>Owned flag of a gun: "GunUnlcked" and the index in plain decimal (GunUnlcked10).</summary>
    public static string GunUnlocked(int index) => GunUnlockedPrefix + Index(index);

    /// <summary>Upgrade level of a gun: "Gun", the index in plain decimal, "Upgrade" (Gun10Upgrade).</summary>
    public static string GunUpgrade(int index) => GunUpgradePrefix + Index(index) + GunUpgradeSuffix;

    private static string Index(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index.ToString(CultureInfo.InvariantCulture);
    }
}
