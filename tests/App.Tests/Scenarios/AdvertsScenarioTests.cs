/*
 * Plays the adverts scenario headless in a throwaway data directory and checks the text it prints.
 * The assertions match literal key=value pieces, so rewording the scenario's output breaks them
 * just as a change in behaviour does.
 */
namespace App.Tests.Scenarios;

/// <summary>The phone edition's adverts and the car sale, played through the real garage and the local network.</summary>
public class AdvertsScenarioTests
{
    [Fact]
    public void Headless_WatchedVideosPayOnce_ASkippedOnePaysNothing_AndTheLiveSaleHalvesThePrice()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-adverts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = new App.Scenarios.AdvertsScenario().Run(new AppOptions { Headless = true, DataDir = dataDir }, output);
            string text = output.ToString();
            // The report doubles as the failure message, showing how far the scenario got before a
            // non-zero exit.
            Assert.True(code == 0, text);
            Assert.Contains("sale_popup_shown=True", text);
            Assert.Contains("sale_badge_shown=True", text);
            Assert.Contains("shop_discount=True", text);
            // Vortan costs 96,000 coins; on sale, half.
            Assert.Contains("shop_price=48000 金币", text);
            // The match stops after the minutes, leaving the seconds free to differ between runs.
            Assert.Contains("shop_countdown=11 hours 59:", text);
            Assert.Contains("rewarded_shown=3", text);
            Assert.Contains("paid_as_expected=True", text);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
