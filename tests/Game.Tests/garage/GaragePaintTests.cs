/*
 * Drives the garage's paint panel through Menu and checks what it saves, charges and shows. Each
 * test gets a running garage from Garage(), opens the panel with GoPaint, sets fields or calls the
 * button methods, then reads the preferences, the bank and the materials on the shown car.
 * SetPaintTarget steps from body to wheels to neon and round again, so the number of calls before
 * SaveColor decides which price is taken and which keys are written. c_color (the swatch index)
 * and selectedColor (the free colour) are separate inputs, and each target uses them differently.
 * Tests that need a real picker pass PickerPanel to Garage() as the author hook.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.Tests.vehicle;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The paint panel: swatches, prices and targets, paying, the held arrows, the preview and Back.</summary>
public sealed class GaragePaintTests
{
    /// <summary>
    /// Indexed by paint target: 0 body, 1 wheels, 2 neon. The three amounts differ, so charging for
    /// the wrong target shows up in the bank.
    /// </summary>
    static readonly int[] Prices = [2000, 1000, 1500];

    /// <summary>A returning player's garage with a car whose template has a painted body, a neon strip and dressed corners.</summary>
    static (GarageHarness g, Menu m) Garage(int bank = 10000, Action<GarageHarness, Menu>? author = null, Edition edition = Edition.Desktop)
    {
        var g = new GarageHarness(edition);
        WheelFixture.RegisterRims(g.Engine);
        // The template itself is dressed before the menu starts, so the car the menu shows carries
        // the body, the strip and the wheels.
        var template = g.Engine.Resources.Load<GameObject>("Cars/Hatch")!;
        var model = new GameObject(g.Engine, "Model");
        model.transform.SetParent(template.transform, false);
        var body = new GameObject(g.Engine, "Body");
        body.transform.SetParent(model.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.6f, 4.2f), Color.white).Build("body");
        // Both materials sit on one renderer and are told apart by name alone; Paint() and Neon()
        // look for exactly these names.
        body.AddComponent<MeshRenderer>().sharedMaterials = [new Material("Body_Paint", ShaderKind.CarPaint), new Material("Neon_Strip")];
        template.GetComponent<Car>()!.Model = model;
        foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
        {
            var node = template.transform.Find(corner)!.gameObject;
            // The first letter of the corner gives the axle: "FL" becomes "Front", "RL" becomes
            // "Rear".
            node.AddComponent<Wheel>().wheel_position = corner[0] == 'F' ? "Front" : "Rear";
        }
        g.Own("Hatch");
        // Written before Start, so that m.bank opens with this balance.
        g.Game.Prefs.SetInt(SaveKeys.Bank, bank);
        g.Author = m =>
        {
            // The spread makes a new collection, so a change to the menu's prices cannot reach the
            // shared static array.
            m.paintprices = [.. Prices];
            // The chameleon is at index 2, which is why tests call SetPaintType twice to reach it
            // from gloss.
            m.paint_types = ["Gloss", "Metal Flake", Menu.PaintChameleon];
            m.paint_price_text = new GameObject(g.Engine, "PaintPrice").AddComponent<Text>();
            m.paint_type_text = new GameObject(g.Engine, "PaintType").AddComponent<Text>();
            m.paint_target_text = new GameObject(g.Engine, "PaintTarget").AddComponent<Text>();
            m.color_list_parent = new GameObject(g.Engine, "Swatches");
            // One slot for each of the 128 generated colours; the swatch tests index this list
            // with the same numbers as m.colors.
            for (int i = 0; i < 128; i++)
            {
                var slot = new GameObject(g.Engine, "swatch" + i);
                slot.transform.SetParent(m.color_list_parent.transform, false);
                slot.AddComponent<Image>();
                m.color_list.Add(slot);
            }
            // Runs last, so a test's own authoring sees the fields set above and can replace them.
            author?.Invoke(g, m);
        };
        var menu = g.Start();
        // The paint panel is entered from customisation, the mode that Back and a successful
        // payment are expected to return to.
        menu.GoCustomization();
        return (g, menu);
    }

    /// <summary>
    /// Searched afresh on each call, so a test reads whatever material the renderer holds at that
    /// moment. First throws if no material has the name.
    /// </summary>
    static Material Paint(Menu m) => m.car!.body_meshes.SelectMany(r => r.sharedMaterials).First(x => x.name == "Body_Paint");
    static Material Neon(Menu m) => m.car!.body_meshes.SelectMany(r => r.sharedMaterials).First(x => x.name == "Neon_Strip");
    /// <summary>
    /// The rim model is the first child under Rims, and the material that takes the paint is its
    /// second one, index 1.
    /// </summary>
    static Material Rim(Menu m, string corner) =>
        m.car!.transform.Find(corner + "/Wheel/WHEEL/Rims")!.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterials[1];

    /// <summary>
    /// Drops alpha, because multiplying a Color by a number scales its alpha as well and would
    /// spoil a comparison of the hue channels.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Compares by distance with a small tolerance, since the expected values come from float
    /// products such as 0.3 * 1.4 that need not match bit for bit.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, string rule)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{rule}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The greys fill indices 0 to 7, falling by an eighth each: 1 - 7/8 = 0.125 at index 7. The
    /// hues start at 8. In the coloured swatches checked here the partner has hue 1 - h at full
    /// saturation and the same value v, multiplied by 5v: swatch 9 has v = 0.8, so its red is 0.8 *
    /// 4 = 3.2.
    /// </summary>
    [Fact]
    public void GenerateColors_Makes128SwatchesWithTheirPartners()
    {
        var (g, m) = Garage();
        using var _ = g;
        Assert.Equal(128, m.colors.Count);
        Assert.Equal(128, m.color_chameleons.Count);
        // swatch 0: white, its partner the neutral grey
        Assert.Equal(new Color(1f, 1f, 1f, 1f), m.colors[0]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.color_chameleons[0]);
        // the last grey is one eighth
        Assert.Equal(0.125f, m.colors[7].r, 5);
        // swatch 8: the first hue at full saturation and value; its partner hue 1 (red again) times five, alpha too
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.colors[8]);
        Assert.Equal(new Color(5f, 0f, 0f, 5f), m.color_chameleons[8]);
        // swatch 9 is one value step darker, its partner scaled by four
        Assert.Equal(new Color(0.8f, 0f, 0f, 1f), m.colors[9]);
        Assert.Equal(new Color(3.2f, 0f, 0f, 4f), m.color_chameleons[9]);
        // the last: hue 0.9, saturation 0.5, value 0.4; partner hue 0.1 at value 0.4 times two
        Color.RGBToHSV(m.colors[127], out float h, out float s, out float v);
        // Rounded to four digits because the trip from HSV to RGB and back is not exact in floats.
        Assert.Equal((0.9f, 0.5f, 0.4f), (MathF.Round(h, 4), MathF.Round(s, 4), MathF.Round(v, 4)));
        // The hue is 1 - 0.9 = 0.1 and the factor 5 * 0.4 = 2, which also takes the alpha from 1
        // to 2.
        var partner = Color.HSVToRGB(0.1f, 1f, 0.4f) * 2f;
        AssertClose(Rgb(partner), Rgb(m.color_chameleons[127]), "partner of the last swatch");
        Assert.Equal(2f, m.color_chameleons[127].a, 5);
        // the strip's swatches are coloured from their partners
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.color_list[8].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The last three numbers are the expected second colour. The row (1, 20) shows that the type
    /// decides first: swatch 20 has a partner of its own, yet grey is saved. The row (2, 0) gives
    /// grey as well, but by way of the partner of swatch 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f, 0.5f, 0.5f)]    // gloss: neutral grey
    [InlineData(1, 20, 0.5f, 0.5f, 0.5f)]   // any type but the chameleon: neutral grey, whatever the swatch
    [InlineData(2, 8, 5f, 0f, 0f)]          // chameleon: the swatch's partner
    [InlineData(2, 0, 0.5f, 0.5f, 0.5f)]
    public void PayingForTheBody_SavesTheColourTheSecondColourAndTheSwatch(int type, int swatch, float r2, float g2, float b2)
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        // The panel opens on type 0, so the number of calls equals the type index reached.
        for (int i = 0; i < type; i++) m.SetPaintType();
        m.c_color = swatch;
        // Differs from white swatch 0 and red swatch 8, so finding it under BodyColor shows that
        // the main colour comes from selectedColor and not from c_color.
        m.selectedColor = new Color(0.2f, 0.4f, 0.9f, 1f);
        m.SaveColor();

        var prefs = g.Game.Prefs;
        string p = m.car!.KeyPrefix;
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.9f), prefs.GetVector3(p + "BodyColor"));
        // Three components are stored, so the partner's alpha is lost: swatch 8 has (5, 0, 0, 5),
        // is saved as (5, 0, 0) and comes back on the material with alpha 1.
        Assert.Equal(new Vector3(r2, g2, b2), prefs.GetVector3(p + "BodyColorChameleon"));
        Assert.Equal(swatch, prefs.GetInt(p + "BodyLastColor"));
        Assert.Equal(10000 - Prices[0], m.bank);
        Assert.Equal(10000 - Prices[0], prefs.GetInt(SaveKeys.Bank));
        Assert.Equal("Body is painted!", m.global_hint_text!.text);
        Assert.True(m.customization_mode && !m.paint_mode, "paying goes back to the customisation panel");
        // Back re-applied the saved paint
        Assert.Equal(new Color(r2, g2, b2, 1f), Paint(m).GetColor("Chameleon"));
    }

    /// <summary>
    /// Expected values are the swatch partner divided by five: 5 / 5 = 1 for swatch 8, 0.5 / 5 =
    /// 0.1 for the grey of swatch 0, and 3.2 / 5 = 0.64 for swatch 9.
    /// </summary>
    [Theory]
    [InlineData(8, 1f, 0f, 0f)]
    [InlineData(0, 0.1f, 0.1f, 0.1f)]
    [InlineData(9, 0.64f, 0f, 0f)]
    public void PayingForTheNeon_SavesTheSwatchPartnerOverFive(int swatch, float r, float gr, float b)
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        // Two steps: body to wheels, then wheels to neon.
        m.SetPaintTarget();
        m.SetPaintTarget();
        m.c_color = swatch;
        // Green appears in none of the expected results, so the test fails if the neon is saved
        // from selectedColor instead of the swatch.
        m.selectedColor = new Color(0f, 1f, 0f, 1f);
        m.SaveColor();
        var saved = g.Game.Prefs.GetVector3(m.car!.KeyPrefix + "NeonColor");
        AssertClose(new Vector3(r, gr, b), saved, "neon = partner / 5");
        Assert.Equal(10000 - Prices[2], m.bank);
        Assert.Equal("Neon color changed!", m.global_hint_text!.text);
        // the body colours are untouched
        Assert.Equal(Vector3.One, g.Game.Prefs.GetVector3(m.car.KeyPrefix + "BodyColor"));
    }

    /// <summary>
    /// A single payment covers both axles: 10000 - 1000 leaves 9000, while the front and rear keys
    /// are both written.
    /// </summary>
    [Fact]
    public void PayingForTheWheels_SavesBothAxles_AndEveryRimShowsIt()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        m.SetPaintTarget();
        m.selectedColor = new Color(0.9f, 0.6f, 0.1f, 1f);
        // selectedColor was assigned directly, so ResetColor is called to bring the preview on the
        // car up to date.
        m.ResetColor();
        // Rims show the paint 1.4 times as bright as it is saved, and the result may pass 1: red
        // 0.9 is shown as 1.26.
        foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
            AssertClose(new Vector3(0.9f, 0.6f, 0.1f) * 1.4f, Rgb(Rim(m, corner).color), "preview on " + corner);
        m.SaveColor();
        var prefs = g.Game.Prefs;
        string p = m.car!.KeyPrefix;
        Assert.Equal(new Vector3(0.9f, 0.6f, 0.1f), prefs.GetVector3(p + "FrontWheelColor"));
        Assert.Equal(new Vector3(0.9f, 0.6f, 0.1f), prefs.GetVector3(p + "RearWheelColor"));
        Assert.Equal(10000 - Prices[1], m.bank);
        Assert.Equal("Wheels are painted!", m.global_hint_text!.text);
        // A rear corner is read here, so the rear key has to have been applied as well as the
        // front one.
        AssertClose(new Vector3(0.9f, 0.6f, 0.1f) * 1.4f, Rgb(Rim(m, "RR").color), "saved rims after Back");
    }

    /// <summary>
    /// With 1500 coins the body at 2000 is refused and the wheels at 1000 are not, so one garage
    /// covers both outcomes.
    /// </summary>
    [Fact]
    public void TooFewCoins_SavesNothing_TakesNothing_AndSaysWhy()
    {
        var (g, m) = Garage(bank: 1500);
        using var _ = g;
        m.GoPaint();
        m.selectedColor = new Color(0f, 0f, 1f, 1f);
        m.SaveColor();
        Assert.Equal(1500, m.bank);
        // Vector3.One is what the key reads for a car whose body was never painted.
        Assert.Equal(Vector3.One, g.Game.Prefs.GetVector3(m.car!.KeyPrefix + "BodyColor"));
        Assert.True(m.paint_mode, "the panel stays open");
        Assert.True(m.hint_active);
        // The amount named is the shortfall, 2000 - 1500 = 500, and not the price.
        Assert.Equal("金币不足, 还差 500 金币", m.global_hint_text!.text);

        // the rims cost 1,000: now it goes through
        m.SetPaintTarget();
        // The blue chosen for the body survives the change of target, so it is what gets saved for
        // the wheels.
        m.SaveColor();
        Assert.Equal(500, m.bank);
        Assert.Equal(new Vector3(0f, 0f, 1f), g.Game.Prefs.GetVector3(m.car.KeyPrefix + "FrontWheelColor"));
    }

    /// <summary>
    /// Walks the full circle of targets. Each change must refresh three things together, the type,
    /// the price and their labels, or the player would see one price and pay another.
    /// </summary>
    [Fact]
    public void ChangingTheTarget_ResetsTheTypeAndTakesTheTargetsPrice()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        Assert.Equal((0, 0, Prices[0]), (m.paint_target, m.paint_type, m.paint_price));
        Assert.Equal("2000 金币", m.paint_price_text!.text);
        // Moves the type off 0, so that the reset by the next SetPaintTarget can be seen.
        m.SetPaintType();
        m.SetPaintType();
        Assert.Equal(2, m.paint_type);
        Assert.Equal(Menu.PaintChameleon, m.paint_type_text!.text);

        m.SetPaintTarget();
        Assert.Equal((1, 0, Prices[1]), (m.paint_target, m.paint_type, m.paint_price));
        Assert.Equal(("Wheels", "Gloss", "1000 金币"), (m.paint_target_text!.text, m.paint_type_text.text, m.paint_price_text.text));
        // the rims have no paint types
        m.SetPaintType();
        Assert.Equal(0, m.paint_type);

        m.SetPaintTarget();
        Assert.Equal((2, Prices[2]), (m.paint_target, m.paint_price));
        // Third change of target: 2 wraps to 0, and the body's price returns with it.
        m.SetPaintTarget();
        Assert.Equal((0, 0, Prices[0]), (m.paint_target, m.paint_type, m.paint_price));
        // the type wraps after the last
        for (int i = 0; i < 3; i++) m.SetPaintType();
        Assert.Equal(0, m.paint_type);
    }

    [Fact]
    public void OpeningThePanel_StartsOnTheSavedSwatchAndPaint_AndChangesNothingOnTheCar()
    {
        var (g, m) = Garage();
        using var _ = g;
        string p = m.car!.KeyPrefix;
        g.Game.Prefs.SetVector3(p + "BodyColor", new Vector3(0.1f, 0.7f, 0.3f));
        g.Game.Prefs.SetVector3(p + "BodyColorChameleon", new Vector3(5f, 0f, 0f));
        g.Game.Prefs.SetInt(p + "BodyLastColor", 40);
        // Puts the saved values on the car first, so that "before" holds the chameleon's red
        // second colour, (5, 0, 0) with alpha 1.
        m.car.SetSavedColors();
        var before = Paint(m).GetColor("Chameleon");
        m.GoPaint();
        Assert.Equal(40, m.c_color);
        Assert.Equal(new Color(0.1f, 0.7f, 0.3f, 1f), m.selectedColor);
        Assert.True(m.paint_mode && !m.customization_mode && m.cam_free_mode);
        Assert.All(m.color_list, s => Assert.True(s.activeSelf));
        // No frame has run since GoPaint, so the strip has to be placed at swatch 40 at once and
        // not eased there.
        Assert.Equal(new Vector2(40 * -Carousel.Spacing, 0f), RectTransform.Of(m.color_list_parent!).anchoredPosition);
        // gloss is the opening type: the preview is plain paint
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Paint(m).GetColor("Chameleon"));
        // The panel opens on gloss even for a car saved with a chameleon, so the material's second
        // colour goes from red to grey while the panel is open.
        Assert.NotEqual(before, Paint(m).GetColor("Chameleon"));

        // a swatch number from elsewhere beyond the list is held to the list
        m.Back();
        // The saved index is read by GoPaint, so the panel is closed, the number changed and the
        // panel opened again. 900 becomes 127, the last valid index.
        g.Game.Prefs.SetInt(p + "BodyLastColor", 900);
        m.GoPaint();
        Assert.Equal(127, m.c_color);
    }

    /// <summary>
    /// Goes through all three targets without paying. Leaving a target must put its saved look
    /// back, otherwise an unpaid colour would stay on the car while the next target is being
    /// previewed.
    /// </summary>
    [Fact]
    public void TheLivePreview_ShowsWhatPayingWouldSave_AndBackWithoutPaying_RestoresTheSavedLook()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        m.SetPaintType();
        m.SetPaintType();
        m.c_color = 8;
        m.selectedColor = new Color(0f, 0.3f, 1f, 1f);
        m.ResetColor();
        // The preview uses the partner as generated, alpha 5 included; only a save and reload
        // brings the alpha to 1.
        Assert.Equal(new Color(5f, 0f, 0f, 5f), Paint(m).GetColor("Chameleon"));

        m.SetPaintTarget();
        AssertClose(new Vector3(0f, 0.3f, 1f) * 1.4f, Rgb(Rim(m, "FL").color), "rim preview");
        m.SetPaintTarget();
        // Nothing has been bought, so this is the car's unpainted rim colour, read from the
        // preferences instead of being written out as a number.
        var savedRims = g.Game.Prefs.GetVector3(m.car!.KeyPrefix + "FrontWheelColor");
        AssertClose(savedRims * 1.4f, Rgb(Rim(m, "FL").color), "leaving the rims showed the saved rims again");
        // The press steps from swatch 8 to 9, and the release at once keeps the held repeat from
        // moving further.
        m.NextColor();
        m.ReleaseColorButton();
        // swatch 9 on the neon: 0.64 red, shown three times as bright on the strip
        var neon = Neon(m).GetColor("NeonColor");
        AssertClose(new Vector3(0.64f, 0f, 0f) * 3f, Rgb(neon), "neon preview");
        // leaving the body target showed the saved body again
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Paint(m).GetColor("Chameleon"));

        m.Back();
        Assert.True(m.customization_mode && !m.paint_mode);
        // The saved neon is also shown at three times its value: (0, 0.4, 1) becomes (0, 1.2, 3).
        AssertClose(new Vector3(0f, 0.4f, 1f) * 3f, Rgb(Neon(m).GetColor("NeonColor")), "saved neon after Back");
        Assert.Equal(new Vector3(0f, 0.4f, 1f), g.Game.Prefs.GetVector3(m.car!.KeyPrefix + "NeonColor"));
        Assert.Equal(10000, m.bank);
    }

    [Fact]
    public void HoldingTheNextArrow_StepsAtOnce_ThenAfterBothTimers_ThenEveryFourSteps()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        m.c_color = 0;
        g.Game.Frames(1);
        // Timeline, one physics step a frame: the press steps at once; 0.3 s then 0.1 s of waiting (about twenty
        // steps); then a step each time the 0.05 s delay has run out, which takes four steps of 0.02.
        m.NextColor();
        Assert.Equal(1, m.c_color);
        // Holds the step numbers at which the swatch changed, so that both the first wait and the
        // later rhythm can be checked.
        var changes = new List<int>();
        int last = m.c_color;
        for (int step = 1; step <= 40; step++)
        {
            g.Game.Frames(1);
            if (m.c_color != last) { changes.Add(step); last = m.c_color; }
        }
        // 0.3 s and 0.1 s at 0.02 s a step make 20 steps. The range leaves room for the steps on
        // which the timers pass zero and for float rounding.
        Assert.InRange(changes[0], 21, 23);
        // Pairs each change with the next one. A first repeat at step 22 is followed by 26, 30, 34
        // and 38, which also meets the minimum of four below.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.Equal(4, pair.Second - pair.First));
        Assert.True(changes.Count >= 4, "repeats keep coming while held");

        m.ReleaseColorButton();
        int held = m.c_color;
        // Thirty steps are 0.6 s, longer than the 0.4 s first wait, so a hold that had not ended
        // would move the swatch.
        g.Game.Frames(30);
        Assert.Equal(held, m.c_color);
        // A release puts both timers back to their full length, so the next press waits as long as
        // the first did.
        Assert.Equal(0.3f, m.slide_timer);
        Assert.Equal(0.1f, m.slide_delay);
    }

    /// <summary>
    /// Each row starts one swatch from the end: the press itself reaches it, and the 40 held
    /// frames, which are past the first repeat, must not go beyond.
    /// </summary>
    [Theory]
    [InlineData(true, 126, 127)]   // the next arrow stops at the last swatch
    [InlineData(false, 1, 0)]      // the previous arrow at the first
    public void HeldArrows_StopAtTheEnds(bool next, int from, int end)
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        m.c_color = from;
        if (next) m.NextColor(); else m.PrevColor();
        Assert.Equal(end, m.c_color);
        g.Game.Frames(40);
        Assert.Equal(end, m.c_color);
        // a press at the end does nothing, not even hold
        m.ReleaseColorButton();
        if (next) m.NextColor(); else m.PrevColor();
        Assert.False(m.color_btn_pressed);
    }

    /// <summary>
    /// The second press still steps once, 50 to 51 and back to 50, but it does not take over the
    /// direction of the repeat.
    /// </summary>
    [Fact]
    public void PressingBothArrows_KeepsTheFirstDirection()
    {
        var (g, m) = Garage();
        using var _ = g;
        m.GoPaint();
        m.c_color = 50;
        m.NextColor();
        m.PrevColor();
        Assert.True(m.next_slide && !m.prev_slide);
        Assert.Equal(50, m.c_color);
        // Long enough to pass the first wait of a little over 20 steps, so at least one repeat has
        // run.
        g.Game.Frames(30);
        Assert.True(m.c_color > 50, "the held repeat runs forward");
    }

    /// <summary>The paint panel as a scaled canvas holding a picker (square at the canvas centre) and its controller.</summary>
    static void PickerPanel(GarageHarness g, Menu m)
    {
        var canvas = UiFactory.Canvas(g.Engine, "Paint Canvas");
        // The canvas object is the panel, so opening and closing it also switches the picker and
        // its controller on and off.
        m.paint_menu = canvas.gameObject;
        var square = UiFactory.Element(canvas.transform, "Square", new Vector2(400f, 400f));
        var image = square.gameObject.AddComponent<Image>();
        var marker = UiFactory.Element(square.transform, "Marker", new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
        // The marker lies inside the square and on top of it; as a raycast target it would take
        // presses meant for the palette.
        marker.raycastTarget = false;
        // The slider stands at 1, so the hue is 1, which is red again. The drag test's expected
        // colours rest on this.
        var slider = UiFactory.Slider(canvas.transform, 0f, 1f, 1f, new Vector2(400f, 52f));
        // The square reaches 200 below the centre and the slider, 52 high, starts 234 below it, so
        // the two do not overlap.
        RectTransform.Of(slider.gameObject).anchoredPosition = new Vector2(0f, -260f);
        var picker = canvas.gameObject.AddComponent<ColorPicker>();
        picker.paletteImage = image;
        picker.colorIndicator = marker;
        picker.hueSlider = slider;
        var controller = canvas.gameObject.AddComponent<CarPaintController>();
        controller.menu = m;
        controller.colorPicker = picker;
    }

    [Theory]
    [InlineData(Edition.Desktop)]
    [InlineData(Edition.Phone)]   // the mouse is a finger
    public void DraggingOnThePicker_PaintsThePreview_AndHoldsTheOrbitUntilRelease(Edition edition)
    {
        var (g, m) = Garage(author: PickerPanel, edition: edition);
        using var _ = g;
        m.GoPaint();
        // Gives the newly opened panel frames to run before the picker's colour is read.
        g.Game.Frames(2);
        var picker = m.paint_menu!.GetComponent<ColorPicker>()!;
        // the panel opened on the saved white body
        Assert.Equal(Color.white, picker.SelectedColor);
        var pivot = m.cam!.transform.parent!;
        var yaw = pivot.localEulerAngles.Y;

        // Timeline: press at the square's centre (hue 1, so red at half saturation and value), drag right along the
        // square for ten frames, release, wait; the camera pivot never turns.
        var centre = new Vector2(640f, 360f);
        // The pointer is moved a frame before the button goes down, so the jump to the centre is
        // not part of the drag. The yaw is read again after it.
        g.Input.MousePosition = centre;
        g.Game.Frames(1);
        yaw = pivot.localEulerAngles.Y;
        g.Input.SetButton(0, true);
        g.Game.Frames(1);
        Assert.True(m.paint_mod, "a press on the picker holds the orbit");
        Assert.Equal(Color.HSVToRGB(1f, 0.5f, 0.5f), m.selectedColor);
        // Ten moves of 8 make 80 pixels. At canvas scale 1 that is a fifth of the 400-wide square,
        // so saturation goes from 0.5 to 0.7 and green falls to 0.5 * 0.3 = 0.15, under the 0.2
        // limit.
        for (int i = 0; i < 10; i++)
        {
            g.Input.MousePosition += new Vector2(8f, 0f);
            g.Game.Frames(1);
        }
        Assert.True(m.paint_mod);
        Assert.True(m.selectedColor.r > 0.45f && m.selectedColor.g < 0.2f, "the drag moved along the saturation axis");
        Assert.Equal(m.selectedColor, picker.SelectedColor);
        g.Input.SetButton(0, false);
        g.Game.Frames(2);
        Assert.False(m.paint_mod, "released: the orbit is free again");
        // Leftover movement would go on turning the camera after the release; the 20 frames that
        // follow check that it does not.
        Assert.Equal(Vector2.Zero, m.moves_final);
        g.Game.Frames(20);
        Assert.Equal(yaw, pivot.localEulerAngles.Y, 3);

        // the same drag off the picker turns the camera
        g.Input.MousePosition = new Vector2(100f, 100f);
        // At scale 1 the square covers x 440 to 840 and y 160 to 560, so a drag from (100, 100)
        // stays off it and belongs to the orbit.
        g.Input.SetButton(0, true);
        for (int i = 0; i < 10; i++)
        {
            g.Input.MousePosition += new Vector2(8f, 0f);
            g.Game.Frames(1);
        }
        Assert.False(m.paint_mod);
        g.Input.SetButton(0, false);
        g.Game.Frames(5);
        Assert.NotEqual(yaw, pivot.localEulerAngles.Y, 1);
    }

    /// <summary>
    /// The button is still down when Back hides the panel. paint_mod has to be cleared by the
    /// closing, or the camera would stay locked in the other panels.
    /// </summary>
    [Fact]
    public void ClosingThePanelWithAFingerDown_LeavesTheOrbitFree()
    {
        var (g, m) = Garage(author: PickerPanel);
        using var _ = g;
        m.GoPaint();
        g.Game.Frames(2);
        g.Input.MousePosition = new Vector2(640f, 360f);
        g.Input.SetButton(0, true);
        g.Game.Frames(1);
        Assert.True(m.paint_mod);
        m.Back();
        g.Game.Frames(2);
        Assert.False(m.paint_mod);
        Assert.False(m.paint_menu!.activeSelf);
    }

    [Fact]
    public void ResetColorToWhite_ReachesTheGarageThroughThePicker()
    {
        var (g, m) = Garage(author: PickerPanel);
        using var _ = g;
        m.GoPaint();
        g.Game.Frames(2);
        // Calls the controller's handler directly in place of a drag, so the menu holds blue
        // before the reset.
        m.paint_menu!.GetComponent<CarPaintController>()!.OnNewColorSelected(new Color(0f, 0f, 1f, 1f));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), m.selectedColor);
        m.paint_menu.GetComponent<CarPaintController>()!.ResetColorToWhite();
        Assert.Equal(Color.white, m.selectedColor);
        // The reset has to reach both the menu's colour and the picker's own, or the two would
        // disagree about what is selected.
        Assert.Equal(Color.white, m.paint_menu.GetComponent<ColorPicker>()!.SelectedColor);
    }
}
