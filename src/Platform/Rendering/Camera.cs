using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// A perspective (or orthographic) view from its object along +z. Screen points are window pixels with the origin
/// at the bottom-left and z the distance in front of the camera. A camera with a <see cref="targetTexture"/> draws
/// into it instead of the window.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1500f;
    public bool orthographic { get; set; }
    /// <summary>Half the view height in world units, orthographic only.</summary>
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.3f, 0.45f, 0.7f);
    /// <summary>Clear to the sky gradient (true) or to <see cref="backgroundColor"/>.</summary>
    public bool clearToSky { get; set; } = true;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask { get; set; } = ~0;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth { get; set; }
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Size of what the camera draws into, set by the host each frame for window cameras.</summary>
    public int pixelWidth { get; set; } = 1280;
    public int pixelHeight { get; set; } = 720;
    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.For(Engine).Cameras.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? MainOf(Engine engine)
    {
        // Called every step by many components: look among the enabled cameras, never the whole scene.
        var cameras = RenderRegistry.For(engine).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].CompareTag("MainCamera") && cameras[i].gameObject.activeInHierarchy) return cameras[i];
        return null;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = transform.InverseTransformPoint(world);
        Vector2 ndc = Project(p);
        return new Vector3((ndc.X * 0.5f + 0.5f) * pixelWidth, (ndc.Y * 0.5f + 0.5f) * pixelHeight, p.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    Vector2 Project(Vector3 local)
    {
        if (orthographic) return new Vector2(local.X / (orthographicSize * aspect), local.Y / orthographicSize);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector2(local.X / (z * t * aspect), local.Y / (z * t));
    }

    /// <summary>The world point at screen point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 ndc = new(screen.X / pixelWidth * 2f - 1f, screen.Y / pixelHeight * 2f - 1f);
        Vector3 local;
        if (orthographic) local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, screen.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(ndc.X * t * aspect * screen.Z, ndc.Y * t * screen.Z, screen.Z);
        }
        return transform.TransformPoint(local);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    /// <summary>The ray from the camera through a screen point, unit direction.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        Vector3 far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane + 1f));
        return orthographic ? new Ray(near, transform.forward) : new Ray(transform.position, Vector3.Normalize(far - transform.position));
    }

    /// <summary>The six planes of the view volume in world space, normals pointing inward.</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("needs room for 6 planes", nameof(planes));
        Vector3 pos = transform.position, f = transform.forward, r = transform.right, u = transform.up;
        float halfV = orthographic ? 0f : MathF.Atan(MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad));
        float halfH = orthographic ? 0f : MathF.Atan(MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * aspect);
        planes[0] = PlaneFrom(f, pos + f * nearClipPlane);
        planes[1] = PlaneFrom(-f, pos + f * farClipPlane);
        if (orthographic)
        {
            planes[2] = PlaneFrom(r, pos - r * orthographicSize * aspect);
            planes[3] = PlaneFrom(-r, pos + r * orthographicSize * aspect);
            planes[4] = PlaneFrom(u, pos - u * orthographicSize);
            planes[5] = PlaneFrom(-u, pos + u * orthographicSize);
            return;
        }
        planes[2] = PlaneFrom(Vector3.Transform(r, Quaternion.CreateFromAxisAngle(u, -halfH)), pos);
        planes[3] = PlaneFrom(Vector3.Transform(-r, Quaternion.CreateFromAxisAngle(u, halfH)), pos);
        planes[4] = PlaneFrom(Vector3.Transform(u, Quaternion.CreateFromAxisAngle(r, halfV)), pos);
        planes[5] = PlaneFrom(Vector3.Transform(-u, Quaternion.CreateFromAxisAngle(r, -halfV)), pos);
    }

    static Plane PlaneFrom(Vector3 inwardNormal, Vector3 point)
    {
        var n = Vector3.Normalize(inwardNormal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, in Bounds box)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            Vector3 n = p.Normal;
            float r = box.extents.X * MathF.Abs(n.X) + box.extents.Y * MathF.Abs(n.Y) + box.extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, box.center) + p.D < -r) return false;
        }
        return true;
    }
}

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
