using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex primitive placed in its body's frame.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
