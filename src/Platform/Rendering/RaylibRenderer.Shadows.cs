using System.Numerics;
using Platform.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Rendering;

/// <summary>
/// The sun's shadow map: the casters around the camera drawn depth-only from the sun into a square depth texture,
/// which the lit shader compares against. The box follows the camera, centred a little ahead of it, and moves in
/// whole texels so edges do not crawl as the car drives.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    Shader depthShader;
    Raylib_cs.Material depthMaterial;
    bool depthReady;
    uint shadowFbo, shadowDepth;
    int shadowSize;
    bool shadowFailed;
    Matrix4x4 lightViewProj;
    readonly List<(MeshRenderer r, int sub)> casters = new(512);

    /// <summary>Casters drawn into the shadow map in the last frame (0 when the map is off).</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Whether the last frame drew the sun's shadow map.</summary>
    public bool ShadowMapActive { get; private set; }

    bool EnsureShadowTarget(int size)
    {
        if (shadowFailed) return false;
        if (shadowFbo != 0 && shadowSize == size) return true;
        ReleaseShadowTarget();
        if (!depthReady)
        {
            depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
            depthReady = true;
        }
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            // A driver without depth-only targets keeps the blob shadows.
            ReleaseShadowTarget();
            shadowFailed = true;
            return false;
        }
        shadowSize = size;
        return true;
    }

    void ReleaseShadowTarget()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        shadowFbo = shadowDepth = 0;
        shadowSize = 0;
    }

    void DisposeShadows()
    {
        ReleaseShadowTarget();
        if (depthReady) Raylib.UnloadShader(depthShader);
        depthReady = false;
    }

    /// <summary>Draws the shadow map for <paramref name="cam"/> when the settings ask for one; false leaves shadows off.</summary>
    bool DrawShadowMap(Camera? cam, RenderRegistry registry, RenderSettings settings)
    {
        ShadowCasters = 0;
        if (cam is null || settings.Shadows == ShadowMode.Blob) return false;
        int size = settings.Shadows == ShadowMode.SoftMap ? 2048 : 1024;
        if (!EnsureShadowTarget(size)) return false;

        // the one-tap map covers less ground: fewer casters to draw and finer texels where the car is
        float extent = System.Math.Max(10f, settings.ShadowMapExtent * (settings.Shadows == ShadowMode.SoftMap ? 1f : 0.7f));
        var t = cam.transform;
        Vector3 flatForward = new(t.forward.X, 0f, t.forward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        Vector3 centre = t.position + flatForward * (extent * 0.55f);
        centre.Y = 0f;

        Vector3 sun = Vector3.Normalize(settings.SunDirection);
        Vector3 up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, sun));
        Vector3 lightUp = Vector3.Cross(sun, right);
        // Move the box in whole texels across the sun's view, so a still shadow stays still on screen.
        float texel = extent * 2f / size;
        float cr = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float cu = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        float cs = Vector3.Dot(centre, sun);
        centre = right * cr + lightUp * cu + sun * cs;
        const float Back = 220f;
        Vector3 eye = centre - sun * Back;

        casters.Clear();
        var renderers = registry.Renderers;
        float reach = extent * 1.45f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows) continue;
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            // flat things (roads, kerbs, markings) cast nothing worth the fill
            if (b.extents.Y < 0.15f) continue;
            // distance from the box's axis through the centre along the sun
            Vector3 d = b.center - centre;
            d -= sun * Vector3.Dot(d, sun);
            if (d.Length() - b.extents.Length() > reach) continue;
            var mats = r.sharedMaterials;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = s < mats.Length ? mats[s] : mats.Length > 0 ? mats[^1] : null;
                if (m is null || m.RenderQueue >= 3000 || m.Shader is ShaderKind.Transparent or ShaderKind.Unlit) continue;
                casters.Add((r, s));
            }
        }

        var target = new RenderTexture2D { Id = shadowFbo, Texture = new RlTexture { Id = 0, Width = size, Height = size }, Depth = new RlTexture { Id = shadowDepth, Width = size, Height = size } };
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1.0, Back * 2.0);
        var lightCam = new Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(centre),
            Up = Mirror(lightUp),
            FovY = extent * 2f,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginMode3D(lightCam);
        lightViewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        foreach (var (r, s) in casters)
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var gpu = Upload(mesh);
            if (s >= gpu.Parts.Length || gpu.Parts[s].VertexCount == 0) continue;
            Raylib.DrawMesh(gpu.Parts[s], depthMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix * mirror));
            ShadowCasters++;
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        shadowTexelWorld = texel;
        return true;
    }

    float shadowTexelWorld;

    void SetShadowUniforms(RenderSettings settings, bool active)
    {
        ShadowMapActive = active;
        var p = active
            ? new Vector4(1f, shadowTexelWorld * 1.5f, 1f / shadowSize, settings.Shadows == ShadowMode.SoftMap ? 1f : 0f)
            : Vector4.Zero;
        Raylib.SetShaderValue(shader, locShadowParams, p, ShaderUniformDataType.Vec4);
        if (active) Raylib.SetShaderValueMatrix(shader, locLightVP, lightViewProj);
        material.Maps[(int)MaterialMapIndex.Normal].Texture = active
            ? new RlTexture { Id = shadowDepth, Width = shadowSize, Height = shadowSize, Mipmaps = 1 }
            : white;
    }
}
