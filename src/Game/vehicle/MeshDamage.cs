using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>
/// The car's body deformation. Off unless the player switched "车身变形 Body damage" on: then a contact pushes the
/// body's vertices near the contact point in along the contact normal and folds them along each part's folding
/// direction, paints a damage mark, takes health and knocks the wheels near the hit out of line. Each deformed mesh
/// is a private copy made when the car starts, so an impact itself allocates nothing; one mesh is worked per
/// physics step.
/// </summary>
public sealed class MeshDamage : Behaviour
{
    /// <summary>The saved switch (1 = on) that sets <see cref="Active"/> when the car starts.</summary>
    public const string SwitchKey = "BodyDamage";

    public bool Active;
    public GameObject? Model;
    public Car? car;
    public MeshFilter[] Destruct_Meshes = [];
    public float max_distance = 1f;
    public float damage_multiply = 1f;
    /// <summary>How far a vertex folds against how far from the contact it lies (0 at the contact, 1 at the edge).</summary>
    public AnimationCurve metall_impact_graph = AnimationCurve.Smooth((0f, 1f), (0.5f, 0.55f), (1f, 0f));
    public float delay;
    /// <summary>Impulse (N·s) to the routine's force: the formulas are tuned for crashes of tens to a few hundred.</summary>
    public float force_scale = 0.01f;

    /// <summary>Impacts worked so far (each over every deformable mesh).</summary>
    public int impacts;

    Mesh_Info?[] infos = [];
    Vector3[][] normalScratch = [];
    readonly Vector3[] cornerSpots = new Vector3[4];
    // The impact being worked: contact, normal, force, the next mesh, the nearest body vertex so far.
    Vector3 hitPoint, hitNormal, hitImpulse;
    float hitForce;
    int nextMesh = -1;
    float nearestBody;
    Vector2 nearestUv;
    bool otherCarFaster;

    protected override void Start()
    {
        var prefs = Engine.Services.Find<PlayerPrefs>();
        Active = prefs is not null && prefs.GetInt(SwitchKey) == 1;
        car ??= GetComponent<Car>();
        if (Active) Prepare();
    }

    /// <summary>Finds the body's meshes as the car has them now and gives each a private copy to bend.</summary>
    public void Prepare()
    {
        var filters = new List<MeshFilter>();
        if (Model is not null)
            foreach (var f in Model.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (f.sharedMesh is { vertexCount: > 0 }) filters.Add(f);
        Destruct_Meshes = filters.ToArray();
        infos = new Mesh_Info?[Destruct_Meshes.Length];
        normalScratch = new Vector3[Destruct_Meshes.Length][];
        for (int i = 0; i < Destruct_Meshes.Length; i++)
        {
            var f = Destruct_Meshes[i];
            f.sharedMesh = Copy(f.sharedMesh!);
            normalScratch[i] = new Vector3[f.sharedMesh.vertexCount];
            infos[i] = f.GetComponentInParent<Mesh_Info>();
        }
    }

    static Mesh Copy(Mesh source)
    {
        var m = new Mesh { name = source.name + " (dented)", IsDynamic = true };
        m.vertices = (Vector3[])source.vertices.Clone();
        m.normals = (Vector3[])source.normals.Clone();
        m.uv = (Vector2[])source.uv.Clone();
        m.colors = (Color[])source.colors.Clone();
        m.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) m.SetTriangles(source.GetTriangles(s), s);
        return m;
    }

    protected override void FixedUpdate()
    {
        if (delay > 0f) delay -= 0.04f;
        if (nextMesh < 0) return;
        if (nextMesh < Destruct_Meshes.Length) DeformMesh(nextMesh++);
        if (nextMesh >= Destruct_Meshes.Length) Finish();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag == "Bullet" || collision.contactCount == 0) return;
        Begin(collision.GetContact(0).point, collision.GetContact(0).normal, collision.impulse, collision.gameObject.GetComponent<Car>());
    }

    /// <summary>Starts the routine for one contact; does nothing while switched off, still settling from the last hit, or not drivable.</summary>
    public void Begin(Vector3 point, Vector3 normal, Vector3 impulse, Car? other)
    {
        if (!Active || delay > 0f || car is null || !car.Driveble || nextMesh >= 0) return;
        hitForce = impulse.Length() * force_scale;
        hitImpulse = impulse * force_scale;
        hitPoint = point;
        float len = normal.Length();
        hitNormal = len > 1e-6f ? normal / len : Vector3.Zero;
        otherCarFaster = other is not null && other.Speed > car.Speed;
        max_distance = Mathf.Clamp(max_distance * (hitForce * 0.0625f + 0.5f), 0.01f, 2.5f);
        nearestBody = float.MaxValue;
        nextMesh = 0;
        delay = 1f;
    }

    /// <summary>
    /// The whole routine at once: every mesh, then (with <paramref name="aftermath"/>) the mark, health, hinges and
    /// wheels. Without the aftermath it bends the meshes only and leaves the car ready for the next impact.
    /// </summary>
    public void DeformAll(Vector3 point, Vector3 normal, Vector3 impulse, Car? other = null, bool aftermath = true)
    {
        Begin(point, normal, impulse, other);
        if (nextMesh < 0) return;
        while (nextMesh < Destruct_Meshes.Length) DeformMesh(nextMesh++);
        if (aftermath) Finish();
        else
        {
            nextMesh = -1;
            delay = 0f;
            impacts++;
        }
    }

    void DeformMesh(int index)
    {
        var filter = Destruct_Meshes[index];
        var mesh = filter.sharedMesh;
        if (mesh is null || !filter.gameObject.activeInHierarchy) return;
        var toLocal = filter.transform.worldToLocalMatrix;
        Vector3 p = Vector3.Transform(hitPoint, toLocal);
        Vector3 n = Vector3.TransformNormal(hitNormal / 6f, toLocal);
        Vector3 foldDir = infos[index]?.folding_direction ?? Mesh_Info.DefaultFolding;
        Vector3 fold = car is null ? Vector3.Zero : Vector3.TransformNormal(car.transform.TransformDirection(foldDir), toLocal);
        float reach = max_distance / 1.4f, reach2 = reach * reach;
        float push = hitForce / (180f / damage_multiply);
        float bend = hitForce / (120f / damage_multiply);
        bool body = IsBody(filter);
        var v = mesh.vertices;
        var uv = mesh.uv;
        bool moved = false;
        var rng = Engine.Random;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 d = v[i] - p;
            float dist2 = d.LengthSquared();
            if (dist2 > reach2) continue;
            float c = MathF.Sqrt(dist2);
            v[i] += n * ((max_distance / 1.6f - c) * push * rng.Range(0.7f, 1.3f))
                  - fold * (metall_impact_graph.Evaluate(c / reach) / 5f * (bend / rng.Range(1f, 3f) + 0.3f));
            moved = true;
            if (body && c < nearestBody && i < uv.Length)
            {
                nearestBody = c;
                nearestUv = uv[i];
            }
        }
        if (!moved) return;
        mesh.vertices = v;
        Renormal(mesh, normalScratch[index]);
    }

    // Bent faces must catch the light differently, or a dent only shows in the outline.
    static void Renormal(Mesh mesh, Vector3[] n)
    {
        var v = mesh.vertices;
        if (n.Length != v.Length) return;
        Array.Clear(n);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        mesh.normals = n;
    }

    static bool IsBody(MeshFilter filter)
    {
        var r = filter.GetComponent<MeshRenderer>();
        if (r is null) return false;
        foreach (var m in r.sharedMaterials)
            if (m is not null && m.name.Contains("Body", StringComparison.Ordinal)) return true;
        return false;
    }

    void Finish()
    {
        nextMesh = -1;
        impacts++;
        if (car is null) return;
        if (nearestBody < float.MaxValue) car.Create_Damage_Mark(nearestUv.X, nearestUv.Y);
        car.health -= otherCarFaster ? hitForce / 20f : Mathf.Clamp(hitForce / 20f, 0f, 5f);
        BreakHinges();
        KnockWheels();
    }

    void BreakHinges()
    {
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i] is not { hinge: { } h } info) continue;
            if (hitForce >= h.break_force && Vector3.Distance(info.transform.position, hitPoint) <= max_distance) info.hinge = null;
        }
    }

    void KnockWheels()
    {
        if (car is null) return;
        Span<Transform?> corners = [car.FL?.transform.parent, car.FR?.transform.parent, car.RL?.transform.parent, car.RR?.transform.parent];
        var rng = Engine.Random;
        float tilt = hitForce / 150f;
        foreach (var corner in corners)
        {
            if (corner is null || Vector3.Distance(corner.position, hitPoint) > 0.6f) continue;
            corner.position += hitImpulse / 500f;
            corner.localRotation *= Rotations.Euler(tilt * -rng.Range(0, 2), tilt * -rng.Range(0, 2), tilt * -rng.Range(0, 2));
        }
    }
}

/// <summary>On an extra body collider: its contacts bend the car's body like the car's own.</summary>
public sealed class MeshDamageCollider : Behaviour
{
    public MeshDamage? mesh_damage;

    protected override void OnCollisionEnter(Collision collision)
    {
        Engine.Log.Log("COLLISION!");
        if (mesh_damage is null || collision.gameObject.tag == "Bullet" || collision.contactCount == 0) return;
        mesh_damage.Begin(collision.GetContact(0).point, collision.GetContact(0).normal, collision.impulse, collision.gameObject.GetComponent<Car>());
    }
}
