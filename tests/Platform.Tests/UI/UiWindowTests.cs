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
    [SkippableFact]
    public void SampleScreen_DrawsReadableChineseAndLatinText()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), "citydrift-ui-sample.png");
        File.Delete(shot);
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 6, ScreenshotPath = shot });
        var parts = SampleScreen.Build(engine);
        parts.List.verticalNormalizedPosition = 1f;
        host.Run();
        output.WriteLine($"screenshot={shot}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var font = UiSystem.Of(engine).DefaultFont;
        foreach (var s in new[] { "欢迎回来, player_123456", "25,000 金币", "STAGE 3" })
            foreach (char c in s)
                Assert.True(font.HasCharacter(c), $"no font file has '{c}' (U+{(int)c:X4})");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            foreach (var label in new[] { parts.Welcome, parts.Coins, parts.Stage })
            {
                int lit = BrightPixels(image, label.rectTransform, 720);
                output.WriteLine($"{label.text}: {lit} text pixels");
                Assert.True(lit > 300, $"'{label.text}' shows only {lit} text-coloured pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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
                if (c.R + c.G + c.B > 450) count++;
            }
        Raylib.UnloadImageColors(colors);
        return count;
    }
}
