using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.city;

// The 400 saved event records, the few placed as markers, and their entries on the map.
public sealed partial class Gameplay_UI
{
    public Transform? events_poses;
    public GameObject? event_template;
    public GameObject[] events = [];
    public MapEvent[] mapEventsInstances = [];
    public string[] events_types = [];
    public List<MapEventUI> mapEnevtsUI = new();
    /// <summary>Child 0: template of an event's map entry; children 1 to n: the entries of the placed events.</summary>
    public Transform? map_events;
    /// <summary>Child 0: template of an edge arrow; children 1 to n: the arrows of the placed events.</summary>
    public Transform? far_events;
    public Color bossEventColor = new(1f, 0.15f, 0.15f);
    public BossSystem? bossSystem;

    partial void HideEventObjects() => DisableEvents();
    partial void RebuildEventMarkers() => ResetEvents();
    partial void PlayerWonTheRace() => bossSystem?.PlayerWonTheRace();

    /// <summary>The boss race has been won: one level up when the scene has a level manager.</summary>
    public void BossPassed()
    {
        if (levelManager != null) levelManager.LevelUp(1);
    }

    /// <summary>Writes the 400 event records on the first visit.</summary>
    public void GenerateEvents()
    {
        var prefs = Prefs;
        if (prefs is null || prefs.GetInt(SaveKeys.NewEvents) == 1) return;
        int poses = Math.Max(1, events_poses?.childCount ?? 1);
        for (int i = 0; i < SaveKeys.EventCount; i++)
        {
            prefs.SetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Pos), i % poses);
            prefs.SetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Reward), 500 + 30 * i + 50 * Random.Range(0, 3));
            prefs.SetColor(SaveKeys.Event(i, SaveKeys.EventSuffix.Color), Color32.FromColor(Color.HSVToRGB(Random.Range(0f, 1f), 1f, 1f)));
            prefs.SetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Race), Random.Range(0, Races.Length));
            prefs.SetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.RaceLaps), Random.Range(2, 5));
        }
        prefs.SetInt(SaveKeys.NewEvents, 1);
    }

    /// <summary>The number of regular events now open (races left before the boss race).</summary>
    public int CalculateUnlockedEventsCount() => bossSystem?.AvaibleRaces ?? 0;

    /// <summary>Rebuilds the placed events and their map entries from the saved records and the boss progress.</summary>
    public void ResetEvents()
    {
        ClearPlacedEvents();
        var prefs = Prefs;
        if (prefs is null) return;
        int available = CalculateUnlockedEventsCount();
        bool bossDue = bossSystem?.CurrentRaceIsBossRace ?? false;
        int k = 0;
        for (int i = 0; i < SaveKeys.EventCount; i++)
        {
            if (available > 0 && k < available)
            {
                if (prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Passed)) != 0) continue;
                int race = prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Race));
                string kind = race >= 0 && race < Races.Length ? Races[race].race_type : "";
                AddEvent(i, prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Pos)), prefs.GetColor(SaveKeys.Event(i, SaveKeys.EventSuffix.Color)),
                    kind, prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Reward)), race, prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.RaceLaps)), false);
                k++;
            }
            else if (bossDue)
            {
                if (prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Passed)) != 0) continue;
                AddEvent(i, prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Pos)), bossEventColor, "BOSS",
                    prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Reward)), prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.Race)),
                    prefs.GetInt(SaveKeys.Event(i, SaveKeys.EventSuffix.RaceLaps)), true);
                break;
            }
            else break; // every open regular event is placed; nothing later can be
        }
        for (int i = 0; i < placed.Count; i++)
        {
            if (map_events is not null && i + 1 < map_events.childCount) map_events.GetChild(i + 1).gameObject.SetActive(true);
            if (far_events is not null && i + 1 < far_events.childCount) far_events.GetChild(i + 1).gameObject.SetActive(true);
        }
        mapEventsInstances = [.. placed];
        events = [.. placed.Select(e => e.gameObject)];
    }

    readonly List<MapEvent> placed = new();

    void ClearPlacedEvents()
    {
        // Detached before the deferred destroy so entry i + 1 is the entry of event i at once.
        ClearCopies(map_events);
        ClearCopies(far_events);
        foreach (var e in events)
            if (e != null) Engine.Destroy(e);
        placed.Clear();
        mapEnevtsUI.Clear();
        events = [];
        mapEventsInstances = [];
    }

    void ClearCopies(Transform? container)
    {
        if (container is null) return;
        for (int i = container.childCount - 1; i >= 1; i--)
        {
            var child = container.GetChild(i);
            child.SetParent(null);
            Engine.Destroy(child.gameObject);
        }
    }

    /// <summary>Places one event: its marker at pose <paramref name="pose"/>, its map entry and its edge arrow.</summary>
    public void AddEvent(int event_index, int pose, Color color, string type, int reward, int race, int laps, bool bossEvent)
    {
        if (event_template is null || events_poses is null || events_poses.childCount == 0) return;
        var at = events_poses.GetChild(Math.Clamp(pose, 0, events_poses.childCount - 1));
        var marker = Instantiate(event_template, at.position, at.rotation);
        var mapEvent = marker.GetComponent<MapEvent>() ?? marker.AddComponent<MapEvent>();
        mapEvent.event_type = type;
        mapEvent.event_index = event_index;
        mapEvent.reward = reward;
        mapEvent.game_manager = this;
        mapEvent.laps = laps;
        mapEvent.race = race >= 0 && race < Races.Length ? Races[race] : null;
        placed.Add(mapEvent);
        // The post glows in the event's colour.
        foreach (var r in marker.GetComponentsInChildren<MeshRenderer>())
            if (r.material is { } m)
            {
                m.color = color;
                m.SetColor("_EmissionColor", color);
            }
        var markerPosition = marker.transform.position;

        if (map_events is not null && map_events.childCount > 0)
        {
            var entry = CopyChildZero(map_events);
            if (entry.GetComponent<MapEventUI>() is { } ui)
            {
                ui.Initialize(type, () => SetUpTeleport(markerPosition), bossEvent, bossEvent ? EventStyle.BossEvent : EventStyle.Default);
                mapEnevtsUI.Add(ui);
            }
            if (entry.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = CityMap.MapPoint(markerPosition, minimap_scale);
            if (entry.GetComponent<Image>() is { } image) image.color = color;
            entry.SetActive(true);
        }
        if (far_events is not null && far_events.childCount > 0)
        {
            var arrow = CopyChildZero(far_events);
            if (arrow.transform.childCount > 0 && arrow.transform.GetChild(0).GetComponent<Image>() is { } image) image.color = color;
            arrow.SetActive(true);
        }
    }

    GameObject CopyChildZero(Transform container)
    {
        var template = container.GetChild(0);
        var copy = Instantiate(template.gameObject, container);
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localScale = template.localScale;
        copy.transform.localRotation = System.Numerics.Quaternion.Identity;
        return copy;
    }

    /// <summary>Hides every placed event marker.</summary>
    public void DisableEvents()
    {
        foreach (var e in events)
            if (e != null) e.SetActive(false);
    }

    /// <summary>The placed event nearest to the player's car; null when none is placed.</summary>
    public MapEvent? GetNearestToPlayerMapEvent()
    {
        if (car == null) return null;
        MapEvent? nearest = null;
        float best = MathF.Pow(2f, 31f);
        var from = car.transform.position;
        foreach (var e in mapEventsInstances)
        {
            if (e == null) continue;
            float d = System.Numerics.Vector3.Distance(from, e.transform.position);
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }
        return nearest;
    }
}
