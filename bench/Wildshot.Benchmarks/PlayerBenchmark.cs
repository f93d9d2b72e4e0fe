using System.Diagnostics;
using Wildshot.Content;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// Frames of the level scene with the player walking and turning (past the objective, at time scale 1):
/// the whole simulation of a frame as the headless host runs it, for a level with a watchtower and the last level.
/// </summary>
internal static class PlayerBenchmark
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 900;

    public static void Run()
    {
        foreach (int level in new[] { 1, 20 })
            RunLevel(level);
    }

    private static void RunLevel(int level)
    {
        SavedProgress.Store = new MemoryProgressStore();
        AdService.Provider = new SilentAdService();
        var host = new HeadlessHost(1f / 60f, rethrowComponentErrors: false);
        ContentScenes.RegisterAll(host.Engine);
        GameplayScene.CountdownOverrideSeconds = 3600;
        GameplayScene.PrepareLevel(level);
        host.Engine.LoadSceneImmediately(GameplayScene.Name);
        host.StepUntil(() => ObjectivePanelController.Instance is { OkButton.ActiveSelf: true } && host.Time.TimeScale == 0, 5000);
        ObjectivePanelController.Instance?.Ok();

        // Walk forward, running now and then, and keep turning so the walk covers new ground.
        host.Input.SetAxis("Vertical", 1);
        var times = new List<double>(MeasuredFrames);
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            host.Input.NudgeAxis("MouseX", 0.2f);
            host.Input.SetButton("Fire2", i / 120 % 2 == 1);
            long start = Stopwatch.GetTimestamp();
            host.Step();
            if (i >= WarmUpFrames)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        PlayerController? player = PlayerController.Instance;
        Console.WriteLine($"level {level}, player walking: mean {times.Average():0.000} ms, median {times[times.Count / 2]:0.000}, " +
            $"p95 {times[(int)(times.Count * 0.95)]:0.000}, max {times[^1]:0.000} per frame; gen-0 collections {GC.CollectionCount(0) - gcBefore}; " +
            $"player at {player?.Transform.Position}, hit points {player?.HitPoints:0}; errors {host.Log.Count(LogLevel.Error)}");
        GameplayScene.CountdownOverrideSeconds = null;
    }
}
