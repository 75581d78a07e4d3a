/*
 * Runs the skidmarks and sounds benches through the launcher, as a command line would, and checks
 * the name=value lines they print. Each bench must print its headline figure last.
 */
using System.Globalization;

namespace App.Tests.Benchmarks;

/// <summary>
/// xUnit runs the tests of one collection one after another, so others in this collection cannot
/// disturb the timings.
/// </summary>
[Collection(App.Tests.Benchmarks.AloneCollection.Name)]
public class SkidmarksBenchmarkTests
{
    [Fact]
    public void SkidmarksBench_PrintsRebuildCostLast_AndAllocatesNothing()
    {
        var output = new StringWriter();
        int code = Launcher.Run(["--headless", "--bench", "skidmarks"], output, new StringWriter());
        Assert.Equal(0, code);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Strict on purpose of the format: a line without "=", a value that is no number or a
        // repeated name throws and fails the test.
        var figures = lines.Select(l => l.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.StartsWith("rebuild_ms=", lines[^1]);
        Assert.True(figures["rebuild_ms"] > 0, "the rebuild time is measured");
        // Both ends are included, so 1000 and 1023 pass and 1024 fails.
        Assert.InRange(figures["quads"], 1000, 1023);
        // An allocating rebuild or add costs whole arrays or objects; a fraction of a byte on average is the runtime.
        Assert.True(figures["rebuild_alloc_bytes"] < 1.0, $"a rebuild allocates {figures["rebuild_alloc_bytes"]} bytes");
        Assert.True(figures["add_alloc_bytes"] < 1.0, $"adding a mark allocates {figures["add_alloc_bytes"]} bytes");
    }
}

public class SoundsBenchmarkTests
{
    [Fact]
    public void SoundsBench_PrintsBuildTimesLast()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--bench", "sounds"], output, new StringWriter()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var figures = lines.Select(l => l.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.StartsWith("build_ms=", lines[^1]);
        // An exact count: adding or removing a clip in the bench means changing it here.
        Assert.Equal(13, figures["clips"]);
        Assert.True(figures["build_ms"] > 0 && figures["build_ms_cold"] > 0, "both times are measured");
    }
}
