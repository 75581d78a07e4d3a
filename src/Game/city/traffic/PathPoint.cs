using Platform.Core;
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
    /// <summary>Reach of the point; replaced by the radius of its own sphere trigger when there is one.</summary>
    public float colliderRadius = 2f;
}
