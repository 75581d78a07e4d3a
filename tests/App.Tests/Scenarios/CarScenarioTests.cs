/*
 * Drives catalogue cars through the short handling scenarios and holds the printed figures to
 * ranges that describe how a car should feel. Run launches one scenario for one car, requires exit
 * code 0 and returns the key=value lines as a dictionary; F reads a number out of it. The theories
 * take their cars from the catalogue, so a newly added model is tested without a change here.
 */
using System.Globalization;
using App.Scenarios;

namespace App.Tests.Scenarios;

public class CarScenarioTests
{
    static Dictionary<string, string> Run(string scenario, string car)
    {
        var output = new StringWriter();
        int code = Launcher.Run(["--headless", "--scenario", scenario, "--car", car], output, TextWriter.Null);
        Assert.Equal(0, code);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
    }

    static float F(Dictionary<string, string> figures, string key) => float.Parse(figures[key], CultureInfo.InvariantCulture);

    public static TheoryData<string> AllCars => new(global::Content.Cars.CarCatalog.Models.Select(m => m.Name));

    /// <summary>
    /// The exact comparison with 1 leaves out cars that split their drive between the axles, which
    /// the drift test does not cover.
    /// </summary>
    public static TheoryData<string> RearDriveCars => new(global::Content.Cars.CarCatalog.Models.Where(m => m.DriveTrain == 1f).Select(m => m.Name));

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Accel_ReachesHundredInTheFeelWindow_AndShifts(string car)
    {
        var f = Run("accel", car);
        Assert.InRange(F(f, "t100_s"), 3f, 10f);
        Assert.InRange(F(f, "top_readout"), 160f, 320f);
        Assert.True(F(f, "shifts") >= 3, "the automatic box works through the gears");
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Standstill_OnTheHandbrake_DoesNotCreep(string car)
    {
        var f = Run("standstill", car);
        Assert.True(F(f, "creep_m") < 0.05f, $"crept {f["creep_m"]} m");
    }

    [Fact]
    public void Reverse_BrakeAtRest_DrivesBackwards()
    {
        var f = Run("reverse", "Pebble");
        Assert.Equal("1", f["reversed"]);
        // Figures are compared as text here, so the scenario must print exactly -1.
        Assert.Equal("-1", f["gear"]);
    }

    [Theory]
    [MemberData(nameof(RearDriveCars))]
    public void Handbrake_RearDriveCar_Drifts_WithoutSpinningOrRolling(string car)
    {
        var f = Run("handbrake", car);
        // The true slip angle, not the drift read-out, which saturates at 90 and so reads a spin as a big drift.
        Assert.True(F(f, "max_slip_deg") > 30f, $"slip angle {f["max_slip_deg"]}: no drift");
        Assert.True(F(f, "max_slip_deg") < 100f, $"slip angle {f["max_slip_deg"]}: the car spun round");
        Assert.Equal("0", f["spun"]);
        Assert.True(F(f, "drifting_steps") > 0f);
        Assert.Equal("0", f["rolled"]);
    }

    /// <summary>
    /// Neither run names a seed, so both use the launcher's default. The whole dictionaries are
    /// compared, so a difference in one printed digit fails.
    /// </summary>
    [Fact]
    public void Handbrake_SameSeed_RepeatsExactly() => Assert.Equal(Run("handbrake", "Tanuki"), Run("handbrake", "Tanuki"));

    [Fact]
    public void UnknownCar_IsRefused()
    {
        // Asks the rig directly, because Run would stop at its own exit code check.
        Assert.Throws<ArgumentException>(() => CarRig.Model("Nonesuch"));
    }
}
