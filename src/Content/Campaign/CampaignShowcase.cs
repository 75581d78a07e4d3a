using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Storage;

namespace Content.Campaign;

/// <summary>
/// Two scenes for looking at the campaign in the window, each writing a returning player's state into the saved data
/// it is started with (run them with a throw-away data folder): the garage's level list part-way through the
/// campaign, and a level running in the city.
/// </summary>
public static class CampaignShowcase
{
    public const string ListName = "levels_test";
    public const string RunName = "level_test";
    public const string SingleName = "single_test";
    public const string WonName = "level_won_test";
    public const int OpenLevel = 4;
    public const int RunLevel = 2;
    /// <summary>The first level with a special prize.</summary>
    public const int WonLevel = 4;
    public const string Model = "Tanuki";

    public static void Register(Engine engine)
    {
        engine.SceneManager.Register(ListName, BuildList);
        engine.SceneManager.Register(RunName, BuildRun);
        engine.SceneManager.Register(SingleName, BuildSingle);
        engine.SceneManager.Register(WonName, BuildWon);
    }

    public static void BuildList(Engine engine)
    {
        if (engine.Services.Find<PlayerPrefs>() is { } prefs)
        {
            ReturningPlayer(prefs);
            prefs.SetInt(LevelsSO.LastOpenLevelKey, OpenLevel);
            prefs.SetInt(SaveKeys.LevelMode, 1);
        }
        Garage.GarageScene.Build(engine);
    }

    /// <summary>The single-player choice with its progress bars, some city events passed.</summary>
    public static void BuildSingle(Engine engine)
    {
        if (engine.Services.Find<PlayerPrefs>() is { } prefs)
        {
            ReturningPlayer(prefs);
            prefs.SetInt(LevelsSO.LastOpenLevelKey, OpenLevel);
            for (int n = 0; n < 400; n += 7) prefs.SetInt(SaveKeys.Event(n, SaveKeys.EventSuffix.Passed), 1);
        }
        Garage.GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<OpenSingle>();
    }

    sealed class OpenSingle : Behaviour
    {
        int frames;

        protected override void Update()
        {
            if (++frames == 5) FindObjectOfType<Game.garage.Menu>()?.PlaySingleSubmenuToggle(true);
        }
    }

    public static void BuildRun(Engine engine) => Run(engine, RunLevel);

    static void Run(Engine engine, int index)
    {
        if (engine.Services.Find<PlayerPrefs>() is { } prefs)
        {
            ReturningPlayer(prefs);
            prefs.SetInt(LevelsSO.LastOpenLevelKey, System.Math.Max(OpenLevel, index));
        }
        var levels = CampaignLevels.Install(engine);
        levels.CurrentPlayableLevelIndex = index;
        levels.LevelIsOnNow = true;
        CityPlay.OpenCityScene.Build(engine);
    }

    /// <summary>The running level of <see cref="BuildRun"/> with its target handed over as soon as the clock runs: the win popup.</summary>
    public static void BuildWon(Engine engine)
    {
        Run(engine, WonLevel);
        new GameObject(engine, "Showcase").AddComponent<HandOverTarget>();
    }

    sealed class HandOverTarget : Behaviour
    {
        protected override void Update()
        {
            var level = FindObjectOfType<Game.city.GameLevelContorller>();
            if (level?.State != Game.city.GameLevelContorller.Outcome.Running || level.CurrentLevel is not { } l || level.gameplayUI is not { } ui) return;
            ui.total_drift_score = l.pointsToWin;
            enabled = false;
        }
    }

    static void ReturningPlayer(PlayerPrefs prefs)
    {
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), Model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetString(SaveKeys.CarPrefix(0), Model);
        prefs.SetInt(SaveKeys.Bank, 40000);
        prefs.SetInt(SaveKeys.PlayerLevel, 3);
        prefs.SetInt(SaveKeys.PlayerExp, 600);
    }
}
