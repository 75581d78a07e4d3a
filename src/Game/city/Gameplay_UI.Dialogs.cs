using Platform.Core;
using Platform.UI;

namespace Game.city;

// Dialogs go through one queue so a race offer never lands on top of the welcome or another dialog.
public sealed partial class Gameplay_UI
{
    public DialogQueue? dialogs;

    public void ShowDialog(GameObject? dialog)
    {
        if (dialog is null) return;
        if (dialogs != null) dialogs.Show(dialog);
        else dialog.SetActive(true);
    }

    public void HideDialog(GameObject? dialog)
    {
        if (dialog is null) return;
        if (dialogs != null) dialogs.Hide(dialog);
        else dialog.SetActive(false);
    }

    /// <summary>True while the dialog is on screen or waiting for its turn.</summary>
    public bool DialogPending(GameObject? dialog) =>
        dialog is not null && (dialog.activeSelf || (dialogs != null && dialogs.IsPending(dialog)));
}
