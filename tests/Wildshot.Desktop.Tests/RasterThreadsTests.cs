using Wildshot.Desktop.Rendering;

namespace Wildshot.Desktop.Tests;

public class RasterThreadsTests
{
    [Theory]
    [InlineData("7")]
    [InlineData("15")]
    public void A_thread_count_the_user_set_is_never_replaced(string userValue)
    {
        string? before = Environment.GetEnvironmentVariable(RasterThreads.Variable);
        try
        {
            Environment.SetEnvironmentVariable(RasterThreads.Variable, userValue);
            Assert.Equal((userValue, false), RasterThreads.Apply(cores: 4));
            Assert.Equal(userValue, Environment.GetEnvironmentVariable(RasterThreads.Variable));
        }
        finally
        {
            Environment.SetEnvironmentVariable(RasterThreads.Variable, before);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(6, 4)]
    [InlineData(15, 13)]
    public void Every_machine_keeps_at_least_one_worker_and_big_ones_leave_two_cores(int cores, int workers) =>
        Assert.Equal(workers, RasterThreads.For(cores));
}
