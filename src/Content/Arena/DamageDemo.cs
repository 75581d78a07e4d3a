using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Arena;

/// <summary>
/// Two small scenes for looking at damage: "crash_demo" sends a car at 20 m/s into a wall with body deformation
/// switched on (whatever the saved setting) and rolls it back so the bent front shows, seen from beside the wall; "wreck_demo" destroys a car at once and
/// watches it burn.
/// </summary>
public static class DamageDemo
{
    public const string CrashName = "crash_demo", WreckName = "wreck_demo";

    public static void BuildCrash(Engine engine) => Build(engine, wreck: false);
    public static void BuildWreck(Engine engine) => Build(engine, wreck: true);

    static void Build(Engine engine, bool wreck)
    {
        if (PhysicsWorld.Of(engine) is null) PhysicsWorld.Install(engine);
        var lit = new Material("demo_lit");
        var ground = new GameObject(engine, "Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(200f, 1f, 200f), new Color(0.32f, 0.33f, 0.33f)).Build("demo_ground");
        ground.AddComponent<MeshRenderer>().sharedMaterial = lit;
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(200f, 1f, 200f);
        var wall = new GameObject(engine, "Wall");
        wall.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(12f, 3f, 1.5f), new Color(0.62f, 0.6f, 0.55f)).Build("demo_wall");
        wall.AddComponent<MeshRenderer>().sharedMaterial = lit;
        wall.transform.position = new Vector3(0f, 1.5f, 20f);
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 3f, 1.5f);
        new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();

        if (!engine.Resources.Contains(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)) CarAssembler.RegisterAll(engine);
        string model = engine.Services.Find<Scenes.CarChoice>()?.Model ?? CarCatalog.Cheapest.Name;
        var template = engine.Resources.Load<GameObject>(Car_List.Folder + "/" + model) ?? engine.Resources.Load<GameObject>(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)!;
        var go = engine.Instantiate(template, new Vector3(0f, CarAssembler.GroundBelowOrigin + 0.05f, wreck ? 8f : 0f), Quaternion.Identity);
        go.name = "CAR_0";
        var car = go.GetComponent<Car>()!;
        var director = go.AddComponent<Director>();
        director.wreck = wreck;

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.transform.position = wreck ? new Vector3(-9f, 4.5f, 22f) : new Vector3(6.5f, 2.4f, 18.5f);
        camera.transform.LookAt(wreck ? new Vector3(0f, 1f, 9f) : new Vector3(0f, 0.6f, 14.5f));
        // The wreck is thrown wherever it goes; the view keeps to it.
        if (wreck)
        {
            var follow = camera.AddComponent<Scenes.FollowCamera>();
            follow.target = go.transform;
            follow.distance = 9f;
            follow.height = 4f;
        }
    }

    /// <summary>Switches deformation on and pushes the car at the wall, or destroys it, once it has built itself.</summary>
    public sealed class Director : Behaviour
    {
        public bool wreck;
        int step, crashedAt;

        protected override void FixedUpdate()
        {
            var car = GetComponent<Car>();
            if (car is null) return;
            step++;
            if (step == 2)
            {
                var damage = GetComponent<MeshDamage>();
                if (damage is not null && !damage.Active)
                {
                    damage.Active = true;
                    damage.Prepare();
                }
                if (wreck) car.health = 0f;
            }
            if (wreck || step < 2 || car.dead) return;
            if (crashedAt == 0 && car.crash_effects > 0) crashedAt = step;
            if (crashedAt == 0 && transform.position.Z < 16f)
                car.carRigidBody.velocity = new Vector3(0f, car.carRigidBody.velocity.Y, 20f);
            // Then it rolls back so the bent front can be seen.
            if (crashedAt > 0 && step > crashedAt + 20 && step < crashedAt + 70)
                car.carRigidBody.velocity = new Vector3(0f, car.carRigidBody.velocity.Y, -4f);
        }
    }
}
