using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.city;

// The minimap that turns with the camera, the markers on it, and the GPS arrow over the car.
//
// Arrangement: map_pivot (turned by the camera's yaw) holds minimap_map and the player's arrow. minimap_map is
// turned half a turn, so its children, anchored at map points (−x·scale, −z·scale), show world +x to the right and
// +z up; the player's map point p, anchored at p on the turned map, lands on the pivot's centre.
public sealed partial class Gameplay_UI
{
    /// <summary>Map units per world unit.</summary>
    public float minimap_scale = 1f;
    public RectTransform? minimap_map, map_pivot, map_player_pivot;
    /// <summary>Beyond it an event is shown as an edge arrow on the minimap.</summary>
    public float far_distance = 200f;
    public Transform? map_race_checkpoints, map_bots;
    public Transform? gps_arrow, gps_target;
    public bool BigMapMode;
    /// <summary>How high over the car the GPS arrow floats.</summary>
    public const float GpsArrowHeight = 2.1f;

    partial void PlaceCheckpointMarkers() => ShowMapCheckpoints(current_race);
    partial void HideRaceMarkers() => HideMapCheckpoints();
    partial void ShowCheckpointMarkerOnly(int index) => DeactivateMapCheckpoint(index);
    partial void ShowGpsTarget(Transform? target) => gps_target = target;


    public void MiniMap()
    {
        if (car == null) return;
        var cam = Camera.MainOf(Engine);
        float yaw = cam?.transform.eulerAngles.Y ?? 0f;
        Vector2 p = CityMap.MapPoint(car.transform.position, minimap_scale);
        if (!BigMapMode)
        {
            if (map_pivot is not null) map_pivot.transform.localRotation = Rotations.Euler(0f, 0f, yaw);
            if (map_player_pivot is not null)
            {
                map_player_pivot.transform.rotation = Quaternion.Identity;
                map_player_pivot.anchoredPosition = Vector2.Zero;
            }
            if (minimap_map is not null) minimap_map.anchoredPosition = p;
        }
        else
        {
            if (minimap_map is not null) minimap_map.anchoredPosition = Vector2.Zero;
            if (map_player_pivot is not null)
            {
                // The arrow sits under the pivot beside the map, so it points along the camera in the map's frame.
                map_player_pivot.transform.localRotation = Rotations.Euler(0f, 0f, -yaw);
                map_player_pivot.anchoredPosition = -p;
            }
        }

        // During a race the map shows the course, not the events; they come back when it ends.
        if (race_mode) HideMapEventMarkers();
        else if (cam is not null) MapEventMarkers(cam);
        // Run with no computer cars too, so the markers of a finished race's cars are taken off.
        if (map_bots is not null) BotMarkers();
    }

    void MapEventMarkers(Camera cam)
    {
        var carPos = car!.transform.position;
        var camPos = cam.transform.position;
        var camForward = cam.transform.forward;
        for (int i = 0; i < events.Length; i++)
        {
            var entry = map_events is not null && i + 1 < map_events.childCount ? map_events.GetChild(i + 1) : null;
            var arrow = far_events is not null && i + 1 < far_events.childCount ? far_events.GetChild(i + 1) : null;
            var e = events[i];
            if (e == null || !e.activeSelf)
            {
                entry?.gameObject.SetActive(false);
                arrow?.gameObject.SetActive(false);
                continue;
            }
            var at = e.transform.position;
            if (BigMapMode || Vector3.Distance(carPos, at) < far_distance)
            {
                if (entry is not null)
                {
                    entry.gameObject.SetActive(true);
                    entry.rotation = Quaternion.Identity;
                }
                arrow?.gameObject.SetActive(false);
            }
            else
            {
                entry?.gameObject.SetActive(false);
                if (arrow is null) continue;
                arrow.gameObject.SetActive(true);
                arrow.localRotation = Rotations.Euler(0f, 0f, Vectors.SignedAngle(at - camPos, camForward, Vector3.UnitY));
            }
        }
    }

    void HideMapEventMarkers()
    {
        HideCopies(map_events);
        HideCopies(far_events);
    }

    static void HideCopies(Transform? container)
    {
        if (container is null) return;
        for (int i = 1; i < container.childCount; i++)
        {
            var go = container.GetChild(i).gameObject;
            if (go.activeSelf) go.SetActive(false);
        }
    }

    void BotMarkers()
    {
        for (int j = 0; j < map_bots!.childCount; j++)
        {
            var marker = map_bots.GetChild(j);
            var bot = j < bots.Length ? bots[j] : null;
            if (bot == null || !race_mode)
            {
                if (marker.gameObject.activeSelf) marker.gameObject.SetActive(false);
                continue;
            }
            if (marker.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = CityMap.MapPoint(bot.transform.position, minimap_scale);
            marker.localRotation = Rotations.Euler(0f, 0f, 180f - bot.transform.eulerAngles.Y);
            marker.gameObject.SetActive(true);
        }
    }

    /// <summary>Shows the checkpoints of a course on the map, each over its place; markers beyond them are hidden.</summary>
    public void ShowMapCheckpoints(Race? race)
    {
        if (map_race_checkpoints is null) return;
        var points = race?.checkpoints;
        for (int j = 0; j < map_race_checkpoints.childCount; j++)
        {
            var marker = map_race_checkpoints.GetChild(j);
            bool has = points is not null && j < points.childCount;
            if (has && marker.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = CityMap.MapPoint(points!.GetChild(j).position, minimap_scale);
            marker.gameObject.SetActive(has);
        }
    }

    public void ActivateMapCheckpoints() => ShowMapCheckpoints(current_race);

    /// <summary>Map size of the next checkpoint's dot and of the course's other dots, map units.</summary>
    public float map_next_checkpoint_size = 30f, map_checkpoint_size = 14f;

    /// <summary>
    /// Marks checkpoint <paramref name="index"/> as the next one: its dot drawn large, the course's other dots small
    /// so the way ahead still reads; −1 hides them all.
    /// </summary>
    public void DeactivateMapCheckpoint(int index)
    {
        if (map_race_checkpoints is null) return;
        int course = current_race?.checkpoints?.childCount ?? 0;
        for (int j = 0; j < map_race_checkpoints.childCount; j++)
        {
            var marker = map_race_checkpoints.GetChild(j);
            bool shown = index >= 0 && (j == index || j < course);
            if (shown && marker.GetComponent<RectTransform>() is { } rt)
            {
                float size = j == index ? map_next_checkpoint_size : map_checkpoint_size;
                rt.sizeDelta = new Vector2(size, size);
            }
            marker.gameObject.SetActive(shown);
        }
    }

    public void HideMapCheckpoints()
    {
        if (map_race_checkpoints is null) return;
        for (int j = 0; j < map_race_checkpoints.childCount; j++) map_race_checkpoints.GetChild(j).gameObject.SetActive(false);
    }

    public void GPS()
    {
        if (car == null) return;
        // Reaching a checkpoint the arrow points at is the race flow's part of this step (RaceGpsStep).
        if (gps_target != null) gps_arrow?.gameObject.SetActive(true);
        if (gps_target == null)
        {
            gps_arrow?.gameObject.SetActive(false);
            return;
        }
        if (gps_arrow is null) return;
        gps_arrow.position = car.transform.position + new Vector3(0f, GpsArrowHeight, 0f);
        gps_arrow.LookAt(gps_target.position, Vector3.UnitY);
        gps_arrow.localRotation = Rotations.Euler(10f, gps_arrow.localEulerAngles.Y, 0f);
    }
}
