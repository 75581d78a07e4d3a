using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>
/// One wheel corner of a car: dresses the visible wheel "Wheel" with the rim collection, shows the chosen rim,
/// tints it, and turns the garage's radius, camber, height and spacer into the corner's pose and the physics
/// wheel's suspension travel. The corner node is the parent of "Wheel" and of the physics wheel "Collider", so
/// its scale and position move both.
/// </summary>
public sealed class Wheel : Behaviour
{
    public GameObject? rim_asset;
    public Car? car;
    /// <summary>"Front" or "Rear": the axle part of the geometry key names.</summary>
    public string wheel_position = "Front";
    /// <summary>+1 or −1 by side: the sign of camber and of the outward spacer direction.</summary>
    public float direction = 1f;
    public Vector3 default_pos;
    public GameObject? wheel;
    public GameObject? collider;
    public float camber;
    public float radius_offset = 0.9f;
    public float wide_body_offset;
    public bool wide_body;

    /// <summary>The physics wheel's radius at the base scale, taken when the corner is created.</summary>
    public float base_radius;

    /// <summary>Suspension travel last applied to the physics wheel, in metres.</summary>
    public float suspension_travel { get; private set; } = 0.23f;

    bool setUp;

    protected override void Awake()
    {
        rim_asset ??= Engine.Resources.Load<GameObject>(WheelAsset.ResourcePath);
        car ??= transform.parent?.GetComponent<Car>();
        wheel ??= transform.Find("Wheel")?.gameObject;
        collider ??= transform.Find("Collider")?.gameObject;
        default_pos = transform.localPosition;
        base_radius = collider?.GetComponent<WheelCollider>()?.radius ?? 0f;
        SetUpWheel();
    }

    /// <summary>The key prefix of the car this corner belongs to (its object name).</summary>
    public string KeyPrefix => car?.gameObject.name ?? transform.parent?.gameObject.name ?? "";

    /// <summary>The copy of the rim collection under "WHEEL", or null before set-up.</summary>
    public Transform? Rims => wheel?.transform.Find("WHEEL/Rims");

    /// <summary>Swaps the visible wheel's placeholders for a copy of the rim collection named "Rims".</summary>
    public void SetUpWheel()
    {
        if (setUp || wheel is null || rim_asset is null) return;
        var holder = wheel.transform.Find("WHEEL");
        if (holder is null)
        {
            var go = new GameObject(Engine, "WHEEL");
            go.transform.SetParent(wheel.transform, false);
            holder = go.transform;
        }
        foreach (var placeholder in (string[])["front1", "WheelAsset"])
            if (holder.Find(placeholder) is { } p) Engine.DestroyImmediate(p.gameObject);
        var rims = Engine.Instantiate(rim_asset, holder);
        rims.name = "Rims";
        rims.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        rims.transform.localScale = new Vector3(-1f, 1f, 1f);
        setUp = true;
    }

    /// <summary>
    /// Shows rim <paramref name="index"/> and hides the others (the collection's last child is left alone).
    /// A negative index takes the wheel off: the visible wheel is hidden and the physics wheel switched off.
    /// </summary>
    public void SetRim(int index)
    {
        var rims = Rims;
        if (rims is not null)
            for (int i = 0; i < rims.childCount - 1; i++) rims.GetChild(i).gameObject.SetActive(i == index);
        bool present = index >= 0;
        wheel?.SetActive(present);
        collider?.SetActive(present);
    }

    /// <summary>Tints every "Rim" material of the rims (and of meshes directly below them) with (r, g, b, 1) × 1.4.</summary>
    public void LoadColor(float r, float g, float b)
    {
        var rims = Rims;
        if (rims is null) return;
        var tint = new Platform.Math.Color(r, g, b, 1f) * 1.4f;
        for (int i = 0; i < rims.childCount; i++)
        {
            var child = rims.GetChild(i);
            Tint(child, tint);
            for (int j = 0; j < child.childCount; j++) Tint(child.GetChild(j), tint);
        }
    }

    static void Tint(Transform t, Platform.Math.Color tint)
    {
        if (t.GetComponent<MeshFilter>() is null || t.GetComponent<MeshRenderer>() is not { } r) return;
        foreach (var m in r.materials)
            if (m.name.Contains("Rim", StringComparison.Ordinal)) m.color = tint;
    }

    /// <summary>Reads this axle's saved radius, camber, height and spacer and applies them.</summary>
    public void LoadSavedAdjust()
    {
        var prefs = Engine.Services.Find<PlayerPrefs>();
        if (prefs is null) return;
        string p = KeyPrefix + wheel_position;
        LoadAdjust(prefs.GetFloat(p + SaveKeys.CarSuffix.Radius), prefs.GetFloat(p + SaveKeys.CarSuffix.Camber),
            prefs.GetFloat(p + SaveKeys.CarSuffix.Height), prefs.GetFloat(p + SaveKeys.CarSuffix.Spacer));
    }

    /// <summary>Applies one wheel geometry, each setting clamped to [−0.5, 0.5].</summary>
    public void LoadAdjust(float radius, float camber, float height, float spacer)
    {
        radius = Clamp(radius);
        camber = Clamp(camber);
        height = Clamp(height);
        spacer = Clamp(spacer);
        transform.localRotation = Platform.Math.Rotations.Euler(new Vector3(0f, 0f, camber * 15f * direction));
        float grow = radius / 11f + radius_offset;
        transform.localScale = new Vector3(radius_offset, grow, grow);
        float x = spacer / 14f * -direction;
        if (wide_body) x -= direction * wide_body_offset;
        transform.localPosition = default_pos + new Vector3(x, 0f, 0f);
        suspension_travel = height / 3.5f + 0.23f;
        var physics = collider?.GetComponent<WheelCollider>();
        if (physics is not null)
        {
            physics.suspensionDistance = suspension_travel;
            // Our physics wheel does not read the corner's scale, so the tyre that grows with it is passed on here;
            // otherwise a bigger wheel would sink into the road and a smaller one float above it.
            if (base_radius > 0f && radius_offset > 0f && grow > 0f) physics.radius = base_radius * grow / radius_offset;
        }
        this.camber = camber;
    }

    // NaN from a damaged key must not reach the transform.
    static float Clamp(float v) => float.IsNaN(v) ? 0f : System.Math.Clamp(v, -0.5f, 0.5f);
}
