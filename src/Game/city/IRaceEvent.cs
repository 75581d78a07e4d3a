namespace Game.city;

/// <summary>What an event marker offers the race flow: which saved event it is, how many laps and how many coins.</summary>
public interface IRaceEvent
{
    int event_index { get; }
    int laps { get; }
    int reward { get; }
}

/// <summary>A race offered straight from code (tests, scenarios) rather than by a marker in the city.</summary>
public sealed record RaceOffer(int event_index, int laps, int reward) : IRaceEvent;
