using System.Globalization;
using App.Scenarios;

namespace App.Benchmarks;

/// <summary>
/// Cost of the traffic: the player's car drives a circuit's line through the city for 60 s of game time with the
/// traffic on, then 60 s more with it off, in the same run. Prints the mean number of traffic cars, the spawns and
/// returns, the fixed step's median and 99th percentile with traffic, its median without, and the bytes the step
/// allocated once warm (mean per step, and the largest single step).
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    const float Measured = 60f, WarmUp = 20f;

    public int Run(AppOptions options, TextWriter output)
    {
        using var run = TrafficRun.Open(options, output);
        if (run is null) return 1;
        run.Seconds(WarmUp);

        int steps = (int)MathF.Round(Measured / Platform.Core.GameTime.FixedStep);
        var on = new double[steps];
        long onBytes = 0, onMax = 0, cars = 0, quietBytes = 0, quietMax = 0;
        int quietSteps = 0;
        int spawns0 = run.Traffic.SpawnCount, returns0 = run.Traffic.ReturnCount;
        for (int i = 0; i < steps; i++)
        {
            int before = run.Traffic.SpawnCount + run.Traffic.ReturnCount;
            var (ms, bytes) = run.Frame();
            if (run.Traffic.SpawnCount + run.Traffic.ReturnCount == before)
            {
                quietSteps++;
                quietBytes += bytes;
                quietMax = Math.Max(quietMax, bytes);
            }
            on[i] = ms;
            onBytes += bytes;
            onMax = Math.Max(onMax, bytes);
            cars += run.Live.Count;
        }
        int spawns = run.Traffic.SpawnCount - spawns0, returns = run.Traffic.ReturnCount - returns0;

        run.Traffic.ToggleTraffic(false);
        // The cars left in view go back as soon as nobody sees them; the measured stretch starts after.
        run.Seconds(5f);
        var off = new double[steps];
        long offBytes = 0, leftCars = 0;
        for (int i = 0; i < steps; i++)
        {
            var (ms, bytes) = run.Frame();
            off[i] = ms;
            offBytes += bytes;
            leftCars += run.Live.Count;
        }

        Array.Sort(on);
        Array.Sort(off);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"traffic_cars={cars / (double)steps:F1}"));
        output.WriteLine(string.Create(c, $"traffic_cars_while_off={leftCars / (double)steps:F1}"));
        output.WriteLine(string.Create(c, $"spawns={spawns}"));
        output.WriteLine(string.Create(c, $"returns={returns}"));
        output.WriteLine(string.Create(c, $"step_ms_p99={on[(int)((steps - 1) * 0.99)]:F3}"));
        output.WriteLine(string.Create(c, $"step_ms_no_traffic={off[steps / 2]:F3}"));
        output.WriteLine(string.Create(c, $"step_alloc_bytes_no_traffic={offBytes / (double)steps:F1}"));
        output.WriteLine(string.Create(c, $"step_alloc_bytes_max={onMax}"));
        output.WriteLine(string.Create(c, $"steps_without_spawn_or_return={quietSteps}"));
        output.WriteLine(string.Create(c, $"step_alloc_bytes_without_spawn_or_return={quietBytes / (double)Math.Max(1, quietSteps):F1}"));
        output.WriteLine(string.Create(c, $"step_alloc_bytes_without_spawn_or_return_max={quietMax}"));
        output.WriteLine(string.Create(c, $"step_alloc_bytes={onBytes / (double)steps:F1}"));
        output.WriteLine(string.Create(c, $"player_lap_position={run.Player.transform.position.X:F0},{run.Player.transform.position.Z:F0}"));
        output.WriteLine(string.Create(c, $"step_ms_median={on[steps / 2]:F3}"));
        return 0;
    }
}
