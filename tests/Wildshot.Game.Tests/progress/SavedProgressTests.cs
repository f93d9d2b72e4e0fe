/*
 * Pins down what saved progress reads on a first run, the exact keys it writes and that values
 * outlast a run. Tests write through the SavedProgress accessors and then read the store by key,
 * so a renamed key shows up even when the accessor still agrees with itself. The constructor puts
 * an empty memory store in place before each test, and the file test replaces it with its own.
 */
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

// SavedProgress.Store is static: every test class that swaps it belongs to this collection.
[Collection(SavedProgressCollection.Name)]
public class SavedProgressTests
{
    public SavedProgressTests()
    {
        // xUnit runs the constructor for each test, so values written by one test do not reach the
        // next.
        SavedProgress.Store = new MemoryProgressStore();
    }

    [Fact]
    public void Fresh_store_reads_the_first_run_values()
    {
        Assert.Equal(200, SavedProgress.TotalCash);
        Assert.Equal(0, SavedProgress.TotalCoins);
        Assert.Equal(1, SavedProgress.LevelNo);
        Assert.Equal(1, SavedProgress.LevelCompleted);
        Assert.Equal(1, SavedProgress.Sound);
        Assert.Equal(1, SavedProgress.Music);
        Assert.Equal(0, SavedProgress.Rated);
        Assert.Equal(0, SavedProgress.Equiped);
        Assert.Equal(0, SavedProgress.GetGunUnlocked(0));
        Assert.Equal(0, SavedProgress.GetGunUpgrade(0));
        // Reading a default must not write it: the key stays absent until something is assigned.
        Assert.False(SavedProgress.Store.HasKey("TotalCash"));
    }

    /// <summary>
    /// The index ends one key and sits in the middle of the other. GunUnlcked is the stored
    /// spelling; changing it would leave unlocks already saved under it unread.
    /// </summary>
    [Theory]
    [InlineData(0, "GunUnlcked0", "Gun0Upgrade")]
    [InlineData(2, "GunUnlcked2", "Gun2Upgrade")]
    [InlineData(10, "GunUnlcked10", "Gun10Upgrade")]
    [InlineData(123, "GunUnlcked123", "Gun123Upgrade")]
    public void Gun_keys_carry_the_plain_decimal_index(int index, string unlocked, string upgrade)
    {
        Assert.Equal(unlocked, ProgressKeys.GunUnlocked(index));
        Assert.Equal(upgrade, ProgressKeys.GunUpgrade(index));

        SavedProgress.SetGunUnlocked(index, 1);
        SavedProgress.SetGunUpgrade(index, 3);

        Assert.Equal(1, SavedProgress.Store.GetInt(unlocked, 0));
        Assert.Equal(3, SavedProgress.Store.GetInt(upgrade, 0));
        Assert.Equal(1, SavedProgress.GetGunUnlocked(index));
        Assert.Equal(3, SavedProgress.GetGunUpgrade(index));
        // The neighbouring gun stays locked, so the whole index is part of the key, as with 10 and
        // 11.
        Assert.Equal(0, SavedProgress.GetGunUnlocked(index + 1));
    }

    [Fact]
    public void Accessors_write_the_keys_letter_for_letter()
    {
        SavedProgress.TotalCash = 11;
        SavedProgress.TotalCoins = 12;
        SavedProgress.LevelNo = 13;
        SavedProgress.LevelCompleted = 21;
        SavedProgress.Sound = 0;
        SavedProgress.Music = 2;
        SavedProgress.Rated = 1;
        SavedProgress.Equiped = 4;

        var store = SavedProgress.Store;
        // The fallback of -1 differs from every value written above, so a key spelt differently
        // fails instead of matching by chance.
        Assert.Equal(11, store.GetInt("TotalCash", -1));
        Assert.Equal(12, store.GetInt("TotalCoins", -1));
        Assert.Equal(13, store.GetInt("LevelNo", -1));
        Assert.Equal(21, store.GetInt("LevelCompleted", -1));
        Assert.Equal(0, store.GetInt("Sound", -1));
        Assert.Equal(2, store.GetInt("Music", -1));
        Assert.Equal(1, store.GetInt("Rated", -1));
        Assert.Equal(4, store.GetInt("Equiped", -1));
    }

    [Fact]
    public void Absent_cash_counts_as_200_in_a_purchase()
    {
        // The subtraction reads the default 200 and writes 50. The store is then asked with a
        // fallback of 0, which proves that 50 was really stored.
        SavedProgress.TotalCash -= 150;

        Assert.Equal(50, SavedProgress.TotalCash);
        Assert.Equal(50, SavedProgress.Store.GetInt("TotalCash", 0));
    }

    [Fact]
    public void Progress_written_through_the_file_store_is_read_back_in_a_later_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wildshot-tests", Guid.NewGuid().ToString("N"));
        try
        {
            SavedProgress.Store = new FileProgressStore(folder, new Log());
            SavedProgress.TotalCash += 75;
            SavedProgress.SetGunUnlocked(10, 1);

            // A new store over the same folder has to read the file, as a later run would. Cash is
            // 200 + 75 = 275, and LevelNo, not written here, still gives its default.
            SavedProgress.Store = new FileProgressStore(folder, new Log());

            Assert.Equal(275, SavedProgress.TotalCash);
            Assert.Equal(1, SavedProgress.GetGunUnlocked(10));
            Assert.Equal(1, SavedProgress.LevelNo);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps them from swapping the
/// static store under each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SavedProgressCollection
{
    /// <summary>
    /// Classes must join through this constant: a different string would form a separate collection
    /// that can run in parallel.
    /// </summary>
    public const string Name = "Saved progress";
}
