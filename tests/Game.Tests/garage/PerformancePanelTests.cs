/*
 * Drives the garage menu's performance panel on a small hand-built scene and checks what it
 * stores, charges, displays and applies to the car. Panel prepares the saved data, hands the scene
 * to the harness through Author, starts the menu and makes sure the panel is open. A typical test
 * then opens a tile with GoUpgradeDialog, changes its stage, and reads the outcome from
 * preferences, the Menu and its car. Stages are saved per part, read through Key, while effects
 * are saved as sums per car, read through Sum, so a test that seeds a tuned car by hand writes
 * both.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>Stage prices, effects, the upgrade sums and the dyno of the performance panel, on a small authored board.</summary>
public sealed class PerformancePanelTests
{
    /// <summary>An advert controller that records the request and pays out only when told to.</summary>
    sealed class FakeFreeUpgradeAdvert : Behaviour, IFreeUpgradeAdvert
    {
        /// <summary>
        /// Counts requests only. Nothing here calls back into the menu, so a test plays the payout
        /// itself by calling FreeUpgradeVideoReward.
        /// </summary>
        public int asked;
        public void ShowFreeUpgradeAd() => asked++;
    }

    // Tiles of the test board: index, key name, effects.
    const int Engine = 0, Brakes = 1, Nitrous = 2, Weight = 3;

    /// <summary>
    /// The saved callback runs after the car and bank are written, so it can override them, and
    /// before Start, so the menu already finds its values while starting up.
    /// </summary>
    static (GarageHarness g, Menu m) Panel(int bank = 100_000, Edition edition = Edition.Desktop, bool advert = false, Action<GarageHarness>? saved = null)
    {
        var g = new GarageHarness(edition);
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, bank);
        saved?.Invoke(g);
        // Assigned before g.Start so that the menu has its board, dialog and labels to work with
        // once it runs.
        g.Author = m =>
        {
            var e = g.Engine;
            var board = new GameObject(e, "Board");
            m.parts_slot_list = board;
            // The order of these four calls fixes the child positions, which must match the
            // Engine, Brakes, Nitrous and Weight constants: tests pass those to GoUpgradeDialog
            // and GetChild.
            Tile(board, "Engine", "引擎", price: 1000, power: 30);
            Tile(board, "Brakes", "刹车", price: 500, brake: 10);
            Tile(board, "Nitrous", "氮气", price: 2000, power: 20, nos: true);
            Tile(board, "Weight", "减重", price: 800, weight: 12);
            m.upgrade_dialog = new GameObject(e, "Dialog");
            // Starts hidden, so finding it active later proves that GoUpgradeDialog opened it.
            m.upgrade_dialog.SetActive(false);
            m.upgrade_button = new GameObject(e, "Upgrade").AddComponent<Button>();
            m.downgrade_button = new GameObject(e, "Downgrade").AddComponent<Button>();
            m.free_upgrade_button = new GameObject(e, "Free").AddComponent<Button>();
            m.stage_text = Label(e, "StageNumber");
            m.stage_price_text = Label(e, "StagePrice");
            m.stage_part_name_text = Label(e, "StagePart");
            m.stage_top_text = Label(e, "StageTop");
            m.spec_1_text = Label(e, "Spec");
            m.stage_bar = new GameObject(e, "StageBar");
            m.dialog_icon = new GameObject(e, "DialogIcon").AddComponent<Image>();
            m.performance_power = Label(e, "Power");
            m.weight_text = Label(e, "Weight");
            m.dyno_hp = new GameObject(e, "DynoHp").AddComponent<UiLineRenderer>();
            m.dyno_hp.positionCount = 10;
            m.dyno_nm = new GameObject(e, "DynoNm").AddComponent<UiLineRenderer>();
            // Deliberately not the 10 points of dyno_hp: the dyno test expects both lines to have
            // 10 after drawing.
            m.dyno_nm.positionCount = 4;
            // Falls from 2 to 1, so the torque line is the power line times 2 - t.
            m.nm_curve = AnimationCurve.Linear(0f, 2f, 1f, 1f);
            if (advert) new GameObject(e, "Adverts").AddComponent<FakeFreeUpgradeAdvert>();
        };
        var m = g.Start();
        g.Game.Frames(2);
        // With a saved PerformancePopup the menu opens the panel during startup. Returning here
        // leaves that panel as it was opened, with no second GoPerformance to refresh it.
        if (m.performance_mode) return (g, m);
        m.GoCustomization();
        m.GoPerformance();
        return (g, m);
    }

    /// <summary>
    /// Builds one tile in the shape the menu looks up by name, with effects left at zero unless
    /// given. The key becomes the object name and so part of the saved stage key, while the title
    /// is the text the dialog shows. With nos set, the power value counts towards NOS_Power instead
    /// of PowerIncrease.
    /// </summary>
    static void Tile(GameObject board, string key, string title, int price, int power = 0, int brake = 0, int weight = 0, bool nos = false)
    {
        var e = board.Engine;
        var tile = new GameObject(e, key);
        tile.transform.SetParent(board.transform, false);
        var icon = new GameObject(e, "icon").AddComponent<Image>();
        icon.transform.SetParent(tile.transform, false);
        RectTransform.Of(icon.gameObject).anchoredPosition = new Vector2(3f, 7f);
        RectTransform.Of(icon.gameObject).sizeDelta = new Vector2(50f, 60f);
        var titleNode = new GameObject(e, "title");
        titleNode.transform.SetParent(tile.transform, false);
        var titleText = new GameObject(e, "Text").AddComponent<Text>();
        titleText.transform.SetParent(titleNode.transform, false);
        titleText.text = title;
        var value = new GameObject(e, "value");
        value.transform.SetParent(tile.transform, false);
        // Named like its parent, because the stage label is found at the path "value/value".
        new GameObject(e, "value").AddComponent<Text>().transform.SetParent(value.transform, false);
        var info = tile.AddComponent<Performance_Part_Info>();
        info.price = price;
        info.power_increase = power;
        info.brake_power = brake;
        info.weight_reduce = weight;
        info.nos = nos;
    }

    static Text Label(Engine e, string name) => new GameObject(e, name).AddComponent<Text>();

    /// <summary>
    /// Panel's only car is saved under "CAR_0", so stages and sums are read with that prefix.
    /// </summary>
    static string Key(string part) => SaveKeys.PerCar("CAR_0", SaveKeys.PerformanceStage(part));
    /// <summary>
    /// Reads a car-wide total, not one step: two brake stages of 10 give 20.
    /// </summary>
    static int Sum(GarageHarness g, string suffix) => g.Game.Prefs.GetInt(SaveKeys.PerCar("CAR_0", suffix));

    /// <summary>
    /// The label prices the next stage at 800 * (stage + 1) for a part priced 1000: 800 from stage
    /// 0, 1600 from stage 1, 4000 from stage 4. At stage 5 there is no next stage, so the limit
    /// text replaces the price.
    /// </summary>
    [Theory]
    // saved stage of a part priced 1000, the price label, whether the upgrade button shows
    [InlineData(0, "800 金币", true)]
    [InlineData(1, "1600 金币", true)]
    [InlineData(4, "4000 金币", true)]
    [InlineData(5, "最大限度", false)]
    public void StagePrice_GrowsWithTheStage_AndTheTopStageIsTheLimit(int stage, string price, bool upgradable)
    {
        var (g, m) = Panel();
        using var _ = g;
        // Written before the dialog opens, because opening it reads the stage. The matching power
        // sum is not seeded, so the dialog's figures must come from the stage alone.
        g.Game.Prefs.SetInt(Key("Engine"), stage);
        m.GoUpgradeDialog(Engine);
        Assert.Equal(price, m.stage_price_text!.text);
        Assert.Equal(upgradable, m.upgrade_button!.gameObject.activeSelf);
        Assert.Equal(stage > 0, m.downgrade_button!.gameObject.activeSelf);
        Assert.Equal(stage == 0 ? "进度" : "段位", m.stage_top_text!.text);
        Assert.Equal(stage == 0 ? "" : stage.ToString(), m.stage_text!.text);
        // The bar is scaled to the share of five stages: stage 4 gives 0.8.
        Assert.Equal(stage / 5f, m.stage_bar!.transform.localScale.X, 5);
        Assert.Equal("引擎", m.stage_part_name_text!.text);
        // Below the top the line promises the total after the next stage, so stage 1 shows (1 + 1)
        // * 30 = 60. At stage 5 it shows the reached 150 without a plus sign.
        Assert.Equal(stage > 4 ? "力量 150 hp" : $"力量 + {(stage + 1) * 30} hp", m.spec_1_text!.text);
    }

    [Fact]
    public void BrakeUpgrade_FromStage2_AddsItsStepToTheSum_AndShowsTheStageAfter()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.GoUpgradeDialog(Brakes);
        m.UpgradeStage();
        m.UpgradeStage();
        Assert.Equal(20, Sum(g, SaveKeys.CarSuffix.BrakePower));
        m.UpgradeStage();
        Assert.Equal(3, g.Game.Prefs.GetInt(Key("Brakes")));
        Assert.Equal(30, Sum(g, SaveKeys.CarSuffix.BrakePower));
        // The dialog already looks ahead: with stage 3 installed and a sum of 30, it offers the 40
        // of stage 4.
        Assert.Equal("制动 + 40 %", m.spec_1_text!.text);
        // The running car is updated along with the saved sum, without a restart.
        Assert.Equal(30, m.car!.brake_power);
        Assert.Equal("Stage 3 Installed!", m.global_hint_text!.text);
    }

    [Fact]
    public void Nitrous_AtStage3_SetsItsOwnSum_AndLeavesPowerIncreaseAlone()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.GoUpgradeDialog(Nitrous);
        for (int i = 0; i < 3; i++) m.UpgradeStage();
        Assert.Equal(60, Sum(g, SaveKeys.CarSuffix.NOS_Power));
        // The tile's power of 20 per stage went to the nitrous sum, 3 * 20 = 60, so none may
        // appear here.
        Assert.Equal(0, Sum(g, SaveKeys.CarSuffix.PowerIncrease));
        Assert.Equal(60f, m.car!.NOS_Power);
        // Takes one step of 20 back, from the saved sum and from the car.
        m.DowngradeStage();
        Assert.Equal(40, Sum(g, SaveKeys.CarSuffix.NOS_Power));
        Assert.Equal(40f, m.car.NOS_Power);
    }

    [Fact]
    public void DowngradeThenUpgrade_PaysTheStagePriceAgain_AndRefundsNothing()
    {
        var (g, m) = Panel(bank: 10_000);
        using var _ = g;
        m.GoUpgradeDialog(Engine);
        m.UpgradeStage();
        Assert.Equal(10_000 - 800, m.bank);
        Assert.Equal(30, m.car!.THP);
        m.DowngradeStage();
        // The bank is unchanged by the downgrade, although the stage's 30 hp are gone.
        Assert.Equal(10_000 - 800, m.bank);
        Assert.Equal(0, Sum(g, SaveKeys.CarSuffix.PowerIncrease));
        Assert.Equal(0, m.car.THP);
        m.UpgradeStage();
        // Two payments of 800, both for stage 1; it is not the 1600 that stage 2 would cost.
        Assert.Equal(10_000 - 1600, m.bank);
        Assert.Equal(10_000 - 1600, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(1, g.Game.Prefs.GetInt(Key("Engine")));
        Assert.Equal(30, m.car.THP);
    }

    [Fact]
    public void TooFewCoins_RefusesTheStage_WithAHintSayingSo()
    {
        // One coin short of the 800 for stage 1, which tests the boundary and gives the hint its
        // 1.
        var (g, m) = Panel(bank: 799);
        using var _ = g;
        m.GoUpgradeDialog(Engine);
        m.UpgradeStage();
        Assert.Equal(0, g.Game.Prefs.GetInt(Key("Engine")));
        Assert.Equal(799, m.bank);
        Assert.Equal(0, Sum(g, SaveKeys.CarSuffix.PowerIncrease));
        Assert.Equal("金币不足, 还差 1 金币", m.global_hint_text!.text);
        Assert.True(m.hint_active);
    }

    [Fact]
    public void DowngradeAtStage0_DoesNothing()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.GoUpgradeDialog(Weight);
        // Stage 0 is the floor: neither the stage nor the weight sum may go below zero, where one
        // step back would have made -12.
        m.DowngradeStage();
        Assert.Equal(0, g.Game.Prefs.GetInt(Key("Weight")));
        Assert.Equal(0, Sum(g, SaveKeys.CarSuffix.WeightReduce));
    }

    /// <summary>
    /// Stages 1 and 3 appear for both editions, so those rows show that the edition, and not the
    /// stage, hides the button.
    /// </summary>
    [Theory]
    [InlineData(Edition.Desktop, 0, false)]
    [InlineData(Edition.Desktop, 1, true)]
    [InlineData(Edition.Desktop, 2, false)]
    [InlineData(Edition.Desktop, 3, true)]
    [InlineData(Edition.Desktop, 4, false)]
    [InlineData(Edition.Desktop, 5, false)]
    [InlineData(Edition.Phone, 1, false)]   // the phone edition's platform answers the advert-economy question true
    [InlineData(Edition.Phone, 3, false)]
    public void FreeUpgradeButton_ShowsAtStages1And3_WhereTheAdvertEconomyRuns(Edition edition, int stage, bool shown)
    {
        var (g, m) = Panel(edition: edition);
        using var _ = g;
        g.Game.Prefs.SetInt(Key("Engine"), stage);
        m.GoUpgradeDialog(Engine);
        Assert.Equal(shown, m.free_upgrade_button!.gameObject.activeSelf);
    }

    [Fact]
    public void FreeUpgrade_WithoutAnAdvertController_InstallsTheStageForNothing()
    {
        var (g, m) = Panel(bank: 5000);
        using var _ = g;
        g.Game.Prefs.SetInt(Key("Engine"), 1);
        // Stage 1 and its 30 hp are seeded together, as a real purchase would leave them, so the
        // free stage 2 must end at 60.
        g.Game.Prefs.SetInt(SaveKeys.PerCar("CAR_0", SaveKeys.CarSuffix.PowerIncrease), 30);
        m.GoUpgradeDialog(Engine);
        m.FreeUpgrade_WatchAd();
        Assert.Equal(2, g.Game.Prefs.GetInt(Key("Engine")));
        Assert.Equal(60, Sum(g, SaveKeys.CarSuffix.PowerIncrease));
        Assert.Equal(5000, m.bank);
        Assert.False(m.free_upgrade, "the free stage is used up");
        // the overlay covers the dyno for two seconds, then both come back
        Assert.True(m.global_loading!.activeSelf);
        Assert.False(m.dyno_hp!.gameObject.activeSelf);
        // Runs just past the two seconds of the overlay.
        g.Game.Seconds(2.1f);
        Assert.False(m.global_loading.activeSelf);
        Assert.True(m.dyno_hp.gameObject.activeSelf && m.dyno_nm!.gameObject.activeSelf);
    }

    [Fact]
    public void FreeUpgrade_WithAnAdvertController_WaitsForThePayout()
    {
        var (g, m) = Panel(bank: 5000, advert: true);
        using var _ = g;
        g.Game.Prefs.SetInt(Key("Engine"), 3);
        m.GoUpgradeDialog(Engine);
        m.FreeUpgrade_WatchAd();
        var advert = g.Engine.FindObjectOfType<FakeFreeUpgradeAdvert>()!;
        Assert.Equal(1, advert.asked);
        // Asking for the advert must not install anything; the stage moves from 3 to 4 only after
        // the reward call below.
        Assert.Equal(3, g.Game.Prefs.GetInt(Key("Engine")));
        m.FreeUpgradeVideoReward();
        Assert.Equal(4, g.Game.Prefs.GetInt(Key("Engine")));
        Assert.Equal(5000, m.bank);
    }

    [Fact]
    public void WeightAndPowerLabels_ForACarOfMass1500()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.car!.carRigidBody.mass = 1500f;
        // Changing the mass by hand does not redraw the labels, so the redraw is requested. The
        // label shows 1500 * 0.63 = 945 kg, and 945 * 2.2 = 2079 lbs.
        m.ResetDynoGraph();
        Assert.Equal("945 kg / 2079 lbs", m.weight_text!.text);
        int p = m.car.SHP + m.car.THP;
        // Kilowatts are horsepower times 0.75, rounded to a whole number: 200 hp would read 150
        // kw.
        Assert.Equal($"{p * 0.75f:F0} kw / {p} hp", m.performance_power!.text);
    }

    [Fact]
    public void WeightUpgrade_LightensTheGarageCar_AndTheDynoFollows()
    {
        var (g, m) = Panel();
        using var _ = g;
        float stock = m.car!.carRigidBody.mass;
        m.GoUpgradeDialog(Weight);
        m.UpgradeStage();
        // Each point of weight_reduce takes a three-hundredth off the stock mass, so 12 leaves 96
        // percent: a 1500 car would weigh 1440.
        Assert.Equal(stock * (1f - 12f / 300f), m.car.carRigidBody.mass, 2);
        // Only the kilogram half is compared, cut to a whole number and not rounded.
        Assert.Equal($"{(int)(m.car.carRigidBody.mass * 0.63f)} kg", m.weight_text!.text.Split(" / ")[0]);
    }

    [Fact]
    public void DynoLines_FollowThePowerCurveAndTheTorqueShape()
    {
        var (g, m) = Panel();
        using var _ = g;
        // Replaced before the upgrade, because UpgradeStage is what redraws the lines from this
        // curve.
        m.car!.HP = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
        m.GoUpgradeDialog(Engine);
        m.UpgradeStage();
        int p = m.car.SHP + m.car.THP;
        Assert.Equal(10, m.dyno_nm!.positionCount);
        for (int i = 0; i < 10; i++)
        {
            // Ten points at t = 0 to 0.9, so the curve's end at 1 is not sampled. At i = 5 the
            // curve gives 0.75; with p = 270 the power point is 0.75 * 270 / 27 = 7.5 and the
            // torque point 7.5 * 1.5 = 11.25.
            float t = i / 10f;
            float hp = (0.5f + 0.5f * t) * p / 27f;
            Assert.Equal(new Vector3(i, hp, 0f), m.dyno_hp!.GetPosition(i), new Vector3Tolerance(1e-3f));
            Assert.Equal(new Vector3(i, hp * (2f - t), 0f), m.dyno_nm.GetPosition(i), new Vector3Tolerance(1e-3f));
        }
    }

    [Fact]
    public void TileLabels_ShowTheSavedStage_OrProgressBeforeTheFirst()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.GoUpgradeDialog(Brakes);
        m.UpgradeStage();
        m.UpgradeStage();
        Text LabelOf(int tile) => m.parts_slot_list!.transform.GetChild(tile).Find("value/value")!.gameObject.GetComponent<Text>()!;
        // The engine was not touched, so upgrading the brakes must leave its label at the progress
        // text.
        Assert.Equal("进度", LabelOf(Engine).text);
        Assert.Equal(Color.white, LabelOf(Engine).color);
        Assert.Equal("STAGE <color=#FFB833>2</color>", LabelOf(Brakes).text);
    }

    [Fact]
    public void ClosingTheDialog_FreesTheBoardATenthOfASecondLater()
    {
        var (g, m) = Panel();
        using var _ = g;
        m.GoUpgradeDialog(Engine);
        Assert.True(m.upgrade_dialog!.activeSelf);
        m.CloseStageDialog();
        Assert.False(m.upgrade_dialog.activeSelf);
        // The dialog is hidden at once, but the selection flag outlives it for a tenth of a
        // second; 0.14 seconds leaves some margin for frame steps.
        Assert.True(m.performance_part_selected, "the closing tap must not reach the board");
        g.Game.Seconds(0.14f);
        Assert.False(m.performance_part_selected);
    }

    [Fact]
    public void Board_FollowsTheDragWithinItsLimits_AndFreezesWhileTheDialogIsOpen()
    {
        var (g, m) = Panel();
        using var _ = g;
        var rt = RectTransform.Of(m.parts_slot_list!);
        m.zoom = 1f;
        // The drag overshoots on both axes, so the board stops at its limits, 900 to the right and
        // -400 down.
        m.moves_final = new Vector2(1000f, -1000f);
        // The board moves before the pointer smoothing of the same step eases the drag away.
        g.Game.Frames(1);
        Assert.Equal(new Vector2(900f, -400f), rt.anchoredPosition);
        m.GoUpgradeDialog(Engine);
        // Pulls the other way, off the limit, so an unfrozen board would visibly move.
        m.moves_final = new Vector2(-1000f, 0f);
        g.Game.Frames(1);
        Assert.Equal(new Vector2(900f, -400f), rt.anchoredPosition);
    }

    [Fact]
    public void GoPerformance_ResetsTheBoard_AndSaysWhatThePanelIsFor()
    {
        var (g, m) = Panel();
        using var _ = g;
        // Board and zoom are disturbed first, since a fresh panel would pass the checks without
        // any reset.
        RectTransform.Of(m.parts_slot_list!).anchoredPosition = new Vector2(300f, 200f);
        m.zoom = 1.4f;
        m.Back();
        m.GoPerformance();
        Assert.Equal(Vector2.Zero, RectTransform.Of(m.parts_slot_list!).anchoredPosition);
        Assert.Equal(1f, m.zoom);
        Assert.Equal(Menu.PerformanceHint, m.global_hint_text!.text);
    }

    [Fact]
    public void SentFromTheCity_ThePanelOpens_AndTheDynoShowsTheTunedCarOnceItIsBuilt()
    {
        // The popup flag makes the menu open the panel by itself during startup. Stage 2 goes with
        // a saved power of 2 * 30 = 60, as two purchases would leave it.
        var (g, m) = Panel(saved: h =>
        {
            h.Game.Prefs.SetInt(SaveKeys.PerformancePopup, 1);
            h.Game.Prefs.SetInt(Key("Engine"), 2);
            h.Game.Prefs.SetInt(SaveKeys.PerCar("CAR_0", SaveKeys.CarSuffix.PowerIncrease), 60);
        });
        using var _ = g;
        Assert.True(m.performance_mode);
        Assert.Equal(60, m.car!.THP);
        int p = m.car.SHP + 60;
        // The label must include the 60 hp of tuning, not show stock power alone.
        Assert.EndsWith($" / {p} hp", m.performance_power!.text);
        Assert.Equal("STAGE <color=#FFB833>2</color>", m.parts_slot_list!.transform.GetChild(Engine).Find("value/value")!.gameObject.GetComponent<Text>()!.text);
    }

    sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal, and equal values must share a hash
        /// code, so one constant serves for all vectors.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
