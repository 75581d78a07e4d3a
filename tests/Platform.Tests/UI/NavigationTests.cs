/*
 * Drives focus movement between buttons without a pointer, through direct Navigate calls and
 * through simulated gamepad presses. Most tests start from the 3 × 3 grid, run a frame so the
 * buttons are laid out, then move and compare the focused button by its label or by reference. The
 * first move with nothing focused only picks a starting button, so move counts in the tests begin
 * after it. Other cases cover the visible focus frame, buttons covered by a dialog, and a list
 * that scrolls to follow the focus.
 */
using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>A 3 × 3 grid of 100 × 60 buttons, 20 apart, counting clicks by name.</summary>
    static (UiHarness h, Button[,] grid, Dictionary<string, int> clicks) Grid()
    {
        var h = new UiHarness();
        var grid = new Button[3, 3];
        var clicks = new Dictionary<string, int>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                string name = $"r{row}c{col}";
                // The name is declared inside the inner loop, so each click handler keeps its own.
                // A button gets an entry only at its first click, which lets a test use an empty
                // dictionary to mean that nothing was clicked.
                var b = UiFactory.Button(h.Canvas.transform, name, () => clicks[name] = clicks.GetValueOrDefault(name) + 1, new Vector2(100f, 60f));
                var rt = RectTransform.Of(b.gameObject);
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
                // Positions are bottom-left corners and y grows upwards, so row 0 is the highest:
                // r0c0 is at (100, 500) and r2c1 at (220, 340).
                rt.anchoredPosition = new Vector2(100f + col * 120f, 500f - row * 80f);
                grid[row, col] = b;
            }
        h.Frame();
        return (h, grid, clicks);
    }

    /// <summary>
    /// Finds the focused button by its label, which the factory call was given as its name; null
    /// when nothing is focused.
    /// </summary>
    static string? FocusedName(UiHarness h) => h.Ui.Focused?.GetComponentInChildren<Text>()?.text;

    [Theory]
    // moves from nothing focused (the first lands top-left), the button focused after them
    [InlineData("", "r0c0")]
    [InlineData("R", "r0c1")]
    [InlineData("RR", "r0c2")]
    [InlineData("RRR", "r0c2")]     // nothing further right: the focus stays
    [InlineData("D", "r1c0")]
    [InlineData("RDD", "r2c1")]
    [InlineData("RDDU", "r1c1")]
    [InlineData("RRDL", "r1c1")]
    [InlineData("L", "r0c0")]
    public void Moves_GoToTheNearestButtonThatWay(string moves, string expected)
    {
        var (h, _, _) = Grid();
        h.Ui.Navigate(NavigationMove.Up);   // nothing focused yet: lands on the top-left
        // Letters other than R, L and D count as up. RDD goes r0c0, r0c1, r1c1, r2c1.
        foreach (char m in moves)
            h.Ui.Navigate(m switch { 'R' => NavigationMove.Right, 'L' => NavigationMove.Left, 'D' => NavigationMove.Down, _ => NavigationMove.Up });
        Assert.Equal(expected, FocusedName(h));
        Assert.True(h.Ui.FocusVisible);
    }

    [Fact]
    public void TheController_MovesConfirmsAndGoesBack_AndTheFocusShowsAFrame()
    {
        var (h, _, clicks) = Grid();
        h.Input.GamepadConnected = true;
        int backs = 0;
        h.Ui.Cancelled += () => backs++;
        // A bottom-button press with no focus shown does not click anything (it is the nitrous while driving).
        h.Input.SetGamepadButton(GamepadButton.FaceDown, true); h.Frame();
        // Press and release each get a frame of their own, so the button is seen going down and
        // coming up; the same pattern is used in the loop below.
        h.Input.SetGamepadButton(GamepadButton.FaceDown, false); h.Frame();
        Assert.Empty(clicks);

        // The order matters: down lands on r0c0, right reaches r0c1, FaceDown clicks it, and
        // FaceRight raises Cancelled once.
        foreach (var b in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.FaceDown, GamepadButton.FaceRight })
        {
            h.Input.SetGamepadButton(b, true); h.Frame();
            h.Input.SetGamepadButton(b, false); h.Frame();
        }
        // The first move focuses the top-left, the next goes right; the press clicks that one.
        Assert.Equal(1, clicks.GetValueOrDefault("r0c1"));
        // No other button may have been clicked on the way.
        Assert.Single(clicks);
        Assert.Equal(1, backs);
        var frame = h.Engine.Find("Focus Frame");
        Assert.NotNull(frame);
        // The frame reaches 4 units beyond the button to the left and below; r0c1 has its corner
        // at (220, 500).
        Assert.Equal(new Vector2(220f - 4f, 500f - 4f), RectTransform.Of(frame!).anchoredPosition);

        // Moving the mouse hides the focus. The point is clear of the grid, which spans 100..440
        // by 340..560. The frame object is only deactivated, so the reference found earlier can
        // still be checked.
        h.Input.MousePosition = new Vector2(900f, 100f); h.Frame();
        Assert.False(h.Ui.FocusVisible);
        Assert.False(frame!.activeSelf);
    }

    [Fact]
    public void ButtonsUnderADialog_AreNotReachable()
    {
        var (h, grid, _) = Grid();
        // Added after the grid and covering the whole 1280 × 720 window, the shade lies above all
        // nine buttons; only its own child stays reachable.
        var shade = h.Box("Shade", 0f, 0f, 1280f, 720f);
        var ok = UiFactory.Button(shade.transform, "ok", null, new Vector2(100f, 60f));
        var rt = RectTransform.Of(ok.gameObject);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(600f, 300f);
        h.Frame();
        h.Ui.Navigate(NavigationMove.Down);
        Assert.Same(ok, h.Ui.Focused);
        // Tries each direction, as the grid has buttons on more than one side of ok that a purely
        // geometric search could pick.
        foreach (var m in Enum.GetValues<NavigationMove>()) h.Ui.Navigate(m);
        Assert.Same(ok, h.Ui.Focused);
        Assert.NotSame(grid[0, 0], h.Ui.Focused);
    }

    [Fact]
    public void DownAScrollList_ScrollsTheFocusedRowIntoView()
    {
        var h = new UiHarness();
        var scroll = UiFactory.ScrollView(h.Canvas.transform, new Vector2(400f, 324f));
        var view = RectTransform.Of(scroll.gameObject);
        view.anchorMin = view.anchorMax = view.pivot = Vector2.Zero;
        view.anchoredPosition = new Vector2(100f, 100f);
        // Twelve rows of 70 with gaps of 10 come to 950 units, far more than the viewport shows,
        // so the later rows start out of sight.
        for (int i = 0; i < 12; i++) UiFactory.Button(scroll.content!.transform, "row" + i, null, new Vector2(300f, 70f));
        UiFactory.StackRows(scroll.content!, 70f, 10f);
        h.Frame();

        h.Ui.Navigate(NavigationMove.Down);
        Assert.Equal("row0", FocusedName(h));
        for (int i = 0; i < 8; i++) h.Ui.Navigate(NavigationMove.Down);
        h.Frame();
        Assert.Equal("row8", FocusedName(h));
        // Row 8 starts 640 down the list and the viewport shows 300: the list has moved to show it.
        Assert.True(scroll.content!.anchoredPosition.Y > 300f, $"content at {scroll.content.anchoredPosition.Y}");
        // Four moves from row 8, though only three rows follow: the last one already pushes
        // against the end.
        h.Ui.Navigate(NavigationMove.Down); h.Ui.Navigate(NavigationMove.Down); h.Ui.Navigate(NavigationMove.Down); h.Ui.Navigate(NavigationMove.Down);
        Assert.Equal("row11", FocusedName(h));
        h.Ui.Navigate(NavigationMove.Down);
        Assert.Equal("row11", FocusedName(h));   // the end of the list
        for (int i = 0; i < 11; i++) h.Ui.Navigate(NavigationMove.Up);
        Assert.Equal("row0", FocusedName(h));
        // Back at the first row, the list must have scrolled up to its start again, compared to
        // one decimal place.
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 1);
    }
}
