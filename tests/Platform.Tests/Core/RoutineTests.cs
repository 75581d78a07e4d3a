/*
 * Checks when coroutines resume and when they end. Each test starts iterators on a Host component,
 * runs frames of known length, and records frame counts, step counts, flags or log entries from
 * inside the iterators. A routine runs to its first yield within StartCoroutine, so that part is
 * done before the next frame begins. Everything after it depends on the frame loop, and on the
 * owner staying active.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty, because all it has to do is own the coroutines that the tests start.
    /// </summary>
    sealed class Host : Behaviour { }

    static (EngineHarness h, Host host) Setup()
    {
        var h = new EngineHarness();
        var host = new GameObject(h.Engine, "host").AddComponent<Host>();
        return (h, host);
    }

    static IEnumerator WaitThen(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    [Theory]
    [InlineData(1f / 60f, 60)]   // 60 frames of 1/60 s reach exactly 1 s
    [InlineData(0.15f, 7)]       // 0.9 s after six frames, 1.05 s after the seventh
    [InlineData(0.25f, 4)]
    [InlineData(0.02f, 50)]
    public void OneSecondWait_ResumesOnTheFirstFrameAtOrAfterOneSecond(float dt, int expectedFrame)
    {
        var (h, host) = Setup();
        long resumedAt = -1;
        host.StartCoroutine(WaitThen(1f, () => resumedAt = h.Engine.Time.frameCount));
        // Gives up three frames after the expected one, so a routine that fails to resume shows up
        // as -1 instead of looping for ever.
        for (int i = 0; i < expectedFrame + 3 && resumedAt < 0; i++) h.Frames(1, dt);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void NullYield_ResumesNextFrame_AndARoutineRunsToItsFirstWaitAtOnce()
    {
        var (h, host) = Setup();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(h.Engine.Time.frameCount);
            yield return null;
            steps.Add(h.Engine.Time.frameCount);
            yield return null;
            steps.Add(h.Engine.Time.frameCount);
        }
        h.Frames(1);
        host.StartCoroutine(Body());
        Assert.Equal(new long[] { 1 }, steps);
        // Two of these frames finish the routine; the third shows that nothing more is added.
        h.Frames(3);
        Assert.Equal(new long[] { 1, 2, 3 }, steps);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledWaits_ButNotRealtimeWaits()
    {
        var (h, host) = Setup();
        bool scaledDone = false, realDone = false;
        host.StartCoroutine(WaitThen(0.5f, () => scaledDone = true));
        // WaitThen yields a scaled wait, so the realtime case needs an iterator of its own.
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        host.StartCoroutine(Real());
        h.Engine.Time.timeScale = 0f;
        // 60 × 0.02 = 1.2 s of real time, well past the 0.5 s wait, but no game time at all.
        h.Frames(60, 0.02f);
        Assert.False(scaledDone, "a scaled wait must not advance while time is frozen");
        Assert.True(realDone, "a realtime wait ignores the time scale");
        Assert.Equal(0, h.Engine.Time.fixedStepCount);
        h.Engine.Time.timeScale = 1f;
        // 26 × 0.02 = 0.52 s of game time. The wait needs nearly all of it, since the frozen
        // frames counted for nothing.
        h.Frames(26, 0.02f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void RoutineEndsWithItsOwner_WhenDestroyedOrDeactivated()
    {
        var (h, host) = Setup();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Forever());
        h.Frames(3);
        int atDeactivate = ticks;
        host.gameObject.SetActive(false);
        // Switching straight back on must not revive the routine: deactivation ends it rather than
        // suspending it.
        host.gameObject.SetActive(true);
        h.Frames(3);
        Assert.Equal(atDeactivate, ticks);

        host.StartCoroutine(Forever());
        h.Frames(2);
        int atDestroy = ticks;
        h.Engine.Destroy(host.gameObject);
        h.Frames(3);
        Assert.Equal(atDestroy + 1, ticks); // it still runs in the frame it was destroyed in
        Assert.Equal(0, h.Engine.RunningRoutineCount);
    }

    [Fact]
    public void NestedRoutines_WaitForEachOther_AndStopCoroutineEndsOnlyThatOne()
    {
        var (h, host) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return new WaitForSeconds(0.1f); log.Add("inner end"); }
        IEnumerator Outer()
        {
            log.Add("outer start");
            // Yielding the handle of a started routine and, further down, yielding a bare iterator
            // both hold Outer until that Inner has finished.
            yield return host.StartCoroutine(Inner());
            log.Add("outer after started routine");
            yield return Inner();
            log.Add("outer end");
        }
        host.StartCoroutine(Outer());
        IEnumerator Other() { while (true) { yield return null; log.Add("other"); } }
        var other = host.StartCoroutine(Other());
        // Other is stopped while it waits at its first yield, so its log line is not reached,
        // while Outer carries on.
        host.StopCoroutine(other);
        // 0.4 s, enough for the two waits of 0.1 s in turn.
        h.Frames(20);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer after started routine", "inner start", "inner end", "outer end" }, log);
    }

    [Fact]
    public void WaitForFixedUpdate_ResumesAfterTheNextStep()
    {
        var (h, host) = Setup();
        long steppedAt = -1;
        IEnumerator Body() { yield return new WaitForFixedUpdate(); steppedAt = h.Engine.Time.fixedStepCount; }
        host.StartCoroutine(Body());
        h.Frames(1, 0.005f); // too short for a step
        Assert.Equal(-1, steppedAt);
        // Brings the total to 0.025 s, which owes exactly one step of 0.02 s.
        h.Frames(4, 0.005f);
        Assert.Equal(1, steppedAt);
    }
}
