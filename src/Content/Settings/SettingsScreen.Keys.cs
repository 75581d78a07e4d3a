/*
 * Lets the player rebind each action's key or controller button. BuildKeysPage creates one row per
 * action and keeps its labels in bindingLabels; ShowKeys and ShowMain switch between this page and
 * the main one. Pressing a binding calls Listen, which records what is awaited, and Update then
 * watches the input until a press arrives and offers it to ControlBindings. RefreshBindings copies
 * the resulting bindings back into the labels.
 */
using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Content.Settings;

// The key and controller bindings page of the settings screen: press a binding, then the new key or button.
public sealed partial class SettingsScreen
{
    /// <summary>How each action is named on the page, and the refusal shown when another action already has the key.</summary>
    public static readonly IReadOnlyDictionary<ControlAction, (string name, string taken)> ActionTexts = new Dictionary<ControlAction, (string, string)>
    {
        // BuildKeysPage looks up each value of ControlAction here, so a new action without an
        // entry makes building the page throw. The second text is shown when another action's
        // attempt collides with this one.
        [ControlAction.Throttle] = ("油门  THROTTLE", "该键已用于油门  That key is the throttle"),
        [ControlAction.Brake] = ("刹车  BRAKE", "该键已用于刹车  That key is the brake"),
        [ControlAction.SteerLeft] = ("左转  STEER LEFT", "该键已用于左转  That key steers left"),
        [ControlAction.SteerRight] = ("右转  STEER RIGHT", "该键已用于右转  That key steers right"),
        [ControlAction.Handbrake] = ("手刹  HANDBRAKE", "该键已用于手刹  That key is the handbrake"),
        [ControlAction.Nitrous] = ("氮气  NITROUS", "该键已用于氮气  That key is the nitrous"),
        [ControlAction.Pause] = ("暂停  PAUSE", "该键已用于暂停  That key pauses"),
    };

    const string PressKey = "按下新按键…  PRESS A KEY…";
    const string PressButton = "按下手柄按键…  PRESS A BUTTON…";

    GameObject? keysPage, mainPage;
    Text? keysStatus;
    /// <summary>
    /// One entry per row, in the order built; pad is null for an action that has no controller
    /// button on the page.
    /// </summary>
    readonly List<(ControlAction action, Text key, Text? pad)> bindingLabels = new();
    /// <summary>
    /// Null means no binding is awaited. listeningForPad has a meaning only while this is set.
    /// </summary>
    ControlAction? listening;
    bool listeningForPad;

    void BuildKeysPage(Transform canvas, UiTheme theme, Vector2 size)
    {
        var pageImage = UiFactory.Panel(canvas, "Keys", null, theme);
        pageImage.color = theme.Dialog;
        var page = pageImage.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        keysPage = page.gameObject;
        UiFactory.Label(page.transform, "按键  KEYS", theme.TitleSize - 8, TextAnchor.MiddleLeft, theme.Text, new Vector2(size.X - 96f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(size.X - 96f, 80f));
        UiFactory.Label(page.transform, "键盘  KEYBOARD", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(220f, 40f), theme)
            .rectTransform.Place(TopLeft, new Vector2(460f, -110f), new Vector2(220f, 40f));
        UiFactory.Label(page.transform, "手柄  CONTROLLER", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(220f, 40f), theme)
            .rectTransform.Place(TopLeft, new Vector2(700f, -110f), new Vector2(220f, 40f));
        // Rows are 64 high with a gap of 12, hence the step of 76. After seven rows y is -692,
        // which puts the status line at -700, so the layout below follows the number of actions.
        float y = -160f;
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            UiFactory.Label(page.transform, ActionTexts[action].name, theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(400f, 64f), theme)
                .rectTransform.Place(TopLeft, new Vector2(48f, y), new Vector2(400f, 64f));
            // The click handlers run long after the loop, so each one captures the action of its
            // own row.
            var a = action;
            var key = UiFactory.Button(page.transform, "", () => Listen(a, pad: false), new Vector2(220f, 64f), theme: theme);
            RectTransform.Of(key.gameObject).Place(TopLeft, new Vector2(460f, y), new Vector2(220f, 64f));
            key.gameObject.name = "Key " + action;
            var keyText = key.GetComponentInChildren<Text>()!;
            // The label holds a key name written by RefreshBindings, which must appear as it is
            // and not go through translation.
            keyText.translate = false;
            Text? padText = null;
            // Only actions with a default controller button can be rebound on the controller; the
            // others leave that column empty.
            if (ControlBindings.DefaultPad.ContainsKey(action))
            {
                var pad = UiFactory.Button(page.transform, "", () => Listen(a, pad: true), new Vector2(220f, 64f), theme: theme);
                RectTransform.Of(pad.gameObject).Place(TopLeft, new Vector2(700f, y), new Vector2(220f, 64f));
                pad.gameObject.name = "Pad " + action;
                padText = pad.GetComponentInChildren<Text>()!;
                padText.translate = false;
            }
            bindingLabels.Add((action, keyText, padText));
            y -= 76f;
        }
        keysStatus = UiFactory.Label(page.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.Accent, new Vector2(size.X - 96f, 56f), theme);
        keysStatus.rectTransform.Place(TopLeft, new Vector2(48f, y - 8f), new Vector2(size.X - 96f, 56f));
        UiFactory.Button(page.transform, "返回  BACK", ShowMain, new Vector2(260f, 80f), accent: true, theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomRight, new Vector2(-48f, 32f), new Vector2(260f, 80f));
        // Built hidden; ShowKeys reveals it.
        keysPage.SetActive(false);
    }

    /// <summary>Shows the key bindings page.</summary>
    public void OpenKeys() => ShowKeys();

    /// <summary>
    /// Opens the page in a clean state: no wait left over, no old message, and labels read afresh
    /// from the current bindings.
    /// </summary>
    void ShowKeys()
    {
        mainPage?.SetActive(false);
        keysPage?.SetActive(true);
        listening = null;
        if (keysStatus is not null) keysStatus.text = "";
        RefreshBindings();
    }

    /// <summary>
    /// Ending the wait here keeps a key pressed after leaving the page from being taken as a
    /// binding.
    /// </summary>
    void ShowMain()
    {
        listening = null;
        keysPage?.SetActive(false);
        mainPage?.SetActive(true);
    }

    /// <summary>
    /// Choosing a different binding, or the other column of the same row, moves the wait there.
    /// Repeating the same one returns early, because resetting listenFrame would make Update skip
    /// the very press it is waiting for.
    /// </summary>
    void Listen(ControlAction action, bool pad)
    {
        // The controller's confirm button presses the focused binding again while it waits: that press is the binding.
        if (listening == action && listeningForPad == pad) return;
        listening = action;
        listeningForPad = pad;
        // Skip the click (or button press) that started listening.
        listenFrame = Engine.Time.frameCount;
        if (keysStatus is not null) keysStatus.text = pad ? PressButton : PressKey;
    }

    /// <summary>
    /// The frame in which the wait began; Update ignores input in that frame.
    /// </summary>
    long listenFrame;

    void RefreshBindings()
    {
        var b = ControlBindings.Of(Engine);
        foreach (var (action, key, pad) in bindingLabels)
        {
            key.text = KeyName(b.Key(action));
            if (pad is not null && b.Pad(action) is { } button) pad.text = ButtonName(button);
        }
    }

    /// <summary>
    /// Runs the wait that Listen started. Only the chosen device is examined, so a key press does
    /// not end a wait for a controller button, nor the reverse.
    /// </summary>
    protected override void Update()
    {
        if (listening is not { } action || Engine.Time.frameCount == listenFrame) return;
        var b = ControlBindings.Of(Engine);
        var input = Engine.Input;
        ControlAction? takenBy = null;
        // tried says that a press was seen, bound that it was accepted. A refused press is tried
        // but not bound, and takenBy may then name the action that holds it.
        bool tried = false, bound = false;
        if (!listeningForPad)
        {
            // The first key found down in enum order wins, so two keys pressed in one frame give
            // one attempt. Escape is not reserved: it is offered as a binding like other keys.
            foreach (var k in Enum.GetValues<KeyCode>())
            {
                if (k == KeyCode.None || !input.GetKeyDown(k)) continue;
                tried = true;
                bound = b.TryBindKey(action, k, out takenBy);
                break;
            }
        }
        else
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (!input.GetGamepadButtonDown(button)) continue;
                tried = true;
                bound = b.TryBindPad(action, button, out takenBy);
                break;
            }
        }
        // Without a press the wait simply goes on into the next frame; there is no time limit.
        if (!tried) return;
        // The wait ends even when the press was refused, so the player has to choose the binding
        // again for another try.
        listening = null;
        if (keysStatus is not null) keysStatus.text = bound ? "" : takenBy is { } t ? ActionTexts[t].taken : "";
        RefreshBindings();
    }

    /// <summary>The name shown for a key: letters and digits as printed on the key.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓", KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→",
        KeyCode.Escape => "Esc", KeyCode.Return => "Enter",
        _ => k.ToString(),
    };

    /// <summary>The name shown for a controller button, as printed on the common pads.</summary>
    public static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.FaceDown => "A", GamepadButton.FaceRight => "B", GamepadButton.FaceLeft => "X", GamepadButton.FaceUp => "Y",
        GamepadButton.LeftBumper => "LB", GamepadButton.RightBumper => "RB", GamepadButton.Back => "Back", GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "LS", GamepadButton.RightStick => "RS",
        GamepadButton.DpadUp => "D-pad ↑", GamepadButton.DpadDown => "D-pad ↓", GamepadButton.DpadLeft => "D-pad ←", GamepadButton.DpadRight => "D-pad →",
        _ => b.ToString(),
    };
}
