using System.Globalization;
using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>The player's experience level in the city: race wins feed it, a beaten boss raises it outright.</summary>
public sealed class LevelManager : Behaviour, Game.garage.IPlayerLevel
{
    public int player_lever = 1;
    public int player_exp;
    public int max_exp = 800;
    bool loaded;

    PlayerPrefs? Prefs => Engine.Services.Find<PlayerPrefs>();

    protected override void Start() => Load();

    public void Load()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        if (prefs.GetInt(SaveKeys.PlayerLevel) == 0) prefs.SetInt(SaveKeys.PlayerLevel, 1);
        player_lever = prefs.GetInt(SaveKeys.PlayerLevel);
        player_exp = prefs.GetInt(SaveKeys.PlayerExp);
        max_exp = ExpNeededAt(player_lever);
        loaded = true;
    }

    /// <summary>Experience that fills level <paramref name="level"/>.</summary>
    public static int ExpNeededAt(int level) => level * 300 + 500;

    // The garage may ask before this object's Start has run.
    int Game.garage.IPlayerLevel.level { get { if (!loaded) Load(); return player_lever; } }
    int Game.garage.IPlayerLevel.exp { get { if (!loaded) Load(); return player_exp; } }
    int Game.garage.IPlayerLevel.expNeeded { get { if (!loaded) Load(); return max_exp; } }

    /// <summary>Adds points; at most one level is gained per call, a larger remainder waits for the next.</summary>
    public void AddExp(int points)
    {
        player_exp += points;
        Prefs?.SetInt(SaveKeys.PlayerExp, player_exp);
        if (player_exp < max_exp) return;
        int old = player_lever;
        player_lever++;
        player_exp -= max_exp;
        max_exp = old * 300 + 800;
        Save();
    }

    public void LevelUp(int levels)
    {
        player_lever += levels;
        player_exp = 0;
        // The bar's goal follows the level, as it does when experience raises it.
        max_exp = player_lever * 300 + 500;
        Save();
    }

    void Save()
    {
        Prefs?.SetInt(SaveKeys.PlayerLevel, player_lever);
        Prefs?.SetInt(SaveKeys.PlayerExp, player_exp);
        Debug.Log("Player Level: " + player_lever.ToString(CultureInfo.InvariantCulture));
    }
}
