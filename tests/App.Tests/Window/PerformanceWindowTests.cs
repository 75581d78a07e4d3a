/*
 * Runs the performance scene in a child process, then loads the screenshot it wrote and counts
 * pixels by colour and position. Two counts cover the dyno's lines and a third the button of the
 * open dialog; each must pass a floor.
 */
using Raylib_cs;

namespace App.Tests.Window;

/// <summary>The performance panel in the real window: the upgrade dialog open beside the dyno with both lines drawn.</summary>
public class PerformanceWindowTests
{
    [SkippableFact]
    public unsafe void PerformancePanel_ShowsTheDialogAndBothDynoLines()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string dir = Path.Combine(Path.GetTempPath(), $"performance-{Guid.NewGuid():N}");
        string shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        try
        {
            var (code, stdout, stderr) = GameProcess.Run("--smoke", "40", "--screenshot", shot, "--scene", "performance_test", "--data-dir", dir);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var image = Raylib.LoadImage(shot);
            // The colours are a native array stored row by row, so pixel (x, y) sits at y * w + x;
            // it has to be released by hand, as does the image.
            var colors = Raylib.LoadImageColors(image);
            int w = image.Width, h = image.Height;
            int power = 0, torque = 0, freeButton = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = colors[y * w + x];
                    // The bounds are fractions of the image: at 1280 by 720 the region spans x 871
                    // to 1241 and y 260 to 475. The button is sought left of 60 percent, so it
                    // cannot overlap the graph.
                    bool graph = x > w * 0.68f && x < w * 0.97f && y > h * 0.36f && y < h * 0.66f;
                    if (graph && c.R > 220 && c.G > 110 && c.G < 175 && c.B < 70) power++;
                    if (graph && c.R < 130 && c.G > 150 && c.G < 220 && c.B > 220) torque++;
                    if (x < w * 0.6f && c.G > 190 && c.R < 120 && c.B < 140) freeButton++;
                }
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            Assert.True(power > 400, $"power line pixels in the graph: {power}");
            Assert.True(torque > 400, $"torque line pixels in the graph: {torque}");
            Assert.True(freeButton > 2000, $"free-upgrade button pixels of the open dialog: {freeButton}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
