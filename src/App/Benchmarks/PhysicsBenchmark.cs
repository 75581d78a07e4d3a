/*
 * Builds a grid of box buildings and a set of four-wheeled cars, then alternates Drive and a fixed
 * step. Drive sets torque and steering from each car's present speed and position, so the cars
 * keep weaving along their streets instead of running into walls. After 150 warm-up steps, the
 * clock, allocation counters and world timings are read on both sides of the measured loop and
 * turned into averages per step. BuildCar returns the body, wheels and lane that Drive works on.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace App.Benchmarks;

/// <summary>
/// Box cars on four wheels driving through a static city of 500 box buildings: physics steps per second and
/// bytes allocated per warm step (this thread, and every thread when the solver runs multithreaded).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    const int BlocksX = 25, BlocksZ = 20;
    /// <summary>
    /// Block is the spacing of the grid and Street the gap between buildings, so each building is
    /// 40 - 16 = 24 wide.
    /// </summary>
    const float Block = 40f, Street = 16f;

    public int Run(AppOptions options, TextWriter output)
    {
        using var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        var world = PhysicsWorld.Install(engine);
        world.MultiThreaded = options.MultiThread;
        BuildCity(engine);
        var cars = new List<(Rigidbody body, WheelCollider[] wheels, float lane)>();
        for (int i = 0; i < options.Cars; i++) cars.Add(BuildCar(engine, i));

        void Drive(long step)
        {
            float t = step * 0.02f;
            foreach (var (body, wheels, lane) in cars)
            {
                float speed = Vector3.Dot(body.velocity, body.transform.forward);
                // Torque is cut at 14 m/s and returns below it, which holds the cars near a steady
                // speed without brakes.
                float torque = speed < 14f ? 350f : 0f;
                // Weave a little inside the lane, steering back towards it: x is the lane offset, vx the drift.
                var p = body.position;
                float target = lane + 1.5f * MathF.Sin(0.4f * t + lane);
                // The first term pulls towards the target and the second damps sideways drift. A
                // car 1 m to the right, drifting right at 0.5 m/s, gets -4 - 1.5 = -5.5 degrees, a
                // turn to the left; the result is limited to 12 degrees either way.
                float steer = System.Math.Clamp(-4f * (p.X - target) - 3f * body.velocity.X, -12f, 12f);
                for (int w = 0; w < 4; w++)
                {
                    wheels[w].motorTorque = torque;
                    // Only wheels 0 and 1 steer, which relies on BuildCar mounting the front pair
                    // first.
                    if (w < 2) wheels[w].steerAngle = steer;
                }
            }
        }

        // The counter runs on from warm-up into the measured loop, so the weave target does not
        // jump when timing begins.
        long step = 0;
        for (int i = 0; i < 150; i++) { Drive(step++); engine.RunFixedStep(); }

        int steps = options.Cars >= 50 ? 500 : 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers allocations on other threads too, which the per-thread counter above misses when
        // the solver is multithreaded.
        long beforeAll = GC.GetTotalAllocatedBytes(true);
        var t0 = world.Timings;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) { Drive(step++); engine.RunFixedStep(); }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long allocatedAll = GC.GetTotalAllocatedBytes(true) - beforeAll;
        var t1 = world.Timings;
        double Ms(double a, double b) => (b - a) * 1000.0 / steps;

        int grounded = 0;
        float speedSum = 0f;
        foreach (var (body, wheels, _) in cars)
        {
            foreach (var w in wheels) if (w.isGrounded) grounded++;
            speedSum += body.velocity.Length();
        }
        output.WriteLine($"cars={options.Cars}");
        output.WriteLine($"buildings={BlocksX * BlocksZ}");
        output.WriteLine($"multithread={(options.MultiThread ? 1 : 0)}");
        output.WriteLine($"substeps={world.SubstepCount}");
        output.WriteLine($"steps={steps}");
        output.WriteLine($"wheels_grounded={grounded}/{cars.Count * 4}");
        output.WriteLine($"mean_speed_mps={speedSum / System.Math.Max(1, cars.Count):F1}");
        output.WriteLine($"prepare_ms={Ms(t0.prepare, t1.prepare):F3}");
        output.WriteLine($"wheel_rays_ms={Ms(t0.rays, t1.rays):F3}");
        output.WriteLine($"solver_ms={Ms(t0.solver, t1.solver):F3}");
        output.WriteLine($"wheel_substeps_ms={Ms(t0.wheels, t1.wheels):F3}");
        output.WriteLine($"finish_ms={Ms(t0.finish, t1.finish):F3}");
        output.WriteLine($"step_ms={watch.Elapsed.TotalMilliseconds / steps:F3}");
        output.WriteLine($"all_threads_alloc_bytes={allocatedAll / (double)steps:F1}");
        output.WriteLine($"step_alloc_bytes={allocated / (double)steps:F1}");
        output.WriteLine($"steps_per_s={steps / watch.Elapsed.TotalSeconds:F0}");
        return 0;
    }

    static void BuildCity(Engine engine)
    {
        var ground = new GameObject(engine, "Ground");
        // The slab is 1 thick, so a centre at -0.5 puts its top at y = 0, where the buildings
        // stand.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(BlocksX * Block + 200f, 1f, BlocksZ * Block + 200f);
        // The fixed seed gives the same building heights, from 8 up to 48, whatever --seed says,
        // so runs stay comparable.
        var random = new Random(7);
        for (int x = 0; x < BlocksX; x++)
        for (int z = 0; z < BlocksZ; z++)
        {
            float height = 8f + (float)random.NextDouble() * 40f;
            var b = new GameObject(engine, $"Building{x}_{z}");
            // The half-block offset puts the building 8 to 32 from the cell's origin, leaving a
            // 16-wide street centred on CellX.
            b.transform.position = new Vector3(CellX(x) + Block / 2f, height / 2f, CellZ(z) + Block / 2f);
            b.AddComponent<BoxCollider>().size = new Vector3(Block - Street, height, Block - Street);
        }
    }

    /// <summary>
    /// Integer division makes the middle column 25 / 2 = 12, so x runs from -480 to 480; z runs
    /// from -400 to 360.
    /// </summary>
    static float CellX(int x) => (x - BlocksX / 2) * Block;
    static float CellZ(int z) => (z - BlocksZ / 2) * Block;

    static (Rigidbody, WheelCollider[], float) BuildCar(Engine engine, int index)
    {
        // Cars start along the north-south streets, a few per street, all heading +z.
        int street = index % BlocksX;
        int slot = index / BlocksX;
        var go = new GameObject(engine, "Car" + index);
        // Car 27 gets street 2 and slot 1: x = -400 + 3 = -397 and z = -400 + 10 + 12 = -378. As
        // BlocksX is odd, successive slots in a street alternate sides, so cars in the same lane
        // start 24 apart.
        go.transform.position = new Vector3(CellX(street) + (index % 2 == 0 ? -3f : 3f), 0.55f, CellZ(0) + 10f + slot * 12f);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.35f, 0f);
        box.size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        // The centre of mass sits below the box centre at 0.35, which makes the car harder to roll
        // over.
        rb.centerOfMass = new Vector3(0f, 0.1f, 0f);
        var wheels = new WheelCollider[4];
        var mounts = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(engine, "Wheel" + i);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = mounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wc.forceAppPointDistance = 0.3f;
            wheels[i] = wc;
        }
        // The starting x becomes the lane that Drive steers back towards.
        return (rb, wheels, go.transform.position.X);
    }
}
