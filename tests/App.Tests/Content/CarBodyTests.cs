using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;

namespace App.Tests.Content;

/// <summary>Every catalogue body against the livery canvas and against its own wheels.</summary>
public class CarBodyTests
{
    public static TheoryData<string> Models() => new(CarCatalog.Models.Select(m => m.Name));

    static (Engine engine, GameObject template) Template(string name)
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        CarAssembler.RegisterAll(engine);
        return (engine, engine.Resources.Load<GameObject>("Cars/" + name)!);
    }

    /// <summary>The painted meshes a new car shows (body and factory parts), each with its transform into the car's frame.</summary>
    static List<(Mesh mesh, Matrix4x4 toCar)> Painted(GameObject template)
    {
        var toCar = template.transform.worldToLocalMatrix;
        var list = new List<(Mesh, Matrix4x4)>();
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>())
        {
            if (!ShownUnder(r.transform, template.transform)) continue;
            if (!r.sharedMaterials.Any(m => m.name.Contains("Body", StringComparison.Ordinal))) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is not null) list.Add((mesh, r.transform.localToWorldMatrix * toCar));
        }
        return list;
    }

    // A template is kept inactive; what counts is whether each piece is switched on below it.
    static bool ShownUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null && x != root; x = x.parent)
            if (!x.gameObject.activeSelf) return false;
        return true;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void TheBodyCoversItsLiveryCanvas(string name)
    {
        var (engine, template) = Template(name);
        using var _ = engine;
        var parts = Painted(template);
        LiveryUv.Apply(parts);
        const int Grid = 48;
        var covered = new bool[Grid, Grid];
        foreach (var (mesh, _) in parts)
        {
            var uv = mesh.uv;
            Assert.All(uv, t => Assert.True(t.X >= 0f && t.X <= 1f && t.Y >= 0f && t.Y <= 1f, $"{name} uv {t}"));
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
                Mark(covered, Grid, uv[tris[i]], uv[tris[i + 1]], uv[tris[i + 2]]);
        }
        // Both halves, inside the margins. The layout leaves room for the glasshouse over the whole length, so
        // ahead of and behind the cabin part of the canvas is sky; the arches cut into the sides.
        int inside = 0, hit = 0, mirrored = 0;
        for (int x = 0; x < Grid; x++)
            for (int y = 0; y < Grid; y++)
            {
                float u = (x + 0.5f) / Grid, v = (y + 0.5f) / Grid;
                if (u < LiveryUv.Margin || u > 1f - LiveryUv.Margin || v < LiveryUv.Margin || v > 1f - LiveryUv.Margin) continue;
                inside++;
                if (covered[x, y]) hit++;
                if (covered[x, y] == covered[Grid - 1 - x, y]) mirrored++;
            }
        var rows = string.Join("\n", Enumerable.Range(0, Grid).Select(y => new string(Enumerable.Range(0, Grid).Select(x => covered[x, Grid - 1 - y] ? '#' : '.').ToArray())));
        float share = hit / (float)inside;
        Assert.True(share > 0.6f, $"{name} covers {share:P0} of its livery canvas\n{rows}");
        Assert.True(mirrored / (float)inside > 0.97f, $"{name}: the two halves of the canvas do not mirror\n{rows}");
        // Every row, tail to nose, has its sides and its centre line (bonnet, roof or boot) on the canvas.
        for (int y = 1; y < Grid - 1; y++)
        {
            bool centre = covered[Grid / 2 - 1, y] && covered[Grid / 2, y];
            bool left = Enumerable.Range(1, Grid / 3).Any(x => covered[x, y]);
            bool right = Enumerable.Range(Grid - 1 - Grid / 3, Grid / 3).Any(x => covered[x, y]);
            Assert.True(centre && left && right, $"{name}: row {y} of the canvas is missing a side or its centre\n{rows}");
        }
    }

    static void Mark(bool[,] covered, int grid, Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = System.Math.Max(0, (int)(MathF.Min(a.X, MathF.Min(b.X, c.X)) * grid)), x1 = System.Math.Min(grid - 1, (int)(MathF.Max(a.X, MathF.Max(b.X, c.X)) * grid));
        int y0 = System.Math.Max(0, (int)(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) * grid)), y1 = System.Math.Min(grid - 1, (int)(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) * grid));
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var p = new Vector2((x + 0.5f) / grid, (y + 0.5f) / grid);
                float w0 = Cross(b - p, c - p) / area, w1 = Cross(c - p, a - p) / area, w2 = 1f - w0 - w1;
                if (w0 >= -1e-4f && w1 >= -1e-4f && w2 >= -1e-4f) covered[x, y] = true;
            }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [MemberData(nameof(Models))]
    public void EachWheelSitsInsideItsArch(string name)
    {
        var (engine, template) = Template(name);
        using var _ = engine;
        var model = CarCatalog.Find(name)!;
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (mesh, toCar) in Painted(template))
        {
            var v = mesh.vertices;
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
                triangles.Add((Vector3.Transform(v[tris[i]], toCar), Vector3.Transform(v[tris[i + 1]], toCar), Vector3.Transform(v[tris[i + 2]], toCar)));
        }
        foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
        {
            var c = template.transform.Find(corner)!;
            var wheel = c.Find("Collider")!.GetComponent<WheelCollider>()!;
            // the tyre at rest: the visible wheel hangs half the suspension's travel below the corner
            var centre = c.localPosition + new Vector3(0f, -wheel.suspensionDistance * 0.5f, 0f);
            float r = wheel.radius, halfWidth = model.WheelWidth * 0.5f;
            // no painted surface cuts into the tyre
            foreach (var (a, b, d) in triangles)
                for (int k = 0; k <= 6; k++)
                    for (int j = 0; j <= 6 - k; j++)
                    {
                        var p = a + (b - a) * (k / 6f) + (d - a) * (j / 6f);
                        bool across = MathF.Abs(p.X - centre.X) < halfWidth;
                        float radial = MathF.Sqrt((p.Y - centre.Y) * (p.Y - centre.Y) + (p.Z - centre.Z) * (p.Z - centre.Z));
                        Assert.False(across && radial < r + 0.01f, $"{name} {corner}: body at {p} inside the tyre (centre {centre}, radius {r})");
                    }
            // and the arch closes over it, across the tread, within a hand's width of the top of the tyre
            foreach (float dx in new[] { -halfWidth * 0.8f, 0f, halfWidth * 0.8f })
            {
                var from = new Vector3(centre.X + dx, centre.Y + r, centre.Z);
                float? above = null;
                foreach (var (a, b, d) in triangles)
                    if (RayUp(from, a, b, d) is float t && (above is null || t < above)) above = t;
                Assert.True(above is not null && above < 0.2f, $"{name} {corner}: nothing over the tyre at x {from.X:F2} (gap {above})");
            }
        }
    }

    /// <summary>Distance straight up from <paramref name="o"/> to the triangle, if the vertical line meets it above.</summary>
    static float? RayUp(Vector3 o, Vector3 a, Vector3 b, Vector3 c)
    {
        var dir = Vector3.UnitY;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        if (v < 0f || u + v > 1f) return null;
        float t = Vector3.Dot(e2, q) / det;
        return t >= 0f ? t : null;
    }
}
