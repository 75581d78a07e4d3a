/*
 * Steps the garage scene through a mystery-box purchase with a state machine that is called once
 * per frame. Run stores the starting state, loads the scene, and has either the headless loop or
 * the window host call Script.Frame, which returns null or the path for a screenshot. The stage
 * field says what is awaited next; while its condition is not met, the script just lets frames
 * pass. Report prints the results and decides the exit code.
 */
using Content.Garage;
using Game.core;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace App.Scenarios;

/// <summary>
/// A returning player comes back from the city with coins on the start the box offer is due, looks at the result
/// window, the offer and the box panel, then buys a Big mystery box and confirms each of its three draws. In a window
/// each screen and the first reveal are saved as screenshots under the data directory's "screenshots": the strip at
/// full spin, slowing, stopped on the prize, and the prize card. Prints each prize won, how many were distinct, and the bank.
/// </summary>
public sealed class BoxRevealScenario : IScenario
{
    public string Name => "box-reveal";

    /// <summary>
    /// Limit of 5400 frames, or 90 seconds at 1/60 s each. The stages have no time limit of their
    /// own, so this is what ends a run whose awaited event never comes.
    /// </summary>
    const int FrameBudget = 60 * 90;
    public const string Model = "Kaze";

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-box-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        engine.Log.EchoToConsole = false;
        WriteState(engine.Services.Get<PlayerPrefs>());
        string? shots = options.Headless ? null : Path.Combine(dataDir, "screenshots");
        if (shots is not null) Directory.CreateDirectory(shots);
        var script = new Script(engine, shots);

        if (options.Headless)
        {
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(GarageScene.Name);
            for (int frame = 0; frame < FrameBudget && !script.Done; frame++)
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
                    if (script.Done || frame >= FrameBudget) hostRef!.QuitRequested = true;
                    return shot;
                },
            });
            hostRef = host;
            engine.SceneManager.LoadImmediately(GarageScene.Name);
            host.Run();
        }
        if (options.DataDir is null && options.Headless) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return script.Report(output);
    }

    static void WriteState(PlayerPrefs prefs)
    {
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), Model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetInt(SaveKeys.Bank, 100000);
        prefs.SetInt(SaveKeys.TotalReward, 1500);
        // One short of OfferEveryStarts, so that this opening of the garage is the one that brings
        // the offer.
        prefs.SetInt(SaveKeys.sceneOpenCount, MysteryBoxes.OfferEveryStarts - 1);
    }

    sealed class Script(Engine engine, string? shots)
    {
        readonly List<string> taken = new();
        readonly List<string> won = new();
        /// <summary>
        /// The stage goes from 0 through -1 to -5, then 1 to 7; 99 matches no case. The wait
        /// counter is zeroed before each stage that counts frames.
        /// </summary>
        int stage, wait, bankBefore, price;
        float secondsToStop, startedAt;
        bool offerShown;
        Menu? menu;

        public bool Done { get; private set; }

        string? Shot(string name)
        {
            if (shots is null) return null;
            string path = Path.Combine(shots, name + ".png");
            taken.Add(path);
            return path;
        }

        /// <summary>
        /// Handles at most one stage per call, so successive stages are at least a frame apart and
        /// a frame never asks for two screenshots.
        /// </summary>
        public string? Frame(int frame)
        {
            var box = menu?.boxController;
            var strip = box?.infiniteScrollToMisteryBox;
            switch (stage)
            {
                case 0 when frame >= 20:
                    menu = engine.FindObjectOfType<Menu>();
                    // Done with no draws made, which Report turns into exit code 1.
                    if (menu?.car is null) { Done = true; return null; }
                    offerShown = menu.boxOfferPopup?.Showing ?? false;
                    stage = -1;
                    return Shot("0-result-window");
                case -1:
                    menu!.CloseRacingResults();
                    stage = -2;
                    wait = 0;
                    return null;
                // The guard does the counting and is evaluated only while stage is -2. As wait
                // starts at 0, the shot falls on the 30th call in this stage.
                case -2 when ++wait == 30:
                    stage = -3;
                    return Shot("0-offer-popup");
                case -3:
                    menu!.boxOfferPopup?.OpenMiteryBoxesList();
                    stage = -4;
                    return null;
                case -4:
                    stage = -5;
                    return Shot("0-box-panel");
                case -5:
                    bankBefore = menu!.bank;
                    price = MysteryBoxes.Price(BoxType.Big);
                    menu.BuyMisteryBox((int)BoxType.Big);
                    // If the purchase did not open a box, stage 99 idles until the frame budget
                    // ends the run with Done still false.
                    stage = menu.box_open_mode ? 1 : 99;
                    return null;
                // Timing starts on the first frame the strip is seen spinning and uses engine
                // time, so the result is only as fine as a frame.
                case 1 when strip is { Spinning: true }:
                    startedAt = engine.Time.time;
                    stage = 2;
                    wait = 0;
                    return null;
                case 2 when ++wait == 40:
                    stage = 3;
                    return Shot("1-spinning");
                case 3 when strip!.Speed <= 0.6f:
                    stage = 4;
                    return Shot("2-slowing");
                case 4 when !strip!.Spinning:
                    secondsToStop = engine.Time.time - startedAt;
                    stage = 5;
                    return Shot("3-stopped");
                case 5 when box!.showingPrizePanel is { activeSelf: true }:
                    stage = 6;
                    wait = 0;
                    return null;
                case 6 when ++wait == 20:
                    stage = 7;
                    return Shot("4-prize");
                // Stays in this stage for the remaining draws: whenever the prize panel is open
                // with a prize, the prize is noted, then applied to move on. Stages 1 to 6 are
                // passed once, so only the first draw is timed and photographed. The run is done
                // when box_open_mode turns false.
                case 7:
                    if (box!.showingPrizePanel is { activeSelf: true } && box.currentWonPrize is { } prize)
                    {
                        won.Add(prize.ToString());
                        box.ApplyPrizeAndContinue();
                    }
                    if (!menu!.box_open_mode) Done = true;
                    return null;
            }
            return null;
        }

        public int Report(TextWriter output)
        {
            for (int i = 0; i < taken.Count; i++) output.WriteLine($"screenshot_{i}={taken[i]}");
            for (int i = 0; i < won.Count; i++) output.WriteLine($"prize_{i}={won[i]}");
            output.WriteLine($"seconds_to_stop={secondsToStop:0.00}");
            // Net change of the bank, printed beside the price but not compared with it. Without a
            // menu the fallback makes it 0.
            output.WriteLine($"bank_spent={bankBefore - (menu?.bank ?? bankBefore)}");
            output.WriteLine($"price={price}");
            output.WriteLine($"distinct={won.Distinct().Count()}");
            output.WriteLine($"offer_shown={offerShown}");
            output.WriteLine($"draws={won.Count}");
            // Success needs a finished run and exactly one noted prize per attempt; the bank, the
            // distinct count and the offer do not affect the exit code.
            return Done && won.Count == MysteryBoxes.Attempts ? 0 : 1;
        }
    }
}
