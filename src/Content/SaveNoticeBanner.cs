/*
 * Watches the preference store and shows its save warnings in a banner that survives scene
 * changes. Install builds the canvas once and puts the component on it; Update then retries held
 * writes, asks SaveAlerts for a message and times the banner's removal.
 */
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Storage;
using Platform.UI;

namespace Content;

/// <summary>A banner over every scene that tells the player when their progress is not being saved.</summary>
public sealed class SaveNoticeBanner : Behaviour
{
    const float ShownSeconds = 8f;

    readonly SaveAlerts alerts = new();
    PreferenceStore? store;
    GameObject? panel;
    Text? label;
    /// <summary>
    /// Unscaled time at which to hide the banner; negative means no hiding is due.
    /// </summary>
    float hideAt = -1f;

    /// <summary>The banner's text while it shows, else null (tests read it).</summary>
    public string? Shown => panel is not null && panel.activeSelf ? label?.text : null;

    public static SaveNoticeBanner Install(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, "SaveNotice", sortingOrder: 1000);
        var box = UiFactory.Panel(canvas.transform, "Banner", new Vector2(1100f, 90f), raised: true);
        box.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1100f, 90f));
        box.color = new Color(0.55f, 0.1f, 0.08f, 0.92f);
        var text = UiFactory.Label(box.transform, "", 34, TextAnchor.MiddleCenter, Color.white, new Vector2(1060f, 80f));
        // The component sits on the canvas, not on the panel, so Update keeps running while the
        // panel is hidden.
        var banner = canvas.gameObject.AddComponent<SaveNoticeBanner>();
        banner.store = engine.Services.Find<PreferenceStore>();
        banner.panel = box.gameObject;
        banner.label = text;
        box.gameObject.SetActive(false);
        engine.DontDestroyOnLoad(canvas.gameObject);
        return banner;
    }

    protected override void Update()
    {
        if (store is null || panel is null || label is null) return;
        // The retry comes first, so the alert check sees the store as the retry left it.
        store.RetryHeld();
        float now = Time.unscaledTime;
        if (alerts.Next(store) is { } message)
        {
            label.text = message;
            panel.SetActive(true);
            // A new message restarts the full 8 seconds: shown at 10 and replaced at 15, the
            // banner goes at 23.
            hideAt = now + ShownSeconds;
            Engine.Log.Log($"Save notice: {message}");
        }
        else if (hideAt >= 0f && now >= hideAt)
        {
            panel.SetActive(false);
            hideAt = -1f;
        }
    }
}
