/*
 * Plays the economy scenario headless in its own temporary data directory and looks for the
 * calendar day, the fuel pop-up and the fuel count in what it prints.
 */
namespace App.Tests.Scenarios;

/// <summary>A returning player with an empty tank and a calendar waiting, played through the real garage.</summary>
public class GarageEconomyTests
{
    [Fact]
    public void Headless_TheCalendarOpensOnItsFourthDay_AndAnEmptyTankKeepsThePlayerInTheGarage()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-economy-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = new App.Scenarios.GarageEconomyScenario().Run(new AppOptions { Headless = true, DataDir = dataDir }, output);
            string text = output.ToString();
            // Checked first, with the full report as its message, so a failed run explains itself
            // before a missing text is blamed.
            Assert.True(code == 0, text);
            Assert.Contains("economy_completed=1", text);
            Assert.Contains("calendar_day=4", text);
            Assert.Contains("fuel_popup_header=not enough fuel!", text);
            Assert.Contains("fuel_count=0", text);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
