using System.Diagnostics;
using System.Globalization;
using Game.city;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// Drives the player's car through the city in the window at each graphics level and visits the pause menu and
/// photo mode, saving a screenshot of each under the data directory's "screenshots". Prints the frame times per
/// level while driving (median and 95th percentile of the work per frame).
/// </summary>
public sealed class CityTourScenario : IScenario
{
    public string Name => "city-tour";

    const int FramesPerLevel = 240;

    public int Run(AppOptions options, TextWriter output)
    {
        if (options.Headless)
        {
            output.WriteLine("error: the city tour measures drawing; run it without --headless");
            return Launcher.UsageError;
        }
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-tour-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        string shots = Path.Combine(dataDir, "screenshots");
        var keys = new ScriptedInput();
        var frameTimes = new List<double>[4];
        for (int i = 0; i < 4; i++) frameTimes[i] = new List<double>();
        var watch = new Stopwatch();
        var saved = new List<string>();
        WindowHost? hostRef = null;

        string? Step(int frame)
        {
            var ui = engine.FindObjectOfType<Gameplay_UI>();
            var quality = engine.FindObjectOfType<Quatilty_Settings>();
            if (ui?.car is null || quality is null) return null;
            int level = frame / FramesPerLevel;
            int inLevel = frame % FramesPerLevel;
            if (level < 4)
            {
                if (inLevel == 0)
                {
                    quality.quality_index = level;
                    quality.SetSettings();
                    keys.Press(KeyCode.W);
                }
                // The first frames after a change warm up; the rest are what a player sees.
                if (inLevel > 30) frameTimes[level].Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                if (level == 2 && inLevel == FramesPerLevel - 1) return Shot("city-driving");
                return null;
            }
            int t = frame - 4 * FramesPerLevel;
            switch (t)
            {
                case 0: keys.Release(KeyCode.W); ui.Pause(); return null;
                case 20: return Shot("city-pause");
                case 21: ui.Continue(); return null;
                case 40:
                    engine.FindObjectOfType<PhotoMode>()?.ActivatePhotoMode(true);
                    return null;
                case 60: return Shot("city-photo-hint");
                case 61: engine.FindObjectOfType<PhotoMode>()?.SkipTutorial(); return null;
                case 80: return Shot("city-photo");
                default:
                    if (t > 90) hostRef!.QuitRequested = true;
                    return null;
            }
        }

        string Shot(string name)
        {
            string path = Path.Combine(shots, name + ".png");
            saved.Add(path);
            return path;
        }

        using var host = new WindowHost(engine, new WindowOptions { Script = Step, Frames = 4 * FramesPerLevel + 120 });
        hostRef = host;
        engine.Input.Source = keys;
        engine.SceneManager.LoadImmediately("open_city");
        host.Run();

        foreach (var s in saved) output.WriteLine($"screenshot={s}");
        double overall = 0;
        for (int level = 0; level < 4; level++)
        {
            var sorted = frameTimes[level].Order().ToArray();
            if (sorted.Length == 0) continue;
            double median = sorted[sorted.Length / 2], p95 = sorted[(int)((sorted.Length - 1) * 0.95)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_median_q{level}={median:F2}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_p95_q{level}={p95:F2}"));
            if (level == 2) overall = median;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_median={overall:F2}"));
        return 0;
    }
}
