/*
 * Plays a scripted visit to the garage scene and judges by the numbers whether the adverts paid
 * out. Run seeds the saved data, loads the scene and pulls one item from Script.Plan on each
 * frame, with the same plan serving the headless loop and the window. A null item just lets a
 * frame pass; a path asks the window host for a screenshot. Plan gathers named figures as it goes,
 * and Report prints them and turns them into the exit code. WriteState has to run before the scene
 * loads, so that the garage opens on the seeded state.
 */
using Content.Garage;
using Game.core;
using Game.garage;
using Game.progression;
using Platform.Adverts;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// The phone edition's adverts and the car sale, played as a player would: a returning player whose sale is live
/// (a cycle begun 60 hours ago) sees the sale popup, closes it, taps the sale badge and looks at the discounted car;
/// then watches a rewarded video for fuel from the low-fuel popup, one for free coins, and skips a third early. In a
/// window each step is saved under the data directory's "screenshots". Prints the fuel and coins before and after.
/// </summary>
public sealed class AdvertsScenario : IScenario
{
    public string Name => "adverts";

    /// <summary>
    /// Limit of 7200 frames, or 120 seconds at the headless step of 1/60 s. A plan cut off here
    /// leaves Done false, and Report then returns 1.
    /// </summary>
    const int FrameBudget = 60 * 120;
    const string Model = "Kaze";

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-adverts-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir, Edition = Edition.Phone });
        engine.Log.EchoToConsole = false;
        WriteState(engine);
        string? shots = options.Headless ? null : Path.Combine(dataDir, "screenshots");
        if (shots is not null) Directory.CreateDirectory(shots);
        var script = new Script(engine, shots);
        using var steps = script.Plan().GetEnumerator();
        string? Step() => steps.MoveNext() ? steps.Current : null;

        if (options.Headless)
        {
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(GarageScene.Name);
            for (int frame = 0; frame < FrameBudget && !script.Done; frame++)
            {
                loop.Tick(1f / 60f);
                Step();
                engine.EndFrame();
            }
        }
        else
        {
            // The callback needs the host that is still being constructed, so it reaches it
            // through this variable, set below before Run.
            WindowHost? hostRef = null;
            using var host = new WindowHost(engine, new WindowOptions
            {
                Script = frame =>
                {
                    string? shot = Step();
                    if (script.Done || frame >= FrameBudget) hostRef!.QuitRequested = true;
                    return shot;
                },
            });
            hostRef = host;
            engine.SceneManager.LoadImmediately(GarageScene.Name);
            host.Run();
        }
        // Removes only the temporary folder of a headless run. A window run keeps its folder
        // because the reported screenshots are in it, and an IOException here does not change the
        // exit code.
        if (options.DataDir is null && options.Headless) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return script.Report(output);
    }

    static void WriteState(Engine engine)
    {
        var prefs = engine.Services.Get<PlayerPrefs>();
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), Model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetInt(SaveKeys.Bank, 50000);
        // A sale cycle begun 60 hours ago is in its live last day; the popup is due on this start.
        long now = Extensions.TimeInSeconds(engine.Clock().Now);
        prefs.SetLong(CarSaleSystem.START_COUNTING_PPK, now - 60 * 3600);
        var order = Content.Cars.CarCatalog.StoredOrder();
        // The cars are stored as byte positions in StoredOrder, not as names, so the positions
        // must come from that same array.
        prefs.SetBytes(CarSaleSystem.DISCOUNTED_CAR_INDICES_PPK, [(byte)Array.IndexOf(order, "Vortan"), (byte)Array.IndexOf(order, "Lumo")]);
        // One short of PopupEvery, so that this opening of the garage completes the count.
        prefs.SetInt(CarSalePopupController.SCENE_OPEN_COUNT_PPK, SalePanels.PopupEvery - 1);
    }

    sealed class Script(Engine engine, string? shots)
    {
        readonly List<string> taken = new();
        readonly List<(string key, string value)> figures = new();
        Menu? menu;

        public bool Done { get; private set; }

        LocalAdvertNetwork Network => (LocalAdvertNetwork)engine.Services.Get<IAdvertNetwork>();
        LocalAdvertScreen Screen => engine.Services.Get<LocalAdvertScreen>();
        FuelSystem Fuel => engine.FindObjectOfType<FuelSystem>()!;

        /// <summary>
        /// Notes the path for Report and hands it back to be yielded; the picture is left to the
        /// window host. Headless it returns null, so yielding a shot is then just one more frame.
        /// </summary>
        string? Shot(string name)
        {
            if (shots is null) return null;
            string path = Path.Combine(shots, name + ".png");
            taken.Add(path);
            return path;
        }

        /// <summary>
        /// Invokes the click handlers directly, without pointer input. A null button is passed over
        /// silently and the plan goes on.
        /// </summary>
        static void Press(GameObject? button) => button?.GetComponent<Button>()?.onClick.Invoke();

        static IEnumerable<string?> Wait(int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
        }

        /// <summary>
        /// Tests the condition before each frame, so one already met costs no frame. After 60 * 20
        /// = 1200 frames it gives up without an error and the plan carries on; a missed payout then
        /// shows as a wrong figure in Report.
        /// </summary>
        IEnumerable<string?> Until(Func<bool> done)
        {
            for (int i = 0; i < 60 * 20 && !done(); i++) yield return null;
        }

        /// <summary>
        /// Code between two yields runs within a single frame, so nested waits are yielded again
        /// item by item to let their frames pass.
        /// </summary>
        public IEnumerable<string?> Plan()
        {
            foreach (var f in Wait(30)) yield return f;
            menu = engine.FindObjectOfType<Menu>();
            var popup = engine.FindObjectOfType<CarSalePopupController>();
            // Ending here counts as Done but leaves no figures, which Report turns into a failure.
            if (menu?.car is null || popup is null) { Done = true; yield break; }
            figures.Add(("sale_popup_shown", (popup.salesPopup?.activeSelf ?? false).ToString()));
            figures.Add(("sale_cars", popup.salesText?.text ?? ""));
            yield return Shot("1-sale-popup");
            popup.ClosePopup();
            foreach (var f in Wait(10)) yield return f;
            var badge = engine.Find("Sale Badge");
            figures.Add(("sale_badge_shown", (badge?.activeInHierarchy ?? false).ToString()));
            yield return Shot("2-sale-badge");
            Press(badge);
            foreach (var f in Wait(40)) yield return f;
            figures.Add(("shop_discount", menu.currentCarDiscount.ToString()));
            figures.Add(("shop_price", menu.car_price_text?.text ?? ""));
            figures.Add(("shop_countdown", menu.saleTimerText?.text ?? ""));
            yield return Shot("3-sale-shop");
            // Back twice: the shop leads to the owned cars, they to the main menu.
            menu.Back();
            foreach (var f in Wait(10)) yield return f;
            menu.Back();
            foreach (var f in Wait(20)) yield return f;

            // Fuel from the low-fuel popup, watched to the end.
            int fuelBefore = Fuel.FuelCount;
            Fuel.FuelPopupToggle(true);
            foreach (var f in Wait(20)) yield return f;
            yield return Shot("4-fuel-popup");
            // The button is pressed only once a video is available, and the plan then waits for
            // Showing before it counts frames of the advert.
            foreach (var f in Until(() => Network.IsRewardedVideoAvailable())) yield return f;
            Press(Fuel.rewardAdButton);
            foreach (var f in Until(() => Network.Showing is not null)) yield return f;
            foreach (var f in Wait(120)) yield return f;
            yield return Shot("5-fuel-advert");
            foreach (var f in Until(() => Network.Showing is { Finished: true })) yield return f;
            foreach (var f in Wait(10)) yield return f;
            yield return Shot("6-fuel-advert-done");
            Press(Screen.CloseButton?.gameObject);
            foreach (var f in Wait(30)) yield return f;
            figures.Add(("fuel_before", fuelBefore.ToString()));
            figures.Add(("fuel_after", Fuel.FuelCount.ToString()));
            yield return Shot("7-fuel-paid");
            Fuel.FuelPopupToggle(false);

            // Free coins.
            int bankBefore = menu.bank;
            foreach (var f in Until(() => Network.IsRewardedVideoAvailable())) yield return f;
            foreach (var f in Until(() => menu.free_cash_button is { activeInHierarchy: true })) yield return f;
            Press(menu.free_cash_button);
            foreach (var f in Until(() => Network.Showing is not null)) yield return f;
            foreach (var f in Wait(90)) yield return f;
            yield return Shot("8-coins-advert");
            foreach (var f in Until(() => Network.Showing is { Finished: true })) yield return f;
            Press(Screen.CloseButton?.gameObject);
            foreach (var f in Wait(30)) yield return f;
            figures.Add(("bank_before", bankBefore.ToString()));
            figures.Add(("bank_after", menu.bank.ToString()));
            yield return Shot("9-coins-paid");

            // A fuel video skipped as soon as it may be: nothing is paid.
            int fuelBeforeSkip = Fuel.FuelCount;
            Fuel.FuelPopupToggle(true);
            foreach (var f in Until(() => Network.IsRewardedVideoAvailable())) yield return f;
            Press(Fuel.rewardAdButton);
            // Waiting for CanClose instead of Finished is what makes this a skip; the seconds left
            // are recorded to show how early it came.
            foreach (var f in Until(() => Network.Showing is { CanClose: true })) yield return f;
            foreach (var f in Wait(5)) yield return f;
            figures.Add(("skipped_seconds_left", Network.Showing?.SecondsLeft.ToString() ?? "none"));
            yield return Shot("10-early-skip");
            Press(Screen.CloseButton?.gameObject);
            // These 480 frames, 8 seconds at 60 a second, give a late payout time to appear before
            // the fuel is read.
            foreach (var f in Wait(60 * 8)) yield return f;
            figures.Add(("fuel_before_skip", fuelBeforeSkip.ToString()));
            figures.Add(("fuel_after_skip", Fuel.FuelCount.ToString()));
            yield return Shot("11-early-closed");
            figures.Add(("rewarded_shown", Network.RewardedShown.ToString()));
            Done = true;
        }

        public int Report(TextWriter output)
        {
            for (int i = 0; i < taken.Count; i++) output.WriteLine($"screenshot_{i}={taken[i]}");
            foreach (var (key, value) in figures) output.WriteLine($"{key}={value}");
            // A missing or non-numeric figure becomes int.MinValue. With no figures at all, the
            // fuel check compares -2147483648 with -2147483647 and fails, while the skip check
            // alone would pass on two equal values.
            int Figure(string key) => int.TryParse(figures.FirstOrDefault(f => f.key == key).value, out int v) ? v : int.MinValue;
            // Fuel must rise by exactly one, say from 3 to 4, the bank by exactly FreeCashReward,
            // and the skipped video must leave the fuel unchanged. The sale figures are printed
            // but not checked.
            bool ok = Done
                && Figure("fuel_after") == Figure("fuel_before") + 1
                && Figure("bank_after") == Figure("bank_before") + Menu.FreeCashReward
                && Figure("fuel_after_skip") == Figure("fuel_before_skip");
            output.WriteLine($"paid_as_expected={ok}");
            return ok ? 0 : 1;
        }
    }
}
