/*
 * Keeps a Jitter world in step with the engine's rigid bodies, colliders and wheels. Registering
 * or changing a component only marks it dirty; Flush later attaches each collider to its owning
 * body or gives it a static body of its own, then rebuilds the shapes, centre of mass and inertia
 * of the bodies affected. FixedStep flushes, copies poses and kinematic targets into the solver,
 * steps it, writes poses back to the transforms and then sends events. During the solver step,
 * hooks cast the wheel rays and apply forces and wheel substeps, on worker threads when there are
 * enough wheels. Parked bodies stay registered but are out of the stepped list.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// The physics of one engine: bodies, colliders, wheels, queries and contact events, stepped once per fixed step
/// (after every FixedUpdate) in <see cref="SubstepCount"/> substeps. Everything here is main-thread only; with
/// <see cref="MultiThreaded"/> the solver uses worker threads inside the step. Create it with <see cref="Install"/>.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    readonly Engine engine;
    internal readonly World World;
    /// <summary>
    /// Registered bodies that are not parked, which is why the step may take rb.Body as present.
    /// </summary>
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    /// <summary>
    /// Colliders that have a StaticBody. BuildStatic adds and RemoveShapes removes, so SyncStatic
    /// can rely on the body being there.
    /// </summary>
    readonly List<Collider> staticColliders = new();
    readonly List<WheelCollider> wheels = new();
    /// <summary>
    /// The lists give a repeatable build order and the sets beside them reject duplicates, so both
    /// must be changed together.
    /// </summary>
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly HashSet<Collider> dirtySet = new();
    readonly HashSet<Rigidbody> dirtyBodySet = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    /// <summary>
    /// One row per layer; bit n set means the row's layer collides with layer n. It is kept
    /// symmetric, so a reader needs to look at one row only.
    /// </summary>
    readonly uint[] collisionMatrix = new uint[32];
    readonly ContactOrder contactOrder;
    /// <summary>
    /// Counts bodies and colliders together, in registration order. Query results are sorted by it.
    /// </summary>
    int serial;
    float substepDt;

    PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        World = new World();
        contactOrder = new ContactOrder(World);
        World.SubstepCount = 4;
        World.SolverIterations = (6, 2);
        Array.Fill(collisionMatrix, uint.MaxValue);
        World.BroadPhaseFilter = new LayerFilter(this);
        // Wraps the filter that Jitter had installed, so it must be read before being replaced on
        // the next line.
        narrowFilter = new ContactFilter(this, World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = narrowFilter;
        World.PreStep += OnPreStep;
        World.PreSubStep += OnPreSubStep;
        World.PostSubStep += OnPostSubStep;
        // Delegates are created once here and reused, so casts and parallel chunks do not allocate
        // them.
        rayPre = RayPreFilter;
        castChunk = CastChunk;
        substepChunk = SubstepChunk;
        engine.ComponentDestroyed += OnComponentDestroyed;
        engine.HierarchyChanged += OnHierarchyChanged;
    }

    /// <summary>Creates the physics world of <paramref name="engine"/>, registers it as a service and as the fixed-step system.</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        // Calling this again for the same engine returns the world already there, so an engine
        // does not get two stepping systems.
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<PhysicsWorld>() is { } existing) return existing;
        var world = new PhysicsWorld(engine);
        engine.Services.Set(world);
        engine.AddSystem(world);
        return world;
    }

    /// <summary>The physics world of <paramref name="engine"/>, installed on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Services.Find<PhysicsWorld>() ?? Install(engine);

    /// <summary>Runs after game systems that want to act before physics (lower orders run first).</summary>
    public int Order => 0;

    /// <summary>Gravity, m/s², world space.</summary>
    public Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Substeps per fixed step (Jitter prefers steps of 1/60 s or less). Default 4 (5 ms at 0.02 s).</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set
        {
            // FixedStep divides by this count, so zero must be kept out.
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            World.SubstepCount = value;
        }
    }

    /// <summary>Solver iterations per substep (and relaxation iterations).</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = value;
    }

    /// <summary>Use Jitter's worker threads inside the step.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether queries report trigger colliders when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Bodies may fall asleep when they stop moving.</summary>
    public bool AllowSleep
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    /// <summary>
    /// Parked bodies are not counted, as parking takes them off the list. Parked colliders stay in
    /// ColliderCount.
    /// </summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    /// <summary>Bodies in the solver, static ones included (leak checks).</summary>
    public int SolverBodyCount => World.RigidBodies.Count;

    /// <summary>Stops (or restarts) collisions between two layers (0–31).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            // Both rows change so that the matrix stays symmetric: for layers 2 and 5, row 2 loses
            // bit 5 and row 5 loses bit 2.
            collisionMatrix[layer1] &= ~(1u << layer2);
            collisionMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            collisionMatrix[layer1] |= 1u << layer2;
            collisionMatrix[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collisionMatrix[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Layers that <paramref name="layer"/> collides with, as a mask (what wheels ray-cast against).</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        // A row with all 32 bits set becomes -1, the same as ~0, which queries read as every
        // layer.
        return (int)collisionMatrix[layer];
    }

    /// <summary>
    /// C# takes a shift count modulo 32, so without this check layer 32 would silently act on bit
    /// 0.
    /// </summary>
    static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }

    // ---- registration ----

    internal void Register(Rigidbody rb)
    {
        // Already registered: a parked body is brought back with its solver body and shapes, and
        // any other is left alone.
        if (rb.World == this)
        {
            if (rb.Parked) Unpark(rb);
            return;
        }
        rb.World = this;
        rb.Serial = ++serial;
        // Velocities set before the body existed (or kept from a copy) carry over.
        var stored = rb.velocity;
        var storedAngular = rb.angularVelocity;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        // Jitter's own damping is off because PrepareBody applies drag and angularDrag.
        body.Damping = (0f, 0f);
        rb.Body = body;
        var t = rb.transform;
        rb.LastPosition = rb.PreviousPosition = t.position;
        rb.LastRotation = rb.PreviousRotation = t.rotation;
        // Placed at the transform for now. RebuildBody shifts it to the centre of mass once the
        // shapes are known.
        body.Position = rb.LastPosition;
        body.Orientation = rb.LastRotation;
        bodies.Add(rb);
        MarkBodyDirty(rb);
        // Colliders below that were static (or on an outer body) now move with this one.
        foreach (var c in rb.GetComponentsInChildren<Collider>()) if (c.World == this) MarkDirty(c);
        // A kinematic body has its velocity worked out from its target in PrepareBody on each
        // step, so a stored one is of no use.
        if (!rb.isKinematic)
        {
            body.Velocity = stored;
            body.AngularVelocity = storedAngular;
        }
    }

    /// <summary>
    /// Takes the solver body away but leaves the active colliders registered and dirty, so the next
    /// Flush gives them to an outer body or makes them static.
    /// </summary>
    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        rb.Parked = false;
        // Runs backwards because RemoveShapes takes the collider out of this very list.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            if (c.Parked)
            {
                // Switched off with the body: registers afresh when switched on.
                c.Parked = false;
                Unregister(c);
                continue;
            }
            RemoveShapes(c);
            if (c.World == this) MarkDirty(c);
        }
        rb.Colliders.Clear();
        DropPairsOf(rb);
        if (rb.Body is not null) World.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        bodies.Remove(rb);
        // Cancels a pending rebuild, so the dirty list does not hold on to a body that has left.
        dirtyBodies.Remove(rb);
        dirtyBodySet.Remove(rb);
    }

    /// <summary>
    /// A collider already known is only unparked, which does nothing if it is not parked. A new one
    /// gets its shapes at the next Flush, not here.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            Unpark(c);
            return;
        }
        c.World = this;
        c.Serial = ++serial;
        colliders.Add(c);
        MarkDirty(c);
    }

    /// <summary>
    /// Undoes registration completely. The shapes go first, while the collider still knows its
    /// owner or static body.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.Parked = c.RebuildOnUnpark = false;
        RemoveShapes(c);
        DropPairsOf(c);
        colliders.Remove(c);
        // The set answers quickly whether the collider is pending, so the list is searched only
        // when it is.
        if (dirtySet.Remove(c)) dirtyColliders.Remove(c);
        c.World = null;
    }

    internal void Register(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
        w.World = this;
        // The owning body is not looked up here, only flagged as out of date.
        w.OwnerDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        wheels.Remove(w);
        // The wheels left on the body must share its mass anew, hence the flag.
        if (w.Owner is not null) { w.Owner.Wheels.Remove(w); w.Owner.SprungDirty = true; }
        w.Owner = null;
        w.World = null;
    }

    /// <summary>
    /// Ignores colliders that are not registered here, so callers may pass whole subtrees without
    /// checking. Marking twice has no further effect.
    /// </summary>
    internal void MarkDirty(Collider c)
    {
        if (c.World != this) return;
        if (dirtySet.Add(c)) dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (dirtyBodySet.Add(rb)) dirtyBodies.Add(rb);
    }

    void OnComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Collider col: Unregister(col); break;
            case Rigidbody rb: Unregister(rb); break;
            case WheelCollider w: Unregister(w); break;
        }
    }

    void OnHierarchyChanged(Transform t)
    {
        // A re-parented subtree may now belong to another body.
        if (colliders.Count == 0) return;
        // The owner may have changed for everything below the moved transform. Flush looks it up
        // again.
        foreach (var c in t.gameObject.GetComponentsInChildren<Collider>()) MarkDirty(c);
        foreach (var w in t.gameObject.GetComponentsInChildren<WheelCollider>()) w.OwnerDirty = true;
    }

    // ---- building shapes ----

    /// <summary>Builds what changed since the last step; queries call it so new colliders are found at once.</summary>
    public void Flush()
    {
        // Makes the call almost free when nothing changed, which matters because queries make it
        // too.
        if (dirtyColliders.Count == 0 && dirtyBodies.Count == 0) return;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            // May have been unregistered, or moved to another world, since it was marked.
            if (c.World != this) continue;
            // A parked collider keeps its shapes. The flag makes Unpark mark it dirty again, so
            // the change is built then instead of being lost.
            if (c.Parked) { c.RebuildOnUnpark = true; continue; }
            // Detaches from the old owner first and flags that owner, so that a collider moving
            // between bodies leads to both being rebuilt.
            RemoveShapes(c);
            var owner = c.FindOwner();
            if (owner is not null && owner.World == this)
            {
                c.Owner = owner;
                owner.Colliders.Add(c);
                owner.MarkShapes();
            }
            else BuildStatic(c);
        }
        dirtyColliders.Clear();
        dirtySet.Clear();
        // Bodies come second because RebuildBody reads rb.Colliders, which the loop above has just
        // settled.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (rb.World == this && rb.ShapesDirty && !rb.Parked) RebuildBody(rb);
        }
        dirtyBodies.Clear();
        dirtyBodySet.Clear();
    }

    /// <summary>
    /// Undoes whichever form the collider has, a static body of its own or membership of an owner.
    /// In the second case the owner is flagged, and its solver shapes are cleared when RebuildBody
    /// runs.
    /// </summary>
    void RemoveShapes(Collider c)
    {
        if (c.StaticBody is not null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
            staticColliders.Remove(c);
        }
        if (c.Owner is not null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.MarkShapes();
            c.Owner = null;
        }
        for (int i = 0; i < c.Shapes.Count; i++) shapeOwners.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>
    /// The body carries position and rotation, so the shapes are built around the origin with just
    /// the scale baked in.
    /// </summary>
    void BuildStatic(Collider c)
    {
        var t = c.transform;
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, t.lossyScale);
        // A collider that yields no shapes gets no body and stays out of staticColliders.
        if (c.Shapes.Count == 0) return;
        var body = World.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        // Remembered so that SyncStatic can tell when the transform has moved.
        c.StaticPosition = t.position;
        c.StaticRotation = t.rotation;
        body.Position = c.StaticPosition;
        body.Orientation = c.StaticRotation;
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
        staticColliders.Add(c);
        for (int i = 0; i < c.Shapes.Count; i++) shapeOwners[c.Shapes[i].ShapeId] = c;
    }

    /// <summary>
    /// Rebuilds all shapes of a registered body around its centre of mass, since Jitter takes a
    /// body's position to be that centre. It works in two passes: one finds the centre, the other
    /// builds the final shapes offset by it.
    /// </summary>
    void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        // Brings the colliders' world poses into the body's own space.
        var inv = Quaternion.Inverse(rot);

        Vector3 com = rb.CenterOfMassValue;
        if (!rb.CenterOfMassSet)
        {
            // Centre of the solid colliders at unit density.
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                // Triggers add no weight, here or in the inertia below.
                if (c.isTrigger) continue;
                shapeScratch.Clear();
                var ct = c.transform;
                // Built into scratch relative to the transform, because the final offsets need the
                // centre that this pass is finding.
                c.BuildShapes(shapeScratch, Vector3.Transform(ct.position - pos, inv), Quaternion.Normalize(inv * ct.rotation), ct.lossyScale);
                foreach (var s in shapeScratch)
                {
                    s.CalculateMassInertia(out _, out var sc, out float m);
                    sum += (Vector3)sc * m;
                    total += m;
                }
            }
            // Two equal boxes at x = 0 and x = 2 give x = 1, so their final shapes sit at -1 and
            // +1. With no solid shape the centre is the transform's origin.
            com = total > 0f ? sum / total : Vector3.Zero;
            // CenterOfMassSet stays false, so the centre is worked out again at the next rebuild.
            rb.CenterOfMassValue = com;
        }

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            for (int k = 0; k < c.Shapes.Count; k++) shapeOwners.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
            var ct = c.transform;
            // Subtracting the centre makes the shape offsets relative to the solver body's
            // position.
            c.BuildShapes(c.Shapes, Vector3.Transform(ct.position - pos, inv) - com, Quaternion.Normalize(inv * ct.rotation), ct.lossyScale);
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                var s = c.Shapes[k];
                shapeOwners[s.ShapeId] = c;
                if (c.isTrigger) continue;
                s.CalculateMassInertia(out var si, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, si);
                shapeMass += m;
            }
            if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }

        float mass = rb.mass;
        // The sum was made at unit density, so it is scaled to the real mass: shapes weighing 4 in
        // a body of 1200 have their inertia multiplied by 300. Without solid shapes there is
        // nothing to scale, and a tenth of the mass on each axis keeps the inertia from being
        // zero.
        if (shapeMass > 0f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        body.SetMassInertia(inertia, mass, false);

        // The centre may have moved, so the solver position is derived again while the transform
        // stays put.
        body.Position = pos + Vector3.Transform(com, rot);
        body.Orientation = rot;
        rb.ShapesDirty = false;
        rb.SprungDirty = true;
    }

    /// <summary>I⁻¹·v with the world inverse inertia, built from the local one (the cached world one lags a step).</summary>
    internal static Vector3 InverseInertiaTimes(RigidBody body, Vector3 v)
    {
        // Torque does not turn static or kinematic bodies, so they answer with zero.
        if (body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        Quaternion q = body.Orientation;
        // Rotates into body space, applies the local inverse inertia and rotates back. The
        // conjugate equals the inverse only for a unit quaternion.
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var invLocal = body.InverseInertia;
        Vector3 r = JVector.Transform(local, invLocal);
        return Vector3.Transform(r, q);
    }

    /// <summary>
    /// Null when the shape belongs to no collider known here, such as one whose shapes were
    /// removed.
    /// </summary>
    internal Collider? ColliderOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>
    /// Filled when shapes are built and emptied when they are dropped; every place that changes
    /// c.Shapes must keep it matching.
    /// </summary>
    readonly Dictionary<ulong, Collider> shapeOwners = new();

    // ---- the step ----

    const int ParallelWheelThreshold = 32;
    /// <summary>
    /// Filled again on each step, for the parallel wheel pass that shares out work by body.
    /// </summary>
    readonly List<Rigidbody> wheelBodies = new();
    readonly Action<int> castChunk, substepChunk;
    /// <summary>
    /// Set by RunChunks before the tasks start and read by the workers, so it must not change while
    /// they run.
    /// </summary>
    int chunkCount, chunkItems;
    float chunkH;

    void GroupWheelBodies()
    {
        wheelBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Wheels.Count > 0) wheelBodies.Add(bodies[i]);
    }

    /// <summary>
    /// Time the rays took inside World.Step. FixedStep moves it from the solver's share to the
    /// rays' share.
    /// </summary>
    long rayTicks;

    void OnPreStep(TimeStep step)
    {
        long r0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Below 32 wheels a plain loop is used.
        if (MultiThreaded && wheels.Count >= ParallelWheelThreshold) RunChunks(castChunk, wheels.Count);
        else for (int i = 0; i < wheels.Count; i++) wheels[i].CastRay(this);
        rayTicks = System.Diagnostics.Stopwatch.GetTimestamp() - r0;
    }

    /// <summary>
    /// Splits the items into chunks and runs them on Jitter's pool. Execute returns when the tasks
    /// are done, so the shared chunk fields may be reused afterwards.
    /// </summary>
    void RunChunks(Action<int> work, int items)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.IsPaused) pool.ResumeWorkers();
        chunkItems = items;
        // Aims at 8 or more items per chunk and at most two chunks per thread: 8 threads and 100
        // items give min(16, 12) = 12. Fewer than 8 items give 0, raised to one chunk.
        chunkCount = System.Math.Max(1, System.Math.Min(pool.ThreadCount * 2, items / 8));
        for (int i = 0; i < chunkCount; i++) pool.AddTask(work, i);
        pool.Execute();
    }

    void CastChunk(int chunk)
    {
        // Neighbouring chunks share a boundary, so no item is missed or done twice: 100 items in
        // 12 chunks give 0 to 8, 8 to 16, 16 to 25, and so on up to 100.
        int from = chunk * chunkItems / chunkCount, to = (chunk + 1) * chunkItems / chunkCount;
        for (int i = from; i < to; i++) wheels[i].CastRay(this);
    }

    /// <summary>
    /// Takes whole bodies, so wheels changing the same body run on one thread. Wheels on dynamic
    /// ground also push a second body and are left to OnPreSubStep.
    /// </summary>
    void SubstepChunk(int chunk)
    {
        int from = chunk * chunkItems / chunkCount, to = (chunk + 1) * chunkItems / chunkCount;
        float h = chunkH;
        for (int b = from; b < to; b++)
        {
            var list = wheelBodies[b].Wheels;
            // The suspension of the body's wheels is done in full before the first SubStep.
            for (int i = 0; i < list.Count; i++) if (!list[i].TouchesDynamicGround) list[i].SubStepSuspension(h);
            for (int i = 0; i < list.Count; i++) if (!list[i].TouchesDynamicGround) list[i].SubStep(h);
        }
    }

    /// <summary>Seconds spent in each part of the steps so far: preparing, wheel ray casts, the solver (wheel substeps included), wheel substeps alone, write-back and events.</summary>
    public (double prepare, double rays, double solver, double wheels, double finish) Timings =>
        (Seconds(timePrepare), Seconds(timeRays), Seconds(timeSolver), Seconds(timeWheels), Seconds(timeFinish));

    /// <summary>
    /// Raw timer ticks, added up over the world's life. Wheel substeps run inside World.Step, so
    /// timeWheels is part of timeSolver and must not be added to it.
    /// </summary>
    long timePrepare, timeRays, timeSolver, timeWheels, timeFinish;

    static double Seconds(long ticks) => ticks / (double)System.Diagnostics.Stopwatch.Frequency;

    public void FixedStep(float dt)
    {
        // Velocities are found by dividing by dt, so a zero or negative step does nothing.
        if (dt <= 0f) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must come first: the loops below need finished shapes and centres of mass.
        Flush();
        substepDt = dt / World.SubstepCount;
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        for (int i = 0; i < staticColliders.Count; i++) SyncStatic(staticColliders[i]);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < wheels.Count; i++) wheels[i].PrepareStep(this, dt);
        GroupWheelBodies();
        BeginContactStep();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Cleared before the step because OnPreStep fills it during World.Step and it is
        // subtracted below.
        rayTicks = 0;
        // The wheel rays are cast in Jitter's pre-step, where its worker threads are awake.
        World.Step(dt, MultiThreaded);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Poses are written back before DispatchEvents, so event handlers see the transforms after
        // the step.
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i], dt);
        for (int i = 0; i < wheels.Count; i++) wheels[i].FinishStep(dt);
        DispatchEvents();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        timePrepare += t1 - t0;
        timeRays += t2 - t1 + rayTicks;
        timeSolver += t3 - t2 - rayTicks;
        timeFinish += t4 - t3;
    }

    /// <summary>
    /// Brings one body from its transform into the solver. Kinematic bodies get the velocity that
    /// carries them to their target; dynamic ones are checked, teleported if code moved them, and
    /// slowed by drag.
    /// </summary>
    void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.transform;
        var com = rb.CenterOfMassValue;
        if (rb.isKinematic)
        {
            // Without an explicit target the transform's pose is the target, so a kinematic body
            // moved by code sweeps there and does not jump.
            var targetPos = rb.HasKinematicTarget ? rb.KinematicTargetPosition : t.position;
            var targetRot = rb.HasKinematicTarget ? rb.KinematicTargetRotation : t.rotation;
            var targetCom = targetPos + Vector3.Transform(com, targetRot);
            // Covers the distance in exactly one step: 0.1 m at dt 0.02 is 5 m/s.
            body.Velocity = (targetCom - (Vector3)body.Position) / dt;
            var dq = targetRot * Quaternion.Inverse(body.Orientation);
            // A quaternion and its negative are the same rotation. A positive W picks the shorter
            // way round, so 330 degrees one way becomes 30 the other.
            if (dq.W < 0f) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            // With almost no rotation there is no axis to divide out, so the spin is zero.
            body.AngularVelocity = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt) : Vector3.Zero;
            // Kept for FinishBody, which puts the body exactly on the target after the solver has
            // run.
            rb.KinematicTargetPosition = targetPos;
            rb.KinematicTargetRotation = targetRot;
            rb.HasKinematicTarget = true;
            if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f) rb.Wake();
        }
        else
        {
            if (!Finite(t.position) || !Finite(t.rotation) || !Finite((Vector3)body.Velocity) || !Finite((Vector3)body.AngularVelocity) ||
                !Finite(rb.ForceAccum) || !Finite(rb.TorqueAccum))
                ResetNonFinite(rb);
            // Read after the check, because ResetNonFinite may just have changed the transform.
            var p = t.position;
            var q = t.rotation;
            // Exact comparison works because FinishBody stores the very values the transform
            // returned.
            if (p != rb.LastPosition || q != rb.LastRotation)
            {
                // Moved by code: teleport.
                body.Position = p + Vector3.Transform(com, q);
                body.Orientation = q;
                rb.LastPosition = rb.PreviousPosition = p;
                rb.LastRotation = rb.PreviousRotation = q;
                rb.Wake();
            }
            // Drag 2 at dt 0.02 leaves 0.96 of the velocity. A product of 1 or more stops the body
            // and does not reverse it.
            float lin = rb.drag > 0f ? MathF.Max(0f, 1f - rb.drag * dt) : 1f;
            float ang = rb.angularDrag > 0f ? MathF.Max(0f, 1f - rb.angularDrag * dt) : 1f;
            if (lin != 1f) body.Velocity *= lin;
            if (ang != 1f) body.AngularVelocity *= ang;
        }
        // Taken after teleport and drag, so it is the velocity the solver starts from.
        rb.StepStartVelocity = body.Velocity;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Also rejects a quaternion of almost no length, which cannot be normalised into a rotation.
    /// </summary>
    static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    /// <summary>
    /// A body whose pose, velocity or pending force is not a number would poison the solver and every body it
    /// touches: it goes back to its last good pose at rest (or the origin), with one log line.
    /// </summary>
    void ResetNonFinite(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.transform;
        var pose = Finite(rb.LastPosition) ? rb.LastPosition : Vector3.Zero;
        var turn = Finite(rb.LastRotation) ? Quaternion.Normalize(rb.LastRotation) : Quaternion.Identity;
        // Logged before the lines below overwrite the values it reports.
        engine.Log.Log($"Physics: {rb.gameObject.name} was not finite (position {t.position}, rotation {t.rotation}, velocity {(Vector3)body.Velocity}); put back at {pose}, at rest");
        rb.ForceAccum = Vector3.Zero;
        rb.TorqueAccum = Vector3.Zero;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        t.SetPositionAndRotation(pose, turn);
        // Forces the teleport below, so the body itself moves there too.
        rb.LastPosition = new Vector3(float.NaN);
    }

    /// <summary>Puts the body where its transform now is, without interpolating from the old pose.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body is null) return;
        // A pending rebuild can move the centre of mass, which the new position depends on.
        Flush();
        var t = rb.transform;
        var p = t.position;
        var q = t.rotation;
        rb.Body.Position = p + Vector3.Transform(rb.CenterOfMassValue, q);
        rb.Body.Orientation = q;
        rb.LastPosition = rb.PreviousPosition = p;
        rb.LastRotation = rb.PreviousRotation = q;
        // Drops an earlier target, which would otherwise pull a kinematic body away again at the
        // next step.
        rb.HasKinematicTarget = false;
        rb.Wake();
    }

    void SyncStatic(Collider c)
    {
        var t = c.transform;
        var p = t.position;
        var q = t.rotation;
        // Skips colliders that have not moved. Scale is baked into the shapes by BuildStatic, so
        // only position and rotation are compared.
        if (p == c.StaticPosition && q == c.StaticRotation) return;
        c.StaticPosition = p;
        c.StaticRotation = q;
        c.StaticBody!.Position = p;
        c.StaticBody.Orientation = q;
    }

    void OnPreSubStep(TimeStep step)
    {
        contactOrder.Sort();
        float h = step.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) continue;
            var body = rb.Body!;
            // The accumulators last the whole step and each substep applies its part: 1200 N on
            // 600 kg with h = 0.005 adds 0.01 m/s, or 0.04 over four substeps. FinishBody clears
            // them.
            if (rb.ForceAccum != Vector3.Zero && Finite(rb.ForceAccum)) body.Velocity += (JVector)(rb.ForceAccum * (h / rb.mass));
            if (rb.TorqueAccum != Vector3.Zero && Finite(rb.TorqueAccum)) body.AngularVelocity += (JVector)InverseInertiaTimes(body, rb.TorqueAccum * h);
        }
        long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
        chunkH = h;
        if (MultiThreaded && wheels.Count >= ParallelWheelThreshold)
        {
            // Bodies are independent, so their wheels run in parallel; wheels pushing another body go after, one by one.
            RunChunks(substepChunk, wheelBodies.Count);
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                // These wheels were already handled in a chunk. What remains touches dynamic
                // ground or has no owning body.
                if (!w.TouchesDynamicGround && w.Owner?.Body is not null) continue;
                w.SubStepSuspension(h);
                w.SubStep(h);
            }
        }
        else
        {
            // Suspension runs for all wheels before any SubStep, as it does within a body in
            // SubstepChunk.
            for (int i = 0; i < wheels.Count; i++) wheels[i].SubStepSuspension(h);
            for (int i = 0; i < wheels.Count; i++) wheels[i].SubStep(h);
        }
        timeWheels += System.Diagnostics.Stopwatch.GetTimestamp() - w0;
    }

    /// <summary>
    /// Writes the solver's result back to the transform and clears what applied to this step alone.
    /// </summary>
    void FinishBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        rb.ForceAccum = Vector3.Zero;
        rb.TorqueAccum = Vector3.Zero;
        var com = rb.CenterOfMassValue;
        if (rb.isKinematic)
        {
            // Set exactly on the target, so errors from integrating the velocity do not build up.
            // The velocity is cleared because PrepareBody works out a new one.
            body.Position = rb.KinematicTargetPosition + Vector3.Transform(com, rb.KinematicTargetRotation);
            body.Orientation = rb.KinematicTargetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.HasKinematicTarget = false;
        }
        else if (rb.maxAngularVelocity > 0f)
        {
            float w = ((Vector3)body.AngularVelocity).Length();
            // Scales the whole vector, so the axis is kept: a spin of 14 with a limit of 7 is
            // halved. A limit of zero or less means none.
            if (w > rb.maxAngularVelocity) body.AngularVelocity *= rb.maxAngularVelocity / w;
        }
        Quaternion q = body.Orientation;
        q = Quaternion.Normalize(q);
        // Reverses the shift made in RebuildBody: the solver holds the centre of mass, the
        // transform its own origin.
        var p = (Vector3)body.Position - Vector3.Transform(com, q);
        // The pose from the step before moves to Previous, so the two fields span the last step.
        rb.PreviousPosition = rb.LastPosition;
        rb.PreviousRotation = rb.LastRotation;
        rb.LastPosition = p;
        rb.LastRotation = q;
        rb.transform.SetPositionAndRotation(p, q);
        // The transform normalises; remember what it holds so the next step does not see a teleport.
        rb.LastPosition = rb.transform.position;
        rb.LastRotation = rb.transform.rotation;
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that their loads balance the centre of mass: the least-squares
    /// shares with Σm = M and no moment about the centre in the body's ground plane, negatives clipped.
    /// </summary>
    internal static void ComputeSprungMasses(Rigidbody rb)
    {
        rb.SprungDirty = false;
        var wheels = rb.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        float mass = rb.mass;
        var com = rb.CenterOfMassValue;
        var inv = Quaternion.Inverse(rb.transform.rotation);
        var rbPos = rb.transform.position;
        Span<float> px = stackalloc float[n];
        Span<float> pz = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            // Wheel position relative to the centre of mass, in the body's own axes. Height plays
            // no part in the balance.
            var local = Vector3.Transform(w.transform.position - rbPos, inv) - com;
            px[i] = local.X;
            pz[i] = local.Z;
        }
        // Rows: 1, x, z. Solve (A Aᵀ + εI) y = b with b = (M, 0, 0); shares = Aᵀ y.
        double s1 = n, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            sx += px[i]; sz += pz[i];
            sxx += px[i] * px[i]; szz += pz[i] * pz[i]; sxz += px[i] * pz[i];
        }
        // Keeps the system solvable when the wheels are in line, for example all at x = 0, where
        // the x row would be all zeros.
        const double eps = 1e-6;
        // On the stack: the shares are worked out again each time a car is handed out of a pool.
        Span<double> m = [s1 + eps, sx, sz, sx, sxx + eps, sxz, sz, sxz, szz + eps];
        // For mass 1000 and wheels at z = 1 and z = -3 with x = 0, y0 is about 625 and y2 about
        // 125. The shares are then 750 and 250: they add up to 1000, and 750 × 1 balances 250 × 3.
        Solve3(m, mass, out double y0, out double y1, out double y2);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            // A centre of mass outside the wheels' footprint can ask for a negative load, which is
            // cut to zero.
            float share = (float)System.Math.Max(0.0, y0 + y1 * px[i] + y2 * pz[i]);
            wheels[i].SprungMassValue = share;
            total += share;
        }
        // No usable share is left, so the mass is split evenly.
        if (total <= 0f) { for (int i = 0; i < n; i++) wheels[i].SprungMassValue = mass / n; return; }
        // Clipping can push the sum above the mass; this brings it back.
        for (int i = 0; i < n; i++) wheels[i].SprungMassValue *= mass / total;
    }

    static void Solve3(ReadOnlySpan<double> a, double b0, out double x0, out double x1, out double x2)
    {
        // Cramer's rule on a symmetric 3×3 with right side (b0, 0, 0).
        double det = a[0] * (a[4] * a[8] - a[5] * a[7])
                   - a[1] * (a[3] * a[8] - a[5] * a[6])
                   + a[2] * (a[3] * a[7] - a[4] * a[6]);
        // Almost singular: positions are ignored, leaving each wheel about the same share, mass /
        // n.
        if (System.Math.Abs(det) < 1e-12) { x0 = b0 / a[0]; x1 = x2 = 0; return; }
        // With zeros in the other two rows of the right side, the cofactors already used for the
        // determinant are enough.
        x0 = b0 * (a[4] * a[8] - a[5] * a[7]) / det;
        x1 = -b0 * (a[3] * a[8] - a[5] * a[6]) / det;
        x2 = b0 * (a[3] * a[7] - a[4] * a[6]) / det;
    }

    public void Dispose()
    {
        // Unsubscribed first, so the engine does not call into a disposed world.
        engine.ComponentDestroyed -= OnComponentDestroyed;
        engine.HierarchyChanged -= OnHierarchyChanged;
        World.Dispose();
    }

    /// <summary>
    /// Drops pairs by layer before any contact is worked out. Proxies without a collider are let
    /// through, as they have no layer to test.
    /// </summary>
    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            int la = a.Collider.CachedLayer, lb = b.Collider.CachedLayer;
            return (owner.collisionMatrix[la] & (1u << lb)) != 0;
        }
    }
}
