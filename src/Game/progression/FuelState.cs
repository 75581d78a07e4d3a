using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>
/// The fuel count and its regeneration mark, kept in the saved state and shared by every <see cref="FuelSystem"/>
/// of one run (one per engine, so it outlives the garage scene; reach it with <see cref="FuelSystem.State"/>).
/// </summary>
public sealed class FuelState(PlayerPrefs prefs, IClock clock)
{
    /// <summary>Raised with the new count whenever it is written.</summary>
    public event Action<int>? FuelCountUpdated;

    public IClock Clock { get; } = clock;

    /// <summary>The count; a store that never held one is filled with the free maximum on first read.</summary>
    public int FuelCount
    {
        get
        {
            int stored = prefs.GetInt(FuelSystem.FUEL_COUNT_PPK, -1);
            if (stored != -1) return stored;
            prefs.SetInt(FuelSystem.FUEL_COUNT_PPK, FuelSystem.MAX_FREE_FUEL_VALUE);
            return FuelSystem.MAX_FREE_FUEL_VALUE;
        }
        set
        {
            int stored = System.Math.Max(0, value);
            prefs.SetInt(FuelSystem.FUEL_COUNT_PPK, stored);
            FuelCountUpdated?.Invoke(stored);
        }
    }

    /// <summary>Minute count at which units were last credited.</summary>
    public long TimeMark
    {
        get => prefs.GetLong(FuelSystem.LAST_TIME_MARK_IN_M_PPK, 0L);
        set => prefs.SetLong(FuelSystem.LAST_TIME_MARK_IN_M_PPK, value);
    }

    public long NowTimeInMinutes() => Clock.MinuteCount();

    /// <summary>Adds units without passing the 32-bit maximum (repeated million-unit grants must not wrap to a negative count).</summary>
    public void Add(int units) => FuelCount = (int)System.Math.Clamp((long)FuelCount + units, int.MinValue, int.MaxValue);

    /// <summary>Whole minutes until the next unit: the mark plus one interval, less now.</summary>
    public long CalculateTimeInMinutesToUpdateFuel() => TimeMark - NowTimeInMinutes() + FuelSystem.INTERVAL_IN_MINUTES;
}
