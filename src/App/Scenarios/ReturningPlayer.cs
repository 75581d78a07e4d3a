using Game.core;
using Platform.Storage;

namespace App.Scenarios;

/// <summary>The saved state of a player who already owns one car and has been greeted before.</summary>
static class ReturningPlayer
{
    public static void Seed(PlayerPrefs prefs, string model, int bank)
    {
        prefs.SetString(SaveKeys.Slot(0), model);
        prefs.SetInt(SaveKeys.Car, 0);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.Bank, bank);
    }
}
