using System.Globalization;
using Content.Cars;
using Content.Scenes;
using Game.vehicle;

namespace App.Scenarios;

/// <summary>Ten seconds of held drift after a flick-and-handbrake entry (<c>--car</c>, <c>--angle</c>, <c>--radius</c>, <c>--stick</c>).</summary>
public sealed class DriftHoldScenario : IScenario
{
    public string Name => "drift-hold";

    public int Run(AppOptions options, TextWriter output)
    {
        string model = CarRig.Model(options.Car).Name;
        var driver = DriftHold.Driver(options);
        if (!options.Headless) return Window(options with { Car = model }, driver, output);
        output.WriteLine($"car={model}");
        output.WriteLine($"target_deg={DriftHold.Format(driver.TargetSlip)}");
        output.WriteLine($"radius_m={DriftHold.Format(driver.Radius)}");
        output.WriteLine($"hands={(driver.Input == DriftDriver.Hands.Stick ? "stick" : "keys")}");
        foreach (var (key, value) in DriftHold.Figures(DriftHold.Run(model, driver, options.Seed, options.Trace ? output : null)))
            output.WriteLine($"{key}={DriftHold.Format(value)}");
        return 0;
    }

    /// <summary>Seconds into the held slide at which the window run takes its screenshots.</summary>
    public static readonly float[] ShotSeconds = [2f, 5f, 9f];

    /// <summary>The same drive in the window, in the proving ground: screenshots during the held slide.</summary>
    static int Window(AppOptions options, DriftDriver driver, TextWriter output)
    {
        using var run = ScriptedCityRun.Open(options, output, "drift-hold");
        if (run is null) return Launcher.UsageError;
        run.Engine.Services.Set(driver);
        int next = 0;
        string? Step(int frame)
        {
            if (next >= ShotSeconds.Length)
            {
                run.Quit();
                return null;
            }
            if (driver.HoldSeconds < ShotSeconds[next]) return null;
            var car = run.Engine.Find("CAR_0")?.GetComponent<Car>();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"shot_{next}_hold_s={driver.HoldSeconds:0.00} slip_deg={(car is null ? 0f : driver.SlipIntoTurn(car)):0.0}"));
            return run.Shot($"drift-hold-{ShotSeconds[next++]:0}s");
        }
        // Run-up, entry and ten seconds of slide at 60 frames a second, with room to spare.
        run.Run(Step, 60 * 30, DriftHoldDemo.Name);
        run.ReportScreenshots(output);
        return 0;
    }
}

/// <summary>The held drift for every catalogue car: one row each, then how many rear- and all-wheel-drive cars meet the goal.</summary>
public sealed class DriftTableScenario : IScenario
{
    public string Name => "drift-table";

    public int Run(AppOptions options, TextWriter output)
    {
        int asked = 0, met = 0;
        foreach (var m in CarCatalog.Models)
        {
            var f = DriftHold.Run(m.Name, DriftHold.Driver(options), options.Seed);
            var row = string.Join(' ', DriftHold.Figures(f).Select(p => $"{p.Item1}={DriftHold.Format(p.Item2)}"));
            output.WriteLine($"car={m.Name} drive={DriftHold.Drive(m)} {row}");
            if (m.DriveTrain <= 0f) continue;
            asked++;
            if (DriftHold.MeetsGoal(m, f)) met++;
        }
        output.WriteLine($"held_cars={met}/{asked}");
        return 0;
    }
}
