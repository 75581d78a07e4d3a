using System.Diagnostics;
using System.Numerics;
using App.Scenarios;
using Content.Cars;
using Game.vehicle;

namespace App.Benchmarks;

/// <summary>
/// Cost of one impact of the body deformation on every catalogue car's real body meshes (all of them bent in one
/// go, on one core), and what an impact allocates. The damage mark painted afterwards is a livery object and is
/// not part of the bending.
/// </summary>
public sealed class BodyDamageBenchmark : IBenchmark
{
    public string Name => "body_damage";

    public int Run(AppOptions options, TextWriter output)
    {
        const int impacts = 400;
        double worstMs = 0, totalMs = 0;
        long alloc = 0;
        int vertices = 0, cars = 0, count = 0;
        var times = new double[impacts * CarCatalog.Models.Count()];
        foreach (var model in CarCatalog.Models)
        {
            using var rig = new CarRig(options.Seed);
            var car = rig.Spawn(model.Name);
            rig.Step();
            var damage = car.GetComponent<MeshDamage>()!;
            damage.Active = true;
            damage.Prepare();
            vertices += damage.Destruct_Meshes.Sum(f => f.sharedMesh!.vertexCount);
            cars++;
            var box = damage.Model!.GetComponent<Platform.Rendering.MeshFilter>()!.sharedMesh!.bounds;
            // Hits around the front, sides and back, hard enough that the reach is at its widest.
            Vector3 At(int i)
            {
                float a = i * 0.7f;
                var local = new Vector3(MathF.Sin(a) * box.extents.X, box.center.Y + box.extents.Y * 0.3f, MathF.Cos(a) * box.extents.Z);
                return car.transform.TransformPoint(local);
            }
            var impulse = new Vector3(0f, 0f, -15000f);
            for (int i = 0; i < 50; i++) damage.DeformAll(At(i), -Vector3.Normalize(At(i) - car.transform.position), impulse, aftermath: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < impacts; i++)
            {
                var p = At(i);
                var n = -Vector3.Normalize(p - car.transform.position);
                long t0 = Stopwatch.GetTimestamp();
                damage.DeformAll(p, n, impulse, aftermath: false);
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                totalMs += ms;
                times[count] = ms;
                worstMs = Math.Max(worstMs, ms);
                count++;
            }
            alloc += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        output.WriteLine($"cars={cars}");
        output.WriteLine($"body_vertices_per_car={vertices / Math.Max(1, cars)}");
        output.WriteLine($"impacts={count}");
        output.WriteLine($"impact_alloc_bytes={alloc / (double)Math.Max(1, count):F2}");
        Array.Sort(times, 0, count);
        output.WriteLine($"impact_p99_ms={times[Math.Max(0, (int)(count * 0.99) - 1)]:F4}");
        output.WriteLine($"impact_worst_ms={worstMs:F4}");
        output.WriteLine($"impact_ms={totalMs / Math.Max(1, count):F4}");
        return 0;
    }
}
