using System.Globalization;
using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>
/// The daily calendar's saved state: current day, its state and the time mark of the last claim. One per run
/// (reach it with <see cref="Of"/>); it keeps nothing itself, every read and write goes to the saved state.
/// </summary>
public sealed class DailyRewardStateKeeper(PlayerPrefs prefs, IClock clock, DebugLog log)
{
    public const string DAY_PPK = SaveKeys.day;
    public const string STATE_PPK = SaveKeys.dayState;
    public const string TIME_MARK_PPK = SaveKeys.lastGetRewardTime;
    public const long TIME_IN_MINUTES = 1440;

    public static DailyRewardStateKeeper Of(Engine engine)
    {
        if (engine.Services.Find<DailyRewardStateKeeper>() is { } found) return found;
        var made = new DailyRewardStateKeeper(engine.Services.Get<PlayerPrefs>(), engine.Clock(), engine.Log);
        engine.Services.Set(made);
        return made;
    }

    public int CurrentDay
    {
        get => prefs.GetInt(DAY_PPK, -1);
        set => prefs.SetInt(DAY_PPK, value);
    }

    /// <summary>
    /// The current day's state. A stored value that is no state at all (a damaged store) is put back to
    /// <see cref="DailyRewardState.NotRecived"/> with one log line, so the calendar goes on instead of breaking.
    /// </summary>
    public DailyRewardState State
    {
        get
        {
            int stored = prefs.GetInt(STATE_PPK, 0);
            if (stored is >= (int)DailyRewardState.NotRecived and <= (int)DailyRewardState.End) return (DailyRewardState)stored;
            log.Log("Daily reward: stored day state " + stored.ToString(CultureInfo.InvariantCulture) + " is damaged; reset to NotRecived");
            prefs.SetInt(STATE_PPK, (int)DailyRewardState.NotRecived);
            return DailyRewardState.NotRecived;
        }
        set => prefs.SetInt(STATE_PPK, (int)value);
    }

    public bool RewardWasTaken => State != DailyRewardState.NotRecived;

    public long TimeMarkInMinutes
    {
        get => prefs.GetLong(TIME_MARK_PPK, 0L);
        set => prefs.SetLong(TIME_MARK_PPK, value);
    }

    public long NowTimeInMinutes() => clock.MinuteCount();

    /// <summary>More than a day since the mark. A clock turned back before the mark never counts as time passed.</summary>
    public bool RewardTimeHasCome() => NowTimeInMinutes() - TimeMarkInMinutes > TIME_IN_MINUTES;

    /// <summary>More than two days since the mark: the streak is interrupted.</summary>
    public bool RewardTimeHasSkipped() => NowTimeInMinutes() - TimeMarkInMinutes > 2 * TIME_IN_MINUTES;

    public long MinutesToNextPrize() => TimeMarkInMinutes - NowTimeInMinutes() + TIME_IN_MINUTES;

    public void RememberCurrentTimeInTimeMark() => TimeMarkInMinutes = NowTimeInMinutes();

    public void ChangeDay(int day)
    {
        CurrentDay = day;
        State = DailyRewardState.NotRecived;
    }
}
