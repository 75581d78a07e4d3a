using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// The campaign's level list, one instance per engine shared by the garage and the city for the whole run. The
/// levels are authored data filled in by the scenes' builders; the chosen and furthest levels are saved.
/// </summary>
public sealed class LevelsSO
{
    public const string CurrentPlayableLevelKey = "currentPlayableLevel";
    public const string LastOpenLevelKey = "lastOpenLevel";
    /// <summary>1 while a won level waits for the garage to grant its prize and unlock the next one.</summary>
    public const string PlayerWonLevelKey = "playerWonLevel";

    readonly Engine engine;

    LevelsSO(Engine engine) => this.engine = engine;

    /// <summary>The engine's level list, made empty on first use.</summary>
    public static LevelsSO Of(Engine engine)
    {
        var found = engine.Services.Find<LevelsSO>();
        if (found is not null) return found;
        var made = new LevelsSO(engine);
        engine.Services.Set(made);
        return made;
    }

    /// <summary>Map pictures shown beside the levels; not read by the logic.</summary>
    public List<Sprite?> mapSprites = new();
    public int mapCount => mapSprites.Count;
    public List<Level> levels = new();
    public int levelsCount => levels.Count;

    PlayerPrefs? Prefs => engine.Services.Find<PlayerPrefs>();

    public int CurrentPlayableLevelIndex
    {
        get => Prefs?.GetInt(CurrentPlayableLevelKey) ?? 0;
        set => Prefs?.SetInt(CurrentPlayableLevelKey, value);
    }

    public int LastOpenLevelIndex
    {
        get => Prefs?.GetInt(LastOpenLevelKey) ?? 0;
        set => Prefs?.SetInt(LastOpenLevelKey, value);
    }

    /// <summary>Set from Play in the garage until the garage's level list next starts; the city runs a level only then.</summary>
    public bool LevelIsOnNow;

    /// <summary>
    /// Set by the city on a win, consumed by the garage. Kept in the saved state, so a win whose garage step never
    /// ran (the game closed in between) is still granted on the next garage start.
    /// </summary>
    public bool PlayerWonCurrentLevel
    {
        get => Prefs?.GetInt(PlayerWonLevelKey) == 1;
        set
        {
            if (value) Prefs?.SetInt(PlayerWonLevelKey, 1);
            else Prefs?.DeleteKey(PlayerWonLevelKey);
        }
    }

    public Level? LevelAt(int index) => index >= 0 && index < levels.Count ? levels[index] : null;
}
