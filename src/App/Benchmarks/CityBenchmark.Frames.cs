/*
 * Runs a scripted city drive through graphics levels 0 to 3 and prints timings for each. Step gets
 * the frame number and derives the level from it, 240 frames per level. The stopwatch is read near
 * the top of Step and restarted at its end, so a sample spans the gap between two calls. Run calls
 * FrameFigures only without --headless.
 */
using System.Diagnostics;
using System.Globalization;
using App.Scenarios;
using Game.core;
using Game.city;
using Platform.Input;
using Platform.Rendering;

namespace App.Benchmarks;

public sealed partial class CityBenchmark
{
    const int FramesPerLevel = 240, WarmFrames = 30;

    /// <summary>
    /// In the window: the player's car driven down the street at each graphics level in turn, the work per frame's
    /// median and 95th percentile per level, and how many casters the sun's shadow map drew.
    /// </summary>
    static void FrameFigures(AppOptions options, TextWriter output)
    {
        using var run = ScriptedCityRun.Open(options, TextWriter.Null, "bench-city");
        if (run is null) return;
        var engine = run.Engine;
        var times = new List<double>[4];
        var casters = new List<int>[4];
        for (int i = 0; i < 4; i++) { times[i] = new(); casters[i] = new(); }
        var watch = new Stopwatch();
        string? Step(int frame)
        {
            var ui = engine.FindObjectOfType<Gameplay_UI>();
            var quality = engine.FindObjectOfType<Quatilty_Settings>();
            if (ui?.car is null || quality is null) return null;
            int level = frame / FramesPerLevel, inLevel = frame % FramesPerLevel;
            if (level >= 4) { run.Quit(); return null; }
            if (inLevel == 0)
            {
                quality.quality_index = level;
                quality.SetSettings();
                run.Keys.Press(KeyCode.W);
            }
            // Frames 0 to 30 of a level are left out while it settles; 31 to 239 count, at most
            // 209 samples per level.
            if (inLevel > WarmFrames)
            {
                times[level].Add(watch.Elapsed.TotalMilliseconds);
                if (engine.Services.Find<RaylibRenderer>() is { } r) casters[level].Add(r.ShadowCasters);
            }
            watch.Restart();
            return null;
        }
        // The four levels take frames 0 to 959; the 5 spare frames let Step reach level 4 and
        // quit.
        run.Run(Step, 4 * FramesPerLevel + 5);
        for (int level = 0; level < 4; level++)
        {
            var sorted = times[level].Order().ToArray();
            if (sorted.Length == 0) continue;
            var c = casters[level].Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_median_q{level}={sorted[sorted.Length / 2]:F2}"));
            // With 209 samples the index is (int)(208 * 0.95) = 197; truncation keeps it in range
            // even for a single sample.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_p95_q{level}={sorted[(int)((sorted.Length - 1) * 0.95)]:F2}"));
            if (c.Length > 0) output.WriteLine($"shadow_casters_q{level}={c[c.Length / 2]}");
        }
    }
}
