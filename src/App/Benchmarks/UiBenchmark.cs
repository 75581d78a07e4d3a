using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.UI;

namespace App.Benchmarks;

/// <summary>
/// UI cost per frame in the real window at 1280 × 720: 500 elements (10 panels, 390 images of every kind, 100 texts
/// in Chinese and Latin, ten of them changing every frame) laid out and drawn. Prints the layout's time and
/// allocations, drawing time including the hand-off of the batch to the driver, and whole window frames with the UI
/// and with it hidden.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    const int Panels = 10, ImagesPerPanel = 39, TextsPerPanel = 10, Warmup = 60, Measured = 300;

    public int Run(AppOptions options, TextWriter output)
    {
        using var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, Title = "City Drift UI benchmark", Frames = Warmup + 2 * Measured });
        var ui = UiSystem.Of(engine);
        ui.sendPointerEvents = false;
        var (canvas, texts, elements) = Build(engine);
        var driver = new GameObject(engine, "Driver").AddComponent<Driver>();
        driver.Setup(ui, canvas, texts);
        host.Run();

        // Frame times of the window: the measured UI frames, then the same count with the canvas hidden.
        var times = host.FrameTimesMs;
        double withUi = times.Skip(Warmup).Take(Measured).Average();
        double without = times.Skip(Warmup + Measured + 5).Average();
        // What a new batch of characters costs: one page of 3,000 Chinese characters plus the defaults rebuilt at 40 px.
        var font = Font.CreateDefault();
        font.RequestCharacters(new string(Enumerable.Range(0x4E00, 3000).Select(c => (char)c).ToArray()));
        var buildWatch = System.Diagnostics.Stopwatch.StartNew();
        var pageInfo = font.DescribePage(40f);
        buildWatch.Stop();
        font.Dispose();

        output.WriteLine($"glyph_page_chars={font.CharacterCount}");
        output.WriteLine($"glyph_page_build_ms={buildWatch.Elapsed.TotalMilliseconds:F1}");
        output.WriteLine($"glyph_page_atlas={pageInfo}");
        output.WriteLine($"elements={elements}");
        output.WriteLine($"texts={texts.Count}");
        output.WriteLine($"quads={driver.Quads}");
        output.WriteLine($"layout_ms={driver.LayoutMs / Measured:F3}");
        output.WriteLine($"draw_ms={driver.DrawMs / Measured:F3}");
        // The graphics driver taking the frame's batch (llvmpipe under Xvfb does its work here).
        output.WriteLine($"gpu_handoff_ms={driver.FlushMs / Measured:F3}");
        output.WriteLine($"ui_cpu_ms={(driver.LayoutMs + driver.DrawMs - driver.FlushMs) / Measured:F3}");
        output.WriteLine($"draw_alloc_bytes={driver.DrawBytes / (double)Measured:F1}");
        output.WriteLine($"window_frame_ms={withUi:F3}");
        output.WriteLine($"window_frame_without_ui_ms={without:F3}");
        output.WriteLine($"layout_alloc_bytes={driver.LayoutBytes / (double)Measured:F1}");
        // Layout plus drawing handed to the GPU: the UI's share of a frame.
        output.WriteLine($"frame_ms={(driver.LayoutMs + driver.DrawMs) / Measured:F3}");
        return 0;
    }

    /// <summary>Changes ten texts a frame, collects the UI's own figures of the frame before, then hides the canvas.</summary>
    sealed class Driver : Behaviour
    {
        UiSystem ui = null!;
        Canvas canvas = null!;
        List<Text> texts = null!;
        readonly string[] speeds = Enumerable.Range(0, 60).Select(i => $"{120 + i} km/h 速度").ToArray();
        int frame;
        public double LayoutMs, DrawMs, FlushMs;
        public long LayoutBytes, DrawBytes;
        public int Quads;

        public void Setup(UiSystem system, Canvas c, List<Text> t) { ui = system; canvas = c; texts = t; }

        protected override void Update()
        {
            // Figures of the previous frame's draw: frames Warmup .. Warmup + Measured - 1.
            if (frame > Warmup && frame <= Warmup + Measured)
            {
                LayoutMs += ui.LastLayoutMs;
                DrawMs += ui.LastDrawMs;
                FlushMs += ui.LastFlushMs;
                LayoutBytes += ui.LastLayoutAllocatedBytes;
                DrawBytes += ui.LastDrawAllocatedBytes;
                Quads = ui.LastQuadCount;
            }
            if (frame == Warmup + Measured) canvas.gameObject.SetActive(false);
            for (int k = 0; k < 10; k++) texts[k * 10].text = speeds[(frame + k) % speeds.Length];
            frame++;
        }
    }

    static (Canvas canvas, List<Text> texts, int elements) Build(Engine engine)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(engine, "Bench");
        var texts = new List<Text>();
        int elements = 0;
        for (int p = 0; p < Panels; p++)
        {
            var panel = UiFactory.Panel(canvas.transform, "Panel" + p, new Vector2(360f, 500f));
            panel.rectTransform.Place(Vector2.Zero, new Vector2(20f + (p % 5) * 378f, 20f + (p / 5) * 530f), new Vector2(360f, 500f));
            elements++;
            for (int i = 0; i < ImagesPerPanel; i++)
            {
                var rt = UiFactory.Element(panel.transform, "Img" + i).Place(Vector2.Zero, new Vector2(12f + (i % 6) * 56f, 12f + (i / 6) * 44f), new Vector2(48f, 36f));
                var img = rt.gameObject.AddComponent<Image>();
                img.raycastTarget = i % 3 == 0;
                switch (i % 4)
                {
                    case 0: img.color = theme.Track; break;
                    case 1: img.sprite = theme.RoundedSprite; img.type = Image.Type.Sliced; img.pixelsPerUnitMultiplier = 3f; img.color = theme.PanelRaised; break;
                    case 2: img.type = Image.Type.Filled; img.fillAmount = 0.6f; img.color = theme.Accent; break;
                    default: img.sprite = theme.CircleSprite; img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.7f; img.color = theme.AccentSoft; break;
                }
                elements++;
            }
            for (int i = 0; i < TextsPerPanel; i++)
            {
                var t = UiFactory.Label(panel.transform, i % 2 == 0 ? $"欢迎回来 player_{p}{i}" : $"25,000 金币 · STAGE {i}", 22, size: new Vector2(330f, 26f));
                t.rectTransform.Place(new Vector2(0f, 1f), new Vector2(14f, -8f - i * 18f), new Vector2(330f, 26f));
                texts.Add(t);
                elements++;
            }
        }
        return (canvas, texts, elements);
    }
}
