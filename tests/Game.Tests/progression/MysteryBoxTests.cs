/*
 * Covers the mystery box from purchase to granted prize. A controller takes a box through SetBox,
 * StartNewAttempt draws a prize and shows its card, and ApplyPrizeAndContinue grants it and goes
 * on until the attempts or the prizes run out and the end listeners are called. Drawing removes
 * the prize from the box's own list, and that is what prevents repeats. The tests use a bare
 * controller with a recording grant callback, a hand-built scrolling strip, or a whole garage for
 * the purchase and the offer popup.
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

/// <summary>Boxes, their draws, the spinning strip, the box panel and the offer popup.</summary>
public sealed class MysteryBoxTests
{
    /// <summary>
    /// Makes n separate prizes. Names count from 1 and val from 0, so prize 1 has val 0.
    /// </summary>
    static List<Prize> Prizes(int n) => Enumerable.Range(0, n)
        .Select(i => new Prize { type = PrizeType.Wheels, prizeName = "轮胎 " + (i + 1), val = i, prizeSprite = Sprite.Create(new Texture2D(1, 1)) })
        .ToList();

    /// <summary>A bare controller (no animations, no strip): each draw goes straight to the prize card.</summary>
    static MisteryBoxController Controller(TestGame game, List<Prize> granted)
    {
        var go = new GameObject(game.Engine, "Reveal");
        var c = go.AddComponent<MisteryBoxController>();
        c.flashTimeInMs = 100;
        c.boxPanel = new GameObject(game.Engine, "Box");
        c.scrollPanel = new GameObject(game.Engine, "Strip");
        c.showingPrizePanel = new GameObject(game.Engine, "Prize");
        c.prizeNameTextInShowPrizePanel = new GameObject(game.Engine, "Name").AddComponent<Text>();
        c.prizeImage = new GameObject(game.Engine, "Picture").AddComponent<Image>();
        c.caseSizeText = new GameObject(game.Engine, "Title").AddComponent<Text>();
        // Grants go into the caller's list instead of a garage, so a test can count what was
        // confirmed and in which order.
        c.grantPrize = granted.Add;
        return c;
    }

    /// <summary>Plays draws, confirming each prize card, until the box reports its end; returns the ends counted.</summary>
    static int PlayOut(TestGame game, MisteryBoxController c)
    {
        int ended = 0;
        // Registered before the first attempt, because a box without prizes has nothing to show
        // and its end must not be missed.
        c.OnAllAttemptsEndedAddListner(() => ended++);
        c.StartNewAttempt();
        // At most 50 steps of 0.2 s, so a box that never ends makes the caller's count fail
        // instead of hanging the run.
        for (int guard = 0; guard < 50 && ended == 0; guard++)
        {
            // 0.2 s is longer than the 100 ms flash set in Controller, so the flash has time to
            // finish within a step.
            game.Seconds(0.2f);
            if (c.showingPrizePanel!.activeSelf) c.ApplyPrizeAndContinue();
        }
        return ended;
    }

    [Fact]
    public void ThreeDraws_NeverRepeatAPrize_AndEachIsGrantedOnConfirm()
    {
        // Draws are random, so twenty fixed seeds are tried. A failure can be repeated with the
        // same seed.
        for (int seed = 1; seed <= 20; seed++)
        {
            using var game = new TestGame(seed: seed);
            var granted = new List<Prize>();
            var c = Controller(game, granted);
            var prizes = Prizes(4);
            // A copy is taken because the box works on the very list it is given. After three
            // draws out of four only one prize is left in it, which the Assert.Single below relies
            // on.
            var all = prizes.ToList();
            c.SetBox(new Box(BoxType.Small, prizes, 3));
            Assert.Equal(1, PlayOut(game, c));
            Assert.Equal(3, granted.Count);
            Assert.Equal(3, granted.Distinct().Count());
            Assert.All(granted, p => Assert.Contains(p, all));
            Assert.Single(prizes);
            Assert.False(c.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// The box allows three draws. With 0 or 2 prizes it must end early, and with 3 it runs dry
    /// exactly on the last draw. The end is reported once in each case.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ABoxHoldingNoMorePrizesThanDraws_DrawsWhatItHas_AndEnds(int held, int drawn)
    {
        using var game = new TestGame();
        var granted = new List<Prize>();
        var c = Controller(game, granted);
        c.SetBox(new Box(BoxType.Big, Prizes(held), 3));
        Assert.Equal(1, PlayOut(game, c));
        Assert.Equal(drawn, granted.Distinct().Count());
    }

    [Fact]
    public void ThePrizeCard_ShowsNameAndPicture_EnginePicturesAtTheirPlaceAndLarger()
    {
        using var game = new TestGame();
        var c = Controller(game, new List<Prize>());
        // The picture starts at the default 440 × 440, so the 120 × 120 expected later can only
        // come from the engine prize's own size.
        c.prizeImage!.rectTransform.sizeDelta = new Vector2(440f, 440f);
        c.defaultPrizeImageSizeDelta = new Vector2(440f, 440f);
        var engine = new Prize { type = PrizeType.Engine, prizeName = "Engine 段位 3", prizeSprite = Sprite.Create(new Texture2D(1, 1)), iconPostion = new Vector2(0f, 22f), iconSizeDelta = new Vector2(120f, 120f) };
        c.SetBox(new Box(BoxType.Big, [engine], 1));
        Assert.Equal("Unlock <i><size=35>\"Big case\"</size></i>", c.caseSizeText!.text);
        c.StartNewAttempt();
        // 0.3 s lets the 100 ms flash pass, after which the card is up. No strip is attached, so
        // no scrolling time is needed.
        game.Seconds(0.3f);
        Assert.True(c.showingPrizePanel!.activeSelf);
        Assert.False(c.scrollPanel!.activeSelf);
        Assert.Equal("Engine 段位 3", c.prizeNameTextInShowPrizePanel!.text);
        Assert.Same(engine.prizeSprite, c.prizeImage.sprite);
        Assert.Equal(new Vector2(120f, 120f), c.prizeImage.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0f, 22f), c.prizeImage.rectTransform.anchoredPosition);
        Assert.Equal(4.3f, c.prizeImage.transform.localScale.X, 4);
    }

    [Fact]
    public void TheGuards_NameWhatIsMissing()
    {
        using var game = new TestGame();
        var c = Controller(game, new List<Prize>());
        // No attempt has been started, so there is no won prize to apply. The exception names the
        // missing value rather than an argument of the call.
        var e1 = Assert.Throws<ArgumentNullException>(c.ApplyPrizeAndContinue);
        Assert.Equal("currentWonPrize", e1.ParamName);
        Assert.StartsWith("currentWonPrize is null!", e1.Message);
        var cell = new GameObject(game.Engine, "Cell").AddComponent<InfiniteScrollCell>();
        var e2 = Assert.Throws<ArgumentNullException>(() => cell.FillCell(null));
        Assert.Equal("prize", e2.ParamName);
        Assert.StartsWith("is null!", e2.Message);
    }

    /// <summary>
    /// The target card begins further along than the place where the strip comes to rest. With five
    /// cards the stop index is 1, the child in which the strip test finds the won prize.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1)]
    [InlineData(9, 6, 3)]
    [InlineData(2, 1, 0)]
    public void TargetAndStopIndexes(int children, int target, int stop)
    {
        Assert.Equal(target, InfiniteScrollToMisteryBox.TargetIndex(children));
        Assert.Equal(stop, InfiniteScrollToMisteryBox.StopIndex(children));
    }

    [Fact]
    public void TheStrip_WithFiveCards_SlowsDown_AndStopsWithTheWonPrizeInTheMiddle()
    {
        // The seed fixes which prize is drawn from the box, so the run is repeatable.
        using var game = new TestGame(seed: 4);
        var e = game.Engine;
        const float pitch = 300f;
        // The viewport is exactly one pitch wide, so a card at rest in the middle has its
        // neighbours a full pitch away, where they are expected to be scaled to nothing.
        var viewport = UiFactory.Element(new GameObject(e, "Root").transform, "Viewport", new Vector2(pitch, 300f));
        var content = UiFactory.Element(viewport.transform, "Content");
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(5 * pitch, 300f);
        var names = new List<Text>();
        for (int i = 0; i < 5; i++)
        {
            var cellObject = UiFactory.Element(content.transform, "Cell " + i, new Vector2(270f, 300f));
            var card = UiFactory.Element(cellObject.transform, "card", new Vector2(270f, 300f));
            var cell = cellObject.gameObject.AddComponent<InfiniteScrollCell>();
            cell.cellRect = card;
            cell.prizeInfo = UiFactory.Label(card.transform, "");
            cell.sizeFactor = 1f;
        }
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var strip = new GameObject(e, "Strip").AddComponent<InfiniteScrollToMisteryBox>();
        strip.scroll = scroll;
        strip.scrollRectWidth = pitch;
        strip.cellPitch = pitch;
        strip.scrollSpeed = 2f;
        strip.stopSpeed = 1f;
        // The content's width divided by the distance it can scroll: 1500 / (1500 - 300) = 1.25.
        strip.physicalScaleValue = 5 * pitch / (5 * pitch - pitch);
        // Called once the five cards and the pitch are in place, since the cell list and the size
        // of one child, 1 / 5 = 0.2, come from them.
        strip.CollectCells();
        Assert.Equal(5, strip.infiniteScrollCells.Count);
        Assert.Equal(0.2f, strip.oneChildNormalizedScale, 5);

        // Six prizes leave five in the box after the draw, so there are still others to put on the
        // cards around the won one.
        var box = new Box(BoxType.Small, Prizes(6), 3);
        var won = box.TakeRandomPrize(e.Random)!;
        var speeds = new List<float>();
        bool done = false;
        strip.StartScroll(box, won, () => done = true);
        // Up to 3000 frames of 1/60 s, which is 50 seconds of game time. The done flag checked
        // afterwards tells a finished scroll from an exhausted limit.
        for (int frame = 0; frame < 3000 && !done; frame++)
        {
            game.Frames(1, 1f / 60f);
            speeds.Add(strip.Speed);
        }
        Assert.True(done);
        // Slowing all the way, then creeping.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second <= p.First + 1e-6f));
        // The last recorded speed must be the creep speed: the strip slows down to that floor and
        // keeps it until the target card arrives, so it cannot stall short of it.
        Assert.Equal(InfiniteScrollToMisteryBox.CreepSpeed, speeds[^1], 5);
        var middle = content.transform.GetChild(1).gameObject.GetComponent<InfiniteScrollCell>()!;
        // The middle child is compared with the strip's own target as well as with the won prize,
        // so a right prize on a wrong card would be noticed.
        Assert.Same(strip.TargetCell, middle);
        Assert.Same(won, middle.prize);
        // The middle card is full size; its neighbours one pitch away have shrunk to nothing.
        Assert.Equal(1f, middle.cellRect!.transform.localScale.X, 2);
        Assert.Equal(0f, content.transform.GetChild(0).gameObject.GetComponent<InfiniteScrollCell>()!.cellRect!.transform.localScale.X, 2);
        // Every other card shows a prize still in the box: the won one was taken out before the strip was filled.
        foreach (var c in strip.infiniteScrollCells.Where(c => c != middle)) Assert.Contains(c.prize!, box.prizes);
    }

    [Fact]
    public void BuyingABox_CostsItsPrice_AndOpensItForTheDisplayedCar_WithTooFewCoinsNothingHappens()
    {
        MisteryBoxController? controller = null;
        // The bank holds the medium price plus 10. That is too little for the big box and leaves
        // exactly 10 after the medium one.
        var (g, m) = RewardsHarness.Start(saved: g => g.Game.Prefs.SetInt(SaveKeys.Bank, MysteryBoxes.Price(BoxType.Medium) + 10),
            author: m =>
            {
                controller = new GameObject(m.Engine, "Reveal").AddComponent<MisteryBoxController>();
                controller.showingPrizePanel = new GameObject(m.Engine, "Prize");
                controller.flashTimeInMs = 50;
                m.boxController = controller;
            });
        using var _ = g;
        // The refused purchase comes first. Had it taken any coins, the balance of 10 checked
        // after the second purchase would be wrong.
        m.BuyMisteryBox((int)BoxType.Big);
        Assert.Equal(Menu.NotEnoughCoinsHint(MysteryBoxes.Price(BoxType.Big), MysteryBoxes.Price(BoxType.Medium) + 10), m.global_hint_text!.text);
        Assert.False(m.box_open_mode);

        m.BuyMisteryBox((int)BoxType.Medium);
        Assert.Equal(10, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.True(m.box_open_mode);
        Assert.Equal(BoxType.Medium, controller!.currentBox!.boxType);
        int won = 0;
        // Up to 40 steps of 0.2 s. The loop ends early when the menu leaves box mode, which
        // happens after the last prize is confirmed.
        for (int guard = 0; guard < 40 && m.box_open_mode; guard++)
        {
            g.Game.Seconds(0.2f);
            if (controller.showingPrizePanel!.activeSelf) { won++; controller.ApplyPrizeAndContinue(); }
        }
        Assert.Equal(3, won);
        Assert.False(m.box_open_mode);
        // What was won was granted: every won prize is gone from the box and written to the car.
        Assert.Equal(m.GetPrizes(1).Count - 3, controller.currentBox.prizes.Count);
    }

    /// <summary>
    /// With a threshold of 3 the saved counter goes 1, 2, then reaches 3, which shows the popup and
    /// is stored as 0. The next two starts count 1 and 2 again without showing it.
    /// </summary>
    [Fact]
    public void TheOfferPopup_ShowsOnTheStartThatReachesTheThreshold_AndCountsAgainFromZero()
    {
        BoxOfferPopup? popup = null;
        var (g, m) = RewardsHarness.Start(author: m =>
        {
            var popupObject = new GameObject(m.Engine, "Offer");
            popup = popupObject.AddComponent<BoxOfferPopup>();
            popup.menu = m;
            popup.popup = popupObject;
            popup.sceneTransitionNumberToOpenBoxPurchasePopup = 3;
            popupObject.SetActive(false);
            m.boxOfferPopup = popup;
        });
        using var _ = g;
        // The harness has already made one start, so both lists begin with its result and end with
        // five entries after the four starts in the loop.
        var shown = new List<bool> { popup!.Showing };
        var counts = new List<int> { g.Game.Prefs.GetInt(SaveKeys.sceneOpenCount) };
        for (int start = 0; start < 4; start++)
        {
            var menu = g.Start();
            shown.Add(menu.boxOfferPopup!.Showing);
            counts.Add(g.Game.Prefs.GetInt(SaveKeys.sceneOpenCount));
        }
        Assert.Equal([false, false, true, false, false], shown);
        Assert.Equal([1, 2, 0, 1, 2], counts);
        Assert.True(g.Engine.FindObjectOfType<Menu>()!.box_offer_mode == false);
    }
}
