using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// Builds meshes from simple solids (boxes, tapered boxes, cylinders, quads), each with its own colour and a
/// transform, merged into one mesh. Faces wind clockwise seen from outside; normals are flat per face.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> submeshes = [new()];
    int current;

    public int VertexCount => vertices.Count;

    /// <summary>Makes later shapes go into sub-mesh <paramref name="index"/> (drawn with the renderer's material of that index).</summary>
    public MeshBuilder Submesh(int index)
    {
        while (submeshes.Count <= index) submeshes.Add(new List<int>());
        current = index;
        return this;
    }

    /// <summary>A quad a, b, c, d listed clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        Vector3 n = Vector3.Cross(b - a, c - a).Normalized();
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        uvs.AddRange([uvA, uvB, uvC, uvD]);
        colors.AddRange([color, color, color, color]);
        submeshes[current].AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a).Normalized();
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        uvs.AddRange([Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        colors.AddRange([color, color, color]);
        submeshes[current].AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around <paramref name="center"/>, then transformed.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null) =>
        TaperedBox(center, size, size.X, size.Z, color, transform);

    /// <summary>
    /// A box whose top face is <paramref name="topWidth"/> × <paramref name="topDepth"/> (centred over the bottom):
    /// wedges for cabins, roofs and bonnets. UVs map x and z of each face onto [0, 1].
    /// </summary>
    public MeshBuilder TaperedBox(Vector3 center, Vector3 size, float topWidth, float topDepth, Color color, Matrix4x4? transform = null, float topShiftZ = 0f)
    {
        var m = transform ?? Matrix4x4.Identity;
        Vector3 h = size * 0.5f;
        float tw = topWidth * 0.5f, td = topDepth * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x, y, z), m);
        // bottom corners
        Vector3 b0 = P(-h.X, -h.Y, -h.Z), b1 = P(h.X, -h.Y, -h.Z), b2 = P(h.X, -h.Y, h.Z), b3 = P(-h.X, -h.Y, h.Z);
        // top corners
        Vector3 t0 = P(-tw, h.Y, -td + topShiftZ), t1 = P(tw, h.Y, -td + topShiftZ), t2 = P(tw, h.Y, td + topShiftZ), t3 = P(-tw, h.Y, td + topShiftZ);
        Vector2 u00 = new(0, 0), u10 = new(1, 0), u11 = new(1, 1), u01 = new(0, 1);
        Quad(t0, t3, t2, t1, color, u00, u01, u11, u10);   // top (+y)
        Quad(b0, b1, b2, b3, color, u00, u10, u11, u01);   // bottom (−y)
        Quad(b3, b2, t2, t3, color, u00, u10, u11, u01);   // front (+z)
        Quad(b1, b0, t0, t1, color, u00, u10, u11, u01);   // back (−z)
        Quad(b2, b1, t1, t2, color, u00, u10, u11, u01);   // right (+x)
        Quad(b0, b3, t3, t0, color, u00, u10, u11, u01);   // left (−x)
        return this;
    }

    /// <summary>A closed cylinder along the local x axis (a wheel), <paramref name="segments"/> around.</summary>
    public MeshBuilder CylinderX(Vector3 center, float radius, float width, int segments, Color side, Color cap, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        float hw = width * 0.5f;
        Vector3 P(float x, float a, float r) => Vector3.Transform(center + new Vector3(x, MathF.Sin(a) * r, MathF.Cos(a) * r), m);
        Vector3 cl = Vector3.Transform(center + new Vector3(-hw, 0, 0), m), cr = Vector3.Transform(center + new Vector3(hw, 0, 0), m);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 l0 = P(-hw, a0, radius), l1 = P(-hw, a1, radius), r0 = P(hw, a0, radius), r1 = P(hw, a1, radius);
            Quad(l0, l1, r1, r0, side);
            Triangle(cr, r0, r1, cap);
            Triangle(cl, l1, l0, cap);
        }
        return this;
    }

    /// <summary>A closed cylinder along the local y axis (posts, lamps, trees' trunks).</summary>
    public MeshBuilder CylinderY(Vector3 center, float radius, float height, int segments, Color color, float topRadius = -1f)
    {
        if (topRadius < 0f) topRadius = radius;
        float hh = height * 0.5f;
        Vector3 top = center + new Vector3(0, hh, 0), bottom = center - new Vector3(0, hh, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = bottom + d0 * radius, b1 = bottom + d1 * radius, t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            Quad(b0, t0, t1, b1, color);
            if (topRadius > 0f) Triangle(top, t1, t0, color);
            Triangle(bottom, b0, b1, color);
        }
        return this;
    }

    /// <summary>Appends another mesh's geometry (all its sub-meshes into the current one), transformed.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform)
    {
        int baseIndex = vertices.Count;
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], transform));
            normals.Add(i < n.Length ? Vector3.TransformNormal(n[i], transform).Normalized() : Vector3.UnitY);
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            colors.Add(i < c.Length ? c[i] : Color.white);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
            foreach (int idx in mesh.GetTriangles(s)) submeshes[current].Add(baseIndex + idx);
        return this;
    }

    public Mesh Build(string name = "")
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = vertices.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.colors = colors.ToArray();
        mesh.subMeshCount = submeshes.Count;
        for (int s = 0; s < submeshes.Count; s++) mesh.SetTriangles(submeshes[s].ToArray(), s);
        return mesh;
    }
}
