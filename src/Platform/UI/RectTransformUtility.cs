using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Conversions between screen pixels (bottom-left origin, y up) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in the rectangle's own
    /// space (pivot at the origin). <paramref name="camera"/> is needed for world-space canvases and ignored for
    /// screen canvases. False when the plane is not under the point.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        rect.SyncChain();
        var t = rect.transform;
        var canvas = rect.GetComponentInParent<Canvas>();
        bool world = canvas is not null && FindRoot(canvas).renderMode == RenderMode.WorldSpace;
        if (!world)
        {
            var local = Vector3.Transform(new Vector3(screenPoint, 0f), t.worldToLocalMatrix);
            localPoint = new Vector2(local.X, local.Y);
            return true;
        }
        camera ??= Camera.MainOf(rect.Engine);
        localPoint = default;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        Vector3 normal = t.forward, origin = t.position;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float dist = Vector3.Dot(origin - ray.origin, normal) / denom;
        if (dist < 0f) return false;
        var hit = t.InverseTransformPoint(ray.origin + ray.direction * dist);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    static Canvas FindRoot(Canvas c)
    {
        var root = c;
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } up) root = up;
        return root;
    }
}
