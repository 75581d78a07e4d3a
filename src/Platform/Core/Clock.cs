namespace Platform.Core;

/// <summary>The wall clock of the economy timers (fuel, daily rewards, sales): local date and time. Injected so tests can set it.</summary>
public interface IClock
{
    /// <summary>Local date and time now.</summary>
    DateTime Now { get; }

    /// <summary>
    /// A task that completes once <paramref name="delay"/> of this clock's time has passed (at once for zero or less).
    /// It completes on whatever thread moves the clock; awaiting it resumes through the awaiter's synchronisation context.
    /// </summary>
    Task Delay(TimeSpan delay, CancellationToken cancel = default) =>
        delay <= TimeSpan.Zero ? Task.CompletedTask : Task.Delay(delay, cancel);
}

/// <summary>The device's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; its delays complete when it is moved past their end.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    readonly object gate = new();
    readonly List<(DateTime due, TaskCompletionSource done)> waiting = new();
    DateTime now = start;

    public DateTime Now
    {
        get { lock (gate) return now; }
        set
        {
            List<TaskCompletionSource>? due = null;
            lock (gate)
            {
                now = value;
                for (int i = waiting.Count - 1; i >= 0; i--)
                {
                    if (waiting[i].due > now) continue;
                    (due ??= new()).Add(waiting[i].done);
                    waiting.RemoveAt(i);
                }
            }
            // Completed outside the lock: continuations may read the clock.
            if (due is not null) foreach (var d in due) d.TrySetResult();
        }
    }

    /// <summary>Delays not yet due.</summary>
    public int PendingDelays { get { lock (gate) return waiting.Count; } }

    public void Advance(TimeSpan by) => Now += by;

    public Task Delay(TimeSpan delay, CancellationToken cancel = default)
    {
        if (delay <= TimeSpan.Zero) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate) waiting.Add((delay >= DateTime.MaxValue - now ? DateTime.MaxValue : now + delay, done));
        if (cancel.CanBeCanceled) cancel.Register(() =>
        {
            lock (gate) waiting.RemoveAll(w => w.done == done);
            done.TrySetCanceled(cancel);
        });
        return done.Task;
    }
}

public static class ClockExtensions
{
    static readonly SystemClock system = new();

    /// <summary>Whole minutes since 1 January of year 1, local time.</summary>
    public static long MinuteCount(this IClock clock) => clock.Now.Ticks / 600_000_000L;

    /// <summary>Whole seconds since 1 January of year 1, local time.</summary>
    public static long SecondCount(this IClock clock) => clock.Now.Ticks / 10_000_000L;

    /// <summary>The engine's <see cref="IClock"/> service, or the device clock when the host set none.</summary>
    public static IClock Clock(this Engine engine) => engine.Services.Find<IClock>() ?? system;
}
