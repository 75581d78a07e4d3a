using System.Numerics;
using Platform.Rendering;

namespace Game.vehicle;

public static class CameraExtensions
{
    [ThreadStatic] static Plane[]? planes;

    /// <summary>True when the renderer's bounding box meets the camera's view volume.</summary>
    public static bool IsObjectVisible(this Camera camera, MeshRenderer renderer)
    {
        planes ??= new Plane[6];
        camera.CalculateFrustumPlanes(planes);
        return Camera.TestPlanesAABB(planes, renderer.bounds);
    }
}
