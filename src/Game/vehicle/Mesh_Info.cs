using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.vehicle;

/// <summary>
/// On a body part: which way it folds when hit (in the car's right/up/forward axes), what it is made of, and, for a
/// part hung on a hinge (a bonnet, a bumper), the hinge itself. When the hinge breaks the part comes loose: it
/// leaves the car and falls as a body of its own.
/// </summary>
public sealed class Mesh_Info : Behaviour
{
    /// <summary>Folding of a part that says nothing: crumpling down into itself.</summary>
    public static readonly Vector3 DefaultFolding = new(0f, 0.5f, 0f);

    public Vector3 folding_direction = DefaultFolding;
    public bool plastic;
    /// <summary>The part becomes its own rigid body when it comes loose.</summary>
    public bool rigid;
    public Hinge? hinge;
    public Transform? parent;
    public float loose_mass = 12f;

    /// <summary>Set once the part has left the car.</summary>
    public bool detached;

    protected override void Start() => parent = transform.parent;

    protected override void FixedUpdate()
    {
        if (!rigid || detached || hinge is not null || parent is null || transform.parent != parent) return;
        Detach();
    }

    void Detach()
    {
        detached = true;
        var carBody = parent?.GetComponentInParent<Rigidbody>();
        transform.SetParent(null, true);
        if (GetComponent<Collider>() is null)
        {
            var box = gameObject.AddComponent<BoxCollider>();
            if (GetComponent<Platform.Rendering.MeshFilter>()?.sharedMesh is { } mesh)
            {
                box.center = mesh.bounds.center;
                box.size = Vector3.Max(mesh.bounds.size, new Vector3(0.05f));
            }
        }
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.mass = loose_mass;
        if (carBody is not null) body.velocity = carBody.velocity;
    }
}

/// <summary>What holds a loose part on: it breaks under an impact of at least <see cref="break_force"/> near the part.</summary>
public sealed class Hinge
{
    public float break_force = 60f;
}
