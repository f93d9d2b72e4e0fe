/*
 * Pins down the engine's clock and the sequences and delayed calls that run on it. Runner is a
 * component whose routines write labels into Steps, so a test can read back exactly when each part
 * ran. Most tests get a started Runner from Make, begin a sequence, step the host by a known frame
 * time and compare the recorded steps. Changing the time scale between steps separates scaled time
 * from real time, and deactivating or removing objects shows when sequences end.
 */
using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

public class TimeAndSequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator Waits(Wait wait, string label)
        {
            Steps.Add(label + ":begin");
            yield return wait;
            Steps.Add(label + ":end");
        }

        public IEnumerator Counter()
        {
            // Has no end of its own; it runs until it is stopped by StopAllSequences, deactivation
            // or removal.
            for (int i = 0; ; i++)
            {
                Steps.Add("tick" + i);
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer:begin");
            // Yielding another routine makes this one wait until that routine has finished.
            yield return Inner();
            Steps.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
        }

        public int Calls;

        public void Ping() => Calls++;
    }

    private static (HeadlessHost Host, Runner Runner) Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime);
        Runner runner = null!;
        host.Start(scene => runner = scene.CreateObject("runner").AddComponent<Runner>());
        // One frame passes before the runner is handed out, so tests begin with a scene that is
        // already running.
        host.Step();
        return (host, runner);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_owed_over_one_second_follow_the_time_scale(float timeScale, int expected)
    {
        // Sixty frames of 1/60 s make one second. Fifty steps at full scale means a physics step
        // of 0.02 s, so half scale owes 0.5 / 0.02 = 25.
        var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Time.TimeScale = timeScale;
        int steps = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            steps += host.Time.PhysicsStepsThisFrame;
        }
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void Frame_time_is_clamped_and_scaled_while_real_time_is_not()
    {
        var host = new HeadlessHost(frameTime: 0.5f);
        host.Time.TimeScale = 0.5f;
        host.Step();
        // The 0.5 s frame is cut to 0.1 s, then scaled by 0.5 to 0.05 s. Only the real-time values
        // keep the full 0.5 s.
        Assert.Equal(0.1f, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, host.Time.DeltaTime, 5);
        Assert.Equal(0.5f, host.Time.RealDeltaTime, 5);
        Assert.Equal(0.05, host.Time.TimeSinceStart, 5);
        Assert.Equal(0.5, host.Time.RealTimeSinceStart, 5);
        // A stall of half a second owes at most the clamped frame's physics steps.
        Assert.Equal(2, host.Time.PhysicsStepsThisFrame);
        // Not-a-number and negative scales are ignored, leaving the earlier 0.5 in force.
        host.Time.TimeScale = float.NaN;
        host.Time.TimeScale = -1;
        Assert.Equal(0.5f, host.Time.TimeScale);
    }

    [Fact]
    public void A_scaled_wait_stands_still_at_time_scale_zero_while_a_real_time_wait_runs_out()
    {
        var (host, runner) = Make(frameTime: 0.1f);
        host.Time.TimeScale = 0;
        runner.StartSequence(runner.Waits(Wait.Seconds(0.5f), "scaled"));
        runner.StartSequence(runner.Waits(Wait.RealSeconds(0.5f), "real"));
        // StartSequence runs a routine up to its first yield before it returns, so both labels
        // exist without a step.
        Assert.Equal(new[] { "scaled:begin", "real:begin" }, runner.Steps);

        // At 0.1 s a frame, a 0.5 s wait needs five frames: four are too few, and the fifth ends
        // the real-time wait even at scale zero.
        host.Step(4);
        Assert.DoesNotContain("real:end", runner.Steps);
        host.Step(1);
        Assert.Contains("real:end", runner.Steps);
        host.Step(100);
        Assert.DoesNotContain("scaled:end", runner.Steps);

        // The 104 or more frames at scale zero used up none of the scaled wait, so it still needs
        // five full frames from here.
        host.Time.TimeScale = 1;
        host.Step(4);
        Assert.DoesNotContain("scaled:end", runner.Steps);
        host.Step(1);
        Assert.Contains("scaled:end", runner.Steps);
    }

    [Fact]
    public void A_one_frame_wait_resumes_in_the_next_frame_and_nested_routines_run_to_their_end_first()
    {
        var (host, runner) = Make();
        runner.StartSequence(runner.Counter());
        Assert.Equal(new[] { "tick0" }, runner.Steps);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "tick0", "tick1", "tick2" }, runner.Steps);

        runner.Steps.Clear();
        // Without this the endless counter would go on adding ticks to the list just cleared.
        runner.StopAllSequences();
        runner.StartSequence(runner.Outer());
        Assert.Equal(new[] { "outer:begin", "inner" }, runner.Steps);
        host.Step();
        // The inner routine's one-frame wait ends in this step, and the outer one resumes in the
        // same frame rather than one later.
        Assert.Equal(new[] { "outer:begin", "inner", "outer:end" }, runner.Steps);
    }

    [Fact]
    public void Deactivation_stops_sequences_for_good()
    {
        var (host, runner) = Make();
        Sequence counting = runner.StartSequence(runner.Counter());
        host.Step();
        runner.Object.SetActive(false);
        host.Step(3);
        runner.Object.SetActive(true);
        host.Step(3);
        Assert.False(counting.IsRunning);
        // tick0 came from the start and tick1 from the single step before deactivation. Neither
        // the inactive frames nor the three after reactivation added anything.
        Assert.Equal(new[] { "tick0", "tick1" }, runner.Steps);
        Assert.Equal(0, host.Engine.RunningSequenceCount);
    }

    [Fact]
    public void Deactivating_an_ancestor_or_removing_the_object_stops_its_sequences()
    {
        var host = new HeadlessHost();
        Runner child = null!;
        Runner other = null!;
        SceneObject parent = null!;
        host.Start(scene =>
        {
            parent = scene.CreateObject("parent");
            child = scene.CreateObject("child", parent).AddComponent<Runner>();
            other = scene.CreateObject("other").AddComponent<Runner>();
        });
        host.Step();
        Sequence a = child.StartSequence(child.Counter());
        Sequence b = other.StartSequence(other.Counter());
        // Only the parent is switched off; the child's sequence has to stop because its ancestor
        // is inactive.
        parent.SetActive(false);
        host.Engine.Remove(other.Object);
        host.Step();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start_and_says_so()
    {
        var (host, runner) = Make();
        runner.Object.SetActive(false);
        Sequence s = runner.StartSequence(runner.Counter());
        Assert.False(s.IsRunning);
        // Not even the part before the first yield runs, and the caller still gets a Sequence
        // object to query.
        Assert.Empty(runner.Steps);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "not active"));
    }

    [Fact]
    public void Delayed_calls_fire_at_their_time_in_scaled_time_and_can_be_cancelled()
    {
        var (host, runner) = Make(frameTime: 0.1f);
        // The method is given by name. At 0.1 s a frame, 0.3 s is three scaled frames, and the ten
        // frames at scale zero count for nothing.
        runner.CallLater(nameof(Runner.Ping), 0.3f);
        host.Time.TimeScale = 0;
        host.Step(10);
        Assert.Equal(0, runner.Calls);
        host.Time.TimeScale = 1;
        host.Step(2);
        Assert.Equal(0, runner.Calls);
        Assert.True(runner.IsCallPending(nameof(Runner.Ping)));
        host.Step(1);
        Assert.Equal(1, runner.Calls);

        runner.CallLater(nameof(Runner.Ping), 0.1f);
        runner.CancelCall(nameof(Runner.Ping));
        // Three frames go well past the 0.1 s delay, so an uncancelled call would have raised the
        // count to 2.
        host.Step(3);
        Assert.Equal(1, runner.Calls);

        // The unknown name is reported by the call itself, with no step needed.
        runner.CallLater("NoSuchMethod", 0.1f);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "NoSuchMethod"));
    }
}
