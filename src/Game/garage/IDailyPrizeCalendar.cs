namespace Game.garage;

/// <summary>The daily-reward calendar as the garage deals its special prizes into it at each start.</summary>
public interface IDailyPrizeCalendar
{
    /// <summary>Days of the calendar; the last one's special prize is a car.</summary>
    int DayCount { get; }
    void SetSpecialPrize(int day, Prize? prize);
    /// <summary>Redraws the day cells after the prizes were dealt.</summary>
    void RefreshCells();
}
