/*
 * Fills a Skidmarks component past its capacity, then measures Rebuild on the full ring and
 * AddSkidMark separately. Both stretches read the current thread's allocation counter around the
 * loop and divide by the number of calls. The index returned by each add is passed to the next,
 * which chains marks into a strip.
 */
using System.Diagnostics;
using System.Numerics;
using Game.vehicle;
using Platform.Core;

namespace App.Benchmarks;

/// <summary>Cost of rebuilding a full ring of skid marks, and what adding marks and rebuilding allocate.</summary>
public sealed class SkidmarksBenchmark : IBenchmark
{
    public string Name => "skidmarks";

    public int Run(AppOptions options, TextWriter output)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        var strip = new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();
        int last = -1;
        // A quarter more steps than the ring holds: 1,000 marks would give 1,250 steps.
        int marks = strip.maxMarks + strip.maxMarks / 4;
        // A long drift arc that wraps the ring, broken into strips now and then as a wheel lifts.
        for (int i = 0; i < marks; i++)
        {
            float a = i * 0.01f;
            // Every 200th step adds nothing and passes -1 on, so the next mark starts a new strip.
            last = i % 200 == 199 ? -1 : strip.AddSkidMark(new Vector3(MathF.Sin(a) * 40f, 0f, MathF.Cos(a) * 40f), Vector3.UnitY, 0.6f, last);
        }
        // Untimed rebuilds keep first-call costs out of the figures below.
        for (int i = 0; i < 50; i++) strip.Rebuild();

        const int rebuilds = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rebuilds; i++) strip.Rebuild();
        watch.Stop();
        long rebuildAlloc = GC.GetAllocatedBytesForCurrentThread() - before;

        const int adds = 100_000;
        before = GC.GetAllocatedBytesForCurrentThread();
        var addWatch = Stopwatch.StartNew();
        for (int i = 0; i < adds; i++)
        {
            float a = i * 0.01f;
            // Continues from the last filled mark without breaks, and no rebuild runs inside this
            // loop.
            last = strip.AddSkidMark(new Vector3(MathF.Sin(a) * 40f, 0f, MathF.Cos(a) * 40f), Vector3.UnitY, 0.6f, last);
        }
        addWatch.Stop();
        long addAlloc = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"marks={strip.maxMarks}");
        output.WriteLine($"quads={strip.QuadCount}");
        output.WriteLine($"rebuild_alloc_bytes={rebuildAlloc / (double)rebuilds:F1}");
        output.WriteLine($"add_us={addWatch.Elapsed.TotalMilliseconds * 1000.0 / adds:F4}");
        output.WriteLine($"add_alloc_bytes={addAlloc / (double)adds:F2}");
        output.WriteLine($"rebuild_ms={watch.Elapsed.TotalMilliseconds / rebuilds:F4}");
        return 0;
    }
}
