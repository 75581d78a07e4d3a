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

    [Theory]
    [InlineData("Pebble")]
    [InlineData("Kaze")]
    public void Accel_ReachesHundredInTheFeelWindow_AndShifts(string car)
    {
        var f = Run("accel", car);
        Assert.InRange(F(f, "t100_s"), 3f, 10f);
        Assert.InRange(F(f, "top_readout"), 160f, 320f);
        Assert.True(F(f, "shifts") >= 3, "the automatic box works through the gears");
    }

    [Fact]
    public void Standstill_OnTheHandbrake_DoesNotCreep()
    {
        var f = Run("standstill", "Brawler");
        Assert.True(F(f, "creep_m") < 0.05f, $"crept {f["creep_m"]} m");
    }

    [Fact]
    public void Reverse_BrakeAtRest_DrivesBackwards()
    {
        var f = Run("reverse", "Pebble");
        Assert.Equal("1", f["reversed"]);
        Assert.Equal("-1", f["gear"]);
    }

    [Fact]
    public void Handbrake_RearDriveCar_Drifts_AndTheRunRepeatsExactly()
    {
        var first = Run("handbrake", "Tanuki");
        Assert.True(F(first, "max_drift_angle") > 30f, $"drift angle {first["max_drift_angle"]}");
        Assert.True(F(first, "drifting_steps") > 0f);
        Assert.Equal("0", first["rolled"]);
        Assert.Equal(first, Run("handbrake", "Tanuki"));
    }

    [Fact]
    public void UnknownCar_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => CarRig.Model("Nonesuch"));
    }
}
