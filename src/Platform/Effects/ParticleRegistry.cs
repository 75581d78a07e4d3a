using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Effects;

/// <summary>
/// The enabled particle systems of an engine. Once per frame, after every LateUpdate (so the camera has moved),
/// it ages them by the frame time and rebuilds their quads facing the main camera.
/// </summary>
public sealed class ParticleRegistry : IFrameSystem
{
    readonly Engine engine;
    readonly List<ParticleSystem> systems = new();
    uint seeds = 0x9E3779B9u;

    ParticleRegistry(Engine engine) => this.engine = engine;

    public int Order => 50;

    public int Count => systems.Count;

    Texture2D? soft;

    /// <summary>The default particle sprite, one per engine (its GPU copy belongs to that engine's renderer).</summary>
    public Texture2D SoftTexture => soft ??= ParticleTextures.MakeSoft();

    public static ParticleRegistry For(Engine engine)
    {
        var r = engine.Services.Find<ParticleRegistry>();
        if (r is null)
        {
            r = new ParticleRegistry(engine);
            engine.Services.Set(r);
            engine.AddSystem(r);
        }
        return r;
    }

    internal uint NextSeed()
    {
        seeds = seeds * 1664525u + 1013904223u;
        return seeds | 1u;
    }

    internal void Add(ParticleSystem s) { if (!systems.Contains(s)) systems.Add(s); }
    internal void Remove(ParticleSystem s) => systems.Remove(s);

    public void FrameUpdate()
    {
        if (systems.Count == 0) return;
        float dt = engine.Time.deltaTime;
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY;
        var cam = MainCamera();
        if (cam is not null)
        {
            right = cam.transform.right;
            up = cam.transform.up;
        }
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].Simulate(dt);
            systems[i].BuildMesh(right, up);
        }
    }

    Camera? cachedCamera;

    Camera? MainCamera()
    {
        if (cachedCamera is not null && cachedCamera.isActiveAndEnabled && cachedCamera.CompareTag("MainCamera")) return cachedCamera;
        // The enabled cameras are few and already listed; walking them allocates nothing.
        cachedCamera = null;
        var cameras = RenderRegistry.For(engine).AllCameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].CompareTag("MainCamera")) { cachedCamera = cameras[i]; break; }
        return cachedCamera;
    }
}
