using System.Numerics;

namespace Content.City;

/// <summary>A static box collider: centre and full size in world units, turned by <see cref="Yaw"/> degrees about y.</summary>
public readonly record struct SolidBox(string Kind, Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>
/// The solid shapes of a layout, as plain boxes (ramps are wedges, see <see cref="RampWedge"/>). Kerbs are left out
/// on purpose: they stand 12 cm proud and the ground under them is already solid at road level, so cars roll over
/// them without catching an edge. Park and lawn slabs are low boxes for the same reason.
/// </summary>
public static class CitySolids
{
    public const float GroundDepth = 2f;

    public static IEnumerable<SolidBox> Boxes(CityLayout layout)
    {
        // No two static shapes may touch: the physics keeps every touching pair in its broad phase and pays for it
        // each step. Slabs start just above the ground's top, and what stands on them just above the slabs.
        const float slab = 0.02f, g = 0.1f;
        // One slab for all the land, its top at road level; it stops at the quay.
        const float far = 2400f;
        float north = layout.WaterZ;
        yield return new SolidBox("ground", new Vector3(0f, -GroundDepth * 0.5f, (north - far) * 0.5f), new Vector3(far * 2f, GroundDepth, north + far));

        foreach (var b in layout.Buildings)
        {
            float top = b.District == District.Residential ? b.Height + 1.5f + b.Size.Y * 0.04f : b.Height;
            if (b.District == District.Downtown && b.Style == 1)
            {
                float split = MathF.Round(b.Height * 0.62f / 3.8f) * 3.8f;
                yield return Block("building", b.Min, b.Max, g, split);
                Vector2 s = b.Size * 0.36f;
                yield return Block("building", b.Center - s, b.Center + s, split + 0.05f, b.Height);
            }
            else yield return Block("building", b.Min, b.Max, g, top);
        }
        foreach (var p in layout.Parks)
        {
            yield return Block("park", p.Min, p.Max, slab, 0.08f);
            Vector2 c = (p.Min + p.Max) * 0.5f;
            yield return new SolidBox("fountain", Geo.World(c, 0.6f), new Vector3(17f, 0.8f, 17f));
        }
        foreach (var l in layout.Lawns) yield return Block("lawn", l.Min, l.Max, slab, 0.06f);
        foreach (var t in layout.Trees)
            yield return new SolidBox("tree", Geo.World(t.Position, g + t.Height * 0.2f), new Vector3(0.5f, t.Height * 0.4f, 0.5f));
        foreach (var l in layout.Lights) yield return new SolidBox("lamp", Geo.World(l.Position, g + 3.75f), new Vector3(0.3f, 7.5f, 0.3f));
        foreach (var c in layout.Containers)
            yield return new SolidBox("container", Geo.World(c.Center, g + c.Levels * 1.3f), new Vector3(12f, c.Levels * 2.6f, 2.5f));
        foreach (var (a, b) in CityMesher.BoundarySegments(layout))
        {
            Vector2 d = b - a;
            yield return new SolidBox("barrier", Geo.World((a + b) * 0.5f, g + 0.5f), new Vector3(0.7f, 1f, d.Length() + 0.4f), Geo.Yaw(d));
        }
        // The promenade: its railing along the quay and the walls at its two ends.
        float half = CityGenerator.Half - CityGenerator.PerimeterCorner;
        float z0 = CityGenerator.Half + CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth;
        yield return new SolidBox("railing", new Vector3(0f, g + 0.6f, north - 0.4f), new Vector3(half * 2f, 1.2f, 0.3f));
        foreach (float ex in new[] { -half, half })
            yield return new SolidBox("railing", new Vector3(ex, g + 0.5f, (z0 + north - 1.2f) * 0.5f), new Vector3(0.6f, 1f, north - 1.2f - z0));
    }

    static SolidBox Block(string kind, Vector2 min, Vector2 max, float y0, float y1) =>
        new(kind, new Vector3((min.X + max.X) * 0.5f, (y0 + y1) * 0.5f, (min.Y + max.Y) * 0.5f), new Vector3(max.X - min.X, y1 - y0, max.Y - min.Y));

    /// <summary>A ramp's wedge as a closed triangle mesh in world space (clockwise faces seen from outside).</summary>
    public static (Vector3[] vertices, int[] triangles) RampWedge(Ramp r)
    {
        Vector2 d = Geo.FromYaw(r.Yaw), right = Geo.Right(d);
        Vector2 back = r.Position - d * r.Length * 0.5f, front = r.Position + d * r.Length * 0.5f;
        float w = r.Width * 0.5f;
        Vector3 bl = Geo.World(back - right * w), br = Geo.World(back + right * w);
        Vector3 fl = Geo.World(front - right * w), fr = Geo.World(front + right * w);
        Vector3 up = new(0f, r.Height, 0f);
        Vector3[] v = [bl, br, fl, fr, fl + up, fr + up];
        // 0 bl, 1 br, 2 fl, 3 fr, 4 tl, 5 tr
        int[] t = [0, 4, 5, 0, 5, 1, 2, 3, 5, 2, 5, 4, 0, 2, 4, 1, 5, 3, 0, 1, 3, 0, 3, 2];
        return (v, t);
    }
}
