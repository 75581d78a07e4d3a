/*
 * Measures what city traffic costs per drawn frame by running one scripted drive in the window.
 * Watch opens the run and hands it Step, a per-frame script that shares its state through captured
 * locals. Step waits for the player's car, lets it drive for 600 frames, times alternating blocks
 * with traffic on and off, then takes a photo-mode shot and quits. The medians are printed only
 * after the window loop returns.
 */
using System.Globalization;
using Game.city;
using Game.city.traffic;
using Game.vehicle;

namespace App.Scenarios;

public sealed partial class TrafficScenario
{
    const int Block = 150, Blocks = 12, Settle = 30;

    /// <summary>
    /// In the window: the same drive, with the traffic switched on and off every 150 frames; prints the median
    /// frame time of each state (the first 30 frames after a switch left out) and saves a street with traffic from
    /// the chase camera and from photo mode.
    /// </summary>
    static int Watch(AppOptions options, TextWriter output)
    {
        using var run = ScriptedCityRun.Open(options, output, "traffic");
        if (run is null) return Launcher.UsageError;
        var engine = run.Engine;
        engine.Log.EchoToConsole = false;
        engine.Services.Get<Platform.Storage.PlayerPrefs>().SetBool(Game.core.SaveKeys.tutorialCompleted, true);
        var on = new List<double>();
        var off = new List<double>();
        var watch = new System.Diagnostics.Stopwatch();
        TrafficController? traffic = null;
        int start = -1, photoAt = -1;
        bool lastOn = true;

        string? Step(int frame)
        {
            // Time since the previous call, so it covers the frame just finished; at a switch it
            // still belongs to the old state, which Settle discards.
            double ms = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var ui = engine.FindObjectOfType<Gameplay_UI>();
            if (start < 0)
            {
                if (frame < 20 || ui?.car is not Car car) return null;
                traffic = engine.FindObjectOfType<TrafficController>();
                if (traffic is null || TrafficRun.DriveLoop(ui, car, options.Course) is null) { run.Quit(); return null; }
                start = frame + 600;
                return null;
            }
            if (frame < start) return frame == start - 1 ? run.Shot("traffic-chase") : null;
            int t = frame - start;
            if (t < Block * Blocks)
            {
                // Even blocks have traffic: t=149 gives 0 (on), t=150 gives 1 (off), t=300 gives 2
                // (on).
                bool wanted = t / Block % 2 == 0;
                if (wanted != lastOn) { traffic!.ToggleTraffic(wanted); lastOn = wanted; }
                if (t % Block >= Settle) (wanted ? on : off).Add(ms);
                return null;
            }
            if (photoAt < 0)
            {
                // The last block, number 11, ran without traffic, so it is switched back on for
                // the photo.
                traffic!.ToggleTraffic(true);
                var photo = engine.FindObjectOfType<PhotoMode>();
                photo?.ActivatePhotoMode(true);
                photo?.SkipTutorial();
                photoAt = frame;
                return null;
            }
            if (frame == photoAt + 40) return run.Shot("traffic-photo");
            if (frame > photoAt + 41) run.Quit();
            return null;
        }

        // A drive begun at frame 20 quits at frame 2462, within this cap.
        run.Run(Step, 3600);
        run.ReportScreenshots(output);
        var c = CultureInfo.InvariantCulture;
        // With an even count this takes the upper middle value: index 360 of 720.
        double Median(List<double> xs) => xs.Count == 0 ? 0 : xs.Order().ElementAt(xs.Count / 2);
        output.WriteLine(string.Create(c, $"frames_measured={on.Count}+{off.Count}"));
        output.WriteLine(string.Create(c, $"frame_ms_median_no_traffic={Median(off):F2}"));
        output.WriteLine(string.Create(c, $"frame_ms_median={Median(on):F2}"));
        return 0;
    }
}
