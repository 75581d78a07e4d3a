/*
 * Queues notifications and shows them one after another on a single banner that is built in code
 * the first time it is needed. Show adds to the queue and starts the Run coroutine if none is
 * marked as running; Run takes entries until the queue is empty. The showing flag, set only inside
 * Run, keeps two coroutines from writing to the same labels.
 */
using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Platform.Notifications;

/// <summary>Shows a notification as a banner in the top-right corner of the game for a few seconds; later ones queue.</summary>
public sealed class ToastPresenter : Behaviour, INotificationPresenter
{
    public const float ShowSeconds = 4f;

    readonly Queue<(string title, string body)> queued = new();
    GameObject? banner;
    Text? titleText, bodyText;
    bool showing;

    /// <summary>Notifications shown so far, oldest first.</summary>
    public List<(string title, string body)> Shown { get; } = new();

    /// <summary>
    /// A toast sent while the component is inactive only joins the queue; it waits until a later
    /// call finds the component active and starts Run.
    /// </summary>
    public void Show(string title, string body)
    {
        queued.Enqueue((title, body));
        if (!showing && isActiveAndEnabled) StartCoroutine(Run());
    }

    /// <summary>The banner, for looking at it (null before the first toast).</summary>
    public GameObject? Banner => banner;

    IEnumerator Run()
    {
        showing = true;
        while (queued.TryDequeue(out var next))
        {
            Build();
            titleText!.text = next.title;
            bodyText!.text = next.body;
            // Recorded when the toast goes up, not when it is queued, so waiting entries are not
            // in Shown yet.
            Shown.Add(next);
            banner!.SetActive(true);
            yield return new WaitForSecondsRealtime(ShowSeconds);
            banner.SetActive(false);
        }
        showing = false;
    }

    void Build()
    {
        // Later toasts reuse the first banner and only change its texts.
        if (banner is not null) return;
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(Engine, "Toast Canvas", sortingOrder: 1000);
        canvas.transform.SetParent(transform, false);
        var panel = UiFactory.Panel(canvas.transform, "Toast", null, theme, raised: true);
        // Keeps the banner from catching clicks meant for the screen beneath it.
        panel.raycastTarget = false;
        // Opaque: it lies over whatever screen is open.
        panel.color = new Color(0.16f, 0.18f, 0.24f, 1f);
        var corner = new Vector2(1f, 1f);
        panel.rectTransform.Place(corner, new Vector2(-40f, -150f), new Vector2(640f, 140f));
        var stripe = UiFactory.Element(panel.transform, "Stripe").Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(10f, 120f));
        stripe.gameObject.AddComponent<Image>().color = theme.Accent;
        // Both labels start 32 from the left and are 580 wide, ending at 612 of the panel's 640.
        // The title covers 16 to 66 from the top and the body 68 to 128 of 140.
        titleText = UiFactory.Label(panel.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(580f, 50f), theme);
        titleText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -16f), new Vector2(580f, 50f));
        bodyText = UiFactory.Label(panel.transform, "", theme.SmallSize, TextAnchor.UpperLeft, theme.TextMuted, new Vector2(580f, 60f), theme);
        bodyText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -68f), new Vector2(580f, 60f));
        banner = panel.gameObject;
    }
}
