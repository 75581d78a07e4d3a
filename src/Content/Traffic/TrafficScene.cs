using System.Numerics;
using Game.city.traffic;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Traffic;

/// <summary>Set as a service before the city loads to start it with the traffic off.</summary>
public sealed class TrafficChoice
{
    public bool Off;
}

/// <summary>
/// Puts the traffic into the city: the event hub on every point of the city's traffic graph ("Path"), a car-sized
/// box per point whose view decides whether a car may appear there unseen, the car pool, the controller and the
/// spawner volume around the camera.
/// </summary>
public static class TrafficScene
{
    /// <summary>The box a car may fill at a point: wide as a bus, as long as one, standing on the road.</summary>
    static readonly Mesh checkBox = new MeshBuilder().Box(new Vector3(0f, 1.7f, 0f), new Vector3(3f, 3.4f, 12.5f), Color.white).Build("traffic spawn check");

    public static TrafficController? Build(Engine engine, Transform camera)
    {
        var paths = engine.Find("Path");
        var graph = paths?.GetComponent<Game.city.traffic.Path>();
        if (paths is null || graph is null) return null;
        var hub = new PathSystemEvents();
        for (int i = 0; i < graph.pathPoints.Length; i++)
        {
            var point = graph.pathPoints[i];
            point.pathSystemEvents = hub;
            point.spawnerCanFind = i % TrafficTuning.SpawnPointEvery == 0;
            point.allowSpawnInPoint = true;
            point.colliderRadius = TrafficTuning.PointReach;
            point.gameObject.AddComponent<MeshFilter>().sharedMesh = checkBox;
            // Never drawn: only its box is tested against the camera's view.
            var check = point.gameObject.AddComponent<MeshRenderer>();
            check.enabled = false;
            point.toCheckVisibleMeshRenderer = check;
        }

        var poolObject = new GameObject(engine, "TrafficCarsPool");
        var pool = poolObject.AddComponent<TrafficCarsPool>();
        pool.amount = TrafficTuning.PoolAmount;
        pool.willGrow = true;
        var templates = TrafficCars.Templates(engine);
        for (int i = 0; i < templates.Length; i++)
            pool.pooledObjects.Add(new RandomPooledObject { probability = TrafficTuning.Models[i].Weight, template = templates[i].GetComponent<TrafficCar>() });

        var controller = new GameObject(engine, "TrafficController").AddComponent<TrafficController>();
        controller.playerCamera = camera.GetComponent<Camera>();
        controller.pathSystemEvents = hub;
        controller.trafficCarsPool = pool;
        controller.maxCarsCountInMap = TrafficTuning.MaxCars;
        controller.allowSpawnRadius = TrafficTuning.AllowSpawnRadius;
        controller.trafficPaths = paths;

        var finder = new GameObject(engine, "Pathfinder").AddComponent<Pathfinder>();
        finder.trafficController = controller;
        var follow = new GameObject(engine, "Traffic spawner target");
        follow.transform.SetParent(camera, false);
        follow.transform.localPosition = new Vector3(0f, 0f, TrafficTuning.VolumeAheadOfCamera);
        finder.targetTransform = follow.transform;
        finder.halfExtents = new Vector3(TrafficTuning.VolumeHalfSize, 60f, TrafficTuning.VolumeHalfSize);
        return controller;
    }
}
