using System.Numerics;
using Platform.Core;

namespace Game.city.traffic;

/// <summary>
/// The spawner volume: a box that follows its target each physics step and offers every path point that comes
/// inside it to the traffic controller. Points are found through the controller's grid of points.
/// </summary>
public sealed class Pathfinder : Behaviour
{
    public TrafficController? trafficController;
    public Transform? targetTransform;
    /// <summary>Half size of the volume, metres, along the world axes (only x and z matter for points on the ground).</summary>
    public Vector3 halfExtents = new(150f, 50f, 150f);

    int[] insideStep = [];
    // Starts past 1 so the zeroed stamps of points never seen cannot read as "inside last step".
    int step = 1;
    readonly List<int> found = new();

    protected override void FixedUpdate()
    {
        if (targetTransform != null) transform.position = targetTransform.position;
        var controller = trafficController;
        var index = controller?.SpawnIndex;
        if (controller is null || index is null) return;
        if (insideStep.Length != index.Count) insideStep = new int[index.Count];
        step++;
        Vector3 at = transform.position;
        found.Clear();
        index.Query(at - halfExtents, at + halfExtents, found);
        for (int k = 0; k < found.Count; k++)
        {
            int i = found[k];
            var point = index[i];
            // A switched-off point cannot be found, so it comes in afresh when the traffic is back.
            if (!point.isActiveAndEnabled) continue;
            bool wasInside = insideStep[i] == step - 1;
            insideStep[i] = step;
            if (!wasInside) controller.InstantiateCarInPoint(point);
        }
        found.Clear();
    }
}
