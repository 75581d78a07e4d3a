/*
 * Runs one cycle of the garage-churn scenario headless and checks from its printed figures that
 * textures made along the way are released again.
 */
using System.Globalization;

namespace App.Tests.Scenarios;

public sealed class GarageChurnTests
{
    [Fact]
    public void Churn_PagesTheShopAndVisitsTheCity_AndLeavesOnlyTheShownCarsTexture()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--scenario", "garage-churn", "--cycles", "1"], output, new StringWriter()));
        // Lines containing a space are dropped, so prose that happens to hold an = neither becomes
        // a figure nor collides with a key.
        var figures = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains('=') && !l.Contains(' ')).Select(l => l.Trim().Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("1", figures["cycles"]);
        Assert.Equal("6", figures["cars_built"]);
        Assert.Equal("ok", figures["churn"]);
        // Both memory figures only have to be positive; growth between them is not judged here.
        Assert.True(double.Parse(figures["rss_mb_start"], CultureInfo.InvariantCulture) > 0);
        Assert.True(double.Parse(figures["rss_mb_end"], CultureInfo.InvariantCulture) > 0);
        // Six shop cars and the city's cars came and went; only the garage's current car still holds one.
        Assert.True(int.Parse(figures["render_textures_seen"], CultureInfo.InvariantCulture) >= 6, output.ToString());
        Assert.Equal("1", figures["render_targets_alive"]);
    }
}
