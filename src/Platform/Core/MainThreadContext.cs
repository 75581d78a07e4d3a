using System.Collections.Concurrent;

namespace Platform.Core;

/// <summary>
/// The engine's synchronisation context: work posted from any thread (an awaited delay finishing on a pool thread)
/// is queued and run on the main thread at the start of the next frame update. The engine installs it as the
/// current context while it runs its steps and frames, so an <c>await</c> inside a component resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> queue = new();
    readonly Action<Exception> report;
    int mainThreadId = -1;

    public MainThreadContext(Action<Exception> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        this.report = report;
    }

    /// <summary>Managed id of the thread that runs the engine (-1 before it first ran).</summary>
    public int MainThreadId => Volatile.Read(ref mainThreadId);

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Work waiting for the next pump.</summary>
    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        queue.Enqueue((d, state));
    }

    /// <summary>
    /// Runs at once on the main thread (or before the engine first ran, when no thread is the main one yet, so the
    /// caller cannot wait on itself); from another thread, queues and blocks until the main thread ran it.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread || MainThreadId == -1) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the current context of the calling thread (the main thread) until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = Current;
        if (MainThreadId == -1) Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        return new Scope(previous);
    }

    /// <summary>Runs the work queued before this call; work it queues in turn waits for the next pump.</summary>
    public void Pump()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var item); n--)
        {
            try { item.callback(item.state); }
            catch (Exception e) { report(e); }
        }
    }

    /// <summary><c>await engine.MainThread.Switch()</c> continues on the main thread: at once when already there, else at the next pump.</summary>
    public SwitchAwaitable Switch() => new(this);

    public readonly struct SwitchAwaitable(MainThreadContext context)
    {
        public Awaiter GetAwaiter() => new(context);

        public readonly struct Awaiter(MainThreadContext context) : System.Runtime.CompilerServices.INotifyCompletion
        {
            public bool IsCompleted => context.IsMainThread;
            public void OnCompleted(Action continuation) => context.Post(static c => ((Action)c!)(), continuation);
            public void GetResult() { }
        }
    }

    /// <summary>Puts the previous context back.</summary>
    public readonly struct Scope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose()
        {
            if (!ReferenceEquals(Current, previous)) SetSynchronizationContext(previous);
        }
    }
}
