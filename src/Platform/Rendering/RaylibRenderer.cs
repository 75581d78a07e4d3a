/*
 * Turns the scene's cameras and mesh renderers into Raylib draw calls once a frame. Render draws
 * the shadow map first, then the cameras with render textures, then the screen cameras, which go
 * through a scaled target when the settings need a post pass; captures and overlays come last.
 * DrawCamera culls and sorts renderers into two lists and hands them to DrawItem, which gets GPU
 * copies from Upload and TextureOf. Those copies are matched to their source by version number,
 * and SweepUnused frees them once the source has been collected. The GL context must exist from
 * the constructor until Dispose.
 */
using System.Numerics;
using Platform.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Rendering;

/// <summary>
/// Draws with Raylib. The game's frame is left-handed (z forward); GL's is right-handed, so everything is mirrored
/// through z on the way in (model matrices, camera, sun). The picture then matches the left-handed view, where front
/// faces wind clockwise on screen, so 3D drawing culls GL's "front" (counter-clockwise) faces instead of its back.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IScreenCapture
{
    static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly Shader shader;
    readonly Shader post;
    readonly int locTexel, locBloom, locSaturation, locContrast;
    /// <summary>
    /// One material serves all the lit draws: DrawItem refills its albedo and metalness slots per
    /// item, while the normal slot belongs to SetShadowUniforms, which keeps the shadow depth
    /// texture there for a whole camera.
    /// </summary>
    Raylib_cs.Material material;
    /// <summary>
    /// Bound where a material has no texture, so a slot does not keep the previous item's.
    /// </summary>
    readonly RlTexture white;
    readonly int locSunDir, locSunColor, locAmbient, locFogColor, locFogRange, locViewPos, locUnlit, locPaint,
        locChameleon, locUseLivery, locOcclusion, locEmission, locDissolve, locAlphaScale, locShadowParams, locLightVP, locEmissionByBase, locGlass, locSkyTop;
    /// <summary>
    /// These lists are scratch space reused by each camera to avoid allocating per frame; their
    /// content is only valid inside one DrawCamera call.
    /// </summary>
    readonly List<(MeshRenderer r, int sub, float dist)> opaque = new(1024);
    readonly List<(MeshRenderer r, int sub, float dist)> transparent = new(256);
    readonly Plane[] planes = new Plane[6];
    readonly List<Camera> cameraOrder = new(4);
    readonly List<GpuMesh> uploaded = new();
    /// <summary>
    /// The keys are strong references, so a render texture listed here is not collected; its target
    /// goes when it is marked released, or in Dispose.
    /// </summary>
    readonly Dictionary<RenderTexture, RenderTexture2D> renderTargets = new();
    RenderTexture2D scaledTarget;
    /// <summary>
    /// The target is a struct and cannot be null, so this flag tells whether there is one to
    /// unload.
    /// </summary>
    bool hasScaledTarget;

    public RaylibRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.LitFragment);
        // DrawMesh finds its matrices and texture samplers through the Locs table, not by name. A
        // texture put in the material's metalness slot therefore reaches "texture1", and one in
        // the normal slot reaches "shadowMap".
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "texture1");
        locSunDir = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locPaint = Raylib.GetShaderLocation(shader, "paint");
        locChameleon = Raylib.GetShaderLocation(shader, "chameleon");
        locUseLivery = Raylib.GetShaderLocation(shader, "useLivery");
        locOcclusion = Raylib.GetShaderLocation(shader, "occlusion");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locDissolve = Raylib.GetShaderLocation(shader, "dissolve");
        locAlphaScale = Raylib.GetShaderLocation(shader, "alphaScale");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "shadowMap");
        locShadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        locLightVP = Raylib.GetShaderLocation(shader, "lightVP");
        locEmissionByBase = Raylib.GetShaderLocation(shader, "emissionByBase");
        locGlass = Raylib.GetShaderLocation(shader, "glass");
        locSkyTop = Raylib.GetShaderLocation(shader, "skyTop");
        // With null for the vertex stage, Raylib supplies its default vertex shader, which suits
        // the textured rectangle Render draws with it.
        post = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        locTexel = Raylib.GetShaderLocation(post, "texel");
        locBloom = Raylib.GetShaderLocation(post, "bloom");
        locSaturation = Raylib.GetShaderLocation(post, "saturation");
        locContrast = Raylib.GetShaderLocation(post, "contrast");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public List<IScreenOverlay> Overlays { get; } = new();

    readonly List<(string path, Action<string>? saved, Action<string>? failed)> captures = new();

    /// <summary>
    /// Only queues the request: the picture is taken during the next Render, and the callbacks run
    /// from there. The path is made absolute now, so a later change of working directory does not
    /// move the file.
    /// </summary>
    public void CaptureWorld(string path, Action<string>? saved = null, Action<string>? failed = null) =>
        captures.Add((Path.GetFullPath(path), saved, failed));

    void TakeCaptures()
    {
        if (captures.Count == 0) return;
        // Reading the screen back is slow, so one image serves all the requests queued for this
        // frame.
        var image = Raylib.LoadImageFromScreen();
        foreach (var (path, saved, failed) in captures)
        {
            // Write returns null on success and otherwise the reason, which goes to the failed
            // callback; one failure does not stop the remaining captures.
            if (PictureFile.Write(path, p => Raylib.ExportImage(image, p)) is { } why) failed?.Invoke(why);
            else saved?.Invoke(path);
        }
        Raylib.UnloadImage(image);
        captures.Clear();
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The order matters because Raylib's texture modes do not nest: ending one returns drawing to
    /// the window. The shadow map and the render-texture cameras must therefore be finished before
    /// the scaled target is begun.
    /// </summary>
    public void Render(Engine engine, int width, int height)
    {
        var registry = RenderRegistry.For(engine);
        // Without registered settings a shared default is used and nothing is registered, unlike
        // PostProcessVolume.RenderSettingsOf, which adds new settings to the services.
        var settings = engine.Services.Find<RenderSettings>() ?? DefaultSettings;
        DrawCalls = 0;
        registry.BeginVisibility();
        cameraOrder.Clear();
        // Sorting a copy leaves the registry's own order alone. Lower depth draws first; the sort
        // is not stable, so cameras of equal depth have no guaranteed order.
        cameraOrder.AddRange(registry.Cameras);
        cameraOrder.Sort((a, b) => a.depth.CompareTo(b.depth));
        Camera? main = null;
        // The main camera is the lowest-depth one that draws to the screen. The shadow map is
        // fitted around it, so the other cameras are drawn without shadows.
        foreach (var c in cameraOrder) if (c.targetTexture is null) { main = c; break; }
        bool shadowMap = DrawShadowMap(main, registry, settings);

        // Both clean-ups run before this frame's camera drawing looks up or uploads its own
        // textures and meshes.
        FreeReleasedTargets();
        SweepUnused(engine);
        foreach (var cam in cameraOrder)
        {
            if (cam.targetTexture is not { } rt || rt.IsReleased) continue;
            cam.pixelWidth = rt.width;
            cam.pixelHeight = rt.height;
            var target = TargetFor(rt);
            Raylib.BeginTextureMode(target);
            DrawCamera(cam, registry, settings, rt.width, rt.height, shadows: false);
            Raylib.EndTextureMode();
        }

        // The scale is limited to 0.25 to 1 and takes effect only with a post pass: 1920 × 1080 at
        // 0.5 is drawn at 960 × 540 and then stretched to the window. The floor of one pixel keeps
        // a tiny window from asking for an empty target.
        float scale = Math.Mathf.Clamp(settings.RenderScale, 0.25f, 1f);
        int sw = System.Math.Max(1, (int)(width * scale)), sh = System.Math.Max(1, (int)(height * scale));
        bool scaled = settings.NeedsPostPass;
        if (scaled)
        {
            EnsureScaledTarget(sw, sh);
            // Set each frame, because SmoothUpscale can change while the target keeps its size and
            // is not rebuilt.
            Raylib.SetTextureFilter(scaledTarget.Texture, settings.SmoothUpscale ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.BeginTextureMode(scaledTarget);
        }
        bool any = false;
        foreach (var cam in cameraOrder)
        {
            if (cam.targetTexture is not null) continue;
            // The camera is told the full window size even when its picture is drawn smaller.
            cam.pixelWidth = width;
            cam.pixelHeight = height;
            // Only the first screen camera clears; later ones draw over its colour and depth.
            DrawCamera(cam, registry, settings, scaled ? sw : width, scaled ? sh : height, clear: !any, shadows: shadowMap && cam == main);
            any = true;
        }
        // With no screen camera nothing has cleared the target, so it is done here to keep an old
        // picture from showing.
        if (!any) Raylib.ClearBackground(ToRl(settings.SkyHorizon));
        if (scaled)
        {
            Raylib.EndTextureMode();
            Raylib.SetShaderValue(post, locTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(post, locBloom, settings.Bloom, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(post, locSaturation, settings.Saturation, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(post, locContrast, settings.Contrast, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(post);
            // GL stores a render target bottom row first; the negative height flips it upright.
            var src = new Rectangle(0, 0, sw, -sh);
            Raylib.DrawTexturePro(scaledTarget.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndShaderMode();
        }
        DrawPost(settings, width, height);
        // Visibility is published only after the render-texture and screen cameras have marked
        // what they saw, so a renderer seen by just one of them still counts.
        registry.PublishVisibility();
        // Taken before the overlays are drawn, so they stay out of the picture.
        TakeCaptures();
        foreach (var overlay in Overlays) overlay.DrawOverlay(width, height);
    }

    static readonly RenderSettings DefaultSettings = new();

    void DrawPost(RenderSettings settings, int width, int height)
    {
        if (settings.Vignette <= 0f) return;
        // A vignette of 0.5 gives an edge alpha of 80; from about 1.6 upwards it stays at 255. The
        // four bands fade inwards and overlap in the corners, which come out darker.
        byte a = (byte)System.Math.Clamp(settings.Vignette * 160f, 0f, 255f);
        int band = height / 5;
        Raylib.DrawRectangleGradientV(0, 0, width, band, new RlColor((byte)0, (byte)0, (byte)0, a), new RlColor(0, 0, 0, 0));
        Raylib.DrawRectangleGradientV(0, height - band, width, band, new RlColor(0, 0, 0, 0), new RlColor((byte)0, (byte)0, (byte)0, a));
        Raylib.DrawRectangleGradientH(0, 0, band, height, new RlColor((byte)0, (byte)0, (byte)0, a), new RlColor(0, 0, 0, 0));
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, new RlColor(0, 0, 0, 0), new RlColor((byte)0, (byte)0, (byte)0, a));
    }

    void DrawCamera(Camera cam, RenderRegistry registry, RenderSettings settings, int w, int h, bool clear = true, bool shadows = false)
    {
        if (clear)
        {
            // DrawSky places the horizon from the field of view and pitch, which mean nothing to
            // an orthographic camera; that one gets a plain gradient over the whole picture.
            if (cam.clearToSky && !cam.orthographic) DrawSky(cam, settings, w, h);
            else
            {
                Raylib.ClearBackground(ToRl(cam.clearToSky ? settings.SkyHorizon : cam.backgroundColor));
                if (cam.clearToSky) Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(settings.SkyTop), ToRl(settings.SkyHorizon));
            }
        }
        var t = cam.transform;
        Vector3 pos = t.position;
        // Raylib takes the full view height for an orthographic camera, while orthographicSize is
        // half of it: a size of 5 shows 10 units.
        var rlCam = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.forward),
            Up = Mirror(t.up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these distances. They are
        // global to Raylib and the shadow pass changes them too, so each camera sets its own.
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        // The planes and the bounds tested against them are both in the game's unmirrored frame;
        // mirroring happens only on the way to Raylib.
        cam.CalculateFrustumPlanes(planes);
        // A draw distance of zero or less means no limit beyond the far plane.
        float maxDist = settings.DrawDistance > 0f ? settings.DrawDistance : cam.farClipPlane;

        opaque.Clear();
        transparent.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            if (!Camera.TestPlanesAABB(planes, b)) continue;
            float dist = Vector3.Distance(b.center, pos);
            // Measures to the near side of the sphere around the box: a centre 120 away with a
            // half-diagonal of 10 counts as 110, so large objects do not vanish while part of them
            // is still in range.
            if (dist - b.extents.Length() > maxDist) continue;
            // Marked before materials are looked at, so a renderer inside the view counts as seen
            // even if none of its sub-meshes gets drawn.
            registry.MarkSeen(r);
            // Reads the shared list on purpose; the materials getter would give the renderer
            // private copies.
            var mats = r.sharedMaterials;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                // Sub-meshes beyond the material list reuse its last entry: with two materials,
                // sub-mesh 2 is drawn with material 1. An empty list or a null entry skips the
                // sub-mesh, and DrawItem relies on that.
                var m = s < mats.Length ? mats[s] : mats.Length > 0 ? mats[^1] : null;
                if (m is null) continue;
                if (m.RenderQueue >= 3000 || m.Shader == ShaderKind.Transparent) transparent.Add((r, s, dist));
                else opaque.Add((r, s, dist));
            }
        }
        // Near first, so the depth test spares the shading of what is hidden behind.
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
        // Far first, because blending needs what lies behind to be on screen already. The distance
        // is to the centre of the whole renderer's box, so its sub-meshes tie and have no fixed
        // order among themselves.
        transparent.Sort((a, b) => b.dist.CompareTo(a.dist));

        Raylib.BeginMode3D(rlCam);
        // Cull face 0 is the front and 1 the back; it is put back to 1 below because later Raylib
        // drawing expects its usual setting.
        Rlgl.SetCullFace(0);
        SetFrameUniforms(settings, pos, cam.farClipPlane);
        // Called with shadows off as well, since the uniforms and the depth texture would
        // otherwise carry over from the camera drawn before.
        SetShadowUniforms(settings, shadows);
        foreach (var (r, s, _) in opaque) DrawItem(r, s);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // Transparent items are still hidden by opaque ones in front, but write no depth, so they
        // do not cut holes in each other.
        Rlgl.DisableDepthMask();
        foreach (var (r, s, _) in transparent) DrawItem(r, s);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Uniforms stay in the shader program until changed, so one call per camera covers all its
    /// items.
    /// </summary>
    void SetFrameUniforms(RenderSettings s, Vector3 viewPos, float far)
    {
        SetVec3(locSunDir, Mirror(Vector3.Normalize(s.SunDirection)));
        SetVec3(locSunColor, new Vector3(s.SunColor.r, s.SunColor.g, s.SunColor.b));
        SetVec3(locAmbient, new Vector3(s.AmbientColor.r, s.AmbientColor.g, s.AmbientColor.b));
        SetVec3(locFogColor, new Vector3(s.FogColor.r, s.FogColor.g, s.FogColor.b));
        // Fog ends at the far plane at the latest: with an end of 400 and a far plane of 300 the
        // range sent stops at 300.
        var range = s.Fog ? new Vector2(s.FogStart, System.Math.Min(s.FogEnd, far)) : new Vector2(0f, 0f);
        Raylib.SetShaderValue(shader, locFogRange, range, ShaderUniformDataType.Vec2);
        SetVec3(locViewPos, Mirror(viewPos));
        SetVec3(locSkyTop, new Vector3(s.SkyTop.r, s.SkyTop.g, s.SkyTop.b));
    }

    /// <summary>
    /// Expects an item DrawCamera has accepted: the mesh filter, its mesh and at least one material
    /// are taken as present and not checked again.
    /// </summary>
    void DrawItem(MeshRenderer r, int sub)
    {
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        var gpu = Upload(mesh);
        // A part without vertices was never uploaded, because its sub-mesh has fewer than three
        // indices.
        if (sub >= gpu.Parts.Length || gpu.Parts[sub].VertexCount == 0) return;
        var mats = r.sharedMaterials;
        var m = sub < mats.Length ? mats[sub] : mats[^1];

        var color = m.color;
        bool lit = m.Shader is not (ShaderKind.Unlit or ShaderKind.Transparent);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = lit ? ToRlKeepingHue(color) : ToRl(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.GetTexture("_MainTex") is { } main ? TextureOf(main) : white;
        bool paint = m.Shader == ShaderKind.CarPaint;
        SetFloat(locUnlit, m.Shader is ShaderKind.Unlit or ShaderKind.Transparent ? 1f : 0f);
        SetFloat(locPaint, paint ? 1f : 0f);
        if (paint)
        {
            // Car paint takes its base colour from "MainColor" when the material has one,
            // replacing the ordinary tint set above.
            if (m.TryGetColor("MainColor", out var mainColor)) material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRlKeepingHue(mainColor);
            var cham = m.TryGetColor("Chameleon", out var c) ? c : new Math.Color(0, 0, 0, 0);
            Raylib.SetShaderValue(shader, locChameleon, new Vector4(cham.r, cham.g, cham.b, m.HasProperty("Chameleon") ? cham.a : 0f), ShaderUniformDataType.Vec4);
            var livery = m.GetTexture("Livery");
            SetFloat(locUseLivery, livery is null ? 0f : 1f);
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = livery is null ? white : TextureOf(livery);
            SetFloat(locOcclusion, m.HasProperty("_OcclusionStrength") ? m.GetFloat("_OcclusionStrength") : 1f);
            SetFloat(locDissolve, m.GetFloat("Dissolve"));
        }
        else
        {
            // The shader keeps the last values it was given, so these are reset to stop a painted
            // item's livery, occlusion and dissolve from showing on this one.
            SetFloat(locUseLivery, 0f);
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = white;
            SetFloat(locOcclusion, 0f);
            SetFloat(locDissolve, 0f);
        }
        // Faint vertex alphas (skid-mark strength) can be boosted per material.
        SetFloat(locAlphaScale, m.HasProperty("_AlphaScale") ? m.GetFloat("_AlphaScale") : 1f);
        var emission = m.TryGetColor("_EmissionColor", out var e) ? e : default;
        SetFloat(locEmissionByBase, m.HasProperty("_EmissionByBase") ? m.GetFloat("_EmissionByBase") : 0f);
        SetFloat(locGlass, m.HasProperty("_Glass") ? m.GetFloat("_Glass") : 0f);
        // The fourth component says whether the material has an emission colour at all, so a black
        // one can be told from none.
        Raylib.SetShaderValue(shader, locEmission, new Vector4(emission.r, emission.g, emission.b, m.TryGetColor("_EmissionColor", out _) ? 1f : 0f), ShaderUniformDataType.Vec4);

        // The mirror is applied after the object's world transform, taking world point (1, 2, 3)
        // to (1, 2, -3). System.Numerics keeps translation in the last row and Raylib expects it
        // in the last column, hence the transpose.
        var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix * mirror);
        Raylib.DrawMesh(gpu.Parts[sub], material, model);
        DrawCalls++;
    }

    void SetFloat(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    // A lit surface's tint brighter than white (a rim colour × 1.4) keeps its hue: clipping each channel at 1 would
    // turn a gold into a yellow. Unlit glows keep the clip, which whitens them as they brighten.
    static RlColor ToRlKeepingHue(Math.Color c)
    {
        // For example (1.4, 1.12, 0.7) is divided by 1.4 to give (1, 0.8, 0.5), so the ratios
        // between channels survive. Alpha is left as it is.
        float peak = MathF.Max(c.r, MathF.Max(c.g, c.b));
        return peak > 1f ? ToRl(new Math.Color(c.r / peak, c.g / peak, c.b / peak, c.a)) : ToRl(c);
    }

    static RlColor ToRl(Math.Color c) => new(
        (byte)System.Math.Clamp(c.r * 255f, 0f, 255f), (byte)System.Math.Clamp(c.g * 255f, 0f, 255f),
        (byte)System.Math.Clamp(c.b * 255f, 0f, 255f), (byte)System.Math.Clamp(c.a * 255f, 0f, 255f));

    /// <summary>The GPU copy of a texture or render texture (uploaded or refreshed as needed); the UI draws sprites through it too.</summary>
    internal RlTexture TextureOf(object texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return TargetFor(rt).Texture;
            case Texture2D t:
                // An unchanged version means the GPU copy is current, so repeated draws cost only
                // this check.
                if (t.GpuHandle is GpuTexture g && g.Version == t.Version) return g.Texture;
                if (t.GpuHandle is GpuTexture old)
                {
                    // Refills the existing texture in place, keeping its id. Raylib reads as many
                    // pixels as the size at first upload, so Pixels must still match that size.
                    fixed (byte* p = t.Pixels) Raylib.UpdateTexture(old.Texture, p);
                    old.Version = t.Version;
                    return old.Texture;
                }
                RlTexture tex;
                fixed (byte* p = t.Pixels)
                {
                    // The image only borrows the pinned pixel array while it is uploaded. The
                    // array belongs to the collector, so the image must not be passed to
                    // UnloadImage.
                    var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
                if (t.Mipmaps) Raylib.GenTextureMipmaps(ref tex);
                // Point filtering wins whenever smoothing is off, even with mipmaps; trilinear is
                // chosen only when there are mipmaps to blend between.
                Raylib.SetTextureFilter(tex, !t.Smooth ? TextureFilter.Point : t.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                // Counts 4 bytes a pixel, or 6 with mipmaps: 256 × 256 gives 262,144 or 393,216.
                // The cast to long comes first so that the product cannot overflow an int.
                var handle = new GpuTexture { Texture = tex, Version = t.Version, Owner = new WeakReference<Texture2D>(t), Bytes = (long)t.width * t.height * (t.Mipmaps ? 6 : 4) };
                GC.AddMemoryPressure(handle.Bytes);
                t.GpuHandle = handle;
                uploadedTextures.Add(handle);
                return tex;
            default:
                return white;
        }
    }

    readonly List<RenderTexture> releasedTargets = new();

    /// <summary>GPU targets held for render textures now (the memory scenarios report it).</summary>
    public int RenderTargetsHeld => renderTargets.Count;

    void FreeReleasedTargets()
    {
        // Released targets are gathered first and removed afterwards, so the dictionary is not
        // changed while its keys are being enumerated.
        foreach (var rt in renderTargets.Keys)
            if (rt.IsReleased) releasedTargets.Add(rt);
        if (releasedTargets.Count == 0) return;
        foreach (var rt in releasedTargets)
        {
            Raylib.UnloadRenderTexture(renderTargets[rt]);
            renderTargets.Remove(rt);
        }
        releasedTargets.Clear();
    }

    /// <summary>The GPU target of a render texture, made on first use.</summary>
    public RenderTexture2D TargetFor(RenderTexture rt)
    {
        // The size is read only when the target is made; later calls return the same one.
        if (!renderTargets.TryGetValue(rt, out var target))
        {
            target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            renderTargets[rt] = target;
        }
        return target;
    }

    void EnsureScaledTarget(int w, int h)
    {
        // Rebuilt only when the size differs, as happens when the window or the render scale
        // changes.
        if (hasScaledTarget && scaledTarget.Texture.Width == w && scaledTarget.Texture.Height == h) return;
        if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
        scaledTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
        hasScaledTarget = true;
    }

    sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        /// <summary>
        /// Weak, because the renderer's list holds this handle: a strong reference would keep the
        /// game's texture alive and SweepUnused could never free it.
        /// </summary>
        public WeakReference<Texture2D>? Owner;
        public long Bytes;
    }

    sealed class GpuMesh
    {
        public RlMesh[] Parts = [];
        /// <summary>
        /// Mesh versions start at 0 and count up, so -1 does not match a new mesh.
        /// </summary>
        public int Version = -1;
        public WeakReference<Mesh>? Owner;
        /// <summary>
        /// The amount reported to the collector, kept so that exactly the same amount is taken back
        /// on release.
        /// </summary>
        public long Bytes;
    }

    readonly List<GpuTexture> uploadedTextures = new();
    /// <summary>
    /// Starts as null, so the first frame with a named scene counts as a scene change.
    /// </summary>
    string? sceneSeen;
    int framesSinceSweep;

    /// <summary>Meshes and textures whose GPU copies are held now (the memory scenarios report them).</summary>
    public int MeshesHeld => uploaded.Count;
    public int TexturesHeld => uploadedTextures.Count;

    /// <summary>
    /// GPU copies outlive nothing: a mesh or texture that the game no longer holds is collected, and its copy is
    /// freed here. A new scene leaves the last one's behind all at once, so a scene change collects at once.
    /// </summary>
    void SweepUnused(Engine engine)
    {
        bool sceneChanged = !string.Equals(engine.SceneManager.ActiveSceneName, sceneSeen, StringComparison.Ordinal);
        // Within one scene the lists are checked every 600 frames, about ten seconds at 60 frames
        // a second. No collection is forced then; only copies whose owners the collector has
        // already taken are freed.
        if (!sceneChanged && ++framesSinceSweep < 600) return;
        framesSinceSweep = 0;
        if (sceneChanged)
        {
            sceneSeen = engine.SceneManager.ActiveSceneName;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The first collection leaves objects with finalizers alive; once those have run, the
            // second can reclaim them and what they held.
            GC.Collect();
        }
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Owner is null || g.Owner.TryGetTarget(out _)) continue;
            FreeMesh(g);
            // The last entry fills the gap, which avoids shifting the list. Walking backwards
            // makes this correct: with five entries and a dead one at 2, entry 4 moves there, and
            // it has already been checked.
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
        for (int i = uploadedTextures.Count - 1; i >= 0; i--)
        {
            var g = uploadedTextures[i];
            if (g.Owner is null || g.Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(g.Texture);
            // RemoveMemoryPressure throws on zero, hence the test.
            if (g.Bytes > 0) GC.RemoveMemoryPressure(g.Bytes);
            uploadedTextures[i] = uploadedTextures[^1];
            uploadedTextures.RemoveAt(uploadedTextures.Count - 1);
        }
    }

    /// <summary>
    /// Empties the handle after unloading, so a second call on it would release nothing twice.
    /// </summary>
    static void FreeMesh(GpuMesh g)
    {
        foreach (var p in g.Parts) if (p.VertexCount > 0) Raylib.UnloadMesh(p);
        // The GPU memory is invisible to the collector; telling it keeps collections coming while meshes churn.
        if (g.Bytes > 0) GC.RemoveMemoryPressure(g.Bytes);
        g.Parts = [];
        g.Bytes = 0;
    }

    GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && g.Version == mesh.Version) return g;
        if (mesh.GpuHandle is GpuMesh stale)
        {
            // A changed mesh is not patched: its old buffers are freed and the handle leaves the
            // list before a new one is built.
            FreeMesh(stale);
            uploaded.Remove(stale);
        }
        var gpu = new GpuMesh { Version = mesh.Version, Parts = new RlMesh[mesh.subMeshCount], Owner = new WeakReference<Mesh>(mesh) };
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            // Each sub-mesh becomes a separate Raylib mesh. With 16-bit indices each part carries
            // the whole vertex array, so 1,000 vertices in three drawable sub-meshes take up 3,000
            // on the GPU.
            gpu.Parts[s] = UploadPart(mesh, mesh.GetTriangles(s));
            // Vertex data is kept on both sides (the CPU copy until unloaded): 48 bytes a vertex, 2 an index.
            gpu.Bytes += 2L * (gpu.Parts[s].VertexCount * 36L + gpu.Parts[s].TriangleCount * 6L);
        }
        if (gpu.Bytes > 0) GC.AddMemoryPressure(gpu.Bytes);
        mesh.GpuHandle = gpu;
        uploaded.Add(gpu);
        return gpu;
    }

    static RlMesh UploadPart(Mesh mesh, int[] indices)
    {
        var rl = new RlMesh();
        // Too few indices for one triangle: the part keeps a vertex count of 0, which DrawItem and
        // FreeMesh both take as nothing to draw or unload.
        if (indices.Length < 3) return rl;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors;
        // 16-bit indices: larger meshes go up as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        // With 40 vertices and 60 indices, 40 vertices go up. With 70,000 vertices and 90,000
        // indices, one vertex goes up per index, 90,000 in all, and no index array is made.
        int count = indexed ? v.Length : indices.Length;
        rl.VertexCount = count;
        rl.TriangleCount = indices.Length / 3;
        // These arrays must come from Raylib's allocator because UnloadMesh frees them with it.
        // Together they take 12 + 12 + 8 + 4 = 36 bytes a vertex.
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : indices[i];
            Vector3 p = v[src];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            // Normals, texture coordinates and colours may be shorter than the positions or empty:
            // missing ones become straight up, (0, 0) and white.
            Vector3 nn = src < n.Length ? n[src] : Vector3.UnitY;
            rl.Normals[i * 3] = nn.X; rl.Normals[i * 3 + 1] = nn.Y; rl.Normals[i * 3 + 2] = nn.Z;
            Vector2 t = src < uv.Length ? uv[src] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
            var col = src < c.Length ? c[src] : Math.Color.white;
            rl.Colors[i * 4] = (byte)System.Math.Clamp(col.r * 255f, 0f, 255f);
            rl.Colors[i * 4 + 1] = (byte)System.Math.Clamp(col.g * 255f, 0f, 255f);
            rl.Colors[i * 4 + 2] = (byte)System.Math.Clamp(col.b * 255f, 0f, 255f);
            rl.Colors[i * 4 + 3] = (byte)System.Math.Clamp(col.a * 255f, 0f, 255f);
        }
        if (indexed)
        {
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            // Indexed meshes have at most 65,535 vertices, so a valid index is at most 65,534 and
            // fits in 16 bits.
            for (int i = 0; i < indices.Length; i++) rl.Indices[i] = (ushort)indices[i];
        }
        // Fills in the GPU buffer ids on the struct itself, so it has to run before the struct is
        // returned and copied into Parts.
        Raylib.UploadMesh(ref rl, mesh.IsDynamic);
        return rl;
    }

    /// <summary>
    /// Must run while the GL context is still open, since the unload calls go to the driver. It
    /// also takes back the memory pressure reported for the meshes and textures still held.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in uploaded) FreeMesh(g);
        uploaded.Clear();
        foreach (var g in uploadedTextures)
        {
            Raylib.UnloadTexture(g.Texture);
            GC.RemoveMemoryPressure(g.Bytes);
        }
        uploadedTextures.Clear();
        foreach (var t in renderTargets.Values) Raylib.UnloadRenderTexture(t);
        if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
        DisposeShadows();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(post);
    }
}
