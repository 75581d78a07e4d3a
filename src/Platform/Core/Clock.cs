namespace Platform.Core;

/// <summary>The wall clock of the economy timers (fuel, daily rewards, sales): local date and time. Injected so tests can set it.</summary>
public interface IClock
{
    /// <summary>Local date and time now.</summary>
    DateTime Now { get; }
}

/// <summary>The device's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

public static class ClockExtensions
{
    /// <summary>Whole minutes since 1 January of year 1, local time.</summary>
    public static long MinuteCount(this IClock clock) => clock.Now.Ticks / 600_000_000L;

    /// <summary>Whole seconds since 1 January of year 1, local time.</summary>
    public static long SecondCount(this IClock clock) => clock.Now.Ticks / 10_000_000L;
}
