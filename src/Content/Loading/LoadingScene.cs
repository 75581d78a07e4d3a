/*
 * Builds the loading screen in code and connects it to its Launch_Loading controller. Build lays
 * out the canvas, creates the controller early so that the buttons can take its methods as
 * handlers, and fills the controller's references once the objects exist. Host pages take another
 * path: HostBridge raises PageRequested, and ShowPage writes the text into one reusable panel. The
 * backdrop and spinner images are painted pixel by pixel, so they need no image files.
 */
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Host;
using Platform.UI;

namespace Content.Loading;

/// <summary>The first scene: title, spinner, progress line, the Start button and the three host pages.</summary>
public static class LoadingScene
{
    public const string Name = "loading";

    public static void Build(Engine engine)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(engine, "Loading Canvas");
        var root = canvas.transform;

        var backdrop = UiFactory.Element(root, "Backdrop").Stretch();
        var back = backdrop.gameObject.AddComponent<Image>();
        back.sprite = Backdrop();
        // The backdrop is decoration and must not take pointer input; the same goes for the
        // spinner ring.
        back.raycastTarget = false;

        var title = UiFactory.Label(root, "CITY DRIFT", 120, TextAnchor.MiddleCenter, theme.Accent, new Vector2(1400, 170));
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1400, 170));
        title.fontStyle = FontStyle.Bold;
        var subtitle = UiFactory.Label(root, "城市漂移 · 改装 · 竞速", 40, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(1000, 60));
        subtitle.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(1000, 60));

        var spinner = UiFactory.Element(root, "loading_icon");
        spinner.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(96, 96));
        var ring = spinner.gameObject.AddComponent<Image>();
        ring.sprite = Ring(theme);
        ring.raycastTarget = false;

        var progress = UiFactory.Label(root, "", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, new Vector2(800, 60));
        progress.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(800, 60));
        progress.gameObject.name = "loading_progress";

        var controller = new GameObject(engine, "Launch_Loading").AddComponent<Launch_Loading>();
        var start = UiFactory.Button(root, "开始游戏  START", controller.StartButtonClick, new Vector2(460, 110), accent: true);
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(460, 110));
        // Start begins hidden, and the controller receives the object below as StartButton.
        start.gameObject.SetActive(false);

        var links = UiFactory.Element(root, "Links");
        links.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1100, 70));
        // The links are 300 wide and 360 apart, which leaves gaps of 60 and a row from -510 to 510
        // inside the 1100 wide strip.
        AddLink(links, "客服", controller.KeFuButtonClick, -360);
        AddLink(links, "隐私政策", controller.YinSIButtonClick, 0);
        AddLink(links, "更多游戏", controller.MoreGameButtonClick, 360);

        var page = BuildPagePanel(root, theme);
        // The handler captures this scene's panel and is not removed here, so a request can arrive
        // after the panel is gone; ShowPage checks for that.
        HostBridge.For(engine).PageRequested += p => ShowPage(page, p);

        // The controller gets a template here, not a running services object.
        controller.global_manager = GlobalManagerTemplate(engine);
        controller.loading_progress = progress;
        controller.loading_icon = spinner.gameObject;
        controller.StartButton = start.gameObject;
    }

    static void AddLink(RectTransform parent, string label, Action onClick, float x)
    {
        var b = UiFactory.Button(parent.transform, label, onClick, new Vector2(300, 64));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(300, 64));
    }

    /// <summary>The services object kept for the whole run; made once from this template.</summary>
    static GameObject GlobalManagerTemplate(Engine engine)
    {
        var template = engine.CreateTemplate("global_manager");
        template.AddComponent<PersistentServices>();
        template.AddComponent<Platform.Notifications.LocalNotificationsManager>();
        template.AddComponent<NotificationsControllerSingleton>();
        template.AddComponent<PushNotificationsController>();
        return template;
    }

    /// <summary>
    /// The parts of the page panel that ShowPage needs later; the one panel serves each host page
    /// in turn.
    /// </summary>
    sealed record PagePanel(GameObject Root, Text Title, Text Body);

    static PagePanel BuildPagePanel(Transform root, UiTheme theme)
    {
        var panel = UiFactory.Panel(root, "HostPage", new Vector2(1100, 600), theme, raised: true);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 600));
        var title = UiFactory.Label(panel.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(1000, 90));
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(1000, 90));
        var body = UiFactory.Label(panel.transform, "", theme.BodySize, TextAnchor.UpperLeft, theme.Text, new Vector2(960, 320));
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(960, 320));
        var close = UiFactory.Button(panel.transform, "关闭 CLOSE", () => panel.gameObject.SetActive(false), new Vector2(300, 80), accent: true);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(300, 80));
        panel.gameObject.SetActive(false);
        return new PagePanel(panel.gameObject, title, body);
    }

    /// <summary>
    /// Texts are set before the panel is activated, so the previous page's words do not flash up. A
    /// request made while the panel is open simply replaces its text.
    /// </summary>
    static void ShowPage(PagePanel page, HostPage which)
    {
        if (page.Root == null) return;
        var (title, body) = HostBridge.TextOf(which);
        page.Title.text = title;
        page.Body.text = body;
        page.Root.SetActive(true);
    }

    static Sprite Backdrop()
    {
        const int w = 64, h = 256;
        var tex = new Texture2D(w, h, "loading-backdrop");
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes t run from exactly 0 in row 0 to exactly 1 in row 255, so
            // both end colours are reached.
            float t = y / (float)(h - 1);
            var c = Color.Lerp(new Color(0.05f, 0.09f, 0.18f), new Color(0.01f, 0.01f, 0.03f), t);
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, c);
        }
        // A warm streak low on the screen, like city lights on the horizon.
        for (int y = 150; y < 170; y++)
            for (int x = 0; x < w; x++)
            {
                // The strength is 0 at row 150, 1 at row 160 and 0.1 at row 169. Scaled by 0.35,
                // the warm colour covers at most about a third of the gradient already in the
                // pixel, which is why the gradient has to be painted first.
                float a = 1f - MathF.Abs(y - 160) / 10f;
                tex.SetPixel(x, y, Color.Lerp(tex.GetPixel(x, y), new Color(0.9f, 0.45f, 0.1f), a * 0.35f));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    static Sprite Ring(UiTheme theme)
    {
        const int size = 96;
        var tex = new Texture2D(size, size, "loading-ring");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Adding 0.5 measures from the pixel's centre. As r is 48, neither offset can be
                // 0, so the angle is defined for every pixel.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity peaks at radius 37.44 and falls to 0 at 6.72 on either side, so the ring
                // ends at 44.16, inside the texture's 48. At a distance of 40.8 the band is 0.5.
                float band = Mathf.Clamp01(1f - MathF.Abs(d - r * 0.78f) / (r * 0.14f));
                float angle = (MathF.Atan2(dy, dx) + MathF.PI) / MathF.Tau; // 0..1 round the ring
                var c = theme.Accent;
                // Opacity grows from 0.15 to 1 round the ring and jumps back at the negative x
                // side. This uneven tail is what makes a rotation visible.
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, band * (0.15f + 0.85f * angle)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
