/*
 * Turns a centre and radius into one solver sphere, reporting edits through ShapeChanged and
 * applying scale only in BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps a zero scale or negative
        // radius from producing an empty sphere.
        float r = MathF.Max(1e-3f, radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        // Scale is applied per axis with its sign, before rotation, so mirroring moves the centre.
        var offset = translation + Vector3.Transform(centerValue * scale, rotation);
        into.Add(new ColliderShape(this, new SphereShape(r), offset, ToMatrix(rotation)));
    }
}
