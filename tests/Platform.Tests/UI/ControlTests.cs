/*
 * Drives buttons, event triggers, sliders, input fields and toggles through a UiHarness, which
 * feeds in pointer and keyboard input and advances frames. Most tests place a control at known
 * coordinates, add listeners that write to a list, send input and then compare both the control's
 * state and the list. Input set directly on h.Input needs a following Frame before its effect is
 * checked. Expected numbers come from the placed rectangles, so moving or resizing a control in a
 * Setup method means recomputing the coordinates in its tests.
 */
using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class ButtonAndTriggerTests
{
    /// <summary>
    /// The listener writes to a list rather than setting a flag, so a click that fires twice is
    /// caught as well as one that is missing.
    /// </summary>
    static (UiHarness h, Button button, List<string> log) Setup()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var rt = h.Box("Button", 100f, 100f, 200f, 80f);
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("click"));
        return (h, button, log);
    }

    // Press at (x0, y0), release at (x1, y1); the button covers 100..300 × 100..180.
    [Theory]
    [InlineData(150f, 150f, 150f, 150f, 1)]  // press and release inside
    [InlineData(150f, 150f, 290f, 110f, 1)]  // moved but still inside
    [InlineData(150f, 150f, 500f, 150f, 0)]  // released outside
    [InlineData(500f, 150f, 150f, 150f, 0)]  // pressed outside, released inside
    public void Click_FiresOnlyOnReleaseInsideAfterPressInside(float x0, float y0, float x1, float y1, int clicks)
    {
        var (h, _, log) = Setup();
        h.Down(x0, y0);
        // Nothing may fire on the press, nor on the move below; the count is compared only after
        // the release.
        Assert.Empty(log);
        h.Input.MousePosition = new Vector2(x1, y1);
        h.Frame();
        Assert.Empty(log);
        h.Up(x1, y1);
        Assert.Equal(clicks, log.Count);
    }

    /// <summary>
    /// Each value is a different reason for a button to ignore a click: its own flag, a CanvasGroup
    /// on its parent, an inactive parent, or another graphic on top.
    /// </summary>
    public enum Gate { NotInteractable, GroupNotInteractable, ParentInactive, Covered }

    [Theory]
    [InlineData(Gate.NotInteractable)]
    [InlineData(Gate.GroupNotInteractable)]
    [InlineData(Gate.ParentInactive)]
    [InlineData(Gate.Covered)]
    public void Click_IsIgnoredWhenTheButtonCannotReact(Gate gate)
    {
        var h = new UiHarness();
        var log = new List<string>();
        // The parent has no graphic and exists to carry the CanvasGroup or to be switched off,
        // while the button stays unchanged itself.
        var parent = h.Box("Parent", 0f, 0f, 600f, 600f, graphic: false);
        var rt = h.Box("Button", 100f, 100f, 200f, 80f, parent.transform);
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("click"));
        // The first click proves that the button works before the gate is applied. Without it the
        // test would also pass for a button that never reacts. The log must still hold this one
        // entry at the end.
        h.Click(150f, 150f);
        Assert.Single(log);

        switch (gate)
        {
            case Gate.NotInteractable: button.interactable = false; break;
            case Gate.GroupNotInteractable: parent.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Gate.ParentInactive: parent.gameObject.SetActive(false); break;
            // The cover spans 0..400 both ways and so contains the click point (150, 150). It is
            // created after the button's parent, which puts it in front.
            case Gate.Covered: h.Box("Cover", 0f, 0f, 400f, 400f); break;
        }
        h.Frame();
        h.Click(150f, 150f);
        Assert.Single(log);
    }

    [Fact]
    public void Button_LooksHoveredPressedAndDisabled()
    {
        var (h, button, _) = Setup();
        var img = button.GetComponent<Image>()!;
        h.MoveTo(500f, 500f);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
        h.MoveTo(150f, 150f);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        h.Down(150f, 150f);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        h.Up(150f, 150f);
        button.interactable = false;
        // The tint depends on time, so it is compared only after twelve frames, 0.2 s at 60 frames
        // a second, when it must equal the disabled colour exactly.
        h.Frame(12);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor, img.CurrentTint(h.Engine.Time.unscaledTime));
    }

    [Fact]
    public void ThrowingListener_IsLoggedAndTheOthersStillRun()
    {
        var h = new UiHarness();
        // This button gets an engine whose log captures lines, so that the text of the exception
        // can be searched for afterwards.
        var engine = new Platform.Core.Engine(new Platform.Core.EngineOptions { Log = new Platform.Core.DebugLog(echoToConsole: false, capture: true) });
        var go = new Platform.Core.GameObject(engine, "B");
        var b = go.AddComponent<Button>();
        int ran = 0;
        // The throwing listener is added first on purpose: the counter behind it reaches 1 only if
        // the call list continues past the exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran++);
        b.Press();
        Assert.Equal(1, ran);
        Assert.Contains("boom", string.Join("\n", engine.Log.Lines));
        _ = h;
    }

    [Fact]
    public void EventTrigger_ReportsPressAndReleaseForHoldControls()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var arrow = h.Box("Arrow", 0f, 0f, 100f, 100f);
        var trigger = arrow.gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => log.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => log.Add("up"));
        h.Down(50f, 50f);
        // Holding for three more frames must not report the press again.
        h.Frame(3);
        Assert.Equal(["down"], log);
        // Released off the arrow: still the end of the hold.
        h.Up(600f, 600f);
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void UnityEvent_ListenersOnCopiedObjectsPointAtTheCopies()
    {
        var h = new UiHarness();
        var template = h.Engine.CreateTemplate("Row");
        template.AddComponent<RectTransform>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The delegate's target is the ClickCounter component on the template. Instantiate has to
        // redirect it to the copy's own component; otherwise pressing the copy would raise the
        // template's count.
        button.onClick.AddListener(counter.Count);

        var copy = h.Engine.Instantiate(template, h.Canvas.transform);
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.clicks);
        Assert.Equal(0, counter.clicks);
        // Copying must not add a listener to the template's event either.
        Assert.Equal(1, button.onClick.GetListenerCount());
    }

    /// <summary>
    /// A component with a public method gives the listener a target that is copied along with the
    /// object, and a separate count per copy.
    /// </summary>
    public sealed class ClickCounter : Platform.Core.Behaviour
    {
        public int clicks;
        public void Count() => clicks++;
    }
}

public class SliderTests
{
    /// <summary>
    /// The start value lies at 70% of the range, for example 7 in 0..10 or 20 in -50..50. No click
    /// test expects that value, so each click is a real change and must be reported. The listener
    /// is added last, which keeps the initial value out of the list.
    /// </summary>
    static (UiHarness h, Slider slider, List<float> changes) Setup(float min, float max, bool whole)
    {
        var h = new UiHarness();
        var s = UiFactory.Slider(h.Canvas.transform, min, max, min + (max - min) * 0.7f, new Vector2(448f, 48f), whole);
        // Track is inset by half the height on both ends: 448 - 48 = 400 wide, from x = 124 to 524.
        s.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(448f, 48f));
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        return (h, s, changes);
    }

    /// <summary>
    /// The value is min + (x - 124) / 400 * (max - min), clamped to the range. For x = 424 in
    /// -50..50 that is -50 + 0.75 * 100 = 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 224f, 0.25f)]
    [InlineData(0f, 1f, false, 110f, 0f)]      // on the slider left of the track: the minimum
    [InlineData(0f, 1f, false, 540f, 1f)]      // on the slider right of the track: the maximum
    [InlineData(0f, 10f, true, 324f, 5f)]
    [InlineData(0f, 10f, true, 140f, 0f)]      // 0.4 rounds down
    [InlineData(-50f, 50f, false, 424f, 25f)]
    public void ClickOnTheTrack_SetsTheValue(float min, float max, bool whole, float x, float expected)
    {
        var (h, slider, changes) = Setup(min, max, whole);
        h.Click(x, 124f);
        Assert.True(MathF.Abs(expected - slider.value) < 1e-3f, $"value {slider.value}, expected {expected}");
        // Press and release at the same point must report one change, not two.
        Assert.Equal(expected, Assert.Single(changes), 3);
    }

    [Fact]
    public void Drag_FollowsThePointerAndReportsEachChange()
    {
        var (h, slider, changes) = Setup(0f, 100f, true);
        // Pressed at the left end (0), then dragged in four steps to the middle.
        h.Drag(new Vector2(124f, 124f), new Vector2(324f, 124f), steps: 4);
        Assert.Equal(50f, slider.value);
        // Whole numbers round half to even, as the engine's rounding does: 12.5 gives 12.
        Assert.Equal([0f, 12f, 25f, 38f, 50f], changes);
    }

    [Fact]
    public void SetValue_ClampsRoundsAndMovesTheFill()
    {
        var (_, slider, changes) = Setup(0f, 10f, true);
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        slider.value = 42f;
        Assert.Equal(10f, slider.value);
        // The fill's right anchor is the value as a fraction of the range, here 10 / 10. The
        // handle's anchor follows the same fraction.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(0.5f, slider.fillRect.anchorMax.X);
        Assert.Equal(0.5f, slider.handleRect!.anchorMin.X);
        // Listeners get the value after rounding and clamping, 4 and 10 rather than 3.6 and 42.
        // The 5 is missing because it was set without notifying, although it did move the fill and
        // handle.
        Assert.Equal([4f, 10f], changes.Skip(0).ToArray());
    }
}

public class InputFieldTests
{
    /// <summary>
    /// The field covers 100..600 × 100..172, so the tests focus it by clicking (200, 130). A limit
    /// of 0 means no limit. Both events go into one list so that their order can be checked.
    /// </summary>
    static (UiHarness h, InputField field, List<string> log) Setup(int limit = 0)
    {
        var h = new UiHarness();
        var field = UiFactory.InputField(h.Canvas.transform, "name");
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(500f, 72f));
        field.characterLimit = limit;
        var log = new List<string>();
        field.onEndEdit.AddListener(s => log.Add("end:" + s));
        field.onSubmit.AddListener(s => log.Add("submit:" + s));
        return (h, field, log);
    }

    void Type(UiHarness h, string s) { h.Input.Type(s); h.Frame(); }

    /// <summary>
    /// The key is down for one frame, far less than the repeat delay, so it acts once. The frame
    /// after the release lets the same key be pressed again as a new press.
    /// </summary>
    static void Key(UiHarness h, KeyCode k) { h.Input.Press(k); h.Frame(); h.Input.Release(k); h.Frame(); }

    [Fact]
    public void Typing_NeedsFocus_ThenEditsAtTheCaret_AndReturnSubmits()
    {
        var (h, field, log) = Setup();
        // Typed before the field has focus, this text must be dropped, not kept for later.
        Type(h, "ignored");
        Assert.Equal("", field.text);
        h.Click(200f, 130f);
        Assert.True(field.isFocused);
        Type(h, "drift");
        Key(h, KeyCode.Backspace);
        Assert.Equal("drif", field.text);
        Key(h, KeyCode.Home);
        Type(h, "X");
        Key(h, KeyCode.End);
        // Backspace characters inside typed text also delete: "Xdrif" becomes "Xdrift", two
        // backspaces leave "Xdri", and z makes "Xdriz".
        Type(h, "t\b\bz");
        Assert.Equal("Xdriz", field.text);
        Assert.Equal("Xdriz", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
        Key(h, KeyCode.Return);
        Assert.False(field.isFocused);
        // Return submits first and ends the edit second; handlers may count on that order.
        Assert.Equal(["submit:Xdriz", "end:Xdriz"], log);
    }

    [Fact]
    public void CharacterLimit_CapsTypingAndSetText()
    {
        var (h, field, _) = Setup(limit: 5);
        h.Click(200f, 130f);
        Type(h, "player_123456");
        Assert.Equal("playe", field.text);
        // The limit applies to text set from code too, which is cut to its first five characters.
        field.text = "abcdefgh";
        Assert.Equal("abcde", field.text);
    }

    [Fact]
    public void Escape_RestoresTheText_AndClickingAwayEndsTheEdit()
    {
        var (h, field, log) = Setup();
        field.text = "old";
        h.Click(200f, 130f);
        Type(h, "new");
        Key(h, KeyCode.Escape);
        Assert.Equal("old", field.text);
        Assert.False(field.isFocused);

        h.Click(200f, 130f);
        // Typing "!" gives "old!", so after the click the caret stands at the end of the text.
        // Clicking outside keeps this edit, whereas Escape above threw its edit away.
        Type(h, "!");
        h.Click(900f, 600f);
        Assert.False(field.isFocused);
        Assert.Equal("end:old!", log[^1]);
    }

    [Fact]
    public void Caret_FollowsTheTextAndItsIndex()
    {
        var (h, field, _) = Setup();
        h.Click(200f, 130f);
        // The caret is a child of the text component and is looked up after the click has given
        // the field focus.
        var caret = field.textComponent!.transform.Find("Caret")!.gameObject.GetComponent<RectTransform>()!;
        float empty = caret.anchoredPosition.X;
        Type(h, "WWWW");
        float four = caret.anchoredPosition.X;
        Assert.True(four > empty + 40f, $"the caret did not move right with the text ({empty} to {four})");
        Key(h, KeyCode.LeftArrow);
        Key(h, KeyCode.LeftArrow);
        float two = caret.anchoredPosition.X;
        // Four equal letters make the caret's place after two of them the midpoint of the empty
        // and full positions, whatever the font's width. The tolerance of 2 allows for rounding.
        Assert.True(MathF.Abs(two - (empty + four) / 2f) < 2f, $"two of four equal letters in: caret at {two}, between {empty} and {four}");
    }

    [Fact]
    public void HeldBackspace_RepeatsAfterADelay()
    {
        var (h, field, _) = Setup();
        field.text = "abcdefghijklmnopqrstuvwxyz";
        h.Click(200f, 130f);
        h.Input.Press(KeyCode.Backspace);
        h.Frame();                      // the press deletes one
        Assert.Equal(25, field.text.Length);
        h.Frame(24);                    // 0.4 s at 60 frames a second: still within the delay
        Assert.Equal(25, field.text.Length);
        h.Frame(30);                    // 0.5 s more: repeats every 0.05 s after the 0.45 s delay
        h.Input.Release(KeyCode.Backspace);
        h.Frame();
        // About 0.9 s have passed since the press, 0.45 s of it beyond the delay, which makes
        // about 9 repeats and 16 letters left. The range of 15 to 18 absorbs the effect of frame
        // boundaries.
        Assert.InRange(field.text.Length, 25 - 10, 25 - 7);
    }

    [Fact]
    public void IntegerField_AcceptsOnlyDigits()
    {
        var (h, field, _) = Setup();
        field.contentType = InputField.ContentType.IntegerNumber;
        h.Click(200f, 130f);
        // Unwanted characters are dropped one by one, the minus sign and decimal point included,
        // while the digits around them are kept.
        Type(h, "1a2.3-");
        Assert.Equal("123", field.text);
    }
}

public class ToggleTests
{
    [Fact]
    public void Click_FlipsAndShowsTheCheckmark_GroupKeepsOneOn()
    {
        var h = new UiHarness();
        var group = h.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(h.Canvas.transform, "A", true);
        a.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(300f, 50f));
        var b = UiFactory.Toggle(h.Canvas.transform, "B", false);
        b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0f, 100f), new Vector2(300f, 50f));
        var seen = new List<bool>();
        b.onValueChanged.AddListener(seen.Add);

        // Without a group the toggles are independent, so after this click both A and B are on.
        h.Click(20f, 120f);
        Assert.True(b.isOn);
        Assert.True(b.graphic!.enabled);
        Assert.Equal([true], seen);

        a.group = group;
        b.group = group;
        // Both were on when they joined, so joining must switch one off. The exclusive or accepts
        // either as the one that stays; the click on A below ends with A on in both cases.
        Assert.True(b.isOn ^ a.isOn, "a group keeps exactly one on");
        h.Click(20f, 20f);
        Assert.True(a.isOn);
        Assert.False(b.isOn);
        Assert.False(b.graphic.enabled);
        h.Click(20f, 20f);
        Assert.True(a.isOn, "the only toggle on in a group without switch-off stays on");
    }
}
