using Platform.Core;

namespace Platform.Rendering;

/// <summary>The enabled cameras and mesh renderers of an engine, kept as they enable and disable so drawing needs no search.</summary>
public sealed partial class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();

    public static RenderRegistry For(Engine engine)
    {
        var r = engine.Services.Find<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            engine.Services.Set(r);
        }
        return r;
    }

    public int RendererCount => Renderers.Count;
    public IReadOnlyList<Camera> AllCameras => Cameras;
}

/// <summary>Something drawn over the 3D scene in window pixels (the interface), in ascending <see cref="Order"/>.</summary>
public interface IScreenOverlay
{
    int Order { get; }
    void DrawOverlay(int width, int height);
}

/// <summary>Draws the engine's cameras into the window (and their render textures). The headless one draws nothing.</summary>
public interface IRenderer : IDisposable
{
    void Render(Engine engine, int width, int height);
    /// <summary>Overlays drawn after the scene each frame.</summary>
    List<IScreenOverlay> Overlays { get; }
}

/// <summary>A renderer that draws nothing, for headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public List<IScreenOverlay> Overlays { get; } = new();
    public void Render(Engine engine, int width, int height)
    {
        foreach (var cam in RenderRegistry.For(engine).Cameras)
            if (cam.targetTexture is null) { cam.pixelWidth = width; cam.pixelHeight = height; }
    }
    public void Dispose() { }
}
