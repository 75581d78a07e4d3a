using System.Diagnostics;
using Content.City;
using Platform.Core;
using Platform.Rendering;

namespace App.Benchmarks;

/// <summary>Cost of generating and building the city, and the size of what it hands the renderer.</summary>
public sealed class CityBenchmark : IBenchmark
{
    public string Name => "city";

    public int Run(AppOptions options, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var layout = CityGenerator.Generate(options.Seed);
        double generateMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var engine = new Engine(new EngineOptions { Seed = options.Seed, Log = new DebugLog(echoToConsole: false) });
        CityBuilder.Build(engine, layout);
        double buildMs = watch.Elapsed.TotalMilliseconds;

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
        output.WriteLine($"build_ms={buildMs:F0}");
        output.WriteLine($"generate_ms={generateMs:F0}");
        return 0;
    }
}
