/*
 * Lays out the driving area and puts one playable car in it. Build makes the ground, walls, ramp
 * and cones first, then picks and spawns the car, and finally attaches the camera, the tuning step
 * and the read-out, which need the car to exist. Solid and Block are its helpers for drawn and for
 * drawn-and-collidable shapes. The drift and effects demos call Build and then look up "CAR_0" and
 * "Main Camera", so those names must stay.
 */
using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>
/// A large flat test area for driving one car with the keyboard: a skid pad, cone slaloms, a ramp and walls.
/// The car is the one chosen on the command line, the cheapest otherwise.
/// </summary>
public static class ProvingGround
{
    public const string Name = "proving_ground";
    /// <summary>
    /// Half the side of the square ground, centred on the origin; the edge walls stand at plus and
    /// minus this distance.
    /// </summary>
    const float HalfSize = 300f;

    public static void Build(Engine engine)
    {
        if (PhysicsWorld.Of(engine) is null) PhysicsWorld.Install(engine);
        var lit = new Material("proving_lit");

        var ground = new MeshBuilder()
            .Box(new Vector3(0, -0.5f, 0), new Vector3(HalfSize * 2, 1f, HalfSize * 2), new Color(0.33f, 0.35f, 0.37f));
        // Lane lines every 20 m give a sense of speed.
        for (int i = -14; i <= 14; i++)
            ground.Box(new Vector3(i * 20f, 0.005f, 0), new Vector3(0.15f, 0.01f, HalfSize * 2), new Color(0.5f, 0.52f, 0.54f));
        // Skid pad: a painted ring 40 m across.
        for (int i = 0; i < 48; i++)
        {
            float a = i / 48f * MathF.Tau;
            var turn = Matrix4x4.CreateRotationY(a);
            // The matrices apply left to right: 20 m out from the centre, turned by a, then moved
            // to the pad's centre at (-60, 0, 60). The 48 steps are about 2.62 m apart on the
            // circle, so pieces 2.7 m long overlap slightly and close the ring. Its top, at 12 mm,
            // lies above the 10 mm lane lines, which keeps the two from sharing a surface.
            ground.Box(Vector3.Zero, new Vector3(0.3f, 0.012f, 2.7f), new Color(0.92f, 0.9f, 0.85f), Matrix4x4.CreateTranslation(20f, 0.006f, 0f) * turn * Matrix4x4.CreateTranslation(-60f, 0f, 60f));
        }
        var groundGo = Solid(engine, "Ground", ground, lit);
        // One box with its top at y = 0 carries the whole floor. The lines and the ring exist only
        // in the mesh, so wheels do not bump over them.
        var groundBox = groundGo.AddComponent<BoxCollider>();
        groundBox.center = new Vector3(0, -0.5f, 0);
        groundBox.size = new Vector3(HalfSize * 2, 1f, HalfSize * 2);

        // Walls around the edge.
        var wallColor = new Color(0.75f, 0.3f, 0.25f);
        Block(engine, lit, "Wall_N", new Vector3(0, 1f, HalfSize), new Vector3(HalfSize * 2, 2f, 1f), wallColor);
        Block(engine, lit, "Wall_S", new Vector3(0, 1f, -HalfSize), new Vector3(HalfSize * 2, 2f, 1f), wallColor);
        Block(engine, lit, "Wall_E", new Vector3(HalfSize, 1f, 0), new Vector3(1f, 2f, HalfSize * 2), wallColor);
        Block(engine, lit, "Wall_W", new Vector3(-HalfSize, 1f, 0), new Vector3(1f, 2f, HalfSize * 2), wallColor);
        Block(engine, lit, "Barrier", new Vector3(40f, 0.6f, 120f), new Vector3(30f, 1.2f, 1f), new Color(0.9f, 0.9f, 0.92f));

        // A ramp: a tilted slab rising to 1.6 m.
        var ramp = Block(engine, lit, "Ramp", Vector3.Zero, new Vector3(6f, 0.4f, 14f), new Color(0.85f, 0.7f, 0.25f));
        ramp.transform.position = new Vector3(60f, 1.4f, 90f);
        // A negative turn about X lifts the +Z end. Mesh and collider are both built around the
        // block's own origin, so they tilt together.
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -7f * MathF.PI / 180f);

        // Cone slalom down the long straight.
        var cone = new MeshBuilder().CylinderY(new Vector3(0, 0.35f, 0), 0.22f, 0.7f, 10, new Color(1f, 0.45f, 0.05f), 0.03f)
            .Box(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), new Color(0.1f, 0.1f, 0.1f)).Build("cone");
        for (int i = 0; i < 12; i++)
        {
            var c = new GameObject(engine, "Cone" + i);
            // Even cones stand at x = -2 and odd ones at x = 2, from z = 40 to z = 194.
            c.transform.position = new Vector3(i % 2 == 0 ? -2f : 2f, 0f, 40f + i * 14f);
            c.AddComponent<MeshFilter>().sharedMesh = cone;
            c.AddComponent<MeshRenderer>().sharedMaterial = lit;
            var col = c.AddComponent<BoxCollider>();
            col.center = new Vector3(0, 0.35f, 0);
            col.size = new Vector3(0.4f, 0.7f, 0.4f);
            var body = c.AddComponent<Rigidbody>();
            body.mass = 4f;
        }

        new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();

        if (!engine.Resources.Contains(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)) CarAssembler.RegisterAll(engine);
        string model = engine.Services.Find<CarChoice>()?.Model ?? CarCatalog.Cheapest.Name;
        // Without a CarChoice, or with one whose Model is null, the cheapest car is used; a name
        // that loads no template falls back to it as well. The choice is read only during Build,
        // so callers may set it just before and remove it afterwards.
        var template = engine.Resources.Load<GameObject>(Car_List.Folder + "/" + model)
            ?? engine.Resources.Load<GameObject>(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)!;
        // Spawned 5 cm above its resting height, so it settles onto the ground rather than
        // starting in contact with it.
        var car = engine.Instantiate(template, new Vector3(0f, CarAssembler.GroundBelowOrigin + 0.05f, 0f), Quaternion.Identity);
        car.name = "CAR_0";

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.transform.position = new Vector3(0f, 3f, -8f);
        camera.AddComponent<FollowCamera>().target = car.transform;
        var driven = car.GetComponent<Car>()!;
        car.AddComponent<StockTune>();
        DriveReadout.Create(engine, driven);
    }

    /// <summary>
    /// Gives the object a mesh and a material but no collider; the caller adds one where it is
    /// needed. The mesh takes the object's name.
    /// </summary>
    static GameObject Solid(Engine engine, string name, MeshBuilder shape, Material material)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<MeshFilter>().sharedMesh = shape.Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// The box is built around the origin and then moved by the transform, so the collider needs
    /// only the size to match the mesh.
    /// </summary>
    static GameObject Block(Engine engine, Material material, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = Solid(engine, name, new MeshBuilder().Box(Vector3.Zero, size, color), material);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>No garage builds the car here: once it has woken, its (absent) upgrades are applied, which fills the nitrous tank.</summary>
    public sealed class StockTune : Behaviour
    {
        protected override void Start()
        {
            var car = GetComponent<Car>();
            car?.SetPower();
            car?.SetSpecs();
        }
    }
}
