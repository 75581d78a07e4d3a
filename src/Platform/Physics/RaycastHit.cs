using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>One ray hit, in world space. <see cref="distance"/> is in metres along the normalised ray direction.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    /// <summary>Texture coordinate at the hit on a mesh collider that has them; zero otherwise.</summary>
    public Vector2 textureCoord;
    /// <summary>Index of the triangle hit on a mesh collider; -1 otherwise.</summary>
    public int triangleIndex;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}
