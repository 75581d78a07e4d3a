using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>One stored skid mark: a point of a strip with its left and right edge.</summary>
public sealed class markSection
{
    public Vector3 pos;
    public Vector3 normal;
    public Vector4 tangent;
    public Vector3 posl;
    public Vector3 posr;
    public float intensity;
    public int lastIndex = -1;
}

/// <summary>
/// The scene's skid-mark strips: a ring of the last <see cref="maxMarks"/> marks and one mesh of quads joining each
/// mark to the one before it in its strip. The mesh is rebuilt after every frame in which marks were added, into
/// buffers made once, so adding and rebuilding allocate nothing.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;

    /// <summary>Marks drawn with vertex alpha as their strength.</summary>
    public Material? skidmarksMaterial;

    markSection[] skidmarks = [];
    int numMarks;
    bool updated;
    Mesh? mesh;
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color[] colors = [];
    Vector2[] uvs = [];
    int[] triangles = [];

    /// <summary>Marks added since the start, the ring's write position.</summary>
    public int NumMarks => numMarks;

    /// <summary>Quads in the mesh as last rebuilt.</summary>
    public int QuadCount { get; private set; }

    /// <summary>The stored mark in slot <paramref name="slot"/> (0 ≤ slot &lt; <see cref="maxMarks"/>).</summary>
    public markSection Mark(int slot) => skidmarks[slot];

    public Mesh? SkidMesh => mesh;

    /// <summary>Marks were added and the mesh is due for its rebuild at the end of this frame.</summary>
    public bool PendingRebuild => updated;

    protected override void Awake() => EnsureBuffers();

    protected override void Start()
    {
        transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    void EnsureBuffers()
    {
        if (skidmarks.Length == maxMarks && mesh is not null) return;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMarks, 1);
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        numMarks = 0;
        vertices = new Vector3[maxMarks * 4];
        normals = new Vector3[maxMarks * 4];
        colors = new Color[maxMarks * 4];
        uvs = new Vector2[maxMarks * 4];
        triangles = new int[maxMarks * 6];
        for (int i = 0; i < maxMarks; i++)
        {
            int v = i * 4;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(0, 1); uvs[v + 3] = new Vector2(1, 1);
        }
        // A copy made by Instantiate must not draw into the original's mesh.
        mesh = new Mesh { name = "Skidmarks", IsDynamic = true };
        mesh.uv = uvs;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        skidmarksMaterial ??= renderer.sharedMaterial ?? DefaultMaterial();
        renderer.sharedMaterial = skidmarksMaterial;
    }

    /// <summary>Mark intensity is a wheel's sideways slip / 25; slips are angles in radians, so marks are boosted to show.</summary>
    public const float MarkAlphaScale = 20f;

    /// <summary>A tyre-black material whose strength is the vertex alpha (times <see cref="MarkAlphaScale"/>), drawn after the opaque scene.</summary>
    public static Material DefaultMaterial()
    {
        var m = new Material("Skidmarks", ShaderKind.Transparent)
        {
            RenderQueue = 3000,
            color = new Color(1f, 1f, 1f, 0.85f),
        };
        m.SetFloat("_AlphaScale", MarkAlphaScale);
        return m;
    }

    /// <summary>
    /// Adds a mark at <paramref name="pos"/> on a surface with normal <paramref name="normal"/>, continuing the strip
    /// whose last mark is <paramref name="lastIndex"/> (−1 starts a new strip). Intensity above 1 counts as 1; a
    /// negative one adds nothing and returns −1. Returns the index to pass as the next mark's
    /// <paramref name="lastIndex"/>.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        EnsureBuffers();
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f) return -1;
        var curr = skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            Vector3 dir = curr.pos - last.pos;
            Vector3 xDir = Vector3.Normalize(Vector3.Cross(dir, normal));
            curr.posl = curr.pos + xDir * markWidth * 0.5f;
            curr.posr = curr.pos - xDir * markWidth * 0.5f;
            curr.tangent = new Vector4(xDir, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = last.pos + xDir * markWidth * 0.5f;
                last.posr = last.pos - xDir * markWidth * 0.5f;
            }
        }
        numMarks++;
        updated = true;
        return numMarks - 1;
    }

    protected override void LateUpdate()
    {
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>Rewrites the mesh from the stored marks: one quad per mark whose predecessor is still stored.</summary>
    public void Rebuild()
    {
        EnsureBuffers();
        int quads = 0;
        for (int i = 0; i < maxMarks; i++)
        {
            var mark = skidmarks[i];
            if (mark.lastIndex == -1 || mark.lastIndex <= numMarks - maxMarks) continue;
            var prev = skidmarks[mark.lastIndex % maxMarks];
            int v = quads * 4;
            vertices[v] = prev.posl;
            vertices[v + 1] = prev.posr;
            vertices[v + 2] = mark.posl;
            vertices[v + 3] = mark.posr;
            normals[v] = normals[v + 1] = prev.normal;
            normals[v + 2] = normals[v + 3] = mark.normal;
            colors[v] = colors[v + 1] = new Color(0f, 0f, 0f, prev.intensity);
            colors[v + 2] = colors[v + 3] = new Color(0f, 0f, 0f, mark.intensity);
            int t = quads * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            quads++;
        }
        // The buffers keep their size; the unused tail collapses onto the first vertex and draws nothing.
        Vector3 rest = quads > 0 ? vertices[0] : Vector3.Zero;
        for (int v = quads * 4; v < vertices.Length; v++)
        {
            vertices[v] = rest;
            colors[v] = default;
        }
        Array.Clear(triangles, quads * 6, triangles.Length - quads * 6);
        QuadCount = quads;
        mesh!.vertices = vertices;
        mesh.normals = normals;
        mesh.colors = colors;
        mesh.SetTriangles(triangles, 0);
    }
}
