/*
 * Drives the garage's shop and owned-cars view through Menu: prices, discounts, adverts, paging,
 * buying and selecting. A test prepares owned cars, coins and catalogue entries on a
 * GarageHarness, calls Start, opens a view with GoNewCars or GoCars, acts through SelectCar,
 * NextCar or the advert reward, and reads back fields, labels and preferences. A purchase has to
 * agree in several places: the bank, the next free slot key, the current-car key and my_cars.
 * Price and discount are worked out for the car on show, so sale or advert state changed later
 * needs a refresh before the labels follow.
 */
using Game.core;
using Game.garage;
using Platform.Analytics;
using Platform.Core;

namespace Game.Tests.garage;

public sealed class GarageShopTests
{
    /// <summary>A returning player with <paramref name="bank"/> coins, the shop open at <paramref name="index"/>.</summary>
    static (GarageHarness g, Menu m) ShopAt(int index, int bank, bool? desktopFlag = null, params int[] discounted)
    {
        var g = new GarageHarness(desktopFlag: desktopFlag);
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, bank);
        var m = g.Start();
        // Added before GoNewCars, so that the car is already on sale when the shop first shows it.
        foreach (int i in discounted) g.Sale.discounted.Add(i);
        m.GoNewCars(index);
        return (g, m);
    }

    /// <summary>
    /// No car is owned and no bank is written, so the garage opens in the shop with the starting
    /// 25000 coins, exactly the price of the first car.
    /// </summary>
    [Fact]
    public void FirstCar_For25000With25000Coins_IsBoughtIntoSlot0_AndBecomesCurrent()
    {
        using var g = new GarageHarness();
        // Without this flag the first purchase would leave for the city scene, and the garage
        // state checked below could not be read.
        g.Game.Prefs.SetBool(SaveKeys.tutorialCompleted, true);
        var analytics = new AnalyticsService(g.Game.DataDir, new ManualClock(new DateTime(2026, 12, 22, 23, 0, 0)), g.Game.Log);
        analytics.Initialize();
        g.Engine.Services.Set(analytics);
        var m = g.Start();
        Assert.Equal("25000 金币", g.Label("CarPrice").text);

        m.SelectCar();

        Assert.Equal(0, m.bank);
        Assert.Equal("0 金币", g.Label("Bank").text);
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.NewCar));
        Assert.Equal("Hatch", g.Game.Prefs.GetString(SaveKeys.Slot(0)));
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.Car));
        Assert.Equal(1, m.my_cars);
        Assert.Equal("Hatch bought!", g.Label("HintText").text);
        Assert.True(m.cars_mode && !m.new_car_mode, "the panel moves on to the owned cars");
        Assert.Equal(0, m.c_car);
        Assert.Equal("CAR_0", m.car!.name);
        Assert.True(m.CarsMenu!.transform.Find("back")!.gameObject.activeSelf, "the shop can be left from now on");
        string events = File.ReadAllText(analytics.FilePath);
        Assert.Contains("\"status\":\"start\",\"progression01\":\"GAME_FLOW\",\"progression02\":\"PURCHASE CAR\"", events);
    }

    /// <summary>
    /// Slot 0 already holds a Hatch, so the copy goes to slot 1 and is named after the slot, not
    /// the model: 60000 - 25000 leaves 35000.
    /// </summary>
    [Fact]
    public void SecondCopyOfAModel_TakesTheNextSlot_WithItsOwnName()
    {
        var (g, m) = ShopAt(0, 60000);
        using var _ = g;
        m.SelectCar();
        Assert.Equal("Hatch", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.Car));
        Assert.Equal("CAR_1", m.car!.name);
        Assert.Equal(35000, m.bank);
    }

    /// <summary>
    /// The label shows 31 / 2 = 15.5, but the charge is the integer half, 15. So 15 coins buy the
    /// car and leave 0, while 14 are refused.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(14, false)]
    public void DiscountedCarOf31_Shows15Point5_AndCostsTheIntegerHalf(int coins, bool bought)
    {
        var (g, m) = ShopAt(1, coins, null, 1);
        using var _ = g;
        Assert.True(m.currentCarDiscount);
        Assert.Equal("15.5 金币", g.Label("CarPrice").text);
        Assert.True(m.saleIndicator!.activeSelf);

        m.SelectCar();

        Assert.Equal(bought ? 0 : coins, m.bank);
        // A slot that holds no car reads as an empty string.
        Assert.Equal(bought ? "Coupe" : "", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
        Assert.Equal(bought ? 2 : 1, m.my_cars);
    }

    /// <summary>
    /// Being short of coins in the shop leaves the hint text as it was, unlike the paint panel,
    /// which names the missing amount.
    /// </summary>
    [Fact]
    public void TooFewCoins_DoesNothingAndSaysNothing()
    {
        var (g, m) = ShopAt(3, 39999);
        using var _ = g;
        string hintBefore = g.Label("HintText").text;
        m.SelectCar();
        Assert.Equal(39999, m.bank);
        Assert.Equal(1, m.my_cars);
        Assert.Equal(hintBefore, g.Label("HintText").text);
        Assert.True(m.new_car_mode);
    }

    [Fact]
    public void AdvertCar_ShowsViewsSoFar_AndTheThirdRewardBuysIt()
    {
        // An advert-economy platform outside the desktop edition.
        var (g, m) = ShopAt(2, 0, desktopFlag: false);
        using var _ = g;
        // Written after the shop has opened on the Van, so ResetCarInfo is needed to bring the
        // label and buttons up to date.
        g.Game.Prefs.SetInt(SaveKeys.AdViews("Van"), 2);
        m.ResetCarInfo();
        Assert.Equal("view ad 2/3", g.Label("CarPrice").text);
        Assert.True(m.viewAdButton!.gameObject.activeSelf);
        Assert.False(m.selectCarButton!.gameObject.activeSelf);

        // The stored 2 becomes 3, which completes the count: the car is handed over, the counter
        // goes back to 0 and no coins are taken.
        m.UnlockCarVideoReward();

        Assert.Equal("Van", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.Car));
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.AdViews("Van")));
        Assert.Equal("Van bought!", g.Label("HintText").text);
        Assert.False(m.new_car_mode);
        Assert.Equal(0, m.bank);
    }

    /// <summary>
    /// With no views stored, one reward makes 1 of 3: the count is saved and the label follows, but
    /// no slot is filled.
    /// </summary>
    [Fact]
    public void AdvertCar_OneRewardShort_OnlyCounts()
    {
        var (g, m) = ShopAt(2, 0, desktopFlag: false);
        using var _ = g;
        m.UnlockCarVideoReward();
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.AdViews("Van")));
        Assert.Equal("view ad 1/3", g.Label("CarPrice").text);
        Assert.Equal(1, m.my_cars);
    }

    /// <summary>
    /// In both rows the Van can be bought for coins: 10 - 3 leaves 7, and the buy button replaces
    /// the advert button.
    /// </summary>
    [Theory]
    [InlineData(Edition.Desktop, null)]  // no advert ever plays in the desktop edition
    [InlineData(Edition.Phone, false)]   // the phone edition's platform has no advert economy
    public void AdvertCar_WhereNoAdvertCanPay_IsSoldForItsPriceInCoins(Edition edition, bool? desktopFlag)
    {
        using var g = new GarageHarness(edition, desktopFlag: desktopFlag);
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, 10);
        var m = g.Start();
        m.GoNewCars(2);
        Assert.Equal("3 金币", g.Label("CarPrice").text);
        Assert.True(m.selectCarButton!.gameObject.activeSelf);
        Assert.False(m.viewAdButton!.gameObject.activeSelf);
        m.SelectCar();
        Assert.Equal(7, m.bank);
        Assert.Equal("Van", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
    }

    [Fact]
    public void AdvertCar_WithACoinPrice_CostsThatInTheDesktopEdition()
    {
        using var g = new GarageHarness(Edition.Desktop);
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, 100_000);
        // Set on the template before Start. This amount takes the place of the 3 coins that the
        // Van costs in the desktop edition when no such price is given.
        g.Engine.Resources.Load<GameObject>("Cars/Van")!.GetComponent<Game.vehicle.Car>()!.coinPriceWithoutAdverts = 60_000;
        var m = g.Start();
        m.GoNewCars(2);
        Assert.Equal("60000 金币", g.Label("CarPrice").text);
        m.SelectCar();
        Assert.Equal(40_000, m.bank);
        Assert.Equal("Van", g.Game.Prefs.GetString(SaveKeys.Slot(1)));
    }

    [Fact]
    public void ShopPaging_Goes0Then6Then1_AndStopsAtTheEnds()
    {
        var (g, m) = ShopAt(0, 0);
        using var _ = g;
        // Car 6 is shown second, after 0, and the others follow in number order. The repeated 8 is
        // a press at the last car, which changes nothing.
        int[] expected = [6, 1, 2, 3, 4, 5, 7, 8, 8];
        foreach (int next in expected)
        {
            m.NextCar();
            Assert.Equal(next, m.c_car);
        }
        Assert.Equal("CAR_TEMP_GT", m.car!.name);
        m.PrevCar();
        Assert.Equal(7, m.c_car);
        // Jumps straight to the first car to check the other end, where PrevCar must stay at 0.
        m.c_car = 0;
        m.PrevCar();
        Assert.Equal(0, m.c_car);
    }

    [Fact]
    public void OwnedView_PagesSlots_ShowsTradeInPrice_AndSelectMakesCurrent()
    {
        using var g = new GarageHarness();
        g.Own("Hatch", "Sedan", "GT");
        var m = g.Start();
        m.GoCars();
        Assert.False(m.new_car_mode);
        Assert.Equal(0, m.c_car);
        Assert.Equal("14706 金币", g.Label("CarPrice").text); // 25000 / 1.7
        Assert.Equal("选择   ", g.Label("SelectCaption").text);
        Assert.Equal("120 HP", g.Label("CarPower").text);
        // Three presses for two steps: the third comes at the last owned slot and must not go past
        // it.
        m.NextCar();
        m.NextCar();
        m.NextCar();
        Assert.Equal(2, m.c_car);
        Assert.Equal("CAR_2", m.car!.name);

        // In the owned view SelectCar chooses the car instead of buying one: slot 2 becomes
        // current and the menu returns to the main panel.
        m.SelectCar();

        Assert.Equal(2, g.Game.Prefs.GetInt(SaveKeys.Car));
        Assert.True(m.main_mode && !m.cars_mode);
        Assert.Equal("GT", g.Label("CurrentCar").text);
    }

    /// <summary>
    /// The tutorial flag is not set, so the purchase starts loading the city. Slot and bank must
    /// already be stored by then, since the garage is left behind.
    /// </summary>
    [Fact]
    public void FirstPurchase_BeforeTheTutorial_LeavesForTheCityAtOnce()
    {
        using var g = new GarageHarness();
        var m = g.Start();
        m.SelectCar();
        Assert.True(m.global_loading!.activeSelf);
        // The scene changes some frames after the loading screen appears, so frames are run before
        // the active scene is read.
        g.Game.Frames(4);
        Assert.Equal(Menu.CityScene, g.Engine.SceneManager.ActiveSceneName);
        Assert.Equal("Hatch", g.Game.Prefs.GetString(SaveKeys.Slot(0)));
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.Bank));
    }

    [Fact]
    public void FullGarage_RefusesBeforeTakingCoins_AndSaysSo()
    {
        using var g = new GarageHarness();
        // Fills each of the 500 slots, so there is no free one for a new car.
        g.Own(Enumerable.Repeat("Hatch", SaveKeys.SlotCount).ToArray());
        g.Game.Prefs.SetInt(SaveKeys.Bank, 100000);
        var m = g.Start();
        Assert.Equal(500, m.my_cars);
        m.GoNewCars(3);

        m.SelectCar();

        Assert.Equal(100000, m.bank);
        // Checked in the preferences as well as in the menu, so coins taken and given back in
        // memory only would not pass.
        Assert.Equal(100000, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(Menu.FullGarageHint, g.Label("HintText").text);
        Assert.True(m.new_car_mode, "the shop stays open");
        Assert.Equal(0, g.Game.Prefs.GetInt(SaveKeys.Car));
    }

    [Fact]
    public void DiscountCountdown_CountsDownEachSecond_ThenCancels()
    {
        var (g, m) = ShopAt(1, 0, null, 1);
        using var _ = g;
        g.Sale.RemainingSeconds = 3;
        // The restart takes off the first second at once, so 3 is shown as 00:02.
        m.RestartSaleTimer(3);
        Assert.Equal("00:02", g.Label("SaleTimer").text);
        // A little over a second, so that float rounding cannot leave the first tick just short;
        // the later waits build on that surplus.
        g.Game.Seconds(1.01f);
        Assert.Equal("00:01", g.Label("SaleTimer").text);
        g.Game.Seconds(1f);
        Assert.Equal("00:00", g.Label("SaleTimer").text);
        g.Sale.discounted.Clear(); // the sale period is over
        // The tick after 00:00 ends the discount: the indicator goes out and the price returns
        // from half to the full 31.
        g.Game.Seconds(1f);
        Assert.False(m.saleIndicator!.activeSelf);
        Assert.False(m.currentCarDiscount);
        Assert.Equal("31 金币", g.Label("CarPrice").text);
    }

    /// <summary>
    /// 3725 is 3600 + 125, so 1 hour and 02:05. 90061 is 86400 + 3600 + 61, so a day, an hour and
    /// 01:01. Parts that are zero are left out, as with the hours in 86400, but minutes and seconds
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(3725, "1 hours 02:05")]
    [InlineData(59, "00:59")]
    [InlineData(90061, "1 day 1 hours 01:01")]
    [InlineData(86400, "1 day 00:00")]
    public void SaleTime_ReadsDaysHoursThenMinutesAndSeconds(int seconds, string text) =>
        Assert.Equal(text, Menu.SaleTimeText(seconds));

    [Fact]
    public void CarCarousel_EasesTowardTheShownCar()
    {
        var (g, m) = ShopAt(0, 0);
        using var _ = g;
        m.NextCar(); // to 6
        // Nine slots are active, one for each catalogue car.
        Assert.Equal(9, m.cars_list.Count(s => s.activeSelf));
        g.Game.Frames(60);
        var strip = Platform.UI.RectTransform.Of(m.cars_list_parent!);
        // The strip only approaches its resting place of -360, so after 60 frames it is checked to
        // within half a unit.
        Assert.InRange(strip.anchoredPosition.X, -360.5f, -359.5f);
        Assert.Equal(1f, m.cars_list[6].transform.localScale.X);
        // Cars not on show shrink toward 0.4 and may still be slightly above it, hence the
        // one-sided range.
        Assert.InRange(m.cars_list[0].transform.localScale.X, 0.4f, 0.405f);
    }

    [Fact]
    public void ModEntries_FollowTheCatalogue_ShownThroughTheCarrier()
    {
        using var g = new GarageHarness();
        g.Own("Hatch");
        var carrier = g.Engine.CreateTemplate("MOD_CAR");
        carrier.AddComponent<Platform.Physics.Rigidbody>();
        // The carrier gets the same four named corners as a normal car, each with a wheel collider
        // beneath it.
        foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
        {
            var node = new GameObject(g.Engine, corner);
            node.transform.SetParent(carrier.transform, false);
            var col = new GameObject(g.Engine, "Collider");
            col.transform.SetParent(node.transform, false);
            col.AddComponent<Platform.Physics.WheelCollider>();
        }
        carrier.AddComponent<Game.vehicle.Car>().Car_Model = "Carrier";
        g.Engine.Resources.Register("Mods/MOD_CAR", () => carrier);
        g.Author = m =>
        {
            // The two lists hold different names, so the Car_Model check below shows that the name
            // comes from Mod_Manager.car_list and not from car_mods.
            m.car_mods = ["Shop name"];
            new GameObject(g.Engine, "Mods").AddComponent<Game.vehicle.Mod_Manager>().car_list = ["Kit car"];
        };
        var menu = g.Start();
        // Mods are numbered straight after the catalogue, so the first mod has the index equal to
        // the catalogue's length, and its mod_index is 0.
        int modIndex = g.Catalogue.Length;

        menu.GoNewCars(modIndex);

        // The object's name carries the carrier's own Car_Model, while Car_Model itself ends up as
        // the mod's entry.
        Assert.Equal("CAR_TEMPCarrier", menu.car!.name);
        Assert.True(menu.car.MOD_CAR);
        Assert.Equal(0, menu.car.mod_index);
        Assert.Equal("Kit car", menu.car.Car_Model);
        Assert.Equal(g.Catalogue.Length + 1, menu.cars_list.Count(s => s.activeSelf));
    }

    [Fact]
    public void ViewFreeCar_OpensTheShopOnCatalogueCar6()
    {
        var (g, m) = ShopAt(0, 0);
        using var _ = g;
        // Two Backs lead from the shop to the main panel, where View_Free_Car is then called.
        m.Back();
        m.Back();
        Assert.True(m.main_mode);
        m.View_Free_Car();
        Assert.True(m.cars_mode && m.new_car_mode);
        Assert.Equal(6, m.c_car);
        Assert.Equal("CAR_TEMP_Freebie", m.car!.name);
    }

    /// <summary>
    /// A won car fills the next slot as a bought one does, but the current-car key stays at 1,
    /// whereas a purchase moves it to the new slot.
    /// </summary>
    [Fact]
    public void WonCar_TakesTheNextSlot_AndTheCurrentCarStays()
    {
        using var g = new GarageHarness();
        g.Own("Hatch", "Sedan");
        g.Game.Prefs.SetInt(SaveKeys.Car, 1);
        var m = g.Start();
        m.AddNewCar("GT");
        Assert.Equal("GT", g.Game.Prefs.GetString(SaveKeys.Slot(2)));
        Assert.Equal(1, g.Game.Prefs.GetInt(SaveKeys.Car));
        Assert.Equal(3, m.my_cars);
    }
}
