namespace Game.city;

/// <summary>How an event's map entry is drawn.</summary>
public enum EventStyle
{
    Default = 0,
    BossEvent = 1,
}
