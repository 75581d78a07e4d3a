using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

public sealed partial class RenderRegistry
{
    int visibilityFrame;
    readonly List<MeshRenderer> changed = new();
    readonly Plane[] cullPlanes = new Plane[6];

    /// <summary>Starts a frame's visibility record; renderers the cameras then keep count as seen.</summary>
    internal int BeginVisibility() => ++visibilityFrame;

    /// <summary>Records that a camera kept <paramref name="r"/> after culling this frame.</summary>
    internal void MarkSeen(MeshRenderer r) => r.SeenFrame = visibilityFrame;

    /// <summary>
    /// The cameras' culling without drawing, for frames no renderer draws (headless runs): the same layer mask,
    /// frustum and draw-distance tests as drawing, then the became-visible / became-invisible notifications.
    /// </summary>
    public void CullWithoutDrawing(RenderSettings? settings)
    {
        BeginVisibility();
        for (int c = 0; c < Cameras.Count; c++)
        {
            var cam = Cameras[c];
            cam.CalculateFrustumPlanes(cullPlanes);
            Vector3 pos = cam.transform.position;
            float maxDist = settings is { DrawDistance: > 0f } s ? s.DrawDistance : cam.farClipPlane;
            for (int i = 0; i < Renderers.Count; i++)
            {
                var r = Renderers[i];
                if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
                if (mesh is null || mesh.vertexCount == 0) continue;
                var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
                if (!Camera.TestPlanesAABB(cullPlanes, b)) continue;
                if (Vector3.Distance(b.center, pos) - b.extents.Length() > maxDist) continue;
                r.SeenFrame = visibilityFrame;
            }
        }
        PublishVisibility();
    }

    /// <summary>Tells the objects whose renderers were seen this frame and not the last, or the other way round.</summary>
    internal void PublishVisibility()
    {
        changed.Clear();
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if ((r.SeenFrame == visibilityFrame) != r.isVisible) changed.Add(r);
        }
        // Listeners may switch renderers off, which edits the list walked above, so they hear after the walk.
        for (int i = 0; i < changed.Count; i++)
        {
            var r = changed[i];
            if (r.IsDestroyed) continue;
            r.SetVisible(r.SeenFrame == visibilityFrame);
        }
        changed.Clear();
    }
}
