/*
 * Runs the opening scene in two stages driven by the engine's callbacks. Awake prepares analytics
 * and the services object, then Start begins a chain of two coroutines, Opening and, through
 * Mods_done, LoadGarage, which ends by revealing the Start button about two seconds later. Nothing
 * moves on by itself after that: the scene changes only when StartButtonClick runs.
 */
using System.Collections;
using Platform.Analytics;
using Platform.Core;
using Platform.Host;
using Platform.UI;

namespace Game.core;

/// <summary>
/// The loading scene's controller: sets the frame rate, reports the start of the game, makes the persistent services
/// object once per run, shows "Loading..." then "Loading garage..." with the Start button, and loads the garage.
/// </summary>
public sealed class Launch_Loading : Behaviour
{
    public const string GarageScene = "menu";

    public GameObject? global_manager;
    public Text? loading_progress;
    public GameObject? loading_icon;
    public GameObject? StartButton;

    protected override void Awake()
    {
        Engine.Application.targetFrameRate = 60;
        // Reuses a registered service and installs one only when none is found; the two calls
        // below still run on each Awake.
        var analytics = Engine.Services.Find<AnalyticsService>() ?? AnalyticsService.Install(Engine);
        analytics.Initialize();
        ProgressionEvents.StartGame(analytics);

        // The marker survives scene changes, so coming back to this scene finds it and makes no
        // second copy.
        if (FindObjectOfType<PersistentServices>() is null && global_manager is not null)
        {
            var services = Instantiate(global_manager, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Engine.DontDestroyOnLoad(services);
        }
    }

    protected override void Start() => StartCoroutine(Opening());

    IEnumerator Opening()
    {
        ShowProgressText("Loading...");
        yield return new WaitForSeconds(1f);
        Mods_done();
    }

    /// <summary>Starts the garage-loading routine.</summary>
    public void Mods_done() => StartCoroutine(LoadGarage());

    /// <summary>
    /// Loads no scene despite its name; it waits one more second, then offers the button.
    /// </summary>
    IEnumerator LoadGarage()
    {
        yield return new WaitForSeconds(1f);
        ShowProgressText("Loading garage...");
        StartButton?.SetActive(true);
    }

    /// <summary>
    /// Turns 8 degrees per fixed step, so the spin does not depend on the frame rate.
    /// </summary>
    protected override void FixedUpdate() => loading_icon?.transform.Rotate(0f, 0f, -8f);

    public void StartButtonClick()
    {
        Debug.Log("开始按钮");
        Engine.SceneManager.LoadSceneAsync(GarageScene);
    }

    public void KeFuButtonClick() => HostBridge.For(Engine).OpenPage(HostPage.CustomerService);
    public void YinSIButtonClick() => HostBridge.For(Engine).OpenPage(HostPage.PrivacyPolicy);
    public void MoreGameButtonClick() => HostBridge.For(Engine).OpenPage(HostPage.MoreGames);

    public void ShowProgressText(string text)
    {
        if (loading_progress is not null) loading_progress.text = text;
    }

    protected override void OnApplicationPause(bool paused) { }
}
