using System.Diagnostics;
using System.Globalization;
using Game.city;
using Game.core;
using Game.vehicle;
using Platform.Core;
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
        using var run = ScriptedCityRun.Open(options, output, "city-tour");
        if (run is null) return Launcher.UsageError;
        var engine = run.Engine;
        var keys = run.Keys;
        var frameTimes = new List<double>[4];
        for (int i = 0; i < 4; i++) frameTimes[i] = new List<double>();
        var watch = new Stopwatch();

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
                if (level == 2 && inLevel == FramesPerLevel - 1) return run.Shot("city-driving");
                // the lowest and highest levels too, to compare what each level draws
                if (level != 2 && inLevel == FramesPerLevel - 1) return run.Shot($"city-driving-q{level}");
                return null;
            }
            int t = frame - 4 * FramesPerLevel;
            switch (t)
            {
                case 0: keys.Release(KeyCode.W); ui.Pause(); return null;
                case 20: return run.Shot("city-pause");
                case 21: ui.Continue(); return null;
                case 40:
                    engine.FindObjectOfType<PhotoMode>()?.ActivatePhotoMode(true);
                    return null;
                case 60: return run.Shot("city-photo-hint");
                case 61: engine.FindObjectOfType<PhotoMode>()?.SkipTutorial(); return null;
                case 80: return run.Shot("city-photo");
                default:
                    if (t > 90) run.Quit();
                    return null;
            }
        }

        run.Run(Step, 4 * FramesPerLevel + 120);
        run.ReportScreenshots(output);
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
