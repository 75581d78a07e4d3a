using System.Numerics;
using Jitter2.Dynamics;

namespace Platform.Physics;

// A body whose object is switched off (a pooled car going back to its pool) is parked rather than taken apart: its
// solver body and shapes are kept, out of the broad phase and static, and come back as they were when the object is
// switched on again. Building a body and its shapes anew each time made garbage on every hand-out.
public sealed partial class PhysicsWorld
{
    /// <summary>Parks a collider whose body is switched off with it; any other collider is unregistered as before.</summary>
    internal void Park(Collider c)
    {
        if (c.World != this || c.Parked) return;
        if (c.Owner is not { Body: { } body } owner || owner.World != this || owner.IsDestroyed || owner.gameObject.activeInHierarchy)
        {
            Unregister(c);
            return;
        }
        for (int i = 0; i < c.Shapes.Count; i++)
            if (ReferenceEquals(c.Shapes[i].RigidBody, body)) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        DropPairsOf(c);
        c.Parked = true;
    }

    void Unpark(Collider c)
    {
        if (!c.Parked) return;
        c.Parked = false;
        if (c.RebuildOnUnpark || c.Owner is not { Body: { } body } owner || owner.World != this)
        {
            c.RebuildOnUnpark = false;
            MarkDirty(c);
            if (c.Owner is { } o) o.MarkShapes();
            return;
        }
        for (int i = 0; i < c.Shapes.Count; i++)
            if (c.Shapes[i].RigidBody is null) body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Parks a body whose object was switched off (not one whose component alone was disabled).</summary>
    internal void Park(Rigidbody rb)
    {
        if (rb.World != this || rb.Parked) return;
        if (rb.Body is not { } body || rb.IsDestroyed || rb.gameObject.activeInHierarchy)
        {
            Unregister(rb);
            return;
        }
        for (int i = 0; i < rb.Colliders.Count; i++) Park(rb.Colliders[i]);
        body.MotionType = MotionType.Static;
        bodies.Remove(rb);
        rb.Parked = true;
    }

    void Unpark(Rigidbody rb)
    {
        rb.Parked = false;
        var body = rb.Body!;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        var t = rb.transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        rb.LastPosition = rb.PreviousPosition = pos;
        rb.LastRotation = rb.PreviousRotation = rot;
        body.Position = pos + Vector3.Transform(rb.CenterOfMassValue, rot);
        body.Orientation = rot;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.SetActivationState(true);
        rb.ForceAccum = rb.TorqueAccum = Vector3.Zero;
        rb.HasKinematicTarget = false;
        bodies.Add(rb);
        rb.SprungDirty = true;
        if (rb.ShapesDirty) MarkBodyDirty(rb);
    }
}
