/*
 * Turns a local capsule into one Jitter capsule shape in its body's frame, with the scale reduced
 * to one factor along the axis and one across it. Each property setter marks the shape for
 * rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> around <see cref="center"/>,
/// along the local axis <see cref="direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = directionValue == 0 ? a.X : directionValue == 1 ? a.Y : a.Z;
        // A capsule's cross-section must stay round, so the larger of the two sideways scales sets
        // the radius.
        float across = directionValue == 0 ? MathF.Max(a.Y, a.Z) : directionValue == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(1e-3f, radiusValue * across);
        // CapsuleShape takes the length between the cap centres, so both caps come off the height.
        // Radius 0.5, height 2 and scale (1, 2, 3) along y give r = 1.5 and length 4 - 3 = 1. A
        // height below two radii gives length 0, a sphere.
        float length = MathF.Max(0f, heightValue * along - 2f * r);
        // Jitter's capsule lies along its local y.
        var axis = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var offset = translation + Vector3.Transform(centerValue * scale, rotation);
        // The product applies axis first, then the collider's own rotation.
        into.Add(new ColliderShape(this, new CapsuleShape(r, length), offset, ToMatrix(rotation * axis)));
    }
}
