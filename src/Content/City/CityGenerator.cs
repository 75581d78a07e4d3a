/*
 * Turns a seed into one filled CityLayout. Generate builds the road network first, because the
 * block, light and traffic steps all read it, then hands the same layout through a fixed run of
 * steps that append to its lists. For the blocks, control runs from PlaceBlocks, which makes each
 * cell a park, an open lot or built-up land, to Subdivide, which tests every plot against the
 * roads, and on to PlaceLot, which fills it by district. One Random is shared along the whole
 * path, so adding, removing or reordering a draw changes what is placed after it for the same
 * seed. Plan positions are Vector2 values whose Y holds world z.
 */
using System.Numerics;
using Platform.Math;

namespace Content.City;

/// <summary>
/// Lays out the city from a seed: a grid of avenues and streets inside a perimeter road with rounded corners, a
/// ring road with curved corners around downtown, towers inside the ring, mid-rise blocks around it, houses
/// further out, warehouses and containers on the docks by the water, parks, open lots with ramps, street lights,
/// and then the scene data (spawns, event spots, race courses, the traffic graph). The same seed gives the same city.
/// </summary>
public static partial class CityGenerator
{
    /// <summary>
    /// Distance from the origin to the perimeter road's centreline. It should stay a multiple of
    /// GridStep, or the outermost cells come out a different width from the rest.
    /// </summary>
    public const float Half = 800f;
    public const float GridStep = 160f;
    public const float PerimeterCorner = 100f;
    /// <summary>
    /// Lies midway between the grid lines at 320 and 480, so the ring cuts through the middle of
    /// blocks instead of running along their edges. Subdivide's shrinking of plots exists for this.
    /// </summary>
    public const float RingHalf = 400f;
    public const float RingCorner = 160f;
    public const float PromenadeWidth = 26f;

    public static CityLayout Generate(int seed = 1)
    {
        var rng = new Random(seed);
        var network = new RoadNetwork(BuildRoads());
        // Centreline, half the road, pavement, then promenade: 800 + 7 + 4 + 26 = 837.
        float waterZ = Half + CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth + PromenadeWidth;
        var layout = new CityLayout
        {
            Seed = seed,
            LandMin = new Vector2(-Half, -Half),
            LandMax = new Vector2(Half, Half),
            WaterZ = waterZ,
            MapMin = new Vector2(-1000f, -1000f),
            MapMax = new Vector2(1000f, 1000f),
            Network = network,
        };
        // The steps that take rng draw from one sequence, so their order is part of what a seed
        // means. PlaceLights, PlaceCourses and BuildTraffic are not given rng and so leave the
        // sequence untouched.
        PlaceBlocks(layout, rng);
        PlaceLights(layout);
        PlacePromenade(layout, rng);
        PlaceSpawns(layout, rng);
        PlaceEventPoses(layout, rng);
        PlaceCourses(layout);
        BuildTraffic(layout);
        return layout;
    }

    /// <summary>Coordinates of the grid lines (avenues run along z at these x, streets along x at these z).</summary>
    public static float[] GridLines()
    {
        var lines = new List<float>();
        // Gives nine lines, -640 to 640 in steps of 160. Stopping 1 short of Half keeps out a line
        // at 800, where the perimeter road already runs, even if the sum were slightly off.
        for (float g = -Half + GridStep; g < Half - 1f; g += GridStep) lines.Add(g);
        return lines.ToArray();
    }

    static List<Road> BuildRoads()
    {
        var roads = new List<Road>();
        var lines = GridLines();
        // Both ends lie on the perimeter's straight sides: the outermost line is at 640, and the
        // sides only start to curve at 700.
        for (int i = 0; i < lines.Length; i++)
            roads.Add(new Road($"Avenue {i + 1}", [new(lines[i], -Half), new(lines[i], Half)], false));
        for (int i = 0; i < lines.Length; i++)
            roads.Add(new Road($"Street {i + 1}", [new(-Half, lines[i]), new(Half, lines[i])], false));
        roads.Add(new Road("Perimeter", RoundedSquare(Half, PerimeterCorner), true));
        roads.Add(new Road("Ring", RoundedSquare(RingHalf, RingCorner), true));
        return roads;
    }

    /// <summary>A square loop around the origin with arcs at the corners, driven clockwise seen from above.</summary>
    public static Vector2[] RoundedSquare(float half, float corner)
    {
        // Arc centres sit this far from the axes: 700 for the perimeter, 240 for the ring. Only
        // the arcs are added; each straight side is the gap between one arc's last point and the
        // next arc's first, and the road's closed flag covers the final side.
        float c = half - corner;
        var pts = new List<Vector2>();
        // The south side runs towards +x, the east side towards +z, the north side towards -x, the west towards -z.
        pts.AddRange(Geo.Arc(new Vector2(c, -c), corner, 180f, 90f, 4f));
        pts.AddRange(Geo.Arc(new Vector2(c, c), corner, 90f, 0f, 4f));
        pts.AddRange(Geo.Arc(new Vector2(-c, c), corner, 0f, -90f, 4f));
        pts.AddRange(Geo.Arc(new Vector2(-c, -c), corner, -90f, -180f, 4f));
        return pts.ToArray();
    }

    // ---- blocks ----------------------------------------------------------------------------------------------

    static void PlaceBlocks(CityLayout layout, Random rng)
    {
        // The grid lines plus the two perimeter sides give 11 values, hence 10 by 10 cells.
        var edges = new List<float> { -Half };
        edges.AddRange(GridLines());
        edges.Add(Half);
        // Half the road plus the pavement, 11 in all, taken off each side of a cell, so a 160 cell
        // leaves 138 of usable land.
        float inset = CityLayout.RoadWidth * 0.5f + CityLayout.PavementWidth;
        var cells = new List<(Vector2 min, Vector2 max)>();
        for (int i = 0; i + 1 < edges.Count; i++)
            for (int j = 0; j + 1 < edges.Count; j++)
                cells.Add((new Vector2(edges[i] + inset, edges[j] + inset), new Vector2(edges[i + 1] - inset, edges[j + 1] - inset)));

        // Central park in the heart of downtown, a few parks and two open lots with ramps further out.
        var special = new Dictionary<int, string>();
        // Cells are stored column by column, so x band 5 and z band 5 (0 to 160 on both axes) give
        // index 5 * 10 + 5 = 55.
        int centre = cells.FindIndex(c => Geo.Inside(new Vector2(80, 80), c.min, c.max));
        special[centre] = "park";
        // Parks and open lots skip Subdivide's plot-by-plot road test, so only cells that no road
        // reaches into may become one.
        var uncut = Enumerable.Range(0, cells.Count)
            .Where(i => !special.ContainsKey(i) && layout.Network.RectClearance(cells[i].min, cells[i].max) > 0f)
            .ToList();
        Shuffle(uncut, rng);
        int parks = 0, lots = 0;
        // The first four residential cells in shuffled order become parks. Later residential cells
        // can fall through to the second test and become lots. Dock cells never do, since they all
        // lie in the outermost row.
        foreach (int i in uncut)
        {
            var d = CityLayout.DistrictOf((cells[i].min + cells[i].max) * 0.5f);
            if (d == District.Residential && parks < 4) { special[i] = "park"; parks++; }
            else if (d != District.Downtown && lots < 2 && !IsEdgeCell(cells[i])) { special[i] = "lot"; lots++; }
        }

        for (int i = 0; i < cells.Count; i++)
        {
            var (min, max) = cells[i];
            if (special.TryGetValue(i, out var kind))
            {
                if (kind == "park") MakePark(layout, rng, min, max);
                else MakeLot(layout, rng, min, max);
                continue;
            }
            // The cell's centre decides for the whole cell. Centres fall at 80, 240, 400, 560 and
            // 720 from each axis, so 80 and 240 are Downtown, and the z = 720 row is Docks.
            var district = CityLayout.DistrictOf((min + max) * 0.5f);
            switch (district)
            {
                case District.Downtown: Subdivide(layout, rng, min, max, 3, district); break;
                case District.Midtown: Subdivide(layout, rng, min, max, 3, district); break;
                case District.Docks: Subdivide(layout, rng, min, max, 2, district); break;
                default: Subdivide(layout, rng, min, max, 5, district); break;
            }
        }
    }

    /// <summary>
    /// Outermost cells reach 789 after the inset and the next ones in only 629, so the margin of 20
    /// separates them clearly.
    /// </summary>
    static bool IsEdgeCell((Vector2 min, Vector2 max) c) =>
        c.min.X < -Half + 20 || c.max.X > Half - 20 || c.min.Y < -Half + 20 || c.max.Y > Half - 20;

    static readonly Color[] towerColors =
    [
        new(0.62f, 0.68f, 0.74f), new(0.78f, 0.76f, 0.70f), new(0.45f, 0.52f, 0.60f), new(0.85f, 0.84f, 0.82f),
        new(0.55f, 0.60f, 0.58f), new(0.70f, 0.62f, 0.52f), new(0.36f, 0.42f, 0.50f),
    ];
    static readonly Color[] midColors =
    [
        new(0.80f, 0.66f, 0.52f), new(0.72f, 0.50f, 0.42f), new(0.86f, 0.80f, 0.66f), new(0.62f, 0.64f, 0.66f),
        new(0.74f, 0.72f, 0.60f), new(0.58f, 0.46f, 0.40f),
    ];
    static readonly Color[] houseColors =
    [
        new(0.93f, 0.89f, 0.80f), new(0.85f, 0.72f, 0.58f), new(0.70f, 0.80f, 0.86f), new(0.90f, 0.82f, 0.60f),
        new(0.78f, 0.86f, 0.74f), new(0.92f, 0.92f, 0.92f), new(0.86f, 0.66f, 0.62f),
    ];
    static readonly Color[] dockColors =
    [
        new(0.48f, 0.55f, 0.62f), new(0.66f, 0.42f, 0.32f), new(0.74f, 0.70f, 0.60f), new(0.52f, 0.58f, 0.50f),
        new(0.60f, 0.60f, 0.62f),
    ];
    static readonly Color[] containerColors =
    [
        new(0.75f, 0.22f, 0.18f), new(0.18f, 0.38f, 0.66f), new(0.90f, 0.62f, 0.16f), new(0.22f, 0.55f, 0.35f),
        new(0.80f, 0.80f, 0.78f), new(0.50f, 0.30f, 0.55f),
    ];

    /// <summary>
    /// Splits a cell into n by n plots with alleys between them. For a 138 cell, n = 3 gives plots
    /// of (138 - 10) / 3, about 42.7, n = 5 gives 23.6 and n = 2 gives 66.5.
    /// </summary>
    static void Subdivide(CityLayout layout, Random rng, Vector2 min, Vector2 max, int n, District district)
    {
        const float alley = 5f;
        Vector2 size = (max - min - new Vector2(alley * (n - 1))) / n;
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
            {
                Vector2 lmin = min + new Vector2(ix, iz) * (size + new Vector2(alley));
                Vector2 lmax = lmin + size;
                if (layout.Network.RectClearance(lmin, lmax) >= CityLayout.PavementWidth)
                {
                    PlaceLot(layout, rng, lmin, lmax, district, ix, iz, n);
                    continue;
                }
                // A lot the ring road (or a corner arc) cuts into: the largest shrunken copy that stays clear gets
                // a smaller building, or trees when nothing fits.
                Vector2 c = (lmin + lmax) * 0.5f, half = size * 0.5f;
                bool placed = false;
                // Larger factor first, since the loop stops at the first copy that fits. A 42.7
                // plot is tried at about 29.9, then 21.3.
                foreach (float k in new[] { 0.7f, 0.5f })
                {
                    Vector2 smin = c - half * k, smax = c + half * k;
                    if (layout.Network.RectClearance(smin, smax) < CityLayout.PavementWidth) continue;
                    // A cut downtown plot is built as Midtown, because a tower's height does not
                    // depend on plot size and would stand on a sliver of a base.
                    PlaceLot(layout, rng, smin, smax, district == District.Downtown ? District.Midtown : district, ix, iz, n);
                    placed = true;
                    break;
                }
                // Tests the centre alone, as a tree needs far less room than a building. Closer to
                // a road than this, the plot stays empty.
                if (!placed && layout.Network.Clearance(c) > 8f)
                    layout.Trees.Add(new Tree(c, 8f + (float)rng.NextDouble() * 4f, 3f, rng.Next(2)));
            }
    }

    static void PlaceLot(CityLayout layout, Random rng, Vector2 lmin, Vector2 lmax, District district, int ix, int iz, int n)
    {
        Vector2 c = (lmin + lmax) * 0.5f, s = lmax - lmin;
        switch (district)
        {
            case District.Downtown:
            {
                // Some 8 in 100 downtown plots become a tree-planted square. The plaza is added
                // here because the early return skips the one below.
                if (rng.NextDouble() < 0.08) { layout.Plazas.Add(new Area(lmin, lmax)); AddPlazaTrees(layout, rng, lmin, lmax); return; }
                // Falls from 1 at the origin to 0 at 520 away. Halfway, at 260, the height is 35 +
                // 55 = 90 plus up to 70 at random.
                float nearCentre = 1f - System.Math.Clamp(c.Length() / 520f, 0f, 1f);
                float h = 35f + nearCentre * 110f + (float)rng.NextDouble() * (40f + nearCentre * 60f);
                // One factor scales both sides, so the tower keeps the plot's proportions and
                // leaves a paved margin inside it.
                Vector2 fp = s * (0.72f + 0.25f * (float)rng.NextDouble());
                layout.Buildings.Add(Make(c, fp, h, Pick(towerColors, rng), district, rng.Next(3)));
                layout.Plazas.Add(new Area(lmin, lmax));
                break;
            }
            case District.Midtown:
            {
                float h = 14f + (float)rng.NextDouble() * 30f;
                Vector2 fp = s * (0.75f + 0.22f * (float)rng.NextDouble());
                layout.Buildings.Add(Make(c, fp, h, Pick(midColors, rng), district, rng.Next(2)));
                layout.Plazas.Add(new Area(lmin, lmax));
                break;
            }
            case District.Docks:
            {
                float h = 9f + (float)rng.NextDouble() * 7f;
                // Separate factors per axis: the shed takes at most 0.8 of the depth, which leaves
                // a strip for the yard.
                Vector2 fp = new(s.X * (0.7f + 0.25f * (float)rng.NextDouble()), s.Y * (0.5f + 0.3f * (float)rng.NextDouble()));
                var b = Make(c, fp, h, Pick(dockColors, rng), district, rng.Next(2));
                layout.Buildings.Add(b);
                layout.Lots.Add(new Area(lmin, lmax));
                // Containers in the yard beside the shed.
                float yardMin = b.Max.Y + 3f, yardMax = lmax.Y - 2f;
                // Rows fill only the +z side of the shed. On a 66.5 plot that strip is about 6.7
                // to 16.6 deep; less the margins of 3 and 2, this gives anything from no row to
                // three.
                for (float z = yardMin + 1.5f; z + 1.5f < yardMax; z += 3.2f)
                    for (float x = lmin.X + 8f; x + 6f < lmax.X - 2f; x += 14f)
                        if (rng.NextDouble() < 0.7)
                            layout.Containers.Add(new Container(new Vector2(x + 6f, z), 90f, 1 + rng.Next(3), Pick(containerColors, rng)));
                break;
            }
            default:
            {
                // Houses face the nearer street; the lawn fills the plot.
                layout.Lawns.Add(new Area(lmin + new Vector2(0.5f), lmax - new Vector2(0.5f)));
                if (rng.NextDouble() < 0.1) { AddPlazaTrees(layout, rng, lmin, lmax, 2); return; }
                // The cap at three quarters of the plot has no effect on a full 23.6 plot, where
                // it is 17.7, but it does on shrunken ones: at half size it is about 8.9.
                Vector2 fp = Vector2.Min(new(10f + (float)rng.NextDouble() * 6f, 9f + (float)rng.NextDouble() * 5f), s * 0.75f);
                float h = rng.NextDouble() < 0.35 ? 7f : 4f;
                var house = Make(c, fp, h, Pick(houseColors, rng), district, rng.Next(3));
                layout.Buildings.Add(house);
                // Even and odd plot indices pick opposite sides. On shrunken plots this point can
                // fall within or beside the house, which is why its distance is tested before
                // planting.
                Vector2 corner = new(ix % 2 == 0 ? lmin.X + 2.5f : lmax.X - 2.5f, iz % 2 == 0 ? lmin.Y + 2.5f : lmax.Y - 2.5f);
                // A garden tree in a corner of the plot, clear of the house's eaves.
                if (rng.NextDouble() < 0.6 && Geo.PointToRect(corner, house.Min, house.Max) > 1.5f)
                    layout.Trees.Add(new Tree(corner, 6f + (float)rng.NextDouble() * 4f, 2f + (float)rng.NextDouble(), rng.Next(2)));
                break;
            }
        }
    }

    static Building Make(Vector2 c, Vector2 size, float h, Color color, District d, int style) =>
        new(c - size * 0.5f, c + size * 0.5f, h, color, d, style);

    /// <summary>
    /// Plants per by per trees at the centres of equal sub-cells, so none stands on the border;
    /// with 3 they sit at 1/6, 1/2 and 5/6 of each side.
    /// </summary>
    static void AddPlazaTrees(CityLayout layout, Random rng, Vector2 min, Vector2 max, int per = 3)
    {
        for (int i = 0; i < per; i++)
            for (int j = 0; j < per; j++)
            {
                Vector2 p = Vector2.Lerp(min, max, new Vector2((i + 0.5f) / per, (j + 0.5f) / per));
                layout.Trees.Add(new Tree(p, 5f + (float)rng.NextDouble() * 3f, 1.8f + (float)rng.NextDouble(), rng.Next(2)));
            }
    }

    static void MakePark(CityLayout layout, Random rng, Vector2 min, Vector2 max)
    {
        layout.Parks.Add(new Area(min, max));
        Vector2 c = (min + max) * 0.5f;
        for (float x = min.X + 6f; x < max.X - 4f; x += 11f)
            for (float z = min.Y + 6f; z < max.Y - 4f; z += 11f)
            {
                // Shifts each grid point by up to 3 either way so the rows do not show. The path
                // test uses the shifted point; testing the grid point would let trees drift onto
                // the paths.
                Vector2 p = new(x + (float)(rng.NextDouble() - 0.5) * 6f, z + (float)(rng.NextDouble() - 0.5) * 6f);
                // Keep the cross-shaped footpaths and a clearing at the centre free.
                if (MathF.Abs(p.X - c.X) < 5f || MathF.Abs(p.Y - c.Y) < 5f || Vector2.Distance(p, c) < 22f) continue;
                if (rng.NextDouble() < 0.25) continue;
                layout.Trees.Add(new Tree(p, 7f + (float)rng.NextDouble() * 6f, 2.5f + (float)rng.NextDouble() * 1.5f, rng.Next(2)));
            }
    }

    static void MakeLot(CityLayout layout, Random rng, Vector2 min, Vector2 max)
    {
        layout.Lots.Add(new Area(min, max));
        Vector2 c = (min + max) * 0.5f;
        // Turns every ramp by the same quarter turns, while their positions stay fixed relative to
        // the lot's centre.
        float baseYaw = rng.Next(4) * 90f;
        layout.Ramps.Add(new Ramp(c + new Vector2(-35f, -30f), baseYaw, 8f, 14f, 2.2f));
        layout.Ramps.Add(new Ramp(c + new Vector2(30f, -30f), baseYaw + 90f, 6f, 10f, 1.2f));
        layout.Ramps.Add(new Ramp(c + new Vector2(0f, 30f), baseYaw + 180f, 10f, 20f, 3.5f));
        layout.Ramps.Add(new Ramp(c + new Vector2(-35f, 35f), baseYaw + 270f, 6f, 9f, 1.5f));
    }

    // ---- lights and promenade --------------------------------------------------------------------------------

    static void PlaceLights(CityLayout layout)
    {
        const float spacing = 48f;
        float lateral = CityLayout.RoadWidth * 0.5f + 1.4f;
        foreach (var edge in layout.Network.Edges)
        {
            // Keeps lamps 8 clear of the trimmed junction ends. An edge too short for that has
            // start beyond end and gets none. With length 100 and trims of 10, lamps stand at 18
            // and 66.
            float start = edge.TrimFrom + 8f, end = edge.Length - edge.TrimTo - 8f;
            int side = 0;
            // The side counter advances even when a lamp is skipped, so the left-right alternation
            // stays tied to distance along the edge.
            for (float s = start; s <= end; s += spacing, side++)
            {
                var (p, dir) = Geo.Sample(edge.Points, s);
                Vector2 right = Geo.Right(dir);
                float sign = side % 2 == 0 ? 1f : -1f;
                Vector2 pos = p + right * lateral * sign;
                // Drops a post that would stand in or right beside a road, such as another one
                // passing close to this edge.
                if (layout.Network.Clearance(pos) < 0.8f) continue;
                // The arm reaches back over the road.
                layout.Lights.Add(new StreetLight(pos, Geo.Yaw(-right * sign)));
            }
        }
    }

    static void PlacePromenade(CityLayout layout, Random rng)
    {
        float z = layout.WaterZ - PromenadeWidth * 0.5f;
        // Covers the straight part of the shore only, from -685 in steps of 30 up to 665. Lamps
        // stand 2 from the water with their arms towards the land, and trees fall halfway between
        // them.
        for (float x = -Half + PerimeterCorner + 15f; x <= Half - PerimeterCorner - 15f; x += 30f)
        {
            layout.Lights.Add(new StreetLight(new Vector2(x, layout.WaterZ - 2f), 180f));
            if (rng.NextDouble() < 0.6) layout.Trees.Add(new Tree(new Vector2(x + 15f, z), 6f + (float)rng.NextDouble() * 3f, 2.2f, 1));
        }
    }

    /// <summary>
    /// Uses one draw and needs a non-empty array. Changing a palette's length changes which colours
    /// a given seed picks.
    /// </summary>
    static T Pick<T>(T[] items, Random rng) => items[rng.Next(items.Length)];

    static void Shuffle<T>(List<T> list, Random rng)
    {
        // Fisher-Yates from the end: j may equal i, so an item can stay where it is, and every
        // order is equally likely given uniform draws. Lists of zero or one item use no draw.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
