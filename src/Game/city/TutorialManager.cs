using System.Collections;
using Game.core;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.city;

/// <summary>The first visit's explanation, then a hint and the GPS arrow toward the nearest event until a race is offered.</summary>
public class TutorialManager : Behaviour
{
    public Gameplay_UI? gameplayUi;
    public Text? tutorialText;
    public GameObject? tutorialDialog;

    PlayerPrefs? Prefs => Engine.Services.Find<PlayerPrefs>();

    public void TryStartTutrorial()
    {
        var prefs = Prefs;
        if (prefs is null || prefs.GetBool(SaveKeys.tutorialCompleted))
        {
            Engine.Destroy(this);
            return;
        }
        if (gameplayUi?.GetNearestToPlayerMapEvent() is { } nearest) gameplayUi.gps_target = nearest.billboard;
        // The hint waits for the welcome to close: one thing on screen at a time.
        StartCoroutine(Tutorial());
        // Marked at once: leaving during the dialog never shows it again.
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
    }

    IEnumerator Tutorial()
    {
        if (gameplayUi != null) gameplayUi.ShowDialog(tutorialDialog);
        else tutorialDialog?.SetActive(true);
        while (tutorialDialog is not null && (gameplayUi != null ? gameplayUi.DialogPending(tutorialDialog) : tutorialDialog.activeSelf)) yield return null;
        tutorialText?.gameObject.SetActive(true);
        while (gameplayUi is null || gameplayUi.current_race == null) yield return null;
        tutorialText?.gameObject.SetActive(false);
    }
}
