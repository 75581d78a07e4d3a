using System.Globalization;
using Content.Campaign;
using Game.city;
using Game.core;
using Game.progression;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;

namespace App.Scenarios;

/// <summary>
/// Plays campaign level N (<c>--level N</c>) in the city with a scripted drift driver on the keys, from the
/// level's start point until its win or lose popup: the tutorial is closed as a player would, the countdown waited
/// out, then the driver runs up, flicks into a slide and holds it, starting over whenever the slide dies. The car
/// is <c>--car</c> or the one a new player can afford; the slide is <c>--angle</c> (default 45) on <c>--radius</c>.
/// Prints won, score and seconds_left (headline last).
/// </summary>
public sealed class CampaignScenario : IScenario
{
    public string Name => "campaign";

    /// <summary>Steps below 1 m/s (or past a spin) after which the driver starts a fresh run-up.</summary>
    const int StalledSteps = 100;
    /// <summary>Steps spent reversing away before a fresh run-up, and that run-up's length in metres.</summary>
    const int ReverseSteps = 90;
    const float RestartRunUp = 35f;

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-campaign-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
            engine.Log.EchoToConsole = false;
            return Play(engine, options, output);
        }
        finally
        {
            if (options.DataDir is null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The slide the driver holds unless told otherwise: steep enough for the front-drive starter car to keep it.</summary>
    const float DefaultSlip = 45f;

    static int Play(Engine engine, AppOptions options, TextWriter output)
    {
        options = options with { Angle = options.Angle ?? DefaultSlip };
        string model = CarRig.Model(options.Car).Name;
        var prefs = engine.Services.Get<PlayerPrefs>();
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetString(SaveKeys.CarPrefix(0), model);
        var levels = CampaignLevels.Install(engine);
        if (options.Level >= levels.levelsCount)
        {
            output.WriteLine($"error=level {options.Level} does not exist; the campaign has {levels.levelsCount}");
            return 2;
        }
        levels.CurrentPlayableLevelIndex = options.Level;
        levels.LevelIsOnNow = true;
        var level = levels.levels[options.Level];

        var keys = (ScriptedInput)engine.Input.Source;
        var loop = new GameLoop(engine);
        engine.SceneManager.LoadImmediately(Content.City.CityScene.Name);
        loop.RunHeadlessFrame(GameTime.FixedStep);
        var controller = engine.FindObjectOfType<GameLevelContorller>() ?? throw new InvalidOperationException("the city runs no level");
        var ui = engine.FindObjectOfType<Gameplay_UI>()!;

        int guard = 0;
        while (controller.State == GameLevelContorller.Outcome.Pending && guard++ < 60 * 50)
        {
            if (controller.gameLevelUI?.tutorialPopup is { activeSelf: true } tutorial) tutorial.SetActive(false);
            loop.RunHeadlessFrame(GameTime.FixedStep);
        }
        var car = ui.car ?? throw new InvalidOperationException("no player car");
        output.WriteLine($"level={options.Level}");
        output.WriteLine($"car={model}");
        output.WriteLine($"start={level.mapIndex}");
        output.WriteLine($"time_s={level.timeInSeconds}");
        output.WriteLine($"target={level.pointsToWin}");

        if (options.Trace) output.WriteLine($"start_pose={car.transform.position} yaw={car.transform.eulerAngles.Y:0}");
        var driver = DriftHold.Driver(options);
        var runFrom = car.transform.position;
        float runUp = Content.CityPlay.LevelStarts.RunUp;
        int slides = 1, stalled = 0, steps = 0, reversing = 0;
        int limit = (level.timeInSeconds + 5) * 50;
        while (controller.State == GameLevelContorller.Outcome.Running && steps++ < limit)
        {
            keys.ReleaseAll();
            if (reversing > 0)
            {
                // Backing away from whatever stopped the slide, turning as it goes.
                reversing--;
                keys.Press(KeyCode.DownArrow);
                keys.Press(KeyCode.LeftArrow);
                if (reversing == 0)
                {
                    driver = DriftHold.Driver(options);
                    runFrom = car.transform.position;
                    runUp = RestartRunUp;
                    slides++;
                }
            }
            else
            {
                // The start point is laid out for a flick where the straight run-up ends, whatever the speed by then.
                if (driver.Phase == DriftDriver.Stage.RunUp && System.Numerics.Vector3.Distance(car.transform.position, runFrom) >= runUp)
                    driver = new DriftDriver { TargetSlip = driver.TargetSlip, Radius = driver.Radius, Input = driver.Input, EntryReadout = MathF.Min(driver.EntryReadout, car.Speed * 1.6f) };
                driver.Step(car, GameTime.FixedStep);
                if (driver.KeyUp) keys.Press(KeyCode.UpArrow);
                if (driver.KeyRight) keys.Press(KeyCode.RightArrow);
                if (driver.KeyLeft) keys.Press(KeyCode.LeftArrow);
                if (driver.KeySpace) keys.Press(KeyCode.Space);
            }
            loop.RunHeadlessFrame(GameTime.FixedStep);
            if (reversing > 0) continue;

            bool dead = car.carRigidBody.velocity.Length() < 1f || MathF.Abs(driver.SlipIntoTurn(car)) > DriftHold.SpinSlip;
            stalled = dead ? stalled + 1 : 0;
            if (stalled > StalledSteps)
            {
                if (options.Trace) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restart t={steps * GameTime.FixedStep:0.0} at={car.transform.position} phase={driver.Phase} score={controller.Score}"));
                reversing = ReverseSteps;
                stalled = 0;
            }
        }
        keys.ReleaseAll();

        bool won = controller.State == GameLevelContorller.Outcome.Won;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"slides={slides}");
        output.WriteLine($"state={controller.State}");
        output.WriteLine($"coins_paid={(won ? prefs.GetInt(SaveKeys.TotalReward) : 0)}");
        output.WriteLine($"won={(won ? 1 : 0)}");
        output.WriteLine($"score={controller.Score}");
        output.WriteLine($"seconds_left_share={(level.timeInSeconds > 0 ? controller.SecondsToEndLevel / (float)level.timeInSeconds : 0f).ToString("0.###", c)}");
        output.WriteLine($"seconds_left={controller.SecondsToEndLevel}");
        return 0;
    }
}
