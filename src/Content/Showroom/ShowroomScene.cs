using System.Numerics;
using Content.Cars;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Content.Showroom;

/// <summary>
/// One catalogue car on a turntable floor, built from saved keys: two-tone paint, neon, a non-factory rim in a
/// custom colour, camber and three decals (the bonnet flame mirrored), with a board showing the flat livery and a
/// camera circling slowly. The keys live under their own prefix so no garage car is touched.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "showroom_test";
    public const string Prefix = "CAR_SHOWROOM";
    public const string Model = "Kaze";

    public static void Build(Engine engine)
    {
        PhysicsWorld.Of(engine);
        var prefs = engine.Services.Find<PlayerPrefs>();
        if (prefs is not null) WriteLook(prefs);

        var floor = new GameObject(engine, "Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .CylinderY(new Vector3(0, -0.05f, 0), 6f, 0.1f, 48, new Color(0.22f, 0.23f, 0.26f))
            .Box(new Vector3(0, -0.3f, 0), new Vector3(60, 0.2f, 60), new Color(0.5f, 0.52f, 0.55f)).Build("floor");
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Floor");
        var ground = floor.AddComponent<BoxCollider>();
        ground.center = new Vector3(0, -0.5f, 0);
        ground.size = new Vector3(60, 1f, 60);

        var car = Spawn(engine, Prefix);
        car.AddComponent<LiveryBoard>();

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 40f;
        camera.AddComponent<Orbit>().target = car.transform;
    }

    /// <summary>A parked catalogue car named <paramref name="prefix"/> on the floor; it builds itself on its first frame.</summary>
    public static GameObject Spawn(Engine engine, string prefix, bool ai = false, float x = 0f)
    {
        var template = engine.Resources.Load<GameObject>(Car_List.Folder + "/" + Model)
            ?? throw new InvalidOperationException($"no car model {Model}");
        var car = engine.Instantiate(template, new Vector3(x, CarAssembler.GroundBelowOrigin, 0f), Quaternion.Identity);
        car.name = prefix;
        var c = car.GetComponent<Car>()!;
        c.Driveble = false;
        c.AI = ai;
        return car;
    }

    /// <summary>The saved look of the showroom car.</summary>
    public static void WriteLook(PlayerPrefs prefs)
    {
        string p = Prefix;
        // the build writes the factory look once; mark it done so ours stands
        prefs.SetInt(p + SaveKeys.CarSuffix.NewCar, 1);
        prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColor, new Vector3(0.75f, 0.06f, 0.08f));
        prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon, new Vector3(0.42f, 0.08f, 0.62f));
        prefs.SetVector3(p + SaveKeys.CarSuffix.NeonColor, new Vector3(0f, 0.4f, 1f));
        prefs.SetInt(p + SaveKeys.CarSuffix.FrontWheel, 4);
        prefs.SetInt(p + SaveKeys.CarSuffix.RearWheel, 4);
        prefs.SetVector3(p + SaveKeys.CarSuffix.FrontWheelColor, new Vector3(0.85f, 0.62f, 0.1f));
        prefs.SetVector3(p + SaveKeys.CarSuffix.RearWheelColor, new Vector3(0.85f, 0.62f, 0.1f));
        prefs.SetFloat(p + "FrontCamber", 0.5f);
        prefs.SetFloat(p + "RearCamber", 0.5f);
        prefs.SetFloat(p + "FrontRadius", 0.2f);
        prefs.SetFloat(p + "RearRadius", 0.3f);
        prefs.SetFloat(p + "RearSpacer", 0.4f);
        // left door, turned to stand upright on the side (the canvas runs along the car)
        Vinyl(prefs, 0, "shapes", 4, new Vector2(0.085f, 0.5f), 0.75f, -90f, false, new Vector3(1f, 1f, 1f));
        // flames on the bonnet's left half pointing forward, mirrored onto the right half
        Vinyl(prefs, 1, "other", 0, new Vector2(0.38f, 0.84f), 1.0f, 90f, true, new Vector3(1f, 0.8f, 0.1f));
        // a badge across the middle of the roof
        Vinyl(prefs, 2, "logos", 2, new Vector2(0.5f, 0.45f), 1.4f, 0f, false, new Vector3(0.05f, 0.05f, 0.05f));
        // nothing left over from an earlier look
        for (int n = 3; n < SaveKeys.VinylCount; n++) prefs.DeleteKey(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylCategory, n));
    }

    static void Vinyl(PlayerPrefs prefs, int n, string category, int index, Vector2 pos, float scale, float rot, bool mirrored, Vector3 color)
    {
        string p = Prefix;
        prefs.SetString(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylCategory, n), category);
        prefs.SetInt(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylIndex, n), index);
        prefs.SetVector2(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylPos, n), pos);
        prefs.SetFloat(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylScale, n), scale);
        prefs.SetFloat(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylRot, n), rot);
        prefs.SetInt(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylMirrored, n), mirrored ? 1 : 0);
        prefs.SetVector3(SaveKeys.PerCarIndexed(p, SaveKeys.VinylSuffix.VinylColor, n), color);
    }

    /// <summary>A board behind the turntable showing the car's flat livery texture, so decal places can be checked.</summary>
    public sealed class LiveryBoard : Behaviour
    {
        GameObject? board;

        protected override void Update()
        {
            if (board is not null) return;
            var texture = GetComponent<Car>()?.LiveryTexture;
            if (texture is null) return;
            board = new GameObject(Engine, "LiveryBoard");
            // the texture's first row is the canvas's top: v = 0 at the top edge
            var mb = new MeshBuilder().Quad(new Vector3(-1.8f, 0.2f, 0), new Vector3(-1.8f, 3.8f, 0), new Vector3(1.8f, 3.8f, 0), new Vector3(1.8f, 0.2f, 0),
                Color.white, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
            board.AddComponent<MeshFilter>().sharedMesh = mb.Build("livery_board");
            var m = new Material("LiveryBoard", ShaderKind.Unlit);
            m.SetTexture("_MainTex", texture);
            board.AddComponent<MeshRenderer>().sharedMaterial = m;
            board.transform.position = new Vector3(5.5f, 0f, -6.5f);
            board.transform.rotation = Rotations.Euler(new Vector3(0, 140f, 0));
        }
    }

    /// <summary>Circles the car at 0.3° a frame, starting from its front left.</summary>
    public sealed class Orbit : Behaviour
    {
        public Transform? target;
        public float angle = -62f;

        protected override void LateUpdate()
        {
            if (target is null) return;
            angle += 0.3f;
            float a = angle * MathF.PI / 180f;
            var centre = target.position + new Vector3(0f, -0.1f, 0f);
            transform.position = centre + new Vector3(MathF.Sin(a) * 8.0f, 3.0f, MathF.Cos(a) * 8.0f);
            transform.LookAt(centre);
        }
    }
}
