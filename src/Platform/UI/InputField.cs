/*
 * Edits one line of text in three places that must agree: the committed string, a scratch buffer
 * and a caret index. Focus starts through selection or a direct call, which records the text to
 * fall back on. While focused, each Update copies the committed text into the buffer, applies that
 * frame's keys to buffer and caret, and commits through SetText, which refreshes the visuals and
 * notifies listeners. LateUpdate then places and blinks the caret image from the result. Every
 * ending goes through EndEdit, which drops focus before anything else reacts.
 */
using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Input;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// A one-line text box. Clicking selects it; while focused it takes typed characters (<see cref="InputState.inputString"/>),
/// Backspace and Delete, the arrows, Home and End move the caret, Return submits (<see cref="onSubmit"/> then
/// <see cref="onEndEdit"/>) and Escape restores the text it had when editing began. Leaving it any other way also
/// ends the edit. <see cref="characterLimit"/> (0 for none) caps the length.
/// </summary>
public class InputField : Selectable
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    /// <summary>
    /// Scratch copy that Update refills from the committed text before editing; its content means
    /// nothing between frames.
    /// </summary>
    readonly StringBuilder buffer = new();
    string textValue = "";
    string original = "";
    int caret;
    float blinkStart;
    RectTransform? caretRect;
    Image? caretImage;

    public Text? textComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public Color caretColor { get; set; } = new(1f, 1f, 1f, 0.9f);
    public float caretWidth { get; set; } = 3f;
    /// <summary>Blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public UnityEvent<string> onValueChanged { get; set; } = new();
    public UnityEvent<string> onEndEdit { get; set; } = new();
    public UnityEvent<string> onSubmit { get; set; } = new();

    public bool isFocused { get; private set; }

    /// <summary>Caret index into <see cref="text"/>.</summary>
    public int caretPosition { get => caret; set => caret = System.Math.Clamp(value, 0, textValue.Length); }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes empty and the limit is applied before the comparison, so with a limit of 4,
    /// assigning "abcdef" over "abcd" raises no event. Equal text still refreshes, which picks up a
    /// changed contentType or component. Content type rules are not checked here; they filter only
    /// typed characters.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textValue) { Refresh(); return; }
        textValue = value;
        caret = System.Math.Clamp(caret, 0, textValue.Length);
        Refresh();
        // Raised last, so a listener reading the text or caret sees the new, already clamped
        // state.
        if (notify && IsAttached) onValueChanged.InvokeSafely(Engine, this, textValue);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (isFocused) EndEdit(submit: false);
        base.OnDisable();
    }

    /// <summary>
    /// Focus is set before the selection call, so a nested OnSelect finds it set and keeps the
    /// saved text and caret; the selection comparison stops the two methods from calling each other
    /// endlessly.
    /// </summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!isFocused)
        {
            isFocused = true;
            original = textValue;
            caret = textValue.Length;
            blinkStart = Time.unscaledTime;
        }
        var ui = UiSystem.Of(Engine);
        if (!ReferenceEquals(ui.currentSelectedGameObject, gameObject)) ui.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        EndEdit(submit: false);
        var ui = UiSystem.Of(Engine);
        if (ReferenceEquals(ui.currentSelectedGameObject, gameObject)) ui.SetSelectedGameObject(null);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (isFocused) EndEdit(submit: false);
    }

    /// <summary>
    /// Focus is cleared first, so an OnDeselect or DeactivateInputField reached from a listener or
    /// a later selection change does not raise onEndEdit a second time.
    /// </summary>
    void EndEdit(bool submit)
    {
        isFocused = false;
        Refresh();
        if (submit) onSubmit.InvokeSafely(Engine, this, textValue);
        onEndEdit.InvokeSafely(Engine, this, textValue);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isFocused) return;
        // Losing interactability mid-edit ends the edit but keeps the text typed so far, unlike
        // Escape.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Restoring comes before deactivating, so onEndEdit receives the restored text.
            SetText(original, true);
            DeactivateInputField();
            return;
        }
        string typed = input.inputString;
        bool submit = input.GetKeyDown(KeyCode.Return);
        bool edited = false;
        // From here until the commit, caret indexes the buffer and may exceed the committed text's
        // length.
        buffer.Clear().Append(textValue);
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b') { edited |= Backspace(); continue; }
            // Characters after a line break are dropped: "ab\ncd" inserts "ab" and submits.
            if (c == '\n' || c == '\r') { submit = true; break; }
            // The check sees characters accepted earlier in the same frame, so "1.2.3" typed at
            // once into an empty DecimalNumber field becomes "1.23".
            if (char.IsControl(c) || !Accepts(c, buffer, caret)) continue;
            // Skips rather than stops, so a later backspace or line break in the same input still
            // counts.
            if (characterLimit > 0 && buffer.Length >= characterLimit) continue;
            buffer.Insert(caret++, c);
            edited = true;
        }
        if (Repeats(KeyCode.Backspace)) edited |= Backspace();
        if (Repeats(KeyCode.Delete) && caret < buffer.Length) { buffer.Remove(caret, 1); edited = true; }
        if (Repeats(KeyCode.LeftArrow)) caret = System.Math.Max(0, caret - 1);
        if (Repeats(KeyCode.RightArrow)) caret = System.Math.Min(buffer.Length, caret + 1);
        if (input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (input.GetKeyDown(KeyCode.End)) caret = buffer.Length;
        if (edited)
        {
            blinkStart = Time.unscaledTime;
            // SetText clamps the caret and its listeners may replace the text, so the edited
            // position is saved and then bounded by whatever text remains.
            int keep = caret;
            SetText(buffer.ToString(), true);
            caret = System.Math.Min(keep, textValue.Length);
        }
        // Runs after the commit, so onSubmit includes this frame's typing.
        if (submit)
        {
            EndEdit(submit: true);
            var ui = UiSystem.Of(Engine);
            if (ReferenceEquals(ui.currentSelectedGameObject, gameObject)) ui.SetSelectedGameObject(null);
        }
    }

    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    /// <summary>
    /// One key is tracked at a time: pressing another repeating key takes over the repeat.
    /// </summary>
    KeyCode repeatKey;
    float repeatNext;

    /// <summary>True when the key went down this frame, and again at the repeat rate while it is held.</summary>
    bool Repeats(KeyCode key)
    {
        var input = Input;
        float now = Time.unscaledTime;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatNext = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key || !input.GetKey(key) || now < repeatNext) return false;
        // Steps from the due time to hold an even rate, but restarts from now after a slow frame
        // to avoid a burst: due at 10.45, a frame at 10.47 gives 10.50, while one at 10.60 gives
        // 10.65.
        repeatNext += RepeatInterval;
        if (repeatNext < now) repeatNext = now + RepeatInterval;
        return true;
    }

    bool Backspace()
    {
        if (caret <= 0) return false;
        buffer.Remove(--caret, 1);
        return true;
    }

    bool Accepts(char c, StringBuilder current, int at) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && (current.Length == 0 || current[0] != '-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0) || (c == '.' && current.ToString().IndexOf('.') < 0),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    protected internal override void LateUpdate()
    {
        if (!isFocused || textComponent is null)
        {
            if (caretImage is not null) caretImage.enabled = false;
            return;
        }
        EnsureCaret();
        var t = textComponent;
        var canvas = t.canvas;
        t.EnsureLayout(t.rectTransform.rect, canvas?.scaleFactor ?? 1f, measureOnly: false);
        var at = t.CaretPosition(caret);
        float size = t.fontSize;
        // With size 20, line height 1.2 and ascent 0.9, the caret drops by 6 and stands 24 tall.
        float descent = size * (t.font.LineHeightEm - t.font.AscentEm);
        caretRect!.anchoredPosition = new Vector2(at.X, at.Y - descent);
        caretRect.sizeDelta = new Vector2(caretWidth, size * t.font.LineHeightEm);
        // At 0.85 blinks per second the period is about 1.18 s, with the caret shown for the first
        // half. A rate of zero or less gives an infinite period, so the caret stays lit.
        float period = caretBlinkRate > 0f ? 1f / caretBlinkRate : float.PositiveInfinity;
        float phase = (Time.unscaledTime - blinkStart) % period;
        caretImage!.enabled = phase < period * 0.5f;
        caretImage.color = caretColor;
    }

    void EnsureCaret()
    {
        if (caretRect is not null && !caretRect.IsDestroyed) return;
        var go = new GameObject(Engine, "Caret");
        go.transform.SetParent(textComponent!.transform, false);
        caretRect = go.AddComponent<RectTransform>();
        // Anchored at the text's pivot, so the caret's position is in the text's own space.
        caretRect.anchorMin = caretRect.anchorMax = textComponent.rectTransform.pivot;
        caretRect.pivot = new Vector2(0.5f, 0f);
        caretImage = go.AddComponent<Image>();
        // Keeps the caret from taking pointer hits meant for the field.
        caretImage.raycastTarget = false;
    }

    void Refresh()
    {
        if (textComponent is not null)
        {
            // Markup and translation would make the displayed characters differ from the stored
            // ones, and the caret index would no longer match.
            textComponent.supportRichText = false;
            textComponent.translate = false;
            // One asterisk per UTF-16 unit keeps caret indexes valid in the masked text.
            textComponent.text = contentType == ContentType.Password ? new string('*', textValue.Length) : textValue;
        }
        if (placeholder is not null) placeholder.enabled = textValue.Length == 0;
    }
}
