using System.Globalization;
using Content.Cars;
using Content.Garage;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Input;
using Platform.Storage;

namespace App.Scenarios;

/// <summary>
/// Every catalogue car driven flat out from rest for 30 s, once stock and once with every part of the performance
/// board at its top stage. The full upgrade reaches the car the way the garage's does: the stages and sums are
/// written to a throw-away store under the car's key prefix and the car reads them while it builds itself.
/// Per car: seconds to a read-out of 100, the highest read-out, the highest gear reached with the full upgrade,
/// whether the full car ever stalled (held at a gear's top-speed wall below top gear for 2 s) and whether it rolled.
/// </summary>
public sealed class UpgradesScenario : IScenario
{
    public string Name => "upgrades";

    const float DriveSeconds = 30f;
    /// <summary>Seconds at a gear's top-speed wall below top gear that count as a stalled gearbox.</summary>
    const float StallSeconds = 2f;

    public int Run(AppOptions options, TextWriter output)
    {
        var models = options.Car is { } only ? [CarRig.Model(only)] : CarCatalog.StoredOrder().Select(n => CarCatalog.Find(n)!).ToArray();
        output.WriteLine("car t100_stock t100_full top_stock top_full gears gears_reached_full stall rolled_full");
        int faster = 0, notSlower = 0, allGears = 0, stalls = 0;
        float gainSum = 0f;
        foreach (var model in models)
        {
            var stock = Drive(options.Seed, model.Name, upgraded: false);
            var full = Drive(options.Seed, model.Name, upgraded: true);
            output.WriteLine(string.Join(' ', model.Name, F(stock.t100), F(full.t100), F(stock.top), F(full.top), model.Gears.Length,
                full.highestGear, full.stalled ? 1 : 0, full.rolled ? 1 : 0));
            if (full.t100 > 0f && (stock.t100 < 0f || full.t100 < stock.t100)) faster++;
            if (full.top >= stock.top) notSlower++;
            if (full.highestGear == model.Gears.Length) allGears++;
            if (full.stalled || stock.stalled) stalls++;
            if (full.t100 > 0f && stock.t100 > 0f) gainSum += stock.t100 - full.t100;
        }
        output.WriteLine($"cars={models.Length}");
        output.WriteLine($"all_gears_full={allGears}");
        output.WriteLine($"top_not_lower={notSlower}");
        output.WriteLine($"stalls={stalls}");
        output.WriteLine($"mean_t100_gain_s={F(gainSum / models.Length)}");
        output.WriteLine($"full_faster_to_100={faster}");
        return 0;
    }

    readonly record struct Run100(float t100, float top, int highestGear, bool stalled, bool rolled);

    static Run100 Drive(int seed, string model, bool upgraded)
    {
        string? dir = upgraded ? Directory.CreateTempSubdirectory("citydrift-upgrades").FullName : null;
        try
        {
            using var rig = new CarRig(seed);
            using var store = dir is null ? null : PlayerPrefs.Install(rig.Engine, new PreferenceStoreOptions { DataDirectory = dir });
            string prefix = SaveKeys.CarPrefix(0);
            if (dir is not null) InstallEveryStage(rig.Engine.Services.Get<PlayerPrefs>(), prefix);
            var car = rig.Spawn(model);
            // The garage's name for the car in slot 0; its upgrade keys carry this prefix.
            car.gameObject.name = prefix;
            rig.Run(1f);
            rig.Hold(KeyCode.UpArrow);
            float t100 = -1f, top = 0f, atWall = 0f;
            int highest = car.gear;
            bool stalled = false, rolled = false;
            int start = rig.Steps;
            rig.Run(DriveSeconds, () =>
            {
                float r = CarRig.Readout(car);
                top = MathF.Max(top, r);
                if (t100 < 0f && r >= 100f) t100 = (rig.Steps - start) * 0.02f;
                highest = Math.Max(highest, car.gear);
                bool wall = car.gear >= 1 && car.gear < car.gears.Length && car.Speed >= 0.99f * 110f / car.gears[car.gear - 1];
                atWall = wall ? atWall + 0.02f : 0f;
                stalled |= atWall >= StallSeconds;
                rolled |= CarRig.Rolled(car);
            });
            return new Run100(t100, top, highest, stalled, rolled);
        }
        finally
        {
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Buys every stage of every part, one at a time, as the performance panel does.</summary>
    static void InstallEveryStage(PlayerPrefs prefs, string prefix)
    {
        foreach (var part in PerformanceBoard.Parts)
            for (int stage = 1; stage <= PerformanceStages.TopStage; stage++)
                PerformanceStages.ChangeStage(prefs, prefix, part.Key, part.Effects, stage, up: true);
    }

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
