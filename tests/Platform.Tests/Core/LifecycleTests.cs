/*
 * Pins down when the engine calls a Behaviour's callbacks, from waking to destruction. The
 * ordering tests attach a Recorder, drive frames through EngineHarness and compare the journal
 * with an exact list, so an extra, missing or misplaced callback fails. The journal can only be
 * attached after AddComponent, so what it holds depends on whether the object was active at that
 * moment. The exception test builds its own engine, because the harness sets RethrowExceptions.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// With startActive false the object is inactive before the Recorder is added, so Awake and
    /// OnEnable wait and reach the journal. With true they have already run when Journal is set,
    /// and go unrecorded.
    /// </summary>
    static (EngineHarness h, List<string> journal, Recorder rec) Setup(bool startActive = true)
    {
        var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject(h.Engine, "A");
        if (!startActive) go.SetActive(false);
        var rec = go.AddComponent<Recorder>();
        rec.Journal = journal;
        rec.Label = "A";
        return (h, journal, rec);
    }

    [Fact]
    public void Callbacks_RunInDocumentedOrder_ThroughAFrameAndTeardown()
    {
        var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject(h.Engine, "A");
        // The journal is attached after AddComponent, so the first Awake/OnEnable go unrecorded; a deactivate/activate cycle stands in.
        var rec = go.AddComponent<Recorder>();
        rec.Journal = journal; rec.Label = "A";
        go.SetActive(false);
        go.SetActive(true);
        h.Frames(1, 0.02f);
        h.Engine.SetApplicationPaused(true);
        h.Engine.Destroy(go);
        // A frame of zero length owes no fixed step, so Update and LateUpdate run alone before the
        // pending destroy is carried out. That they run at all shows the pause above only sent a
        // callback.
        h.Loop.RunHeadlessFrame(0f);

        Assert.Equal(new[]
        {
            "A:OnDisable", "A:OnEnable",
            "A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate",
            "A:Pause(True)",
            "A:Update", "A:LateUpdate", "A:OnDisable", "A:OnDestroy",
        }, journal);
    }

    [Fact]
    public void AwakeAndEnable_WaitUntilTheObjectIsFirstActive()
    {
        var (h, journal, rec) = Setup(startActive: false);
        Assert.Empty(journal);
        rec.gameObject.SetActive(true);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, journal);
        h.Frames(1);
        Assert.Equal("A:Start", journal[2]);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_AndStartWaitsForEnable()
    {
        var (h, journal, rec) = Setup(startActive: false);
        rec.enabled = false;
        rec.gameObject.SetActive(true);
        h.Frames(2);
        // Awake depends on the object being active, not on enabled. Two frames bring neither
        // OnEnable nor Start while the component is disabled.
        Assert.Equal(new[] { "A:Awake" }, journal);
        rec.enabled = true;
        h.Frames(1);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate" }, journal);
    }

    [Fact]
    public void DeactivatingAParent_DisablesChildren_AndReactivatingDoesNotStartAgain()
    {
        var (h, journal, rec) = Setup();
        var parent = new GameObject(h.Engine, "P");
        rec.transform.SetParent(parent.transform);
        h.Frames(1);
        // Drops the first frame's Start and updates, so that a second Start would stand out in the
        // final list.
        journal.Clear();
        parent.SetActive(false);
        h.Frames(1);
        parent.SetActive(true);
        h.Frames(1);
        Assert.Equal(new[] { "A:OnDisable", "A:OnEnable", "A:FixedUpdate", "A:Update", "A:LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndTakesChildren()
    {
        var h = new EngineHarness();
        var parent = new GameObject(h.Engine, "P");
        var child = new GameObject(h.Engine, "C");
        child.transform.SetParent(parent.transform);
        var childRec = child.AddComponent<Recorder>();
        h.Engine.Destroy(parent);
        Assert.True(parent, "an object destroyed this frame still works until the frame ends");
        Assert.NotNull(h.Engine.Find("C"));
        // Carries out the pending destroy without running a frame. The checks below use the
        // object's own == operator, since the C# variables still hold their references.
        h.Engine.EndFrame();
        Assert.True(parent == null, "a destroyed object compares equal to null");
        Assert.True(childRec == null, "children go with their parent");
        Assert.Null(h.Engine.Find("C"));
    }

    [Fact]
    public void ExceptionInOneComponent_IsLogged_AndOthersStillRun()
    {
        // RethrowExceptions is left unset, so the exception ends up in the captured log instead of
        // leaving the frame.
        var engine = new Engine(new EngineOptions { Log = new DebugLog(false, capture: true) });
        var loop = new Platform.Hosting.GameLoop(engine);
        new GameObject(engine, "bad").AddComponent<Thrower>();
        var journal = new List<string>();
        var rec = new GameObject(engine, "good").AddComponent<Recorder>();
        rec.Journal = journal; rec.Label = "good";
        loop.RunHeadlessFrame(0.02f);
        Assert.Contains("good:Update", journal);
        Assert.Contains(engine.Log.Lines, l => l.Contains("boom"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
