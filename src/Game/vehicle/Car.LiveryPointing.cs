using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.vehicle;

// What the livery editor points at: a still copy of the painted body as mesh colliders that report livery
// coordinates. The copies stand apart from the car's body, since a mesh on a moving body collides as its hull,
// which has no texture coordinates.
public partial class Car
{
    /// <summary>The physics layer of the cars, which the livery editor's pointer ray looks for.</summary>
    public const int LiveryPointingLayer = 8;

    GameObject? liveryPointer;

    /// <summary>The still copies of the painted body, while the livery editor has them; null otherwise.</summary>
    public GameObject? LiveryPointer => liveryPointer;

    /// <summary>
    /// Makes the painted body hit-testable where it stands now: one static mesh collider per body mesh on
    /// <see cref="LiveryPointingLayer"/>, with the livery coordinates of the mesh. The car's own box collider is
    /// switched off and the body held still meanwhile, so it does not stand in front of the body.
    /// </summary>
    public void CreateLiveryColliders()
    {
        RemoveLiveryColliders();
        // held still, so the body stays where its copies stand
        if (carRigidBody is not null) carRigidBody.isKinematic = true;
        transform.Find("Collider")?.gameObject.SetActive(false);
        var root = new GameObject(Engine, name + " livery pointer");
        foreach (var r in body_meshes ?? [])
        {
            if (!r.sharedMaterials.Any(m => m.name.Contains("Body", StringComparison.Ordinal))) continue;
            if (ReferenceEquals(r.gameObject, LOD) || !r.gameObject.activeInHierarchy) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var copy = new GameObject(Engine, r.gameObject.name) { layer = LiveryPointingLayer };
            copy.transform.SetParent(root.transform, false);
            copy.transform.position = r.transform.position;
            copy.transform.rotation = r.transform.rotation;
            copy.transform.localScale = r.transform.lossyScale;
            var uv = mesh.uv;
            copy.AddComponent<MeshCollider>().SetMesh(mesh.vertices, BothSides(mesh.triangles), uv.Length == mesh.vertices.Length ? uv : null);
        }
        liveryPointer = root;
    }

    /// <summary>
    /// Every triangle once more with its winding turned, because mesh rays only meet faces turned towards them and
    /// not every body mesh winds its faces the same way round.
    /// </summary>
    static int[] BothSides(int[] triangles)
    {
        var both = new int[triangles.Length * 2];
        triangles.CopyTo(both, 0);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            both[triangles.Length + i] = triangles[i];
            both[triangles.Length + i + 1] = triangles[i + 2];
            both[triangles.Length + i + 2] = triangles[i + 1];
        }
        return both;
    }

    /// <summary>Removes what <see cref="CreateLiveryColliders"/> made and gives the car its box collider back.</summary>
    public void RemoveLiveryColliders()
    {
        if (liveryPointer is not null) Engine.DestroyImmediate(liveryPointer);
        liveryPointer = null;
        if (carRigidBody is not null) carRigidBody.isKinematic = false;
        transform.Find("Collider")?.gameObject.SetActive(true);
    }

    /// <summary>Puts a mirrored copy back under its decal, as the car keeps them outside the editor.</summary>
    public void AttachMirrorCopy(GameObject vinyl, GameObject mirror) => AttachMirror(vinyl, mirror);

    /// <summary>The canvas object "vinyls" that holds the decals in number order, or null before the livery is made.</summary>
    public Transform? VinylContainer => livery_canvas?.transform.Find("vinyls");
}
