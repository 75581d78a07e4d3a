using System.Collections;
using System.Numerics;
using Game.core;
using Game.progression;
using Platform.Core;
using Platform.Host;
using Platform.Math;

namespace Game.city;

/// <summary>
/// Runs a campaign level in the city: the set-up steps, the countdown, the once-per-second win or lose decision and
/// the way out. Without a level on it removes itself and the city is free roam.
/// </summary>
public sealed class GameLevelContorller : Behaviour
{
    public enum Outcome { Pending, Running, Won, Lost }

    public const int IntroIndex = 1;
    public const float HoldSeconds = 3f;

    public GameLevelUI? gameLevelUI;
    public Gameplay_UI? gameplayUI;
    public LevelsSO? levels;
    /// <summary>Start points, indexed by a level's map index.</summary>
    public List<Transform?> spawns = new();
    public SinematicCameraController? sinematicCamera;
    public ILevelAdverts? ads;
    public int SecondsToEndLevel;

    /// <summary>Where the level stands: set up, timer running, won or lost.</summary>
    public Outcome State { get; private set; }

    LevelsSO Levels => levels ??= LevelsSO.Of(Engine);

    public bool LevelIsOnNow => Levels.LevelIsOnNow;
    public int CurentLevelIndex => LevelIsOnNow ? Levels.CurrentPlayableLevelIndex : -1;
    public Level? CurrentLevel => LevelIsOnNow ? Levels.LevelAt(Levels.CurrentPlayableLevelIndex) : null;

    public Transform? PlayerSpawn
    {
        get
        {
            if (CurrentLevel is not { } level || level.mapIndex < 0 || level.mapIndex >= spawns.Count) return null;
            return spawns[level.mapIndex];
        }
    }

    /// <summary>The banked drift score plus the run in progress, truncated.</summary>
    public int Score => gameplayUI is null ? 0 : (int)(gameplayUI.total_drift_score + gameplayUI.drift_score);

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        if (!LevelIsOnNow)
        {
            Destroy(gameObject);
            yield break;
        }
        ads ??= FindObjectOfType<ILevelAdverts>();
        sinematicCamera ??= gameplayUI?.sinematicCamera;
        yield return null;

        var ui = gameplayUI;
        if (ui is not null)
        {
            // Held from here, not only for the countdown: a car free during the tutorial and the fly-by could
            // collect drift points before the clock runs.
            if (ui.car != null) ui.car.Driveble = false;
            ui.campaignLevelPlaying = true;
            ui.DisableEvents();
            if (!ui.drift_mode_global) ui.SetDriftMode();
        }
        var tutorial = gameLevelUI?.tutorialPopup;
        if (CurentLevelIndex == 0) tutorial?.SetActive(true);
        while (tutorial is not null && tutorial.activeInHierarchy) yield return null;

        var car = ui?.car;
        if (car != null && sinematicCamera is not null && IntroIndex < sinematicCamera.animationInformations.Length)
        {
            var t = car.transform;
            sinematicCamera.StartAnimation(IntroIndex, t.localPosition + 0.3f * t.up, Rotations.LookRotation(t.forward, Vector3.UnitY));
            yield return new WaitForSeconds(sinematicCamera.GetAnimationTime(IntroIndex));
        }

        if (ui?.car != null) ui.car.Driveble = false;
        gameLevelUI?.InitializeUI();
        yield return new WaitForSeconds(HoldSeconds);

        if (ui?.car != null) ui.car.Driveble = true;
        StartCoroutine(LevelTimer());
        ProgressionEvents.StartDriftLevel(Engine, CurentLevelIndex);
    }

    /// <summary>
    /// Once a second: out of time loses, else a reached score wins. The score is compared once per pass, so a target
    /// reached during the last second loses when that pass finds no time left.
    /// </summary>
    IEnumerator LevelTimer()
    {
        var level = CurrentLevel;
        if (level is null) yield break;
        State = Outcome.Running;
        SecondsToEndLevel = level.timeInSeconds;
        while (true)
        {
            if (SecondsToEndLevel <= 0)
            {
                Lose();
                yield break;
            }
            if (Score >= level.pointsToWin)
            {
                Win(level);
                yield break;
            }
            yield return new WaitForSeconds(1f);
            SecondsToEndLevel--;
        }
    }

    void Win(Level level)
    {
        State = Outcome.Won;
        Levels.PlayerWonCurrentLevel = true;
        ads?.ShowLevelPlacement(ILevelAdverts.LevelWin);
        HostBridge.For(Engine).ShowInterstitial();
        gameLevelUI?.ShowWinPopup(level.coinsReward, level.prize);
        if (Engine.Services.Find<Platform.Storage.PlayerPrefs>() is { } prefs)
        {
            prefs.SetInt(SaveKeys.Bank, prefs.GetInt(SaveKeys.Bank) + level.coinsReward);
            prefs.SetInt(SaveKeys.TotalDriftScore, Score);
            prefs.SetInt(SaveKeys.TotalReward, level.coinsReward);
        }
    }

    void Lose()
    {
        State = Outcome.Lost;
        HostBridge.For(Engine).ShowInterstitial();
        ads?.ShowLevelPlacement(ILevelAdverts.LevelLose);
        gameplayUI?.ShowEnginePopup();
        gameLevelUI?.losePopup?.SetActive(true);
    }

    /// <summary>The popups' OK: back to the garage.</summary>
    public void GoToMenu() => gameplayUI?.BackToMenu();

    /// <summary>The popups' Restart: the restart placement, then the city again with the same level.</summary>
    public void RetartLevel()
    {
        if (ads is null) RetartLevelCallback();
        else ads.ShowLevelPlacement(ILevelAdverts.LevelRestart, RetartLevelCallback);
    }

    public void RetartLevelCallback() => gameplayUI?.ReloadScene();

    protected override void OnDestroy()
    {
        if (gameLevelUI is null) return;
        gameLevelUI.levelUI?.SetActive(false);
        Destroy(gameLevelUI.gameObject);
    }
}
