namespace Game.progression;

/// <summary>Where the current calendar day stands (saved as an int).</summary>
public enum DailyRewardState
{
    NotRecived = 0,
    Received = 1,
    ReceivedX2 = 2,
    End = 3,
}
