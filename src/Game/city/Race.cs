using System.Collections;
using System.Numerics;
using Game.vehicle;
using Platform.Core;

namespace Game.city;

/// <summary>
/// One race course of the city: its kind, start grid, ordered checkpoints, route line and the waypoint chain the
/// computer drivers follow. The authored fields are set when the city is built; the run-time fields are reset at
/// each start by the race flow. Each step it ranks the player and runs the clock.
/// </summary>
public class Race : Behaviour
{
    /// <summary>Race kind; "Circuit" is driven for several laps, any other kind once through.</summary>
    public string race_type = "";
    /// <summary>The route line shown while the race runs.</summary>
    public GameObject? roadLine;
    /// <summary>Start grid: children are the slots in order, the last one the player's.</summary>
    public Transform? spawn_points;
    /// <summary>Children are the checkpoints in driving order.</summary>
    public Transform? checkpoints;
    /// <summary>Waypoint chain for the computer drivers.</summary>
    public Transform? path;

    public int checkpoint;
    public int lap = 1;
    public int laps = 1;
    public int player_place = 1;
    public Car[] cars = [];
    public Car? player_car;
    public Gameplay_UI? game_manager;
    public float race_time;
    public bool race_started;
    public bool started;
    public bool finished;
    public bool another_scene;
    /// <summary>The player has crossed the finish; the clock and the place stop then, not when the winner finishes.</summary>
    public bool player_finished;
    /// <summary>Cars that have completed this run, the player included.</summary>
    public int finishers;

    public bool IsCircuit => race_type == "Circuit";

    public int CheckpointCount => checkpoints?.childCount ?? 0;

    /// <summary>The checkpoint a car must pass next, or null past the end.</summary>
    public Transform? NextCheckpointOf(Car car) =>
        checkpoints is not null && car.checkpoint >= 0 && car.checkpoint < checkpoints.childCount ? checkpoints.GetChild(car.checkpoint) : null;

    /// <summary>Countdown: called by the city controller once the intro has played.</summary>
    public void StartRace()
    {
        StopAllCoroutines();
        ResetRun();
        StartCoroutine(Countdown());
    }

    /// <summary>A fresh run: no clock, no progress, no finishers.</summary>
    public void ResetRun()
    {
        race_started = false;
        finished = false;
        player_finished = false;
        finishers = 0;
        race_time = 0f;
        lap = 1;
        checkpoint = 0;
        if (player_car != null)
        {
            player_car.checkpoint = 0;
            player_car.lap = 1;
        }
    }

    IEnumerator Countdown()
    {
        race_started = false;
        player_place = 0;
        race_time = 0f;
        lap = 1;
        checkpoint = 0;
        if (checkpoints is not null)
            for (int i = 0; i < checkpoints.childCount; i++) checkpoints.GetChild(i).gameObject.SetActive(true);
        roadLine?.SetActive(true);

        game_manager?.ShowOnlyCheckpointMarker(0);
        yield return new WaitForSeconds(0.1f);

        cars = FindObjectsOfType<Car>();
        foreach (var c in cars)
        {
            c.lap = 1;
            c.checkpoint = 0;
            if (IsCircuit) c.circuit_race = true;
        }
        yield return new WaitForSeconds(2f);

        for (int n = 3; n >= 1; n--)
        {
            Title(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
        }

        Title("开始");
        foreach (var c in cars)
        {
            c.WaitMode = false;
            c.EBrakeValue = 0f;
        }
        if (player_car != null) player_car.checkpoint = 0;
        game_manager?.SetRaceGpsTarget(checkpoints is not null && checkpoints.childCount > 0 ? checkpoints.GetChild(0) : null);
        race_started = true;
        yield return new WaitForSeconds(1f);
        Title("");
    }

    void Title(string text)
    {
        if (game_manager?.race_title is { } t) t.text = text;
    }

    protected override void FixedUpdate()
    {
        // The player's own clock and place: they run on after a computer car has won, until the player is through.
        if (!player_finished && race_started && player_car != null)
        {
            player_place = 1;
            float own = DistanceToNext(player_car);
            foreach (var c in cars)
            {
                if (c == null || c == player_car) continue;
                if (c.lap > player_car.lap
                    || (c.lap == player_car.lap && c.checkpoint > player_car.checkpoint)
                    || (c.lap == player_car.lap && c.checkpoint == player_car.checkpoint && DistanceToNext(c) < own))
                    player_place++;
            }
        }
        if (race_started && !player_finished) race_time += 0.02f;
    }

    float DistanceToNext(Car car)
    {
        var next = NextCheckpointOf(car);
        return next is null ? float.MaxValue : Vector3.Distance(car.transform.position, next.position);
    }

    /// <summary>Progress of one car at checkpoint <paramref name="c"/>; checkpoints count only in order.</summary>
    public void NextCheckpoint(Car car, int c)
    {
        if (car == null || c != car.checkpoint) return;
        int n = CheckpointCount;
        bool isPlayer = car == player_car;
        if (c < n - 1)
        {
            car.checkpoint++;
            if (isPlayer) PointGpsAt(car.checkpoint);
            return;
        }
        if (IsCircuit && car.lap < laps)
        {
            car.checkpoint = 0;
            if (isPlayer) PointGpsAt(0);
            car.lap++;
            return;
        }
        car.WaitMode = true;
        // Past the last gate: a car that is through ranks ahead of every car still driving.
        car.checkpoint = n;
        finishers++;
        finished = true;
        if (isPlayer)
        {
            player_finished = true;
            player_place = finishers;
            game_manager?.ShowNextGate(-1);
            game_manager?.SetRaceGpsTarget(null);
            game_manager?.Finish(player_place, race_time);
            roadLine?.SetActive(false);
        }
    }

    /// <summary>The last checkpoint the car has passed on this lap, or null before the first.</summary>
    public Transform? LastPassedOf(Car car) =>
        checkpoints is not null && car.checkpoint > 0 && car.checkpoint <= checkpoints.childCount ? checkpoints.GetChild(car.checkpoint - 1) : null;

    void PointGpsAt(int index)
    {
        if (game_manager is null || checkpoints is null || index >= checkpoints.childCount) return;
        game_manager.SetRaceGpsTarget(checkpoints.GetChild(index));
        game_manager.ShowOnlyCheckpointMarker(index);
    }
}
