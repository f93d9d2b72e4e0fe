/*
 * Tests the progress store through real files in a temporary folder. The usual path is to write
 * with one store, change or damage the files on disk, then open a second store on the same folder
 * and see what it recovers and how much it logs. The main file, its backup and a temporary file
 * are the three names that matter: a save leaves the previous main file as the backup, and opening
 * falls back to that backup when the main file is missing or damaged.
 */
using System.Text;

namespace Wildshot.Runtime.Tests;

public class FileProgressStoreTests
{
    private const string Main = FileProgressStore.FileName;
    private const string Backup = FileProgressStore.BackupFileName;

    private static FileProgressStore Open(TempFolder folder, Log log) => new(folder.Path, log);

    private static int Warnings(Log log) => log.Count(LogLevel.Warning);

    [Fact]
    public void Values_survive_reopening_and_absent_keys_read_the_absent_value()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = Open(folder, log);
        store.SetInt("TotalCash", 450);
        store.SetInt("LevelNo", -7);
        store.SetInt("TotalCash", int.MaxValue);
        store.SetInt("Low", int.MinValue);

        var reopened = Open(folder, log);

        Assert.Equal(int.MaxValue, reopened.GetInt("TotalCash", 200));
        Assert.Equal(-7, reopened.GetInt("LevelNo", 1));
        Assert.Equal(int.MinValue, reopened.GetInt("Low", 0));
        // Keys are case-sensitive, so this reads the caller's absent value and not the stored
        // number.
        Assert.Equal(200, reopened.GetInt("totalcash", 200));
        Assert.False(reopened.HasKey("totalcash"));
        Assert.True(reopened.HasKey("LevelNo"));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Opening_a_missing_folder_starts_empty_and_the_first_write_creates_it()
    {
        using var folder = new TempFolder();
        string nested = Path.Combine(folder.Path, "a", "b");
        var log = new Log();

        var store = new FileProgressStore(nested, log);
        Assert.False(store.HasKey("Sound"));
        // Opening alone does not fail on the missing folders; this write creates both levels. The
        // stored 0 must also be told apart from an absent key, which would read as 1 below.
        store.SetInt("Sound", 0);

        Assert.Equal(0, new FileProgressStore(nested, log).GetInt("Sound", 1));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Odd_keys_round_trip_and_the_file_stays_plain_text()
    {
        // Chosen to clash with the file format: its separator, its escape sign, line breaks, its
        // header line and its checksum name, as well as text outside ASCII and half of a surrogate
        // pair.
        string[] keys =
        [
            "", " ", "a b", "a=b", "=", "%", "%0041", "line\nbreak", "cr\r\nlf", "tab\there", "ünïcødé", "鹿",
            "🦌 deer", "\uD800 lone surrogate", "sha256", "sha256=00", "wildshot-progress 1", "TotalCash", "totalcash",
        ];
        using var folder = new TempFolder();
        var log = new Log();
        var store = Open(folder, log);
        for (int i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], i * 11 - 3);

        var reopened = Open(folder, log);

        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i * 11 - 3, reopened.GetInt(keys[i], int.MinValue));
        byte[] bytes = File.ReadAllBytes(folder.File(Main));
        // The range starts at the line feed, so a raw tab, which is one lower, would fail, as
        // would any byte above '~'.
        Assert.All(bytes, b => Assert.InRange(b, (byte)'\n', (byte)'~'));
        string[] lines = Encoding.ASCII.GetString(bytes).Split('\n');
        Assert.Equal("wildshot-progress 1", lines[0]);
        Assert.Contains("TotalCash=184", lines);
        // A space is written as a percent sign and four hex digits, so a key cannot break the line
        // layout.
        Assert.Contains("a%0020b=19", lines);
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Each_change_keeps_the_previous_file_as_backup_and_an_unchanged_value_writes_nothing()
    {
        using var folder = new TempFolder();
        var store = Open(folder, new Log());

        store.SetInt("TotalCash", 300);
        store.SetInt("TotalCash", 300);
        // Had the repeated 300 been saved, a backup would already exist.
        Assert.Equal([Main], folder.FileNames());

        store.SetInt("TotalCash", 250);
        Assert.Equal([Backup, Main], folder.FileNames());
        // Putting the backup in the main file's place lets a normal open read it; it holds 300,
        // the value before the last change.
        File.Copy(folder.File(Backup), folder.File(Main), overwrite: true);
        Assert.Equal(300, Open(folder, new Log()).GetInt("TotalCash", 200));
    }

    public static TheoryData<string> Damages => ["garbage", "truncated", "wrong checksum", "empty", "edited value"];

    private static void Damage(string path, string how)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "garbage":
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                // The length stays as it was.
                var random = new Random(7);
                random.NextBytes(bytes);
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length * 2 / 3)];
                break;
            case "wrong checksum":
                int last = bytes.Length - 2;
                // Picks whichever of the two digits is not already there, so the byte is certain
                // to change.
                bytes[last] = bytes[last] == (byte)'0' ? (byte)'1' : (byte)'0';
                break;
            case "empty":
                bytes = [];
                break;
            case "edited value":
                // Works only if the file holds a value of exactly 2; otherwise nothing is replaced
                // and the file stays valid. The callers therefore write 2 last. The checksum is
                // left as it was and no longer fits.
                bytes = Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(bytes).Replace("=2\n", "=9\n", StringComparison.Ordinal));
                break;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_set_aside_with_one_warning_and_the_backup_is_used(string damage)
    {
        using var folder = new TempFolder();
        var store = Open(folder, new Log());
        store.SetInt("TotalCash", 1);
        // Leaves 2 in the main file and 1 in the backup, so the value read later shows which file
        // was used.
        store.SetInt("TotalCash", 2);
        Damage(folder.File(Main), damage);
        // Taken after the damage, to prove that the file set aside is kept byte for byte.
        byte[] damaged = File.ReadAllBytes(folder.File(Main));
        var log = new Log();

        var reopened = Open(folder, log);

        Assert.Equal(1, reopened.GetInt("TotalCash", 200));
        Assert.Equal(1, Warnings(log));
        Assert.Single(log.Entries);
        Assert.Contains(Main + " is damaged", log.Entries[0].Message, StringComparison.Ordinal);
        string aside = Assert.Single(folder.FileNames(), n => n.StartsWith("progress.damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        // Recovery does not rewrite the main file; it is absent until the next save.
        Assert.DoesNotContain(Main, folder.FileNames());

        // Saving again goes on cleanly from the recovered state.
        reopened.SetInt("LevelNo", 4);
        var third = Open(folder, log);
        Assert.Equal(1, third.GetInt("TotalCash", 200));
        Assert.Equal(4, third.GetInt("LevelNo", 1));
        Assert.Equal(1, Warnings(log));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_without_a_backup_starts_from_absent_values(string damage)
    {
        using var folder = new TempFolder();
        Open(folder, new Log()).SetInt("TotalCash", 2);
        Damage(folder.File(Main), damage);
        var log = new Log();

        var reopened = Open(folder, log);

        Assert.False(reopened.HasKey("TotalCash"));
        Assert.Equal(200, reopened.GetInt("TotalCash", 200));
        // Exactly one entry of any level, so the missing backup gets no message of its own.
        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_are_both_set_aside_with_one_warning()
    {
        using var folder = new TempFolder();
        var store = Open(folder, new Log());
        store.SetInt("TotalCash", 1);
        store.SetInt("TotalCash", 2);
        Damage(folder.File(Main), "truncated");
        Damage(folder.File(Backup), "garbage");
        var log = new Log();

        var reopened = Open(folder, log);

        Assert.False(reopened.HasKey("TotalCash"));
        Assert.Single(log.Entries);
        // Both files are renamed, yet they share the single warning.
        Assert.Equal(2, folder.FileNames().Count(n => n.Contains(".damaged-", StringComparison.Ordinal)));
        Assert.DoesNotContain(Main, folder.FileNames());
        Assert.DoesNotContain(Backup, folder.FileNames());
    }

    [Fact]
    public void Missing_file_beside_a_backup_continues_from_the_backup_without_a_warning()
    {
        // A process killed between its two renames leaves just the backup and a temporary file.
        using var folder = new TempFolder();
        var store = Open(folder, new Log());
        store.SetInt("TotalCash", 1);
        store.SetInt("TotalCash", 2);
        File.Move(folder.File(Main), folder.File(FileProgressStore.TemporaryFileName));
        var log = new Log();

        var reopened = Open(folder, log);

        // The newer 2 sits in the leftover temporary file, which is not used as a source; the
        // backup's 1 is.
        Assert.Equal(1, reopened.GetInt("TotalCash", 200));
        Assert.Equal(0, Warnings(log));
        // The leftover temporary file must not get in the way of the next save.
        reopened.SetInt("Music", 0);
        Assert.Equal(0, Open(folder, log).GetInt("Music", 1));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Failed_write_warns_once_and_keeps_the_value_for_the_run()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = Open(folder, log);
        store.SetInt("TotalCash", 1);
        // A folder in the temporary file's place makes every save fail.
        Directory.CreateDirectory(folder.File(FileProgressStore.TemporaryFileName));

        store.SetInt("TotalCash", 2);
        store.SetInt("LevelNo", 3);

        Assert.Equal(2, store.GetInt("TotalCash", 200));
        Assert.Equal(3, store.GetInt("LevelNo", 1));
        // Two saves failed, but only the first in a row of failures is logged.
        Assert.Equal(1, Warnings(log));
        // A second store sees the 1 from disk, because the failed saves left the main file
        // untouched.
        Assert.Equal(1, Open(folder, new Log()).GetInt("TotalCash", 200));

        Directory.Delete(folder.File(FileProgressStore.TemporaryFileName));
        // A save writes the whole state, so this one also brings the 2 and the 3 that failed
        // earlier to disk.
        store.SetInt("Sound", 0);
        var reopened = Open(folder, new Log());
        Assert.Equal(2, reopened.GetInt("TotalCash", 200));
        Assert.Equal(3, reopened.GetInt("LevelNo", 1));

        // Once saving works again, the next run of failures warns once more.
        Directory.CreateDirectory(folder.File(FileProgressStore.TemporaryFileName));
        store.SetInt("Sound", 1);
        store.SetInt("Sound", 2);
        // One warning from the first run of failures and one from this run, although it too had
        // two failed saves.
        Assert.Equal(2, Warnings(log));
    }

    [Fact]
    public void Writes_from_several_threads_all_land()
    {
        using var folder = new TempFolder();
        var store = Open(folder, new Log());

        // The keys are distinct, so no write may replace another; one lost between threads would
        // read back as -1.
        Parallel.For(0, 40, i => store.SetInt("key" + i, i));

        var reopened = Open(folder, new Log());
        for (int i = 0; i < 40; i++)
            Assert.Equal(i, reopened.GetInt("key" + i, -1));
    }

    [Fact]
    public void Folder_flush_works_on_linux()
    {
        using var folder = new TempFolder();
        // Flush reports whether it did anything: true is expected on Linux and false on other
        // systems.
        Assert.Equal(OperatingSystem.IsLinux(), DirectorySync.Flush(folder.Path));
    }
}
