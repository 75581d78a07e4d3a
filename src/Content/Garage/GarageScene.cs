using System.Numerics;
using Content.Cars;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Content.Garage;

/// <summary>The garage scene "menu": the showroom, the catalogue, the orbit camera, the garage controller and its screens.</summary>
public static class GarageScene
{
    public const string Name = "menu";

    /// <summary>Height of the orbit pivot: about the middle of a car standing on the turntable.</summary>
    public const float PivotHeight = 0.7f;

    public static void Build(Engine engine)
    {
        var look = PostProcessVolume.RenderSettingsOf(engine);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.25f, -1f, 0.35f));
        look.SunColor = new Color(1f, 0.97f, 0.92f);
        look.AmbientColor = new Color(0.46f, 0.48f, 0.55f);
        look.Fog = false;

        var props = Showroom.Build(engine);
        AddColliders(engine, props);

        var sceneSettings = new GameObject(engine, "Scene Settings");
        Quality.QualityProfiles.AddTo(sceneSettings);
        sceneSettings.AddComponent<DesktopEdition>().isDesktop = engine.Application.Edition == Edition.Desktop;
        // Started straight into the garage (no loading scene before it), the platform questions still need an answer.
        if (engine.FindObjectOfType<SteamHelper>() is null) sceneSettings.AddComponent<SteamHelper>();

        var catalogue = new GameObject(engine, "Car List").AddComponent<Car_List>();
        catalogue.cars = CarCatalog.StoredOrder();
        // Each model's own picture, drawn from its template when the template is built.
        catalogue.cars_icons = catalogue.cars
            .Select(name => engine.Resources.Load<GameObject>(Car_List.Folder + "/" + name)?.GetComponent<Car>()?.car_icon)
            .ToArray();

        var pivot = new GameObject(engine, "Camera Pivot");
        pivot.transform.SetPositionAndRotation(new Vector3(0f, PivotHeight, 0f), Rotations.Euler(14f, 35f, 0f));
        var cameraObject = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        // Wide enough that the whole car fits at the orbit's fixed 3.9 m.
        camera.fieldOfView = 72f;
        camera.clearToSky = false;
        camera.backgroundColor = new Color(0.05f, 0.055f, 0.07f);
        cameraObject.transform.SetParent(pivot.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 0.15f, -3.9f);

        var spawn = new GameObject(engine, "Car Spot");
        spawn.transform.SetPositionAndRotation(new Vector3(0f, Showroom.TurntableTop + CarAssembler.GroundBelowOrigin, 0f), Rotations.Euler(0f, 155f, 0f));

        var menu = new GameObject(engine, "Menu").AddComponent<Menu>();
        menu.car_list = catalogue;
        menu.level_manager = new GameObject(engine, "LevelManager").AddComponent<Game.progression.LevelManager>();
        menu.spawn = spawn.transform;
        menu.cam = cameraObject;
        GaragePanels.Build(engine, menu, UiTheme.Default);
    }

    /// <summary>Boxes for the props, the walls and the floor, so the orbit camera stops in front of them.</summary>
    static void AddColliders(Engine engine, List<PropBox> props)
    {
        foreach (var p in props)
        {
            var box = p.prop.AddComponent<BoxCollider>();
            box.center = p.center;
            box.size = p.size;
        }
        var room = new GameObject(engine, "Room Shell");
        float h = Showroom.HalfSize, wallH = Showroom.WallHeight;
        Box(room, new Vector3(0f, -0.5f, 0f), new Vector3(h * 2f, 1f, h * 2f));
        Box(room, new Vector3(0f, Showroom.TurntableTop * 0.5f, 0f), new Vector3(Showroom.TurntableRadius * 1.6f, Showroom.TurntableTop, Showroom.TurntableRadius * 1.6f));
        Box(room, new Vector3(0f, wallH / 2f, h + 0.2f), new Vector3(h * 2f, wallH, 0.4f));
        Box(room, new Vector3(0f, wallH / 2f, -h - 0.2f), new Vector3(h * 2f, wallH, 0.4f));
        Box(room, new Vector3(h + 0.2f, wallH / 2f, 0f), new Vector3(0.4f, wallH, h * 2f));
        Box(room, new Vector3(-h - 0.2f, wallH / 2f, 0f), new Vector3(0.4f, wallH, h * 2f));
    }

    static void Box(GameObject on, Vector3 center, Vector3 size)
    {
        var part = new GameObject(on.Engine, "Shell Part");
        part.transform.SetParent(on.transform, false);
        var box = part.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
    }
}
