/*
 * Generates a small test yard entirely from code, with no model loaded. Build shapes each mesh
 * with a MeshBuilder and passes it to Solid, which makes the object that draws it; all of them
 * share one material and take their colours from the mesh. Only the beacon moves, driven by the
 * Spinner added to it.
 */
using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.Demo;

/// <summary>A small lit yard: ground, a few blocks, a turning beacon moved by a timed routine, and a camera.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Engine engine)
    {
        var lit = new Material("demo_lit");
        // Centred half a unit down with a height of 1, so the top surface lies at y = 0, where the
        // blocks stand.
        var ground = Solid(engine, "Ground", new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120), new Color(0.36f, 0.42f, 0.36f)), lit);
        ground.layer = 0;
        var palette = new[] { new Color(0.85f, 0.35f, 0.2f), new Color(0.25f, 0.5f, 0.85f), new Color(0.9f, 0.75f, 0.3f), new Color(0.55f, 0.55f, 0.6f) };
        var blocks = new MeshBuilder();
        // Places a block every 15 degrees, cycling through three radii and five heights. For i = 4
        // the angle is 60 degrees, the radius 14 + 6 = 20 and the height 1.5 + 3 = 4.5, centred at
        // 2.25 so that the base touches the ground.
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            float r = 14f + i % 3 * 6f;
            float h = 1.5f + i * 7 % 5;
            blocks.Box(new Vector3(MathF.Sin(a) * r, h / 2, MathF.Cos(a) * r), new Vector3(2.5f, h, 2.5f), palette[i % palette.Length]);
        }
        Solid(engine, "Blocks", blocks, lit);

        // Kept out of the blocks' mesh because the spinner rotates the whole object.
        var beacon = Solid(engine, "Beacon", new MeshBuilder()
            .CylinderY(new Vector3(0, 1.5f, 0), 0.6f, 3f, 20, new Color(0.95f, 0.95f, 0.97f))
            .Box(new Vector3(0, 3.4f, 0), new Vector3(3.2f, 0.4f, 0.6f), new Color(1f, 0.45f, 0.1f)), lit);
        beacon.AddComponent<Spinner>();

        Quality.QualityProfiles.AddTo(new GameObject(engine, "Scene Settings"));

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.transform.position = new Vector3(0, 9, -26);
        camera.transform.LookAt(new Vector3(0, 2, 0));
    }

    static GameObject Solid(Engine engine, string name, MeshBuilder shape, Material material)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<MeshFilter>().sharedMesh = shape.Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Turns its object a quarter turn every half second, by a routine.</summary>
    public sealed class Spinner : Behaviour
    {
        protected override void Start() => StartCoroutine(Turn());

        IEnumerator Turn()
        {
            while (true)
            {
                // Thirty frames of 3 degrees make 90. The turn is counted in frames, so its
                // duration follows the frame rate, and the half-second pause comes on top.
                for (int i = 0; i < 30; i++)
                {
                    transform.Rotate(0f, 3f, 0f);
                    yield return null;
                }
                yield return new WaitForSeconds(0.5f);
            }
        }
    }
}
