using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;

namespace Game.city.traffic;

/// <summary>
/// Puts pooled cars on path points where the player will not see them appear, gives each car its next point when
/// it reaches one, keeps the number of cars near its limit by returning those no camera sees, and switches the
/// traffic off and on for races.
/// </summary>
public sealed class TrafficController : Behaviour
{
    public Camera? playerCamera;
    public PathSystemEvents? pathSystemEvents;
    public TrafficCarsPool? trafficCarsPool;
    public int maxCarsCountInMap;
    /// <summary>Minimum distance, metres, from the camera for a spawn on a point without the unseen-spawn flag.</summary>
    public float allowSpawnRadius;
    /// <summary>Parent of all paths; inactive while traffic is off.</summary>
    public GameObject? trafficPaths;
    public HashSet<TrafficCar> instCars = new(TrafficCar.BySerial);

    HashSet<TrafficCar> spareSet = new(TrafficCar.BySerial);
    // Cars that were in view when the traffic went off: no longer counted, each goes back once no camera sees it.
    readonly List<TrafficCar> leftInView = new();
    readonly List<int> nearScratch = new();
    Action<PointToCar>? listener;

    /// <summary>Every point of the paths under <see cref="trafficPaths"/>, built on first use.</summary>
    public PathPointIndex? Index { get; private set; }
    /// <summary>The points the spawner volume can find.</summary>
    public PathPointIndex? SpawnIndex { get; private set; }
    public int SpawnCount { get; private set; }
    public int ReturnCount { get; private set; }
    /// <summary>Told of each car just placed on a point (for read-outs); null costs nothing.</summary>
    public Action<TrafficCar>? Spawned;
    public IReadOnlyList<TrafficCar> LeftInView => leftInView;

    protected override void Start()
    {
        listener ??= WhenCarReachedThePoint;
        pathSystemEvents?.OnCarEnterInPointAddListner(listener);
        BuildIndex();
    }

    protected override void OnDestroy() => pathSystemEvents?.OnCarEnterInPointRemoveListner(listener);

    public PathPointIndex BuildIndex()
    {
        if (Index is not null) return Index;
        var points = new List<PathPoint>();
        if (trafficPaths is not null)
            foreach (var path in trafficPaths.GetComponentsInChildren<Path>(includeInactive: true)) points.AddRange(path.pathPoints);
        Index = new PathPointIndex(points);
        SpawnIndex = new PathPointIndex(points.Where(p => p.spawnerCanFind).ToList());
        return Index;
    }

    Camera? View => playerCamera != null ? playerCamera : playerCamera = Camera.MainOf(Engine);

    protected override void FixedUpdate()
    {
        ReportReach();
        ReturnLeftInViewOnceUnseen();
    }

    /// <summary>Each step, every point tells the hub of each traffic car within its reach.</summary>
    void ReportReach()
    {
        var index = Index;
        if (index is null || index.Count == 0) return;
        var cars = LiveTrafficCars.Of(Engine).Cars;
        float reach = index.MaxReach;
        for (int c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            Vector3 at = car.transform.position;
            nearScratch.Clear();
            index.Query(at - new Vector3(reach), at + new Vector3(reach), nearScratch);
            for (int k = 0; k < nearScratch.Count; k++)
            {
                int i = nearScratch[k];
                var point = index[i];
                if (Vector3.Distance(index.PositionOf(i), at) <= point.colliderRadius) point.CarInReach(car);
            }
        }
        nearScratch.Clear();
    }

    void ReturnLeftInViewOnceUnseen()
    {
        for (int i = leftInView.Count - 1; i >= 0; i--)
        {
            var car = leftInView[i];
            if (car == null || !car.gameObject.activeInHierarchy) { leftInView.RemoveAt(i); continue; }
            if (IsSeen(car)) continue;
            leftInView.RemoveAt(i);
            if (!Return(car)) Destroy(car.gameObject);
        }
    }

    static bool IsSeen(TrafficCar car) => car.visibleChecker is { Visible: true };

    bool Return(TrafficCar car)
    {
        if (trafficCarsPool is null || !trafficCarsPool.ReturnToPool(car)) return false;
        ReturnCount++;
        return true;
    }

    public bool CanBeSpawned(PathPoint point)
    {
        var view = View;
        if (view is null) return false;
        if (point.allowSpawnInPoint && point.toCheckVisibleMeshRenderer is { } check && !view.IsObjectVisible(check)) return true;
        return Vector3.Distance(point.Position, view.transform.position) > allowSpawnRadius && point.CountNumberOfCarsInPoint() == 0;
    }

    public void InstantiateCarInPoint(PathPoint point)
    {
        if (!CanBeSpawned(point)) return;
        var car = trafficCarsPool?.GetPooledObject();
        if (car is null) return;
        car.Place(point.Position + Vector3.UnitY, point.transform.rotation);
        car.ResetCar();
        instCars.Add(car);
        SpawnCount++;
        Spawned?.Invoke(car);
        if (instCars.Count > maxCarsCountInMap) CheckAndDeactivateInvisibleCars();
    }

    /// <summary>Returns every tracked car no camera sees; the seen ones stay, even above the limit.</summary>
    public void CheckAndDeactivateInvisibleCars()
    {
        var kept = spareSet;
        kept.Clear();
        foreach (var car in instCars)
        {
            if (car == null) continue;
            if (IsSeen(car)) kept.Add(car);
            else Return(car);
        }
        spareSet = instCars;
        spareSet.Clear();
        instCars = kept;
    }

    /// <summary>Returns every unseen car; seen ones drive on untracked and go back as soon as no camera sees them.</summary>
    public void DeactivateAllCars()
    {
        foreach (var car in instCars)
        {
            if (car == null) continue;
            if (IsSeen(car))
            {
                if (!leftInView.Contains(car)) leftInView.Add(car);
                continue;
            }
            if (!Return(car)) Destroy(car.gameObject);
        }
        instCars = new HashSet<TrafficCar>(TrafficCar.BySerial);
    }

    public void ToggleTraffic(bool t)
    {
        trafficPaths?.SetActive(t);
        if (!t) DeactivateAllCars();
    }

    /// <summary>The hub's listener: a car at a point drives on to one of its connections, picked at random.</summary>
    public void WhenCarReachedThePoint(PointToCar pointToCar)
    {
        var connected = pointToCar.Point.connectedPoints;
        if (connected.Length == 0)
        {
            pointToCar.Car.targetTransform = null;
            return;
        }
        var next = connected[Random.Range(0, connected.Length)];
        if (next != null) pointToCar.Car.targetTransform = next.transform;
    }
}
