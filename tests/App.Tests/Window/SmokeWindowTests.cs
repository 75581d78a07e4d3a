/*
 * Runs the game in a child process, then checks its exit code, its timing output, and the size and
 * colour variety of the screenshot it wrote.
 */
using Raylib_cs;

namespace App.Tests.Window;

/// <summary>Opens the real window in a child process under the test's display (xvfb-run in CI).</summary>
public class SmokeWindowTests
{
    [SkippableFact]
    public void SmokeRun_WritesAScreenshotThatIsNotOneColour()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), $"smoke-{Guid.NewGuid():N}.png");
        var (code, stdout, stderr) = GameProcess.Run("--smoke", "120", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot), "the screenshot was not written");
        Assert.Contains("frame_ms_median=", stdout);

        var colours = DistinctColours(shot, out int width, out int height);
        // The file is deleted once its pixels are counted and before the last checks, so a wrong
        // size or too few colours leaves nothing behind.
        File.Delete(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(colours > 50, $"the frame has only {colours} distinct colours");
    }

    static unsafe int DistinctColours(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        width = image.Width;
        height = image.Height;
        var colors = Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        // Samples each seventh pixel, 131,658 of the 921,600 in a 1280 by 720 frame. As 1280 is
        // not a multiple of 7, the sampled columns shift from row to row.
        for (int i = 0; i < width * height; i += 7)
        {
            var c = colors[i];
            // Packs the three channels into one integer and ignores alpha: (1, 2, 3) becomes
            // 66051.
            seen.Add(c.R << 16 | c.G << 8 | c.B);
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return seen.Count;
    }
}
