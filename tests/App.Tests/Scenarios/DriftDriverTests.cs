using System.Globalization;
using App.Scenarios;
using Game.vehicle;

namespace App.Tests.Scenarios;

/// <summary>
/// The feel of a held drift on one rear-drive and one all-wheel-drive car, with both kinds of hands: a change to the
/// handling that makes the slide snap back, spin or wander off the circle fails here.
/// </summary>
public class DriftDriverTests
{
    static Dictionary<string, string> Run(params string[] args)
    {
        var output = new StringWriter();
        int code = Launcher.Run(["--headless", "--scenario", "drift-hold", .. args], output, TextWriter.Null);
        Assert.Equal(0, code);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
    }

    static float F(Dictionary<string, string> f, string key) => float.Parse(f[key], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("Tanuki", false)]
    [InlineData("Tanuki", true)]
    [InlineData("Strata", false)]
    [InlineData("Strata", true)]
    public void HeldDrift_StaysNearThirtyDegrees_OnTheCircle(string car, bool stick)
    {
        var f = stick ? Run("--car", car, "--stick") : Run("--car", car);
        Assert.Equal(stick ? "stick" : "keys", f["hands"]);
        Assert.Equal("1", f["entered"]);
        Assert.True(F(f, "held_s") >= 8.5f, $"held {f["held_s"]} s of 10");
        Assert.InRange(F(f, "slip_deg_mean"), 26f, 35f);
        Assert.True(F(f, "slip_deg_max") < 55f, $"swung to {f["slip_deg_max"]} degrees");
        Assert.Equal("0", f["spin"]);
        Assert.Equal("0", f["rolled"]);
        Assert.InRange(F(f, "speed_kmh_mean"), 40f, 80f);
        // Asked for 20 m; the driver lets the line run a little wide rather than lose the angle.
        Assert.InRange(F(f, "radius_m_mean"), 17f, 30f);
        // Drifting flagged nearly the whole ten seconds at combo 1 scores about 65.
        Assert.True(F(f, "drift_score") >= 45f, $"scored {f["drift_score"]}");
    }

    [Theory]
    [InlineData("Tanuki")]
    [InlineData("Strata")]
    public void TargetAngle_MovesTheHeldSlip(string car)
    {
        float low = F(Run("--car", car, "--angle", "20"), "slip_deg_mean");
        float high = F(Run("--car", car, "--angle", "40"), "slip_deg_mean");
        Assert.True(high - low >= 8f, $"20 degrees asked gave {low}, 40 gave {high}");
    }

    [Fact]
    public void SameSeed_RepeatsExactly() => Assert.Equal(Run("--car", "Kaze"), Run("--car", "Kaze"));

    [Fact]
    public void DriftTable_HasARowPerCar_AndTheHeadline()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--scenario", "drift-table"], output, TextWriter.Null));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int cars = global::Content.Cars.CarCatalog.Models.Length;
        Assert.Equal(cars + 1, lines.Length);
        Assert.All(lines.Take(cars), l => Assert.Contains("held_s=", l));
        int driven = global::Content.Cars.CarCatalog.Models.Count(m => m.DriveTrain > 0f);
        Assert.Equal($"held_cars={driven}/{driven}", lines[^1].Trim());
    }

    [Theory]
    [InlineData("Tanuki", DriftDriver.Hands.Keyboard)]
    [InlineData("Strata", DriftDriver.Hands.Stick)]
    public void LeftHandDrift_HoldsAsWell(string car, DriftDriver.Hands hands)
    {
        var f = DriftHold.Run(car, new DriftDriver { Side = -1, Input = hands });
        Assert.True(f.Entered);
        Assert.True(f.HeldSeconds >= 8.5f, $"held {f.HeldSeconds} s of 10");
        Assert.False(f.Spin);
        Assert.InRange(f.SlipMean, 26f, 35f);
    }
}
