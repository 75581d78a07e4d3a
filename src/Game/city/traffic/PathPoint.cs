using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.city.traffic;

/// <summary>A node of the traffic road graph: a car here may drive on to any of <see cref="connectedPoints"/>.</summary>
public class PathPoint : Behaviour
{
    public PathSystemEvents? pathSystemEvents;
    /// <summary>Directed edges: the points a car may drive to from here.</summary>
    public PathPoint[] connectedPoints = [];
    /// <summary>Whether a car may appear here unseen is decided by this renderer's visibility.</summary>
    public MeshRenderer? toCheckVisibleMeshRenderer;
    public bool allowSpawnInPoint;
    /// <summary>Reach of the point, metres.</summary>
    public float colliderRadius = 2f;
    /// <summary>The spawner volume finds this point (and offers it a car) when it comes inside.</summary>
    public bool spawnerCanFind = true;

    static readonly Collider[] overlapScratch = new Collider[32];

    public Vector3 Position => transform.position;

    /// <summary>Traffic cars whose colliders touch a sphere of the point's reach around it.</summary>
    public int CountNumberOfCarsInPoint()
    {
        int n = PhysicsWorld.Of(Engine).OverlapSphereNonAlloc(Position, colliderRadius, overlapScratch);
        int cars = 0;
        for (int i = 0; i < n; i++)
        {
            if (overlapScratch[i].GetComponent<TrafficCar>() is not null) cars++;
            overlapScratch[i] = null!;
        }
        return cars;
    }

    /// <summary>A traffic car is within reach this step: the point tells the hub, unless it is switched off.</summary>
    public void CarInReach(TrafficCar car)
    {
        if (!isActiveAndEnabled) return;
        pathSystemEvents?.InvokeOnCarEnterInPointEvent(new PointToCar(this, car));
    }
}
