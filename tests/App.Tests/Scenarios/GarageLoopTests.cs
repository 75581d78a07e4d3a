/*
 * Plays the garage loop twice over: once headless inside the test process, judged by its printed
 * text, and once in a real window as a separate process, judged by its screenshots. The windowed
 * run prints the path of each picture, and DistinctColours opens those files to tell a drawn scene
 * from a blank one.
 */
using Raylib_cs;

namespace App.Tests.Scenarios;

/// <summary>A new player's first minutes, played by scripted clicks from launch.</summary>
public class GarageLoopTests
{
    [Fact]
    public void Headless_FromLaunchTheFirstCarIsBought()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "citydrift-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = new App.Scenarios.GarageLoopScenario().Run(new AppOptions { Headless = true, DataDir = dataDir }, output);
            string text = output.ToString();
            Assert.True(code == 0, text);
            Assert.Contains("loop_completed=1", text);
            Assert.Contains("launch_to_garage_ms=", text);
            Assert.Contains("single_to_driving_ms=", text);
        }
        finally
        {
            // Clean-up is best effort: an IOException, which includes a missing directory, must
            // not hide the test's own result.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Window_ScreenshotsOfEachStopShowTheScene()
    {
        // Without a display the test is reported as skipped, not failed.
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string folder = Path.Combine(Path.GetTempPath(), "citydrift-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = GameProcess.Run("--scenario", "garage-loop", "--data-dir", folder);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var shots = stdout.Split('\n').Where(l => l.StartsWith("screenshot=")).Select(l => l["screenshot=".Length..].Trim()).ToList();
            Assert.Contains("loop_completed=1", stdout);
            // Only the end of each path is matched, so folders or prefixes before the stop's name
            // do not matter.
            foreach (var stop in new[] { "garage-shop", "city-driving", "garage-main" })
                Assert.Contains(shots, s => s.EndsWith(stop + ".png"));
            foreach (var shot in shots)
            {
                Assert.True(File.Exists(shot), shot + " was not written");
                Assert.True(DistinctColours(shot) > 200, shot + " is nearly one colour");
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts the different RGB values among sampled pixels; alpha is ignored.
    /// </summary>
    static unsafe int DistinctColours(string path)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        // Reading one pixel in seven keeps large pictures cheap and can only lower the count, so
        // passing the threshold still proves that many colours.
        for (int i = 0; i < image.Width * image.Height; i += 7)
        {
            var c = colors[i];
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        // Both buffers are native memory that the garbage collector does not free, and the colours
        // must not be read after this.
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return seen.Count;
    }
}
