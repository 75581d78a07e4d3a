/*
 * Extends the miniature city with what the event, map and boss features need, for tests that go
 * beyond plain driving. Make builds the base city first and then hangs the extra objects on its UI
 * component, all before the first frame, when the controller starts. The caller owns the returned
 * fixture and disposes it.
 */
using System.Numerics;
using Game.city;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.city;

/// <summary>The miniature city with event positions, two courses, a marker template, the map containers and boss progress.</summary>
static class EventCity
{
    /// <summary>
    /// Spreads the poses 25 units apart in X and cycles Z through 80, 90 and 100, so no two
    /// coincide. Pose 4, for example, is (-60 + 100, 0, 80 + 10 * 1) = (40, 0, 90).
    /// </summary>
    public static Vector3 Pose(int i) => new(-60f + 25f * i, 0f, 80f + 10f * (i % 3));

    public const int PoseCount = 7;

    /// <summary>
    /// The before callback runs after the car has been saved, so it can override that save, but
    /// ahead of all the scene objects below.
    /// </summary>
    public static CityFixture Make(Action<TestGame>? before = null, int seed = 3)
    {
        var city = new CityFixture(g => { CityFixture.OwnHatch(g); before?.Invoke(g); }, seed);
        var engine = city.Engine;
        var ui = city.UI;

        var poses = new GameObject(engine, "events_poses").transform;
        for (int i = 0; i < PoseCount; i++)
        {
            var p = new GameObject(engine, "pose" + i).transform;
            p.SetParent(poses);
            p.SetPositionAndRotation(Pose(i), Rotations.Euler(0f, 30f * i, 0f));
        }
        ui.events_poses = poses;

        var races = new GameObject(engine, "Races").transform;
        ui.Races = new[] { "Sprint", "Circuit" }.Select(kind =>
        {
            var r = new GameObject(engine, kind).AddComponent<Race>();
            r.race_type = kind;
            r.transform.SetParent(races);
            // ToArray runs the projection once; a lazy sequence would create new race objects each
            // time it was enumerated.
            return r;
        }).ToArray();

        var template = engine.CreateTemplate("event");
        template.tag = "Events";
        var trigger = template.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // With its centre at y = 2, the 4-unit-high trigger reaches from the ground up to y = 4,
        // where the billboard hangs.
        trigger.size = new Vector3(6f, 4f, 6f);
        trigger.center = new Vector3(0f, 2f, 0f);
        var mapEvent = template.AddComponent<MapEvent>();
        var board = new GameObject(engine, "billboard").transform;
        board.SetParent(template.transform, false);
        board.localPosition = new Vector3(0f, 4f, 0f);
        mapEvent.billboard = board;
        mapEvent.title = new GameObject(engine, "title").AddComponent<Text>();
        mapEvent.title.transform.SetParent(board, false);
        mapEvent.info = new GameObject(engine, "info").AddComponent<Text>();
        mapEvent.info.transform.SetParent(board, false);
        ui.event_template = template;

        var map = new GameObject(engine, "minimap_map").AddComponent<RectTransform>();
        map.transform.SetParent(ui.transform, false);
        ui.minimap_map = map;
        ui.minimap_scale = 0.5f;
        var entries = new GameObject(engine, "map_events").AddComponent<RectTransform>();
        entries.transform.SetParent(map.transform, false);
        var entry = new GameObject(engine, "entry").AddComponent<RectTransform>();
        entry.transform.SetParent(entries.transform, false);
        entry.gameObject.AddComponent<Image>();
        var entryUi = entry.gameObject.AddComponent<MapEventUI>();
        var button = new GameObject(engine, "button").AddComponent<Button>();
        button.transform.SetParent(entry.transform, false);
        var label = new GameObject(engine, "label").AddComponent<Text>();
        label.transform.SetParent(entry.transform, false);
        entryUi.mapEventBtn = button;
        entryUi.raceTypeText = label;
        // Hidden only after its button and label are attached, so the map list starts with one
        // inactive, fully wired entry. The arrow under far_events is set up the same way.
        entry.gameObject.SetActive(false);
        ui.map_events = entries.transform;

        var far = new GameObject(engine, "far_events").AddComponent<RectTransform>();
        far.transform.SetParent(ui.transform, false);
        var arrow = new GameObject(engine, "arrow").AddComponent<RectTransform>();
        arrow.transform.SetParent(far.transform, false);
        var arrowImage = new GameObject(engine, "image").AddComponent<Image>();
        arrowImage.transform.SetParent(arrow.transform, false);
        arrow.gameObject.SetActive(false);
        ui.far_events = far.transform;

        // The boss system sits on the UI's own object and the two refer to each other, so both
        // links have to be set.
        var boss = ui.gameObject.AddComponent<BossSystem>();
        boss.gameplayUi = ui;
        ui.bossSystem = boss;
        return city;
    }
}
