/*
 * Draws a sample screen in a real window for a few frames, saves a screenshot and judges the
 * result by counting pixels. The test builds the screen, runs the host and loads the image;
 * Matching counts pixels near a given colour inside an element's box, BrightPixels counts light
 * ones, and Area gives the box size for turning a count into a share. Element boxes have y
 * pointing up while image rows run down, so the counting helpers flip y with the window height.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Platform.Tests.UI;

/// <summary>Draws the sample screen in a real window (the only window test of this assembly: one window per process).</summary>
public class UiWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// SkippableFact is needed for Skip.If to report the test as skipped; under a plain Fact its
    /// exception would count as a failure.
    /// </summary>
    [SkippableFact]
    public void SampleScreen_DrawsReadableChineseAndLatinText()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), "citydrift-ui-sample.png");
        // Removes a screenshot left by an earlier run, so that the later existence check proves
        // this run wrote one. Delete does nothing when the file is absent.
        File.Delete(shot);
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 6, ScreenshotPath = shot });
        var parts = SampleScreen.Build(engine);
        // The list position, name and input focus are set before Run, so they are part of the
        // frames that get drawn.
        parts.List.verticalNormalizedPosition = 1f;
        parts.Name.text = "player_123456";
        parts.Name.ActivateInputField();
        host.Run();
        output.WriteLine($"screenshot={shot}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        // Checks font coverage character by character before looking at pixels, so a missing glyph
        // is reported by its code point instead of as a low pixel count.
        var font = UiSystem.Of(engine).DefaultFont;
        foreach (var s in new[] { "欢迎回来, player_123456", "25,000 金币", "STAGE 3" })
            foreach (char c in s)
                Assert.True(font.HasCharacter(c), $"no font file has '{c}' (U+{(int)c:X4})");

        var image = Raylib.LoadImage(shot);
        // The loaded image is native memory that the garbage collector does not free, so it is
        // released in the finally block even when an assertion fails.
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            foreach (var label in new[] { parts.Welcome, parts.Coins, parts.Stage })
            {
                int lit = BrightPixels(image, label.rectTransform, 720);
                output.WriteLine($"{label.text}: {lit} text pixels");
                Assert.True(lit > 300, $"'{label.text}' shows only {lit} text-coloured pixels");
            }
            int green = Matching(image, parts.Livery.rectTransform, 720, SampleScreen.LiveryGreen);
            int white = BrightPixels(image, parts.Livery.rectTransform, 720);
            output.WriteLine($"livery view: {green} paint pixels, {white} number pixels");
            Assert.True(green > 10000 && white > 1000, "the render-texture canvas is not shown with its paint and number");
            int magenta = Matching(image, parts.Sign, 720, SampleScreen.SignMagenta);
            output.WriteLine($"world sign: {magenta} pixels");
            Assert.InRange(magenta, 5000, 9000); // about 125 × 62 pixels
            Assert.True(BrightPixels(image, parts.Name.textComponent!.rectTransform, 720) > 100, "typed text in the input field is not drawn");
            // The round gauge (drawn after a clipped input field) keeps its sprite: its box's corners show the backdrop.
            var gauge = parts.Gauge.transform.parent!.gameObject.GetComponent<RectTransform>()!;
            // A margin of -4 shrinks the box by 4 pixels on every side. Area is called with the
            // same margin, so the count and the total describe the same box.
            int backdrop = Matching(image, gauge, 720, SampleScreen.Backdrop, margin: -4);
            int inBox = Area(gauge, margin: -4);
            output.WriteLine($"gauge box: {backdrop} of {inBox} pixels show the backdrop");
            Assert.InRange(backdrop / (double)inBox, 0.12, 0.3); // a disc leaves 1 - π/4 ≈ 0.21 of its square
            // The minimap's square map is cut to the mask's disc: the map shows only inside it.
            int mapInside = Matching(image, parts.Minimap, 720, SampleScreen.MapColor, margin: 0);
            int mapBox = Area(parts.Minimap, margin: 0);
            output.WriteLine($"minimap: {mapInside} of {mapBox} pixels show the map");
            Assert.InRange(mapInside / (double)mapBox, 0.7, 0.8); // π/4 ≈ 0.785 less the player's dot
            // Widening the box by 60 pixels must not change the count: a map-coloured pixel in
            // that border would make it larger than mapInside.
            Assert.True(Matching(image, parts.Minimap, 720, SampleScreen.MapColor, margin: 60) == mapInside, "the map shows outside the minimap");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels in the element's screen box within a few levels of <paramref name="want"/>.</summary>
    static int Area(RectTransform rt, int margin)
    {
        // Corner 0 is the lower left and corner 2 the upper right. The margin applies to both
        // sides, so a 100 by 100 box with margin -4 gives 92 * 92 = 8464. Corners are used
        // unprojected, so the result is in pixels only where world units are pixels, unlike
        // Matching, which projects world-space elements.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return ((int)corners[2].X - (int)corners[0].X + 2 * margin) * ((int)corners[2].Y - (int)corners[0].Y + 2 * margin);
    }

    /// <summary>
    /// Counts the image pixels near a colour inside the element's box, widened by margin on each
    /// side or narrowed when it is negative. The box is cut to the image bounds, so an element
    /// partly off screen does not index outside the pixel array.
    /// </summary>
    static unsafe int Matching(Raylib_cs.Image image, RectTransform rt, int windowHeight, Platform.Math.Color want, int margin = 20)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var ui = UiSystem.Of(rt.Engine);
        // World-space elements: project their corners through the main camera.
        var cam = Platform.Rendering.Camera.MainOf(rt.Engine);
        if (rt.GetComponentInParent<Canvas>() is { renderMode: RenderMode.WorldSpace } && cam is not null)
            for (int i = 0; i < 4; i++) corners[i] = cam.WorldToScreenPoint(corners[i]);
        _ = ui;
        // Min and max are taken so that the box stays valid whichever way the projected corners
        // fall. The highest y becomes the first image row: with a window height of 720, a top edge
        // at y 700 is row 20.
        int x0 = (int)MathF.Min(corners[0].X, corners[2].X), x1 = (int)MathF.Max(corners[0].X, corners[2].X);
        int y0 = windowHeight - (int)MathF.Max(corners[0].Y, corners[2].Y), y1 = windowHeight - (int)MathF.Min(corners[0].Y, corners[2].Y);
        int r = (int)(want.r * 255), g = (int)(want.g * 255), b = (int)(want.b * 255);
        var colors = Raylib.LoadImageColors(image);
        int count = 0;
        for (int y = System.Math.Max(0, y0 - margin); y < System.Math.Min(image.Height, y1 + margin); y++)
            for (int x = System.Math.Max(0, x0 - margin); x < System.Math.Min(image.Width, x1 + margin); x++)
            {
                var c = colors[y * image.Width + x];
                // Each channel must differ by less than 12, so a wanted 255 accepts 244 to 255.
                // Alpha is not compared.
                if (System.Math.Abs(c.R - r) < 12 && System.Math.Abs(c.G - g) < 12 && System.Math.Abs(c.B - b) < 12) count++;
            }
        // LoadImageColors returns a separate native array, which is released here and not by
        // unloading the image.
        Raylib.UnloadImageColors(colors);
        return count;
    }

    /// <summary>Pixels in the label's screen box that are much brighter than the dark panels behind them.</summary>
    static unsafe int BrightPixels(Raylib_cs.Image image, RectTransform rt, int windowHeight)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        int x0 = (int)corners[0].X, x1 = (int)corners[2].X;
        // Screen y is up; image rows go down.
        int y0 = windowHeight - (int)corners[1].Y, y1 = windowHeight - (int)corners[0].Y;
        var colors = Raylib.LoadImageColors(image);
        int count = 0;
        for (int y = System.Math.Max(0, y0); y < System.Math.Min(image.Height, y1); y++)
            for (int x = System.Math.Max(0, x0); x < System.Math.Min(image.Width, x1); x++)
            {
                var c = colors[y * image.Width + x];
                // The three channels must add up to more than 450, an average above 150. A grey of
                // 160 counts with 480, while a grey of 150 gives exactly 450 and does not.
                if (c.R + c.G + c.B > 450) count++;
            }
        Raylib.UnloadImageColors(colors);
        return count;
    }
}
