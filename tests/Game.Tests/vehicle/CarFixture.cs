using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.vehicle;

/// <summary>
/// A car laid out as catalogue models are: "Model" with a painted "Body" (materials "Body_Paint" and "Glass"), a
/// "Spoiler" slot, a wide-body "Fenders" slot (second alternative wide, front axle) and a "Rear Bumper" slot whose
/// second alternative carries a "pos" node; "Exhaust" under the model; four corners over the stand-in rims; and a
/// decal catalogue of small distinct sprites in the scene.
/// </summary>
internal static class CarFixture
{
    public static readonly Vector3 ExhaustRest = new(0.4f, 0.3f, -2f);
    public static readonly Vector3 BumperPos = new(0.6f, 0.45f, -2.3f);

    public static Vinyls Catalogue(Engine engine)
    {
        var go = new GameObject(engine, "Vinyls");
        var v = go.AddComponent<Vinyls>();
        Sprite[] Make(string n, int count) => Enumerable.Range(0, count).Select(i => Sprite.Create(new Texture2D(4, 4, n + i))).ToArray();
        v.shapes = Make("shape", 8);
        v.numbers = Make("number", 10);
        v.logos = Make("logo", 8);
        v.patterns = Make("pattern", 8);
        v.other = Make("other", 8);
        v.emojis = Make("emoji", 8);
        return v;
    }

    /// <summary>Builds an inactive car named <paramref name="prefix"/>; activate it to run its first frame.</summary>
    public static Car Build(Engine engine, string prefix, bool ai = false)
    {
        if (!engine.Resources.Contains(WheelAsset.ResourcePath)) WheelFixture.RegisterRims(engine);
        var car = new GameObject(engine, prefix);
        car.SetActive(false);
        car.AddComponent<Rigidbody>().mass = 1200f;
        var model = Child(car, "Model");
        var body = Child(model, "Body");
        body.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .Box(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.2f), Color.white)
            .Submesh(1).Box(new Vector3(0, 1.1f, -0.2f), new Vector3(1.5f, 0.4f, 1.8f), Color.white).Build("body");
        body.AddComponent<MeshRenderer>().sharedMaterials = [new Material("Body_Paint", ShaderKind.CarPaint), new Material("Glass")];
        Child(model, "Exhaust").transform.localPosition = ExhaustRest;

        var spoiler = Child(model, "Spoiler");
        for (int i = 0; i < 3; i++) Child(spoiler, "Spoiler" + i);
        var fenders = Child(model, "Fenders");
        Child(fenders, "Narrow");
        Child(fenders, "Wide");
        var info = fenders.AddComponent<Part_Info>();
        info.wheel_affects = true;
        info.front_wide_body = true;
        info.part_wide = [false, true];
        var bumper = Child(model, "Rear Bumper");
        Child(bumper, "Stock");
        var sport = Child(bumper, "Sport");
        Child(sport, "pos").transform.localPosition = BumperPos;

        foreach (var (corner, x, z) in ((string, float, float)[])[("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f)])
            WheelFixture.Corner(car, corner, z > 0 ? "Front" : "Rear", x < 0 ? 1f : -1f, new Vector3(x, 0.34f, z));

        foreach (var name in (string[])["FL", "FR", "RL", "RR"])
            car.transform.Find(name + "/Collider")!.gameObject.AddComponent<WheelCollider>().radius = 0.34f;
        var c = car.AddComponent<Car>();
        c.Driveble = false;
        c.AI = ai;
        c.customize_parts = [spoiler, null!, fenders, bumper];
        c.Factory_Rim = 1;
        c.Factory_Color = new Color(0.3f, 0.3f, 0.3f);
        c.Factory_Radius = 0.1f;
        c.Factory_Camber = -0.2f;
        c.Factory_Spacer = 0.05f;
        return c;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static Image ColourLayer(Car car) => car.livery_canvas!.transform.Find("color")!.GetComponent<Image>()!;

    public static Material BodyPaint(Car car) => car.body_meshes.SelectMany(r => r.sharedMaterials).First(m => m.name == "Body_Paint");

    public static Transform Vinyls(Car car) => car.livery_canvas!.transform.Find("vinyls")!;
}
