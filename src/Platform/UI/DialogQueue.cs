using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Shows one dialog at a time: a dialog asked for while another is up waits its turn and appears when that one
/// closes, whether it is closed through <see cref="Hide"/> or by deactivating it directly (a button wired to it).
/// </summary>
public sealed class DialogQueue : Behaviour
{
    readonly List<GameObject> waiting = new();

    /// <summary>The dialog on screen, or null.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>Dialogs waiting their turn, first next.</summary>
    public IReadOnlyList<GameObject> Waiting => waiting;

    /// <summary>Shows <paramref name="dialog"/> now if nothing else is up, else after those waiting before it.</summary>
    public void Show(GameObject dialog)
    {
        Advance();
        if (ReferenceEquals(Current, dialog) || waiting.Contains(dialog)) return;
        if (Current is null)
        {
            Current = dialog;
            dialog.SetActive(true);
        }
        else
        {
            dialog.SetActive(false);
            waiting.Add(dialog);
        }
    }

    /// <summary>Closes <paramref name="dialog"/>, or takes it out of the line if it had not been shown yet.</summary>
    public void Hide(GameObject dialog)
    {
        waiting.Remove(dialog);
        dialog.SetActive(false);
        Advance();
    }

    /// <summary>True while <paramref name="dialog"/> is shown or waiting.</summary>
    public bool IsPending(GameObject dialog) => ReferenceEquals(Current, dialog) || waiting.Contains(dialog);

    protected internal override void Update() => Advance();

    void Advance()
    {
        if (Current is not null && (Current.IsDestroyed || !Current.activeSelf)) Current = null;
        while (Current is null && waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            if (next.IsDestroyed) continue;
            Current = next;
            next.SetActive(true);
        }
    }
}
