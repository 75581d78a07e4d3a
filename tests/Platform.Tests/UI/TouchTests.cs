/*
 * Checks how mouse input is turned into touches, depending on the edition the engine runs as.
 * Tests change a scripted input, call BeginFrame so the engine samples it, then read the touches,
 * mostly as text from Describe. The order matters: a change becomes visible in the touches at the
 * next BeginFrame.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.UI;

public class TouchTests
{
    /// <summary>
    /// The screen is 1000 by 600, which puts its centre at (500, 300), the point the second finger
    /// is mirrored about.
    /// </summary>
    static (Engine engine, ScriptedInput input) Make(Edition edition)
    {
        var input = new ScriptedInput { ScreenWidth = 1000, ScreenHeight = 600 };
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false), Application = new Application { Edition = edition } });
        engine.Input.Source = input;
        return (engine, input);
    }

    /// <summary>
    /// Writes each touch as id:phase@position+delta, separated by spaces, so a whole frame compares
    /// as one string. No touches give an empty string.
    /// </summary>
    static string Describe(InputState s) =>
        string.Join(" ", Enumerable.Range(0, s.touchCount).Select(i => s.GetTouch(i)).Select(t => $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}+{t.deltaPosition.X},{t.deltaPosition.Y}"));

    [Fact]
    public void PhoneEdition_LeftButtonIsFingerZeroThroughItsPhases()
    {
        var (engine, input) = Make(Edition.Phone);
        var seen = new List<string>();
        // Applies one input change, runs one frame and records the touches, so seen holds one
        // entry per step in order.
        void Step(Action change) { change(); engine.BeginFrame(1f / 60f); seen.Add(Describe(engine.Input)); }

        Step(() => input.MousePosition = new Vector2(100f, 100f));
        Step(() => input.SetButton(0, true));
        Step(() => input.MousePosition = new Vector2(130f, 90f));
        Step(() => { });
        // Moving and releasing in the same frame reports Ended, not Moved, yet still carries the
        // last delta of (10, 0). The touch stays listed for that frame and is gone in the next.
        Step(() => { input.MousePosition = new Vector2(140f, 90f); input.SetButton(0, false); });
        Step(() => { });

        Assert.Equal(new[]
        {
            "",
            "0:Began@100,100+0,0",
            "0:Moved@130,90+30,-10",
            "0:Stationary@130,90+0,0",
            "0:Ended@140,90+10,0",
            "",
        }, seen);
    }

    [Fact]
    public void PhoneEdition_RightButtonAddsAFingerMirroredAboutTheCentre_ForPinchAndTwist()
    {
        var (engine, input) = Make(Edition.Phone);
        input.MousePosition = new Vector2(700f, 300f); // 200 right of the centre (500, 300)
        // The right button alone yields both fingers. The second sits at twice the centre minus
        // the mouse, here (1000 - 700, 600 - 300) = (300, 300).
        input.SetButton(1, true);
        engine.BeginFrame(1f / 60f);
        Assert.Equal("0:Began@700,300+0,0 1:Began@300,300+0,0", Describe(engine.Input));

        input.MousePosition = new Vector2(900f, 300f);
        engine.BeginFrame(1f / 60f);
        var a = engine.Input.GetTouch(0).position;
        var b = engine.Input.GetTouch(1).position;
        Assert.Equal(800f, Vector2.Distance(a, b), 3); // pinched out from 400 to 800

        input.MousePosition = new Vector2(500f, 500f); // a quarter turn about the centre
        engine.BeginFrame(1f / 60f);
        Assert.Equal(new Vector2(500f, 100f), engine.Input.GetTouch(1).position);
        Assert.Equal(TouchPhase.Moved, engine.Input.GetTouch(1).phase);

        // The mouse has not moved since the last frame, so both fingers end together with a delta
        // of zero.
        input.SetButton(1, false);
        engine.BeginFrame(1f / 60f);
        Assert.Equal("0:Ended@500,500+0,0 1:Ended@500,100+0,0", Describe(engine.Input));
    }

    [Fact]
    public void DesktopEdition_ReportsNoTouches()
    {
        var (engine, input) = Make(Edition.Desktop);
        // The button is held down, so the absence of touches comes from the edition and not from
        // idle input. With a count of 0, even index 0 is out of range.
        input.SetButton(0, true);
        engine.BeginFrame(1f / 60f);
        Assert.Equal(0, engine.Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Input.GetTouch(0));
    }
}
