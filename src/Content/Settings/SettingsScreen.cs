/*
 * Builds and runs the settings panel, whose controls write to GameSettings, GameLanguage and the
 * control bindings rather than keeping values of their own. Build lays out the rows, attaches the
 * listeners and leaves the root object inactive; Open activates it, selects the main page and
 * calls Refresh. A change by the player goes from control to listener to setting, while Refresh
 * carries stored values back to the controls without raising those listeners. The back button is
 * handled only while the component is enabled, and its effect depends on whether a binding is
 * waiting and which page is showing.
 */
using System.Numerics;
using Content.Strings;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Settings;

/// <summary>
/// The settings screen over the garage: volumes, language, the frame-rate read-out, key bindings, save export and
/// import, and "reset to defaults". Every
/// change is saved and takes effect at once. Built hidden with the garage; <see cref="Open"/> shows it.
/// </summary>
public sealed partial class SettingsScreen : Behaviour
{
    public const string ObjectName = "Settings Screen";

    /// <summary>
    /// Anchors as fractions of the parent, with y running from 0 at the bottom to 1 at the top, so
    /// offsets from TopLeft go down the panel as y gets more negative.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// One entry per volume row, added by Build; the key ties the slider and its read-out to the
    /// stored setting that Refresh reads.
    /// </summary>
    readonly List<(Slider slider, Text readout, string key)> volumes = new();
    Toggle? fps;
    Button? chinese, english;

    /// <summary>The row left for the body-damage switch, filled by whoever builds that switch.</summary>
    public RectTransform? BodyDamageSlot { get; private set; }

    public void Open()
    {
        gameObject.SetActive(true);
        // Closing leaves the page choice as it was, so this makes each opening start on the main
        // page even after a close from the key page.
        ShowMain();
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    // The controller's back button leaves the key page, then the screen.
    protected override void OnEnable() => UiSystem.Of(Engine).Cancelled += Back;
    protected override void OnDisable() => UiSystem.Of(Engine).Cancelled -= Back;

    /// <summary>
    /// Steps back one level per press: from the key page to the main page, and from there to
    /// closed. A keysPage that is still null counts as not showing, so the screen closes.
    /// </summary>
    void Back()
    {
        // While a binding waits for its button, the back button may be the one being bound.
        if (listening is not null) return;
        if (keysPage is { activeSelf: true }) ShowMain();
        else Close();
    }

    /// <summary>Builds the screen on its own canvas above <paramref name="sortingOrder"/>, hidden.</summary>
    public static SettingsScreen Build(Engine engine, UiTheme theme, int sortingOrder = 40)
    {
        var canvas = UiFactory.Canvas(engine, "Settings Canvas", sortingOrder);
        var root = UiFactory.Element(canvas.transform, ObjectName).Stretch();
        var shade = root.gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        var screen = root.gameObject.AddComponent<SettingsScreen>();

        var size = new Vector2(1000f, 1000f);
        var panelImage = UiFactory.Panel(root.transform, "Panel", null, theme);
        // Opaque, so the garage's banners do not show through.
        panelImage.color = theme.Dialog;
        var panel = panelImage.rectTransform.Place(Centre, Vector2.Zero, size);
        screen.mainPage = panel.gameObject;
        UiFactory.Label(panel.transform, "设置  SETTINGS", theme.TitleSize - 8, TextAnchor.MiddleLeft, theme.Text, new Vector2(size.X - 96f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(size.X - 96f, 80f));

        // Top edge of the current row, measured down from the panel's top. Each row takes 80, so
        // the volumes sit at -120, -200 and -280, language at -360, frame rate at -440, the
        // body-damage slot at -520, keys at -600 and the save row at -680. A new row must subtract
        // Row too, or the next one overlaps it.
        float y = -120f;
        const float Row = 80f;
        void Caption(string text, float top) =>
            UiFactory.Label(panel.transform, text, theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(400f, 64f), theme)
                .rectTransform.Place(TopLeft, new Vector2(48f, top), new Vector2(400f, 64f));

        foreach (var (label, key) in new[] { ("主音量  MASTER", GameSettings.MasterVolumeKey), ("引擎音量  ENGINE", GameSettings.EngineVolumeKey), ("音效音量  EFFECTS", GameSettings.EffectsVolumeKey) })
        {
            Caption(label, y);
            var slider = UiFactory.Slider(panel.transform, 0f, 1f, GameSettings.DefaultVolume, new Vector2(340f, 40f), theme: theme);
            // The slider is 40 high beside a 64 high caption, so dropping it by (64 - 40) / 2 = 12
            // centres it on the row.
            RectTransform.Of(slider.gameObject).Place(TopLeft, new Vector2(470f, y - 12f), new Vector2(340f, 40f));
            slider.gameObject.name = key;
            var readout = UiFactory.Label(panel.transform, "100%", theme.BodySize, TextAnchor.MiddleRight, theme.Text, new Vector2(120f, 64f), theme);
            readout.rectTransform.Place(TopRight, new Vector2(-48f, y), new Vector2(120f, 64f));
            readout.translate = false;
            string k = key;
            // Added after the slider has its starting value, so building the row does not store
            // the default over the player's saved volume.
            slider.onValueChanged.AddListener(v =>
            {
                GameSettings.SetVolume(engine, k, v);
                readout.text = GameSettings.Percent(v);
            });
            screen.volumes.Add((slider, readout, key));
            y -= Row;
        }

        Caption("语言  LANGUAGE", y);
        // Each language is named in itself, so these two labels are never translated.
        screen.chinese = UiFactory.Button(panel.transform, "中文", () => screen.Choose(GameLanguage.Chinese), new Vector2(200f, 64f), theme: theme);
        RectTransform.Of(screen.chinese.gameObject).Place(TopLeft, new Vector2(470f, y), new Vector2(200f, 64f));
        screen.english = UiFactory.Button(panel.transform, "English", () => screen.Choose(GameLanguage.English), new Vector2(200f, 64f), theme: theme);
        RectTransform.Of(screen.english.gameObject).Place(TopLeft, new Vector2(690f, y), new Vector2(200f, 64f));
        foreach (var b in new[] { screen.chinese, screen.english }) b.GetComponentInChildren<Text>()!.translate = false;
        y -= Row;

        Caption("显示帧率  FRAME RATE", y);
        screen.fps = UiFactory.Toggle(panel.transform, "", GameSettings.ShowFps(engine), new Vector2(64f, 64f), theme);
        RectTransform.Of(screen.fps.gameObject).Place(TopLeft, new Vector2(470f, y), new Vector2(64f, 64f));
        screen.fps.onValueChanged.AddListener(on => GameSettings.SetShowFps(engine, on));
        y -= Row;

        screen.BodyDamageSlot = UiFactory.Element(panel.transform, "Body Damage Slot").Place(TopLeft, new Vector2(48f, y), new Vector2(size.X - 96f, 64f));
        y -= Row;

        Caption("按键  KEYS", y);
        UiFactory.Button(panel.transform, "更改按键  CHANGE", screen.ShowKeys, new Vector2(420f, 64f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(470f, y), new Vector2(420f, 64f));
        y -= Row;

        screen.BuildSaveRow(panel.transform, theme, y, size);
        // Parented to the root rather than the panel, so the key page can show while the main page
        // is inactive.
        screen.BuildKeysPage(root.transform, theme, size);

        // Both resets come before Refresh, which then reads the restored values into the controls.
        UiFactory.Button(panel.transform, "恢复默认  RESET TO DEFAULTS", () => { GameSettings.ResetToDefaults(engine); Game.core.ControlBindings.Of(engine).ResetToDefaults(); screen.Refresh(); }, new Vector2(420f, 80f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomLeft, new Vector2(48f, 32f), new Vector2(420f, 80f));
        UiFactory.Button(panel.transform, "关闭  CLOSE", screen.Close, new Vector2(260f, 80f), accent: true, theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomRight, new Vector2(-48f, 32f), new Vector2(260f, 80f));

        root.gameObject.SetActive(false);
        // Applies the settings at build time, so they do not wait for the player to open the
        // screen.
        GameSettings.Apply(engine);
        return screen;
    }

    void Choose(string language)
    {
        GameLanguage.Choose(Engine, language);
        Refresh();
    }

    /// <summary>Shows the saved values on the controls.</summary>
    public void Refresh()
    {
        foreach (var (slider, readout, key) in volumes)
        {
            float v = GameSettings.Volume(Engine, key);
            // Setting the value silently skips the listener that would store it again, which is
            // why the read-out has to be updated by hand on the next line.
            slider.SetValueWithoutNotify(v);
            readout.text = GameSettings.Percent(v);
        }
        fps?.SetIsOnWithoutNotify(GameSettings.ShowFps(Engine));
        // Chinese is marked for any current language other than English, so exactly one of the two
        // buttons is highlighted.
        bool en = GameLanguage.Current(Engine) == GameLanguage.English;
        Mark(chinese, !en);
        Mark(english, en);
    }

    static void Mark(Button? b, bool chosen)
    {
        if (b is null) return;
        var theme = UiTheme.Default;
        if (b.targetGraphic is { } g) g.color = chosen ? theme.Accent : theme.PanelRaised;
        if (b.GetComponentInChildren<Text>() is { } t) t.color = chosen ? theme.TextOnAccent : theme.Text;
    }
}
