using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// Builders for the game's screens in the <see cref="UiTheme"/> look. Every element gets a rectangle transform,
/// is parented without keeping world position, and starts centred in its parent at the size given (use
/// <see cref="Place"/> and <see cref="Stretch"/> to position it).
/// </summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaled from a 1920 × 1080 layout, matching width and height equally.</summary>
    public static Canvas Canvas(Engine engine, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(parent.gameObject.Engine, name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size ?? new Vector2(100f, 100f);
        return rt;
    }

    /// <summary>Point-anchors at <paramref name="anchor"/> (fractions of the parent) with the same pivot, at an offset and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(this RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>A rounded dark translucent panel.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Vector2? size = null, UiTheme? theme = null, bool raised = false)
    {
        theme ??= UiTheme.Default;
        var rt = Element(parent, name, size ?? new Vector2(600f, 400f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = theme.RoundedSprite;
        img.type = Image.Type.Sliced;
        img.color = raised ? theme.PanelRaised : theme.Panel;
        return img;
    }

    /// <summary>An opaque raised panel for a dialog.</summary>
    public static Image Dialog(Transform parent, string name, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var img = Panel(parent, name, size, theme, raised: true);
        img.color = theme.Dialog;
        return img;
    }

    /// <summary>A text in the theme's colour and body size (or the size given).</summary>
    public static Text Label(Transform parent, string text, int? fontSize = null, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var rt = Element(parent, "Label", size ?? new Vector2(400f, 60f));
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = fontSize ?? theme.BodySize;
        t.alignment = alignment;
        t.color = color ?? theme.Text;
        t.raycastTarget = false;
        t.text = text;
        return t;
    }

    /// <summary>A rounded button with a centred label; <paramref name="accent"/> paints it in the accent colour for the main action.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, Vector2? size = null, bool accent = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var rt = Element(parent, label.Length > 0 ? "Button " + label : "Button", size ?? new Vector2(320f, 88f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = theme.RoundedSprite;
        img.type = Image.Type.Sliced;
        img.color = accent ? theme.Accent : theme.PanelRaised;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = theme.ButtonColors;
        var text = Label(rt.transform, label, theme.BodySize, TextAnchor.MiddleCenter, accent ? theme.TextOnAccent : theme.Text, theme: theme);
        text.rectTransform.Stretch(8f);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A bar filled left to right by <see cref="Image.fillAmount"/>; returns the fill image.</summary>
    public static Image Bar(Transform parent, float fill, Vector2? size = null, Color? color = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var rt = Element(parent, "Bar", size ?? new Vector2(500f, 28f));
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = theme.RoundedSprite;
        back.type = Image.Type.Sliced;
        back.pixelsPerUnitMultiplier = 2f;
        back.color = theme.Track;
        back.raycastTarget = false;
        var fillRt = Element(rt.transform, "Fill").Stretch(4f);
        var img = fillRt.gameObject.AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = fill;
        img.color = color ?? theme.Accent;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A horizontal slider with a track, an accent fill and a round handle.</summary>
    public static Slider Slider(Transform parent, float min, float max, float value, Vector2? size = null, bool wholeNumbers = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var s = size ?? new Vector2(500f, 48f);
        var rt = Element(parent, "Slider", s);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear; // the whole height takes the press, not just the thin track
        var track = Element(rt.transform, "Track");
        track.anchorMin = new Vector2(0f, 0.5f);
        track.anchorMax = new Vector2(1f, 0.5f);
        track.sizeDelta = new Vector2(-s.Y, 12f);
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.sprite = theme.RoundedSprite;
        trackImg.type = Image.Type.Sliced;
        trackImg.pixelsPerUnitMultiplier = 3f;
        trackImg.color = theme.Track;
        trackImg.raycastTarget = false;
        var fill = Element(track.transform, "Fill");
        fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.sprite = theme.RoundedSprite;
        fillImg.type = Image.Type.Sliced;
        fillImg.pixelsPerUnitMultiplier = 3f;
        fillImg.color = theme.Accent;
        fillImg.raycastTarget = false;
        var handle = Element(track.transform, "Handle", new Vector2(s.Y * 0.8f, s.Y * 0.8f));
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = theme.CircleSprite;
        handleImg.color = theme.Text;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImg;
        slider.colors = theme.ButtonColors;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var s = size ?? new Vector2(400f, 56f);
        var rt = Element(parent, "Toggle " + label, s);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Element(rt.transform, "Box").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y));
        var boxImg = box.gameObject.AddComponent<Image>();
        boxImg.sprite = theme.RoundedSprite;
        boxImg.type = Image.Type.Sliced;
        boxImg.pixelsPerUnitMultiplier = 2f;
        boxImg.color = theme.Track;
        var check = Element(box.transform, "Checkmark").Stretch(s.Y * 0.22f);
        var checkImg = check.gameObject.AddComponent<Image>();
        checkImg.sprite = theme.RoundedSprite;
        checkImg.type = Image.Type.Sliced;
        checkImg.pixelsPerUnitMultiplier = 3f;
        checkImg.color = theme.Accent;
        checkImg.raycastTarget = false;
        var text = Label(rt.transform, label, theme.BodySize, TextAnchor.MiddleLeft, theme: theme);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(s.Y + 16f, 0f);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImg;
        toggle.graphic = checkImg;
        toggle.colors = theme.ButtonColors;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A rounded text box with a muted placeholder.</summary>
    public static InputField InputField(Transform parent, string placeholder, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var rt = Element(parent, "InputField", size ?? new Vector2(500f, 72f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = theme.RoundedSprite;
        img.type = Image.Type.Sliced;
        img.color = theme.PanelRaised;
        var area = Element(rt.transform, "Text Area").Stretch();
        area.offsetMin = new Vector2(20f, 6f);
        area.offsetMax = new Vector2(-20f, -6f);
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area.transform, placeholder, theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, theme: theme);
        hint.rectTransform.Stretch();
        hint.fontStyle = FontStyle.Italic;
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Label(area.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme: theme);
        text.rectTransform.Stretch();
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        field.colors = theme.ButtonColors;
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = theme.Accent;
        return field;
    }

    /// <summary>
    /// A vertically scrolling view on a rounded panel: returns the scroll rect; add rows under its
    /// <see cref="ScrollRect.content"/> (top-anchored, its height set by the caller or by <see cref="StackRows"/>).
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var panel = Panel(parent, "Scroll View", size ?? new Vector2(600f, 500f), theme);
        var viewport = Element(panel.transform, "Viewport").Stretch(12f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element(viewport.transform, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 0f);
        var scroll = panel.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    /// <summary>Lays the content's children out as top-down rows of <paramref name="rowHeight"/> with <paramref name="spacing"/>, and sizes the content to fit.</summary>
    public static void StackRows(RectTransform content, float rowHeight, float spacing = 8f)
    {
        float y = 0f;
        for (int i = 0; i < content.transform.childCount; i++)
        {
            var child = content.transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (child is null || !child.gameObject.activeSelf) continue;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(1f, 1f);
            child.pivot = new Vector2(0.5f, 1f);
            child.anchoredPosition = new Vector2(0f, -y);
            child.sizeDelta = new Vector2(0f, rowHeight);
            y += rowHeight + spacing;
        }
        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(0f, y - spacing));
    }
}
