/*
 * Turns the contacts and trigger overlaps of a physics step into enter, stay and exit callbacks on
 * behaviours. BeginContactStep empties the step's records, ContactFilter and OnPostSubStep fill
 * them while the step runs, and DispatchEvents then compares them with the pairs known from
 * earlier steps, sorts the resulting events and delivers them. Pairs are stored with the lower
 * Serial first, so two colliders share one key whichever way round Jitter reports them. The list
 * of trigger hits is guarded by triggerLock, because the filter may run on worker threads.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter's contact normal points from the first body to the second: body 1 is pushed along −n.
    const float Body1ImpulseSign = -1f;

    /// <summary>
    /// Four slots held inside the struct, matching Jitter's four contacts per entry and the size of
    /// Collision.ContactBuffer.
    /// </summary>
    [InlineArray(4)]
    struct Points { Vector3 element; }

    struct StepContact
    {
        public Collider A, B;
        public Vector3 ImpulseOnA;
        public int Count;
        public Points Positions;
        public Points NormalsOnA;
    }

    /// <summary>
    /// Lives as long as the two colliders touch. Each side has its own Collision because the
    /// impulse, normals and relative velocity are reversed between them. SeenStep is the last step
    /// that kept the pair alive, and Fresh holds until its enter event is queued.
    /// </summary>
    sealed class CollisionPair
    {
        public Collider A = null!, B = null!;
        public readonly Collision ForA = new(), ForB = new();
        public long SeenStep;
        public bool Fresh;
    }

    /// <summary>
    /// Back to the pool with no collider left in it: a pooled pair that still named its colliders kept their whole
    /// scene alive (every object of every city visit) until the pair happened to be reused.
    /// </summary>
    void Release(CollisionPair pair)
    {
        pair.A = pair.B = null!;
        pair.ForA.Forget();
        pair.ForB.Forget();
        pairPool.Push(pair);
    }

    /// <summary>
    /// The declared order matters: eventOrder uses it to break ties between events of the same
    /// pair.
    /// </summary>
    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>
    /// Pair is set only for collision events. The keys are the serials of A and B, read when the
    /// event is queued.
    /// </summary>
    struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public CollisionPair? Pair;
        public int KeyA, KeyB;
    }

    /// <summary>
    /// Keyed by shape keys, not colliders, so a collider with several shapes can have several
    /// entries in one step.
    /// </summary>
    readonly Dictionary<(ulong, ulong), StepContact> stepContacts = new();
    readonly Dictionary<(Collider, Collider), CollisionPair> collisionPairs = new();
    /// <summary>
    /// The value is the last eventStep in which the overlap was seen or kept.
    /// </summary>
    readonly Dictionary<(Collider, Collider), long> triggerPairs = new();
    readonly List<(Collider, Collider)> triggerHits = new();
    readonly object triggerLock = new();
    readonly List<PendingEvent> pending = new();
    /// <summary>
    /// Collects keys during a walk over a dictionary so that they can be removed afterwards; each
    /// use must leave it empty for the next.
    /// </summary>
    readonly List<(Collider, Collider)> removeScratch = new();
    readonly Stack<CollisionPair> pairPool = new();
    readonly ContactFilter narrowFilter;
    long eventStep;

    /// <summary>
    /// Sorting by serial makes the delivery order independent of dictionary order and of which
    /// worker thread reported first.
    /// </summary>
    static readonly Comparison<PendingEvent> eventOrder = static (x, y) =>
    {
        int c = x.KeyA.CompareTo(y.KeyA);
        if (c != 0) return c;
        c = x.KeyB.CompareTo(y.KeyB);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    };

    void BeginContactStep()
    {
        stepContacts.Clear();
        lock (triggerLock) triggerHits.Clear();
    }

    void OnPostSubStep(TimeStep step)
    {
        var contacts = World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(stepContacts, (cd.Key.Key1, cd.Key.Key2), out bool exists);
            // The colliders are looked up once per entry; if one is missing, DispatchEvents skips
            // the entry.
            if (!exists)
            {
                entry.A = ColliderOf(cd.Key.Key1)!;
                entry.B = ColliderOf(cd.Key.Key2)!;
            }
            Vector3 body1 = cd.Body1.Data.Position;
            // Points restart at each substep while ImpulseOnA keeps adding up. Substeps with
            // impulses 3 and 2 along the same normal report 5, with the points of the later one.
            entry.Count = 0;
            Add(ref entry, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, body1);
            Add(ref entry, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, body1);
            Add(ref entry, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, body1);
            Add(ref entry, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, body1);
        }

        // With normal (1, 0, 0) and impulse 5, body 1 receives (-5, 0, 0). Positions are stored
        // relative to body 1, so its position is added to reach world space.
        static void Add(ref StepContact e, ref ContactData.Contact c, uint used, Vector3 body1)
        {
            if (used == 0) return;
            Vector3 n = c.Normal;
            e.ImpulseOnA += n * (c.Impulse * Body1ImpulseSign);
            e.Positions[e.Count] = body1 + (Vector3)c.RelativePosition1;
            e.NormalsOnA[e.Count] = n * Body1ImpulseSign;
            e.Count++;
        }
    }

    void DispatchEvents()
    {
        eventStep++;
        pending.Clear();
        foreach (var (_, sc) in stepContacts)
        {
            if (sc.A is null || sc.B is null || sc.Count == 0) continue;
            bool swap = sc.A.Serial > sc.B.Serial;
            var a = swap ? sc.B : sc.A;
            var b = swap ? sc.A : sc.B;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(collisionPairs, (a, b), out bool exists);
            if (!exists)
            {
                pair = pairPool.Count > 0 ? pairPool.Pop() : new CollisionPair();
                pair.A = a;
                pair.B = b;
                pair.Fresh = true;
            }
            pair!.SeenStep = eventStep;
            // Impulse and normals were recorded for sc.A. After a swap, a is sc.B, so both change
            // sign for it, and ForB gets the opposite.
            float sign = swap ? -1f : 1f;
            FillCollision(pair.ForA, b, a, sc.ImpulseOnA * sign, in sc, sign);
            FillCollision(pair.ForB, a, b, -sc.ImpulseOnA * sign, in sc, -sign);
            pending.Add(new PendingEvent { Kind = pair.Fresh ? EventKind.CollisionEnter : EventKind.CollisionStay, A = a, B = b, Pair = pair, KeyA = a.Serial, KeyB = b.Serial });
            pair.Fresh = false;
        }
        foreach (var (key, pair) in collisionPairs)
        {
            if (pair.SeenStep == eventStep) continue;
            // A sleeping body may have no fresh contacts while still resting on something, so the
            // pair is stamped as seen instead of ending.
            if (Sleeping(pair.A) || Sleeping(pair.B)) { pair.SeenStep = eventStep; continue; }
            removeScratch.Add(key);
            // Nothing refills the pair here, so an exit callback sees the contact data of the last
            // step that touched.
            pending.Add(new PendingEvent { Kind = EventKind.CollisionExit, A = pair.A, B = pair.B, Pair = pair, KeyA = pair.A.Serial, KeyB = pair.B.Serial });
        }
        foreach (var key in removeScratch) collisionPairs.Remove(key);
        removeScratch.Clear();

        lock (triggerLock)
        {
            for (int i = 0; i < triggerHits.Count; i++)
            {
                var (a, b) = triggerHits[i];
                ref long seen = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, (a, b), out bool exists);
                // Several shapes or substeps can report the same overlap; only the first hit in a
                // step makes an event.
                if (exists && seen == eventStep) continue;
                seen = eventStep;
                pending.Add(new PendingEvent { Kind = exists ? EventKind.TriggerStay : EventKind.TriggerEnter, A = a, B = b, KeyA = a.Serial, KeyB = b.Serial });
            }
        }
        foreach (var (key, seen) in triggerPairs)
        {
            if (seen == eventStep) continue;
            // The stamp lives in the dictionary itself, so sleeping pairs are collected too and
            // the loop below decides whether to renew or remove each.
            if (Sleeping(key.Item1) || Sleeping(key.Item2)) { removeScratch.Add(key); continue; }
            removeScratch.Add(key);
            pending.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = key.Item1, B = key.Item2, KeyA = key.Item1.Serial, KeyB = key.Item2.Serial });
        }
        for (int i = 0; i < removeScratch.Count; i++)
        {
            var key = removeScratch[i];
            if (Sleeping(key.Item1) || Sleeping(key.Item2)) triggerPairs[key] = eventStep;
            else triggerPairs.Remove(key);
        }
        removeScratch.Clear();

        if (pending.Count == 0) return;
        pending.Sort(eventOrder);
        for (int i = 0; i < pending.Count; i++) Deliver(pending[i]);
        // Ended pairs go back to the pool only after delivery, because Deliver still reads their
        // Collision objects.
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Kind == EventKind.CollisionExit && pending[i].Pair is { } p) Release(p);
        pending.Clear();
    }

    /// <summary>
    /// A static collider has no owner and so never counts as sleeping.
    /// </summary>
    static bool Sleeping(Collider c) => c.Owner is { } rb && rb.IsSleeping();

    void FillCollision(Collision target, Collider other, Collider self, Vector3 impulse, in StepContact sc, float normalSign)
    {
        target.collider = other;
        target.impulse = impulse;
        // Uses the velocities from before the solver changed them; a collider without a body
        // counts as still. A car moving at 10 towards a wall sees the wall come at -10.
        var vSelf = self.Owner?.StepStartVelocity ?? Vector3.Zero;
        var vOther = other.Owner?.StepStartVelocity ?? Vector3.Zero;
        target.relativeVelocity = vOther - vSelf;
        target.ContactCountValue = sc.Count;
        for (int i = 0; i < sc.Count; i++)
        {
            ref var cp = ref target.ContactBuffer[i];
            cp.point = sc.Positions[i];
            cp.normal = sc.NormalsOnA[i] * normalSign;
            cp.thisCollider = self;
            cp.otherCollider = other;
        }
    }

    void Deliver(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.CollisionEnter:
            case EventKind.CollisionStay:
            case EventKind.CollisionExit:
                SendCollision(e.A, e.Pair!.ForA, e.Kind);
                SendCollision(e.B, e.Pair.ForB, e.Kind);
                break;
            default:
                SendTrigger(e.A, e.B, e.Kind);
                SendTrigger(e.B, e.A, e.Kind);
                break;
        }
    }

    /// <summary>
    /// The collider's own object hears first, then its body's object if that is a different one, so
    /// a script on the body also hears about its child colliders.
    /// </summary>
    void SendCollision(Collider self, Collision collision, EventKind kind)
    {
        if (!Alive(self)) return;
        SendTo(self.gameObject, collision, null, kind);
        var rbObject = self.Owner?.gameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, self.gameObject)) SendTo(rbObject, collision, null, kind);
    }

    /// <summary>
    /// Unlike a collision, an overlap is reported only while both colliders are alive, so
    /// destroying one sends the other no exit from here.
    /// </summary>
    void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (!Alive(self) || !Alive(other)) return;
        SendTo(self.gameObject, null, other, kind);
        var rbObject = self.Owner?.gameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, self.gameObject)) SendTo(rbObject, null, other, kind);
    }

    /// <summary>
    /// Pending destruction counts as dead, so a collider marked by an earlier callback gets nothing
    /// more in this round.
    /// </summary>
    static bool Alive(Collider c) => !c.IsDestroyed && !c.DestroyPending && c.gameObject.activeInHierarchy;

    /// <summary>
    /// Each behaviour's exception is reported on its own, so the rest still get the event. The
    /// enabled flag is not checked, so switched-off behaviours are called too.
    /// </summary>
    void SendTo(GameObject go, Collision? collision, Collider? other, EventKind kind)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    case EventKind.CollisionExit: b.OnCollisionExit(collision!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other!); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, b);
            }
            // The callback may have destroyed or switched off the object, which ends delivery to
            // its remaining components.
            if (go.IsDestroyed || !go.activeInHierarchy) return;
        }
    }

    /// <summary>
    /// Forgets the collider's pairs without queuing exit events.
    /// </summary>
    void DropPairsOf(Collider c)
    {
        foreach (var (key, pair) in collisionPairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) removeScratch.Add(key);
        foreach (var key in removeScratch) { Release(collisionPairs[key]); collisionPairs.Remove(key); }
        removeScratch.Clear();
        foreach (var key in triggerPairs.Keys)
            if (ReferenceEquals(key.Item1, c) || ReferenceEquals(key.Item2, c)) removeScratch.Add(key);
        foreach (var key in removeScratch) triggerPairs.Remove(key);
        removeScratch.Clear();
    }

    void DropPairsOf(Rigidbody rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++) DropPairsOf(rb.Colliders[i]);
    }

    /// <summary>Turns contacts with triggers into overlap reports; may run on worker threads.</summary>
    sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        /// <summary>
        /// Returning false discards the contact, so triggers never push. Other contacts go to the
        /// inner filter, or are accepted if there is none.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Collider.isTrigger || b.Collider.isTrigger))
            {
                var ca = a.Collider;
                var cb = b.Collider;
                if (ca.Serial > cb.Serial) (ca, cb) = (cb, ca);
                lock (owner.triggerLock) owner.triggerHits.Add((ca, cb));
                return false;
            }
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
