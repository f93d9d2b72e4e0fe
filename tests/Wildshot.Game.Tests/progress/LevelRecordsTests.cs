/*
 * Checks how stars are awarded and how the best result for a level is kept in a JSON file.
 * Constructing LevelRecords reads the file, so a second instance over the same folder plays the
 * part of a restart. A file with damage in it is kept under a ".damaged-" name, warned about once
 * and replaced by what could be read, which a further load then confirms. xUnit builds a new
 * instance of the class for each test, giving it its own folder and log.
 */
using System.Text;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

public sealed class LevelRecordsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildshot-records-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public LevelRecordsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, LevelRecords.FileName);

    /// <summary>
    /// Counts the warnings that name the records file, so an unrelated warning does not disturb the
    /// tests.
    /// </summary>
    private int Warnings => _log.Count(LogLevel.Warning, LevelRecords.FileName);

    private string[] KeptAside => Directory.GetFiles(_folder, LevelRecords.FileName + ".damaged-*");

    /// <summary>
    /// A win earns one star, accuracy of 60 or more a second, and enough time left a third: with a
    /// countdown of 120, 40 is enough and 39.9 is not. A loss gives 0 however good the rest, and a
    /// countdown of 0 earns no time star, so the last row stops at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 100f, 120f, 0)]
    [InlineData(true, 0, 0f, 120f, 1)]
    [InlineData(true, 59, 39.9f, 120f, 1)]
    [InlineData(true, 60, 39.9f, 120f, 2)]
    [InlineData(true, 10, 40f, 120f, 2)]
    [InlineData(true, 60, 40f, 120f, 3)]
    [InlineData(true, 100, 5f, 0f, 2)]
    public void Stars_come_from_winning_accuracy_and_time_left(bool won, int accuracy, float left, float countdown, int stars) =>
        Assert.Equal(stars, LevelRecords.StarsFor(won, accuracy, left, countdown));

    [Fact]
    public void Best_results_survive_a_restart_and_only_a_better_result_replaces_one()
    {
        var records = new LevelRecords(_folder, _log);
        Assert.True(records.Submit(new LevelRecord(3, 4, 50, 70, 2)));
        // Fewer stars lose even though the three values before them are all higher.
        Assert.False(records.Submit(new LevelRecord(3, 9, 90, 99, 1)));
        // With equal stars, 51 against 50 in the third value wins, although the fourth falls from
        // 70 to 10.
        Assert.True(records.Submit(new LevelRecord(3, 4, 51, 10, 2)));
        // Level 20 is accepted and 21 refused, which marks the top of the level range.
        Assert.True(records.Submit(new LevelRecord(20, 10, 0, 0, 1)));
        Assert.False(records.Submit(new LevelRecord(21, 1, 1, 1, 1)));

        var again = new LevelRecords(_folder, _log);
        Assert.Equal(new LevelRecord(3, 4, 51, 10, 2), again.Get(3));
        Assert.Equal(1, again.StarsOf(20));
        // A level without a record counts as 0 stars.
        Assert.Equal(0, again.StarsOf(1));
        Assert.Equal(0, Warnings);
        Assert.Empty(KeptAside);
        // Saving must not leave its temporary file beside the records.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_missing_file_starts_empty_without_a_word()
    {
        var records = new LevelRecords(_folder, _log);
        Assert.Empty(records.All);
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// The rows are JSON cut short, plain text, a newer version, the wrong root type and a missing
    /// list. The entry under version 7 is well formed, yet none of it is taken over.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"levels\": [{\"level\": 2, \"kills\": 3, \"secon")]
    [InlineData("not json at all")]
    [InlineData("{\"version\": 7, \"levels\": [{\"level\": 2, \"kills\": 3, \"secondsLeft\": 4, \"accuracy\": 5, \"stars\": 1}]}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    public void A_truncated_foreign_or_newer_file_is_kept_aside_said_once_and_the_records_start_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var records = new LevelRecords(_folder, _log);
        Assert.Empty(records.All);
        Assert.Equal(1, Warnings);
        // The kept copy must hold the same text, so nothing is lost when the records start empty.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptAside)));

        // The damage is not found again on the next start.
        _ = new LevelRecords(_folder, _log);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Out_of_range_entries_are_dropped_the_good_ones_kept_and_the_file_kept_aside()
    {
        // Levels 1 and 6 are good. Each of the others breaks one rule: level 42, negative kills,
        // accuracy over 100, four stars, or text where a number belongs.
        string content = """
            {"version": 1, "levels": [
              {"level": 1, "kills": 2, "secondsLeft": 30, "accuracy": 50, "stars": 1},
              {"level": 42, "kills": 2, "secondsLeft": 30, "accuracy": 50, "stars": 1},
              {"level": 2, "kills": -3, "secondsLeft": 30, "accuracy": 50, "stars": 1},
              {"level": 3, "kills": 2, "secondsLeft": 30, "accuracy": 150, "stars": 1},
              {"level": 4, "kills": 2, "secondsLeft": 30, "accuracy": 50, "stars": 4},
              {"level": 5, "kills": "many", "secondsLeft": 30, "accuracy": 50, "stars": 1},
              {"level": 6, "kills": 6, "secondsLeft": 60, "accuracy": 90, "stars": 3}
            ]}
            """;
        File.WriteAllText(FilePath, content, Encoding.UTF8);
        var records = new LevelRecords(_folder, _log);
        Assert.Equal([1, 6], records.All.Select(r => r.Level).Order());
        Assert.Equal(1, Warnings);
        Assert.Single(KeptAside);

        // Two records and no further warning show that the cleaned list was written back in place
        // of the damaged one.
        var again = new LevelRecords(_folder, _log);
        Assert.Equal(2, again.All.Count);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_records_in_memory_and_says_so_once()
    {
        // A file where the folder should be: nothing can be saved under it.
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "");
        var records = new LevelRecords(blocked, _log);
        // True means the result was better than what was held, not that it reached the disk. Both
        // saves fail, but a single warning is logged.
        Assert.True(records.Submit(new LevelRecord(1, 1, 1, 1, 1)));
        Assert.True(records.Submit(new LevelRecord(2, 1, 1, 1, 1)));
        Assert.Equal(2, records.All.Count);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "could not save"));
    }
}
