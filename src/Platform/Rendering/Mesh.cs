using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry in the object's own space: positions, normals, texture coordinates, vertex colours and one
/// index list per sub-mesh (each drawn with the renderer's material of the same index). Front faces wind clockwise
/// seen from outside. Change the arrays through the setters (or call <see cref="MarkChanged"/>) so the GPU copy is
/// refreshed before the next draw.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertexArray = [];
    Vector3[] normalArray = [];
    Vector2[] uvArray = [];
    Color[] colorArray = [];
    int[][] submeshes = [[]];

    public string name { get; set; } = "";

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU copy; opaque to everything else.</summary>
    internal object? GpuHandle { get; set; }

    public Bounds bounds { get; private set; }

    /// <summary>Marks a mesh whose arrays change often (skid marks), so the renderer keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    public Vector3[] vertices { get => vertexArray; set { vertexArray = value ?? []; RecalculateBounds(); MarkChanged(); } }
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? []; MarkChanged(); } }
    public Vector2[] uv { get => uvArray; set { uvArray = value ?? []; MarkChanged(); } }
    public Color[] colors { get => colorArray; set { colorArray = value ?? []; MarkChanged(); } }

    /// <summary>All sub-meshes' indices together; setting it makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => submeshes.Length == 1 ? submeshes[0] : submeshes.SelectMany(s => s).ToArray();
        set { submeshes = [value ?? []]; MarkChanged(); }
    }

    public int subMeshCount
    {
        get => submeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Array.Resize(ref submeshes, value);
            for (int i = 0; i < submeshes.Length; i++) submeshes[i] ??= [];
            MarkChanged();
        }
    }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh >= submeshes.Length) subMeshCount = submesh + 1;
        submeshes[submesh] = indices;
        MarkChanged();
    }

    public int vertexCount => vertexArray.Length;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertexArray = []; normalArray = []; uvArray = []; colorArray = []; submeshes = [[]];
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { bounds = default; return; }
        Vector3 min = vertexArray[0], max = vertexArray[0];
        for (int i = 1; i < vertexArray.Length; i++)
        {
            min = Vector3.Min(min, vertexArray[i]);
            max = Vector3.Max(max, vertexArray[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        foreach (var sub in submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                Vector3 a = vertexArray[sub[i]], b = vertexArray[sub[i + 1]], c = vertexArray[sub[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                n[sub[i]] += face; n[sub[i + 1]] += face; n[sub[i + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
    }
}
