/*
 * Handles what interrupts free driving: the pause menu, putting the car back, teleporting and
 * changing scene. A teleport runs in stages: SetUpTeleport opens the dialog and stores the target,
 * AcceptTeleport goes through the advert controller when there is one, and TeleportCallback starts
 * the coroutine that moves the car under the loading screen. BackToMenu and ReloadScene both
 * announce the departure, then share LoadScene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Physics;

namespace Game.city;

// Pause, car reset, teleport and leaving the city.
public sealed partial class Gameplay_UI
{
    public void Pause()
    {
        paused = !paused;
        if (bank_text is not null)
            bank_text.text = (Prefs?.GetInt(SaveKeys.Bank) ?? 0).ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";
        pause_menu?.SetActive(paused);
        game_menu?.SetActive(!paused);
        ApplyRacePause();
    }

    /// <summary>
    /// Sets the state outright where Pause flips it, so a repeated call still leaves paused false.
    /// </summary>
    public void Continue()
    {
        paused = false;
        pause_menu?.SetActive(false);
        game_menu?.SetActive(true);
        ApplyRacePause();
    }

    public void ResetCarPositionAndDeleteSave()
    {
        DeleteSavedCarPosition();
        ResetCarPosition();
    }

    /// <summary>Forgets the saved position only; a saved rotation stays.</summary>
    public void DeleteSavedCarPosition()
    {
        // Both halves of the pose that SaveCarPosition writes are removed together.
        Prefs?.DeleteKey(SaveKeys.car_pos);
        Prefs?.DeleteKey(SaveKeys.car_rot);
    }

    public void ResetCarPosition()
    {
        // A true result ends the reset here and the spawn point is not used. Otherwise the car
        // goes to child player_spawn of spawns, and stays where it is if that index is past the
        // last child.
        if (ResetOnCourse()) return;
        if (car == null || spawns is null || player_spawn >= spawns.childCount) return;
        var point = spawns.GetChild(player_spawn);
        MovePlayerCar(point.position, point.rotation);
    }

    /// <summary>Puts the car at a pose at rest.</summary>
    public void MovePlayerCar(Vector3 position, Quaternion rotation)
    {
        if (car == null) return;
        car.transform.SetPositionAndRotation(position, rotation);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            // The body gets the pose as well as the transform, and loses its speed and spin, so
            // the car does not carry its old motion on from the new place.
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    public void SetUpTeleport(Vector3 position)
    {
        ShowDialog(teleportDialog);
        currentTeleportPosition = position;
    }

    /// <summary>The dialog's confirm button. With no advert controller in the scene the teleport happens at once.</summary>
    public void AcceptTeleport()
    {
        if (Adverts is { } ads) ads.AcceptTeleport(TeleportCallback);
        else TeleportCallback();
    }

    public void ToggleTeleportDialog(bool shown)
    {
        if (shown) ShowDialog(teleportDialog);
        else HideDialog(teleportDialog);
    }

    public void TeleportCallback() => StartCoroutine(Teleport());

    IEnumerator Teleport()
    {
        global_loading?.SetActive(true);
        if (car != null)
        {
            // Three units above the stored target, so the car comes down onto the spot instead of
            // starting level with it.
            Vector3 to = currentTeleportPosition + new Vector3(0f, 3f, 0f);
            car.transform.position = to;
            if (car.GetComponent<Rigidbody>() is { } body) body.position = to;
        }
        bigMapController?.ToggleBigMap(false);
        HideDialog(teleportDialog);
        // The car has already moved; the wait only keeps the loading screen up for another second.
        yield return new WaitForSeconds(1f);
        global_loading?.SetActive(false);
    }

    public void close_loading(float seconds) => StartCoroutine(CloseLoadingAfter(seconds));

    IEnumerator CloseLoadingAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        global_loading?.SetActive(false);
    }

    public void BackToMenu()
    {
        AnnounceLeaving();
        if (BreakAdverts) Adverts?.single_back_to_menu();
        global_loading?.SetActive(true);
        StartCoroutine(LoadScene(Engine, "menu"));
    }

    public void ReloadScene()
    {
        AnnounceLeaving();
        global_loading?.SetActive(true);
        StartCoroutine(LoadScene(Engine, "open_city"));
    }

    public void Restart() => Engine.SceneManager.LoadScene(Engine.SceneManager.ActiveSceneIndex);

    /// <summary>Leaves for another scene after a short pause; no controller state is used.</summary>
    public static IEnumerator LoadScene(Engine engine, string scene)
    {
        yield return new WaitForSeconds(0.1f);
        // A connected room is left before the load begins; with no connection service, or one not
        // connected, this step is skipped.
        if (engine.Services.Find<Platform.Net.IRoomConnection>() is { connected: true } room) room.Disconnect();
        engine.SceneManager.LoadSceneAsync(scene);
    }

    /// <summary>Remembers the free-roam pose, except online.</summary>
    public void SaveCarPosition()
    {
        // Online and campaign poses are kept out, so they cannot overwrite the saved free-roam
        // one.
        if (isOnline || CampaignLevelOn || car == null || Prefs is null) return;
        Prefs.SetVector3(SaveKeys.car_pos, car.transform.position);
        Prefs.SetQuaternion(SaveKeys.car_rot, car.transform.rotation);
    }

    protected override void OnApplicationPause(bool pausedApp)
    {
        // Saves on the way into the pause only, not on the return from it.
        if (pausedApp) SaveCarPosition();
    }
}
