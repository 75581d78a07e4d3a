/*
 * Builds the city's geometry into three stores: large pieces in tiles, small ones in detail, and
 * the far surroundings in outskirts. Build is the way in: it makes a one-use instance, runs the
 * methods that append to those shared builders, and turns the builders into meshes last. A piece
 * is filed under one point, mostly its centre, so a tile's mesh can reach past its own square.
 * Layout positions are 2D ground points whose Y becomes world Z. Surfaces that lie over each other
 * are kept a centimetre or more apart in height so that they don't flicker.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into merged, vertex-coloured tile meshes (one white lit material draws them
/// all) plus a few large pieces beyond the city (water, countryside, hills).
/// </summary>
public sealed class CityMesher
{
    /// <summary>
    /// Ground steps from -1000 to 1000 by this size, so it must divide 2000 evenly. With 300, the
    /// last column would reach 1100 and overlap the fields that Hills lays from 1000 outwards.
    /// </summary>
    public const float TileSize = 200f;

    static readonly Color asphalt = new(0.23f, 0.235f, 0.25f);
    static readonly Color junctionAsphalt = new(0.25f, 0.255f, 0.27f);
    static readonly Color paint = new(0.92f, 0.92f, 0.88f);
    static readonly Color yellowPaint = new(0.95f, 0.76f, 0.2f);
    static readonly Color kerb = new(0.72f, 0.72f, 0.70f);
    static readonly Color pavement = new(0.52f, 0.52f, 0.53f);
    static readonly Color plaza = new(0.62f, 0.60f, 0.57f);
    static readonly Color grass = new(0.33f, 0.50f, 0.26f);
    static readonly Color lawn = new(0.38f, 0.54f, 0.30f);
    static readonly Color countryside = new(0.40f, 0.52f, 0.31f);
    static readonly Color path = new(0.78f, 0.70f, 0.55f);
    static readonly Color lotAsphalt = new(0.30f, 0.30f, 0.32f);
    static readonly Color glass = new(0.20f, 0.30f, 0.42f);
    static readonly Color warmGlass = new(0.36f, 0.38f, 0.40f);
    static readonly Color water = new(0.16f, 0.40f, 0.56f);
    static readonly Color quay = new(0.50f, 0.48f, 0.45f);
    static readonly Color boards = new(0.56f, 0.50f, 0.45f);
    static readonly Color metal = new(0.30f, 0.32f, 0.34f);
    static readonly Color lamp = new(1f, 0.96f, 0.82f);
    static readonly Color trunk = new(0.40f, 0.29f, 0.20f);
    static readonly Color barrier = new(0.80f, 0.80f, 0.78f);
    static readonly Color rampTop = new(0.92f, 0.70f, 0.18f);
    static readonly Color rampSide = new(0.25f, 0.25f, 0.27f);
    static readonly Color[] roofs = [new(0.55f, 0.25f, 0.20f), new(0.35f, 0.35f, 0.38f), new(0.45f, 0.32f, 0.24f)];
    static readonly Color[] leaves = [new(0.22f, 0.45f, 0.20f), new(0.30f, 0.52f, 0.22f), new(0.18f, 0.38f, 0.22f)];

    readonly CityLayout layout;
    readonly TileSet tiles = new(TileSize);
    // Small things (windows, markings, kerbs, trees, lamps) go in separate tile meshes that are dropped far away.
    readonly TileSet detail = new(TileSize);
    readonly MeshBuilder outskirts = new();

    CityMesher(CityLayout layout) => this.layout = layout;

    /// <summary>The city's tile meshes, the tile meshes of small details, and the outskirts mesh.</summary>
    public static (List<(string name, Mesh mesh)> tiles, List<(string name, Mesh mesh)> details, Mesh outskirts) Build(CityLayout layout)
    {
        // The instance only carries the builders through this one call; nothing is kept between
        // builds.
        var m = new CityMesher(layout);
        // Near-to-far order is the renderer's business; inside a tile, tall things go first so that the
        // depth test rejects most of the ground behind them before it is shaded.
        m.BuildingsMeshes();
        foreach (var c in layout.Containers) m.ContainerMesh(c);
        foreach (var t in layout.Trees) m.TreeMesh(t);
        foreach (var l in layout.Lights) m.LightMesh(l);
        // Ramps go in the main tiles, not in detail, so they aren't dropped with the small things
        // at a distance.
        foreach (var r in layout.Ramps) m.RampMesh(m.tiles.At(r.Position), r);
        m.Waterfront();
        m.Boundary();
        m.Hills();
        m.Areas();
        m.Roads();
        m.Ground();
        // Must stay last: Hills also plants trees into detail, and anything added after this point
        // would miss the meshes.
        return (m.tiles.Build("City").ToList(), m.detail.Build("Detail").ToList(), m.outskirts.Build("Outskirts"));
    }

    // ---- ground ----------------------------------------------------------------------------------------------

    public static float LandEdge => CityGenerator.Half + CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth + 1.5f;

    void Ground()
    {
        float land = LandEdge;
        // Must equal the tiled constant in Hills, whose fields begin where these tiles stop.
        const float far = 1000f;
        for (float x = -far; x < far; x += TileSize)
            for (float z = -far; z < far; z += TileSize)
            {
                // The tile is cut at the shoreline. One lying wholly beyond it gets a maximum
                // below its minimum and is skipped on the next line.
                Vector2 tmin = new(x, z), tmax = new(x + TileSize, MathF.Min(z + TileSize, layout.WaterZ));
                if (tmax.Y <= tmin.Y) continue;
                // Looked up by the middle of the uncut square, which stays clear of tile borders
                // where rounding could pick the neighbour.
                var b = tiles.At(new Vector2(x + TileSize * 0.5f, z + TileSize * 0.5f));
                // Pavement on the land, grass outside it, nothing over the water.
                Vector2 lmin = Vector2.Max(tmin, new Vector2(-land, -land)), lmax = Vector2.Min(tmax, new Vector2(land, layout.WaterZ));
                if (lmin.X < lmax.X && lmin.Y < lmax.Y) Flat(b, lmin, lmax, CityLayout.GroundY, pavement);
                // The hole's far side is put at 3000, well past the tiles, so no grass appears
                // between the paved land and the shore.
                foreach (var (gmin, gmax) in Subtract(tmin, tmax, new Vector2(-land, -land), new Vector2(land, far * 3)))
                    Flat(b, gmin, gmax, CityLayout.GroundY, countryside);
            }
    }

    /// <summary>
    /// Yields the parts of one rectangle that lie outside another, as up to four rectangles that
    /// don't overlap. Taking (50,50)-(150,3000) from (0,0)-(200,200) leaves a strip (0,0)-(200,50),
    /// then (0,50)-(50,200) on the left and (150,50)-(200,200) on the right.
    /// </summary>
    static IEnumerable<(Vector2, Vector2)> Subtract(Vector2 min, Vector2 max, Vector2 hmin, Vector2 hmax)
    {
        // Rectangles that merely touch count as apart, so the input comes back whole and no
        // zero-width slivers are made.
        if (hmin.X >= max.X || hmax.X <= min.X || hmin.Y >= max.Y || hmax.Y <= min.Y) { yield return (min, max); yield break; }
        if (hmin.Y > min.Y) yield return (min, new Vector2(max.X, hmin.Y));
        if (hmax.Y < max.Y) yield return (new Vector2(min.X, hmax.Y), max);
        // The side pieces span just the depth shared with the hole, since the full-width strips
        // above already cover the rest.
        float z0 = MathF.Max(min.Y, hmin.Y), z1 = MathF.Min(max.Y, hmax.Y);
        if (hmin.X > min.X) yield return (new Vector2(min.X, z0), new Vector2(hmin.X, z1));
        if (hmax.X < max.X) yield return (new Vector2(hmax.X, z0), new Vector2(max.X, z1));
    }

    /// <summary>An upward-facing rectangle at height y.</summary>
    static void Flat(MeshBuilder b, Vector2 min, Vector2 max, float y, Color c) =>
        b.Quad(new(min.X, y, min.Y), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y), c);

    /// <summary>A raised slab: its top at y, sides down to the ground.</summary>
    static void Slab(MeshBuilder b, Vector2 min, Vector2 max, float y, Color top, Color side)
    {
        Flat(b, min, max, y, top);
        float g = CityLayout.GroundY;
        // Corners of a wall run along the bottom edge and back along the top, ordered so that the
        // face points away from the slab. Swapping the order would hide it from outside.
        b.Quad(new(min.X, g, max.Y), new(max.X, g, max.Y), new(max.X, y, max.Y), new(min.X, y, max.Y), side);
        b.Quad(new(max.X, g, min.Y), new(min.X, g, min.Y), new(min.X, y, min.Y), new(max.X, y, min.Y), side);
        b.Quad(new(max.X, g, max.Y), new(max.X, g, min.Y), new(max.X, y, min.Y), new(max.X, y, max.Y), side);
        b.Quad(new(min.X, g, min.Y), new(min.X, g, max.Y), new(min.X, y, max.Y), new(min.X, y, min.Y), side);
    }

    // ---- roads -----------------------------------------------------------------------------------------------

    void Roads()
    {
        float hw = CityLayout.RoadWidth * 0.5f;
        foreach (var e in layout.Network.Edges)
        {
            // The trims leave room at both ends for the junction patches. An edge with under 0.1
            // left between them gets no road surface, kerbs or markings.
            float s0 = e.TrimFrom, s1 = e.Length - e.TrimTo;
            if (s1 - s0 < 0.1f) continue;
            var line = Geo.Slice(e.Points, s0, s1);
            // The asphalt is sent to the main tiles by name; the ribbons below leave the target
            // out and so land in detail, 0.015 above it.
            Ribbon(line, -hw, hw, 0f, asphalt, tiles);
            Ribbon(line, -0.3f, -0.15f, 0.015f, yellowPaint);
            Ribbon(line, 0.15f, 0.3f, 0.015f, yellowPaint);
            Ribbon(line, -hw + 0.35f, -hw + 0.55f, 0.015f, paint);
            Ribbon(line, hw - 0.55f, hw - 0.35f, 0.015f, paint);
            float len = Geo.Length(line);
            // Dashes are 3 long with gaps of 6 and stay at least 2 from either end. A line of 30
            // gets them at 2, 11 and 20; the next, at 29, would run past 28.
            for (float s = 2f; s + 3f < len - 2f; s += 9f)
            {
                var dash = Geo.Slice(line, s, s + 3f);
                Ribbon(dash, -CityLayout.LaneWidth - 0.08f, -CityLayout.LaneWidth + 0.08f, 0.015f, paint);
                Ribbon(dash, CityLayout.LaneWidth - 0.08f, CityLayout.LaneWidth + 0.08f, 0.015f, paint);
            }
            // Both kerbs pass the smaller offset first. Kerb needs that order for its faces to
            // point outwards.
            Kerb(line, hw, hw + CityLayout.KerbWidth);
            Kerb(line, -hw - CityLayout.KerbWidth, -hw);
            // Crossings are drawn where more than two roads meet, not at plain bends or dead ends.
            // The far end is handled by reversing the line, so that distances are again measured
            // from the junction.
            if (layout.Network.Junctions[e.From].Edges.Count > 2) Crossing(line, 0.6f);
            if (layout.Network.Junctions[e.To].Edges.Count > 2) Crossing(line.Reverse().ToArray(), 0.6f);
        }
        foreach (var j in layout.Network.Junctions) JunctionPatch(j);
    }

    /// <summary>
    /// Paints a row of bars lengthwise to the road, 2.8 deep and centred 1.6 beyond the given
    /// distance. With 0.6 they cover 0.8 to 3.6 from the start of the line.
    /// </summary>
    void Crossing(Vector2[] line, float from)
    {
        // One direction, sampled at the middle, serves the whole crossing, so the bars stay
        // parallel even where the road bends.
        var (p, d) = Geo.Sample(line, from + 1.6f);
        Vector2 r = Geo.Right(d);
        var b = detail.At(p);
        float hw = CityLayout.RoadWidth * 0.5f - 0.8f;
        // Bars are 0.5 wide at a spacing of 1. If hw were 3, they would start at -3, -2 and so on
        // up to 2, giving six; one at 3 would end at 3.5 and is left out.
        for (float l = -hw; l + 0.5f <= hw; l += 1.0f)
        {
            Vector2 a0 = p - d * 1.4f + r * l, a1 = p + d * 1.4f + r * l;
            Vector2 b0 = a0 + r * 0.5f, b1 = a1 + r * 0.5f;
            b.Quad(Geo.World(a0, 0.015f), Geo.World(a1, 0.015f), Geo.World(b1, 0.015f), Geo.World(b0, 0.015f), paint);
        }
    }

    /// <summary>An upward-facing band between two lateral offsets along a polyline, mitred at the bends.</summary>
    void Ribbon(IReadOnlyList<Vector2> line, float lat0, float lat1, float y, Color c, TileSet? target = null)
    {
        target ??= detail;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i], b = line[i + 1];
            // Points closer than a millimetre give no usable direction, so that piece is left out.
            if (Vector2.DistanceSquared(a, b) < 1e-6f) continue;
            // Both segments that share a vertex compute the same offset there, which is what makes
            // their quads meet without a crack or an overlap.
            Vector2 na = Miter(line, i), nb = Miter(line, i + 1);
            // Each segment is filed by its own midpoint, so a long road is spread over the tiles
            // it crosses.
            var mb = target.At((a + b) * 0.5f);
            mb.Quad(Geo.World(a + na * lat0, y), Geo.World(b + nb * lat0, y), Geo.World(b + nb * lat1, y), Geo.World(a + na * lat1, y), c);
        }
    }

    /// <summary>
    /// Builds a raised strip from three faces per segment: the top and the two long sides. The ends
    /// stay open. lat0 must be the smaller offset, or the faces turn inwards.
    /// </summary>
    void Kerb(IReadOnlyList<Vector2> line, float lat0, float lat1)
    {
        float top = CityLayout.KerbHeight, g = CityLayout.GroundY;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i], b = line[i + 1];
            if (Vector2.DistanceSquared(a, b) < 1e-6f) continue;
            Vector2 na = Miter(line, i), nb = Miter(line, i + 1);
            var mb = detail.At((a + b) * 0.5f);
            Vector2 a0 = a + na * lat0, b0 = b + nb * lat0, a1 = a + na * lat1, b1 = b + nb * lat1;
            mb.Quad(Geo.World(a0, top), Geo.World(b0, top), Geo.World(b1, top), Geo.World(a1, top), kerb);
            // The sides are darkened a little so the edge stands out from the top.
            mb.Quad(Geo.World(a0, g), Geo.World(b0, g), Geo.World(b0, top), Geo.World(a0, top), kerb * 0.85f);
            mb.Quad(Geo.World(b1, g), Geo.World(a1, g), Geo.World(a1, top), Geo.World(b1, top), kerb * 0.85f);
        }
    }

    /// <summary>The offset direction at vertex i: the mean of the neighbouring segments' right sides, lengthened so bands keep their width.</summary>
    static Vector2 Miter(IReadOnlyList<Vector2> line, int i)
    {
        // An end vertex has one neighbour, so that segment's direction is used twice and the
        // offset is simply its right side. The line needs at least two points.
        Vector2 dPrev = i > 0 ? Vector2.Normalize(line[i] - line[i - 1]) : Vector2.Normalize(line[1] - line[0]);
        Vector2 dNext = i + 1 < line.Count ? Vector2.Normalize(line[i + 1] - line[i]) : dPrev;
        Vector2 rPrev = Geo.Right(dPrev), rNext = Geo.Right(dNext);
        Vector2 m = rPrev + rNext;
        // On a full U-turn the two right sides cancel out and can't be normalised, so the next
        // segment's side is used instead.
        if (m.LengthSquared() < 1e-6f) return rNext;
        m = Vector2.Normalize(m);
        // The dot product is the cosine of half the turn. A 90 degree bend gives 0.707 and a
        // length of 1.414, which keeps the band's width. The floor of 0.5 caps the length at 2,
        // reached at 120 degrees, so sharp bends don't throw out long spikes.
        return m / MathF.Max(0.5f, Vector2.Dot(m, rNext));
    }

    /// <summary>
    /// Fills the gap that the trimmed roads leave at a junction. It takes the two corners of each
    /// arm's end, wraps them in a convex hull and fans triangles around the hull's mean point.
    /// Junctions with fewer than two arms get no patch.
    /// </summary>
    void JunctionPatch(Junction j)
    {
        if (j.Edges.Count < 2) return;
        float hw = CityLayout.RoadWidth * 0.5f;
        var corners = new List<Vector2>();
        var ends = new List<(float angle, Vector2 left, Vector2 right)>();
        foreach (int id in j.Edges)
        {
            var e = layout.Network.Edges[id];
            // Edges and junctions refer to each other by list index, so a junction's Id must match
            // its position in the network's list.
            bool atFrom = e.From == j.Id;
            float trim = atFrom ? e.TrimFrom : e.TrimTo;
            // Reversing the points of an arriving edge makes the trim count from this junction and
            // makes d point away from it, so left and right mean the same for all arms.
            var (p, d) = atFrom ? Geo.Sample(e.Points, trim) : Geo.Sample(e.Points.Reverse().ToArray(), trim);
            Vector2 r = Geo.Right(d);
            // These are the points where the road's asphalt begins, so patch and road share an
            // edge.
            corners.Add(p + r * hw);
            corners.Add(p - r * hw);
            ends.Add((MathF.Atan2(d.Y, d.X), p - r * hw, p + r * hw));
        }
        var hull = Hull(corners);
        // The whole patch goes into the tile holding the junction's position, even if some arms
        // end in another tile.
        var b = tiles.At(j.Position);
        Vector2 c = Vector2.Zero;
        foreach (var h in hull) c += h;
        c /= hull.Count;
        for (int i = 0; i < hull.Count; i++) Up(b, Geo.World(c), Geo.World(hull[i]), Geo.World(hull[(i + 1) % hull.Count]), junctionAsphalt);

        // Where no road leaves between two neighbouring arms (the far side of a T), the kerb runs straight across.
        ends.Sort((x, y) => x.angle.CompareTo(y.angle));
        for (int i = 0; i < ends.Count; i++)
        {
            var a = ends[i];
            var n = ends[(i + 1) % ends.Count];
            // Sorted by angle, the last arm is followed by the first, which makes the difference
            // negative; a full turn is added. Arms at 0, 90 and 180 degrees give gaps of 90, 90
            // and 180, so just the last one gets a straight kerb.
            float gap = n.angle - a.angle;
            if (gap <= 0) gap += MathF.Tau;
            if (gap < 150f * MathF.PI / 180f || ends.Count < 2) continue;
            // Counter-clockwise neighbours: the left side of one arm faces the right side of the next.
            Kerb([a.left, n.right], 0f, CityLayout.KerbWidth);
        }
    }

    /// <summary>A triangle facing up, whatever order its corners come in.</summary>
    static void Up(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color c)
    {
        // A negative Y in the cross product means the triangle faces down; swapping two corners
        // turns it over. This is why the hull's winding doesn't matter to the junction patch.
        if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0) (p1, p2) = (p2, p1);
        b.Triangle(p0, p1, p2, c);
    }

    /// <summary>
    /// Convex hull by the monotone chain method: points sorted by X then Y are walked forwards for
    /// one side and backwards for the other, dropping any that don't make a left turn. The square
    /// (0,0), (0,1), (1,0), (1,1) comes back as (0,0), (1,0), (1,1), (0,1).
    /// </summary>
    static List<Vector2> Hull(List<Vector2> pts)
    {
        // Duplicates go first, since neighbouring arms can share a corner. Fewer than three
        // distinct points are returned as they are.
        var sorted = pts.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return sorted;
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            // Marks where this pass begins, so the second pass can't remove points the first has
            // settled.
            int start = hull.Count;
            // Called as a static method because the list's own Reverse would reorder sorted in
            // place and return nothing.
            foreach (var p in pass == 0 ? sorted : Enumerable.Reverse(sorted))
            {
                while (hull.Count >= start + 2 && Geo.Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of one pass is the first of the other, so it is dropped here to avoid
            // listing it twice.
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    // ---- parks, lawns, plazas, lots --------------------------------------------------------------------------

    void Areas()
    {
        foreach (var a in layout.Plazas) Slab(tiles.At((a.Min + a.Max) * 0.5f), a.Min, a.Max, 0.04f, plaza, kerb);
        foreach (var a in layout.Lawns) Slab(tiles.At((a.Min + a.Max) * 0.5f), a.Min, a.Max, 0.06f, lawn, kerb);
        // Lots have their top at 0, level with the road surface, while plazas, lawns and parks
        // stand a little higher.
        foreach (var a in layout.Lots) Slab(tiles.At((a.Min + a.Max) * 0.5f), a.Min, a.Max, 0.0f, lotAsphalt, kerb);
        foreach (var a in layout.Parks)
        {
            var b = tiles.At((a.Min + a.Max) * 0.5f);
            Slab(b, a.Min, a.Max, 0.08f, grass, kerb);
            Vector2 c = (a.Min + a.Max) * 0.5f;
            Flat(b, new Vector2(a.Min.X, c.Y - 2.5f), new Vector2(a.Max.X, c.Y + 2.5f), 0.1f, path);
            // The second path is 0.01 above the first because they cross in the middle of the
            // park.
            Flat(b, new Vector2(c.X - 2.5f, a.Min.Y), new Vector2(c.X + 2.5f, a.Max.Y), 0.11f, path);
            b.CylinderY(Geo.World(c, 0.45f), 9f, 0.7f, 16, quay);
            // Slightly narrower and higher than the basin, so the water doesn't share a surface
            // with the stone around it.
            b.CylinderY(Geo.World(c, 0.55f), 8f, 0.7f, 16, water);
            b.CylinderY(Geo.World(c, 1.8f), 0.6f, 2.6f, 8, quay, 0.3f);
        }
    }

    // ---- buildings -------------------------------------------------------------------------------------------

    void BuildingsMeshes()
    {
        foreach (var bd in layout.Buildings)
        {
            // b takes the walls and roofs that must be seen from afar, w the doors and glass that
            // may vanish with distance. Both are chosen by the centre, so a building is never
            // split between tiles.
            var b = tiles.At(bd.Center);
            var w = detail.At(bd.Center);
            switch (bd.District)
            {
                case District.Downtown: Tower(b, w, bd); break;
                case District.Midtown: MidRise(b, w, bd); break;
                case District.Docks: Warehouse(b, w, bd); break;
                // Any district not named above gets houses.
                default: House(b, w, bd); break;
            }
        }
    }

    /// <summary>
    /// Turns a ground rectangle and a height range into the centre that Box expects; BoxSize gives
    /// the matching size and must be passed the same range.
    /// </summary>
    static Vector3 BoxCentre(Vector2 min, Vector2 max, float y0, float y1) => new((min.X + max.X) * 0.5f, (y0 + y1) * 0.5f, (min.Y + max.Y) * 0.5f);
    static Vector3 BoxSize(Vector2 min, Vector2 max, float y0, float y1) => new(max.X - min.X, y1 - y0, max.Y - min.Y);

    /// <summary>Facade sub-meshes of the tile meshes: each is drawn with its own window texture, repeated per floor.</summary>
    public const int TowerFacade = 1, OfficeFacade = 2, HouseFacade = 3, FacadeCount = 4;

    static void Tower(MeshBuilder b, MeshBuilder w, Building bd)
    {
        float g = CityLayout.GroundY;
        float h = bd.Height;
        Vector2 c = bd.Center;
        if (bd.Style == 1)
        {
            // Setback: a narrower upper part on a broad base.
            float split = MathF.Round(h * 0.62f / 3.8f) * 3.8f;
            Body(b, bd.Min, bd.Max, g, split, bd.Color, TowerFacade, 3.2f, 3.8f);
            // Used as a half size, so the upper part is 72 percent as wide and deep as the base.
            Vector2 s = bd.Size * 0.36f;
            Body(b, c - s, c + s, split, h, bd.Color * 1.06f, TowerFacade, 3.2f, 3.8f);
            // A mast 8 tall; centring it at h + 4 stands its foot on the roof.
            b.Box(Geo.World(c, h + 4f), new Vector3(1.2f, 8f, 1.2f), metal);
        }
        else
        {
            // Style 0 gets the tower windows in cells 3.2 wide; the remaining styles get the
            // office facade in cells of 2.6.
            Body(b, bd.Min, bd.Max, g, h, bd.Color, bd.Style == 0 ? TowerFacade : OfficeFacade, bd.Style == 0 ? 3.2f : 2.6f, 3.8f);
            b.Box(Geo.World(c + new Vector2(bd.Size.X * 0.15f, 0), h + 1.5f), new Vector3(bd.Size.X * 0.3f, 3f, bd.Size.Y * 0.3f), metal);
        }
        // A lit shop-front band at street level.
        Bands(w, bd.Min, bd.Max, 0.6f, 3.4f, 100f, 2.6f, warmGlass);
    }

    static void MidRise(MeshBuilder b, MeshBuilder w, Building bd)
    {
        float g = CityLayout.GroundY, h = bd.Height;
        Body(b, bd.Min, bd.Max, g, h, bd.Color, OfficeFacade, 3.4f, 3.4f);
        // A roof slab 0.8 thick that sticks out 0.3 past the walls on each side.
        b.Box(BoxCentre(bd.Min, bd.Max, h, h + 0.8f), BoxSize(bd.Min - new Vector2(0.3f), bd.Max + new Vector2(0.3f), h, h + 0.8f), bd.Color * 0.8f);
        Bands(w, bd.Min, bd.Max, 0.5f, 3.0f, 100f, 2.4f, warmGlass);
    }

    static void House(MeshBuilder b, MeshBuilder w, Building bd)
    {
        float g = CityLayout.GroundY, h = bd.Height;
        // Above a height of 5 the window cell is half the house, giving two storeys; lower houses
        // get one.
        Body(b, bd.Min, bd.Max, g, h, bd.Color, HouseFacade, 3.6f, h > 5f ? h * 0.5f : h);
        float roofH = 2.6f + bd.Size.Y * 0.08f;
        var roofC = Geo.World(bd.Center, h + roofH * 0.5f);
        // Style must not be negative, because the remainder would be negative too and fall outside
        // the array.
        var roofColor = roofs[bd.Style % roofs.Length];
        // A gable: full width along x, tapering to a ridge along z.
        b.TaperedBox(roofC, new Vector3(bd.Size.X + 0.8f, roofH, bd.Size.Y + 0.8f), bd.Size.X + 0.8f, 0.3f, roofColor);
        // The front door.
        float dx = bd.Center.X - 0.6f, z = bd.Min.Y - 0.05f;
        // Stands 0.05 in front of the wall at the smaller Z, so wall and door don't share a plane.
        w.Quad(new(dx + 1.2f, g, z), new(dx, g, z), new(dx, 2.2f, z), new(dx + 1.2f, 2.2f, z), roofColor * 0.8f);
    }

    static void Warehouse(MeshBuilder b, MeshBuilder w, Building bd)
    {
        float g = CityLayout.GroundY, h = bd.Height;
        b.Box(BoxCentre(bd.Min, bd.Max, g, h), BoxSize(bd.Min, bd.Max, g, h), bd.Color);
        b.TaperedBox(Geo.World(bd.Center, h + 0.9f), new Vector3(bd.Size.X, 1.8f, bd.Size.Y), bd.Size.X, bd.Size.Y * 0.6f, bd.Color * 0.82f);
        // Roller doors along the south face, a row of high windows above.
        float y0 = g, y1 = MathF.Min(5.5f, h - 2f);
        float z = bd.Min.Y - 0.06f;
        // Doors 6 wide repeat every 10, starting 4 from one corner and ending more than 2 short of
        // the other. A front of 30 gets two, at 4 and 14; one of 12 or less gets none.
        for (float x = bd.Min.X + 4f; x + 6f < bd.Max.X - 2f; x += 10f)
            w.Quad(new(x + 6f, y0, z), new(x, y0, z), new(x, y1, z), new(x + 6f, y1, z), metal * 1.3f);
        Bands(w, bd.Min, bd.Max, h - 2.6f, h - 1f, 100f, 1.2f, glass, 3f, 1.5f);
    }

    /// <summary>
    /// A building block: the flat roof in the plain sub-mesh, the four walls in a facade sub-mesh whose texture
    /// coordinates count window cells (about <paramref name="cellW"/> wide, <paramref name="cellH"/> tall), so the
    /// repeated texture draws whole windows and floors.
    /// </summary>
    static void Body(MeshBuilder b, Vector2 min, Vector2 max, float y0, float y1, Color c, int facade, float cellW, float cellH)
    {
        Flat(b, min, max, y1, c * 0.92f);
        // Switches the builder shared by the whole tile to the facade's submesh. It must be set
        // back to 0 before returning, or the next plain piece in this tile would be drawn with
        // windows.
        b.Submesh(facade);
        // Rounding to whole cells, with a minimum of one, stretches the windows slightly instead
        // of cutting one off at a corner. A wall of 20 with cells of 3.2 gives 6.25, so 6 windows
        // of about 3.33.
        float nx = MathF.Max(1f, MathF.Round((max.X - min.X) / cellW)), nz = MathF.Max(1f, MathF.Round((max.Y - min.Y) / cellW));
        float ny = MathF.Max(1f, MathF.Round((y1 - y0) / cellH));
        // V counts down from ny at the foot of the wall to 0 at the top. The first set serves the
        // two walls along X, the second the two along Z, which have their own window count.
        Vector2 bl = new(0, ny), br = new(nx, ny), tr = new(nx, 0), tl = new(0, 0);
        Vector2 bl2 = new(0, ny), br2 = new(nz, ny), tr2 = new(nz, 0), tl2 = new(0, 0);
        b.Quad(new(min.X, y0, max.Y), new(max.X, y0, max.Y), new(max.X, y1, max.Y), new(min.X, y1, max.Y), c, bl, br, tr, tl);
        b.Quad(new(max.X, y0, min.Y), new(min.X, y0, min.Y), new(min.X, y1, min.Y), new(max.X, y1, min.Y), c, bl, br, tr, tl);
        b.Quad(new(max.X, y0, max.Y), new(max.X, y0, min.Y), new(max.X, y1, min.Y), new(max.X, y1, max.Y), c, bl2, br2, tr2, tl2);
        b.Quad(new(min.X, y0, min.Y), new(min.X, y0, max.Y), new(min.X, y1, max.Y), new(min.X, y1, min.Y), c, bl2, br2, tr2, tl2);
        b.Submesh(0);
    }

    /// <summary>
    /// Horizontal window bands on all four faces, one per floor from y0 to y1, each <paramref name="band"/> tall;
    /// with <paramref name="pane"/> set, each band is broken into panes of that width and gap.
    /// </summary>
    static void Bands(MeshBuilder b, Vector2 min, Vector2 max, float y0, float y1, float floor, float band, Color c, float pane = 0f, float gap = 0f)
    {
        // The bands sit 0.06 in front of the wall so they don't flicker against it, and stop 0.9
        // short of the corners.
        const float o = 0.06f, margin = 0.9f;
        // The small tolerance keeps a band that fits exactly from being lost to rounding. The
        // floor step must be above zero, or the loop would not end.
        for (float y = y0; y + band <= y1 + 1e-3f; y += floor)
        {
            float t = y + band;
            foreach (var (a, e) in Spans(min.X + margin, max.X - margin, pane, gap))
            {
                b.Quad(new(a, y, max.Y + o), new(e, y, max.Y + o), new(e, t, max.Y + o), new(a, t, max.Y + o), c);
                b.Quad(new(e, y, min.Y - o), new(a, y, min.Y - o), new(a, t, min.Y - o), new(e, t, min.Y - o), c);
            }
            foreach (var (a, e) in Spans(min.Y + margin, max.Y - margin, pane, gap))
            {
                b.Quad(new(max.X + o, y, e), new(max.X + o, y, a), new(max.X + o, t, a), new(max.X + o, t, e), c);
                b.Quad(new(min.X - o, y, a), new(min.X - o, y, e), new(min.X - o, t, e), new(min.X - o, t, a), c);
            }
        }
    }

    /// <summary>
    /// Splits a range into panes centred within it. From 0 to 20 with panes of 3 and gaps of 1.5,
    /// four fit; they use 16.5, so the first starts at 1.75. A pane width of zero means one
    /// unbroken span, and an empty range yields nothing.
    /// </summary>
    static IEnumerable<(float, float)> Spans(float from, float to, float pane, float gap)
    {
        if (to <= from) yield break;
        if (pane <= 0f) { yield return (from, to); yield break; }
        // The extra gap in the sum is there because n panes need just n - 1 gaps. At least one
        // pane is made, so in a very short range it overhangs both ends equally.
        int n = System.Math.Max(1, (int)((to - from + gap) / (pane + gap)));
        float used = n * pane + (n - 1) * gap, start = from + (to - from - used) * 0.5f;
        for (int i = 0; i < n; i++) yield return (start + i * (pane + gap), start + i * (pane + gap) + pane);
    }

    // ---- small things ----------------------------------------------------------------------------------------

    void TreeMesh(Tree t)
    {
        var b = detail.At(t.Position);
        float trunkH = t.Height * 0.35f;
        Vector3 foot = Geo.World(t.Position, CityLayout.GroundY);
        // The trunk runs 0.3 up into the crown so that no gap shows between them.
        Frustum(b, foot, 0.22f, 0.18f, trunkH + 0.3f, 4, trunk);
        // The shade is worked out from the position, so a tree keeps its colour from one build to
        // the next. Position (3, 4) gives 33, whose remainder by 3 is 0, the first shade. Abs
        // keeps the index from going negative.
        var leaf = leaves[(int)(MathF.Abs(t.Position.X * 7f + t.Position.Y * 3f)) % leaves.Length];
        if (t.Kind == 0)
        {
            // The cone starts at 60 percent of the trunk height, and its own height is chosen so
            // that the tip ends exactly at t.Height.
            float ch = t.Height - trunkH * 0.6f;
            Frustum(b, foot + new Vector3(0, trunkH * 0.6f, 0), t.Radius, 0f, ch, 6, leaf);
        }
        else
        {
            // The crown widens over its lower 60 percent and closes over the rest. A tree of 10
            // has its crown from 3.5 to 10 and is widest at 7.4.
            float ch = t.Height - trunkH;
            Frustum(b, foot + new Vector3(0, trunkH, 0), t.Radius * 0.8f, t.Radius, ch * 0.6f, 6, leaf);
            Frustum(b, foot + new Vector3(0, trunkH + ch * 0.6f, 0), t.Radius, 0.2f, ch * 0.4f, 6, leaf * 1.08f);
        }
    }

    /// <summary>
    /// An open-bottomed frustum standing on <paramref name="baseCentre"/>: sides and a top cap only, since nobody
    /// sees the underside of a tree.
    /// </summary>
    static void Frustum(MeshBuilder b, Vector3 baseCentre, float bottomRadius, float topRadius, float height, int sides, Color c)
    {
        Vector3 top = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = baseCentre + d0 * bottomRadius, b1 = baseCentre + d1 * bottomRadius;
            // A top radius of zero makes a cone: one triangle per side, and no cap to draw.
            if (topRadius <= 0f) { b.Triangle(b0, top, b1, c); continue; }
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            b.Quad(b0, t0, t1, b1, c);
            b.Triangle(top, t1, t0, c);
        }
    }

    void LightMesh(StreetLight l)
    {
        var b = detail.At(l.Position);
        const float h = 7.5f;
        b.Box(Geo.World(l.Position, CityLayout.GroundY + 0.3f), new Vector3(0.45f, 0.6f, 0.45f), metal);
        b.Box(Geo.World(l.Position, h * 0.5f), new Vector3(0.18f, h, 0.18f), metal);
        // Rotation comes before translation, so the arm turns about the post and not about the
        // world's origin. Yaw is in degrees.
        var rot = Matrix4x4.CreateRotationY(l.Yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(Geo.World(l.Position));
        // In the light's own space the arm runs from the post at Z = 0 out to 1.8, with the lamp
        // hanging under its far end.
        b.Box(new Vector3(0f, h - 0.1f, 0.9f), new Vector3(0.12f, 0.12f, 1.8f), metal, rot);
        b.Box(new Vector3(0f, h - 0.25f, 1.7f), new Vector3(0.45f, 0.16f, 0.8f), lamp, rot);
    }

    void RampMesh(MeshBuilder b, Ramp r)
    {
        Vector2 d = Geo.FromYaw(r.Yaw), right = Geo.Right(d);
        // Position is the middle of the ramp's footprint. The slope rises from y = 0 at the back
        // to r.Height at the front, in the direction of the yaw.
        Vector2 back = r.Position - d * r.Length * 0.5f, front = r.Position + d * r.Length * 0.5f;
        float w = r.Width * 0.5f, y0 = 0.0f;
        Vector3 bl = Geo.World(back - right * w, y0), br = Geo.World(back + right * w, y0);
        Vector3 fl = Geo.World(front - right * w, y0), fr = Geo.World(front + right * w, y0);
        Vector3 tl = fl + new Vector3(0, r.Height, 0), tr = fr + new Vector3(0, r.Height, 0);
        b.Quad(bl, tl, tr, br, rampTop);
        b.Quad(fl, fr, tr, tl, rampSide);
        // Side triangles face outwards.
        b.Triangle(bl, fl, tl, rampSide);
        b.Triangle(br, tr, fr, rampSide);
        // Stripes across the slope.
        for (int i = 1; i < 4; i++)
        {
            // Stripes are centred at a quarter, half and three quarters of the way up, each
            // covering 8 percent of the slope: 0.8 on a slope 10 long. They are lifted 0.02 off
            // the surface.
            float t0 = i / 4f - 0.04f, t1 = i / 4f + 0.04f;
            Vector3 l0 = Vector3.Lerp(bl, tl, t0) + new Vector3(0, 0.02f, 0), l1 = Vector3.Lerp(bl, tl, t1) + new Vector3(0, 0.02f, 0);
            Vector3 r0 = Vector3.Lerp(br, tr, t0) + new Vector3(0, 0.02f, 0), r1 = Vector3.Lerp(br, tr, t1) + new Vector3(0, 0.02f, 0);
            b.Quad(l0, l1, r1, r0, rampSide);
        }
    }

    void ContainerMesh(Container c)
    {
        var b = detail.At(c.Center);
        for (int i = 0; i < c.Levels; i++)
        {
            var col = i % 2 == 0 ? c.Color : c.Color * 0.85f;
            // Levels are 2.6 apart but boxes are 2.55 high, which leaves a thin gap between
            // stacked containers. Three levels have their centres at 1.3, 3.9 and 6.5 above the
            // ground.
            b.Box(Geo.World(c.Center, CityLayout.GroundY + 1.3f + i * 2.6f), new Vector3(12f, 2.55f, 2.45f), col);
        }
    }

    // ---- edges of the city -----------------------------------------------------------------------------------

    void Waterfront()
    {
        // The promenade stops short of the city's corners by the radius-like PerimeterCorner, in
        // both directions along X.
        float half = CityGenerator.Half - CityGenerator.PerimeterCorner;
        float z0 = CityGenerator.Half + CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth, z1 = layout.WaterZ;
        for (float x = -half; x < half; x += 50f)
        {
            // Built in lengths of 50 so that the pieces spread over several tiles; the last is cut
            // to end at half.
            float x1 = MathF.Min(x + 50f, half);
            var b = tiles.At(new Vector2((x + x1) * 0.5f, z0));
            Flat(b, new Vector2(x, z0), new Vector2(x1, z1), 0.06f, boards);
            // Quay wall down to the water, railing along the edge.
            b.Quad(new(x1, -1.6f, z1), new(x, -1.6f, z1), new(x, 0.06f, z1), new(x1, 0.06f, z1), quay);
            var w = detail.At(new Vector2((x + x1) * 0.5f, z0));
            w.Box(new Vector3((x + x1) * 0.5f, 1.05f, z1 - 0.4f), new Vector3(x1 - x, 0.08f, 0.08f), metal);
            // Posts stop before x1, because the next length puts its own first post there.
            for (float px = x; px < x1; px += 2.5f) w.Box(new Vector3(px, 0.55f, z1 - 0.4f), new Vector3(0.08f, 1.0f, 0.08f), metal);
            for (float bx = x + 12f; bx < x1; bx += 25f)
            {
                w.Box(new Vector3(bx, 0.45f, z1 - 6f), new Vector3(2.2f, 0.12f, 0.6f), boards * 0.7f);
                w.Box(new Vector3(bx, 0.22f, z1 - 6f), new Vector3(2.0f, 0.4f, 0.4f), metal);
            }
        }
        // A low wall closes each end of the promenade, from the pavement's edge to the water.
        foreach (float ex in new[] { -half, half })
            tiles.At(new Vector2(ex, z0)).Box(new Vector3(ex, 0.5f, (z0 + z1) * 0.5f), new Vector3(0.6f, 1f, z1 - z0), barrier);
        outskirts.Quad(new(-5000, -1.2f, z1), new(-5000, -1.2f, 5000), new(5000, -1.2f, 5000), new(5000, -1.2f, z1), water);
        // The sea floor under the quay keeps the wall from looking like a cliff edge at grazing angles.
        outskirts.Quad(new(-5000, -1.6f, z1 - 0.1f), new(-5000, -1.6f, z1 + 6f), new(5000, -1.6f, z1 + 6f), new(5000, -1.6f, z1 - 0.1f), quay * 0.6f);
    }

    /// <summary>The guard wall just outside the perimeter road's pavement, all round except along the promenade.</summary>
    public static IEnumerable<(Vector2 a, Vector2 b)> BoundarySegments(CityLayout layout)
    {
        // The layout must hold a road with this name. As this is an iterator, a missing one throws
        // when the result is first enumerated, not when the method is called.
        var perimeter = layout.Roads.First(r => r.Name == "Perimeter");
        float off = CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth + 0.6f;
        var pts = perimeter.Points;
        for (int i = 0; i < pts.Length; i++)
        {
            // The last point is joined back to the first, so the list must not repeat its first
            // point: a zero-length side has no direction to offset along.
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            // Sides with both ends up at the promenade get no wall; a side with just one end there
            // still does.
            if (a.Y > CityGenerator.Half - 1f && b.Y > CityGenerator.Half - 1f) continue;
            // The wall is moved to the right of travel, so the road's points must run in the order
            // that has the outside on the right.
            Vector2 r = Geo.Right(Vector2.Normalize(b - a));
            yield return (a + r * off, b + r * off);
        }
    }

    void Boundary()
    {
        foreach (var (a, c) in BoundarySegments(layout))
        {
            Vector2 d = c - a;
            float len = d.Length();
            // The box is long in its own Z, and Atan2 with X first gives the turn from Z towards
            // the wall's direction.
            var rot = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Y)) * Matrix4x4.CreateTranslation(Geo.World((a + c) * 0.5f));
            // Sides are offset separately and not mitred, so the extra 0.4 of length, 0.2 at each
            // end, helps close the joints at bends. The box reaches from -0.05 to 0.95, with its
            // foot slightly sunk.
            tiles.At((a + c) * 0.5f).TaperedBox(new Vector3(0, 0.45f, 0), new Vector3(0.7f, 1.0f, len + 0.4f), 0.3f, len + 0.4f, barrier, rot);
        }
    }

    void Hills()
    {
        // Open country out to the fogged horizon around the tiled square.
        const float tiled = 1000f, far = 5000f;
        float shore = layout.WaterZ;
        // Three fields surround the tiled square on the sides away from the water; the fourth side
        // is the sea made in Waterfront.
        Flat(outskirts, new Vector2(-far, -far), new Vector2(far, -tiled), CityLayout.GroundY, countryside);
        Flat(outskirts, new Vector2(-far, -tiled), new Vector2(-tiled, shore), CityLayout.GroundY, countryside);
        Flat(outskirts, new Vector2(tiled, -tiled), new Vector2(far, shore), CityLayout.GroundY, countryside);
        // Under everything, half a metre down: seen from high up, tiles beyond the draw distance leave no holes.
        // Nearer than that distance the gap is wider than the depth buffer's step, so the two never fight.
        Flat(outskirts, new Vector2(-far, -far), new Vector2(far, shore), CityLayout.GroundY - 0.5f, countryside);
        // Seeded from the layout, so the same city gets the same hills and trees. Adding, removing
        // or reordering a draw below changes whatever is placed after it.
        var rng = new Random(layout.Seed * 31 + 7);
        for (int i = 0; i < 28; i++)
        {
            // Hills are about 9.6 degrees apart with up to 6 degrees of random shift, so they stay
            // in order and don't share a bearing.
            float a = (float)(i / 28.0 * 270.0 + 135.0 + rng.NextDouble() * 6.0);
            float dist = 1150f + (float)rng.NextDouble() * 500f;
            Vector2 p = Geo.FromYaw(a) * dist;
            // The check comes after two draws and before the rest, so a hill dropped near or
            // beyond the shore uses fewer random numbers than one that is built.
            if (p.Y > layout.WaterZ - 50f) continue;
            float w = 160f + (float)rng.NextDouble() * 220f, h = 30f + (float)rng.NextDouble() * 70f;
            // The centre is lowered by 1 so the foot lies under the ground; a hill of 50 spans
            // from -1 to 49.
            outskirts.TaperedBox(Geo.World(p, h * 0.5f - 1f), new Vector3(w, h, w * 0.8f), w * 0.25f, w * 0.2f,
                Color.Lerp(countryside, new Color(0.30f, 0.45f, 0.30f), (float)rng.NextDouble()));
        }
        // There are 220 attempts, not 220 trees: points in the city, within 8 of its edge, or at
        // the water are dropped and not tried again.
        for (int i = 0; i < 220; i++)
        {
            Vector2 p = new((float)(rng.NextDouble() * 2 - 1) * 1050f, (float)(rng.NextDouble() * 2 - 1) * 1050f);
            float land = LandEdge + 8f;
            if (MathF.Abs(p.X) < land && MathF.Abs(p.Y) < land || p.Y > layout.WaterZ - 2f) continue;
            // These trees go into detail like those of the layout, so they also vanish at a
            // distance.
            TreeMesh(new Tree(p, 8f + (float)rng.NextDouble() * 6f, 3f, rng.Next(2)));
        }
    }
}
