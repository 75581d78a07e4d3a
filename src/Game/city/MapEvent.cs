using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.city;

/// <summary>A placed event marker: a glowing post labelled with its race kind and reward; driving in offers the race.</summary>
public class MapEvent : Behaviour, IRaceEvent
{
    public Gameplay_UI? game_manager;
    public int event_index { get; set; }
    public string event_type = "";
    public int reward { get; set; }
    public Text? title, info;
    /// <summary>The part that faces the camera; the tutorial points the GPS arrow at it.</summary>
    public Transform? billboard;
    public Transform? player;
    public Race? race;
    public int laps { get; set; }

    protected override void Start()
    {
        if (title is not null) title.text = event_type + " 比赛";
        if (info is not null) info.text = "奖励: " + reward + " 金币";
        if (race is not null) race.laps = laps;
    }

    protected override void FixedUpdate()
    {
        if (billboard is null) return;
        var cam = Camera.MainOf(Engine);
        if (cam is null) return;
        // Turned about the vertical only, so the boards stay upright when seen from above.
        Vector3 to = billboard.position - cam.transform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        billboard.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || game_manager is null || race is null) return;
        game_manager.boss_race = game_manager.bossSystem?.CurrentRaceIsBossRace ?? false;
        game_manager.ShowRaceConfirmation(race, this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) game_manager?.CloseRaceConfirmation();
    }

    // Our cars carry their hull collider on the tagged root; a collider on a child of the car counts as well.
    static bool IsPlayer(Collider other) =>
        other.gameObject.CompareTag("Player") || other.transform.parent?.gameObject.CompareTag("Player") == true;
}
