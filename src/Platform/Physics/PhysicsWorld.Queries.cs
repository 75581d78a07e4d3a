/*
 * Answers ray and sphere-overlap queries from the solver's dynamic tree. A public query first
 * calls Flush, so colliders registered or changed since the last step are found, then writes its
 * layer mask, trigger choice and ignored body to fields that RayPreFilter reads for every
 * candidate proxy. Single rays let the tree pick the nearest hit. The multi-hit ray and the
 * overlap test gather candidates into a scratch list and run the exact shape test themselves.
 * Because the settings and scratch lists are shared by the whole world, one query must finish
 * before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds RayPreFilter as a delegate made once in the constructor, so a cast does not create
    /// one.
    /// </summary>
    readonly Jitter2.Collision.DynamicTree.RayCastFilterPre rayPre;
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<Collider> overlapScratch = new(16);
    /// <summary>
    /// Grows by doubling in RaycastAll and keeps its size, so later calls seldom have to retry.
    /// </summary>
    RaycastHit[] allScratch = new RaycastHit[16];
    int queryMask = -1;
    bool queryTriggers = true;
    /// <summary>
    /// Null means no body is passed through. Casts that set it put it back to null afterwards.
    /// </summary>
    RigidBody? queryIgnoreBody;

    bool TriggersFor(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>
    /// Decides from the query fields whether a proxy may be hit, so those fields must be set before
    /// the tree is searched.
    /// </summary>
    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (c.isTrigger && !queryTriggers) return false;
        // Bit n of the mask stands for layer n: mask 8 (binary 1000) lets layer 3 through.
        // Comparing with 0 rather than testing for a positive value keeps layer 31 working, whose
        // bit is the sign bit.
        if ((queryMask & (1 << c.CachedLayer)) == 0) return false;
        // The cast to RigidBodyShape is reached only when a body is to be ignored.
        return queryIgnoreBody is null || !ReferenceEquals(((RigidBodyShape)proxy).RigidBody, queryIgnoreBody);
    }

    /// <summary>
    /// First collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length;
    /// it is normalised) within <paramref name="maxDistance"/> metres, on layers in <paramref name="layerMask"/>.
    /// A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Flush();
        return RaycastInternal(origin, direction, out hit, maxDistance, layerMask, TriggersFor(queryTriggerInteraction), null);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Does not call Flush, so the caller must have done it if recent changes matter. The public
    /// Raycast does.
    /// </summary>
    internal bool RaycastInternal(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool triggers, RigidBody? ignore)
    {
        hit = default;
        hit.triangleIndex = -1;
        float len = direction.Length();
        // The negated comparisons also reject NaN, for which every comparison is false. A zero
        // direction has no heading and is a miss.
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = triggers;
        queryIgnoreBody = ignore;
        // An infinite distance takes the overload without a limit.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin, dir, rayPre, null, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        queryIgnoreBody = null;
        if (!found || proxy is not IColliderShape cs) return false;
        // The direction has unit length, so lambda is already the distance in metres.
        FillHit(ref hit, cs, proxy, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Turns a solver hit into a RaycastHit. Shared by the ray and sphere casts, so both report
    /// triangles the same way.
    /// </summary>
    static void FillHit(ref RaycastHit hit, IColliderShape cs, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        hit.point = point;
        hit.normal = normal;
        hit.distance = distance;
        hit.collider = cs.Collider;
        hit.triangleIndex = -1;
        hit.textureCoord = Vector2.Zero;
        // Only a triangle of a mesh collider has a source index and texture coordinates; other
        // shapes keep -1 and zero. The corners are fetched in world space because the hit point is
        // in world space too.
        if (proxy is ColliderTriangle tri && cs.Collider is MeshCollider mesh)
        {
            int source = mesh.SourceTriangle(tri.Index);
            hit.triangleIndex = source;
            tri.GetWorldVertices(out var a, out var b, out var c);
            hit.textureCoord = mesh.TextureCoordAt(source, point, a, b, c);
        }
    }

    /// <summary>
    /// Every collider hit along the ray into <paramref name="results"/>, nearest first; returns how many were written
    /// (at most the array's length). Allocation-free.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Flush();
        float len = direction.Length();
        // An empty array can hold nothing, so the tree is not searched.
        if (!(len > 1e-12f) || results.Length == 0) return 0;
        JVector dir = direction / len;
        JVector o = origin;
        queryMask = layerMask;
        queryTriggers = TriggersFor(queryTriggerInteraction);
        queryIgnoreBody = null;
        candidates.Clear();
        // The tree yields candidates in no useful order, so each is filtered, tested exactly and
        // sorted in below. Hits are counted per shape: a collider built from several shapes can
        // fill several entries.
        World.DynamicTree.Query(candidates, o, dir);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!RayPreFilter(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, dir, out var normal, out float lambda) || lambda > maxDistance) continue;
            var h = new RaycastHit();
            FillHit(ref h, (IColliderShape)proxy, proxy, (Vector3)o + (Vector3)dir * lambda, normal, lambda);
            // Keep the nearest hits, sorted by insertion.
            int at = count;
            while (at > 0 && results[at - 1].distance > lambda) at--;
            // Farther than everything in a full array, so it is dropped. With room for 2 and hits
            // at 5, 3 and 4, the array goes [5], [3, 5], [3, 4]: the 4 lands at index 1 and pushes
            // the 5 out.
            if (at >= results.Length) continue;
            int last = System.Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Every collider hit along the ray, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A completely filled buffer may have cut hits off, so it is doubled and the ray cast
        // again. Exactly 16 hits in a buffer of 16 therefore cost a second pass with 32.
        while (true)
        {
            int n = RaycastNonAlloc(origin, direction, allScratch, maxDistance, layerMask, queryTriggerInteraction);
            if (n < allScratch.Length) return allScratch.AsSpan(0, n).ToArray();
            allScratch = new RaycastHit[allScratch.Length * 2];
        }
    }

    /// <summary>Colliders touching or inside a sphere, each once, in registration order (a new array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlap(center, radius, layerMask, TriggersFor(queryTriggerInteraction));
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    /// <summary>Colliders touching a sphere into <paramref name="results"/>; returns how many were written. Allocation-free.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlap(center, radius, layerMask, TriggersFor(queryTriggerInteraction));
        // The list is already sorted by serial, so a short array gets the colliders registered
        // earliest.
        int n = System.Math.Min(results.Length, overlapScratch.Count);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Leaves the matching colliders in overlapScratch for the caller to copy out and clear. Throws
    /// on a negative radius.
    /// </summary>
    void CollectOverlap(Vector3 center, float radius, int layerMask, bool triggers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        Flush();
        overlapScratch.Clear();
        queryMask = layerMask;
        queryTriggers = triggers;
        queryIgnoreBody = null;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        World.DynamicTree.Query(candidates, box);
        var sphere = new SphereSupport(radius);
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!RayPreFilter(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            // A collider with several shapes is reported once. Checking here also spares the exact
            // test for its remaining shapes.
            if (overlapScratch.Contains(c)) continue;
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation;
            // The overlap test keeps the sphere at the origin, so the body's position is given
            // relative to the sphere's centre.
            JVector rel = (Vector3)body.Position - center;
            if (NarrowPhase.Overlap(sphere, shape, ori, rel)) overlapScratch.Add(c);
        }
        candidates.Clear();
        // Tree order depends on how the tree happens to be built; serials make the result
        // repeatable.
        overlapScratch.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
    }

    /// <summary>
    /// Describes the sphere to the narrow phase by its farthest point in a direction: radius 2 and
    /// direction (0, 3, 0) give (0, 2, 0). A direction of almost no length gives the centre, which
    /// avoids dividing by zero.
    /// </summary>
    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 d = direction;
            float l = d.Length();
            result = l > 1e-12f ? d * (radius / l) : Vector3.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
