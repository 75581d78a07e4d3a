using App.Scenarios;

namespace App.Tests.Scenarios;

/// <summary>The city's physics step with the player's car driving and the traffic off makes next to no garbage.</summary>
public class CityStepAllocationTests
{
    [Fact]
    public void CityStep_WithTrafficOff_AllocatesAlmostNothingOnceWarm()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-step-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = TrafficRun.Open(new AppOptions { Headless = true, DataDir = dataDir }, TextWriter.Null);
            Assert.NotNull(run);
            run.Traffic.ToggleTraffic(false);
            run.Seconds(8f);
            Assert.Empty(run.Live);
            const int steps = 500;
            long bytes = 0;
            for (int i = 0; i < steps; i++) bytes += run.Frame().bytes;
            // The HUD rebuilding its texts every step cost about 100 bytes a step; a text that changes (speed) still may.
            Assert.True(bytes / (double)steps < 24.0, $"the step allocated {bytes / (double)steps:F1} bytes on average");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
