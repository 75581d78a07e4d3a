/*
 * Drives the garage Menu through its public calls and checks the car, the bank, the labels and the
 * saved keys after each stage. Garage prepares a car template with part groups, corners and rims
 * before the harness starts the menu, so the spawned car already has them. OpenGroup then leads
 * from customization through the body list into one group, where NextSlot and PrevSlot preview,
 * InstallPart pays and saves, and Back drops the preview. ShownVariant and ShownRims read the
 * result from the active child objects, not from the menu's own fields.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The body-part list, the slot browser of variants and rims, and their prices and ownership keys.</summary>
public sealed class BodyPartsTests
{
    // Groups of the test car: name, price, variant count.
    static readonly (string name, int price, int variants)[] Groups = [("Front Bumper", 1000, 4), ("Spoiler", 500, 3), ("Hood", 0, 1)];

    /// <summary>A returning player with the hatch in slot 0 (and again in slot 1), the test groups and rims, and the browser's labels.</summary>
    static (GarageHarness g, Menu m) Garage(int bank = 100_000, int rims = 4, int buttons = 5)
    {
        var g = new GarageHarness();
        g.Own("Hatch", "Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, bank);
        var e = g.Engine;
        // The template has to be dressed before Start, because the car in the garage is spawned
        // from it.
        var template = e.Resources.Load<GameObject>("Cars/Hatch")!;
        AddGroups(template);
        AddCorners(template);
        e.Resources.Register(WheelAsset.ResourcePath, () => RimList(e, rims));
        g.Author = m =>
        {
            m.part_name_text = new GameObject(e, "PartName").AddComponent<Text>();
            m.part_price_text = new GameObject(e, "PartPrice").AddComponent<Text>();
            m.part_style = new GameObject(e, "PartStyle");
            m.slot_list_parent = new GameObject(e, "SlotStrip");
            for (int i = 0; i < 20; i++)
            {
                var slot = new GameObject(e, "slot" + i);
                slot.transform.SetParent(m.slot_list_parent.transform, false);
                m.slot_list.Add(slot);
            }
            // Five buttons against three groups leave two spare, which the list test expects to be
            // hidden.
            for (int i = 0; i < buttons; i++)
            {
                var b = new GameObject(e, "PartButton" + i);
                var text = new GameObject(e, "Text");
                text.transform.SetParent(b.transform, false);
                text.AddComponent<Text>();
                // Two nested objects bear the name icon, and only the inner one has the Image. The
                // path icon/icon depends on this nesting.
                var frame = new GameObject(e, "icon");
                frame.transform.SetParent(b.transform, false);
                var icon = new GameObject(e, "icon");
                icon.transform.SetParent(frame.transform, false);
                icon.AddComponent<Image>();
                m.ui_parts.Add(b);
            }
            // The order matters: Bumper and Front both match the group Front Bumper, and a test
            // expects the later one to win.
            m.parts_icons.Add(Icon("Bumper"));
            m.parts_icons.Add(Icon("Front"));
            m.parts_icons.Add(Icon("Spoiler"));
        };
        var m = g.Start();
        g.Game.Frames(2);
        // The caller takes over the harness and must dispose it, which the tests do with a using
        // declaration right after this call.
        return (g, m);
    }

    /// <summary>
    /// The name is what counts, since icons are matched to groups by it; the picture itself is a
    /// blank 4 by 4 texture.
    /// </summary>
    static Sprite Icon(string name) => Sprite.Create(new Texture2D(4, 4, name), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: name);

    /// <summary>
    /// Builds each group as a parent with a Part_Info and one child per variant, so a variant's
    /// child index is also its slot number and its saved value.
    /// </summary>
    static void AddGroups(GameObject template)
    {
        var e = template.Engine;
        var model = new GameObject(e, "Model");
        model.transform.SetParent(template.transform, false);
        var groups = new List<GameObject>();
        foreach (var (name, price, variants) in Groups)
        {
            var group = new GameObject(e, name);
            group.transform.SetParent(model.transform, false);
            var info = group.AddComponent<Part_Info>();
            info.name = name;
            info.price = price;
            for (int v = 0; v < variants; v++)
            {
                var variant = new GameObject(e, name + " " + v);
                variant.transform.SetParent(group.transform, false);
                variant.AddComponent<MeshFilter>();
                // One material has Body in its name and the other doesn't, which lets the fade
                // test tell the paint from the trim.
                variant.AddComponent<MeshRenderer>().sharedMaterials = [new Material("Hatch_Body", ShaderKind.CarPaint), new Material("Hatch_trim")];
                // Only variant 0 starts active, which makes it the factory part.
                variant.SetActive(v == 0);
            }
            groups.Add(group);
        }
        template.GetComponent<Car>()!.customize_parts = [.. groups];
    }

    /// <summary>Dresses the template's corners as the cars' corners are: front and rear axles, left and right sides.</summary>
    internal static void AddCorners(GameObject template)
    {
        foreach (var (corner, front, left) in new[] { ("FL", true, true), ("FR", true, false), ("RL", false, true), ("RR", false, false) })
        {
            // Relies on the template already having children named FL, FR, RL and RR; a missing
            // one would throw here.
            var w = template.transform.Find(corner)!.gameObject.AddComponent<Wheel>();
            w.wheel_position = front ? "Front" : "Rear";
            w.direction = left ? 1f : -1f;
        }
    }

    /// <summary>
    /// Rim i costs i times 1000, so rim 0 is free and a price shown in the browser identifies its
    /// rim.
    /// </summary>
    static GameObject RimList(Engine e, int count)
    {
        var root = e.CreateTemplate("WheelAsset");
        var asset = root.AddComponent<WheelAsset>();
        var rims = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var rim = new GameObject(e, "Rim " + i);
            rim.transform.SetParent(root.transform, false);
            rim.AddComponent<Wheel_Info>().price = i * 1000;
            rims.Add(rim);
        }
        // Stands after the rims as the last child and is left out of the wheels array. ShownRims
        // passes over that last child, so the order must stay.
        new GameObject(e, "Brake").transform.SetParent(root.transform, false);
        asset.wheels = [.. rims];
        return root;
    }

    /// <summary>
    /// Also an assertion: it fails when no variant or more than one is active, and otherwise
    /// returns the index of the active one.
    /// </summary>
    static int ShownVariant(Car car, string group)
    {
        var t = car.customize_parts.First(p => p.name == group).transform;
        var shown = Enumerable.Range(0, t.childCount).Where(i => t.GetChild(i).gameObject.activeSelf).ToArray();
        return Assert.Single(shown);
    }

    /// <summary>
    /// Gives one rim index per corner. Single throws unless exactly one rim is active there, and
    /// the upper bound of childCount - 1 leaves out the brake.
    /// </summary>
    static int[] ShownRims(Car car) =>
        car.Corners.Select(c => { var r = c!.Rims!; return Enumerable.Range(0, r.childCount - 1).Single(i => r.GetChild(i).gameObject.activeSelf); }).ToArray();

    /// <summary>
    /// The three calls must come in this order, since each opens a level inside the previous one.
    /// It also works after Back or an install, as both return to customization.
    /// </summary>
    static Menu OpenGroup(Menu m, int group)
    {
        m.GoCustomization();
        m.GoBody();
        m.SelectPart(group);
        return m;
    }

    [Theory]
    [InlineData(0, "免费")]
    [InlineData(1, "600 金币")]
    [InlineData(2, "1200 金币")]
    [InlineData(3, "1800 金币")]
    public void AVariantCostsSixTenthsOfTheGroupPricePerStep(int variant, string shown)
    {
        // Front Bumper is priced at 1000, so a step costs 600: variant 2 shows 1200 and variant 3
        // shows 1800. Variant 0 shows the text for free.
        var (g, m) = Garage();
        using var _ = g;
        OpenGroup(m, 0);
        for (int i = 0; i < variant; i++) m.NextSlot();
        Assert.Equal(variant, m.c_slot);
        Assert.Equal(shown, m.part_price_text!.text);
        Assert.Equal("Front Bumper", m.part_name_text!.text);
        // Stepping through the browser alone changes the car, before anything is paid.
        Assert.Equal(variant, ShownVariant(m.car!, "Front Bumper"));
    }

    [Fact]
    public void ABoughtVariantIsInstalledAndFreeForThisCarOnly()
    {
        var (g, m) = Garage(bank: 5000);
        using var _ = g;
        // Kept now because m.car is replaced further down, and the two prefixes are compared
        // there.
        string prefix = m.car!.KeyPrefix;
        OpenGroup(m, 0);
        m.NextSlot(); m.NextSlot(); m.NextSlot();
        m.InstallPart();

        // Variant 3 costs 1800, and 5000 - 1800 leaves 3200, both in the menu and in the
        // preferences.
        Assert.Equal(3200, m.bank);
        Assert.Equal(3200, g.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(3, g.Game.Prefs.GetInt(prefix + "Front Bumper"));
        // Ownership has a key of its own beside the installed index, so a bought variant can stay
        // owned when another one is fitted.
        Assert.Equal(1, g.Game.Prefs.GetInt(prefix + "Front Bumper3Owned"));
        Assert.Equal("Front Bumper installed!", m.global_hint_text!.text);
        // Installing closes both the browser and the group list and lands in customization, which
        // is why GoBody can follow directly.
        Assert.True(m.customization_mode && !m.customization_part_mode && !m.part_mode);
        Assert.Equal(3, ShownVariant(m.car!, "Front Bumper"));

        m.GoBody();
        m.SelectPart(0);
        // The browser opens on the installed variant, not on 0, and a variant already owned is
        // shown as free.
        Assert.Equal(3, m.c_slot);
        Assert.Equal("免费", m.part_price_text!.text);

        // The same model in the other slot has its own keys: there the variant still costs its price.
        m.Back(); m.Back(); m.Back();
        // The three Back calls leave the browser, the group list and customization before the
        // second slot's car takes the place of the first.
        m.SpawnMyCar(1);
        Assert.NotEqual(prefix, m.car!.KeyPrefix);
        OpenGroup(m, 0);
        Assert.Equal(0, m.c_slot);
        m.NextSlot(); m.NextSlot(); m.NextSlot();
        Assert.Equal("1800 金币", m.part_price_text!.text);
    }

    [Fact]
    public void PreviewingAVariantAndGoingBackKeepsTheInstalledOne()
    {
        var (g, m) = Garage();
        using var _ = g;
        string prefix = m.car!.KeyPrefix;
        g.Game.Prefs.SetInt(prefix + "Spoiler", 1);
        // The preference was written directly, so the car must be told to read it before variant 1
        // shows.
        m.car.SetAllParts();
        OpenGroup(m, 1);
        Assert.Equal(1, m.c_slot);
        m.NextSlot();
        Assert.Equal(2, ShownVariant(m.car, "Spoiler"));
        // Back has to restore the saved variant 1, not the factory variant 0 and not the previewed
        // 2.
        m.Back();
        Assert.Equal(1, ShownVariant(m.car, "Spoiler"));
        Assert.Equal(1, g.Game.Prefs.GetInt(prefix + "Spoiler"));
        Assert.True(m.customization_mode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstallingAFreeVariantWritesNoOwnershipAndShowsNoHint(bool ownedBefore)
    {
        var (g, m) = Garage(bank: 10_000);
        using var _ = g;
        string prefix = m.car!.KeyPrefix;
        // Both rows start from installed variant 1 and reach a free one: a step forward to the
        // owned variant 2, or a step back to the factory variant 0.
        if (ownedBefore) g.Game.Prefs.SetInt(prefix + "Front Bumper2Owned", 1);
        g.Game.Prefs.SetInt(prefix + "Front Bumper", 1);
        OpenGroup(m, 0);
        if (ownedBefore) m.NextSlot(); else m.PrevSlot();
        int slot = m.c_slot;
        Assert.Equal(ownedBefore ? 2 : 0, slot);
        Assert.Equal("免费", m.part_price_text!.text);
        // Emptied so that a hint left from an earlier step can't be taken for one shown by the
        // install.
        m.global_hint_text!.text = "";

        m.InstallPart();
        Assert.Equal(slot, g.Game.Prefs.GetInt(prefix + "Front Bumper"));
        Assert.Equal(10_000, m.bank);
        Assert.Equal("", m.global_hint_text.text);
        // HasKey and not the value, because a missing key would also read as 0. In the owned row
        // the key is the one set above; for variant 0 none may appear.
        Assert.Equal(ownedBefore, g.Game.Prefs.HasKey(prefix + "Front Bumper" + slot + "Owned"));
        Assert.True(m.customization_mode);
        Assert.Equal(slot, ShownVariant(m.car, "Front Bumper"));
    }

    [Fact]
    public void ARefusedPurchaseChangesNothingAndSaysWhy()
    {
        // The bank is 100 short of the 600 that variant 1 costs, and that difference must appear
        // in the hint.
        var (g, m) = Garage(bank: 500);
        using var _ = g;
        string prefix = m.car!.KeyPrefix;
        OpenGroup(m, 0);
        m.NextSlot();
        m.InstallPart();
        Assert.Equal(500, m.bank);
        Assert.Equal(0, g.Game.Prefs.GetInt(prefix + "Front Bumper"));
        // A refused purchase must not even leave an ownership entry with the value 0.
        Assert.False(g.Game.Prefs.HasKey(prefix + "Front Bumper1Owned"));
        Assert.Equal("金币不足, 还差 100 金币", m.global_hint_text!.text);
        Assert.True(m.customization_part_mode, "the browser stays open");
    }

    [Fact]
    public void RimsGoOnBothAxlesWithOneIndex()
    {
        var (g, m) = Garage(bank: 10_000);
        using var _ = g;
        string prefix = m.car!.KeyPrefix;
        // Gives the axles different rims, with the front still at its default 0. The browser
        // follows the front, so opening it puts rim 0 on all four corners.
        g.Game.Prefs.SetInt(prefix + SaveKeys.CarSuffix.RearWheel, 3);
        m.car.SetMyWheels();
        m.GoCustomization();
        m.GoWheels();
        Assert.Equal("轮胎", m.part_name_text!.text);
        Assert.Equal(0, m.c_slot);
        Assert.Equal([0, 0, 0, 0], ShownRims(m.car));
        Assert.Equal("免费", m.part_price_text!.text);
        m.NextSlot(); m.NextSlot();
        Assert.Equal([2, 2, 2, 2], ShownRims(m.car));
        Assert.Equal("2000 金币", m.part_price_text!.text);
        // The menu's wheel_info must move along with the slot, as it belongs to the rim on show.
        Assert.Same(m.car_part_slots[2].GetComponent<Wheel_Info>(), m.wheel_info);
        m.InstallPart();
        Assert.Equal(2, g.Game.Prefs.GetInt(prefix + "FrontWheel"));
        Assert.Equal(2, g.Game.Prefs.GetInt(prefix + "RearWheel"));
        Assert.Equal(1, g.Game.Prefs.GetInt(prefix + "Wheel2Owned"));
        // Rim 2 is paid for once, 10,000 - 2,000, although it is saved for both axles; one
        // ownership key covers the two.
        Assert.Equal(8000, m.bank);
        Assert.Equal(Menu.WheelsInstalledHint, m.global_hint_text!.text);
        Assert.Equal([2, 2, 2, 2], ShownRims(m.car));

        // A previewed rim goes away on Back.
        m.GoWheels();
        // The browser reopened on the installed rim 2, so one step previews rim 3.
        m.NextSlot();
        Assert.Equal([3, 3, 3, 3], ShownRims(m.car));
        m.Back();
        Assert.Equal([2, 2, 2, 2], ShownRims(m.car));
    }

    /// <summary>
    /// The bar's scale is the slot divided by the last index: slot 2 of 5 gives 2 / 4 = 0.5, and
    /// slot 3 of 4 gives 1. With a single rim that would be 0 / 0, and 0 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0f)]
    [InlineData(4, 3, 1f)]
    [InlineData(5, 2, 0.5f)]
    [InlineData(1, 0, 0f)]
    public void ThePositionBarShowsTheSlotsPlace_EvenInAListOfOne(int rims, int slot, float scale)
    {
        var (g, m) = Garage(rims: rims);
        using var _ = g;
        m.GoCustomization();
        m.GoWheels();
        for (int i = 0; i < slot; i++) m.NextSlot();
        // Goes one step on and one back, so the bar is checked after movement in both directions.
        // At the last slot this step is stopped, PrevSlot then really goes back one, and the extra
        // NextSlot returns to the end.
        m.NextSlot();
        Assert.Equal(slot == rims - 1 ? slot : slot + 1, m.c_slot);
        m.PrevSlot();
        if (slot == rims - 1) m.NextSlot();
        Assert.Equal(slot, m.c_slot);
        Assert.Equal(scale, m.part_style!.transform.localScale.X, 4);
        Assert.True(float.IsFinite(m.part_style.transform.localScale.X));
    }

    [Fact]
    public void NextAndPrevStopAtTheEnds()
    {
        var (g, m) = Garage();
        using var _ = g;
        OpenGroup(m, 1);
        m.PrevSlot();
        Assert.Equal(0, m.c_slot);
        // Six steps are more than the three variants of Spoiler, so the index has to stop at 2 and
        // not wrap round to 0.
        for (int i = 0; i < 6; i++) m.NextSlot();
        Assert.Equal(2, m.c_slot);
        m.Back();
        // Hood has one variant, so its first slot is also its last and NextSlot can't move.
        OpenGroup(m, 2);
        m.NextSlot();
        Assert.Equal(0, m.c_slot);
        Assert.Equal(0f, m.part_style!.transform.localScale.X);
    }

    [Fact]
    public void TheGroupListShowsOneButtonPerGroupWithItsNameAndTheLastMatchingIcon()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoCustomization();
        m.GoBody();
        Assert.True(m.body_mode);
        Assert.Equal(3, m.c_parts.Length);
        // A button is shown only where a group exists, so buttons 3 and 4 must be inactive.
        for (int i = 0; i < m.ui_parts.Count; i++) Assert.Equal(i < Groups.Length, m.ui_parts[i].activeSelf);
        string Label(int i) => m.ui_parts[i].transform.Find("Text")!.GetComponent<Text>()!.text;
        Sprite? IconOf(int i) => m.ui_parts[i].transform.Find("icon/icon")!.GetComponent<Image>()!.sprite;
        Assert.Equal("Front Bumper", Label(0));
        Assert.Equal("Spoiler", Label(1));
        Assert.Equal("Hood", Label(2));
        // "Bumper" and "Front" both occur in "Front Bumper"; the later icon wins.
        Assert.Equal("Front", IconOf(0)!.name);
        Assert.Equal("Spoiler", IconOf(1)!.name);
        // No icon name occurs in Hood, so its image stays without a sprite and must not borrow the
        // icon of another group.
        Assert.Null(IconOf(2));
    }

    [Fact]
    public void APreviewedVariantFadesInOverAboutTwentyFiveSteps_OnItsBodyMaterialsOnly()
    {
        var (g, m) = Garage();
        using var _ = g;
        OpenGroup(m, 0);
        m.NextSlot();
        var renderer = m.car_part_slots[1].GetComponent<MeshRenderer>()!;
        // part_fx holds the renderer being faded and goes back to null when the fade is over.
        Assert.Same(renderer, m.part_fx);
        g.Game.Frames(1);
        var body = renderer.materials.Single(x => x.name.Contains("Body"));
        var trim = renderer.materials.Single(x => !x.name.Contains("Body"));
        Assert.Equal(1f, body.GetFloat("Dissolve"), 3);
        g.Game.Frames(12);
        // A fade from 1 to 0 in about 25 steps drops by roughly 0.04 each time, so twelve steps
        // after the start the value is near 0.52.
        Assert.InRange(body.GetFloat("Dissolve"), 0.4f, 0.6f);
        g.Game.Frames(15);
        // At most 0 and not exactly 0, because the last step may pass below it.
        Assert.True(body.GetFloat("Dissolve") <= 0f, "faded in completely");
        Assert.Null(m.part_fx);
        Assert.Equal(0f, trim.GetFloat("Dissolve"));
        // The factory variant, not previewed, was never touched.
        var factory = m.car_part_slots[0].GetComponent<MeshRenderer>()!;
        Assert.All(factory.materials, x => Assert.Equal(0f, x.GetFloat("Dissolve")));
    }

    [Fact]
    public void ACarWithNoGroupsOpensAnEmptyBrowserWithoutFailing()
    {
        // Uses the harness directly, so the car gets no groups and the labels and buttons that
        // Garage makes are not built here.
        var g = new GarageHarness();
        using var _ = g;
        g.Own("Coupe");
        var m = g.Start();
        m.GoCustomization();
        m.GoBody();
        m.SelectPart(0);
        Assert.Empty(m.car_part_slots);
        // With an empty slot list neither call has a part to work on; both must return without an
        // exception, and the install still leads back to customization.
        m.NextSlot();
        m.InstallPart();
        Assert.True(m.customization_mode);
    }
}
