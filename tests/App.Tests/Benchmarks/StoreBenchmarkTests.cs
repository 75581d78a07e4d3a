/*
 * Runs the store bench through the launcher and checks its printed name=value figures, of which
 * the comparison with a plain file must come last.
 */
using System.Globalization;

namespace App.Tests.Benchmarks;

public class StoreBenchmarkTests
{
    [Fact]
    public void StoreBench_PrintsItsFigures_HeadlineLast_AndBeatsTheJsonFile()
    {
        var output = new StringWriter();
        int code = Launcher.Run(["--headless", "--bench", "store"], output, new StringWriter());
        Assert.Equal(0, code);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var figures = lines.Select(l => l.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.StartsWith("naive_ratio=", lines[^1]);
        // The lookup throws on a missing name, so this checks that each figure is printed as well
        // as positive.
        foreach (string key in new[] { "write_us_median", "read_us_median", "burst_2400_ms", "write_us_median_full" })
            Assert.True(figures[key] > 0, $"{key} should be a measured time, got {figures[key]}");
        Assert.True(figures["naive_ratio"] > 1, $"one committed row per write should beat rewriting a whole file, ratio {figures["naive_ratio"]}");
    }
}
