/*
 * Drives a colour picker through a simulated game, with no real window. The nested Rig builds a
 * panel, square, marker and hue slider, wires them to the picker and collects announced colours in
 * Raised. Tests turn fractions of the square into screen points, set a scripted pointer there and
 * run a frame so the picker can react. They then compare the selected colour, the announced colour
 * and the marker's position. Each test owns its rig and disposes it.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The colour picker without a window: the square under the pointer, the hue slider, the marker, its event.</summary>
[Collection(global::Game.Tests.AloneCollection.Name)]
public sealed class ColorPickerTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestGame Game;
        public readonly ColorPicker Picker;
        public readonly RectTransform Square;
        public readonly List<Color> Raised = new();

        public Rig(Edition edition, int width, int height)
        {
            Game = new TestGame(edition);
            Input.ScreenWidth = width;
            Input.ScreenHeight = height;
            // the garage's canvas: laid out for 1920 × 1080 and scaled to the window
            var canvas = UiFactory.Canvas(Game.Engine, "Canvas");
            var panel = UiFactory.Element(canvas.transform, "Panel").Place(new Vector2(1f, 0.5f), new Vector2(-48f, 0f), new Vector2(600f, 800f));
            Square = UiFactory.Element(panel.transform, "Square").Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(400f, 400f));
            // With the pivot in the middle, the square's local coordinates run from -200 to 200 on
            // both axes.
            Square.pivot = new Vector2(0.5f, 0.5f);
            var squareImage = Square.gameObject.AddComponent<Image>();
            // the marker: a ring with the colour dot inside it, as the panels build it
            var marker = UiFactory.Element(Square.transform, "Marker", new Vector2(40f, 40f));
            var dot = UiFactory.Element(marker.transform, "Dot").Stretch(6f).gameObject.AddComponent<Image>();
            // The dot moves to the pressed point, so it must not take the raycast meant for the
            // square beneath it.
            dot.raycastTarget = false;
            var slider = UiFactory.Slider(panel.transform, 0f, 1f, 1f, new Vector2(400f, 52f));
            RectTransform.Of(slider.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(400f, 52f));
            Picker = panel.gameObject.AddComponent<ColorPicker>();
            // The picker's references are filled in after AddComponent but before the first frame
            // runs, so the frame finds them set.
            Picker.paletteImage = squareImage;
            Picker.colorIndicator = dot;
            Picker.markerRect = marker;
            Picker.hueSlider = slider;
            // Subscribed before the first frame, so an announcement made during start-up is
            // recorded too. Tests that expect Raised to be empty, or to hold a single entry,
            // without clearing it rely on start-up announcing nothing.
            Picker.OnNewColorSelected += Raised.Add;
            Game.Frames(1);
        }

        public ScriptedInput Input => (ScriptedInput)Game.Engine.Input.Source;

        /// <summary>Where a point of the square (fractions from its lower-left corner) is on the screen.</summary>
        public Vector2 ScreenPoint(float fx, float fy)
        {
            var corners = new Vector3[4];
            // The layout runs first so that the corners match the current window size. At 1280×720
            // both axes scale by 2/3, which makes the 400-unit square about 267 pixels wide.
            UiSystem.Of(Game.Engine).Layout(Input.ScreenWidth, Input.ScreenHeight);
            Square.GetWorldCorners(corners);
            var lo = new Vector2(corners[0].X, corners[0].Y);
            var hi = new Vector2(corners[2].X, corners[2].Y);
            // The product is taken per axis and is not clamped, so fractions outside 0 to 1 give
            // points off the square: fx = -0.1 lands a tenth of its width to the left.
            return lo + (hi - lo) * new Vector2(fx, fy);
        }

        /// <summary>The screen point at the middle of the colour dot as drawn.</summary>
        public Vector2 DotCentre()
        {
            var corners = new Vector3[4];
            UiSystem.Of(Game.Engine).Layout(Input.ScreenWidth, Input.ScreenHeight);
            Picker.colorIndicator!.rectTransform.GetWorldCorners(corners);
            // The mean of two opposite corners is the centre wherever the pivot is.
            var c = (corners[0] + corners[2]) * 0.5f;
            return new Vector2(c.X, c.Y);
        }

        /// <summary>
        /// Position and button are both set before the frame, so the press is first seen at its
        /// final place. The button stays down until Release.
        /// </summary>
        public void Press(Vector2 at)
        {
            Input.MousePosition = at;
            Input.SetButton(0, true);
            Game.Frames(1);
        }

        public void Release()
        {
            Input.SetButton(0, false);
            Game.Frames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Compares the largest difference among red, green and blue, and ignores alpha. The 0.01
    /// tolerance is about 2.5 steps of an 8-bit channel, which leaves room for rounding in texture
    /// pixels.
    /// </summary>
    static void AssertColor(Color expected, Color actual, string where)
    {
        float d = MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Max(MathF.Abs(expected.g - actual.g), MathF.Abs(expected.b - actual.b)));
        Assert.True(d < 0.01f, $"{where}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(Edition.Desktop, 1280, 720)]
    [InlineData(Edition.Desktop, 1920, 1080)]
    [InlineData(Edition.Phone, 2400, 1080)]   // a phone held sideways, pressed with a finger
    [InlineData(Edition.Phone, 1600, 720)]
    public void TheSquare_MapsThePointerToSaturationAndValue_AtItsCornersAndCentre(Edition edition, int width, int height)
    {
        using var rig = new Rig(edition, width, height);
        // The hue goes in through the slider, so the next check also covers the path from slider
        // to picker.
        rig.Picker.hueSlider!.value = 0.6f;
        Assert.Equal(0.6f, rig.Picker.imageColorH);

        // a hair inside each corner, so the point is on the square
        const float e = 0.001f;
        (float fx, float fy, float s, float v)[] cases =
        [
            (e, e, 0f, 0f), (e, 1f - e, 0f, 1f), (1f - e, 1f - e, 1f, 1f), (1f - e, e, 1f, 0f), (0.5f, 0.5f, 0.5f, 0.5f), (0.25f, 0.75f, 0.25f, 0.75f),
        ];
        // Expected values are exact although corner points lie 0.001 inside, an error well below
        // AssertColor's tolerance. Across is saturation and up is value: (0.25, 0.75) at hue 0.6
        // gives about (0.56, 0.64, 0.75).
        foreach (var (fx, fy, s, v) in cases)
        {
            // Setting the hue and the earlier cases also announce colours, so the list is emptied
            // to leave this press alone in it.
            rig.Raised.Clear();
            var at = rig.ScreenPoint(fx, fy);
            rig.Press(at);
            var expected = Color.HSVToRGB(0.6f, s, v);
            AssertColor(expected, rig.Picker.SelectedColor, $"s {s}, v {v} at {at} on {width}×{height}");
            // One press may announce more than once, so only a minimum is required and the last
            // entry is the one compared.
            Assert.True(rig.Raised.Count >= 1, "the new colour is announced");
            AssertColor(expected, rig.Raised[^1], "announced colour");
            AssertColor(expected, rig.Picker.colorIndicator!.color, "marker colour");
            // the marker is drawn on the pressed point
            Assert.True(Vector2.Distance(at, rig.DotCentre()) < 0.5f, $"marker drawn at {rig.DotCentre()}, pressed at {at}");
            // Without the release, the next case would continue a held drag instead of starting a
            // new press.
            rig.Release();
        }
    }

    [Fact]
    public void APressOffTheSquare_ChangesNothing_AndNothingHappensWithoutAPress()
    {
        using var rig = new Rig(Edition.Desktop, 1280, 720);
        var before = rig.Picker.SelectedColor;
        rig.Press(rig.ScreenPoint(-0.1f, 0.5f));
        rig.Release();
        // The pointer now rests on the square with the button up, so hovering alone must leave the
        // colour and Raised untouched.
        rig.Input.MousePosition = rig.ScreenPoint(0.5f, 0.5f);
        rig.Game.Frames(3);
        Assert.Equal(before, rig.Picker.SelectedColor);
        Assert.Empty(rig.Raised);
        Assert.False(rig.Picker.PointInImgRect(rig.ScreenPoint(1.05f, 0.5f)));
        Assert.True(rig.Picker.PointInImgRect(rig.ScreenPoint(0.95f, 0.5f)));
    }

    [Fact]
    public void TheHueSlider_RedrawsTheSquare_AndKeepsSaturationAndValue()
    {
        using var rig = new Rig(Edition.Desktop, 1280, 720);
        // Sets saturation 0.75 and value 0.5, the pair that must survive the hue change below.
        rig.Press(rig.ScreenPoint(0.75f, 0.5f));
        rig.Release();
        rig.Raised.Clear();
        rig.Picker.hueSlider!.value = 0.3f;
        AssertColor(Color.HSVToRGB(0.3f, 0.75f, 0.5f), rig.Picker.SelectedColor, "after the hue change");
        Assert.Single(rig.Raised);
        // the square's picture: top-right the pure hue, top-left white, the bottom row black
        var tex = rig.Picker.Palette!;
        // Row 0 is the top of the picture, so value falls as y grows, while saturation rises with
        // x.
        AssertColor(Color.HSVToRGB(0.3f, 1f, 1f), tex.GetPixel(tex.width - 1, 0), "top-right pixel");
        AssertColor(Color.white, tex.GetPixel(0, 0), "top-left pixel");
        AssertColor(Color.black, tex.GetPixel(tex.width / 2, tex.height - 1), "bottom row");
        // Pixel (64, 64) is the middle of a 128 by 128 picture, where saturation and value are
        // both 0.5 within the tolerance.
        AssertColor(Color.HSVToRGB(0.3f, 0.5f, 0.5f), tex.GetPixel(64, 64), "middle");
        int version = tex.Version;
        rig.Picker.hueSlider.value = 0.7f;
        Assert.True(tex.Version > version, "the texture is marked for upload");
        AssertColor(Color.HSVToRGB(0.7f, 1f, 1f), tex.GetPixel(tex.width - 1, 0), "redrawn for the new hue");
    }

    [Fact]
    public void RedrawingTheSquareAndReadingThePointer_AllocateNothingOnceWarm()
    {
        using var rig = new Rig(Edition.Desktop, 1280, 720);
        var picker = rig.Picker;
        // Adding to the list would allocate as it grows and be counted against the picker.
        // Delegates compare by target and method, so this newly made one still removes the handler
        // added in Rig.
        picker.OnNewColorSelected -= rig.Raised.Add;
        var at = rig.ScreenPoint(0.3f, 0.6f);
        float hue = 0f;
        // The hue changes on every call, so no call can pass by repeating the previous one. It
        // climbs by 0.013 to 0.988, then returns to 0.
        void Work()
        {
            hue = hue > 0.98f ? 0f : hue + 0.013f;
            picker.OnSliderValueCanged(hue);
            if (picker.PointInImgRect(at)) _ = picker.SaturationValueAt(picker.GetLocalPointInImgRect(at));
        }
        // The warm-up lets compilation and first-use buffers happen before counting starts.
        for (int i = 0; i < 20; i++) Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Work();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // one stray runtime object is tolerated; a buffer per redraw would be 64 KiB each time
        Assert.True(allocated < 1024, $"{allocated} bytes over 100 redraws");
        // Work ran 120 times in all, so a version above 100 shows that the low allocation count
        // does not come from skipped redraws.
        Assert.True(picker.Palette!.Version > 100, "every hue change redrew the square");
    }

    [Fact]
    public void ShowColor_PutsTheHueOnTheSlider_AndTheMarkerAtTheColoursSaturationAndValue()
    {
        using var rig = new Rig(Edition.Desktop, 1280, 720);
        var c = Color.HSVToRGB(0.55f, 0.25f, 0.8f);
        rig.Picker.ShowColor(c);
        // Three decimals are compared because the hue has been through RGB and back.
        Assert.Equal(0.55f, rig.Picker.hueSlider!.value, 3);
        Assert.Equal(0.55f, rig.Picker.imageColorH, 3);
        Assert.True(Vector2.Distance(rig.ScreenPoint(0.25f, 0.8f), rig.DotCentre()) < 0.5f, "marker at saturation 0.25, value 0.8");
        // Single fails unless there is exactly one entry, so moving both slider and marker must
        // announce the colour once.
        AssertColor(c, rig.Raised.Single(), "announced");
        // a grey keeps the hue shown
        rig.Picker.ShowColor(Color.gray);
        // Grey has zero saturation and therefore no hue of its own; the picker must keep 0.55
        // rather than jump to a default.
        Assert.Equal(0.55f, rig.Picker.imageColorH, 3);
    }
}
