using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

public sealed partial class WheelCollider
{
    // Below this contact speed (m/s) a tyre holds like static friction, so parked cars neither creep nor jitter.
    const float StickySpeed = 0.25f;
    const float MaxOmega = 400f;

    float omega;
    float spin;
    float compression;
    bool grounded;
    WheelHit lastHit;

    // Per-step cache.
    bool active;
    Vector3 mountLocal;
    Quaternion rotLocal = Quaternion.Identity;
    Vector3 planePoint, planeNormal;
    RigidBody? groundBody;
    Collider? groundCollider;
    bool touchedThisStep;
    float lastSteer;
    float guessX, guessY, guessLocked;

    void ResetSolverState()
    {
        grounded = inContact = castPending = touchedThisStep = false;
        groundBody = null;
        groundCollider = null;
        castBody = null;
        rayFilter = null;
        lastHit = default;
    }

    /// <summary>Main thread, before the step: finds the body, refreshes its sprung masses, caches the mount.</summary>
    internal void PrepareStep(PhysicsWorld world, float dt)
    {
        if (OwnerDirty)
        {
            var owner = FindBody();
            if (!ReferenceEquals(owner, Owner))
            {
                if (Owner is not null) { Owner.Wheels.Remove(this); Owner.SprungDirty = true; }
                Owner = owner;
                if (owner is not null) { owner.Wheels.Add(this); owner.SprungDirty = true; }
            }
            OwnerDirty = false;
        }
        var rb = Owner;
        active = rb?.Body is not null && !rb.isKinematic;
        touchedThisStep = false;
        castPending = false;
        if (rb is null || rb.Body is null)
        {
            grounded = false;
            return;
        }
        if (rb.SprungDirty) PhysicsWorld.ComputeSprungMasses(rb);
        // A driven or spinning wheel keeps its body awake; a parked car may sleep.
        if (motorTorque != 0f || MathF.Abs(omega) > 0.05f || steerAngle != lastSteer) rb.Wake();
        lastSteer = steerAngle;

        var inv = Quaternion.Inverse(rb.LastRotation);
        var t = transform;
        var rot = t.rotation;
        mountLocal = Vector3.Transform(t.position + Vector3.Transform(centerValue, rot) - rb.LastPosition, inv);
        rotLocal = Quaternion.Normalize(inv * rot);
        castMask = world.GetLayerCollisionMask(gameObject.layer);
        castBody = rb.Body;
        castPending = true;
    }

    /// <summary>The suspension ray; safe to run for many wheels at once (reads the tree, writes only this wheel).</summary>
    internal void CastRay(PhysicsWorld world)
    {
        if (!castPending) return;
        var rb = Owner!;
        var mount = rb.LastPosition + Vector3.Transform(mountLocal, rb.LastRotation);
        var up = Vector3.Transform(Vector3.UnitY, rb.LastRotation * rotLocal);
        rayFilter ??= RayFilter;
        if (world.World.DynamicTree.RayCast(mount, -up, travel + radiusValue, rayFilter, null, out var proxy, out var normal, out float lambda)
            && proxy is IColliderShape cs)
        {
            Vector3 nrm = normal;
            planePoint = mount - up * lambda;
            planeNormal = nrm.LengthSquared() > 0.5f ? nrm : up;
            groundCollider = cs.Collider;
            var gb = groundCollider.Owner?.Body;
            groundBody = gb is not null && gb.MotionType == MotionType.Dynamic ? gb : null;
            grounded = true;
        }
        else
        {
            grounded = false;
            groundCollider = null;
            groundBody = null;
        }
    }

    Jitter2.Collision.DynamicTree.RayCastFilterPre? rayFilter;
    int castMask;
    RigidBody? castBody;
    bool castPending;

    bool RayFilter(Jitter2.Collision.IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (c.isTrigger || (castMask & (1 << c.CachedLayer)) == 0) return false;
        return !ReferenceEquals(((Jitter2.Collision.Shapes.RigidBodyShape)proxy).RigidBody, castBody);
    }

    /// <summary>Whether this wheel pushes another moving body (then it must not run alongside that body's wheels).</summary>
    internal bool TouchesDynamicGround => groundBody is not null;

    Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World is not null) return rb;
        }
        return null;
    }

    // Per-substep geometry shared by the suspension and tyre passes.
    bool inContact;
    Vector3 subContact, subForcePoint, subUp;
    float subLoad;

    /// <summary>First pass of a substep: geometry and the suspension impulse (every wheel before any tyre).</summary>
    internal void SubStepSuspension(float h)
    {
        inContact = false;
        if (!grounded || !active) return;
        var rb = Owner!;
        var body = rb.Body!;
        Vector3 com = body.Position;
        Quaternion bodyRot = body.Orientation;
        var origin = com - Vector3.Transform(rb.CenterOfMassValue, bodyRot);
        var mount = origin + Vector3.Transform(mountLocal, bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, bodyRot * rotLocal);
        var n = planeNormal;
        float upDotN = Vector3.Dot(up, n);
        if (upDotN < 0.1f) return;
        float d = Vector3.Dot(mount - planePoint, n) / upDotN;
        float x = travel - (d - radiusValue);
        if (x < 0f) { compression = 0f; return; }
        if (x > travel) x = travel;
        compression = x;
        touchedThisStep = true;
        inContact = true;

        var contact = mount - up * d;
        float xRest = Mathf01(spring.targetPosition) * travel;
        var forcePoint = mount - up * (travel - xRest + radiusValue - forceAppPointDistance);
        var vrel = PointVelocity(body, contact) - (groundBody is null ? Vector3.Zero : PointVelocity(groundBody, contact));
        float xdot = -Vector3.Dot(vrel, n) / upDotN;
        var g = World!.gravity;
        float gLen = g.Length();
        var worldUp = gLen > 1e-6f ? -g / gLen : Vector3.UnitY;
        float springForce = SprungMassValue * gLen * MathF.Max(0f, Vector3.Dot(n, worldUp)) + spring.spring * (x - xRest);
        float force = MathF.Max(0f, springForce + spring.damper * xdot);
        float load = force * upDotN;
        var jn = n * (load * h);
        body.ApplyImpulse(jn, forcePoint, false);
        if (groundBody is not null) groundBody.ApplyImpulse(-jn, contact, false);
        subContact = contact;
        subForcePoint = forcePoint;
        subUp = up;
        subLoad = load;
    }

    /// <summary>Second pass of a substep: wheel spin and the tyre impulses.</summary>
    internal void SubStep(float h)
    {
        float inertia = 0.5f * massValue * radiusValue * radiusValue;
        if (!inContact)
        {
            SpinFree(h, inertia);
            return;
        }
        var rb = Owner!;
        var body = rb.Body!;
        Vector3 com = body.Position;
        Quaternion bodyRot = body.Orientation;
        var wheelRot = bodyRot * rotLocal;
        var n = planeNormal;
        var contact = subContact;
        var forcePoint = subForcePoint;
        var rc = forcePoint - com;
        float load = subLoad;
        var g = World!.gravity;

        // Tyre frame on the ground plane.
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        var fw = Vector3.Transform(Vector3.UnitZ, wheelRot * steer);
        fw -= n * Vector3.Dot(fw, n);
        float fl = fw.Length();
        fw = fl > 1e-6f ? fw / fl : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRot), n));
        var side = Vector3.Cross(n, fw);

        var vrel = PointVelocity(body, forcePoint) - (groundBody is null ? Vector3.Zero : PointVelocity(groundBody, contact));
        // Gravity is added after this in the substep, before the body moves: hold against it too, or parked cars creep.
        if (body.AffectedByGravity) vrel += g * h;
        if (groundBody is { AffectedByGravity: true }) vrel -= g * h;
        float vx = Vector3.Dot(vrel, fw);
        float vy = Vector3.Dot(vrel, side);
        float kx = InverseMassAlong(body, rc, fw) + (groundBody is null ? 0f : InverseMassAlong(groundBody, contact - (Vector3)groundBody.Position, fw));
        float ky = InverseMassAlong(body, rc, side) + (groundBody is null ? 0f : InverseMassAlong(groundBody, contact - (Vector3)groundBody.Position, side));
        float kw = radiusValue * radiusValue / inertia;

        // Longitudinal: motor first, then tyre and brake solved together.
        omega += motorTorque * h / inertia;
        float u = omega * radiusValue;
        float loadH = load * h;
        float bmax = brake * h / radiusValue;
        float den = MathF.Max(1f, MathF.Max(MathF.Abs(vx), MathF.Abs(u)));
        bool sticky = MathF.Abs(vx) < StickySpeed && MathF.Abs(u) < StickySpeed;
        float jx;
        if (bmax > 0f)
        {
            jx = Solve(-vx, kx, forward, loadH, den, sticky, false, ref guessLocked);
            float need = jx - u / kw;
            if (MathF.Abs(need) > bmax)
            {
                // The brake gives what it can toward holding the wheel: the direction of the impulse that would
                // lock it, not of the wheel's own spin (engine braking spins a slowed wheel backwards while the
                // tyre drags it forwards, and braking that spin would push the car along).
                float b = MathF.Sign(need) * bmax;
                jx = Solve(u + kw * b - vx, kx + kw, forward, loadH, den, sticky, false, ref guessX);
            }
        }
        else jx = Solve(u - vx, kx + kw, forward, loadH, den, sticky, false, ref guessX);

        float denY = MathF.Max(1f, MathF.Abs(vx));
        bool stickyY = MathF.Abs(vx) < StickySpeed && MathF.Abs(vy) < StickySpeed;
        float jy = Solve(vy, ky, sideways, loadH, denY, stickyY, true, ref guessY);

        // Friction ellipse: the two directions share the tyre's peak grip.
        float lx = forward.Peak * loadH;
        float ly = sideways.Peak * loadH;
        float e = (lx > 0f ? jx * jx / (lx * lx) : 0f) + (ly > 0f ? jy * jy / (ly * ly) : 0f);
        if (e > 1f)
        {
            float s = 1f / MathF.Sqrt(e);
            jx *= s;
            jy *= s;
        }

        // Wheel spin: tyre reaction, then the brake towards standstill without crossing it.
        float uf = u - kw * jx;
        float bk = bmax * kw;
        if (MathF.Abs(uf) <= bk) uf = 0f;
        else uf -= MathF.Sign(uf) * bk;
        omega = uf / radiusValue;
        omega /= 1f + wheelDampingRate * h / inertia;
        omega = System.Math.Clamp(omega, -MaxOmega, MaxOmega);
        spin = WrapAngle(spin + omega * h);

        var jt = fw * jx - side * jy;
        body.ApplyImpulse(jt, forcePoint, false);
        if (groundBody is not null) groundBody.ApplyImpulse(-jt, contact, false);

        float vxf = vx + kx * jx;
        float vyf = vy - ky * jy;
        lastHit.point = contact;
        lastHit.normal = n;
        lastHit.forwardDir = fw;
        lastHit.sidewaysDir = side;
        lastHit.force = load;
        lastHit.forwardSlip = (uf - vxf) / MathF.Max(1f, MathF.Max(MathF.Abs(vxf), MathF.Abs(uf)));
        lastHit.sidewaysSlip = MathF.Atan2(vyf, MathF.Max(1f, MathF.Abs(vxf)));
        lastHit.collider = groundCollider;
    }

    void SpinFree(float h, float inertia)
    {
        omega += motorTorque * h / inertia;
        float db = brake * h / inertia;
        if (MathF.Abs(omega) <= db) omega = 0f;
        else omega -= MathF.Sign(omega) * db;
        omega /= 1f + wheelDampingRate * h / inertia;
        omega = System.Math.Clamp(omega, -MaxOmega, MaxOmega);
        spin = WrapAngle(spin + omega * h);
    }

    internal void FinishStep(float dt)
    {
        if (grounded && !touchedThisStep) grounded = false;
        if (!grounded) compression = 0f;
    }

    /// <summary>
    /// Impulse J (same sign as <paramref name="s0"/>) that the tyre passes so that the slip velocity becomes
    /// s0 − k·J, with |J| no more than the curve's limit at that final slip: implicit, so it never overshoots.
    /// Solved for the final slip σ of L(σ) = (|s0| − σ·den)/k by safeguarded Newton steps.
    /// </summary>
    static float Solve(float s0, float k, in WheelFrictionCurve curve, float loadH, float den, bool sticky, bool angle, ref float guess)
    {
        if (s0 == 0f || k <= 0f || loadH <= 0f || !(curve.Peak > 0f)) return 0f;
        float mag = MathF.Abs(s0);
        float stick = mag / k;
        if (sticky && Limit(curve, 0f, loadH, true, angle, out _) >= stick) return MathF.Sign(s0) * stick;
        float sigma0 = mag / den;
        float invK = 1f / k;
        float lo = 0f, hi = sigma0;
        // Start from last substep's answer: slips change little between substeps.
        float sigma = guess > 0f && guess < sigma0 ? guess : sigma0;
        float limit = 0f;
        for (int i = 0; i < 12; i++)
        {
            limit = Limit(curve, sigma, loadH, sticky, angle, out float slope);
            float h = limit - (mag - sigma * den) * invK;
            if (MathF.Abs(h) <= 1e-4f * stick + 1e-9f) break;
            if (h > 0f) hi = sigma; else lo = sigma;
            float dh = slope + den * invK;
            float next = dh > 0f ? sigma - h / dh : 0.5f * (lo + hi);
            if (!(next > lo && next < hi)) next = 0.5f * (lo + hi);
            sigma = next;
        }
        guess = sigma;
        float j = MathF.Min((mag - sigma * den) * invK, limit);
        return MathF.Sign(s0) * MathF.Max(0f, j);
    }

    static float Limit(in WheelFrictionCurve curve, float slip, float loadH, bool sticky, bool angle, out float slope)
    {
        float s = MathF.Abs(slip);
        float ds = 1f;
        if (angle) { ds = 1f / (1f + s * s); s = MathF.Atan(s); }
        float mu = curve.EvaluateShape(s, out float dmu);
        if (sticky)
        {
            // Near standstill the tyre holds up to the curve's peak, like static friction.
            float peak = MathF.Max(curve.extremumValue, curve.asymptoteValue);
            if (peak > mu) { mu = peak; dmu = 0f; }
        }
        float scaled = mu * curve.stiffness;
        if (scaled <= 0f) { slope = 0f; return 0f; }
        slope = dmu * ds * curve.stiffness * loadH;
        return scaled * loadH;
    }

    static Vector3 PointVelocity(RigidBody b, Vector3 point) =>
        (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);

    static float InverseMassAlong(RigidBody b, Vector3 r, Vector3 dir)
    {
        if (b.MotionType != MotionType.Dynamic) return 0f;
        var rxd = Vector3.Cross(r, dir);
        // Inside the step Jitter keeps the world inverse inertia current.
        Vector3 w = JVector.Transform(rxd, b.Data.InverseInertiaWorld);
        return 1f / b.Mass + Vector3.Dot(rxd, w);
    }

    static float Mathf01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }
}
