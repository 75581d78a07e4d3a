using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A triangle mesh from vertex and index arrays (three indices a triangle), in the object's local space.
/// Static meshes collide triangle by triangle; <see cref="convex"/> (or any mesh on a moving body) uses the hull of
/// the vertices. Ray hits report <see cref="RaycastHit.textureCoord"/> when <see cref="uv"/> is set.
/// Call <see cref="SetMesh"/> (or assign the arrays and then <see cref="Rebuild"/>) to change the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    bool convexValue;

    public Vector3[] vertices { get; private set; } = [];
    public int[] triangles { get; private set; } = [];
    public Vector2[]? uv { get; private set; }

    public bool convex { get => convexValue; set { convexValue = value; ShapeChanged(); } }

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles, Vector2[]? meshUv = null)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0)
            throw new ArgumentException($"triangle indices come in threes, got {meshTriangles.Length}", nameof(meshTriangles));
        if (meshUv is not null && meshUv.Length != meshVertices.Length)
            throw new ArgumentException($"uv has {meshUv.Length} entries for {meshVertices.Length} vertices", nameof(meshUv));
        for (int i = 0; i < meshTriangles.Length; i++)
            if ((uint)meshTriangles[i] >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(meshTriangles), $"index {meshTriangles[i]} at {i} is outside {meshVertices.Length} vertices");
        vertices = meshVertices;
        triangles = meshTriangles;
        uv = meshUv;
        ShapeChanged();
    }

    public void Rebuild() => ShapeChanged();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        int count = triangles.Length / 3;
        if (count == 0) return;
        var jt = new List<JTriangle>(count);
        var map = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            var a = Vector3.Transform(vertices[triangles[3 * i]] * scale, rotation) + translation;
            var b = Vector3.Transform(vertices[triangles[3 * i + 1]] * scale, rotation) + translation;
            var c = Vector3.Transform(vertices[triangles[3 * i + 2]] * scale, rotation) + translation;
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            jt.Add(new JTriangle(a, b, c));
            map.Add(i);
        }
        if (jt.Count == 0) return;
        if (convexValue || Owner is not null)
        {
            into.Add(new ColliderShape(this, new ConvexHullShape(jt), JVector.Zero, JMatrix.Identity));
            return;
        }
        var mesh = new TriangleMesh(jt, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
        triangleMap = map.ToArray();
    }

    // Jitter's triangle i is our triangle triangleMap[i] (degenerate ones are dropped).
    int[] triangleMap = [];

    internal int SourceTriangle(int index) => (uint)index < (uint)triangleMap.Length ? triangleMap[index] : -1;

    /// <summary>Texture coordinate at a world point on our triangle <paramref name="index"/> with the given world corners.</summary>
    internal Vector2 TextureCoordAt(int index, Vector3 worldPoint, in JVector wa, in JVector wb, in JVector wc)
    {
        if (uv is null || index < 0 || 3 * index + 2 >= triangles.Length) return Vector2.Zero;
        Vector3 a = wa, b = wb, c = wc;
        var v0 = b - a; var v1 = c - a; var v2 = worldPoint - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f) return uv[triangles[3 * index]];
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        float u = 1f - v - w;
        return uv[triangles[3 * index]] * u + uv[triangles[3 * index + 1]] * v + uv[triangles[3 * index + 2]] * w;
    }
}
