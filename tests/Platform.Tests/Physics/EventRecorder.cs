/*
 * Logs the collision and trigger callbacks of the object it is attached to, so that tests can look
 * for them or count them afterwards. Events go into one list in order of arrival, and collision
 * enters also store their impulse and contact data in a second one. Neither list is ever cleared,
 * so a test interested in later events compares counts.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Writes down every contact callback with the fixed step it arrived in.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<(string kind, long step, string other)> Log = new();
    public readonly List<(Vector3 impulse, Vector3 relativeVelocity, Vector3 normal, int contacts)> Enters = new();

    long StepNow => Engine.Time.fixedStepCount;

    protected internal override void OnCollisionEnter(Collision c)
    {
        Log.Add(("CollisionEnter", StepNow, c.gameObject.name));
        // The first contact is asked for only when there is one; otherwise the normal is recorded
        // as zero.
        Enters.Add((c.impulse, c.relativeVelocity, c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero, c.contactCount));
    }

    protected internal override void OnCollisionStay(Collision c) => Log.Add(("CollisionStay", StepNow, c.gameObject.name));
    protected internal override void OnCollisionExit(Collision c) => Log.Add(("CollisionExit", StepNow, c.gameObject.name));
    protected internal override void OnTriggerEnter(Collider other) => Log.Add(("TriggerEnter", StepNow, other.gameObject.name));
    protected internal override void OnTriggerStay(Collider other) => Log.Add(("TriggerStay", StepNow, other.gameObject.name));
    protected internal override void OnTriggerExit(Collider other) => Log.Add(("TriggerExit", StepNow, other.gameObject.name));
}
