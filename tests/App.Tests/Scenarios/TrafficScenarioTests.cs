/*
 * Runs the traffic scenario headless and checks its figures in the order of the drive: cars
 * appearing, the view filling, the course clearing for a race and traffic returning.
 */
using System.Globalization;

namespace App.Tests.Scenarios;

public class TrafficScenarioTests
{
    [Fact]
    public void City_traffic_appears_unseen_fills_the_view_clears_for_a_race_and_returns_after_it()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--scenario", "traffic"], output, TextWriter.Null));
        var f = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        double F(string key) => double.Parse(f[key], CultureInfo.InvariantCulture);

        // Also gives the next check its meaning, since zero cars spawned in view would hold
        // trivially if none spawned.
        Assert.True(F("spawns") > 50, "cars keep being placed as the player drives");
        Assert.Equal(0, F("spawned_in_view"));
        Assert.True(F("traffic_cars_in_view_mean") >= 2, $"the streets in view carry traffic ({f["traffic_cars_in_view_mean"]} cars on average)");
        // Likewise, an empty course proves nothing unless the race really started.
        Assert.Equal("True", f["race_started"]);
        Assert.Equal(0, F("traffic_on_course_at_start"));
        Assert.True(F("traffic_cars_after_race") > 0, "traffic is back after the race");
    }
}
