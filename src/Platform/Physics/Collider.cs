using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It moves with the nearest <see cref="Rigidbody"/> in its parents, or is
/// static when there is none. A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes.
/// Sizes are in the object's local units; the object's scale is applied when the shape is built.
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal RigidBody? StaticBody;
    internal Rigidbody? Owner;
    internal PhysicsWorld? World;
    internal int Serial;
    /// <summary>Switched off with its body; its shapes are kept for when it is switched on.</summary>
    internal bool Parked, RebuildOnUnpark;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    internal int CachedLayer => gameObject.layer;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (World is null) return FindOwner();
            World.Flush();
            return Owner;
        }
    }

    internal override void AfterCopy()
    {
        // A copy starts unregistered; the original's shapes and body stay the original's.
        Shapes.Clear();
        StaticBody = null;
        Owner = null;
        World = null;
        Serial = 0;
        Parked = RebuildOnUnpark = false;
    }

    internal Rigidbody? FindOwner()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.enabled && !rb.IsDestroyed && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    /// <summary>World-space bounds of the built shape (empty before the first physics flush).</summary>
    public Bounds bounds
    {
        get
        {
            World?.Flush();
            if (Shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Closest point on the bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = bounds;
        return Vector3.Clamp(position, b.min, b.max);
    }

    /// <summary>Rebuild the shape after changing its size or centre from code.</summary>
    protected void ShapeChanged() => World?.MarkDirty(this);

    /// <summary>
    /// Adds the collider's shapes in the frame given by <paramref name="rotation"/> and <paramref name="translation"/>
    /// (the collider object's pose in its body's frame), with the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisable() => World?.Park(this);

    internal static Jitter2.LinearMath.JMatrix ToMatrix(Quaternion q)
    {
        Jitter2.LinearMath.JQuaternion jq = q;
        return Jitter2.LinearMath.JMatrix.CreateFromQuaternion(jq);
    }
}
