/*
 * Builds a still scene in one call: a physics world if the engine has none, the ground, one car
 * for each name in the catalogue's stored order, then a fixed camera. The cars are instantiated
 * from templates in the engine's resources, so the templates must be registered before the loop
 * loads them.
 */
using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>Every catalogue model parked in a row and held still, for looking at the bodies side by side.</summary>
public static class CarLineup
{
    public const string Name = "car_lineup";

    public static void Build(Engine engine)
    {
        if (Platform.Physics.PhysicsWorld.Of(engine) is null) Platform.Physics.PhysicsWorld.Install(engine);
        var ground = new GameObject(engine, "Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .Box(new Vector3(0, -0.5f, 0), new Vector3(200f, 1f, 200f), new Color(0.55f, 0.57f, 0.6f)).Build("lineup_ground");
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("lineup_lit");
        var box = ground.AddComponent<Platform.Physics.BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(200f, 1f, 200f);

        // The cheapest model's template is the sign that registration has already run, so building
        // another scene on the same engine does not repeat it.
        if (!engine.Resources.Contains(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)) CarAssembler.RegisterAll(engine);
        var order = CarCatalog.StoredOrder();
        for (int i = 0; i < order.Length; i++)
        {
            var template = engine.Resources.Load<GameObject>(Car_List.Folder + "/" + order[i])!;
            // Six cars to a row, centred on x = 0. i / 6 is integer division, so car 7 stands at x
            // = -5.1, z = -7.
            float x = (i % 6 - 2.5f) * 3.4f, z = i / 6 * -7f;
            var car = engine.Instantiate(template, new Vector3(x, CarAssembler.GroundBelowOrigin, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f));
            car.GetComponent<Car>()!.Driveble = false;
        }

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 50f;
        camera.transform.position = new Vector3(4f, 6f, 12f);
        camera.transform.LookAt(new Vector3(0f, 0f, -3.5f));
    }
}
