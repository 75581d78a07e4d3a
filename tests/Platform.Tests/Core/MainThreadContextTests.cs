/*
 * Checks how work gets back to the engine's main thread, and how delays behave on a clock moved by
 * hand. Continuations from other threads are posted to Engine.MainThread, which holds them until a
 * frame runs them on the thread driving the loop. The thread tests therefore see Pending rise
 * first, then run one frame and compare thread ids. The clock test needs no engine.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class MainThreadContextTests
{
    /// <summary>Awaits work that finishes on another thread in Start, as a component would, and notes where its continuation ran.</summary>
    sealed class AwaitsInStart : Behaviour
    {
        /// <summary>
        /// -1 is not a managed thread id, so it marks a continuation that has not run.
        /// </summary>
        public int before, after = -1;
        public bool continued;
        public SynchronizationContext? contextInStart;
        public readonly TaskCompletionSource done = new();

        protected internal override async void Start()
        {
            before = Environment.CurrentManagedThreadId;
            contextInStart = SynchronizationContext.Current;
            // The await captures the context current here, which is what sends the rest of the
            // method back to the main thread.
            await done.Task;
            after = Environment.CurrentManagedThreadId;
            continued = true;
        }
    }

    [Fact]
    public void AwaitInsideAComponent_ResumesOnTheMainThread_AtTheNextFrame()
    {
        var h = new EngineHarness();
        var c = new GameObject(h.Engine, "awaits").AddComponent<AwaitsInStart>();
        h.Frames(1);
        Assert.Same(h.Engine.MainThread, c.contextInStart);
        // Finished on a thread of its own rather than by a timer: a busy thread pool cannot hold the timer back.
        var worker = new Thread(() => c.done.SetResult());
        worker.Start();
        // Once the worker has ended, SetResult has returned and the continuation has been posted,
        // so Pending can be read without a race.
        worker.Join();
        Assert.True(h.Engine.MainThread.Pending > 0, "the continuation is queued, not run on the finishing thread");
        Assert.False(c.continued);

        h.Frames(1);

        Assert.True(c.continued);
        Assert.Equal(c.before, c.after);
        Assert.Equal(Environment.CurrentManagedThreadId, c.after);
        // The engine's context is current only while a frame runs; left in place, it would also
        // capture awaits made outside the loop.
        Assert.NotSame(h.Engine.MainThread, SynchronizationContext.Current);
    }

    [Fact]
    public void SwitchFromAPoolThread_ContinuesOnTheMainThread()
    {
        var h = new EngineHarness();
        h.Frames(1);
        int ranOn = -1;
        var main = h.Engine.MainThread;
        var work = Task.Run(async () =>
        {
            // A pool thread has no engine context for an await to capture, so the move is asked
            // for explicitly.
            await main.Switch();
            ranOn = Environment.CurrentManagedThreadId;
        });
        Assert.True(SpinWait.SpinUntil(() => main.Pending > 0, 30_000)); // a busy pool may be slow to run the continuation, never absent
        h.Frames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void ManualClockDelays_EndWhenTheClockPassesThem()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0));
        IClock asClock = clock;
        var minute = asClock.Delay(TimeSpan.FromMinutes(1));
        var now = asClock.Delay(TimeSpan.Zero);
        Assert.True(now.IsCompleted);

        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(minute.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(1));
        // Allows for the task completing a moment after Advance returns.
        Assert.True(SpinWait.SpinUntil(() => minute.IsCompletedSuccessfully, 2000));
        Assert.Equal(0, clock.PendingDelays);

        using var cancel = new CancellationTokenSource();
        var dropped = asClock.Delay(TimeSpan.FromHours(1), cancel.Token);
        cancel.Cancel();
        Assert.True(dropped.IsCanceled);
        // Cancelling removes the delay at once; it does not stay pending until its hour has
        // passed.
        Assert.Equal(0, clock.PendingDelays);
    }
}
