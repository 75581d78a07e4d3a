using System.Diagnostics;
using System.Numerics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// A fresh player's first minutes, played by scripted clicks: launch, Start on the loading screen, the garage opens
/// on the shop, buy the first car, drive it in the city for a few seconds, come back to the garage and claim the first
/// day of the daily calendar that now opens. In a window it
/// saves a screenshot at each stop under the data directory's "screenshots"; headless it only plays. Prints the
/// timings, the screenshot paths and whether the loop completed.
/// </summary>
public sealed class GarageLoopScenario : IScenario
{
    public string Name => "garage-loop";

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-loop-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        string? shots = options.Headless ? null : Path.Combine(dataDir, "screenshots");
        var script = new Script(engine, output, shots);

        if (options.Headless)
        {
            var loop = new GameLoop(engine);
            engine.Input.Source = script.Input;
            engine.SceneManager.LoadImmediately(GameContentFirstScene());
            for (int frame = 0; frame < Script.FrameBudget && !script.Done; frame++)
            {
                loop.Tick(1f / 60f);
                script.Frame(frame);
                engine.EndFrame();
            }
        }
        else
        {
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
            engine.SceneManager.LoadImmediately(GameContentFirstScene());
            host.Run();
        }
        if (options.DataDir is null && options.Headless) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return script.Report();
    }

    static string GameContentFirstScene() => Content.GameContent.FirstScene;

    /// <summary>The player's hand: one step of the plan per frame, clicks as press-then-release on later frames.</summary>
    sealed class Script(Engine engine, TextWriter output, string? shotFolder)
    {
        public const int FrameBudget = 60 * 90;
        const int LastStage = 17;
        static readonly DateTime launched = Process.GetCurrentProcess().StartTime;

        readonly Vector3[] corners = new Vector3[4];
        readonly List<string> failures = new();
        readonly Dictionary<string, double> figures = new();
        readonly List<string> screenshots = new();
        int stage, waited, clickFrames;
        Stopwatch? singleWatch, startWatch;

        public ScriptedInput Input { get; } = new();
        public bool Done { get; private set; }

        double SinceLaunchMs => (DateTime.Now - launched).TotalMilliseconds;

        string? Shot(string name)
        {
            if (shotFolder is null) return null;
            string path = Path.Combine(shotFolder, name + ".png");
            screenshots.Add(path);
            return path;
        }

        /// <summary>Clicks the centre of a control over two frames; true once released.</summary>
        bool Click(GameObject target)
        {
            if (clickFrames == 0)
            {
                var rt = target.GetComponent<RectTransform>();
                if (rt is null) return false;
                UiSystem.Of(engine).Layout(engine.Input.ScreenWidth, engine.Input.ScreenHeight);
                rt.GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) * 0.5f;
                Input.MousePosition = new Vector2(centre.X, centre.Y);
                clickFrames = 1;
                return false;
            }
            if (clickFrames == 1) { Input.SetButton(0, true); clickFrames = 2; return false; }
            Input.SetButton(0, false);
            clickFrames = 0;
            return true;
        }

        Menu? Garage => engine.SceneManager.ActiveSceneName == "menu" ? engine.FindObjectOfType<Menu>() : null;

        void Fail(string why)
        {
            failures.Add(why);
            Done = true;
        }

        public string? Frame(int frame)
        {
            if (frame >= FrameBudget - 1 && !Done) Fail($"stuck at stage {stage}");
            waited++;
            switch (stage)
            {
                case 0: // the loading screen shows Start
                    var start = engine.FindObjectOfType<Launch_Loading>()?.StartButton;
                    if (start is null || !start.activeInHierarchy) return null;
                    if (!figures.ContainsKey("launch_to_start_button_ms")) figures["launch_to_start_button_ms"] = SinceLaunchMs;
                    if (!Click(start)) return null;
                    startWatch = Stopwatch.StartNew();
                    Next();
                    return null;
                case 1: // the garage is up and answering: the shop is open on a fresh install
                    var menu = Garage;
                    if (menu is null || menu.car is null || !menu.cars_mode) return null;
                    if (!figures.ContainsKey("launch_to_garage_ms"))
                    {
                        figures["launch_to_garage_ms"] = SinceLaunchMs;
                        figures["start_to_garage_ms"] = startWatch!.Elapsed.TotalMilliseconds;
                    }
                    if (waited < 60) return null; // let the banner slide in and the camera settle
                    Next();
                    return Shot("garage-shop");
                case 2: // buy the first car
                    var shop = Garage!;
                    if (shop.selectCarButton is null) { Fail("the shop has no buy button"); return null; }
                    if (!engine.SceneManager.Contains(Menu.CityScene))
                        // Without a city the first purchase cannot send the player to the tutorial drive.
                        engine.Services.Get<Platform.Storage.PlayerPrefs>().SetBool(SaveKeys.tutorialCompleted, true);
                    if (!Click(shop.selectCarButton.gameObject)) return null;
                    singleWatch = Stopwatch.StartNew();
                    Next();
                    return null;
                case 3: // bought: either on the way to the city, or (no city) back in the garage with the car
                    if (engine.SceneManager.Contains(Menu.CityScene)) { Next(); return null; }
                    if (engine.Services.Get<Platform.Storage.PlayerPrefs>().GetInt(SaveKeys.NewCar) != 1) { Fail("the purchase did not go through"); return null; }
                    if (waited < 60) return null;
                    output.WriteLine("city=absent");
                    stage = 8;
                    waited = 0;
                    return null;
                case 4: // in the city: the player's car, or (no city controller yet) just the city
                    if (engine.SceneManager.ActiveSceneName != Menu.CityScene) return null;
                    if (!figures.ContainsKey("single_to_city_ms")) figures["single_to_city_ms"] = singleWatch!.Elapsed.TotalMilliseconds;
                    var car = PlayerCar();
                    if (car is null)
                    {
                        if (waited < 600) return null;
                        output.WriteLine("city_car=absent");
                        stage = 6;
                        waited = 0;
                        return Shot("city");
                    }
                    Input.Press(KeyCode.W);
                    Next();
                    return null;
                case 5: // driving: the car moves under the throttle
                    var driven = PlayerCar();
                    if (driven is null) { Fail("the player's car went away"); return null; }
                    if (!figures.ContainsKey("single_to_driving_ms") && driven.Speed > 1f) figures["single_to_driving_ms"] = singleWatch!.Elapsed.TotalMilliseconds;
                    if (waited < 150) return null;
                    Input.Release(KeyCode.W);
                    figures["city_speed"] = driven.Speed;
                    Next();
                    return Shot("city-driving");
                case 6: return Tour("II", null);          // the city's pause menu
                case 7: return Tour("返回车库", null);     // and its way back to the garage
                case 8: // the garage again, on its main panel with the bought car
                    var back = Garage;
                    if (back is null || back.car is null || waited < 60) return null;
                    if (!back.main_mode) { Fail("the garage did not come back to its main panel"); return null; }
                    if (back.car.name != SaveKeys.CarPrefix(0)) { Fail($"the garage shows {back.car.name}, not the bought car"); return null; }
                    Next();
                    return null;
                // After the first city visit the daily calendar opens over the garage: claim the first day, close it.
                case 9: return CalendarOpen ? Tour("领取奖励  CLAIM", "garage-daily-reward") : Skip();
                case 10: return CalendarOpen ? Tour("关闭  CLOSE", null) : Skip();
                case 11:
                    Next();
                    return Shot("garage-main");
                case 12: return Tour("改装  CUSTOMISE", "garage-customise");
                case 13: return Tour("返回  BACK", null);
                case 14: return Tour("设置  SETTINGS", "garage-settings");
                case 15: return Tour("返回  BACK", null);
                case 16: return Tour("我的车库  MY CARS", "garage-my-cars");
                default:
                    Done = true;
                    return null;
            }
        }

        /// <summary>Clicks the visible button with this label, then waits half a second for the panel to settle.</summary>
        string? Tour(string label, string? shot)
        {
            if (waited <= 3)
            {
                var button = engine.Find("Button " + label);
                if (button is null)
                {
                    var shown = engine.FindObjectsOfType<Button>().Select(b => b.gameObject.name);
                    Fail($"no visible button '{label}' (shown: {string.Join(", ", shown)})");
                    return null;
                }
                Click(button);
                return null;
            }
            if (waited < 24) return null;
            Next();
            return shot is null ? null : Shot(shot);
        }

        bool CalendarOpen => engine.FindObjectOfType<Game.progression.DailyRewardController>()?.dailyRewardPanel is { activeSelf: true };

        string? Skip()
        {
            Next();
            return null;
        }

        Game.vehicle.Car? PlayerCar()
        {
            foreach (var c in engine.FindObjectsOfType<Game.vehicle.Car>())
                if (c.Driveble && !c.AI) return c;
            return null;
        }

        void Next()
        {
            stage++;
            waited = 0;
        }

        public int Report()
        {
            foreach (var s in screenshots) output.WriteLine($"screenshot={s}");
            foreach (var (k, v) in figures) output.WriteLine($"{k}={v:F0}");
            foreach (var f in failures) output.WriteLine($"failure={f}");
            output.WriteLine($"loop_completed={(failures.Count == 0 && stage >= LastStage ? 1 : 0)}");
            return failures.Count == 0 ? 0 : 1;
        }
    }
}
