using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.city;

/// <summary>Counts won races towards the boss race; beating the boss resets the count and raises the player's level.</summary>
public class BossSystem : Behaviour
{
    public Gameplay_UI? gameplayUi;
    /// <summary>Races to win before the boss race.</summary>
    public int maxAvaibleRaces = 5;

    PlayerPrefs? Prefs => Engine.Services.Find<PlayerPrefs>();

    public int WinnedRaces
    {
        get => Prefs?.GetInt(SaveKeys.AVAILABLE_RACES_QTY) ?? 0;
        set => Prefs?.SetInt(SaveKeys.AVAILABLE_RACES_QTY, value);
    }

    /// <summary>Regular events still open before the boss race; zero or less once it is due.</summary>
    public int AvaibleRaces => maxAvaibleRaces - WinnedRaces;

    public bool CurrentRaceIsBossRace => WinnedRaces >= maxAvaibleRaces;

    /// <summary>Called by the finish of every won race.</summary>
    public void PlayerWonTheRace()
    {
        WinnedRaces += 1;
        if (WinnedRaces > maxAvaibleRaces)
        {
            WinnedRaces = 0;
            gameplayUi?.BossPassed();
        }
    }
}
