using System.Collections;
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.vehicle;

public partial class Car
{
    /// <summary>Side of the livery texture of a computer driver and of every other car, in pixels.</summary>
    public const int BotLiverySize = 1024, LiverySize = 2048;

    /// <summary>Makes the car's livery texture and the rig that draws it (replacing an earlier rig of this car).</summary>
    public void Create_Livery()
    {
        int side = AI ? BotLiverySize : LiverySize;
        render_texture = new RenderTexture(side, side, name + " livery");
        if (livery_rig is not null) Engine.DestroyImmediate(livery_rig);
        livery_canvas_template ??= Engine.Services.Find<LiveryTemplate>()?.template ?? SetTemplate();
        livery_rig = LiveryRig.Create(Engine, livery_canvas_template, LiveryTexture!);
        livery_canvas = livery_rig.transform.Find("Canvas")?.gameObject;
        livery_cam = livery_rig.transform.Find("Camera")?.gameObject;
        var canvas = livery_canvas?.GetComponent<LiveryCanvas>();
        size = canvas is null ? 0f : canvas.width * canvas.planeDistance;
        livery_canvas?.SetActive(false);
        livery_cam?.SetActive(false);
    }

    GameObject SetTemplate()
    {
        var t = new LiveryTemplate { template = LiveryRig.BuildTemplate(Engine) };
        Engine.Services.Set(t);
        return t.template;
    }

    /// <summary>The car's livery texture, once made.</summary>
    public RenderTexture? LiveryTexture => render_texture as RenderTexture;

    /// <summary>One rig template per engine, shared by every car that has none of its own.</summary>
    internal sealed class LiveryTemplate
    {
        public GameObject template = null!;
    }

    /// <summary>
    /// The paintable meshes: the LOD body, the model's own mesh when it carries one, then every mesh renderer on
    /// the model's children, grandchildren and great-grandchildren, depth first. Their body faces are laid out on
    /// the livery texture.
    /// </summary>
    public void SetBodyMeshes()
    {
        body_meshes = new List<MeshRenderer>();
        var lod = LOD?.GetComponent<MeshRenderer>();
        if (lod is not null) body_meshes.Add(lod);
        if (Model?.GetComponent<MeshRenderer>() is { } own && !ReferenceEquals(own, lod)) body_meshes.Add(own);
        if (Model is not null) Collect(Model.transform, 1);
        LayOutLivery();
        EnsureNeonGlow();
    }

    void Collect(Transform parent, int depth)
    {
        if (depth > 3) return;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var r = child.GetComponent<MeshRenderer>();
            if (r is not null) body_meshes.Add(r);
            Collect(child, depth + 1);
        }
    }

    void LayOutLivery()
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var toCar = transform.worldToLocalMatrix;
        foreach (var r in body_meshes)
        {
            if (!r.sharedMaterials.Any(m => m.name.Contains("Body", StringComparison.Ordinal))) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || !seen.Add(mesh)) continue;
            parts.Add((mesh, r.transform.localToWorldMatrix * toCar));
        }
        LiveryUv.Apply(parts);
        uv_X_offset = LiveryUv.MirrorOffset;
    }

    /// <summary>The box of the paintable body in the car's frame, or null without one.</summary>
    (Vector3 min, Vector3 max)? BodyBox()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toCar = transform.worldToLocalMatrix;
        foreach (var r in body_meshes)
        {
            if (!r.sharedMaterials.Any(m => m.name.Contains("Body", StringComparison.Ordinal))) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            var m = r.transform.localToWorldMatrix * toCar;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? null : (min, max);
    }

    /// <summary>Shows the livery canvas and its camera so the texture is redrawn.</summary>
    public void enable_livery_cam()
    {
        livery_canvas?.SetActive(true);
        livery_cam?.SetActive(true);
    }

    /// <summary>Hides the livery canvas and camera 0.1 s later; the texture keeps its last picture.</summary>
    public IEnumerator disable_livery_cam()
    {
        yield return new WaitForSeconds(0.1f);
        livery_canvas?.SetActive(false);
        livery_cam?.SetActive(false);
    }

    /// <summary>Draws the saved decals (contiguous slots from 0) and records them for other players.</summary>
    public void LoadVinyls()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        string p = KeyPrefix;
        int count = 0;
        for (int n = 0; n < SaveKeys.VinylCount; n++)
            if (prefs.GetString(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylCategory, n)) != "") count++;
        if (count == 0) return;
        enable_livery_cam();
        vinyls_data = new vinyl_data[count];
        for (int n = 0; n < SaveKeys.VinylCount; n++)
        {
            string category = prefs.GetString(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylCategory, n));
            if (category == "") continue;
            int index = prefs.GetInt(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylIndex, n));
            var pos = prefs.GetVector2(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylPos, n));
            float scale = prefs.GetFloat(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylScale, n));
            float rot = prefs.GetFloat(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylRot, n));
            int mirrored = prefs.GetInt(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylMirrored, n));
            var color = prefs.GetVector3(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylColor, n));
            int code = Data_Converter.CategoryCode(category);
            AddVinyl(index, code, pos.X, pos.Y, rot, scale, color.X, color.Y, color.Z, 1f, mirrored, false);
            // slots are contiguous, so slot n is record n; a gap left by a bad save must not overrun
            if (n < count)
                vinyls_data[n] = new vinyl_data
                {
                    v_index = index, v_category = code, v_pos = pos, v_scale = scale, v_rot = rot, v_mirrored = mirrored,
                    v_color = Data_Converter.Encode(color.X, color.Y, color.Z, 1f),
                };
        }
        Record.vinyls = vinyls_data;
        StartCoroutine(disable_livery_cam());
    }

    /// <summary>
    /// Puts decal <paramref name="v"/> of category <paramref name="c"/> on the livery at (x, y) × size, turned
    /// <paramref name="rot"/> degrees and scaled <paramref name="scale"/>; mirrored ones get a flipped copy at
    /// 1 − x + <see cref="uv_X_offset"/>. In edit mode both are handed to the garage's livery editor.
    /// </summary>
    public void AddVinyl(int v, int c, float x, float y, float rot, float scale, float r, float g, float b, float a, int mirrored, bool edit)
    {
        var template = livery_canvas?.transform.Find("damage")?.gameObject;
        var container = livery_canvas?.transform.Find("vinyls");
        if (template is null || container is null) return;

        var vinyl = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        vinyl.name = "Vinyl" + v;
        Place(vinyl, container, new Vector3(0.25f * scale, 0.25f * scale, 1f), new Vector2(x * size, y * size), rot);
        var image = vinyl.GetComponent<Image>();
        if (image is not null)
        {
            var sprite = vinyl_manager?.Sprite(c, v);
            if (sprite is not null) image.sprite = sprite;
            image.color = new Color(r, g, b, a);
        }
        vinyl.SetActive(true);
        mirrored_vinyl = null;

        if (mirrored == 1)
        {
            var copy = Engine.Instantiate(vinyl, Vector3.Zero, Quaternion.Identity);
            copy.name = "Vinyl" + v + "Mirror";
            Place(copy, container, new Vector3(-0.25f * scale, 0.25f * scale, 1f), new Vector2((1f - x + uv_X_offset) * size, y * size), -rot);
            mirrored_vinyl = copy;
        }
        current_vinyl = vinyl;
        var mirror = mirrored_vinyl as GameObject;

        if (edit)
        {
            enable_livery_cam();
            FindObjectOfType<ILiveryEditor>()?.EditVinyl(vinyl, mirror);
        }
        else if (mirror is not null)
            AttachMirror(vinyl, mirror);
    }

    /// <summary>Makes the mirror copy a child of its vinyl without moving it on the canvas, so both move together.</summary>
    static void AttachMirror(GameObject vinyl, GameObject mirror)
    {
        var parent = RectTransform.Of(vinyl);
        var child = RectTransform.Of(mirror);
        Vector2 offset = child.anchoredPosition - parent.anchoredPosition;
        float rot = Rotations.ToEuler(vinyl.transform.localRotation).Z;
        var worldScale = mirror.transform.localScale;
        var parentScale = vinyl.transform.localScale;
        mirror.transform.SetParent(vinyl.transform, false);
        // into the vinyl's own frame: undo its turn, then its scale; the anchor is the vinyl's pivot
        float a = -rot * MathF.PI / 180f;
        var local = new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
        local = new Vector2(local.X / parentScale.X, local.Y / parentScale.Y);
        child.anchorMin = child.anchorMax = new Vector2(0.5f, 0.5f);
        mirror.transform.localPosition = Vector3.Zero;
        child.anchoredPosition = local;
        mirror.transform.localScale = new Vector3(worldScale.X / parentScale.X, worldScale.Y / parentScale.Y, 1f);
        mirror.transform.localRotation = Rotations.Euler(new Vector3(0f, 0f, -2f * rot));
    }

    static void Place(GameObject vinyl, Transform container, Vector3 scale, Vector2 anchored, float rot)
    {
        vinyl.transform.SetParent(container, false);
        vinyl.transform.localScale = scale;
        vinyl.transform.localPosition = Vector3.Zero;
        RectTransform.Of(vinyl).anchoredPosition = anchored;
        vinyl.transform.localRotation = Rotations.Euler(new Vector3(0f, 0f, rot));
    }
}
