using System.Diagnostics;
using Content.Sounds;

namespace App.Benchmarks;

/// <summary>How long making every car sound at start-up takes, cold (first build in the process) and warm.</summary>
public sealed class SoundsBenchmark : IBenchmark
{
    public string Name => "sounds";

    public int Run(AppOptions options, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var bank = CarSounds.Build();
        double cold = watch.Elapsed.TotalMilliseconds;
        const int runs = 20;
        watch.Restart();
        for (int i = 0; i < runs; i++) CarSounds.Build();
        double warm = watch.Elapsed.TotalMilliseconds / runs;
        output.WriteLine($"clips={bank.All.Count()}");
        output.WriteLine($"samples={bank.All.Sum(c => c.samples)}");
        output.WriteLine($"build_ms_cold={cold:F1}");
        output.WriteLine($"build_ms={warm:F2}");
        return 0;
    }
}
