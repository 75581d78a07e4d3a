using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Storage;

namespace Content.Garage;

/// <summary>
/// The garage as a returning player with a tuned car finds it when the city sends them to the performance panel,
/// with the engine part's upgrade dialog opened a moment later: for looking at the panel in the window.
/// Writes only to the saved data it is started with (run it with a throw-away data folder).
/// </summary>
public static class PerformanceShowcase
{
    public const string Name = "performance_test";
    public const string Model = "Kaze";

    public static void Build(Engine engine)
    {
        if (engine.Services.Find<PlayerPrefs>() is { } prefs) WriteState(prefs);
        GarageScene.Build(engine);
        new GameObject(engine, "Showcase").AddComponent<OpenDialog>();
    }

    static void WriteState(PlayerPrefs prefs)
    {
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), Model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetInt(SaveKeys.Bank, 60000);
        prefs.SetInt(SaveKeys.PerformancePopup, 1);
        string car = SaveKeys.CarPrefix(0);
        if (PerformanceStages.SavedStage(prefs, car, "Engine") > 0) return;
        foreach (var (part, stages) in new[] { ("Engine", 3), ("Turbo", 2), ("Brakes", 1), ("Tyres", 4) })
        {
            var data = PerformanceBoard.Parts.First(p => p.Key == part);
            for (int s = 1; s <= stages; s++) PerformanceStages.ChangeStage(prefs, car, part, data.Effects, s, up: true);
        }
    }

    /// <summary>Opens the first tile's dialog once the car has built itself and the dyno shows it.</summary>
    sealed class OpenDialog : Behaviour
    {
        int frames;

        protected override void Update()
        {
            if (++frames != 10) return;
            FindObjectOfType<Menu>()?.GoUpgradeDialog(0);
        }
    }
}
