namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>Called after the physics step in which this object's body or collider started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Platform.Physics.Collision collision) { }
    /// <summary>Called after each physics step while the contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Platform.Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Platform.Physics.Collision collision) { }
    protected internal virtual void OnTriggerEnter(Platform.Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Platform.Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Platform.Physics.Collider other) { }
}
