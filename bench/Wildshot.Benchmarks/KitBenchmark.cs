/*
 * Measures how long the content kit takes to build and how much memory it holds, then splits the
 * time by builder. Run does the cold build first, because any earlier build in the process would
 * already have warmed the code. It keeps that first kit for the size counts and for the materials
 * that the part-by-part timings need. Time runs each builder twice and reports the second run.
 */
using System.Diagnostics;
using Wildshot.Content;
using Wildshot.Runtime;

namespace Wildshot.Benchmarks;

/// <summary>Time and memory of building the whole content kit, cold (first build) and warm (later builds).</summary>
public static class KitBenchmark
{
    public static void Run()
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var watch = Stopwatch.StartNew();
        ContentKit kit = ContentKit.Build();
        // The time is read before the forced collection below, which would otherwise be counted as
        // build time.
        double cold = watch.Elapsed.TotalMilliseconds;
        long after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(kit);

        var warm = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            watch.Restart();
            GC.KeepAlive(ContentKit.Build());
            warm.Add(watch.Elapsed.TotalMilliseconds);
        }
        // Once the five times are sorted, index 2 is the median and index 0 the best.
        warm.Sort();

        List<Mesh> meshes = kit.AllMeshes().ToList();
        int triangles = meshes.Sum(m => m.TriangleCount);
        int vertices = meshes.Sum(m => m.VertexCount);
        long samples = kit.AllSounds().Sum(s => (long)s.Samples.Length);
        double soundSeconds = kit.AllSounds().Sum(s => s.Seconds);
        // Sprites can share a texture, so each texture is counted once; the casts to long keep the
        // sums from overflowing an int.
        long pixels = kit.Sprites.Values.Select(s => s.Texture).Distinct().Sum(t => (long)t.Width * t.Height);

        Console.WriteLine($"kit build, cold: {cold:0} ms; warm median of 5: {warm[2]:0} ms (best {warm[0]:0} ms)");
        Console.WriteLine($"kit memory held: {(after - before) / (1024.0 * 1024.0):0.0} MiB");
        Console.WriteLine($"  {kit.Templates.Count} templates, {meshes.Count} meshes, {vertices:N0} vertices, {triangles:N0} triangles");
        Console.WriteLine($"  {kit.AllClips().Count()} clips, {kit.Sounds.Count} sounds + {kit.Music.Count} music loops ({soundSeconds:0} s, {samples * 4 / (1024.0 * 1024.0):0.0} MiB of samples)");
        Console.WriteLine($"  {kit.Sprites.Count} sprites ({pixels * 4 / (1024.0 * 1024.0):0.0} MiB of pixels)");

        // Where the time goes, part by part (warm).
        Time("sounds", () => SoundBuilder.BuildAll());
        Time("music", () => MusicBuilder.BuildAll());
        Time("sprites", () => SpriteBuilder.BuildAll());
        // Select is lazy, so ToList is what makes the creatures get built inside the timed call.
        Time("creatures", () => CreatureKinds.All.Select(s => CreatureBuilder.Build(s, kit.Materials)).ToList());
        Time("scenery", () => new SceneryBuilder(kit.Materials).BuildAll());
    }

    private static void Time(string what, Func<object> build)
    {
        // An untimed build comes first, so the timed one does not pay for compilation.
        build();
        var watch = Stopwatch.StartNew();
        GC.KeepAlive(build());
        Console.WriteLine($"  {what,-10} {watch.Elapsed.TotalMilliseconds,6:0} ms");
    }
}
