/*
 * Builds the scene objects the wheel tests work on: a rim collection registered as a resource, and
 * single wheel corners under a car node. RegisterRims only registers a factory, and the tests call
 * it before Corner so that the collection can be found when a Wheel sets itself up. Corner builds
 * the nodes first and adds the Wheel component last.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Game.Tests.vehicle;

/// <summary>Builds wheel corners the way car models lay them out, over a small stand-in rim collection.</summary>
internal static class WheelFixture
{
    public const int RimCount = 3;

    /// <summary>Registers a "WheelAsset" of three rims (tyre + "Rim_Paint" materials) and a fixed last child.</summary>
    public static void RegisterRims(Engine engine)
    {
        engine.Resources.Register(WheelAsset.ResourcePath, () =>
        {
            var root = engine.CreateTemplate("WheelAsset");
            var asset = root.AddComponent<WheelAsset>();
            var rims = new List<GameObject>();
            // The bound is inclusive to make one extra child: with RimCount 3, indexes 0 to 2 are
            // rims and index 3 is the brake.
            for (int i = 0; i <= RimCount; i++)
            {
                var go = new GameObject(engine, i < RimCount ? "Rim" + i : "Brake");
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One * 0.3f, Color.white).Build();
                // Slot order matters, because the colour test reads slot 0 as the tyre and slot 1
                // as the paint or brake material.
                go.AddComponent<MeshRenderer>().sharedMaterials = [new Material("Tyre") { color = Color.black }, new Material(i < RimCount ? "Rim_Paint" : "Brake") { color = Color.gray }];
                if (i == 0)
                {
                    // a cap one level down also takes the rim colour
                    var cap = new GameObject(engine, "cap");
                    cap.transform.SetParent(go.transform, false);
                    cap.AddComponent<MeshFilter>().sharedMesh = go.GetComponent<MeshFilter>()!.sharedMesh;
                    cap.AddComponent<MeshRenderer>().sharedMaterial = new Material("RimCap") { color = Color.gray };
                }
                // Leaves Rim0 and the brake active, so exactly one rim shows at first.
                if (i > 0 && i < RimCount) go.SetActive(false);
                // The brake is a child of the root but stays out of the wheels array, which
                // therefore holds one entry fewer than the root has children.
                if (i < RimCount) rims.Add(go);
            }
            asset.wheels = rims.ToArray();
            return root;
        });
    }

    /// <summary>A car node named <paramref name="prefix"/> with one corner holding "Wheel" (with placeholders) and "Collider".</summary>
    public static Wheel Corner(Engine engine, string prefix, string corner, string axle, float direction, Vector3 at, float wideBodyOffset = 0.05f) =>
        Corner(engine.Find(prefix) ?? new GameObject(engine, prefix), corner, axle, direction, at, wideBodyOffset);

    /// <summary>
    /// Does the work for the prefix overload, which reuses a car node that already exists; two
    /// calls with "CAR_0" hang both corners under one car.
    /// </summary>
    public static Wheel Corner(GameObject car, string corner, string axle, float direction, Vector3 at, float wideBodyOffset = 0.05f)
    {
        var engine = car.Engine;
        var go = new GameObject(engine, corner);
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = at;
        var visible = new GameObject(engine, "Wheel");
        visible.transform.SetParent(go.transform, false);
        var holder = new GameObject(engine, "WHEEL");
        holder.transform.SetParent(visible.transform, false);
        foreach (var placeholder in (string[])["front1", "WheelAsset"])
            new GameObject(engine, placeholder).transform.SetParent(holder.transform, false);
        new GameObject(engine, "Collider").transform.SetParent(go.transform, false);
        // The corner is inactive while Wheel is added and its fields are filled in, so set-up that
        // runs on activation sees the final axle, direction and offset.
        go.SetActive(false);
        var w = go.AddComponent<Wheel>();
        w.wheel_position = axle;
        w.direction = direction;
        w.wide_body_offset = wideBodyOffset;
        go.SetActive(true);
        return w;
    }
}
