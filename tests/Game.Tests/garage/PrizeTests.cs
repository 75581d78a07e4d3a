/*
 * Checks which prizes the garage menu offers for the displayed car and what winning one changes.
 * GetPrizes lists the contents of a box of a given size and BuildPrizePool the daily pool;
 * Win_Prize then applies one entry, so the tests take their prizes from those lists.
 * RewardsHarness.Start builds the garage, and its saved callback writes earlier progress before
 * the menu starts. Results are read back from the preferences, mostly under the car prefix P, and
 * from the running car.
 */
using Game.core;
using Game.garage;
using Platform.Core;

namespace Game.Tests.garage;

/// <summary>The prize lists built for the displayed car and what granting each kind of prize writes.</summary>
public sealed class PrizeTests
{
    const string P = RewardsHarness.Prefix;

    /// <summary>
    /// A key that was never written reads as 0, which several checks use to show that nothing was
    /// stored.
    /// </summary>
    static int Int(GarageHarness g, string key) => g.Game.Prefs.GetInt(key);

    /// <summary>
    /// Size 7 is not one of the known boxes and still yields a list, holding rims only.
    /// </summary>
    [Theory]
    // box size, engine stages per tile, whether body parts and cars are in
    [InlineData(0, new int[0], true, false)]
    [InlineData(1, new[] { 2 }, true, false)]
    [InlineData(2, new[] { 3, 4 }, false, true)]
    [InlineData(7, new int[0], false, false)]
    public void BoxContents_DependOnTheSize_InTheOrderBodyEngineRimsCars(int size, int[] stages, bool body, bool cars)
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var list = m.GetPrizes(size);
        // Sorting the kinds by rank must leave the sequence unchanged, which holds only if no kind
        // is split or out of place.
        var kinds = list.Select(p => p.type).ToList();
        // Kinds come in blocks, in this order.
        Assert.Equal(kinds.OrderBy(k => k switch { PrizeType.Body => 0, PrizeType.Engine => 1, PrizeType.Wheels => 2, _ => 3 }), kinds);
        // Three front bumpers plus two spoilers.
        Assert.Equal(body ? 3 + 2 : 0, kinds.Count(k => k == PrizeType.Body));
        Assert.Equal(cars ? g.Catalogue.Length : 0, kinds.Count(k => k == PrizeType.Car));
        Assert.Equal(5, kinds.Count(k => k == PrizeType.Wheels));
        var engine = list.Where(p => p.type == PrizeType.Engine).ToList();
        // One prize per tile and stage: size 2 gives 3 * 2 = 6.
        Assert.Equal(3 * stages.Length, engine.Count);
        foreach (var tile in RewardsHarness.Default.Tiles)
            Assert.Equal(stages, engine.Where(p => p.prizeEnginePart == tile).Select(p => p.val));
    }

    [Fact]
    public void EnginePrize_NamesTheTileAndStage_AndCarriesTheTilePictureAndItsPlace()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var p = m.GetPrizes(1).First(x => x.type == PrizeType.Engine);
        Assert.Equal("Engine 段位 2", p.prizeName);
        Assert.Equal(P + "EngineStage", p.key);
        Assert.Equal(2, p.val);
        // The picture is the sprite of the tile's first child, so the icon has to stay the first
        // child there.
        Assert.Same(m.parts_slot_list!.transform.Find("Engine")!.GetChild(0).gameObject.GetComponent<Platform.UI.Image>()!.sprite, p.prizeSprite);
        Assert.Equal(new System.Numerics.Vector2(3f, 7f), p.iconPostion);
        Assert.Equal(new System.Numerics.Vector2(50f, 60f), p.iconSizeDelta);
    }

    [Fact]
    public void SixRimChildren_GiveFiveRimPrizes_NamedFromOne()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var rims = m.GetPrizes(0).Where(p => p.type == PrizeType.Wheels).ToList();
        Assert.Equal(["轮胎 1", "轮胎 2", "轮胎 3", "轮胎 4", "轮胎 5"], rims.Select(p => p.prizeName));
        // Names count from one but values from zero, so "轮胎 4" carries 3, the index that gets
        // saved.
        Assert.Equal([0, 1, 2, 3, 4], rims.Select(p => p.val));
        // One rim prize covers both axles, through key and key2.
        Assert.All(rims, p => Assert.Equal((P + "FrontWheel", P + "RearWheel"), (p.key, p.key2)));
        Assert.Equal(m.iconsToMisteryBox!.rims[4], rims[4].prizeSprite);
    }

    [Fact]
    public void BodyPrizes_OnePerVariantOfEveryGroup_WithTheGroupsPicture()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var body = m.GetPrizes(0).Where(p => p.type == PrizeType.Body).ToList();
        Assert.Equal(["Front Bumper 1", "Front Bumper 2", "Front Bumper 3", "Spoiler 1", "Spoiler 2"], body.Select(p => p.prizeName));
        Assert.Equal(P + "Spoiler", body[4].key);
        Assert.Equal(1, body[4].val);
        // Pictures go by group, not by variant: entry 3 is the first spoiler and takes the picture
        // of group 1.
        Assert.Same(m.iconsToMisteryBox!.body_groups[1], body[3].prizeSprite);
    }

    [Fact]
    public void DailyPool_HoldsStages1To4_EveryVariantAndRim_AndNoCars()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var pool = m.BuildPrizePool();
        // Five body variants, three tiles with four stages each, and five rims: 22 prizes.
        Assert.Equal(5 + 3 * 4 + 5, pool.Count);
        Assert.DoesNotContain(pool, p => p.type == PrizeType.Car);
        Assert.Equal([1, 2, 3, 4], pool.Where(p => p.prizeEnginePart == "Brakes").Select(p => p.val));
    }

    [Fact]
    public void WinningStage4_OfABrakeAtStage2_AddsItsEffectTwice()
    {
        // Stage and sum are seeded together, since the prize adds to the saved sum.
        var (g, m) = RewardsHarness.Start(saved: g =>
        {
            g.Game.Prefs.SetInt(P + "BrakesStage", 2);
            g.Game.Prefs.SetInt(P + SaveKeys.CarSuffix.BrakePower, 20);
        });
        using var _ = g;
        var prize = m.GetPrizes(2).Single(p => p.prizeEnginePart == "Brakes" && p.val == 4);
        m.Win_Prize(prize);
        Assert.Equal(4, Int(g, P + "BrakesStage"));
        // Going from stage 2 to 4 adds the two steps in between, 20 + 2 * 10 = 40, neither one
        // step nor all four.
        Assert.Equal(40, Int(g, P + SaveKeys.CarSuffix.BrakePower));
        Assert.Equal(40, m.car!.brake_power);
    }

    /// <summary>
    /// The second row starts at stage 1 with no saved nitrous power and still ends at 4 * 20 = 80.
    /// The power is thus worked out from the new stage, not added to the old sum.
    /// </summary>
    [Theory]
    // nitrous stage before, prize stage, stored stage and nitrous power after
    [InlineData(0, 3, 3, 60)]
    [InlineData(1, 4, 4, 80)]
    public void WinningANitrousStage_SetsItsPowerFromTheStage(int before, int won, int stage, int power)
    {
        var (g, m) = RewardsHarness.Start(saved: g => g.Game.Prefs.SetInt(P + "NitrousStage", before));
        using var _ = g;
        // Both boxes are searched because each holds only some stages: 3 and 4 in size 2, and 2 in
        // size 1.
        m.Win_Prize(m.GetPrizes(2).Concat(m.GetPrizes(1)).First(p => p.prizeEnginePart == "Nitrous" && p.val == won));
        Assert.Equal(stage, Int(g, P + "NitrousStage"));
        Assert.Equal(power, Int(g, P + SaveKeys.CarSuffix.NOS_Power));
    }

    [Fact]
    public void AnEngineStageBelowTheInstalledOne_KeepsTheHigherStageAndItsSums()
    {
        var (g, m) = RewardsHarness.Start(saved: g =>
        {
            g.Game.Prefs.SetInt(P + "EngineStage", 4);
            g.Game.Prefs.SetInt(P + SaveKeys.CarSuffix.PowerIncrease, 120);
        });
        using var _ = g;
        // Box 1 holds a single engine prize for this tile, stage 2, which is below the installed
        // 4. Neither the stage nor its 4 * 30 = 120 hp may drop.
        m.Win_Prize(m.GetPrizes(1).Single(p => p.prizeEnginePart == "Engine"));
        Assert.Equal(4, Int(g, P + "EngineStage"));
        Assert.Equal(120, Int(g, P + SaveKeys.CarSuffix.PowerIncrease));
    }

    [Fact]
    public void WinningABodyPartOrARim_InstallsItAndMarksItOwned()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        var list = m.GetPrizes(0);
        m.Win_Prize(list.Single(p => p.prizeName == "Front Bumper 3"));
        // The third variant has index 2, and that index appears in the saved choice, in the owned
        // key and as the active child.
        Assert.Equal(2, Int(g, P + "Front Bumper"));
        Assert.Equal(1, Int(g, P + "Front Bumper2Owned"));
        Assert.True(m.car!.customize_parts[0].transform.GetChild(2).gameObject.activeSelf);
        Assert.False(m.car.customize_parts[0].transform.GetChild(0).gameObject.activeSelf);

        m.Win_Prize(list.Single(p => p.prizeName == "轮胎 4"));
        Assert.Equal((3, 3), (Int(g, P + "FrontWheel"), Int(g, P + "RearWheel")));
        Assert.Equal(1, Int(g, P + "Wheel3Owned"));
    }

    [Fact]
    public void APrizeWithoutAPicture_IsNoPrize()
    {
        var (g, m) = RewardsHarness.Start();
        using var _ = g;
        // Takes the rim with value 2 and not the first: rim 0 would store a 0 that looks the same
        // as nothing stored.
        var p = m.GetPrizes(0).Where(x => x.type == PrizeType.Wheels).ElementAt(2);
        p.prizeSprite = null;
        m.Win_Prize(p);
        // A null prize is ignored too, without an exception.
        m.Win_Prize(null);
        Assert.Equal(0, Int(g, P + "Wheel2Owned"));
        Assert.Equal(0, Int(g, P + "FrontWheel"));
    }

    [Fact]
    public void WinningACar_AddsItToTheLowestFreeSlot_AndLeavesTheCurrentCar()
    {
        // Slot 0 holds the displayed car and slot 2 the van, so slot 1 is the lowest free one,
        // ahead of those after the van.
        var (g, m) = RewardsHarness.Start(saved: g => g.Game.Prefs.SetString(SaveKeys.Slot(2), "Van"));
        using var _ = g;
        int before = m.my_cars;
        var gt = m.GetPrizes(2).Single(p => p.type == PrizeType.Car && p.key == "GT");
        Assert.Equal("GT", gt.prizeName);
        m.Win_Prize(gt);
        Assert.Equal("GT", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
        Assert.Equal(before + 1, m.my_cars);
        // The new car is owned but not selected, so the saved current slot stays 0.
        Assert.Equal(0, Int(g, SaveKeys.Car));
        Assert.Equal("Hatch", m.car!.Car_Model);
    }

    [Fact]
    public void WinningACar_WithEverySlotTaken_PaysItsCoinPrice_AndSaysWhy()
    {
        var (g, m) = RewardsHarness.Start(saved: g =>
        {
            // Fills slot 0 as well, so no slot is left for the prize.
            for (int s = 0; s < SaveKeys.SlotCount; s++) g.Game.Prefs.SetString(SaveKeys.Slot(s), "Hatch");
            g.Game.Prefs.SetInt(SaveKeys.Bank, 1000);
        });
        using var _ = g;
        m.Win_Prize(m.GetPrizes(2).Single(p => p.key == "GT"));
        // The GT's price of 90,000 is added to the 1000 already there, and the hint names the same
        // amount.
        Assert.Equal(1000 + 90000, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.StartsWith(Menu.GarageFullPrizeHint, m.global_hint_text!.text);
        Assert.Contains("90,000", m.global_hint_text.text);
        Assert.Equal("Hatch", g.Game.Prefs.GetString(SaveKeys.Slot(SaveKeys.SlotCount - 1)));
    }
}
