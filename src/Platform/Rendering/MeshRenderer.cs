using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with one material per sub-mesh. Reading
/// <see cref="materials"/> or <see cref="material"/> gives this renderer its own copies the first time, so changing
/// them leaves other objects alone; <see cref="sharedMaterials"/> are the shared originals.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material[] shared = [];
    bool ownsCopies;

    public Material[] sharedMaterials
    {
        get => shared;
        set { shared = value ?? []; ownsCopies = false; }
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set { sharedMaterials = value is null ? [] : [value]; }
    }

    public Material[] materials
    {
        get
        {
            if (!ownsCopies)
            {
                shared = shared.Select(m => new Material(m)).ToArray();
                ownsCopies = true;
            }
            return shared;
        }
        set { shared = value ?? []; ownsCopies = true; }
    }

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { materials = value is null ? [] : [value]; }
    }

    /// <summary>Cast the blob shadow of the lit shader (kept for authored data; the renderer has no shadow maps).</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            return mesh is null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    // Copies of a renderer must not share the original's private material copies.
    internal void DetachCopies()
    {
        if (ownsCopies) shared = shared.Select(m => new Material(m)).ToArray();
    }

    protected internal override void Awake() => DetachCopies();
    /// <summary>Some camera kept this renderer after culling in the last frame that was drawn or culled.</summary>
    public bool isVisible { get; private set; }

    internal int SeenFrame;

    internal void SetVisible(bool visible)
    {
        if (isVisible == visible) return;
        isVisible = visible;
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            if (visible) b.OnBecameVisible();
            else b.OnBecameInvisible();
        }
    }

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Renderers.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.For(Engine).Renderers.Remove(this);
        // A renderer switched off is seen by no camera; switched on again it waits for the next culling.
        SetVisible(false);
    }
}
