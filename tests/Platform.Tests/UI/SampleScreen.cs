/*
 * Builds one screen that mixes many UI features, for callers that need realistic content to work
 * on. Build fills a main canvas with header, title, controls, gauge, list and minimap, then adds a
 * second canvas drawn into a texture and a third standing in the world. Siblings added later lie
 * on top, so the order of the calls is part of the picture. The elements a caller may want to
 * change or inspect come back together in a Parts record.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Math;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A screen with the kinds of things the game shows: a welcome header, coins, a stage title, controls and a list.</summary>
internal static class SampleScreen
{
    /// <summary>
    /// Handles into the finished screen. Fuel and Gauge are the filled images, not the tracks
    /// behind them, and Sign is the transform of the world canvas itself, not of its face.
    /// </summary>
    public sealed record Parts(Canvas Canvas, Text Welcome, Text Coins, Text Stage, Button Start, Slider Volume, Image Fuel, ScrollRect List, Image Gauge,
        InputField Name, RawImage Livery, RectTransform Sign, RectTransform Minimap);

    /// <summary>
    /// The colours are public and used by Build itself, so a caller can refer to the very values
    /// the areas are filled with.
    /// </summary>
    public static readonly Color MapColor = new(0.25f, 0.55f, 0.85f);

    public static readonly Color LiveryGreen = new(0.15f, 0.85f, 0.35f);
    public static readonly Color SignMagenta = new(0.9f, 0.1f, 0.8f);
    public static readonly Color Backdrop = new(0.16f, 0.22f, 0.30f);

    /// <summary>
    /// Creates everything in the given engine, including two cameras, and runs no frame or layout
    /// itself; that is left to the caller.
    /// </summary>
    public static Parts Build(Engine engine)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(engine, "Sample");
        var root = canvas.transform;
        // Stands in for the city behind the menus.
        var backdrop = UiFactory.Element(root, "Backdrop").Stretch().gameObject.AddComponent<Image>();
        backdrop.color = Backdrop;

        var header = UiFactory.Panel(root, "Header", new Vector2(1860f, 130f));
        // Place takes the anchor, the offset from it and the size. Here the panel hangs 30 below
        // the top centre, so it takes up the strip from 30 to 160 below the top edge.
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1860f, 130f));
        // Chinese and Latin characters share one label, so drawing it needs glyphs for both;
        // several labels below do the same.
        var welcome = UiFactory.Label(header.transform, "欢迎回来, player_123456", theme.TitleSize, TextAnchor.MiddleLeft, size: new Vector2(1100f, 100f));
        welcome.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(1100f, 100f));
        var coins = UiFactory.Label(header.transform, "25,000 金币", theme.TitleSize, TextAnchor.MiddleRight, theme.AccentSoft, new Vector2(600f, 100f));
        coins.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(600f, 100f));

        var stage = UiFactory.Label(root, "STAGE 3", 120, TextAnchor.MiddleCenter, size: new Vector2(900f, 160f));
        stage.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 250f), new Vector2(900f, 160f));
        // Despite the variable's name this is a drop shadow: a single copy 4 to the right and 4
        // down, at 60% black.
        var outline = stage.gameObject.AddComponent<Shadow>();
        outline.effectDistance = new Vector2(4f, -4f);
        outline.effectColor = new Color(0f, 0f, 0f, 0.6f);
        // The tags ask for italics on one part and size 28 on another, so one label mixes styles.
        var sub = UiFactory.Label(root, "<i>城市漂移</i> · 第三关  <size=28>best 01:23.45</size>", theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(900f, 60f));
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 150f), new Vector2(900f, 60f));

        var controls = UiFactory.Panel(root, "Controls", new Vector2(760f, 520f));
        // The rows inside hang from the panel's top edge, while the name field stands on its
        // bottom edge. The toggle ends 386 below the top, 134 above the bottom, and the field
        // reaches up to 108, which leaves 26 between them.
        controls.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(760f, 520f));
        var start = UiFactory.Button(controls.transform, "开始比赛 START", null, new Vector2(680f, 96f), accent: true);
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(680f, 96f));
        var volumeLabel = UiFactory.Label(controls.transform, "音量 Volume", theme.BodySize, size: new Vector2(300f, 50f));
        volumeLabel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -170f), new Vector2(300f, 50f));
        var volume = UiFactory.Slider(controls.transform, 0f, 100f, 70f, new Vector2(380f, 48f), wholeNumbers: true);
        volume.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -170f), new Vector2(380f, 48f));
        var fuelLabel = UiFactory.Label(controls.transform, "燃油 Fuel 65%", theme.BodySize, size: new Vector2(300f, 50f));
        fuelLabel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -250f), new Vector2(300f, 50f));
        var fuel = UiFactory.Bar(controls.transform, 0.65f, new Vector2(380f, 32f));
        // Bar returns the fill image, whose parent is the bar as a whole. Placing the parent moves
        // both; placing the fill would pull it out of its track. The offset of -258 is 8 lower
        // than the label's because the bar is 32 high against 50, which roughly centres it on the
        // text.
        fuel.transform.parent!.gameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -258f), new Vector2(380f, 32f));
        var toggle = UiFactory.Toggle(controls.transform, "震动 Vibration", true, new Vector2(400f, 56f));
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -330f), new Vector2(400f, 56f));
        var field = UiFactory.InputField(controls.transform, "输入名字 Enter name", new Vector2(680f, 72f));
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(680f, 72f));

        var gaugeBack = UiFactory.Element(root, "Gauge", new Vector2(220f, 220f)).Place(new Vector2(0.5f, 0f), new Vector2(-40f, 60f), new Vector2(220f, 220f));
        var gb = gaugeBack.gameObject.AddComponent<Image>();
        gb.sprite = theme.CircleSprite;
        gb.color = theme.Track;
        // An inset of 14 on each side makes the fill 192 across, leaving a ring of the 220 wide
        // track visible.
        var gaugeFill = UiFactory.Element(gaugeBack.transform, "Fill").Stretch(14f);
        var gauge = gaugeFill.gameObject.AddComponent<Image>();
        gauge.sprite = theme.CircleSprite;
        // The fill amount has an effect only with the Filled type; 0.7 of a full turn shows 252°
        // of the disc.
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillAmount = 0.7f;
        gauge.color = theme.Accent;
        var speed = UiFactory.Label(gaugeBack.transform, "128", 56, TextAnchor.MiddleCenter, size: new Vector2(200f, 80f));
        speed.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));

        var list = UiFactory.ScrollView(root, new Vector2(700f, 600f));
        list.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(700f, 600f));
        for (int i = 1; i <= 12; i++)
        {
            var row = UiFactory.Panel(list.content!.transform, "Row" + i, new Vector2(600f, 70f), raised: true);
            var name = UiFactory.Label(row.transform, $"第 {i} 名  Racer_{i:00}", theme.BodySize, size: new Vector2(400f, 60f));
            name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(400f, 60f));
            // Scores fall by 731 a row, from 12,269 in the first to 4,228 in the twelfth. The
            // first row alone gets the accent colour.
            var score = UiFactory.Label(row.transform, $"{13000 - i * 731:N0}", theme.BodySize, TextAnchor.MiddleRight, i == 1 ? theme.Accent : theme.Text, new Vector2(220f, 60f));
            score.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(220f, 60f));
        }
        // Run once the rows exist, as it positions the children already there. They take 12 × 70 +
        // 11 × 10 = 950, more than the 600 high view, so the list can scroll.
        UiFactory.StackRows(list.content!, 70f, 10f);

        // A canvas an off-screen camera draws into a texture (as the car's livery is), shown here through a raw image.
        var rt = new RenderTexture(256, 128, "livery");
        var camGo = new GameObject(engine, "Livery Camera");
        var liveryCam = camGo.AddComponent<Camera>();
        liveryCam.targetTexture = rt;
        var liveryCanvas = UiFactory.Canvas(engine, "Livery Canvas");
        // The canvas is tied to the camera and the camera to the texture; without either link the
        // paint would not reach the raw image.
        liveryCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        liveryCanvas.worldCamera = liveryCam;
        var paint = UiFactory.Element(liveryCanvas.transform, "Paint").Stretch().gameObject.AddComponent<Image>();
        paint.color = LiveryGreen;
        var number = UiFactory.Label(liveryCanvas.transform, "07", 600, TextAnchor.MiddleCenter, Color.white, new Vector2(1600f, 900f));
        // Replaces the size passed above, so the number fills the canvas and is centred over the
        // paint, which was added before it.
        number.rectTransform.Stretch();
        // Starts 180 below the top, 20 under the header's lower edge.
        var shown = UiFactory.Element(root, "Livery View").Place(Vector2.One, new Vector2(-40f, -180f), new Vector2(360f, 180f)).gameObject.AddComponent<RawImage>();
        shown.texture = rt;

        // A sign in the world, seen through the main camera.
        var mainCam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        mainCam.AddComponent<Camera>();
        var signGo = new GameObject(engine, "Sign");
        var signRt = signGo.AddComponent<RectTransform>();
        signRt.sizeDelta = new Vector2(200f, 100f);
        var signCanvas = signGo.AddComponent<Canvas>();
        signCanvas.renderMode = RenderMode.WorldSpace;
        signCanvas.sortingOrder = 1;
        // Scaled by 0.01, the 200 × 100 canvas becomes 2 × 1 world units, up and to the right of
        // the view's centre at a distance of 10.
        signGo.transform.position = new Vector3(2.6f, 2.6f, 10f);
        signGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var face = UiFactory.Element(signGo.transform, "Face").Stretch().gameObject.AddComponent<Image>();
        face.color = SignMagenta;

        // A round minimap: a square map cut to a disc by a sprite mask that is not drawn itself.
        var minimap = UiFactory.Element(root, "Minimap").Place(new Vector2(0f, 1f), new Vector2(40f, -190f), new Vector2(200f, 200f));
        var maskImage = minimap.gameObject.AddComponent<Image>();
        maskImage.sprite = theme.CircleSprite;
        // The image still has to be there, because its sprite gives the mask its shape; only the
        // drawing of it is switched off.
        minimap.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Twice as wide as the disc and centred on it, so the map fills the circle completely and
        // the mask does the cutting.
        var map = UiFactory.Element(minimap.transform, "Map").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f)).gameObject.AddComponent<Image>();
        map.color = MapColor;
        // Added after the map, so the marker lies on top of it.
        var you = UiFactory.Element(minimap.transform, "You").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f)).gameObject.AddComponent<Image>();
        you.sprite = theme.CircleSprite;
        you.color = theme.Accent;

        // The arguments go by position, and several neighbours share a type, such as the three
        // labels or signRt and minimap. Swapping them would still compile, so keep the order in
        // step with the record.
        return new Parts(canvas, welcome, coins, stage, start, volume, fuel, list, gauge, field, shown, signRt, minimap);
    }
}
