using System.Diagnostics;
using System.Numerics;
using App.Scenarios;
using Content.Cars;
using Game.vehicle;

namespace App.Benchmarks;

/// <summary>
/// Physics steps per second with N cars driving circles on flat ground (computer-driven, so no controls are read),
/// and the bytes the warm step allocates.
/// </summary>
public sealed class CarsBenchmark : IBenchmark
{
    public string Name => "cars";

    public int Run(AppOptions options, TextWriter output)
    {
        int n = options.Cars;
        using var rig = new CarRig(options.Seed);
        var cars = new List<Car>(n);
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var model = CarCatalog.Models[i % CarCatalog.Models.Length];
            var car = rig.Spawn(model.Name, new Vector3(i % perRow * 40f, 0f, i / perRow * 40f));
            car.AI = true;
            cars.Add(car);
        }
        rig.Run(1f);
        foreach (var car in cars)
        {
            car.ThrottleValue = 0.6f;
            car.SteerValue = 0.5f;
        }
        // Warm up past the first gear changes so the measured steps are steady driving.
        rig.Run(4f);

        const int steps = 500;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) rig.Step();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double perSecond = steps / watch.Elapsed.TotalSeconds;
        // Shows the cars were really driving while measured.
        int moving = cars.Count(c => c.Speed * 1.6f > 10f);
        output.WriteLine($"cars={n}");
        output.WriteLine($"cars_moving={moving}");
        output.WriteLine($"mean_readout={cars.Average(c => c.Speed * 1.6f):F0}");
        output.WriteLine($"steps={steps}");
        output.WriteLine($"realtime_factor={perSecond * 0.02:F1}");
        output.WriteLine($"step_alloc_bytes={allocated / (double)steps:F1}");
        output.WriteLine($"steps_per_s={perSecond:F0}");
        return 0;
    }
}
