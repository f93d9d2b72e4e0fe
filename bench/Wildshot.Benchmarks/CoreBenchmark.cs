/*
 * Times a headless host stepping at 60 frames a second under four loads and prints one line for
 * each. Run hands a setup callback to Measure for the three steady loads; Measure builds a new
 * host, warms it up and samples single frames. MeasureCopies has a loop of its own because it
 * looks at churn and at the heap left behind. Spinner and Idle are the components that the loads
 * put to work.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>Frame cost of the runtime core: many frame-step components, many running sequences, copies.</summary>
internal static class CoreBenchmark
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame()
        {
            // Angle is in degrees and grows by 90 a second, so a 1/60 s frame adds 1.5; the next
            // line converts it to radians.
            Angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * (MathF.PI / 180f));
        }
    }

    private sealed class Idle : Component
    {
        public int Count;

        public IEnumerator Loop()
        {
            while (true)
            {
                Count++;
                yield return null;
            }
        }

        public IEnumerator Waits()
        {
            while (true)
            {
                Count++;
                // At 1/60 s a frame, 0.05 s is about three frames, so most frames only check the
                // wait and do not resume the loop.
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    public static void Run()
    {
        Measure("10,000 objects, one frame-step component each", host =>
        {
            host.Start(scene =>
            {
                for (int i = 0; i < 10_000; i++)
                    scene.CreateObject("spinner" + i).AddComponent<Spinner>();
            });
        });
        Measure("1,000 sequences yielding every frame", host =>
        {
            host.Start(scene => scene.CreateObject("holder").AddComponent<Idle>());
            host.Step();
            Idle idle = host.Engine.FindObject("holder")!.GetComponent<Idle>()!;
            // Each call to Loop returns its own enumerator, so the 1,000 sequences run separately
            // while sharing one Count.
            for (int i = 0; i < 1_000; i++)
                idle.StartSequence(idle.Loop());
        });
        Measure("1,000 sequences waiting 0.05 s scaled", host =>
        {
            host.Start(scene => scene.CreateObject("holder").AddComponent<Idle>());
            host.Step();
            Idle idle = host.Engine.FindObject("holder")!.GetComponent<Idle>()!;
            for (int i = 0; i < 1_000; i++)
                idle.StartSequence(idle.Waits());
        });
        MeasureCopies();
    }

    private static void Measure(string label, Action<HeadlessHost> setup)
    {
        var host = new HeadlessHost(1f / 60f);
        setup(host);
        // Two simulated seconds run unmeasured, which keeps JIT compilation and first-frame work
        // out of the samples.
        host.Step(120);
        const int frames = 600;
        var samples = new double[frames];
        // The counter covers this thread only, and it is read after the samples array exists so
        // that the array is not counted.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Sorting makes percentiles plain lookups: of 600 samples, index 300 is the median and
        // index 570 the 95th percentile.
        Array.Sort(samples);
        Console.WriteLine($"{label,-48} median {samples[frames / 2]:F3} ms  p95 {samples[frames * 95 / 100]:F3} ms  alloc {allocated / frames} B/frame");
    }

    private static void MeasureCopies()
    {
        var host = new HeadlessHost(1f / 60f);
        host.Start(_ => { });
        var template = new SceneObject("bullet");
        template.AddComponent<Spinner>();
        new SceneObject("camera").Transform.SetParent(template.Transform);
        host.Step();
        GC.Collect();
        long memoryBefore = GC.GetTotalMemory(true);
        var watch = Stopwatch.StartNew();
        // Ten copies in each of 3,000 frames make the 30,000 of the report; with a one-second
        // delay, about 600 await removal at a time.
        const int frames = 3_000;
        for (int i = 0; i < frames; i++)
        {
            // Ten shots a frame, each removed a second later: a long session's churn in a few seconds.
            for (int k = 0; k < 10; k++)
                host.Engine.Remove(host.Engine.Copy(template, new Vector3(k, 0, 0), Quaternion.Identity), 1f);
            host.Step();
        }
        watch.Stop();
        // Two more seconds outlast the one-second removal delay, so the last copies are gone
        // before the heap is read.
        host.Step(120);
        GC.Collect();
        long memoryAfter = GC.GetTotalMemory(true);
        Console.WriteLine($"{"30,000 copies made and removed",-48} {watch.Elapsed.TotalMilliseconds / (frames * 10) * 1000:F1} us per copy+removal  heap {(memoryAfter - memoryBefore) / 1024.0:F0} KiB after (objects left: {host.Scene.RootObjects.Count})");
    }
}
