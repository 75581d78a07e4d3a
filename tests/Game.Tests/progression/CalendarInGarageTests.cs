/*
 * Covers the daily reward calendar in two settings. The first test runs it inside a real garage
 * and follows a claimed reward into the menu's bank, the saved balance and the bank text. The
 * second builds a bare strip of cells without a garage and checks where ScrollToCell leaves the
 * scroll position and how the cells are scaled by their distance from the middle.
 */
using System.Numerics;
using Game.core;
using Game.progression;
using Game.Tests.garage;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.progression;

public sealed class CalendarInGarageTests
{
    [Fact]
    public void InTheGarage_TheCalendarOpensItsMode_AndPaysIntoTheGaragesBank()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, 1000);
        // Written before Start, because the calendar opens by itself in the first frame.
        g.Game.Prefs.SetBool(SaveKeys.dailyRewardUnlocked, true);
        DailyRewardController c = null!;
        g.Author = m =>
        {
            c = new GameObject(g.Engine, "Daily Reward").AddComponent<DailyRewardController>();
            c.dailyRewardPanel = new GameObject(g.Engine, "Calendar Panel");
            c.rewards = [new DayReward { coinsCount = 500, fuelCount = 2 }, new DayReward { coinsCount = 700 }];
        };
        var menu = g.Start();
        g.Game.Frames(1);

        Assert.True(c.dailyRewardPanel!.activeSelf);
        // The test never assigns c.garage, so the controller must have found the menu on its own.
        Assert.Same(menu, c.garage);
        Assert.True(menu.daily_reward_mode);
        c.GetReward();
        // 1000 saved plus the first day's 500; the second day's 700 is not paid. The field and the
        // preference are both checked because they are separate copies.
        Assert.Equal(1500, menu.bank);
        Assert.Equal(1500, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal("1,500 金币", menu.bank_text!.text);

        c.DailyRewardPanelToggle(false);
        Assert.False(menu.daily_reward_mode);
        Assert.False(c.dailyRewardPanel.activeSelf);
    }

    /// <summary>
    /// Lays cells out in a row with padding at both ends. The centre of cell i is at padding + (i +
    /// 0.5) × spacing from the content's left edge.
    /// </summary>
    static (ScrollCellsController scaler, ScrollRect scroll, RectTransform content) Strip(Engine engine, int cells, float spacing, float viewportWidth, float padding)
    {
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var viewport = UiFactory.Element(canvas.transform, "Viewport").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(viewportWidth, 400f));
        var content = UiFactory.Element(viewport.transform, "Content").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(cells * spacing + 2f * padding, 400f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = false;
        var scaler = viewport.gameObject.AddComponent<ScrollCellsController>();
        scaler.scrollRect = scroll;
        scaler.sizeFactor = 0.3f;
        for (int i = 0; i < cells; i++)
        {
            var rect = UiFactory.Element(content.transform, "Cell " + i).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(spacing - 30f, 300f));
            // With a centred pivot the anchored position is the cell's middle, which the formula
            // below assumes.
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = new Vector2(padding + (i + 0.5f) * spacing, 0f);
            var cell = rect.gameObject.AddComponent<DailyRewardCell>();
            cell.cellRect = rect;
            cell.sizePanelRect = UiFactory.Element(rect.transform, "Size").Stretch();
            scaler.cells.Add(cell);
        }
        return (scaler, scroll, content);
    }

    [Fact]
    public void ScrollingToACell_UsesTheScrollRule_AndTheMiddleCellIsFullSize_ItsNeighboursSmaller()
    {
        using var game = new TestGame();
        // Padding chosen as the garage's calendar does, so the rule centres the cell scrolled to.
        const int n = 14;
        const float spacing = 300f, view = 1660f;
        // Makes the scrollable width n × spacing / (1 + 0.34 / n), here 4200 / 1.0243, about 4100.
        // The padding comes to about 780 on each side.
        float padding = (n * spacing / (1f + 0.34f / n) + view - n * spacing) * 0.5f;
        var (scaler, scroll, content) = Strip(game.Engine, n, spacing, view, padding);
        game.Frames(1);

        scaler.ScrollToCell(6);

        float a = 7f / n;
        // With a = 0.5 the bracket is 0, so the expected position is 6.5 / 14, about 0.464. That
        // puts the view's middle within a few units of the centre of cell 6.
        Assert.Equal((6f - (-0.33f + 0.66f * a) + a) / n, scroll.horizontalNormalizedPosition, 3);
        float Scale(int i) => scaler.cells[i].sizePanelRect!.transform.localScale.X;
        Assert.True(Scale(6) > 0.99f, $"the cell scrolled to is in the middle at full size ({Scale(6)})");
        Assert.InRange(Scale(5), 0.8f, 0.86f);
        Assert.True(MathF.Abs(Scale(5) - Scale(7)) < 0.01f, "the neighbours on both sides shrink alike");
        // Size must keep falling with distance, not just drop once beside the middle.
        Assert.True(Scale(9) < Scale(8) && Scale(8) < Scale(7));
        float before = content.anchoredPosition.X;
        // Valid indices are 0 to n - 1; one below and one above must leave the strip where it is.
        scaler.ScrollToCell(-1);
        scaler.ScrollToCell(n);
        Assert.Equal(before, content.anchoredPosition.X);
    }
}
