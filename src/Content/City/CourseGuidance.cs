using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// The race course's marks in the world: chevron boards on the outside of every turn the drivers must brake for,
/// and a tall gate over each checkpoint (the race shows only the next one).
/// </summary>
public static class CourseGuidance
{
    /// <summary>A bend that can be held at no more than this (m/s, about 70 km/h) gets chevron boards.</summary>
    public const float ChevronSpeed = 19f;
    /// <summary>Board size, metres, and the height of its lower edge.</summary>
    public const float BoardWidth = 6f, BoardHeight = 2f, BoardLift = 1.2f;
    /// <summary>Gate: pillar height and the banner's depth, metres.</summary>
    public const float GateHeight = 7.5f, BannerDepth = 1.6f;

    static readonly Color boardBlack = new(0.05f, 0.05f, 0.06f);
    static readonly Color chevronYellow = new(1f, 0.82f, 0.05f);
    static readonly Color postGrey = new(0.55f, 0.56f, 0.58f);
    static readonly Color gateOrange = new(1f, 0.42f, 0.05f);
    static readonly Color checkWhite = new(0.97f, 0.97f, 0.97f);
    static readonly Color checkDark = new(0.08f, 0.08f, 0.1f);

    /// <summary>A turn to mark: the slowest waypoint of a run of slow ones, and the way in and out of it.</summary>
    public readonly record struct Turn(Vector3 Apex, Vector3 In, Vector3 Out, float Speed)
    {
        /// <summary>+1 for a turn to the right, −1 to the left.</summary>
        public int Side => Vector3.Cross(In, Out).Y >= 0f ? 1 : -1;
    }

    /// <summary>The turns of a waypoint chain that need braking: each run of waypoints slower than <see cref="ChevronSpeed"/> is one turn.</summary>
    public static List<Turn> BrakingTurns(IReadOnlyList<Vector3> points, bool loop)
    {
        var turns = new List<Turn>();
        int n = points.Count;
        if (n < 3) return turns;
        var speeds = Car.BendSpeeds(points, loop);
        int i = 0;
        while (i < n)
        {
            if (speeds[i] >= ChevronSpeed) { i++; continue; }
            // The apex is where the line turns most: the corner point of a junction, the middle of a bend.
            int start = i, slowest = i, apex = i;
            float sharpest = -1f;
            while (i < n && speeds[i] < ChevronSpeed)
            {
                if (speeds[i] < speeds[slowest]) slowest = i;
                float turn = TurnAt(points, i, loop);
                if (turn > sharpest) { sharpest = turn; apex = i; }
                i++;
            }
            int before = loop ? (start - 2 + n) % n : System.Math.Max(0, start - 2);
            int after = loop ? (i + 1) % n : System.Math.Min(n - 1, i + 1);
            Vector3 inDir = Flat(points[start] - points[before]), outDir = Flat(points[after] - points[System.Math.Max(0, i - 1)]);
            if (inDir.LengthSquared() < 1e-4f || outDir.LengthSquared() < 1e-4f) continue;
            inDir = Vector3.Normalize(inDir);
            outDir = Vector3.Normalize(outDir);
            turns.Add(new Turn(Corner(points[start], inDir, points[after], outDir) ?? points[apex], inDir, outDir, speeds[slowest]));
        }
        return turns;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Where the way in and the way out meet: the corner a chain of evenly spaced points cuts. None when they barely cross.
    static Vector3? Corner(Vector3 a, Vector3 inDir, Vector3 b, Vector3 outDir)
    {
        float den = inDir.X * outDir.Z - inDir.Z * outDir.X;
        if (MathF.Abs(den) < 0.5f) return null;
        Vector3 d = b - a;
        float s = (d.X * outDir.Z - d.Z * outDir.X) / den;
        return new Vector3(a.X + inDir.X * s, a.Y, a.Z + inDir.Z * s);
    }

    // Heading change at one waypoint between its two segments, radians; none at the ends of an open chain.
    static float TurnAt(IReadOnlyList<Vector3> points, int i, bool loop)
    {
        int n = points.Count;
        if (!loop && (i == 0 || i == n - 1)) return 0f;
        Vector3 a = Flat(points[i] - points[(i - 1 + n) % n]), b = Flat(points[(i + 1) % n] - points[i]);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        return MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
    }

    /// <summary>Where a turn's board stands: beyond the outside of the turn, further out the sharper it is.</summary>
    public static Vector3 BoardSpot(Turn t)
    {
        var outward = t.In - t.Out;
        if (outward.LengthSquared() < 1e-4f) outward = Vector3.Cross(Vector3.UnitY, t.In) * t.Side;
        outward = Vector3.Normalize(outward);
        float sharp = MathF.Acos(System.Math.Clamp(Vector3.Dot(t.In, t.Out), -1f, 1f)) / (MathF.PI / 2f);
        float reach = CityLayout.RoadWidth * 0.5f + 2.5f + 5f * System.Math.Clamp(sharp, 0f, 1f);
        return t.Apex + outward * reach;
    }

    /// <summary>Puts the chevron boards of a course under <paramref name="parent"/>.</summary>
    public static void PlaceBoards(Engine engine, Transform parent, IReadOnlyList<Vector3> waypoints, bool loop, Material material)
    {
        var right = ChevronBoard(1);
        var left = ChevronBoard(-1);
        int k = 0;
        foreach (var t in BrakingTurns(waypoints, loop))
        {
            var go = new GameObject(engine, "chevrons " + k++);
            go.transform.SetParent(parent);
            go.transform.SetPositionAndRotation(BoardSpot(t), Rotations.Euler(0f, MathF.Atan2(t.In.X, t.In.Z) * (180f / MathF.PI), 0f));
            go.AddComponent<MeshFilter>().sharedMesh = t.Side > 0 ? right : left;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    /// <summary>
    /// A black board with three yellow chevrons pointing to <paramref name="side"/> (+1 right), its face toward a
    /// driver coming along +z, on two posts.
    /// </summary>
    public static Mesh ChevronBoard(int side)
    {
        var b = new MeshBuilder();
        float w = BoardWidth * 0.5f, bottom = BoardLift, top = BoardLift + BoardHeight, mid = (top + bottom) * 0.5f;
        Face(b, new(-w, top, 0f), new(w, top, 0f), new(w, bottom, 0f), new(-w, bottom, 0f), boardBlack);
        // The back, so the board is solid seen from behind.
        Face(b, new(w, top, 0.06f), new(-w, top, 0.06f), new(-w, bottom, 0.06f), new(w, bottom, 0.06f), postGrey, front: false);
        float inset = 0.22f, arm = 0.55f, stroke = 0.45f;
        for (int c = -1; c <= 1; c++)
        {
            float cx = c * BoardWidth / 3.4f;
            float x0 = cx - arm * 0.5f, t = top - inset, bo = bottom + inset;
            Vector3 P(float x, float y) => new(x * side, y, -0.03f);
            // Upper and lower arms of the chevron.
            Face(b, P(x0, t), P(x0 + stroke, t), P(x0 + stroke + arm, mid), P(x0 + arm, mid), chevronYellow);
            Face(b, P(x0 + arm, mid), P(x0 + stroke + arm, mid), P(x0 + stroke, bo), P(x0, bo), chevronYellow);
        }
        b.Box(new Vector3(-w * 0.7f, bottom * 0.5f, 0.03f), new Vector3(0.12f, bottom, 0.12f), postGrey);
        b.Box(new Vector3(w * 0.7f, bottom * 0.5f, 0.03f), new Vector3(0.12f, bottom, 0.12f), postGrey);
        return b.Build(side > 0 ? "chevrons right" : "chevrons left");
    }

    // A quad facing −z (towards a driver coming along +z) whatever order its corners come in; front: false faces +z.
    static void Face(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Color color, bool front = true)
    {
        float nz = Vector3.Cross(c1 - a, c2 - a).Z;
        bool towardMinusZ = nz < 0f;
        if (towardMinusZ == front) b.Quad(a, c1, c2, d, color);
        else b.Quad(a, d, c2, c1, color);
    }

    /// <summary>
    /// A gate across the road over a checkpoint: two orange pillars just off the carriageway and a chequered banner
    /// between their tops, seen from both ways.
    /// </summary>
    public static Mesh Gate(float width)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f;
        b.Box(new Vector3(-w, GateHeight * 0.5f, 0f), new Vector3(0.7f, GateHeight, 0.7f), gateOrange);
        b.Box(new Vector3(w, GateHeight * 0.5f, 0f), new Vector3(0.7f, GateHeight, 0.7f), gateOrange);
        int squares = (int)MathF.Round(width / (BannerDepth * 0.5f));
        float size = width / squares, rowH = BannerDepth * 0.5f, top = GateHeight;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
            {
                float x0 = -w + i * size, x1 = x0 + size, y1 = top - row * rowH, y0 = y1 - rowH;
                var color = (i + row) % 2 == 0 ? checkWhite : checkDark;
                Face(b, new(x0, y1, -0.2f), new(x1, y1, -0.2f), new(x1, y0, -0.2f), new(x0, y0, -0.2f), color);
                Face(b, new(x0, y1, 0.2f), new(x1, y1, 0.2f), new(x1, y0, 0.2f), new(x0, y0, 0.2f), color, front: false);
            }
        return b.Build("checkpoint gate");
    }
}
