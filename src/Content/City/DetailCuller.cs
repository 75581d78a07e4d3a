using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Switches the city's detail tiles (windows, markings, kerbs, trees, lamps) off beyond <see cref="distance"/> from
/// the main camera, where fog and size make them invisible anyway, so the far city costs only its big shapes.
/// </summary>
public sealed class DetailCuller : Behaviour
{
    public float distance = 420f;
    GameObject[] tiles = [];
    Bounds[] bounds = [];
    Camera? camera;

    public void SetTiles(GameObject[] detailTiles)
    {
        tiles = detailTiles;
        bounds = new Bounds[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) bounds[i] = tiles[i].GetComponent<MeshFilter>()!.sharedMesh!.bounds;
    }

    protected override void LateUpdate()
    {
        if (camera is null || !camera.isActiveAndEnabled) camera = Camera.MainOf(Engine);
        if (camera is null) return;
        Vector3 eye = camera.transform.position;
        float d2 = distance * distance;
        for (int i = 0; i < tiles.Length; i++)
        {
            Vector3 nearest = Vector3.Clamp(eye, bounds[i].min, bounds[i].max);
            bool want = Vector3.DistanceSquared(nearest, eye) < d2;
            if (tiles[i].activeSelf != want) tiles[i].SetActive(want);
        }
    }
}
