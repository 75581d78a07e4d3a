using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    DynamicTree.SweepCastFilterPre? sweepPre;

    /// <summary>
    /// First collider a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/> along
    /// <paramref name="direction"/> within <paramref name="maxDistance"/> metres. The hit's distance is how far the
    /// sphere's centre travelled (0 when it starts overlapping), its point where the sphere touched. Colliders of
    /// <paramref name="ignore"/>'s body are passed through.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        Flush();
        hit = default;
        hit.triangleIndex = -1;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !(radius > 0f)) return false;
        JVector dir = direction / len;
        JVector o = origin;
        queryMask = layerMask;
        queryTriggers = TriggersFor(queryTriggerInteraction);
        queryIgnoreBody = ignore?.Body;
        sweepPre ??= p => RayPreFilter(p);
        bool found = World.DynamicTree.SweepCastSphere(radius, in o, in dir, maxDistance, sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        queryIgnoreBody = null;
        if (!found || proxy is not IColliderShape cs || lambda > maxDistance) return false;
        FillHit(ref hit, cs, proxy, pointB, normal, lambda);
        return true;
    }
}
