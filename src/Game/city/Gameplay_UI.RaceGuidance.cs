using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.city;

// What shows a player the way through a race: the course's line on the minimap and the big map, and the gate
// standing over the next checkpoint.
public sealed partial class Gameplay_UI
{
    /// <summary>Holder of the route's strokes on the map (under the minimap's turned map, so the big map shows it too).</summary>
    public RectTransform? map_race_route;
    public Color route_map_color = new(1f, 0.55f, 0.1f);
    /// <summary>Stroke width of the route on the map, map units.</summary>
    public float route_map_width = 7f;
    /// <summary>Name of the visible gate under each checkpoint, shown only over the next one.</summary>
    public const string GateName = "gate";

    /// <summary>The card shown through the intro flight: the course's shape, its name and its laps.</summary>
    public GameObject? course_preview;
    public RectTransform? course_preview_route;
    public Text? course_preview_title;

    /// <summary>Draws a course's line on the map: a stroke between each pair of its waypoints, closed for a circuit.</summary>
    public void DrawRouteOnMap(Race race)
    {
        if (map_race_route is null || race.path is not { } path) return;
        var pts = new Vector2[path.childCount];
        for (int i = 0; i < pts.Length; i++) pts[i] = CityMap.MapPoint(path.GetChild(i).position, minimap_scale);
        DrawStrokes(map_race_route, pts, race.IsCircuit, route_map_width);
        map_race_route.gameObject.SetActive(true);
    }

    /// <summary>Takes the route off the map.</summary>
    public void HideRouteOnMap() => map_race_route?.gameObject.SetActive(false);

    /// <summary>
    /// The course preview before the countdown: the route fitted into the card (north up, as on the big map), the
    /// start marked, and the course's name with its laps.
    /// </summary>
    public void ShowCoursePreview(Race race)
    {
        if (course_preview is null || course_preview_route is null || race.path is not { } path || path.childCount < 2) return;
        var pts = new Vector2[path.childCount];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            var p = path.GetChild(i).position;
            // The big map's frame: world +x to the right, +z up.
            pts[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        var box = course_preview_route.sizeDelta * 0.86f;
        var span = Vector2.Max(max - min, new Vector2(1f));
        float scale = MathF.Min(box.X / span.X, box.Y / span.Y);
        var centre = (min + max) * 0.5f;
        for (int i = 0; i < pts.Length; i++) pts[i] = (pts[i] - centre) * scale;
        DrawStrokes(course_preview_route, pts, race.IsCircuit, 6f);
        if (course_preview_title is not null)
            course_preview_title.text = race.IsCircuit && race.laps > 1
                ? race.gameObject.name + " · " + race.laps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 圈"
                : race.gameObject.name;
        course_preview.SetActive(true);
    }

    public void HideCoursePreview() => course_preview?.SetActive(false);

    /// <summary>Strokes between consecutive points (map units) under a holder, reusing its children; spare ones hidden.</summary>
    void DrawStrokes(RectTransform holder, IReadOnlyList<Vector2> pts, bool closed, float width)
    {
        int n = pts.Count;
        int strokes = System.Math.Max(0, closed ? n : n - 1);
        for (int i = 0; i < strokes; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % n];
            var stroke = Stroke(holder, i);
            float length = Vector2.Distance(a, b);
            stroke.Place(new Vector2(0.5f, 0.5f), (a + b) * 0.5f, new Vector2(length + width * 0.5f, width));
            stroke.pivot = new Vector2(0.5f, 0.5f);
            stroke.transform.localRotation = Rotations.Euler(0f, 0f, MathF.Atan2(b.Y - a.Y, b.X - a.X) * (180f / MathF.PI));
            stroke.gameObject.SetActive(true);
        }
        for (int i = strokes; i < holder.transform.childCount; i++) holder.transform.GetChild(i).gameObject.SetActive(false);
    }

    RectTransform Stroke(RectTransform holder, int i)
    {
        var t = holder.transform;
        if (i < t.childCount) return t.GetChild(i).GetComponent<RectTransform>()!;
        var rt = UiFactory.Element(t, "stroke " + i);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = route_map_color;
        image.raycastTarget = false;
        return rt;
    }

    /// <summary>Raises the gate over checkpoint <paramref name="index"/> of the running course and lowers every other; −1 lowers them all.</summary>
    public void ShowNextGate(int index)
    {
        var points = current_race?.checkpoints;
        if (points is null) return;
        for (int i = 0; i < points.childCount; i++)
            if (points.GetChild(i).Find(GateName) is { } gate) gate.gameObject.SetActive(i == index);
    }
}
