/*
 * Turns a local box into one Jitter box shape in its body's frame; changing either property marks
 * the shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // Mirrored scales give positive edges, and a flat box keeps 0.001 of thickness.
        var s = Vector3.Max(Vector3.Abs(sizeValue * scale), new Vector3(1e-3f));
        // The signed scale is used here, so mirroring also moves the centre.
        var offset = translation + Vector3.Transform(centerValue * scale, rotation);
        into.Add(new ColliderShape(this, new BoxShape(s.X, s.Y, s.Z), offset, ToMatrix(rotation)));
    }
}
