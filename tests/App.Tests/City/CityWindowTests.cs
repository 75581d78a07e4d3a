using Raylib_cs;

namespace App.Tests.City;

/// <summary>Opens the city scene in the real window (a child process; xvfb-run in CI).</summary>
public class CityWindowTests
{
    [SkippableFact]
    public unsafe void CityScene_DrawsAFrameWithSkyRoadsAndBuildings()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), $"city-{Guid.NewGuid():N}.png");
        var (code, stdout, stderr) = GameProcess.Run("--smoke", "60", "--screenshot", shot, "--scene", "open_city");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("frame_ms_median=", stdout);

        var image = Raylib.LoadImage(shot);
        var colors = Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        int dark = 0;
        for (int i = 0; i < image.Width * image.Height; i += 5)
        {
            var c = colors[i];
            seen.Add(c.R << 16 | c.G << 8 | c.B);
            if (c.R < 90 && c.G < 90 && c.B < 90) dark++;
        }
        int samples = image.Width * image.Height / 5;
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        File.Delete(shot);
        Assert.True(seen.Count > 200, $"the frame has only {seen.Count} distinct colours");
        // The street view looks down a road: a good share of the frame is asphalt.
        Assert.True(dark > samples / 10, $"only {dark} of {samples} samples are road-dark");
    }
}
