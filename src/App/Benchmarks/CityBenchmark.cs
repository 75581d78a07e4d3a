/*
 * Times the city in separate stages: generating the layout, building it into an engine, flushing
 * the physics world, then stepping a sliding box through the finished colliders. The stages run in
 * that order because each needs the result of the one before. Afterwards Run totals the meshes and
 * has ViewCost pose a camera at each entry of Views to count what would be drawn from there.
 * Nothing is printed until the stepping is done, so output does not disturb those timings.
 */
using System.Diagnostics;
using Content.City;
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace App.Benchmarks;

/// <summary>
/// Cost of generating and building the city, and the size of what it hands the renderer; without --headless also
/// the frame times in the window at each graphics level.
/// </summary>
public sealed partial class CityBenchmark : IBenchmark
{
    public string Name => "city";

    static readonly (string name, Vector3 eye, Vector3 target)[] Views =
    [
        ("street_downtown", new Vector3(0f, 2.5f, -300f), new Vector3(0f, 1.5f, 300f)),
        ("street_houses", new Vector3(-640f, 2.5f, -700f), new Vector3(-640f, 1.5f, -600f)),
        ("overview", new Vector3(0f, 330f, -640f), new Vector3(0f, 0f, 60f)),
    ];

    /// <summary>
    /// What the renderer would draw from a camera pose: the same frustum and draw-distance test, after the detail
    /// tiles have been switched for that pose. Draw calls count sub-meshes with triangles.
    /// </summary>
    static (int calls, long triangles) ViewCost(Engine engine, Vector3 eye, Vector3 target)
    {
        // The camera is looked up by name first, so the three views share one camera instead of
        // adding another per call.
        var camGo = engine.Find("Bench Camera") ?? new GameObject(engine, "Bench Camera") { tag = "MainCamera" };
        var cam = camGo.GetComponent<Camera>() ?? camGo.AddComponent<Camera>();
        cam.farClipPlane = 1500f;
        camGo.transform.position = eye;
        camGo.transform.LookAt(target);
        // One frame has to run after the camera moves and before the renderers are tested, since
        // that update switches the detail tiles; without it the counts would reflect the previous
        // pose.
        engine.BeginFrame(1f / 60f);
        engine.RunFrameUpdate();
        engine.EndFrame();
        var settings = engine.Services.Find<RenderSettings>() ?? new RenderSettings();
        // A draw distance of zero or less means no separate limit, so the far plane of 1500 is
        // used.
        float maxDist = settings.DrawDistance > 0f ? settings.DrawDistance : cam.farClipPlane;
        var planes = new System.Numerics.Plane[6];
        cam.CalculateFrustumPlanes(planes);
        int calls = 0;
        long tris = 0;
        foreach (var r in engine.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            if (!Camera.TestPlanesAABB(planes, b)) continue;
            // Subtracting the length of the extents gives a lower bound on the distance to the
            // box, so a mesh is dropped only when it lies wholly beyond the limit. With a limit of
            // 1500, a centre 1600 away and extents of length 150 give 1450, and the mesh is kept.
            if (Vector3.Distance(b.center, eye) - b.extents.Length() > maxDist) continue;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                int n = mesh.GetTriangles(s).Length / 3;
                if (n == 0) continue;
                calls++;
                tris += n;
            }
        }
        return (calls, tris);
    }

    public int Run(AppOptions options, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var layout = CityGenerator.Generate(options.Seed);
        double generateMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        CityScene.ApplySettings(engine);
        CityBuilder.Build(engine, layout);
        double buildMs = watch.Elapsed.TotalMilliseconds;

        var world = PhysicsWorld.Of(engine);
        watch.Restart();
        // Flushed and timed on its own, so the pending collider work is not charged to the steps
        // measured below.
        world.Flush();
        double flushMs = watch.Elapsed.TotalMilliseconds;

        // A box sliding along an avenue through the static city: the cost of a step with every city collider in place.
        var box = new GameObject(engine, "slider");
        box.transform.position = new Vector3(CityGenerator.GridLines()[2] + 3.5f, 1f, -600f);
        box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.2f);
        var body = box.AddComponent<Rigidbody>();
        body.mass = 1200f;
        // Unmeasured steps let the box drop and settle before timing starts.
        for (int i = 0; i < 50; i++) engine.RunFixedStep();
        const int steps = 500;
        var t0 = world.Timings;
        watch.Restart();
        for (int i = 0; i < steps; i++)
        {
            // Forward speed is restored before each step because contact with the ground would
            // slow the box; X and Y are left to the solver. At 0.02 s a step, 500 steps at 25
            // cover 250, so slider_z should end near -350 if nothing blocks the way.
            body.velocity = body.velocity with { Z = 25f };
            engine.RunFixedStep();
        }
        double stepMs = watch.Elapsed.TotalMilliseconds / steps;
        var t1 = world.Timings;
        // Timings holds running totals in seconds, so two snapshots are subtracted and averaged:
        // 0.5 s over 500 steps is 1 ms.
        double Ms(double a, double b) => (b - a) * 1000.0 / steps;

        // Collected before ViewCost runs any frame update, so these totals are not affected by
        // tile switching for a camera pose.
        var renderers = engine.FindObjectsOfType<MeshRenderer>(includeInactive: false);
        long vertices = 0, triangles = 0;
        int maxVertices = 0;
        foreach (var r in renderers)
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            vertices += mesh.vertexCount;
            triangles += mesh.triangles.Length / 3;
            maxVertices = System.Math.Max(maxVertices, mesh.vertexCount);
        }
        foreach (var (view, eye, target) in Views)
        {
            var (calls, tris) = ViewCost(engine, eye, target);
            output.WriteLine($"{view}_draw_calls={calls}");
            output.WriteLine($"{view}_triangles={tris}");
        }
        if (!options.Headless) FrameFigures(options, output);
        output.WriteLine($"roads={layout.Roads.Count}");
        output.WriteLine($"junctions={layout.Network.Junctions.Count}");
        output.WriteLine($"buildings={layout.Buildings.Count}");
        output.WriteLine($"parks={layout.Parks.Count}");
        output.WriteLine($"ramps={layout.Ramps.Count}");
        output.WriteLine($"trees={layout.Trees.Count}");
        output.WriteLine($"lights={layout.Lights.Count}");
        output.WriteLine($"traffic_points={layout.Traffic.Count}");
        output.WriteLine($"courses={layout.Courses.Count}");
        output.WriteLine($"drawn_objects={renderers.Length}");
        output.WriteLine($"vertices={vertices}");
        output.WriteLine($"triangles={triangles}");
        output.WriteLine($"max_mesh_vertices={maxVertices}");
        output.WriteLine($"colliders={world.ColliderCount}");
        output.WriteLine($"physics_flush_ms={flushMs:F0}");
        output.WriteLine($"physics_prepare_ms={Ms(t0.prepare, t1.prepare):F3}");
        output.WriteLine($"physics_solver_ms={Ms(t0.solver, t1.solver):F3}");
        output.WriteLine($"physics_step_ms={stepMs:F3}");
        output.WriteLine($"slider_z={body.position.Z:F0}");
        output.WriteLine($"build_ms={buildMs:F0}");
        output.WriteLine($"generate_ms={generateMs:F0}");
        return 0;
    }
}
