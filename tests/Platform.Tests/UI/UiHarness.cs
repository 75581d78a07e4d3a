using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A headless engine with a scripted mouse and one canvas of one unit per pixel on a 1280 × 720 window, so canvas
/// units, screen pixels and the numbers in tests are the same.
/// </summary>
internal sealed class UiHarness
{
    public UiHarness(Edition edition = Edition.Desktop)
    {
        Input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        Engine = new Engine(new EngineOptions
        {
            RethrowExceptions = true,
            Log = new DebugLog(echoToConsole: false, capture: true),
            Application = new Application { Edition = edition, DataDirectory = Path.Combine(Path.GetTempPath(), "citydrift-ui-tests") },
        });
        Engine.Input.Source = Input;
        Loop = new GameLoop(Engine);
        var go = new GameObject(Engine, "Canvas");
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Canvas = go.AddComponent<Canvas>();
        Ui = UiSystem.Of(Engine);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public GameLoop Loop { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }

    /// <summary>An element point-anchored at the canvas's bottom-left with its pivot there, so its rect spans (x, y) to (x + w, y + h) on screen.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null, bool graphic = true)
    {
        var rt = UiFactory.Element(parent ?? Canvas.transform, name);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        if (graphic) rt.gameObject.AddComponent<Image>();
        return rt;
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Loop.RunHeadlessFrame(1f / 60f);
    }

    public void MoveTo(float x, float y) { Input.MousePosition = new Vector2(x, y); Frame(); }
    public void Down(float x, float y) { Input.MousePosition = new Vector2(x, y); Input.SetButton(0, true); Frame(); }
    public void Up(float x, float y) { Input.MousePosition = new Vector2(x, y); Input.SetButton(0, false); Frame(); }
    public void Click(float x, float y) { Down(x, y); Up(x, y); }

    /// <summary>Press at the start, move in <paramref name="steps"/> frames to the end, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.MousePosition = p;
            Frame();
        }
        Up(to.X, to.Y);
    }

    public string[] HitNames(float x, float y) => Ui.RaycastAll(new Vector2(x, y)).Select(h => h.gameObject.name).ToArray();
}
