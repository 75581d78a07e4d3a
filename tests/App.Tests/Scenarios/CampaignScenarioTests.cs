/*
 * Plays campaign levels headless through the launcher and checks the figures printed. Run puts the
 * fixed arguments before the caller's and returns the exit code unchecked, because one test
 * expects success and the other an error.
 */
using System.Globalization;

namespace App.Tests.Scenarios;

public class CampaignScenarioTests
{
    static (int code, Dictionary<string, string> figures) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = Launcher.Run(["--headless", "--scenario", "campaign", .. args], output, TextWriter.Null);
        // Splits at the first = only, so a value may contain more; a repeated key would throw in
        // ToDictionary.
        var figures = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return (code, figures);
    }

    [Fact]
    public void TheFirstLevel_IsWonInTheStarterCar_WithAThirdOfItsTimeLeft()
    {
        var (code, f) = Run("--level", "0");
        Assert.Equal(0, code);
        Assert.Equal("1", f["won"]);
        int left = int.Parse(f["seconds_left"], CultureInfo.InvariantCulture), time = int.Parse(f["time_s"], CultureInfo.InvariantCulture);
        // Multiplying avoids integer division: of 90 s, 30 left passes and 29 (87) fails.
        Assert.True(left * 3 >= time, $"{left} of {time} s left");
        Assert.True(int.Parse(f["score"], CultureInfo.InvariantCulture) >= int.Parse(f["target"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ALevelPastTheCampaign_IsAnError()
    {
        var (code, f) = Run("--level", "99");
        Assert.Equal(2, code);
        Assert.Contains("does not exist", f["error"]);
    }
}
