/*
 * Checks the city's popups and the order in which its dialogs appear. The tests make a city with
 * EventCity, attach plain game objects to the UI or tutorial fields in place of real windows, and
 * then step frames, since the tutorial and the dialog queue react as frames run. A saved
 * preference decides whether the tutorial runs, so it is written while the city is being made.
 * Buttons are imitated by switching the dialog object off or by calling the UI method directly.
 */
using Game.city;
using Game.core;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.city;

public class TutorialAndPopupTests
{
    [Fact]
    public void EnginePopup_ShowsOnlyWhenTheCounterIsZero_CountingZeroOneTwo()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var popup = new GameObject(city.Engine, "engine_popup");
        popup.SetActive(false);
        city.UI.engine_popup = popup;
        var prefs = city.Game.Prefs;
        var seen = new List<(bool shown, int counter)>();
        for (int call = 0; call < 4; call++)
        {
            // The counter moves on each call and wraps after 2: it reads 1, 2, 0, 1 over the four
            // calls, and the popup shows only on the calls that found it at 0, the first and the
            // fourth.
            city.UI.ShowEnginePopup();
            seen.Add((popup.activeSelf, prefs.GetInt(SaveKeys.ENGINE_POPUP)));
            // Dismissing comes after the state is recorded, so the list holds what ShowEnginePopup
            // left behind.
            city.UI.EngineNO();
        }
        Assert.Equal(new[] { (true, 1), (false, 2), (false, 0), (true, 1) }, seen);
    }

    [Fact]
    public void EngineOK_AsksTheGarageForThePerformancePanel_AndLeaves()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        city.UI.EngineOK();
        Assert.Equal(1, city.Game.Prefs.GetInt(SaveKeys.PerformancePopup));
        // The loading screen being up is the sign that the city is being left.
        Assert.True(city.UI.global_loading!.activeSelf);
    }

    /// <summary>
    /// Makes a city with the tutorial wired to it but runs no frame, so the caller decides when the
    /// tutorial first acts. The dialog and the hint start inactive, so finding one active later
    /// means the tutorial opened it. The caller owns the returned city and has to dispose it.
    /// </summary>
    static (CityFixture city, TutorialManager tutorial) WithTutorial(bool completed)
    {
        var city = EventCity.Make(g => g.Prefs.SetBool(SaveKeys.tutorialCompleted, completed));
        var tutorial = new GameObject(city.Engine, "Tutorial").AddComponent<TutorialManager>();
        tutorial.gameplayUi = city.UI;
        tutorial.tutorialDialog = new GameObject(city.Engine, "dialog");
        tutorial.tutorialDialog.SetActive(false);
        tutorial.tutorialText = new GameObject(city.Engine, "hint").AddComponent<Text>();
        tutorial.tutorialText.gameObject.SetActive(false);
        return (city, tutorial);
    }

    [Fact]
    public void FirstVisit_MarksTheTutorialDoneAtOnce_AndWalksDialogHintAndGps()
    {
        var (city, tutorial) = WithTutorial(false);
        // The city came out of a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = city;
        city.Game.Frames(2);
        // The flag is already set while the welcome is still open, so completion does not depend
        // on the player closing anything.
        Assert.True(city.Game.Prefs.GetBool(SaveKeys.tutorialCompleted));
        Assert.True(tutorial.tutorialDialog!.activeSelf);
        Assert.False(tutorial.tutorialText!.gameObject.activeSelf, "the hint waits for the welcome to close");
        var nearest = city.UI.GetNearestToPlayerMapEvent()!;
        // The GPS target is the billboard of the nearest event, compared by reference with the one
        // the UI finds for itself.
        Assert.Same(nearest.billboard, city.UI.gps_target);

        // Nothing tells the tutorial about the closing; it has to notice the inactive dialog
        // during the next frames and then bring up the hint.
        tutorial.tutorialDialog.SetActive(false); // the dialog's close button
        city.Game.Frames(2);
        Assert.True(tutorial.tutorialText!.gameObject.activeSelf);
        // Setting the current race is enough to end the hint, whichever marker it came from.
        city.UI.current_race = nearest.race;     // the player drove into a marker
        city.Game.Frames(2);
        Assert.False(tutorial.tutorialText.gameObject.activeSelf);
    }

    [Fact]
    public void LaterVisits_RemoveTheTutorial()
    {
        var (city, tutorial) = WithTutorial(true);
        using var _ = city;
        city.Game.Frames(2);
        // The engine no longer finds the component, but the local reference can still be used to
        // check that the dialog was left closed.
        Assert.Null(city.Engine.FindObjectOfType<TutorialManager>());
        Assert.False(tutorial.tutorialDialog!.activeSelf);
        Assert.Null(city.UI.gps_target);
    }
}

/// <summary>
/// Covers the case where two dialogs want the screen at once, with a DialogQueue attached to the
/// UI.
/// </summary>
public class DialogOrderTests
{
    [Fact]
    public void RaceOffer_DuringTheWelcome_WaitsForItToClose_AndLeavingTheMarkerDropsIt()
    {
        using var city = EventCity.Make(g => g.Prefs.SetBool(SaveKeys.tutorialCompleted, false));
        // The queue is attached before the first frame, so it is in place when the tutorial opens
        // its welcome.
        city.UI.dialogs = new GameObject(city.Engine, "dialogs").AddComponent<DialogQueue>();
        var offer = new GameObject(city.Engine, "race_confirmation");
        offer.SetActive(false);
        city.UI.race_confirmation = offer;
        var tutorial = new GameObject(city.Engine, "Tutorial").AddComponent<TutorialManager>();
        tutorial.gameplayUi = city.UI;
        var welcome = tutorial.tutorialDialog = new GameObject(city.Engine, "welcome");
        welcome.SetActive(false);
        tutorial.tutorialText = new GameObject(city.Engine, "hint").AddComponent<Text>();
        city.Game.Frames(2);
        Assert.True(welcome.activeSelf);

        var race = city.UI.Races[0];
        // The request is made while the welcome is open, so the offer has to stay inactive even
        // after a frame has run.
        city.UI.ShowRaceConfirmation(race, null);
        city.Game.Frames(1);
        Assert.False(offer.activeSelf, "the offer waits behind the welcome");
        welcome.SetActive(false); // the welcome's button
        city.Game.Frames(1);
        Assert.True(offer.activeSelf, "the offer follows the welcome");

        city.UI.CloseRaceConfirmation();
        var other = new GameObject(city.Engine, "teleport");
        other.SetActive(false);
        // A second dialog takes the screen first, which forces the next race offer to wait.
        city.UI.ShowDialog(other);
        city.UI.ShowRaceConfirmation(race, null);
        city.UI.CloseRaceConfirmation(); // drove out of the marker while the offer was waiting
        // This frees the screen, so an offer still waiting in the queue would come up during the
        // two frames that follow.
        city.UI.HideDialog(other);
        city.Game.Frames(2);
        Assert.False(offer.activeSelf, "an offer withdrawn while waiting is never shown");
    }
}
