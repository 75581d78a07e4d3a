using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>A contact point of a collision, world space; the normal points towards the receiving object.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>
/// What a collision callback receives: the other collider and its body, the impulse of the step (N·s) and the
/// contact points. The object is reused from step to step for the same pair: copy what you keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] ContactBuffer = new ContactPoint[4];
    internal int ContactCountValue;

    /// <summary>Velocity of the other object relative to the receiver just before the step, m/s.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse the contact applied during the step, N·s, pointing towards the receiver.</summary>
    public Vector3 impulse { get; internal set; }
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => (collider.attachedRigidbody?.gameObject) ?? collider.gameObject;
    public Transform transform => gameObject.transform;
    public int contactCount => ContactCountValue;

    /// <summary>The contact points (a new array; use <see cref="GetContact"/> in hot code).</summary>
    public ContactPoint[] contacts => ContactBuffer.AsSpan(0, ContactCountValue).ToArray();

    internal void Forget()
    {
        collider = null!;
        Array.Clear(ContactBuffer);
        ContactCountValue = 0;
    }

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCountValue);
        return ContactBuffer[index];
    }
}
