/*
 * Awake runs Combine, which walks the mesh filters below this node, pooling their vertices in
 * shared lists and their triangles in one list per material. Those lists then become a new mesh
 * with a material array in the same order. If no vertices turn up, it returns before changing
 * anything, so the node and its descendants stay as they were.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>
/// Merges the meshes of all its descendants (each where it sits) into one mesh on its own node, one sub-mesh per
/// material, then hides the descendants and shows itself: many small parts drawn as one.
/// </summary>
public sealed class Mesh_Combine : Behaviour
{
    protected override void Awake() => Combine();

    public void Combine()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uvs = new List<Vector2>();
        var col = new List<Color>();
        var byMaterial = new Dictionary<Material, List<int>>();
        var order = new List<Material>();
        var toSelf = transform.worldToLocalMatrix;
        var parts = new List<GameObject>();
        foreach (var filter in GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // Skipping the node's own filter keeps an earlier merged mesh from being merged again
            // when Combine is called twice.
            if (filter.gameObject == gameObject || filter.sharedMesh is not { } mesh) continue;
            var renderer = filter.GetComponent<MeshRenderer>();
            // Vectors multiply from the left here, so this takes a vertex from part space to world
            // space and then into this node's space.
            var m = filter.transform.localToWorldMatrix * toSelf;
            int start = pos.Count;
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = mesh.uv;
            var c = mesh.colors;
            for (int i = 0; i < v.Length; i++)
            {
                pos.Add(Vector3.Transform(v[i], m));
                nor.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], m)) : Vector3.UnitY);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                col.Add(i < c.Length ? c[i] : Color.white);
            }
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var materials = renderer?.sharedMaterials ?? [];
                // Surplus sub-meshes reuse the last material: with two materials, sub-mesh 2 takes
                // materials[1]. A sub-mesh without a material adds no triangles.
                var mat = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
                if (mat is null) continue;
                if (!byMaterial.TryGetValue(mat, out var list)) { byMaterial[mat] = list = new List<int>(); order.Add(mat); }
                // Triangle indices count from the part's own first vertex, so with 100 vertices
                // already pooled, index 5 becomes 105.
                foreach (int t in mesh.GetTriangles(s)) list.Add(start + t);
            }
            parts.Add(filter.gameObject);
        }
        if (pos.Count == 0) return;
        var merged = new Mesh { name = gameObject.name + " (combined)" };
        merged.vertices = pos.ToArray();
        merged.normals = nor.ToArray();
        merged.uv = uvs.ToArray();
        merged.colors = col.ToArray();
        merged.subMeshCount = Math.Max(1, order.Count);
        // The order list fixes the pairing: sub-mesh s must hold the triangles of the material at
        // position s in sharedMaterials.
        for (int s = 0; s < order.Count; s++) merged.SetTriangles(byMaterial[order[s]].ToArray(), s);
        (GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>()).sharedMesh = merged;
        var own = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        own.sharedMaterials = order.ToArray();
        foreach (var part in parts) part.SetActive(false);
        gameObject.SetActive(true);
    }
}
