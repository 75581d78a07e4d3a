/*
 * Sets up small physics worlds for the tests: an engine with physics, a ground, boxes and a
 * four-wheeled car. PhysicsScene owns the engine and the world and must be disposed; TestCar only
 * adds objects to a scene it is given. Nothing moves until a step method is called, so a test
 * places its objects first and then steps.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>An engine with physics, stepped the way the game loop steps it: one fixed step per 0.02 s frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly Engine Engine;
    public readonly PhysicsWorld World;

    public PhysicsScene(DebugLog? log = null)
    {
        // The fixed seed keeps runs repeatable, and rethrowing makes an exception inside a
        // callback fail the test instead of ending up in the log.
        Engine = new(new EngineOptions { Seed = 1, RethrowExceptions = true, Log = log ?? new DebugLog() });
        World = PhysicsWorld.Install(Engine);
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.BeginFrame(0.02f);
            Engine.RunFixedStep();
            Engine.RunFrameUpdate();
            Engine.EndFrame();
        }
    }

    /// <summary>
    /// Rounds instead of truncating, because a float quotient can land just under a whole number
    /// and lose a step; 1.5 s gives 75 steps.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / 0.02f));

    /// <summary>A static box; by default a large flat ground whose top is at y = 0.</summary>
    public BoxCollider Ground(float slopePercent = 0f, float size = 400f)
    {
        var go = new GameObject(Engine, "Ground");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        // Tilt about x so that the ground rises towards +z.
        float angle = MathF.Atan(slopePercent / 100f);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        // The box is 1 thick, so its centre goes half a unit down along its own tilted axis. That
        // keeps the top surface passing through the origin at any slope.
        go.transform.position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), go.transform.rotation);
        return box;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass, string name = "Box")
    {
        var go = new GameObject(Engine, name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public void Dispose()
    {
        // The world goes first, while the engine it was installed in still exists.
        World.Dispose();
        Engine.Dispose();
    }
}

/// <summary>A 1,200 kg box car on four wheels, the shape the acceptance checks use.</summary>
internal sealed class TestCar
{
    public const float WheelRadius = 0.35f;
    public const float Travel = 0.3f;
    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels = new WheelCollider[4];
    public WheelCollider FL => Wheels[0];
    public WheelCollider FR => Wheels[1];
    public WheelCollider RL => Wheels[2];
    public WheelCollider RR => Wheels[3];

    /// <summary>Mount height above the ground at which the car rests with every spring at its target.</summary>
    public static float RestHeight(float target = 0.5f) => WheelRadius + Travel * (1f - target);

    public TestCar(PhysicsScene scene, Vector3 position, Quaternion rotation, float mass = 1200f, float spring = 35000f, float damper = 4500f)
    {
        var go = new GameObject(scene.Engine, "Car");
        go.transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.35f, 0f);
        box.size = new Vector3(1.8f, 0.6f, 4.2f);
        Body = go.AddComponent<Rigidbody>();
        Body.mass = mass;
        Body.centerOfMass = new Vector3(0f, 0.1f, 0f);
        // The order must match the names below and the FL, FR, RL and RR properties, which read
        // Wheels by index. Left is -x and front is +z.
        var mounts = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(scene.Engine, names[i]);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = mounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = WheelRadius;
            wc.suspensionDistance = Travel;
            wc.mass = 20f;
            // The target 0.5 is the default of RestHeight; change both together or cars placed at
            // that height will not start at rest.
            wc.suspensionSpring = new JointSpring(spring, damper, 0.5f);
            wc.forceAppPointDistance = 0.3f;
            Wheels[i] = wc;
        }
    }

    public void Motor(float torque) { foreach (var w in Wheels) w.motorTorque = torque; }
    public void Brake(float torque) { foreach (var w in Wheels) w.brakeTorque = torque; }
}
