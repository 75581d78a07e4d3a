using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Platform.Adverts;

/// <summary>
/// Runs the local advert network once a frame (on unscaled time) and draws the advert it is showing: a full-screen
/// card for an invented product, a countdown, and a close button once the advert may be closed. The card is built in
/// whichever scene is open when an advert starts and taken down when it closes.
/// </summary>
public sealed class LocalAdvertScreen : IFrameSystem
{
    /// <summary>The invented products the cards advertise: name, line, card colour.</summary>
    static readonly (string name, string english, string line, Color colour)[] Products =
    [
        ("极光汽水", "AURORA FIZZ", "一口清凉, 全速前进", new Color(0.12f, 0.55f, 0.85f)),
        ("云梯轮胎", "CLOUDSTEP TYRES", "雨天也稳, 抓地如初", new Color(0.85f, 0.42f, 0.12f)),
        ("星尘耳机", "STARDUST BUDS", "听见每一次换挡", new Color(0.55f, 0.22f, 0.8f)),
    ];

    readonly Engine engine;
    Canvas? canvas;
    ShowingAdvert? drawn;
    RectTransform? product;
    Image? backdrop;
    Text? countdown, hint;
    Button? close;
    Text? closeLabel;
    float? heldTimeScale;

    LocalAdvertScreen(Engine engine, LocalAdvertNetwork network)
    {
        this.engine = engine;
        Network = network;
    }

    public LocalAdvertNetwork Network { get; }
    /// <summary>Drawn after the scene's own systems, so the card is current in the frame it changes.</summary>
    public int Order => 900;
    /// <summary>The close button while an advert is on screen, for scripted runs.</summary>
    public Button? CloseButton => canvas ? close : null;

    /// <summary>Installs the network as the engine's advert SDK and its screen as a frame system.</summary>
    public static LocalAdvertScreen Install(Engine engine, LocalAdvertNetwork network)
    {
        var screen = new LocalAdvertScreen(engine, network);
        engine.Services.Set<IAdvertNetwork>(network);
        engine.Services.Set(screen);
        engine.AddSystem(screen);
        return screen;
    }

    public void FrameUpdate()
    {
        Network.Advance(engine.Time.unscaledDeltaTime);
        var shown = Network.Showing;
        if (shown is null)
        {
            if (canvas) engine.Destroy(canvas!.gameObject);
            canvas = null;
            drawn = null;
            ResumeGame();
            return;
        }
        // A phone's advert covers the game, which stands still meanwhile; the advert itself runs on unscaled time.
        if (heldTimeScale is null)
        {
            heldTimeScale = engine.Time.timeScale;
            engine.Time.timeScale = 0f;
        }
        if (!canvas || drawn != shown) Build(shown);
        Animate(shown);
    }

    void ResumeGame()
    {
        if (heldTimeScale is not { } scale) return;
        // Only undo our own freeze: whatever set another scale meanwhile keeps it.
        if (engine.Time.timeScale == 0f) engine.Time.timeScale = scale;
        heldTimeScale = null;
    }

    void Build(ShowingAdvert shown)
    {
        if (canvas) engine.Destroy(canvas!.gameObject);
        drawn = shown;
        var theme = UiTheme.Default;
        var (name, english, line, colour) = Products[shown.Product % Products.Length];
        canvas = UiFactory.Canvas(engine, "Local Advert", sortingOrder: 10_000);
        var root = canvas.transform;

        backdrop = UiFactory.Element(root, "Backdrop").Stretch().gameObject.AddComponent<Image>();
        backdrop.color = new Color(colour.r * 0.25f, colour.g * 0.25f, colour.b * 0.25f, 1f);

        var card = UiFactory.Panel(root, "Card", new Vector2(1100f, 680f), theme, raised: true);
        card.color = new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f, 1f);
        var cardButton = card.gameObject.AddComponent<Button>();
        cardButton.onClick.AddListener(Network.Click);

        var tin = UiFactory.Panel(card.transform, "Product", new Vector2(260f, 380f), theme);
        tin.color = colour;
        product = tin.rectTransform;
        product.Place(new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(260f, 380f));
        var band = UiFactory.Panel(tin.transform, "Band", new Vector2(260f, 70f), theme);
        band.color = new Color(1f, 1f, 1f, 0.85f);
        band.rectTransform.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(240f, 70f));

        var title = UiFactory.Label(card.transform, name, theme.TitleSize + 24, TextAnchor.MiddleLeft, Color.white, new Vector2(620f, 110f), theme);
        title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(440f, 130f), new Vector2(620f, 110f));
        var brand = UiFactory.Label(card.transform, english, theme.TitleSize - 8, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.85f), new Vector2(620f, 70f), theme);
        brand.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(440f, 40f), new Vector2(620f, 70f));
        var slogan = UiFactory.Label(card.transform, line, theme.BodySize + 6, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.9f), new Vector2(620f, 70f), theme);
        slogan.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(440f, -70f), new Vector2(620f, 70f));

        hint = UiFactory.Label(root, shown.Kind == AdvertKind.Rewarded ? "奖励视频: 看完即可领取奖励" : "广告", theme.BodySize, TextAnchor.MiddleCenter, Color.white, new Vector2(900f, 60f), theme);
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 60f));

        var clock = UiFactory.Panel(root, "Countdown", new Vector2(220f, 88f), theme);
        clock.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 88f));
        countdown = UiFactory.Label(clock.transform, "", theme.BodySize + 4, TextAnchor.MiddleCenter, Color.white, new Vector2(220f, 88f), theme);
        countdown.rectTransform.Stretch();

        close = UiFactory.Button(root, "关闭", () => Network.Close(), new Vector2(300f, 88f), theme: theme);
        close.gameObject.name = "Advert Close";
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(300f, 88f));
        closeLabel = close.GetComponentInChildren<Text>();
        close.gameObject.SetActive(false);
    }

    void Animate(ShowingAdvert shown)
    {
        float t = shown.Elapsed;
        if (product) product!.transform.localScale = Vector3.One * (1f + 0.06f * MathF.Sin(t * 4f));
        if (product) product!.transform.localRotation = Rotations.Euler(0f, 0f, 6f * MathF.Sin(t * 2.3f));
        if (countdown) countdown!.text = shown.Finished ? "广告 · 完" : "广告 · " + shown.SecondsLeft.ToString(CultureInfo.InvariantCulture) + " 秒";
        if (close)
        {
            close!.gameObject.SetActive(shown.CanClose);
            if (closeLabel) closeLabel!.text = shown.Kind == AdvertKind.Rewarded && !shown.Finished ? "跳过 (无奖励)" : "关闭";
        }
        if (hint && shown.Kind == AdvertKind.Rewarded && shown.Finished) hint!.text = "观看完成";
    }
}
