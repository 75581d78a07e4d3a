/*
 * Drives the garage's paint panel with a scripted pointer, in the desktop and the phone edition.
 * The nested Garage prepares a save, loads the menu scene and offers helpers to step frames and to
 * find a point on a widget. The test checks the wiring first, then holds an arrow, presses in the
 * colour picker and cycles the paint target. Its steps build on one another, since they all act on
 * the same menu.
 */
using System.Numerics;
using Content.Garage;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace App.Tests.Content;

/// <summary>The authored paint panel: wired to the garage, priced, and its held arrows and picker work by pointer.</summary>
public class GaragePaintSceneTests
{
    /// <summary>
    /// Owns the engine, its loop and its data directory for one test. The constructor's order
    /// matters: the input source and the save are in place before the scene loads, and Menu is
    /// looked up only after five frames have run.
    /// </summary>
    sealed class Garage : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "citydrift-paint-scene-" + Guid.NewGuid().ToString("N"));
        public readonly Engine Engine;
        public readonly GameLoop Loop;
        public readonly ScriptedInput Input = new();
        public readonly Menu Menu;

        public Garage(Edition edition)
        {
            Engine = Launcher.CreateEngine(new AppOptions { DataDir = dir, Edition = edition });
            Engine.Input.Source = Input;
            var prefs = Engine.Services.Get<PlayerPrefs>();
            // With a car in slot 0 and both "new" flags set, the garage has a car to paint and
            // money to spend.
            prefs.SetString(SaveKeys.Slot(0), "Pebble");
            prefs.SetInt(SaveKeys.NewCar, 1);
            prefs.SetInt(SaveKeys.NewGame, 1);
            prefs.SetInt(SaveKeys.Bank, 10000);
            Engine.SceneManager.LoadImmediately("menu");
            Loop = new GameLoop(Engine);
            Frames(5);
            Menu = Engine.FindObjectOfType<Menu>()!;
        }

        public void Frames(int n)
        {
            // Frames last 0.02 s here, so 50 of them make the one second that the arrow test holds
            // the button for.
            for (int i = 0; i < n; i++) Loop.RunHeadlessFrame(0.02f);
        }

        /// <summary>
        /// Turns a place on a widget into a pointer position. Layout runs first so the corners fit
        /// the input's screen size; corners 0 and 2 are opposite ends of the diagonal, and fx and
        /// fy run from one to the other. On a widget from x = 100 to x = 300, fx = 0.5 gives 200.
        /// </summary>
        public Vector2 Centre(RectTransform rt, float fx = 0.5f, float fy = 0.5f)
        {
            var corners = new Vector3[4];
            UiSystem.Of(Engine).Layout(Input.ScreenWidth, Input.ScreenHeight);
            rt.GetWorldCorners(corners);
            return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * fx, corners[0].Y + (corners[2].Y - corners[0].Y) * fy);
        }

        public void Dispose()
        {
            // The engine goes first, so it is shut down before the directory it works in is
            // deleted.
            Engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(Edition.Desktop)]
    [InlineData(Edition.Phone)]
    public void ThePaintPanel_IsWired_AndItsArrowsAndPickerWorkByPointer(Edition edition)
    {
        using var g = new Garage(edition);
        var m = g.Menu;
        Assert.Equal(PaintPanel.Prices, m.paintprices);
        Assert.Contains(Menu.PaintChameleon, m.paint_types);
        Assert.Equal(128, m.color_list.Count);
        Assert.Equal(128, m.colors.Count);
        Assert.NotNull(m.paint_price_text);
        Assert.NotNull(m.paint_type_text);
        Assert.NotNull(m.paint_target_text);
        var controller = m.paint_menu!.GetComponent<CarPaintController>()!;
        Assert.Same(m, controller.menu);
        var picker = controller.colorPicker!;

        m.GoCustomization();
        m.GoPaint();
        g.Frames(3);
        Assert.True(m.paint_menu.activeSelf);
        Assert.Equal("2000 金币", m.paint_price_text!.text);
        Assert.Equal("Body", m.paint_target_text!.text);

        // Hold the right arrow for a second: a step at once, then the repeat; letting go stops it.
        var arrow = RectTransform.Of(m.paint_menu.transform.Find("Swatches/Arrow ›")!.gameObject);
        // The pointer arrives one frame before the button goes down, so the press falls on a
        // widget it already rests on.
        g.Input.MousePosition = g.Centre(arrow);
        g.Frames(1);
        g.Input.SetButton(0, true);
        g.Frames(1);
        Assert.Equal(1, m.c_color);
        g.Frames(50);
        // One step came with the press itself, so the second of holding must add between five and
        // nine more. The range leaves room for the exact timing of the repeat.
        Assert.InRange(m.c_color, 6, 10);
        g.Input.SetButton(0, false);
        g.Frames(2);
        // Noted two frames after the release; another 20 frames (0.4 s) must leave the colour
        // where it is.
        int held = m.c_color;
        g.Frames(20);
        Assert.Equal(held, m.c_color);
        Assert.False(m.color_btn_pressed);

        // A press on the picker's square at its top-right corner takes the hue at full saturation and value.
        var square = picker.paletteRect!;
        // 0.98 instead of 1 keeps the pointer inside the square's edge, while the colour it picks
        // can still pass the 0.95 limits below.
        g.Input.MousePosition = g.Centre(square, 0.98f, 0.98f);
        g.Frames(1);
        g.Input.SetButton(0, true);
        g.Frames(1);
        // paint_mod is set while the picker is held and must be cleared again once the button is
        // released.
        Assert.True(m.paint_mod);
        Platform.Math.Color.RGBToHSV(m.selectedColor, out _, out float s, out float v);
        Assert.True(s > 0.95f && v > 0.95f, $"saturation {s}, value {v}");
        g.Input.SetButton(0, false);
        g.Frames(2);
        Assert.False(m.paint_mod);

        // The target button cycles to the rims at their price; the picker stays, and gives way for the neon.
        var target = RectTransform.Of(m.paint_target_text.transform.parent!.gameObject);
        g.Input.MousePosition = g.Centre(target);
        g.Frames(1);
        g.Input.SetButton(0, true);
        g.Frames(1);
        g.Input.SetButton(0, false);
        g.Frames(2);
        Assert.Equal("Wheels", m.paint_target_text.text);
        Assert.Equal("1000 金币", m.paint_price_text.text);
        Assert.True(m.paint_picker_group!.activeSelf);
        // Called directly rather than by pointer: one step on from the wheels the picker group
        // must be hidden.
        m.SetPaintTarget();
        Assert.False(m.paint_picker_group.activeSelf);
    }
}
