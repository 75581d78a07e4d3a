/*
 * Loads the garage scene on an empty data directory and checks that what the Menu controller
 * refers to is there and in its proper state. LoadGarage runs the scene for five frames and hands
 * back the engine, the menu and the directory. The tests cover the panels and labels of a fresh
 * install, the look-around hint of each edition, and the colliders that keep the orbiting camera
 * out of the furniture.
 */
using Game.garage;
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;
using Platform.UI;

namespace App.Tests.Content;

/// <summary>The authored garage scene: everything the garage controller expects is wired.</summary>
public class GarageSceneTests
{
    /// <summary>
    /// The caller takes over both the engine and the directory, and has to dispose of the one and
    /// delete the other.
    /// </summary>
    static (Engine engine, Menu menu, string dir) LoadGarage(Edition edition = Edition.Desktop)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-garage-" + Guid.NewGuid().ToString("N"));
        var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir, Edition = edition });
        engine.SceneManager.LoadImmediately("menu");
        var loop = new GameLoop(engine);
        for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(1f / 60f);
        return (engine, engine.FindObjectOfType<Menu>()!, dir);
    }

    [Fact]
    public void EveryPanelAndLabel_IsWired_AndOnlyTheOpenPanelShows()
    {
        var (engine, m, dir) = LoadGarage();
        using var _ = engine;
        try
        {
            Assert.NotNull(m);
            // The order counts, because the check for hidden panels slices this array by position.
            // [..3] covers Main to Settings and [4..11] covers Customization to
            // livery_editor_menu, which leaves out CarsMenu at 3 and the last three entries. A
            // panel inserted here shifts those ranges.
            var panels = new[] { m.Main, m.Online, m.Settings, m.CarsMenu, m.Customization, m.Customization_Part, m.body_menu,
                m.paint_menu, m.adjust_menu, m.performance_menu, m.livery_editor_menu, m.global_hint, m.global_loading, m.playsingleSubmenu };
            Assert.All(panels, Assert.NotNull);
            var labels = new Text?[] { m.bank_text, m.level_text, m.current_car_text, m.global_hint_text, m.settings_current_quality,
                m.car_name_text, m.car_price_text, m.car_power_text, m.cars_select_text, m.saleTimerText };
            Assert.All(labels, Assert.NotNull);
            Assert.NotNull(m.player_name);
            Assert.NotNull(m.exp_bar);
            Assert.NotNull(m.CarsMenu!.transform.Find("back"));
            Assert.Equal(GaragePanelsSlots, m.cars_list.Count);
            // hint_def_pos is the banner's resting height, and a positive value puts it off the
            // screen.
            Assert.True(m.hint_def_pos > 0f, "the banner is parked above the top edge");

            // A fresh install: the shop is the one panel shown, with the cheapest car on the turntable.
            Assert.True(m.CarsMenu.activeSelf);
            foreach (var p in panels[..3].Concat(panels[4..11])) Assert.False(p!.activeSelf, p.name + " should be hidden");
            Assert.NotNull(m.car);
            Assert.StartsWith("CAR_TEMP_", m.car!.name);
            Assert.Equal("25,000 金币", m.bank_text!.text);
            Assert.Same(m.cam!.transform.parent, engine.Find("Camera Pivot")!.transform);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(Edition.Desktop, true)]
    [InlineData(Edition.Phone, false)]
    public void TheLookAroundHint_MatchesThePointer(Edition edition, bool mouse)
    {
        var (engine, m, dir) = LoadGarage(edition);
        using var _ = engine;
        try
        {
            // Single also demands that each list holds exactly one object. The two must be in
            // opposite states, the first shown on the desktop and the second on the phone.
            Assert.Equal(mouse, m.hidePCobjects.Single()!.activeSelf);
            Assert.Equal(!mouse, m.showPCobjects.Single()!.activeSelf);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The global:: prefix is needed because inside App.Tests.Content the name Content would
    /// resolve to the test namespace.
    /// </summary>
    const int GaragePanelsSlots = global::Content.Garage.GaragePanels.CarSlots;

    [Fact]
    public void ShowroomProps_StopTheCamera()
    {
        var (engine, m, dir) = LoadGarage();
        using var _ = engine;
        try
        {
            foreach (var name in new[] { "Parts Shelf", "Workbench", "Car Lift", "Tyre Stack 0", "Tool Cabinet A", "Pillar NE" })
                Assert.True(engine.Find(name)?.GetComponent<BoxCollider>() is not null, name + " has no collider");
            // Turn the orbit toward the parts shelf: the camera ends up in front of it rather than inside.
            var pivot = m.cam!.transform.parent!;
            // With the cinema camera off and the angles set again before each of the 60 frames,
            // the pivot keeps facing the shelf while the camera settles.
            m.cinema_cam = false;
            pivot.localEulerAngles = new System.Numerics.Vector3(5f, 90f, 0f); // looking along +x, the camera is on the −x side
            var loop = new GameLoop(engine);
            for (int i = 0; i < 60; i++)
            {
                pivot.localEulerAngles = new System.Numerics.Vector3(5f, 90f, 0f);
                loop.RunHeadlessFrame(1f / 60f);
            }
            float x = m.cam.transform.position.X;
            // Beyond -3.8 the camera would be inside the shelf; nearer than -2 it would have
            // stopped well short of it, or not have swung to that side at all.
            Assert.True(x > -3.8f && x < -2f, $"camera at x = {x}, the shelf's face is at x = -3.8");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
