/*
 * Plays a fixed sequence of garage clicks against a prepared save and checks that an empty tank
 * blocks free roam. Run stops the clock, seeds the save and then calls Script once per frame, from
 * a plain loop or the window's callback. Script works through numbered stages: it waits for the
 * calendar, clicks four buttons in turn and inspects the fuel popup, collecting lines, screenshot
 * paths and failures on the way. Report prints them at the end and supplies the exit code.
 */
using System.Numerics;
using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// A returning player with an empty tank and a calendar on its fourth day (three days claimed, the last one 25 hours
/// ago): the garage opens on the calendar, the day is claimed and the calendar closed, then free roam is refused by
/// the low-fuel popup. In a window it saves a screenshot of each under the data directory's "screenshots".
/// Prints the calendar day, the popup's texts and whether the run completed.
/// </summary>
public sealed class GarageEconomyScenario : IScenario
{
    public string Name => "garage-economy";

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-economy-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        // The tank and the calendar count whole minutes of the wall clock: a run that crossed one would hand out a unit
        // of fuel. The scenario's clock stands at the moment it started (waits still take real time).
        engine.Services.Set<IClock>(new StoppedClock(DateTime.Now));
        // Seeding comes after the clock is replaced and before the garage loads, so the saved
        // times are measured against the same moment the scenario runs at.
        Seed(engine);
        // Null means no pictures are requested, which is how a headless run goes through the same
        // script without a renderer.
        string? shots = options.Headless ? null : Path.Combine(dataDir, "screenshots");
        var script = new Script(engine, output, shots);
        if (options.Headless)
        {
            engine.Input.Source = script.Input;
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(Content.Garage.GarageScene.Name);
            for (int frame = 0; frame < Script.FrameBudget && !script.Done; frame++)
            {
                // Input set by the script is first seen by the next tick, which is why a click has
                // to be spread over several frames.
                loop.Tick(1f / 60f);
                script.Frame(frame);
                engine.EndFrame();
            }
        }
        else
        {
            // Captured by the callback and filled before Run, because the host cannot be named
            // while its own options are being built.
            WindowHost? hostRef = null;
            using var host = new WindowHost(engine, new WindowOptions
            {
                Script = frame =>
                {
                    string? shot = script.Frame(frame);
                    if (script.Done || frame >= Script.FrameBudget) hostRef!.QuitRequested = true;
                    return shot;
                },
            });
            hostRef = host;
            engine.Input.Source = script.Input;
            engine.SceneManager.LoadImmediately(Content.Garage.GarageScene.Name);
            host.Run();
        }
        // A temporary folder is kept after a window run, since it holds the screenshots whose
        // paths are printed.
        if (options.DataDir is null && options.Headless) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return script.Report();
    }

    sealed class StoppedClock(DateTime now) : IClock
    {
        public DateTime Now => now;
    }

    /// <summary>
    /// Times are stored in minutes. The last reward lies 25 * 60 = 1500 minutes back, past the 1440
    /// of a full day, and day 2 counts from zero, so it stands for the third day. The tank ran
    /// empty only one minute ago.
    /// </summary>
    static void Seed(Engine engine)
    {
        var prefs = engine.Services.Get<PlayerPrefs>();
        long now = engine.Clock().MinuteCount();
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetInt(SaveKeys.Bank, 12000);
        prefs.SetString(SaveKeys.Slot(0), Content.Cars.CarCatalog.Cheapest.Name);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetBool(SaveKeys.dailyRewardUnlocked, true);
        prefs.SetInt(SaveKeys.day, 2);
        prefs.SetInt(SaveKeys.dayState, (int)DailyRewardState.Received);
        prefs.SetLong(SaveKeys.lastGetRewardTime, now - 25 * 60);
        prefs.SetInt(SaveKeys.fuelCount, 0);
        prefs.SetLong(SaveKeys.lastZeroFuelTime, now - 1);
    }

    sealed class Script(Engine engine, TextWriter output, string? shotFolder)
    {
        /// <summary>
        /// Thirty seconds at 60 frames a second, or 1800 frames.
        /// </summary>
        public const int FrameBudget = 60 * 30;
        /// <summary>
        /// Reached when the last click has finished. A new step must move this number, the case
        /// labels and the comparison with 5 in Frame together.
        /// </summary>
        const int LastStage = 5;

        readonly Vector3[] corners = new Vector3[4];
        readonly List<string> failures = new();
        readonly List<string> lines = new();
        readonly List<string> screenshots = new();
        /// <summary>
        /// The current step, the frames spent in it, and how far the click in progress has come.
        /// </summary>
        int stage, waited, clickFrames;

        public ScriptedInput Input { get; } = new();
        public bool Done { get; private set; }

        DailyRewardController? Calendar => engine.FindObjectOfType<DailyRewardController>();
        FuelSystem? Fuel => engine.FindObjectOfType<FuelSystem>();

        /// <summary>
        /// Returns the path of a screenshot to take on this frame, or null for none.
        /// </summary>
        public string? Frame(int frame)
        {
            // The last frame of the budget records a failure, so a run that hangs ends with a
            // reason and a non-zero exit code.
            if (frame >= FrameBudget - 1 && !Done) Fail($"stuck at stage {stage}");
            waited++;
            switch (stage)
            {
                case 0: // the garage opens on the calendar (looked at once the welcome banner has gone)
                    // Waits for an open panel and at least 240 frames, four seconds at 60 a
                    // second.
                    if (Calendar?.dailyRewardPanel is not { activeSelf: true } || waited < 240) return null;
                    var keeper = DailyRewardStateKeeper.Of(engine);
                    // Read before the claim click, so these lines show the state the calendar
                    // opened with. The day counts from zero and is printed from one.
                    lines.Add($"calendar_day={keeper.CurrentDay + 1}");
                    lines.Add($"calendar_state={keeper.State}");
                    Next();
                    return Shot("daily-calendar");
                case 1: return Tour("领取奖励  CLAIM", "daily-calendar-claimed");
                case 2: return Tour("关闭  CLOSE", null);
                case 3: return Tour("单人游戏  SINGLE", null);
                case 4:
                    string? shot = Tour("自由驾驶  FREE ROAM", "low-fuel");
                    // Tour raises the stage when its wait is over, so this lets the checks below
                    // run once, on the frame where the popup has had time to open.
                    if (stage != 5) return shot;
                    var fuel = Fuel!;
                    // A failed check does not return, so the popup's texts and the fuel count are
                    // still reported and help explain it.
                    if (fuel.lowFuelPopup is not { activeSelf: true }) Fail("free roam with an empty tank did not open the low-fuel popup");
                    if (engine.SceneManager.ActiveSceneName != Content.Garage.GarageScene.Name) Fail("an empty tank let the player into the city");
                    lines.Add($"fuel_popup_header={fuel.popupHeaderText?.text}");
                    lines.Add($"fuel_popup_time={fuel.timeToUpdateFuelText?.text}");
                    lines.Add($"fuel_count={fuel.FuelCount}");
                    return shot;
                default:
                    // Finishing one frame after the last stage lets the final screenshot path
                    // reach the host before quitting is requested.
                    Done = true;
                    return null;
            }
        }

        string? Shot(string name)
        {
            if (shotFolder is null) return null;
            string path = Path.Combine(shotFolder, name + ".png");
            screenshots.Add(path);
            return path;
        }

        /// <summary>Clicks the visible button with this label, then waits a little over half a second.</summary>
        string? Tour(string label, string? shot)
        {
            // The first three frames carry the click: move, press, release. Nothing more happens
            // until frame 40, when the stage advances and the screenshot, if one is named, shows
            // the result.
            if (waited <= 3)
            {
                var button = engine.Find("Button " + label);
                if (button is null) { Fail($"no visible button '{label}'"); return null; }
                Click(button);
                return null;
            }
            if (waited < 40) return null;
            Next();
            return shot is null ? null : Shot(shot);
        }

        void Click(GameObject target)
        {
            if (clickFrames == 0)
            {
                var rt = target.GetComponent<RectTransform>()!;
                // The layout is brought up to date first, so the corners match the present screen
                // size.
                UiSystem.Of(engine).Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
                rt.GetWorldCorners(corners);
                // Opposite corners average to the middle: (100, 50) and (300, 90) give (200, 70).
                var centre = (corners[0] + corners[2]) * 0.5f;
                Input.MousePosition = new Vector2(centre.X, centre.Y);
                clickFrames = 1;
                return;
            }
            // Press and release fall on separate frames so that the interface sees the button held
            // for one tick. The counter then returns to zero, ready for the next button.
            if (clickFrames == 1) { Input.SetButton(0, true); clickFrames = 2; return; }
            Input.SetButton(0, false);
            clickFrames = 0;
        }

        void Next()
        {
            stage++;
            waited = 0;
        }

        /// <summary>
        /// Ends the run as well as recording the reason, so later stages are not played on top of a
        /// broken one.
        /// </summary>
        void Fail(string why)
        {
            failures.Add(why);
            Done = true;
        }

        public int Report()
        {
            foreach (var s in screenshots) output.WriteLine($"screenshot={s}");
            foreach (var l in lines) output.WriteLine(l);
            foreach (var f in failures) output.WriteLine($"failure={f}");
            // Both conditions are needed: a failed popup check still reaches the last stage, and
            // an unfinished run may not have recorded a failure.
            output.WriteLine($"economy_completed={(failures.Count == 0 && stage >= LastStage ? 1 : 0)}");
            return failures.Count == 0 ? 0 : 1;
        }
    }
}
