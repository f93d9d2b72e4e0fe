/*
 * Checks that a worker count already set in the environment wins over the core count, and how many
 * workers a core count gives.
 */
using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop.Tests;

public class RasterThreadsTests
{
    [Theory]
    [InlineData("7")]
    [InlineData("15")]
    public void A_thread_count_the_user_set_is_never_replaced(string userValue)
    {
        // The variable is process-wide, so its old value goes back even when an assertion fails.
        string? before = Environment.GetEnvironmentVariable(RasterThreads.Variable);
        try
        {
            Environment.SetEnvironmentVariable(RasterThreads.Variable, userValue);
            // Four cores alone would give 4, so overwriting 7 or 15 would show.
            Assert.Equal((userValue, false), RasterThreads.Apply(cores: 4));
            Assert.Equal(userValue, Environment.GetEnvironmentVariable(RasterThreads.Variable));
        }
        finally
        {
            Environment.SetEnvironmentVariable(RasterThreads.Variable, before);
        }
    }

    /// <summary>
    /// Zero cores still give one worker; 12 leave one core free, 15 leave two.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(12, 11)]
    [InlineData(15, 13)]
    public void Small_machines_keep_a_worker_a_core_and_big_ones_leave_the_game_a_core_or_two(int cores, int workers) =>
        Assert.Equal(workers, RasterThreads.For(cores));
}
