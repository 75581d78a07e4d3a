/*
 * Fills two progress bars from saved data when the screen starts, and again whenever Refresh is
 * called: passed events are counted from the saved keys, campaign progress comes from LevelsSO.
 */
using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Storage;

namespace Game.garage;

/// <summary>The single-player screen's progress: share of the city's events passed and of the campaign opened.</summary>
public sealed class SingleplayerSubmenuUI : Behaviour
{
    public SliderWithPercent? openWorldBar, levelsBar;
    public int eventsCount = 400;
    public int levelsCount = 20;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var prefs = Engine.Services.Find<PlayerPrefs>();
        // Without a save service both bars keep their values.
        if (prefs is null) return;
        int passed = 0;
        for (int n = 0; n < eventsCount; n++)
            if (prefs.GetInt(SaveKeys.Event(n, SaveKeys.EventSuffix.Passed)) == 1) passed++;
        // The float cast avoids integer division: 100 passed of 400 gives 0.25, not 0.
        if (openWorldBar is not null) openWorldBar.value = eventsCount > 0 ? passed / (float)eventsCount : 0f;
        if (levelsBar is not null) levelsBar.value = levelsCount > 0 ? LevelsSO.Of(Engine).LastOpenLevelIndex / (float)levelsCount : 0f;
    }
}
