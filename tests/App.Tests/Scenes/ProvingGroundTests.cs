/*
 * Starts each listed scene headless for 120 frames in its own temporary data directory, and passes
 * if the launcher exits with 0 and reports that many frames.
 */
namespace App.Tests.Scenes;

public class ProvingGroundTests
{
    [Theory]
    [InlineData("proving_ground", "Pebble")]
    [InlineData("proving_ground", "Nocturne")]
    [InlineData("car_lineup", null)]
    [InlineData("drift_hold", "Kaze")]
    public void Scene_BuildsAndRunsHeadless(string scene, string? car)
    {
        string dir = Directory.CreateTempSubdirectory("proving").FullName;
        try
        {
            var args = new List<string> { "--headless", "--scene", scene, "--smoke", "120", "--data-dir", dir };
            // A null car leaves the option out altogether, so the scene starts without one being
            // chosen.
            if (car is not null) args.AddRange(["--car", car]);
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, Launcher.Run(args.ToArray(), output, error));
            Assert.Contains("frames=120", output.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
