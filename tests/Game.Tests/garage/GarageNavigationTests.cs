/*
 * Walks the garage's panels by calling the Menu's methods directly, without clicks, and checks
 * mode flags, panel objects, camera, hint banner, loading overlay and the way out to the city.
 * Returning supplies a started garage with one owned car; the fuel test builds its own harness
 * because WithFuel must be set before Start. Flags are read straight after a call, while things
 * that move or follow a frame are checked after stepping game time.
 */
using Game.core;
using Game.garage;

namespace Game.Tests.garage;

public sealed class GarageNavigationTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it, which the tests do through a
    /// using variable.
    /// </summary>
    static (GarageHarness g, Menu m) Returning()
    {
        var g = new GarageHarness();
        g.Own("Hatch");
        return (g, g.Start());
    }

    [Theory]
    [InlineData("body")]
    [InlineData("part")]
    [InlineData("wheels")]
    [InlineData("adjust")]
    [InlineData("paint")]
    [InlineData("performance")]
    [InlineData("livery")]
    public void BackFromACustomisationSubPanel_LandsOnCustomisation_ThenOnMain(string panel)
    {
        var (g, m) = Returning();
        using var _ = g;
        m.GoCustomization();
        switch (panel)
        {
            case "body": m.GoBody(); break;
            // The only case two levels deep: one Back has to reach customisation directly, not the
            // body panel.
            case "part": m.GoBody(); m.SelectPart(2); break;
            case "wheels": m.GoWheels(); break;
            case "adjust": m.GoAdjust(); break;
            case "paint": m.GoPaint(); break;
            case "performance": m.GoPerformance(); break;
            case "livery": m.OpenVinylsBrowser(); break;
        }
        Assert.False(m.customization_mode);

        m.Back();
        Assert.True(m.customization_mode, "back from a sub-panel returns to customisation");
        Assert.False(m.main_mode);
        Assert.False(m.body_mode || m.customization_part_mode || m.part_mode || m.wheels_mode || m.adjust_mode
            || m.paint_mode || m.performance_mode || m.livery_editor_mode);

        m.Back();
        Assert.True(m.main_mode);
        Assert.False(m.customization_mode);
        // The flags change within the call; this frame lets the panel objects catch up with them.
        g.Game.Frames(1);
        Assert.True(m.Main!.activeSelf);
        Assert.False(m.Customization!.activeSelf);
    }

    [Fact]
    public void BackFromPerformanceOrLivery_ResetsTheZoom_AndLiveryPutsThePivotBack()
    {
        var (g, m) = Returning();
        using var _ = g;
        var pivot = m.cam!.transform.parent!;
        m.GoCustomization();
        m.OpenVinylsBrowser();
        // The pivot and the zoom are first moved off their defaults, since otherwise the checks
        // would pass even if Back reset nothing.
        pivot.position += new System.Numerics.Vector3(0.5f, 0.2f, 0f);
        m.zoom = 0.7f;
        m.Back();
        Assert.Equal(1f, m.zoom);
        Assert.Equal(m.cam_default_pos, pivot.position);
    }

    [Fact]
    public void SettingsAndOnline_GoBackToMain()
    {
        var (g, m) = Returning();
        using var _ = g;
        m.GoSettings();
        Assert.True(m.settings_mode && !m.main_mode);
        m.Back();
        Assert.True(m.main_mode && !m.settings_mode);
        m.GoOnline();
        m.Back();
        Assert.True(m.main_mode && !m.online_mode);
    }

    [Fact]
    public void TwoHintsOneSecondApart_TheSecondGoesWhenTheFirstTimerFires()
    {
        var (g, m) = Returning();
        using var _ = g;
        g.Game.Seconds(4f); // the welcome hint has gone
        Assert.False(m.hint_active);

        // t = 0: first hint; t = 1: second hint; t = 3: the first hint's timer hides the banner, 2 s after the second.
        m.ShowHint("one");
        g.Game.Seconds(1f);
        m.ShowHint("two");
        Assert.Equal("two", g.Label("HintText").text);
        // Now 2.9 s after the first hint, and 3.1 s after the next step, so the two checks bracket
        // its 3 s timer.
        g.Game.Seconds(1.9f);
        Assert.True(m.hint_active, "still shown 1.9 s after the second hint");
        g.Game.Seconds(0.2f);
        Assert.False(m.hint_active, "hidden 2 s after the second hint, by the first one's timer");
    }

    [Fact]
    public void HintBanner_SlidesToItsShownPosition_AndBack()
    {
        var (g, m) = Returning();
        using var _ = g;
        var rt = Platform.UI.RectTransform.Of(m.global_hint!);
        Assert.Equal(80f, m.hint_def_pos);
        Assert.Equal(-80f, m.hint_down_pos);
        // No hint is requested here: the welcome hint from the start is the one on show. The
        // ranges allow for a slide that is close to its end but not exactly there.
        g.Game.Seconds(1f);
        Assert.InRange(rt.anchoredPosition.Y, -80.5f, -79f);
        // Five seconds in all, by which time the welcome hint has expired and the banner has slid
        // back.
        g.Game.Seconds(4f);
        Assert.InRange(rt.anchoredPosition.Y, 79f, 80.5f);
    }

    [Fact]
    public void LoadingSpinner_TurnsEightDegreesBackwardsEachStepWhileShown()
    {
        var (g, m) = Returning();
        using var _ = g;
        var spinner = m.global_loading_icon!.transform;
        // Frames with the overlay hidden must not turn the spinner.
        g.Game.Frames(3);
        Assert.Equal(0f, spinner.localEulerAngles.Z, 3);
        m.global_loading!.SetActive(true);
        g.Game.Frames(5);
        // Five steps of 8 degrees make 40 backwards, which reads as 320 because angles are
        // reported from 0 to 360.
        Assert.Equal(360f - 40f, spinner.localEulerAngles.Z, 2);
    }

    [Fact]
    public void GoSingle_WithoutFuel_StaysInTheGarage_WithFuel_LeavesForTheCity()
    {
        using var g = new GarageHarness { WithFuel = true };
        g.Own("Hatch");
        var m = g.Start();
        // Fuel exists only once the scene is built, so it is set after Start.
        g.Fuel.allow = false;
        m.GoSingle();
        g.Game.Frames(3);
        Assert.Equal("menu", g.Engine.SceneManager.ActiveSceneName);
        // A refused start must not unlock the daily reward; the allowed one below does so at once,
        // before the scene changes.
        Assert.False(g.Game.Prefs.GetBool(SaveKeys.dailyRewardUnlocked));

        g.Fuel.allow = true;
        m.GoSingle();
        Assert.True(m.global_loading!.activeSelf, "the loading overlay covers the change");
        Assert.True(g.Game.Prefs.GetBool(SaveKeys.dailyRewardUnlocked));
        // The scene does not change inside the call, so a few frames are stepped first.
        g.Game.Frames(4);
        Assert.Equal(Menu.CityScene, g.Engine.SceneManager.ActiveSceneName);
        // One question for the refused attempt and one for the allowed attempt.
        Assert.Equal(2, g.Fuel.asked);
    }

    [Fact]
    public void GoSingle_WithNoFuelComponent_LetsThePlayerThrough()
    {
        var (g, m) = Returning();
        using var _ = g;
        // This harness leaves WithFuel false, so there is no fuel component to ask, and that
        // counts as permission.
        Assert.True(m.TryStartRace());
        m.GoSingle();
        g.Game.Frames(4);
        Assert.Equal(Menu.CityScene, g.Engine.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void PlaySingleSubmenu_HidesTheCarShadowWhileShown()
    {
        var (g, m) = Returning();
        using var _ = g;
        // The harness does not create this panel, so the test supplies its own.
        m.playsingleSubmenu = new Platform.Core.GameObject(g.Engine, "single");
        m.PlaySingleSubmenuToggle(true);
        Assert.True(m.playsingleSubmenu.activeSelf);
        Assert.False(m.car!.shadow!.activeSelf);
        m.PlaySingleSubmenuToggle(false);
        Assert.False(m.playsingleSubmenu.activeSelf);
        Assert.True(m.car.shadow.activeSelf);
    }
}
