using Game.vehicle;
using Platform.Core;

namespace Game.city;

/// <summary>
/// One race course of the city: its kind, start grid, ordered checkpoints, route line and the waypoint chain the
/// computer drivers follow. The authored fields are set when the city is built; the run-time fields are reset at
/// each start by the race flow.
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

    public bool IsCircuit => race_type == "Circuit";
}
