using Content.Cars;
using Content.City;
using Game.city;
using Game.core;
using Game.progression;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Content.CityPlay;

/// <summary>The playable city: the generated city, the catalogue, the chase camera, the interface and the controller.</summary>
public static class OpenCityScene
{
    public static void Build(Engine engine)
    {
        PhysicsWorld.Of(engine);
        var layout = CityScene.BuildCity(engine);
        CityNavigation.Build(engine, layout.Network);

        var catalogue = new GameObject(engine, "Car_List").AddComponent<Car_List>();
        catalogue.Load_Cars();
        new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 60f;
        view.nearClipPlane = 0.3f;
        view.farClipPlane = 6000f;
        camera.AddComponent<AudioListener>();
        var chase = camera.AddComponent<CAM>();

        // Made before the controller so it starts first: a first visit with no car saved for the slot (straight from
        // the command line) drives the starter car, and the controller's start then sees a car like any other.
        var firstRun = new GameObject(engine, "FirstRunCar").AddComponent<FirstRunCar>();
        var ui = CityHudBuilder.Build(engine, engine.Find("spawns")?.transform, chase, camera.transform);
        firstRun.controller = ui;
        ChatPanelBuilder.Build(engine, ui, ui.transform, Platform.UI.UiTheme.Default);
        ConnectEvents(engine, ui);
        Campaign.CampaignLevels.Install(engine);
        LevelLayerBuilder.Build(engine, ui, LevelStarts.Cached(layout));
        // Courses stay hidden until a race starts on one.
        foreach (var race in ui.Races) race.gameObject.SetActive(false);
        ui.levelManager = new GameObject(engine, "LevelManager").AddComponent<LevelManager>();
        ui.sinematicCamera = RaceIntroClips.Build(engine, camera.transform, chase, ui.game_menu);
        ui.intro_lengths = [ui.sinematicCamera.GetAnimationTime(0), ui.sinematicCamera.GetAnimationTime(1)];
        ui.trafficController = Traffic.TrafficScene.Build(engine, camera.transform);
    }

    /// <summary>The event positions, courses, marker template, GPS arrow and boss progress the controller works with.</summary>
    static void ConnectEvents(Engine engine, Gameplay_UI ui)
    {
        ui.events_poses = engine.Find("events_poses")?.transform;
        var races = engine.Find("Races")?.transform;
        if (races is not null)
            ui.Races = Enumerable.Range(0, races.childCount).Select(i => races.GetChild(i).GetComponent<Race>()).OfType<Race>().ToArray();
        ui.event_template = EventMarkerArt.Template(engine);
        ui.gps_arrow = EventMarkerArt.GpsArrow(engine);
        var boss = ui.gameObject.AddComponent<BossSystem>();
        boss.gameplayUi = ui;
        ui.bossSystem = boss;
    }

    /// <summary>With no car saved for the current slot, spawns the starter car (without saving it) before the controller starts.</summary>
    public sealed class FirstRunCar : Behaviour
    {
        public Gameplay_UI? controller;

        protected override void Start()
        {
            if (controller is null || controller.car != null) return;
            var prefs = Engine.Services.Get<PlayerPrefs>();
            if (prefs.GetString(SaveKeys.CarPrefix(prefs.GetInt(SaveKeys.Car))).Length > 0) return;
            int index = Array.IndexOf(controller.cars, CarCatalog.Cheapest.Name);
            if (index >= 0) controller.SpawnCar(index);
        }
    }
}
