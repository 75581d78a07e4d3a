/*
 * Steps iterator-based routines through their waits. Start runs a routine at once up to the first
 * yield that has to wait, and Wait records what it waits for. The engine calls one resume method
 * per phase, and Resume advances the routines whose wait IsReady accepts. A stopped or finished
 * routine is flagged done at once, but leaves the running list only in the sweep that ends a
 * Resume pass.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>
/// Runs timed routines on the main thread. Frame waits (null, seconds, predicates, other routines) resume after the
/// frame update; <see cref="WaitForFixedUpdate"/> after each fixed step; <see cref="WaitForEndOfFrame"/> after drawing.
/// A wait begun in one frame is never satisfied in that same frame.
/// </summary>
internal sealed class CoroutineScheduler(Engine engine)
{
    // Game time is accumulated in doubles; this absorbs their last-bit error so a 1 s wait over 60 frames of 1/60 s resumes on frame 60.
    const double TimeTolerance = 1e-7;

    readonly List<Coroutine> running = new();
    /// <summary>
    /// Set when a routine ends, so Resume sweeps the list only when needed. Until that sweep, Count
    /// still includes the ended routine.
    /// </summary>
    bool anyFinished;

    internal int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Log($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // Handed back already done, so a routine that yields on it carries on without waiting.
            co.IsDone = true;
            return co;
        }
        (owner.Routines ??= new List<Coroutine>(2)).Add(co);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Owner.Routines?.Remove(co);
        anyFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null || list.Count == 0) return;
        foreach (var co in list) co.IsDone = true;
        list.Clear();
        anyFinished = true;
    }

    public void ResumeAfterFrame() => Resume(Phase.Frame);
    public void ResumeAfterFixedStep() => Resume(Phase.Fixed);
    public void ResumeAtEndOfFrame() => Resume(Phase.EndOfFrame);

    enum Phase { Frame, Fixed, EndOfFrame }

    void Resume(Phase phase)
    {
        // Routines started during the pass are appended past this count; they have already run to
        // their first wait and are first checked in a later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsDone && IsReady(co, phase)) Advance(co);
        }
        if (anyFinished)
        {
            running.RemoveAll(c => c.IsDone);
            anyFinished = false;
        }
    }

    bool IsReady(Coroutine co, Phase phase)
    {
        var time = engine.Time;
        switch (co.Waiting)
        {
            case WaitForFixedUpdate:
                return phase == Phase.Fixed && time.FixedStepCount > co.WaitMark;
            case WaitForEndOfFrame:
                // No mark is compared, so a wait begun during Update ends in the same frame, after
                // drawing.
                return phase == Phase.EndOfFrame;
        }
        if (phase != Phase.Frame || time.frameCount <= co.WaitMark) return false;
        return co.Waiting switch
        {
            WaitForSeconds => time.TimeExact + TimeTolerance >= co.WaitUntilTime,
            WaitForSecondsRealtime => time.UnscaledTimeExact + TimeTolerance >= co.WaitUntilTime,
            WaitUntil w => w.Predicate(),
            WaitWhile w => !w.Predicate(),
            Coroutine other => other.IsDone,
            _ => true,
        };
    }

    void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(e, co.Owner);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!moved)
            {
                // A nested enumerator ended: its parent continues at once, without losing a frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { co.Stack.Push(nested); continue; }
            if (yielded is Coroutine other && other.IsDone) continue;
            Wait(co, yielded);
            return;
        }
    }

    void Wait(Coroutine co, object? yielded)
    {
        var time = engine.Time;
        co.Waiting = yielded;
        // The count must exceed this mark: a null yielded in frame 10 resumes in frame 11, and so
        // does a wait of zero seconds.
        co.WaitMark = yielded is WaitForFixedUpdate ? time.FixedStepCount : time.frameCount;
        // One second yielded at time 5.0 gives 6.0; waits without a time leave 0, which IsReady
        // does not read for them.
        co.WaitUntilTime = yielded switch
        {
            WaitForSeconds s => time.TimeExact + s.Seconds,
            WaitForSecondsRealtime s => time.UnscaledTimeExact + s.Seconds,
            _ => 0,
        };
    }

    void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Owner.Routines?.Remove(co);
        anyFinished = true;
    }
}
