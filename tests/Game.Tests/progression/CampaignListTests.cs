/*
 * Tests the campaign's level list from the garage side: which levels are open, what the details
 * say, how a win is paid and how play starts. CampaignGarage writes the saved progress first, then
 * supplies levels, prizes and a strip of cells through the Author callback, so the controller
 * meets a finished scene when the garage starts. Progress travels between city and garage through
 * LevelsSO and the preferences, and the tests seed those to act as the city. Levels are counted
 * from 0 in code and from 1 in the title text.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.progression;
using Game.Tests.garage;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.progression;

/// <summary>A prize that counts its grants.</summary>
sealed class CountingPrize : LevelPrize
{
    /// <summary>
    /// Goes up on every call, so a prize paid twice shows as 2.
    /// </summary>
    public int granted;
    public override void Grant(Menu garage) => granted++;
}

/// <summary>The garage with a level list of <c>count</c> levels on a strip of as many cells; level i pays 100·(i+1) coins.</summary>
sealed class CampaignGarage : IDisposable
{
    public const float Spacing = 300f, View = 1500f;

    /// <summary>
    /// A shared dataDir lets a second garage read what an earlier one stored. The before action
    /// runs after lastOpen is written and ahead of the start, so it can add to the saved state or
    /// override it.
    /// </summary>
    public CampaignGarage(int count = 5, int lastOpen = 0, string? dataDir = null, Action<TestGame>? before = null)
    {
        Harness = new GarageHarness(dataDir: dataDir);
        Harness.Own("Hatch");
        Harness.Game.Prefs.SetInt(LevelsSO.LastOpenLevelKey, lastOpen);
        before?.Invoke(Harness.Game);
        // One prize object per level, so the counts show which level was paid.
        Prizes = Enumerable.Range(0, count).Select(_ => new CountingPrize { prizeName = "prize", prizeSprite = Sprite.Create(new Texture2D(4, 4)) }).ToArray();
        Harness.Author = m =>
        {
            var e = m.Engine;
            var levels = LevelsSO.Of(e);
            // Level 1, for example, has 70 s, 200 points and 200 coins.
            levels.levels = Enumerable.Range(0, count).Select(i => new Level
            {
                timeInSeconds = 60 + 10 * i, pointsToWin = 100 * (i + 1), coinsReward = 100 * (i + 1), prize = Prizes[i],
            }).ToList();
            var canvas = UiFactory.Canvas(e, "Canvas");
            var panel = UiFactory.Element(canvas.transform, "Levels Panel").Stretch();
            var viewport = UiFactory.Element(panel.transform, "Viewport").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(View, 400f));
            // One view width of extra room, half at each end, lets the first and last cells reach
            // the middle. Five levels give 5 × 300 + 1500 = 3000.
            var content = UiFactory.Element(viewport.transform, "Content").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(count * Spacing + View, 400f));
            var scroll = viewport.gameObject.AddComponent<ScrollRect>();
            scroll.viewport = viewport;
            scroll.content = content;
            scroll.vertical = false;
            var c = new GameObject(e, "Level Controller").AddComponent<MenuLevelController>();
            c.menu = m;
            c.levelsPanel = panel.gameObject;
            c.scrollView = scroll;
            c.content = content;
            c.viewport = viewport;
            c.titleText = Label(e, "title");
            c.rewardText = Label(e, "reward");
            c.timeText = Label(e, "time");
            c.pointsText = Label(e, "points");
            c.startButton = new GameObject(e, "Play").AddComponent<Button>();
            c.specialPrize = new GameObject(e, "Prize");
            c.specialPrizeText = Label(e, "prize name");
            c.specialPrizeImage = new GameObject(e, "prize image").AddComponent<Image>();
            for (int i = 0; i < count; i++)
            {
                var rect = UiFactory.Element(content.transform, "Cell " + i).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Spacing - 30f, 300f));
                rect.pivot = new Vector2(0.5f, 0.5f);
                // Skips the half view of padding: cell 0 is centred at 750 + 150 = 900 and cell 4
                // at 2100.
                rect.anchoredPosition = new Vector2(View * 0.5f + (i + 0.5f) * Spacing, 0f);
                var cell = rect.gameObject.AddComponent<LevelCell>();
                cell.cellRect = rect;
                cell.sizePanelRect = UiFactory.Element(rect.transform, "Size").Stretch();
                cell.cover = new GameObject(e, "cover " + i);
                cell.checkMark = new GameObject(e, "check " + i);
                cell.levelButton = rect.gameObject.AddComponent<Button>();
                c.levelViews.Add(cell);
            }
            Controller = c;
        };
    }

    static Text Label(Engine e, string name) => new GameObject(e, name).AddComponent<Text>();

    public GarageHarness Harness { get; }
    public CountingPrize[] Prizes { get; }
    /// <summary>
    /// Set by the Author callback, so it can be used only after Start.
    /// </summary>
    public MenuLevelController Controller { get; private set; } = null!;
    /// <summary>
    /// Looked up through the engine, so a test reaches the same level data as the Author callback
    /// filled.
    /// </summary>
    public LevelsSO Levels => LevelsSO.Of(Harness.Engine);

    public Menu Start() => Harness.Start();

    public void Dispose() => Harness.Dispose();
}

public sealed class CampaignListTests
{
    /// <summary>
    /// One character stands for one cell. With level 2 as the last open one, cells 0 and 1 are
    /// checked, cells 3 and 4 are covered, and cell 2 has neither mark.
    /// </summary>
    [Theory]
    [InlineData(4, "CCCCC", "-----")]   // the last level open: every cell checked, none covered
    [InlineData(2, "CC---", "---XX")]
    [InlineData(0, "-----", "-XXXX")]
    public void Cells_ShowCoverAboveTheLastOpenLevel_AndChecksBelowIt(int lastOpen, string checks, string covers)
    {
        using var g = new CampaignGarage(5, lastOpen);
        g.Start();
        var cells = g.Controller.levelViews;
        Assert.Equal(checks, new string(cells.Select(c => c.checkMark!.activeSelf ? 'C' : '-').ToArray()));
        Assert.Equal(covers, new string(cells.Select(c => c.cover!.activeSelf ? 'X' : '-').ToArray()));
        // The list opens with the furthest open level selected.
        Assert.Equal(lastOpen, g.Controller.currentSelectedLevel);
    }

    [Fact]
    public void Details_DescribeTheSelectedLevel_AndPlayIsOnlyForOpenLevels()
    {
        using var g = new CampaignGarage(5, lastOpen: 1);
        g.Start();
        var c = g.Controller;
        // Index 1 is shown as 2 of 5.
        Assert.Equal("关卡1 2/5", c.titleText!.text);
        Assert.Equal("200 元", c.rewardText!.text);
        Assert.Equal("70 秒.", c.timeText!.text);
        Assert.Equal("200 点.", c.pointsText!.text);
        Assert.True(c.startButton!.interactable);
        // A locked level can still be selected and read about; only the play button is held back.
        c.levelViews[3].levelButton!.onClick.Invoke();
        Assert.Equal(3, c.currentSelectedLevel);
        Assert.Equal("关卡1 4/5", c.titleText.text);
        Assert.False(c.startButton.interactable, "a locked level cannot be played");
    }

    [Fact]
    public void PrevAtTheFirstLevel_AndNextAtTheLast_DoNothing()
    {
        using var g = new CampaignGarage(5, lastOpen: 0);
        g.Start();
        var c = g.Controller;
        c.Prev();
        Assert.Equal(0, c.currentSelectedLevel);
        // Four steps reach the last index, 4, and the other two must be ignored.
        for (int i = 0; i < 6; i++) c.Next();
        Assert.Equal(4, c.currentSelectedLevel);
        Assert.Equal("关卡1 5/5", c.titleText!.text);
        c.Prev();
        Assert.Equal(3, c.currentSelectedLevel);
    }

    [Theory]
    [InlineData(2, 2, 3, 2)]   // the furthest level won: the next one opens and is selected
    [InlineData(0, 2, 2, 0)]   // an earlier level again: its prize again, nothing unlocked
    [InlineData(4, 4, 4, 4)]   // the final level: nothing further to open
    public void AWin_GrantsThePlayedLevelsPrize_AndOpensTheNextOnlyFromTheFurthest(int played, int lastOpen, int openAfter, int prizeOf)
    {
        // Seeds what the city leaves behind after a win: the level played and the won flag. The
        // garage settles the win while it starts.
        using var g = new CampaignGarage(5, lastOpen, before: game =>
        {
            game.Prefs.SetInt(LevelsSO.CurrentPlayableLevelKey, played);
            game.Prefs.SetInt(LevelsSO.PlayerWonLevelKey, 1);
        });
        g.Start();
        Assert.Equal(openAfter, g.Levels.LastOpenLevelIndex);
        Assert.Equal(openAfter, g.Controller.lastLevel);
        // Compares the whole row of counts, so a prize paid twice or for the wrong level fails as
        // well.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == prizeOf ? 1 : 0), g.Prizes.Select(p => p.granted));
        // The flag has to be cleared once the prize is paid, or the next start would pay it again.
        Assert.False(g.Levels.PlayerWonCurrentLevel);
        Assert.Equal(openAfter, g.Controller.currentSelectedLevel);
        // In the first row 3 differs from 2, so cell 3 must have lost its cover. In the other two
        // rows nothing opens and both sides are false.
        Assert.Equal(openAfter != lastOpen, !g.Controller.levelViews[openAfter].cover!.activeSelf && openAfter > lastOpen);
    }

    [Fact]
    public void AWinWhoseGarageStepNeverRan_IsGrantedAfterARestart_ExactlyOnce()
    {
        // A fresh name for every run keeps old saves and parallel runs out of the test.
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-campaign-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The city won level 0 and the game closed before the garage came back.
            using (var city = new TestGame(dataDir: dir))
            {
                // The city's game is disposed before the garage opens, so these values can reach
                // it only through the directory.
                LevelsSO.Of(city.Engine).CurrentPlayableLevelIndex = 0;
                LevelsSO.Of(city.Engine).LevelIsOnNow = true;
                LevelsSO.Of(city.Engine).PlayerWonCurrentLevel = true;
            }
            int[] grants;
            using (var g = new CampaignGarage(5, lastOpen: 0, dataDir: dir))
            {
                g.Harness.Game.Prefs.SetInt(LevelsSO.LastOpenLevelKey, 0);
                g.Start();
                Assert.Equal(1, g.Levels.LastOpenLevelIndex);
                // Copied into an array so that the counts can be checked after the garage is
                // disposed.
                grants = g.Prizes.Select(p => p.granted).ToArray();
            }
            Assert.Equal(new[] { 1, 0, 0, 0, 0 }, grants);
            // Starts from level 1 as the last open one, which is what the first garage reached.
            // Its prizes are new objects with counts of 0, so a count above 0 would mean a second
            // payment.
            using (var again = new CampaignGarage(5, lastOpen: 1, dataDir: dir))
            {
                again.Start();
                // A few more frames give a delayed grant the chance to show itself.
                again.Harness.Game.Frames(3);
                Assert.Equal(1, again.Levels.LastOpenLevelIndex);
                Assert.All(again.Prizes, p => Assert.Equal(0, p.granted));
            }
        }
        finally
        {
            // A failed clean-up with an IOException is ignored, so that it neither fails the test
            // nor hides the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Play_MarksTheLevelAsRunning_AndLeavesForTheCity_ButNotForALockedLevel()
    {
        using var g = new CampaignGarage(5, lastOpen: 1);
        g.Start();
        var c = g.Controller;
        // Moves from level 1 to level 2, which is still locked, so the play handler must refuse by
        // itself even though the button is bypassed.
        c.Next();
        c.PlayLevelButtonClickHandler();
        Assert.False(g.Levels.LevelIsOnNow);
        Assert.Equal(0, g.Harness.Game.Prefs.GetInt(SaveKeys.LevelMode));

        c.Prev();
        c.PlayLevelButtonClickHandler();
        Assert.True(g.Levels.LevelIsOnNow);
        // The level to play is taken from the selection, here index 1.
        Assert.Equal(1, g.Levels.CurrentPlayableLevelIndex);
        Assert.Equal(1, g.Harness.Game.Prefs.GetInt(SaveKeys.LevelMode));
        // Leaving for the city takes a few frames; the marker object exists once its scene has
        // loaded.
        g.Harness.Game.Frames(3);
        Assert.NotNull(g.Harness.Engine.Find("city marker"));
    }

    [Fact]
    public void ComingBackFromALevel_ReopensTheList_AndTheListStartClearsTheRunningFlag()
    {
        // A LevelMode of 1 tells the garage that the player returns from a level. The start uses
        // it up, so the list does not reopen on a later visit.
        using var g = new CampaignGarage(5, lastOpen: 2, before: game => game.Prefs.SetInt(SaveKeys.LevelMode, 1));
        g.Levels.LevelIsOnNow = true;
        var menu = g.Start();
        Assert.True(g.Controller.levelsPanel!.activeSelf);
        Assert.True(menu.levels_mode);
        Assert.Equal(0, g.Harness.Game.Prefs.GetInt(SaveKeys.LevelMode));
        Assert.False(g.Levels.LevelIsOnNow);
        // The toggle must change both the panel and the menu's mode; otherwise the menu would stay
        // in levels_mode with no list on screen.
        g.Controller.LevelsPanelToggle = false;
        Assert.False(g.Controller.levelsPanel.activeSelf);
        Assert.False(menu.levels_mode);
    }

    [Fact]
    public void SelectingACell_ScrollsThereSmoothly_AndTheMiddleCellIsTheLargest()
    {
        using var g = new CampaignGarage(8, lastOpen: 0);
        g.Start();
        var c = g.Controller;
        // Lets the opening scroll settle, so the movement measured below begins at the target of
        // level 0.
        g.Harness.Game.Seconds(2f);
        c.levelViews[5].levelButton!.onClick.Invoke();
        float target = MenuLevelController.ScrollTarget(5, 8);
        g.Harness.Game.Frames(2);
        float midway = c.scrollView!.horizontalNormalizedPosition;
        Assert.True(c.Scrolling, "the scroll takes several frames");
        // The margins of 0.01 rule out both a scroll that has not begun and one that jumped
        // straight to its target.
        Assert.InRange(midway, MenuLevelController.ScrollTarget(0, 8) + 0.01f, target - 0.01f);
        g.Harness.Game.Seconds(3f);
        Assert.False(c.Scrolling);
        Assert.Equal(target, c.scrollView.horizontalNormalizedPosition, 5);
        float Scale(int i) => c.levelViews[i].sizePanelRect!.transform.localScale.X;
        Assert.Equal(5, Enumerable.Range(0, 8).MaxBy(Scale));
        Assert.True(Scale(5) > 0.95f, $"the cell scrolled to is near full size ({Scale(5)})");
        // Equal sizes are accepted on the left, where cells lie up to five places from the middle.
        // On the right, with only two places, each step must be strictly smaller.
        for (int i = 1; i <= 5; i++) Assert.True(Scale(i - 1) <= Scale(i), $"cells shrink leftwards of the middle (cell {i - 1})");
        for (int i = 5; i < 7; i++) Assert.True(Scale(i + 1) < Scale(i), $"cells shrink rightwards of the middle (cell {i + 1})");
    }
}
