/*
 * Drives the wheel adjustment panel through the real menu and checks three places together: the
 * texts shown, the saved preferences and the corners of the car. Panel builds a garage whose
 * slider is wired to the menu, so setting the slider's value in a test runs the whole path from
 * input to save to preview. The tests then switch type or axle and expect the slider to come back
 * to what was saved for that pair.
 */
using Game.garage;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The wheel adjustment panel: types, axles, value texts, saving and the preview on the car.</summary>
public sealed class WheelAdjustTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which the tests do with "using var
    /// _ = g".
    /// </summary>
    static (GarageHarness g, Menu m) Panel()
    {
        var g = new GarageHarness();
        g.Own("Hatch");
        var e = g.Engine;
        // The corners go onto the loaded "Cars/Hatch" object before the garage starts, so that the
        // displayed car has them.
        BodyPartsTests.AddCorners(e.Resources.Load<Platform.Core.GameObject>("Cars/Hatch")!);
        g.Author = m =>
        {
            m.adjust_slider = new Platform.Core.GameObject(e, "AdjustSlider").AddComponent<Slider>();
            m.adjust_slider.minValue = -0.5f;
            m.adjust_slider.maxValue = 0.5f;
            // Without this listener a change of the slider would neither save nor move the car.
            m.adjust_slider.onValueChanged.AddListener(m.SetAdjustValue);
            m.adjust_value_text = new Platform.Core.GameObject(e, "AdjustValue").AddComponent<Text>();
            m.adjust_type_text = new Platform.Core.GameObject(e, "AdjustType").AddComponent<Text>();
            m.adjust_target_text = new Platform.Core.GameObject(e, "AdjustTarget").AddComponent<Text>();
        };
        var m = g.Start();
        g.Game.Frames(2);
        // The panel is entered from customization mode, and Back is expected to return there.
        m.GoCustomization();
        return (g, m);
    }

    /// <summary>
    /// The rows fix a factor for each type: Camber and Spacer × 10, Height × 6, Radius × 20. So
    /// Height 0.25 gives 1.5 cm. Camber shows no plus sign, and a height of zero shows no sign.
    /// </summary>
    [Theory]
    [InlineData("Camber", -0.2f, "-2.0*")]
    [InlineData("Camber", 0.35f, "3.5*")]
    [InlineData("Height", 0.25f, "+1.5 cm")]
    [InlineData("Height", -0.5f, "-3.0 cm")]
    [InlineData("Height", 0f, "0.0 cm")]
    [InlineData("Spacer", 0.5f, "+5.0 cm")]
    [InlineData("Radius", 0.1f, "+2.0 %")]
    [InlineData("Radius", -0.25f, "-5.0 %")]
    public void TheValueTextFollowsItsType(string type, float slider, string shown)
    {
        Assert.Equal(shown, Menu.AdjustValueText(type, slider));
    }

    [Fact]
    public void TheSliderSavesUnderTheAxleAndType_AndThePanelShowsIt()
    {
        var (g, m) = Panel();
        using var _ = g;
        string p = m.car!.KeyPrefix;
        m.GoAdjust();
        Assert.True(m.adjust_mode);
        Assert.Equal(Menu.AdjustHint, m.global_hint_text!.text);
        Assert.Equal("Camber", m.adjust_type);
        Assert.Equal("车轮外倾", m.adjust_type_text!.text);
        Assert.Equal("Front", m.adjust_target_text!.text);

        m.adjust_slider!.value = -0.2f;
        // The key is the car's prefix, then the axle, then the type.
        Assert.Equal(-0.2f, g.Game.Prefs.GetFloat(p + "FrontCamber"), 5);
        Assert.Equal("-2.0*", m.adjust_value_text!.text);
        // The front corners lean at once: 0.2 × 15° = 3°.
        var fl = m.car.Corners[0]!;
        Assert.Equal(-0.2f, fl.camber, 5);
        // Corner 2 is on the rear axle, so it must stay upright while the target is Front.
        Assert.Equal(0f, m.car.Corners[2]!.camber);

        m.SetAdjustHeight();
        Assert.Equal("底盘高度", m.adjust_type_text.text);
        // No height has been saved yet, so the slider falls to 0 instead of keeping the camber's
        // -0.2.
        Assert.Equal(0f, m.adjust_slider.value);
        m.adjust_slider.value = 0.25f;
        Assert.Equal("+1.5 cm", m.adjust_value_text.text);
        // 0.25 / 3.5 + 0.23 is about 0.301.
        Assert.Equal(0.25f / 3.5f + 0.23f, fl.suspension_travel, 5);

        m.SetAdjustCamber();
        // The height edit in between must not have overwritten the saved camber.
        Assert.Equal(-0.2f, m.adjust_slider.value, 5);
        Assert.Equal("-2.0*", m.adjust_value_text.text);
        m.SetAdjustSpacer();
        Assert.Equal("轮轴宽度", m.adjust_type_text.text);
        m.SetAdjustRadius();
        Assert.Equal("抬车头", m.adjust_type_text.text);
        // Passing through a type may leave its key absent or holding 0, but must not save another
        // type's value under it.
        Assert.False(g.Game.Prefs.HasKey(p + "FrontSpacer") && g.Game.Prefs.GetFloat(p + "FrontSpacer") != 0f);
    }

    [Fact]
    public void TheTargetGoesFrontRearFront_ShowingEachAxlesSavedValue()
    {
        var (g, m) = Panel();
        using var _ = g;
        string p = m.car!.KeyPrefix;
        g.Game.Prefs.SetFloat(p + "FrontHeight", -0.3f);
        g.Game.Prefs.SetFloat(p + "RearHeight", 0.4f);
        m.GoAdjust();
        m.SetAdjustHeight();
        Assert.Equal(-0.3f, m.adjust_slider!.value, 5);
        m.SetAdjustTarget();
        Assert.Equal("Rear", m.adjust_target_text!.text);
        Assert.Equal(0.4f, m.adjust_slider.value, 5);
        // 0.4 × 6 = 2.4.
        Assert.Equal("+2.4 cm", m.adjust_value_text!.text);
        m.SetAdjustTarget();
        Assert.Equal(0, m.adjust_target);
        Assert.Equal("Front", m.adjust_target_text.text);
        Assert.Equal(-0.3f, m.adjust_slider.value, 5);
    }

    [Fact]
    public void BackReReadsTheSavedGeometry()
    {
        var (g, m) = Panel();
        using var _ = g;
        string p = m.car!.KeyPrefix;
        m.GoAdjust();
        m.SetAdjustSpacer();
        m.adjust_slider!.value = 0.5f;
        var fl = m.car.Corners[0]!;
        var moved = fl.transform.localPosition;
        // Proves that the spacer really moved the corner, as otherwise the comparison after Back
        // would show nothing.
        Assert.NotEqual(fl.default_pos, moved);
        // Something else disturbs the corner (an unsaved preview); Back puts the saved geometry back.
        fl.LoadAdjust(0f, 0f, 0f, 0f);
        m.Back();
        Assert.True(m.customization_mode && !m.adjust_mode);
        Assert.Equal(moved, fl.transform.localPosition);
        // Back reads the saved value and must not write the disturbed one over it.
        Assert.Equal(0.5f, g.Game.Prefs.GetFloat(p + "FrontSpacer"));
    }
}
