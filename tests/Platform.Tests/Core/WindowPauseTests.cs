/*
 * Checks how WindowPauseReporter turns window states into pause and resume callbacks. Each test
 * feeds it focus, minimise and close events by hand and reads what a PauseLog component received.
 * The reporter acts on changes, so repeated states of the same kind add no further calls.
 */
using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Core;

public class WindowPauseTests
{
    sealed class PauseLog : Behaviour
    {
        public readonly List<string> calls = new();
        protected internal override void OnApplicationPause(bool paused) => calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => calls.Add("quit");
    }

    // Each step is the window's state that frame: f = focused, u = unfocused, m = minimised (and focused), c = closing.
    [Theory]
    [InlineData("f f f c", "pause")]
    [InlineData("f u u f", "pause resume")]
    [InlineData("f m f c", "pause resume pause")]
    [InlineData("f u c", "pause")]
    [InlineData("u m f", "pause resume")]
    public void FocusMinimiseAndClose_ReachTheGameAsPauses(string frames, string expected)
    {
        var h = new EngineHarness();
        var log = new GameObject(h.Engine, "log").AddComponent<PauseLog>();
        // Runs one ordinary frame so the component is up and started before the first window
        // event.
        h.Frames(1, 0.02f);
        var reporter = new WindowPauseReporter(h.Engine);
        foreach (var f in frames.Split(' '))
        {
            // Closing counts as a pause unless the game is already paused: "f u c" gives one
            // pause, not two. Likewise "u m f" stays paused from u to m and resumes once at f.
            if (f == "c") reporter.Closing();
            else reporter.Update(focused: f != "u", minimised: f == "m");
        }
        Assert.Equal(expected, string.Join(' ', log.calls));
    }

    [Fact]
    public void ClosingTheWindow_PausesBeforeItQuits()
    {
        var h = new EngineHarness();
        var log = new GameObject(h.Engine, "log").AddComponent<PauseLog>();
        h.Frames(1, 0.02f);
        var reporter = new WindowPauseReporter(h.Engine);
        reporter.Update(true, false);
        reporter.Closing();
        // Quit adds only its own callback here, as the close has already delivered the pause.
        h.Engine.Quit();
        Assert.Equal(["pause", "quit"], log.calls);
    }
}
