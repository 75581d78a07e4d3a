/*
 * Turns a car's object tree into a small picture with a software rasteriser. Render moves each
 * mesh triangle into a shared view space, gives it one lit colour, maps its corners to pixels
 * through Screen and hands them to Fill. The texture and one depth buffer are shared by all the
 * Fill calls, so nearer surfaces win whatever order the meshes come in.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Cars;

/// <summary>
/// Draws a catalogue icon of a car template on the CPU: every mesh under the car, seen from the front-left quarter
/// in an orthographic view, flat-lit, depth-tested, on a transparent background.
/// </summary>
public static class CarIcon
{
    public const int Width = 192, Height = 112;

    public static Texture2D Render(GameObject car, string name)
    {
        var tex = new Texture2D(Width, Height, name + "_icon");
        var depth = new float[Width * Height];
        // Smaller z is nearer, so starting at the largest float lets the first triangle over a
        // pixel pass the depth test.
        Array.Fill(depth, float.MaxValue);
        // View: turn the car so its nose points to the left and toward the viewer, then tilt down a little.
        var view = Matrix4x4.CreateRotationY(-2.3f) * Matrix4x4.CreateRotationX(-0.35f);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));
        // Cancels the car's own placement in the world, so the icon is the same wherever the car
        // stands.
        var rootInverse = car.transform.worldToLocalMatrix;

        var parts = car.GetComponentsInChildren<MeshFilter>(includeInactive: false);
        // The divisor is always 4.9, giving 153.6 / 4.9, about 31.3 pixels per unit for every car,
        // so longer cars look longer.
        float scale = Width * 0.8f / MathF.Max(4.9f, 1f);
        foreach (var filter in parts)
        {
            var mesh = filter.sharedMesh;
            var renderer = filter.gameObject.GetComponent<MeshRenderer>();
            if (mesh is null || renderer is null || filter.gameObject.name == "shadow") continue;
            var model = filter.transform.localToWorldMatrix * rootInverse * view;
            var v = mesh.vertices;
            var c = mesh.colors;
            var mats = renderer.sharedMaterials;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                // Submesh s pairs with material s; a missing material or colour leaves the tint
                // white.
                var tint = s < mats.Length && mats[s] is { } m && m.TryGetColor("MainColor", out var main) ? main : Color.white;
                var tris = mesh.GetTriangles(s);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    Vector3 a = Vector3.Transform(v[tris[i]], model), b = Vector3.Transform(v[tris[i + 1]], model), d = Vector3.Transform(v[tris[i + 2]], model);
                    Vector3 n = Vector3.Cross(b - a, d - a);
                    // A collapsed triangle has no direction, and normalising its zero normal would
                    // give NaN.
                    if (n.LengthSquared() < 1e-12f) continue;
                    n = Vector3.Normalize(n);
                    float shade = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light));
                    // The first corner's vertex colour paints the whole triangle, or white if the
                    // mesh has none for it.
                    var col = (i < c.Length * 3 && tris[i] < c.Length ? c[tris[i]] : Color.white) * tint * shade;
                    Fill(tex, depth, Screen(a, scale), Screen(b, scale), Screen(d, scale), new Color(col.r, col.g, col.b, 1f));
                }
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Y is subtracted because rows count down from the height; the car's origin lands at row
    /// 69.44.
    /// </summary>
    static Vector3 Screen(Vector3 p, float scale) => new(Width * 0.5f + p.X * scale, Height * 0.62f - p.Y * scale, p.Z);

    static void Fill(Texture2D tex, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int minX = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = System.Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = System.Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding:
                // -20 / -50 gives 0.4.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * Width + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                tex.SetPixel(x, y, color);
            }
    }
}
