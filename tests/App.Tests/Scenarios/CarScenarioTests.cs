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

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Brake_FromHundred_StopsAndDoesNotSlideOn(string car)
    {
        var f = Run("brake", car);
        Assert.Equal("1", f["stopped"]);
        Assert.True(F(f, "crawl_m_s") < 0.05f, $"still sliding at {f["crawl_m_s"]} m/s a second after stopping");
        Assert.InRange(F(f, "stop_m"), 10f, 35f);
    }

    [Fact]
    public void Reverse_BrakeAtRest_DrivesBackwards()
    {
        var f = Run("reverse", "Pebble");
        Assert.Equal("1", f["reversed"]);
        Assert.Equal("-1", f["gear"]);
    }

    public static TheoryData<string> DrivenRearCars => new(global::Content.Cars.CarCatalog.Models.Where(m => m.DriveTrain > 0f).Select(m => m.Name));

    public static TheoryData<string> FrontDriveCars => new(global::Content.Cars.CarCatalog.Models.Where(m => m.DriveTrain == 0f).Select(m => m.Name));

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Handbrake_CounterSteered_SlidesWithoutSpinningOrRolling(string car)
    {
        var f = Run("handbrake", car);
        Assert.Equal("0", f["spin"]);
        Assert.Equal("0", f["rolled"]);
        Assert.True(F(f, "max_drift_angle") > 25f, $"drift angle {f["max_drift_angle"]}");
        Assert.True(F(f, "slide_s") >= 1f, $"slid {f["slide_s"]} s at 15 to 40 degrees");
        Assert.True(F(f, "drifting_steps") > 0f);
    }

    [Theory]
    [MemberData(nameof(FrontDriveCars))]
    public void Handbrake_FrontDriveCar_HoldsASlideForTwoSeconds(string car)
    {
        var f = Run("handbrake", car);
        Assert.True(F(f, "slide_s") >= 2.4f, $"slid {f["slide_s"]} s at 15 to 40 degrees");
        Assert.Equal("0", f["spin"]);
    }

    [Theory]
    [MemberData(nameof(DrivenRearCars))]
    public void DriftHold_RearAndAllWheelDrive_HoldThirtyDegrees(string car)
    {
        var f = Run("drift-hold", car);
        Assert.True(F(f, "held_s") >= 7.5f, $"held {f["held_s"]} s of 10");
        Assert.Equal("0", f["spin"]);
        Assert.Equal("0", f["rolled"]);
    }

    [Theory]
    [MemberData(nameof(DrivenRearCars))]
    public void Donut_RearAndAllWheelDrive_CircleSliding(string car)
    {
        var f = Run("donut", car);
        Assert.True(F(f, "drift_angle") >= 20f, $"mean drift read-out {f["drift_angle"]}");
        Assert.True(F(f, "readout") < 40f, $"circling at a read-out of {f["readout"]} is grip, not a donut");
        Assert.Equal("0", f["rolled"]);
    }

    [Fact]
    public void Handbrake_SameSeed_RepeatsExactly() => Assert.Equal(Run("handbrake", "Tanuki"), Run("handbrake", "Tanuki"));

    [Fact]
    public void UnknownCar_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => CarRig.Model("Nonesuch"));
    }
}
