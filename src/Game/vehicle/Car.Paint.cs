using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Game.vehicle;

public partial class Car
{
    /// <summary>Paints the body: the colour goes onto the livery's "color" layer, the body materials show the livery.</summary>
    public void SetBodyColor(float r, float g, float b, float a, float cr, float cg, float cb, float ca)
    {
        enable_livery_cam();
        var layer = livery_canvas?.transform.Find("color")?.GetComponent<Platform.UI.Image>();
        if (layer is not null) layer.color = new Color(r, g, b, a);
        foreach (var m in BodyMaterials("Body"))
        {
            m.SetColor("MainColor", Color.white);
            m.SetColor("Chameleon", new Color(cr, cg, cb, ca));
            m.SetTexture("Livery", LiveryTexture);
        }
        StartCoroutine(disable_livery_cam());
    }

    public void SetSavedColors()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        var body = prefs.GetVector3(KeyPrefix + SaveKeys.CarSuffix.BodyColor);
        var shift = prefs.GetVector3(KeyPrefix + SaveKeys.CarSuffix.BodyColorChameleon);
        SetBodyColor(body.X, body.Y, body.Z, 1f, shift.X, shift.Y, shift.Z, 1f);
        Record.body_color = Data_Converter.Encode(body.X, body.Y, body.Z, 1f);
        Record.chameleon_color = Data_Converter.Encode(shift.X, shift.Y, shift.Z, 1f);
    }

    public void SetSavedNeonColor()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        var neon = prefs.GetVector3(KeyPrefix + SaveKeys.CarSuffix.NeonColor);
        SetBodyNeon(neon.X, neon.Y, neon.Z, 1f);
        Record.neon_color = Data_Converter.Encode(neon.X, neon.Y, neon.Z, 1f);
    }

    /// <summary>Underbody neon: "NeonColor" = colour × 3 on every "Neon" material; the ground glow shows it.</summary>
    public void SetBodyNeon(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a) * 3f;
        foreach (var m in BodyMaterials("Neon"))
        {
            m.SetColor("NeonColor", c);
            if (m.Shader == ShaderKind.Transparent) m.color = GlowColor(c);
        }
        StartCoroutine(disable_livery_cam());
    }

    // The glow is drawn unlit: keep the hue and let the overflow brighten it through alpha.
    static Color GlowColor(Color c)
    {
        float peak = MathF.Max(c.r, MathF.Max(c.g, c.b));
        if (peak <= 1e-4f) return new Color(0f, 0f, 0f, 0f);
        float k = peak > 1f ? 1f / peak : 1f;
        return new Color(c.r * k, c.g * k, c.b * k, System.Math.Clamp(0.35f + 0.25f * peak, 0f, 1f));
    }

    public void SetBodyOcclusion(float intensity)
    {
        foreach (var m in BodyMaterials("Body")) m.SetFloat("_OcclusionStrength", intensity);
    }

    IEnumerable<Material> BodyMaterials(string nameContains)
    {
        foreach (var r in body_meshes)
        {
            if (r is null || r.IsDestroyed) continue;
            foreach (var m in r.materials)
                if (m.name.Contains(nameContains, StringComparison.Ordinal)) yield return m;
        }
    }

    /// <summary>Adds the underbody glow (a quad fading outward) under the model when the model has no neon of its own.</summary>
    void EnsureNeonGlow()
    {
        if (Model is null || BodyMaterials("Neon").Any()) return;
        var box = BodyBox();
        if (box is null) return;
        var (min, max) = box.Value;
        // the ground is where the tyres touch: below each corner by its visible wheel's drop and the tyre radius
        float ground = min.Y;
        foreach (var c in Corners)
        {
            if (c is null) continue;
            float drop = c.wheel?.transform.localPosition.Y ?? 0f;
            float radius = c.collider?.GetComponent<Platform.Physics.WheelCollider>()?.radius ?? 0.34f;
            ground = MathF.Min(ground, c.default_pos.Y + drop - radius);
        }
        var go = new GameObject(Engine, "NeonGlow");
        go.transform.SetParent(Model.transform, false);
        go.transform.localPosition = Model.transform.InverseTransformPoint(transform.TransformPoint(new Vector3(0f, ground + 0.03f, (min.Z + max.Z) * 0.5f)));
        go.AddComponent<MeshFilter>().sharedMesh = GlowMesh((max.X - min.X) * 0.75f, (max.Z - min.Z) * 0.62f);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Neon_Glow", ShaderKind.Transparent) { RenderQueue = 3000, color = new Color(0f, 0f, 0f, 0f) };
        body_meshes.Add(go.GetComponent<MeshRenderer>()!);
    }

    /// <summary>A flat glow facing up: full in an inner rounded rectangle, fading to nothing at the outer one.</summary>
    static Mesh GlowMesh(float halfWidth, float halfLength)
    {
        const int n = 24;
        var verts = new Vector3[1 + 2 * n];
        var colors = new Color[verts.Length];
        verts[0] = Vector3.Zero;
        colors[0] = Color.white;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float sx = MathF.Sin(a), sz = MathF.Cos(a);
            // stretch the circle towards the corners of the car's footprint
            sx = MathF.Sign(sx) * MathF.Sqrt(MathF.Abs(sx));
            sz = MathF.Sign(sz) * MathF.Sqrt(MathF.Abs(sz));
            verts[1 + i] = new Vector3(sx * halfWidth * 0.55f, 0f, sz * halfLength * 0.7f);
            colors[1 + i] = Color.white;
            verts[1 + n + i] = new Vector3(sx * halfWidth, 0f, sz * halfLength);
            colors[1 + n + i] = new Color(1f, 1f, 1f, 0f);
        }
        var tris = new List<int>(n * 9);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int ii = 1 + i, ij = 1 + j, oi = 1 + n + i, oj = 1 + n + j;
            // clockwise seen from above, so the face is up
            tris.AddRange([0, ii, ij, ii, oi, oj, ii, oj, ij]);
        }
        var mesh = new Mesh { name = "neon_glow" };
        mesh.vertices = verts;
        mesh.colors = colors;
        mesh.uv = new Vector2[verts.Length];
        mesh.triangles = tris.ToArray();
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray();
        return mesh;
    }
}
