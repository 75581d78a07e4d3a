/*
 * Builds an engine with a flat ground and a car on it, so that tests can drive the car and step
 * its physics by hand. The constructor makes the engine, installs physics and lays the ground;
 * Spawn then has Template build the car's nodes, instantiates the result and returns the live Car.
 * Tests act on the car through Keys and move time on with Step. Template takes its engine as an
 * argument, so it also works without a TestTrack. Disposing the track disposes the engine that
 * holds its cars.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Physics;

namespace Game.Tests.vehicle;

/// <summary>A bare car with the node layout the drive model needs, on a flat ground, stepped frame by frame.</summary>
sealed class TestTrack : IDisposable
{
    public TestTrack(Edition edition = Edition.Desktop)
    {
        Engine = new Engine(new EngineOptions
        {
            Seed = 7,
            RethrowExceptions = true,
            Log = new DebugLog(echoToConsole: false),
            Application = new Application { Edition = edition, DataDirectory = Path.Combine(Path.GetTempPath(), "car-tests-unused") },
        });
        PhysicsWorld.Install(Engine);
        var ground = new GameObject(Engine, "Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(500f, 1f, 500f);
        // The box is 1 m thick and centred at -0.5, so its top face lies exactly at y = 0 and
        // heights above the ground equal world y.
        box.center = new Vector3(0f, -0.5f, 0f);
        // The cast throws if the engine's input source is anything but a ScriptedInput; no source
        // is chosen in the options above.
        Keys = (ScriptedInput)Engine.Input.Source;
    }

    public Engine Engine { get; }
    public ScriptedInput Keys { get; }

    public Car Spawn(float[]? gears = null, float driveTrain = 1f, int shp = 200, Action<GameObject, Car>? dress = null)
    {
        var template = Template(Engine, "CAR_0", gears, driveTrain, shp, dress);
        // At 0.79 the wheel nodes sit at 0.79 - 0.29 = 0.50 m. With a radius of 0.34 that leaves
        // 0.16 m under the tyre, within the 0.22 m suspension distance set in Template.
        var go = Engine.Instantiate(template, new Vector3(0f, 0.79f, 0f), Quaternion.Identity);
        go.name = "CAR_0";
        return go.GetComponent<Car>()!;
    }

    /// <summary>A car template with the node layout the drive model needs; its body sits 0.79 m above the ground at rest.</summary>
    public static GameObject Template(Engine engine, string name, float[]? gears = null, float driveTrain = 1f, int shp = 200, Action<GameObject, Car>? dress = null)
    {
        var template = engine.CreateTemplate(name);
        var body = template.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.drag = 0.02f;
        body.angularDrag = 0.2f;
        var hull = template.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, -0.1f, 0f);
        // The underside is at -0.1 - 0.4 = -0.5, so the hull starts 0.29 m clear of the ground and
        // the wheels carry the car.
        hull.size = new Vector3(1.8f, 0.8f, 4.2f);
        var car = template.AddComponent<Car>();
        car.SHP = shp;
        car.gears = gears ?? [3.2f, 2.1f, 1.5f, 1.15f, 0.92f];
        car.DriveTrain = driveTrain;
        car.HP = AnimationCurve.Smooth((0.1f, 0.5f), (0.6f, 0.9f), (1f, 1f), (1.2f, 0.8f));
        car.slip_curve = AnimationCurve.Smooth((0f, 1f), (0.5f, 0.6f), (1f, 0.5f));
        foreach (var (corner, x, z) in new[] { ("FL", -0.75f, 1.3f), ("FR", 0.75f, 1.3f), ("RL", -0.75f, -1.3f), ("RR", 0.75f, -1.3f) })
        {
            var node = Child(template, corner);
            node.transform.localPosition = new Vector3(x, -0.29f, z);
            var wheel = Child(node, "Collider").AddComponent<WheelCollider>();
            wheel.radius = 0.34f;
            wheel.mass = 20f;
            wheel.suspensionDistance = 0.22f;
            wheel.suspensionSpring = new JointSpring { spring = 38000f, damper = 4200f, targetPosition = 0.5f };
            wheel.forceAppPointDistance = 0.1f;
            Child(node, "Wheel");
        }
        var mount = Child(Child(template, "CAM_Physics"), "CAM");
        mount.transform.localPosition = new Vector3(0f, 1.6f, -6f);
        mount.tag = "CAM";
        Child(template, "shadow");
        foreach (var sound in new[] { "EngineSound", "ExhaustSound", "Shift_Up_Sound", "Shift_Down_Sound", "BOV", "TurboWhistle" })
            Child(template, sound).AddComponent<AudioSource>();
        // Runs last, so the callback finds the complete node tree and can override any value set
        // above before the template is instantiated.
        dress?.Invoke(template, car);
        return template;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>One frame with one physics step, as the game loop runs them.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // The frame lasts exactly one fixed step, which keeps frame time and physics time
            // equal however many steps are run.
            Engine.BeginFrame(GameTime.FixedStep);
            Engine.RunFixedStep();
            Engine.RunFrameUpdate();
            Engine.EndFrame();
        }
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Receives the drift signal in place of the city controller.</summary>
sealed class DriftFlagHost : IDriftFlag
{
    public bool drifting { get; set; }
}
