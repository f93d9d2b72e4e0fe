/*
 * Covers who may write to a data folder and what stays on disk when writing is not allowed. The
 * first test takes the folder lock, fails to take it twice, and takes it again after release. The
 * others open a FileProgressStore as read-only, or stop its writing midway, then compare file
 * names and bytes with a snapshot taken earlier. In both cases the store still answers reads.
 */
namespace Wildshot.Runtime.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_cannot_be_taken_again_until_its_lock_is_let_go()
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");

        DataFolderLock? first = DataFolderLock.TryAcquire(data, out string? problem);
        Assert.NotNull(first);
        Assert.Null(problem);
        // The test never creates the data folder, so TryAcquire has to make it along with the lock
        // file.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

        // A second attempt fails even within the same process; the result is null and the reason
        // comes back through the out parameter.
        Assert.Null(DataFolderLock.TryAcquire(data, out problem));
        Assert.Contains("another game is running on the data folder", problem);

        // Released by hand rather than with a using, because the next attempt must happen after
        // the release but inside this test.
        first.Dispose();
        using DataFolderLock? again = DataFolderLock.TryAcquire(data, out problem);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_read_only_store_reads_the_folder_keeps_changes_for_the_run_and_touches_no_file()
    {
        using var folder = new TempFolder();
        // A writable store puts 450 on disk first, giving the read-only store something to read.
        new FileProgressStore(folder.Path, new Log()).SetInt("TotalCash", 450);
        string[] before = folder.FileNames();
        byte[] saved = File.ReadAllBytes(folder.File(FileProgressStore.FileName));

        var log = new Log();
        var store = new FileProgressStore(folder.Path, log, readOnly: true);
        Assert.True(store.IsReadOnly);
        Assert.Equal(450, store.GetInt("TotalCash", 200));
        store.SetInt("TotalCash", 900);
        store.SetInt("LevelNo", 4);

        // The changes live in memory only: this store sees 900 while the file still holds 450.
        Assert.Equal(900, store.GetInt("TotalCash", 200));
        Assert.Equal(4, store.GetInt("LevelNo", 1));
        Assert.Equal(before, folder.FileNames());
        Assert.Equal(saved, File.ReadAllBytes(folder.File(FileProgressStore.FileName)));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_read_only_store_leaves_a_damaged_file_where_it_is()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(FileProgressStore.FileName), "not a progress file");
        var log = new Log();

        var store = new FileProgressStore(folder.Path, log, readOnly: true);

        Assert.Equal(200, store.GetInt("TotalCash", 200));
        // A writable store would rename the damaged file; here it keeps its name, and the only
        // trace is one warning.
        Assert.Equal(new[] { FileProgressStore.FileName }, folder.FileNames());
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_store_stopped_by_a_crash_keeps_its_last_finished_write_on_disk()
    {
        using var folder = new TempFolder();
        var store = new FileProgressStore(folder.Path, new Log());
        store.SetInt("TotalCash", 450);
        byte[] saved = File.ReadAllBytes(folder.File(FileProgressStore.FileName));
        string[] files = folder.FileNames();

        // Plays the part of a crash: from here the store reports itself read-only, and the 9 set
        // next never reaches the file.
        store.StopWriting();
        store.SetInt("TotalCash", 9);

        Assert.True(store.IsReadOnly);
        Assert.Equal(saved, File.ReadAllBytes(folder.File(FileProgressStore.FileName)));
        Assert.Equal(files, folder.FileNames());
        // A fresh store reads 450, the last value written before the stop.
        Assert.Equal(450, new FileProgressStore(folder.Path, new Log()).GetInt("TotalCash", 0));
    }
}
