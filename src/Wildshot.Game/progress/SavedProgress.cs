using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The game's one way into the saved progress: typed reads and writes of <see cref="ProgressKeys"/>,
/// each read using the key's absent value. The host sets <see cref="Store"/> to the file-backed store
/// at start-up; until then, and in tests that set a fresh one, progress lives in memory.
/// </summary>
public static class SavedProgress
{
    private static IProgressStore _store = new MemoryProgressStore();

    public static IProgressStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value), "Set a MemoryProgressStore to keep progress in memory.");
    }

    public static int TotalCash
    {
        get => Store.GetInt(ProgressKeys.TotalCash, ProgressKeys.TotalCashAbsent);
        set => Store.SetInt(ProgressKeys.TotalCash, value);
    }

    public static int TotalCoins
    {
        get => Store.GetInt(ProgressKeys.TotalCoins, ProgressKeys.TotalCoinsAbsent);
        set => Store.SetInt(ProgressKeys.TotalCoins, value);
    }

    public static int LevelNo
    {
        get => Store.GetInt(ProgressKeys.LevelNo, ProgressKeys.LevelNoAbsent);
        set => Store.SetInt(ProgressKeys.LevelNo, value);
    }

    public static int LevelCompleted
    {
        get => Store.GetInt(ProgressKeys.LevelCompleted, ProgressKeys.LevelCompletedAbsent);
        set => Store.SetInt(ProgressKeys.LevelCompleted, value);
    }

    public static int Sound
    {
        get => Store.GetInt(ProgressKeys.Sound, ProgressKeys.SoundAbsent);
        set => Store.SetInt(ProgressKeys.Sound, value);
    }

    public static int Music
    {
        get => Store.GetInt(ProgressKeys.Music, ProgressKeys.MusicAbsent);
        set => Store.SetInt(ProgressKeys.Music, value);
    }

    public static int Rated
    {
        get => Store.GetInt(ProgressKeys.Rated, ProgressKeys.RatedAbsent);
        set => Store.SetInt(ProgressKeys.Rated, value);
    }

    public static int Equiped
    {
        get => Store.GetInt(ProgressKeys.Equiped, ProgressKeys.EquipedAbsent);
        set => Store.SetInt(ProgressKeys.Equiped, value);
    }

    public static int GetGunUnlocked(int index) =>
        Store.GetInt(ProgressKeys.GunUnlocked(index), ProgressKeys.GunUnlockedAbsent);

    public static void SetGunUnlocked(int index, int value) =>
        Store.SetInt(ProgressKeys.GunUnlocked(index), value);

    public static int GetGunUpgrade(int index) =>
        Store.GetInt(ProgressKeys.GunUpgrade(index), ProgressKeys.GunUpgradeAbsent);

    public static void SetGunUpgrade(int index, int value) =>
        Store.SetInt(ProgressKeys.GunUpgrade(index), value);
}
