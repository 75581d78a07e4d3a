using System.Collections;
using System.Globalization;
using Game.core;
using Game.progression;
using Game.vehicle;
using Platform.Core;
using Platform.UI;

namespace Game.city;

// Races: offering a course, preparing the grid, the read-outs, leaving and trying again.
public sealed partial class Gameplay_UI
{
    public Race[] Races = [];
    public bool race_mode;
    public Race? current_race;
    public IRaceEvent? current_event;
    public string race_type = "";
    public Transform? race_spawns, race_checkpoints;
    public GameObject?[] bots = [];
    public GameObject? race_mode_ui, race_confirmation;
    public GameObject? try_again_button, ok_button, try_again_button_pause, restartEventButton, finishEventButton;
    public Text? lap_text, place_text, lap_time_text;
    public Text? race_title;
    public Text? total_time_text, race_reward_text;
    public int double_reward_amount;
    public int currentRaceReward;
    public bool race_losed;
    public RacingResultWindow? resultWindow;
    public FinishPlayerListController? finishPlayerListController;
    public LevelManager? levelManager;
    /// <summary>The running race is the boss race: one opponent, the player in slot 1.</summary>
    public bool boss_race;
    /// <summary>Lengths of the intro camera runs (seconds) before a regular race and before the boss race.</summary>
    public float[] intro_lengths = [0f, 0f];
    /// <summary>The checkpoint the GPS points at while a race runs.</summary>
    public Transform? race_gps_target;
    /// <summary>The lap, place and clock bar; hidden under the result.</summary>
    public GameObject? race_readouts;

    // Duties of the map, traffic and boss parts of the city; each is filled in by its own partial file.
    partial void HideEventObjects();
    partial void RebuildEventMarkers();
    partial void PlaceCheckpointMarkers();
    partial void HideRaceMarkers();
    partial void ShowCheckpointMarkerOnly(int index);
    partial void ShowGpsTarget(Transform? target);
    partial void SetTraffic(bool on);
    partial void PlayIntro(int intro);
    partial void PlayerWonTheRace();
    partial void SuggestEngineUpgrade();

    public void ShowRaceConfirmation(Race race, IRaceEvent? raceEvent)
    {
        current_event = raceEvent;
        current_race = race;
        ShowDialog(race_confirmation);
    }

    public void CloseRaceConfirmation()
    {
        HideDialog(race_confirmation);
        current_race = null;
    }

    /// <summary>The dialog's start button; with no advert controller in the scene the race starts at once.</summary>
    public void StartRaceAd()
    {
        if (current_race == null) return;
        SetRaceGpsTarget(null);
        if (Adverts is { } ads) ads.start_race_ad(StartRace);
        else StartRace();
    }

    /// <summary>A random course for a random placed event.</summary>
    public void StartRandomEvent()
    {
        if (Races.Length == 0) return;
        current_race = Races[Random.Range(0, Races.Length)];
        var placed = FindObjectsOfType<IRaceEvent>();
        current_event = placed.Length > 0 ? placed[Random.Range(0, placed.Length)] : null;
        StartRace();
    }

    public void StartRace()
    {
        var race = current_race;
        if (race == null) return;

        global_loading?.SetActive(true);
        HideDialog(race_confirmation);
        // The read-outs and race buttons stay off through the intro flight; the countdown brings them.
        race_mode_ui?.SetActive(false);
        race_mode = true;
        ok_button?.SetActive(false);
        try_again_button?.SetActive(false);
        reset_button?.SetActive(false);
        if (total_time_text is not null) total_time_text.text = "";
        if (race_reward_text is not null) race_reward_text.text = "";
        finishEventButton?.SetActive(true);
        restartEventButton?.SetActive(true);
        if (race_title is not null) race_title.text = "准备好!";

        HideEventObjects();
        race.gameObject.SetActive(true);

        race.race_time = 0f;
        race.started = false;
        race.finished = false;
        race.player_car = car;
        race.game_manager = this;
        // A restart begins from nothing: no laps, no progress, the clock held until the green light.
        race.ResetRun();
        race.checkpoint = 0;
        race.lap = 1;
        race.laps = current_event?.laps ?? 1;
        race.cars = [];

        race_spawns = race.spawn_points;
        race_type = race.race_type;
        race_checkpoints = race.checkpoints;
        int slots = race_spawns?.childCount ?? 0;
        bots = new GameObject?[System.Math.Max(0, slots - 1)];

        if (race_spawns is not null && slots > 0)
        {
            if (boss_race)
            {
                SpawnBot(race_spawns.GetChild(0), race.path, 0);
                PlacePlayerOnGrid(race_spawns.GetChild(System.Math.Min(1, slots - 1)));
            }
            else
            {
                for (int i = 0; i < slots - 1; i++) SpawnBot(race_spawns.GetChild(i), race.path, i);
                PlacePlayerOnGrid(race_spawns.GetChild(slots - 1));
                ArrangeGridByPower(race_spawns);
            }
        }

        PlaceCheckpointMarkers();
        DrawRouteOnMap(race);
        ShowCoursePreview(race);

        float intro = intro_lengths.Length > (boss_race ? 1 : 0) ? intro_lengths[boss_race ? 1 : 0] : 0f;
        StartCoroutine(StartCourseAfter(race, intro + 1.4f));
        StartCoroutine(IntroAfter(boss_race ? 1 : 0, 1.4f));
        close_loading(1.4f);

        SetTraffic(false);
    }

    void PlacePlayerOnGrid(Transform slot)
    {
        player_grid_slot = slot;
        MovePlayerCar(slot.position, slot.rotation);
        if (car != null) car.WaitMode = true;
    }

    IEnumerator StartCourseAfter(Race race, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (race != current_race || !race_mode) yield break;
        HideCoursePreview();
        race_mode_ui?.SetActive(true);
        race_readouts?.SetActive(true);
        reset_button?.SetActive(true);
        race.StartRace();
    }

    IEnumerator IntroAfter(int intro, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PlayIntro(intro);
    }

    /// <summary>A computer car of a random catalogue model on a grid slot, held until the start.</summary>
    public void SpawnBot(Transform slot, Transform? path, int index)
    {
        if (cars.Length == 0) return;
        string model = cars[Random.Range(0, cars.Length)];
        var template = Engine.Resources.Load<GameObject>("Cars/" + model);
        if (template is null) return;
        var go = Instantiate(template, slot.position, slot.rotation);
        go.name = "Bot " + index.ToString(CultureInfo.InvariantCulture);
        var bot = go.GetComponent<Car>();
        if (bot is not null)
        {
            bot.AI = true;
            go.tag = "Bot";
            bot.aggressive_factor = Random.Range(0.2f, 0.5f);
            bot.WaitMode = true;
            float power = car != null ? car.SHP + car.THP : bot.SHP;
            bot.SHP = (int)(FieldShare(index) * power * MassRatio(bot, car));
            if (path is not null) bot.ai_path = path;
        }
        if (index >= 0 && index < bots.Length) bots[index] = go;
    }

    /// <summary>Points the GPS at a checkpoint of the running course, or nowhere.</summary>
    public void SetRaceGpsTarget(Transform? target)
    {
        race_gps_target = target;
        ShowGpsTarget(target);
    }

    public void ShowOnlyCheckpointMarker(int index)
    {
        ShowCheckpointMarkerOnly(index);
        ShowNextGate(index);
    }

    /// <summary>
    /// The player's share of the GPS step: when the GPS points at a checkpoint of the running course and the car is
    /// near enough to it, that checkpoint is taken.
    /// </summary>
    public void RaceGpsStep()
    {
        if (car == null || race_gps_target is null || current_race == null) return;
        var cp = race_gps_target.GetComponent<Checkpoint>();
        if (cp is null || cp.race != current_race) return;
        float d = System.Numerics.Vector3.Distance(car.transform.position, race_gps_target.position);
        if (cp.WithinReach(d)) cp.ActivateNextCheckPoint(car);
    }

    /// <summary>Lap or progress, clock and place, each step while a race is on.</summary>
    public void RaceReadouts()
    {
        var race = current_race;
        if (!race_mode || race == null || car == null) return;
        if (lap_text is not null)
        {
            int n = race.CheckpointCount;
            lap_text.text = race.IsCircuit
                ? car.lap.ToString(CultureInfo.InvariantCulture) + "/" + race.laps.ToString(CultureInfo.InvariantCulture)
                : Progress(car.checkpoint, n).ToString("F0", CultureInfo.InvariantCulture) + "%";
        }
        if (lap_time_text is not null) lap_time_text.text = time_to_string(race.race_time);
        // Places are ranked once the cars are released; before that there is no place to show.
        if (place_text is not null)
            place_text.text = race.race_started
                ? race.player_place.ToString(CultureInfo.InvariantCulture) + "/" + race.cars.Length.ToString(CultureInfo.InvariantCulture)
                : "";
    }

    /// <summary>Share of a one-pass course done, percent: the gates passed of all of them, so 100 only once through the last.</summary>
    public static float Progress(int passed, int gates) => gates > 0 ? System.Math.Clamp(passed, 0, gates) * 100f / gates : 0f;

    /// <summary>Minutes and seconds with three decimals: 83.5 reads 01:23.500, 5.05 reads 00:05.050.</summary>
    public static string time_to_string(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(System.Math.Round(seconds * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}.{2:D3}", span.Minutes, span.Seconds, span.Milliseconds);
    }

    /// <summary>Leaving the race; with no advert controller the interstitial is skipped.</summary>
    public void Exit_Race()
    {
        Adverts?.exit_race();
        EndRace();
    }

    public void EndRace()
    {
        global_loading?.SetActive(true);
        race_mode = false;
        race_mode_ui?.SetActive(false);
        ReleasePlayer(brakes: true);
        current_race?.gameObject.SetActive(false);
        ClearRaceTitles();
        bots = [];
        HideRaceMarkers();
        HideRouteOnMap();
        HideCoursePreview();

        if (current_race != null)
        {
            if (current_event is not null)
            {
                RebuildEventMarkers();
                current_event = null;
            }
            DestroyBots(current_race);
            current_race = null;
        }

        SetRaceGpsTarget(null);
        close_loading(0.4f);
        SetTraffic(true);
        ApplyRacePause();
    }

    public void RestartRace() => TyAgain();

    public void TyAgain()
    {
        var race = current_race;
        if (race == null) return;
        global_loading?.SetActive(true);
        race_mode = false;
        race_mode_ui?.SetActive(false);
        ReleasePlayer(brakes: false);
        race.gameObject.SetActive(false);
        ClearRaceTitles();
        bots = [];
        HideRaceMarkers();
        HideRouteOnMap();
        HideCoursePreview();
        DestroyBots(race);
        close_loading(1.4f);
        StartRace();
    }

    void ReleasePlayer(bool brakes)
    {
        if (car == null) return;
        car.WaitMode = false;
        if (!brakes) return;
        car.EBrakeValue = 0f;
        car.BrakeValue = 0f;
    }

    void ClearRaceTitles()
    {
        if (total_time_text is not null) total_time_text.text = "";
        if (race_title is not null) race_title.text = "";
    }

    void DestroyBots(Race race)
    {
        foreach (var c in race.cars)
            if (c != null && c.gameObject.tag == "Bot") Engine.Destroy(c.gameObject);
        // Bots spawned but not yet collected by the countdown go too.
        foreach (var c in FindObjectsOfType<Car>())
            if (c.gameObject.tag == "Bot") Engine.Destroy(c.gameObject);
        race.cars = [];
    }
}
