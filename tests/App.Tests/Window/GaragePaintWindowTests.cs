using Raylib_cs;
using Xunit.Abstractions;

namespace App.Tests.Window;

/// <summary>The paint panel played in the real window: the picker, the two-tone paint as the camera orbits, rims and neon.</summary>
public class GaragePaintWindowTests(ITestOutputHelper output)
{
    /// <summary>Pixels of a screenshot that pass <paramref name="test"/> (red, green, blue 0 to 255).</summary>
    static unsafe int Count(string path, Func<int, int, int, bool> test)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        int n = 0;
        for (int i = 0; i < image.Width * image.Height; i++)
            if (test(colors[i].R, colors[i].G, colors[i].B)) n++;
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return n;
    }

    // the body's saved blue (about 0.13, 0.42, 0.85 before light) and the orange second colour
    static bool Blue(int r, int g, int b) => b > 120 && b > r + 60 && b > g + 30;
    static bool Warm(int r, int g, int b) => r > 150 && g > 110 && b < 90 && r - b > 100;
    static bool Red(int r, int g, int b) => r > 150 && g < 60 && b < 60;
    // gold rims in the showroom's light sit near (120, 90, 5); the turntable's orange is redder (g below 0.6 r)
    static bool Gold(int r, int g, int b) => r > 80 && b < 45 && g > 0.65 * r && g < 0.9 * r;

    [SkippableFact]
    public void PaintPanel_ShowsThePicker_TheTwoToneShiftsWithTheOrbit_AndRimsAndNeonShow()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string dir = Path.Combine(Path.GetTempPath(), $"paint-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var (code, stdout, stderr) = GameProcess.Run("--scenario", "garage-paint", "--data-dir", dir);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("screenshots=8", stdout);
            Assert.Contains("neon=<1, 0, 0>", stdout);
            string Shot(string name) => Path.Combine(dir, "screenshots", name + ".png");

            int plainWarmFront = Count(Shot("plain-front"), Warm), plainWarmRear = Count(Shot("plain-rear"), Warm);
            int chamWarmFront = Count(Shot("chameleon-front"), Warm), chamWarmRear = Count(Shot("chameleon-rear"), Warm);
            int plainBlueRear = Count(Shot("plain-rear"), Blue), chamBlueRear = Count(Shot("chameleon-rear"), Blue);
            int plainBlueFront = Count(Shot("plain-front"), Blue), chamBlueFront = Count(Shot("chameleon-front"), Blue);
            int neonRed = Count(Shot("rims-neon"), Red), rimGold = Count(Shot("rims-neon"), Gold);
            int otherGold = Count(Shot("rims-neon-other-designs"), Gold);
            int panelBlue = Count(Shot("paint-panel"), Blue);
            output.WriteLine($"warm pixels: plain front {plainWarmFront}, rear {plainWarmRear}; chameleon front {chamWarmFront}, rear {chamWarmRear}");
            output.WriteLine($"blue pixels: front plain {plainBlueFront}, chameleon {chamBlueFront}; rear plain {plainBlueRear}, chameleon {chamBlueRear}");
            output.WriteLine($"neon red {neonRed}, gold rims {rimGold}, gold rims of other designs {otherGold}, blue on the paint panel {panelBlue}");

            // The second colour takes over the surfaces that turn away from the eye, more from the rear's higher view.
            // (the turntable's orange ring is warm in every shot, so the counts are compared with plain paint's)
            // (how many pixels turn depends on how much of the body's shape faces away: a few thousand on these bodies)
            Assert.True(chamWarmFront > plainWarmFront + 3000, "chameleon paint shows its second colour from the front");
            Assert.True(chamWarmRear > plainWarmRear + 3000, "chameleon paint shows its second colour from the rear");
            Assert.True(chamBlueRear < plainBlueRear * 0.75, "from the rear the shift covers much of the blue body");
            // which view keeps more of its blue depends on the body's shape; that the share moves with the view does not
            Assert.True(Math.Abs(chamBlueFront / (double)plainBlueFront - chamBlueRear / (double)plainBlueRear) > 0.03, "the two-tone changes with the orbit angle");
            Assert.True(neonRed > 3000, "red neon glows under the car");
            Assert.True(rimGold > 300, "gold rims");
            Assert.True(otherGold > 300, "gold on other rim designs");
            Assert.True(panelBlue > 20000, "the picked blue on the car and in the picker");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
