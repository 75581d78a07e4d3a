/*
 * Covers input whose press and release arrive between two frames, for the mouse, the keyboard and
 * simulated touch. Each test queues a Click or Tap on the fake input, runs a frame and checks that
 * the press is seen once and is gone afterwards. Both frame updates and fixed steps are checked,
 * since a frame can pass without a step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A press and release that both fall within one frame (a touchpad tap, a quick click) still count.</summary>
public class QuickClickTests
{
    [Theory]
    [InlineData(150f, 150f, 1)] // on the button
    [InlineData(500f, 150f, 0)] // beside it
    public void SameFrameClick_OnAButton_ClicksIt(float x, float y, int clicks)
    {
        var h = new UiHarness();
        int clicked = 0;
        var rt = h.Box("Button", 100f, 100f, 200f, 80f);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicked++);
        h.Input.MousePosition = new Vector2(x, y);
        // Lets the pointer arrive in a frame of its own, before the click. The button spans
        // 100..300 by 100..180, so x = 500 misses it.
        h.Frame();
        h.Input.Click(0);
        h.Frame();
        Assert.Equal(clicks, clicked);
        Assert.False(h.Engine.Input.GetMouseButton(0), "a tap is not a held button");
        // Further frames must not repeat the click.
        h.Frame(3);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void SameFrameClick_IsPressedAndReleasedThatFrameOnly()
    {
        var h = new UiHarness();
        var input = h.Engine.Input;
        h.Input.Click(0);
        h.Input.Tap(KeyCode.Escape);
        h.Frame();
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0), "the click is pressed and released in its frame");
        Assert.True(input.GetKeyDown(KeyCode.Escape) && input.GetKeyUp(KeyCode.Escape), "the tap is pressed and released in its frame");
        Assert.False(input.GetKey(KeyCode.Escape));
        h.Frame();
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) || input.GetKeyDown(KeyCode.Escape) || input.GetKeyUp(KeyCode.Escape),
            "the next frame sees nothing");
    }

    /// <summary>
    /// Counts the same key press separately in Update and FixedUpdate, so a press that one of them
    /// misses or sees twice can be told apart.
    /// </summary>
    sealed class EscapeCounter : Behaviour
    {
        public int frames, steps;
        protected internal override void Update() { if (Input.GetKeyDown(KeyCode.Escape)) frames++; }
        protected internal override void FixedUpdate() { if (Input.GetKeyDown(KeyCode.Escape)) steps++; }
    }

    [Fact]
    public void QuickEscape_ReachesTheFrameAndTheNextFixedStep_Once()
    {
        var h = new UiHarness();
        var counter = new GameObject(h.Engine, "counter").AddComponent<EscapeCounter>();
        h.Frame(2);
        h.Input.Tap(KeyCode.Escape);
        h.Loop.RunHeadlessFrame(0.005f); // too short for a step: the step after sees it
        h.Frame(3);
        // One each: the frames and steps after the press was consumed must not count it again.
        Assert.Equal((1, 1), (counter.frames, counter.steps));
    }

    [Fact]
    public void PhoneEdition_SameFrameClick_PutsAFingerDownForAFrame()
    {
        var h = new UiHarness(Edition.Phone);
        h.Engine.Input.SimulateTouchWithMouse = true;
        h.Input.MousePosition = new Vector2(300f, 200f);
        h.Frame();
        h.Input.Click(0);
        h.Frame();
        // The finger stays down for the whole frame although the mouse is already released; the
        // end of the touch is reported one frame later, so both phases can be seen.
        Assert.Equal(1, h.Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Began, h.Engine.Input.GetTouch(0).phase);
        h.Frame();
        Assert.Equal(TouchPhase.Ended, h.Engine.Input.GetTouch(0).phase);
    }
}
