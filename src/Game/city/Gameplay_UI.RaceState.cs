using Platform.Core;

namespace Game.city;

// The race state the events, maps and boss progress read. The race flow owns these; they live here until it lands.
public sealed partial class Gameplay_UI
{
    /// <summary>The city's courses.</summary>
    public Race[] Races = [];
    /// <summary>A race is being prepared or run.</summary>
    public bool race_mode;
    /// <summary>The offered or running course; empty in free roam.</summary>
    public Race? current_race;
    /// <summary>The event marker the current race came from.</summary>
    public MapEvent? current_event;
    /// <summary>The computer cars of this race, one slot per grid slot except the player's.</summary>
    public GameObject?[] bots = [];

    /// <summary>Driving into an event marker: the race flow shows its start dialog here.</summary>
    public Action<Race?, MapEvent>? RaceOffered;
    /// <summary>Driving out of the marker again.</summary>
    public Action? RaceOfferClosed;
    /// <summary>Raises the player's level by the given number of levels; the level manager connects here.</summary>
    public Action<int>? LevelUp;

    public void OfferEventRace(Race? race, MapEvent mapEvent)
    {
        current_event = mapEvent;
        current_race = race;
        RaceOffered?.Invoke(race, mapEvent);
    }

    public void CloseEventRaceOffer()
    {
        current_race = null;
        RaceOfferClosed?.Invoke();
    }

    /// <summary>The boss race has been won: one level up when the scene has a level manager.</summary>
    public void BossPassed() => LevelUp?.Invoke(1);
}
