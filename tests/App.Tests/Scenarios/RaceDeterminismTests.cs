using App.Scenarios;

namespace App.Tests.Scenarios;

/// <summary>A race run twice with the same seed ends the same, in one process, serially or overlapping.</summary>
public class RaceDeterminismTests
{
    // Course 2's pack bunches up and touches within 5 s of the start.
    const int Course = 2;

    static string RunRace(int seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-race-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var options = new AppOptions { Headless = true, Seed = seed, DataDir = dataDir, Course = Course };
            Assert.Equal(0, RaceScenario.Run(options, output, 20f));
            return output.ToString();
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task SameSeed_TwoRunsInOneProcess_EndTheSame_SeriallyAndInParallel()
    {
        string first = RunRace(3);
        string second = RunRace(3);
        Assert.Contains("car_5=", first);
        Assert.Equal(first, second);

        var overlapping = await Task.WhenAll(Task.Run(() => RunRace(3)), Task.Run(() => RunRace(3)));
        Assert.Equal(first, overlapping[0]);
        Assert.Equal(first, overlapping[1]);
    }
}
