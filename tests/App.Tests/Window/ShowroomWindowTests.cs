/*
 * Runs the showroom scene in a child process, then counts the pixels of its screenshot that fall
 * in three colour ranges, wherever they lie in the frame. Each count must pass its own floor.
 */
using Raylib_cs;

namespace App.Tests.Window;

/// <summary>The showroom car drawn in the real window: paint through its livery, the neon glow and gold rims show.</summary>
public class ShowroomWindowTests
{
    [SkippableFact]
    public unsafe void Showroom_ShowsTheSavedPaintNeonAndRims()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run");
        string dir = Path.Combine(Path.GetTempPath(), $"showroom-{Guid.NewGuid():N}");
        string shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        try
        {
            var (code, stdout, stderr) = GameProcess.Run("--smoke", "30", "--screenshot", shot, "--scene", "showroom_test", "--data-dir", dir);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            var image = Raylib.LoadImage(shot);
            var colors = Raylib.LoadImageColors(image);
            int neon = 0, red = 0, gold = 0;
            for (int i = 0; i < image.Width * image.Height; i++)
            {
                var c = colors[i];
                // The ranges exclude one another, so a pixel adds to one count at most: neon needs
                // red under 70 while the others need it above 110 or 170, and those two part on
                // green, under 40 against over 120.
                if (c.B > 190 && c.R < 70 && c.G > 50 && c.G < 170) neon++;
                if (c.R > 110 && c.G < 40 && c.B < 70) red++;
                if (c.R > 170 && c.G > 120 && c.B < 90) gold++;
            }
            // Native memory is released before the checks, so a failed count does not leave it
            // allocated.
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            Assert.True(neon > 2000, $"neon glow pixels: {neon}");
            Assert.True(red > 5000, $"body red pixels: {red}");
            Assert.True(gold > 200, $"gold rim and flame pixels: {gold}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
