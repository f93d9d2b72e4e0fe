using System.Diagnostics;
using Wildshot.Content;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>
/// How long the level scene takes to build and start, cold (first load of the process) and warm, the frames
/// after it, and the heap after each of ten loads (it must not grow).
/// </summary>
internal static class SceneLoadBenchmark
{
    public static void Run()
    {
        var host = new HeadlessHost(1f / 60f, rethrowComponentErrors: false);
        ContentScenes.RegisterAll(host.Engine);
        for (int round = 0; round < 10; round++)
        {
            var watch = Stopwatch.StartNew();
            SceneLoad load = host.Engine.LoadSceneAsync(GameplayScene.Name);
            int frames = 0;
            while (!load.IsDone && frames < 10_000)
            {
                host.Step();
                frames++;
            }
            double loaded = watch.Elapsed.TotalMilliseconds;
            host.Step();
            double firstFrame = watch.Elapsed.TotalMilliseconds - loaded;
            var samples = new double[120];
            for (int i = 0; i < samples.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(samples);
            Console.WriteLine($"{(round == 0 ? "cold" : "warm")}: loaded in {loaded:F0} ms over {frames} frames, first frame {firstFrame:F1} ms, " +
                $"then median {samples[60]:F3} ms p95 {samples[114]:F3} ms per frame, {host.Scene.AllObjects().Count} objects, " +
                $"heap {GC.GetTotalMemory(true) / (1024 * 1024.0):F1} MiB, failed={load.Failed}");
        }
        Console.WriteLine($"errors logged: {host.Log.Count(LogLevel.Error)}");
    }
}
