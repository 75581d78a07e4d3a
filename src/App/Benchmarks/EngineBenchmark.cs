/*
 * Fills an engine with components that do almost no work, so the measured time is mainly the
 * engine's own dispatch of FixedUpdate. Warm-up steps come first, then time and this thread's
 * allocations are taken around the same loop and divided by its step count.
 */
using System.Diagnostics;
using Platform.Core;

namespace App.Benchmarks;

/// <summary>Cost of one fixed step with 10,000 live components, and whether the warm step allocates.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    public string Name => "engine";

    const int Components = 10_000;

    sealed class Ticker : Behaviour
    {
        public float value;
        protected override void FixedUpdate() => value += Time.deltaTime * 0.5f;
    }

    public int Run(AppOptions options, TextWriter output)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        // 1,000 objects with 10 tickers each make up the 10,000; Components must stay a multiple
        // of 10 for the total to match.
        for (int i = 0; i < Components / 10; i++)
        {
            var go = new GameObject(engine, "ticker" + i);
            for (int k = 0; k < 10; k++) go.AddComponent<Ticker>();
        }
        for (int i = 0; i < 200; i++) engine.RunFixedStep();

        const int steps = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) engine.RunFixedStep();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Printed from the engine's own count, which confirms that the tickers were registered.
        output.WriteLine($"components={engine.FixedUpdateCount}");
        output.WriteLine($"steps={steps}");
        output.WriteLine($"step_ms={watch.Elapsed.TotalMilliseconds / steps:F4}");
        output.WriteLine($"step_alloc_bytes={allocated / (double)steps:F1}");
        return 0;
    }
}
