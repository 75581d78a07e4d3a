using System.Globalization;
using System.Numerics;
using Game.city;
using Platform.Core;
using Platform.Input;

namespace App.Scenarios;

/// <summary>
/// A first visit to the city in the window: closes the welcome dialog, drives toward the first event marker, opens
/// and closes the big map, then throws the car side to side in drift mode. Saves a screenshot of each under the data
/// directory's "screenshots" and prints the placed events and the best drift combo and score reached.
/// </summary>
public sealed class CityEventsScenario : IScenario
{
    public string Name => "city-events";

    const int DriftFrames = 900;

    public int Run(AppOptions options, TextWriter output)
    {
        using var run = ScriptedCityRun.Open(options, output, "city-events");
        if (run is null) return Launcher.UsageError;
        var engine = run.Engine;
        var keys = run.Keys;
        int start = -1, maxCombo = 1, placed = 0;
        float maxScore = 0f;
        bool driftShot = false;

        string Shot(string name) => run.Shot(name);

        string? Step(int frame)
        {
            var ui = engine.FindObjectOfType<Gameplay_UI>();
            if (ui?.car is null) return null;
            if (start < 0) start = frame;
            int t = frame - start;
            var car = ui.car;
            switch (t)
            {
                case 2:
                    engine.FindObjectOfType<TutorialManager>()?.tutorialDialog?.SetActive(false);
                    placed = ui.mapEventsInstances.Length;
                    if (placed > 0)
                    {
                        // Back from the first marker along its own heading, facing it.
                        var marker = ui.mapEventsInstances[0].transform;
                        var back = marker.position - marker.forward * 45f + new Vector3(0f, 0.8f, 0f);
                        ui.MovePlayerCar(back, Platform.Math.Rotations.LookRotation(marker.forward));
                        // What the tutorial does when the car is already there at the start.
                        ui.gps_target = ui.GetNearestToPlayerMapEvent()?.billboard;
                    }
                    return null;
                case 60: return Shot("events-minimap");
                case 61: engine.FindObjectOfType<BigMapController>()?.ToggleBigMap(true); return null;
                case 80: return Shot("events-bigmap");
                case 81:
                    engine.FindObjectOfType<BigMapController>()?.ToggleBigMap(false);
                    if (!ui.drift_mode_global) ui.SetDriftMode();
                    ui.gps_target = null;
                    // Open ground past the city's east edge, room to throw the car about.
                    if (engine.Find("CityMap")?.GetComponent<CityMap>() is { } cityMap)
                        ui.MovePlayerCar(new Vector3(cityMap.worldMax.X + 250f, 1.2f, cityMap.WorldCentre.Y), Quaternion.Identity);
                    keys.Press(KeyCode.W);
                    return null;
            }
            int d = t - 82;
            if (d >= 0 && d < DriftFrames)
            {
                if (d >= 200)
                {
                    // Flick from side to side: turn in with a short handbrake pull, then hold the slide on throttle.
                    int swing = (d - 200) / 70, inSwing = (d - 200) % 70;
                    keys.Release(swing % 2 == 0 ? KeyCode.A : KeyCode.D);
                    keys.Press(swing % 2 == 0 ? KeyCode.D : KeyCode.A);
                    if (inSwing < 15) keys.Press(KeyCode.Space); else keys.Release(KeyCode.Space);
                }
                maxCombo = Math.Max(maxCombo, ui.drift_combo);
                maxScore = Math.Max(maxScore, ui.drift_score);
                if (!driftShot && ui.drifting && ui.drift_combo >= 3)
                {
                    driftShot = true;
                    return Shot("events-drift");
                }
                return null;
            }
            if (d == DriftFrames)
            {
                keys.Release(KeyCode.W);
                keys.Release(KeyCode.A);
                keys.Release(KeyCode.D);
                keys.Release(KeyCode.Space);
                if (!driftShot) return Shot("events-drift");
            }
            // Offer the first marker's race and start it: the intro flies round the car before the countdown.
            if (d == DriftFrames + 30 && ui.mapEventsInstances.Length > 0)
            {
                var ev = ui.mapEventsInstances[0];
                if (ev.race is not null)
                {
                    ui.ShowRaceConfirmation(ev.race, ev);
                    ui.StartRaceAd();
                }
                return null;
            }
            if (d == DriftFrames + 30 + 84 + 100) return Shot("events-intro"); // 1.4 s, then 1.7 s into the intro
            if (d > DriftFrames + 30 + 84 + 110) run.Quit();
            _ = car;
            return null;
        }

        run.Run(Step, DriftFrames + 400);

        var final = engine.FindObjectOfType<Gameplay_UI>();
        run.ReportScreenshots(output);
        output.WriteLine($"events_placed={placed}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drift_total_score={final?.total_drift_score ?? 0f:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drift_best_run_score={maxScore:F1}"));
        output.WriteLine($"drift_best_combo={maxCombo}");
        return 0;
    }
}
