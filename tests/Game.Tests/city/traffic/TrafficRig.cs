/*
 * Builds the world that the traffic tests share: a seeded game with physics and a camera, plus
 * makers for cars, path points, paths and controllers. A test normally makes points first, gathers
 * them with Paths, and passes that node and the event hub to Controller, which also builds and
 * fills the car pool. SpawnCar goes round the pool and gives a single car that no controller
 * tracks. The figures set on the car template are the ones the tests expect back as torques,
 * speeds and distances, so changing one means changing those tests. Disposing the rig disposes the
 * game.
 */
using System.Numerics;
using Game.city.traffic;
using Platform.Audio;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.city.traffic;

/// <summary>An empty world with physics and a main camera at the origin looking along +z, for traffic tests.</summary>
sealed class TrafficRig : IDisposable
{
    public TrafficRig()
    {
        // The fixed seed makes the random choices repeat from run to run.
        Game = new TestGame(seed: 5);
        Physics = PhysicsWorld.Install(Engine);
        var cam = new GameObject(Engine, "Main Camera") { tag = "MainCamera" };
        // The camera is left where it is created, so points with negative z are out of view.
        Camera = cam.AddComponent<Camera>();
        Camera.farClipPlane = 1000f;
    }

    /// <summary>A flat ground 800 m across under the origin.</summary>
    public void Ground()
    {
        // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0.
        var ground = new GameObject(Engine, "Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(800f, 1f, 800f);
        ground.center = new Vector3(0f, -0.5f, 0f);
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public PhysicsWorld Physics { get; }
    public Camera Camera { get; }

    public static readonly Mesh CarBox = new MeshBuilder().Box(Vector3.Zero, new Vector3(2f, 1.5f, 4.5f), Color.white).Build("car box");

    /// <summary>A traffic car template: a floating body (no gravity), a box hull, a drawn body, two front wheels and side sensors.</summary>
    public GameObject CarTemplate(string name = "traffic", bool onWheels = false)
    {
        // The car is built as a template, and cars enter the world only as instances of it.
        var root = Engine.CreateTemplate(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1000f;
        // Without gravity the car stays at the height where a test puts it, so no ground is
        // needed. Cars on wheels fall, and need Ground called.
        body.useGravity = onWheels;
        var hull = root.AddComponent<BoxCollider>();
        hull.size = new Vector3(2f, 1f, 4.5f);
        hull.center = new Vector3(0f, 0.15f, 0f);
        var car = root.AddComponent<TrafficCar>();
        // The mesh, its renderer and the visibility checker share one child object, apart from the
        // collider on the root.
        var model = Child(root, "Model");
        model.AddComponent<MeshFilter>().sharedMesh = CarBox;
        var paint = new Material("paint", ShaderKind.CarPaint);
        paint.SetColor("MainColor", Color.white);
        car.vehicalMeshRenderer = model.AddComponent<MeshRenderer>();
        car.vehicalMeshRenderer.sharedMaterial = paint;
        car.visibleChecker = model.AddComponent<VisibleChecker>();
        // These two give the wheel values seen in the tests: 300 when driving, 600 when the player
        // is alongside, 900 when braking.
        car.maxMotorTorque = 300f;
        car.maxBreakTorque = 900f;
        car.maxVelocity = 14f;
        // This is the speed limit inside the braking distance; beyond it the limit is maxVelocity.
        car.maxRotateVelocity = 6f;
        car.maxWheelAngle = 30f;
        car.brakingDistance = 8f;
        car.wheelRotationSpeed = 5f;
        car.beepDuration = 1f;
        // This is a force, so the impulse of a crash is divided by the fixed step before it is
        // compared: at 0.02 s it would take 1200.
        car.deadCollisionForce = 60000f;
        car.sensorLength = 4f;
        car.rfWheel = Wheel(root, "RF", 0.8f, 1.4f);
        car.lfWheel = Wheel(root, "LF", -0.8f, 1.4f);
        // The rear wheels are not assigned to the car, so steering and torque are checked on the
        // front pair alone.
        Wheel(root, "RR", 0.8f, -1.4f);
        Wheel(root, "LR", -0.8f, -1.4f);
        car.rightSensor = Child(root, "right sensor").transform;
        // The hull is 1 m wide to each side, so a sensor at 1.2 m starts outside the car's own
        // collider.
        car.rightSensor.localPosition = new Vector3(1.2f, 0f, 0f);
        // A yaw of 90 degrees turns the sensor's forward axis from +z to +x, so it looks away from
        // the car; the left one mirrors it.
        car.rightSensor.localRotation = Rotations.Euler(0f, 90f, 0f);
        car.leftSensor = Child(root, "left sensor").transform;
        car.leftSensor.localPosition = new Vector3(-1.2f, 0f, 0f);
        car.leftSensor.localRotation = Rotations.Euler(0f, -90f, 0f);
        var horn = Child(root, "horn").AddComponent<AudioSource>();
        horn.clip = new AudioClip("beep", new float[100], 22050);
        car.beepAudioSource = horn;
        return root;
    }

    /// <summary>
    /// Adds one wheel at the given side and length offset, with the collider and the traffic part
    /// on the same node, and returns the part so that the caller can assign it.
    /// </summary>
    static TrafficCarWheel Wheel(GameObject root, string name, float x, float z)
    {
        var node = Child(root, name);
        node.transform.localPosition = new Vector3(x, -0.3f, z);
        var wheel = node.AddComponent<WheelCollider>();
        wheel.radius = 0.33f;
        wheel.suspensionDistance = 0.2f;
        wheel.suspensionSpring = new JointSpring { spring = 35000f, damper = 3500f, targetPosition = 0.5f };
        var part = node.AddComponent<TrafficCarWheel>();
        part.wheel = wheel;
        return part;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        // Passing false keeps the local pose, so the child sits at its parent's origin until it is
        // moved.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Builds a new template on each call and instantiates it directly. The car has no target, so
    /// it brakes until a test gives it one.
    /// </summary>
    public TrafficCar SpawnCar(Vector3 at, Quaternion? rotation = null) =>
        Engine.Instantiate(CarTemplate(), at, rotation ?? Quaternion.Identity).GetComponent<TrafficCar>()!;

    /// <summary>A path point with a car-sized check box and the given reach.</summary>
    public PathPoint Point(Vector3 at, PathSystemEvents? hub = null, bool allowSpawn = false, Transform? parent = null, float reach = 3f)
    {
        var go = new GameObject(Engine, "point");
        if (parent is not null) go.transform.SetParent(parent, false);
        // The world position is set after parenting, so the given place holds whatever the
        // parent's own position is.
        go.transform.position = at;
        var point = go.AddComponent<PathPoint>();
        point.pathSystemEvents = hub;
        point.allowSpawnInPoint = allowSpawn;
        point.colliderRadius = reach;
        var check = new GameObject(Engine, "check");
        check.transform.SetParent(go.transform, false);
        // The check object has the size of a car, so the view test asks whether a car standing
        // here would be seen, not just the point's centre.
        check.AddComponent<MeshFilter>().sharedMesh = CarBox;
        var r = check.AddComponent<MeshRenderer>();
        // The renderer is there for its bounds and is never drawn.
        r.enabled = false;
        point.toCheckVisibleMeshRenderer = r;
        return point;
    }

    /// <summary>A controller with a pool of <paramref name="amount"/> cars over a "Paths" node holding <paramref name="points"/>.</summary>
    public TrafficController Controller(int amount, int limit, float spawnRadius, PathSystemEvents hub, GameObject paths, bool grow = false, bool onWheels = false)
    {
        var poolGo = new GameObject(Engine, "pool");
        var pool = poolGo.AddComponent<TrafficCarsPool>();
        pool.amount = amount;
        pool.willGrow = grow;
        // The template has to be in the list before CreatePool, which draws from the list for each
        // object it makes.
        pool.pooledObjects.Add(new RandomPooledObject { probability = 1f, template = CarTemplate(onWheels: onWheels).GetComponent<TrafficCar>() });
        pool.CreatePool();
        var controller = new GameObject(Engine, "TrafficController").AddComponent<TrafficController>();
        // The tests judge what is in view through this camera, so the controller is given the
        // rig's own.
        controller.playerCamera = Camera;
        controller.pathSystemEvents = hub;
        controller.trafficCarsPool = pool;
        controller.maxCarsCountInMap = limit;
        controller.allowSpawnRadius = spawnRadius;
        controller.trafficPaths = paths;
        return controller;
    }

    /// <summary>
    /// Gathers the points under one node, so that switching this node off switches all of them off.
    /// </summary>
    public static GameObject Paths(Engine engine, params PathPoint[] points)
    {
        var node = new GameObject(engine, "Paths");
        var path = node.AddComponent<Game.city.traffic.Path>();
        // Passing true keeps each point where it stands in the world.
        foreach (var p in points) p.transform.SetParent(node.transform, true);
        path.pathPoints = points;
        return node;
    }

    public void Dispose() => Game.Dispose();
}
