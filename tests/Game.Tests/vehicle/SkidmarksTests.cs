/*
 * Checks the skid mark ring buffer and the mesh built from it. AddSkidMark stores a mark, links it
 * to its predecessor by index and asks for a rebuild. Rebuild, called directly or at the end of a
 * frame, turns linked pairs of marks into quads. A strip is a chain of such links: a test passes
 * back the index it got from the last call, or -1 to start a new strip.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Core;

namespace Game.Tests.vehicle;

public class SkidmarksTests
{
    static Skidmarks NewStrip(int maxMarks = 1024)
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        var go = new GameObject(engine, "Skidmarks");
        // The object stays inactive until maxMarks is set, so the component does not come alive
        // with the default ring size.
        go.SetActive(false);
        var s = go.AddComponent<Skidmarks>();
        s.maxMarks = maxMarks;
        go.SetActive(true);
        return s;
    }

    /// <summary>Triangles of the mesh that cover any area (the unused tail of the buffers is collapsed).</summary>
    static int LiveTriangles(Skidmarks s)
    {
        var m = s.SkidMesh!;
        var t = m.triangles;
        var v = m.vertices;
        int live = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() > 1e-12f) live++;
        return live;
    }

    /// <summary>
    /// A refused mark returns -1, the same value that starts a new strip, so a caller can pass it
    /// straight back as the last index.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, -1)]
    [InlineData(-5f, -1)]
    public void AddSkidMark_NegativeIntensity_AddsNothing(float intensity, int expected)
    {
        var s = NewStrip();
        Assert.Equal(expected, s.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1));
        Assert.Equal(0, s.NumMarks);
        Assert.False(s.PendingRebuild, "a refused mark must not ask for a rebuild");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(3.7f, 1f)]
    public void AddSkidMark_CapsIntensityAtOne_AndLiftsThePointOffTheGround(float intensity, float stored)
    {
        var s = NewStrip();
        // The normal is tilted, so the check fails if the 0.02 lift goes straight up and not along
        // the normal.
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));
        int i = s.AddSkidMark(new Vector3(2, 1, 3), normal, intensity, -1);
        Assert.Equal(0, i);
        Assert.Equal(stored, s.Mark(0).intensity);
        Assert.Equal(new Vector3(2, 1, 3) + normal * 0.02f, s.Mark(0).pos);
        Assert.Equal(-1, s.Mark(0).lastIndex);
    }

    [Fact]
    public void AddSkidMark_FirstMarkOfAStrip_TakesTheSecondMarksEdges()
    {
        // A single mark has no direction of travel, so its edges can be worked out only when the
        // second mark arrives. The edges lie 0.1375 to either side, which makes the strip 0.275
        // wide.
        var s = NewStrip();
        int a = s.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 0.5f, -1);
        int b = s.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.5f, a);
        // The turn gives this mark another side vector: normalize((1,0,1) × (0,1,0)) is about
        // (-0.71, 0, 0.71). If it overwrote the edges of the second mark, the tangent checks below
        // would notice.
        int c = s.AddSkidMark(new Vector3(1, 0, 2), Vector3.UnitY, 0.5f, b);
        var first = s.Mark(a);
        var second = s.Mark(b);

        // Driving along +z on flat ground: side = normalize((0,0,1) × (0,1,0)) = (−1,0,0), so posl lies towards −x.
        Assert.Equal(new Vector4(-1, 0, 0, 1), second.tangent);
        Assert.Equal(second.tangent, first.tangent);
        Assert.Equal(first.pos + new Vector3(-0.1375f, 0, 0), first.posl);
        Assert.Equal(first.pos - new Vector3(-0.1375f, 0, 0), first.posr);
        Assert.Equal(second.pos + new Vector3(-0.1375f, 0, 0), second.posl);
        // The second mark continues a strip, so the third leaves its edges alone.
        Assert.Equal(new Vector4(-1, 0, 0, 1), s.Mark(b).tangent);
        Assert.NotEqual(s.Mark(c).tangent, s.Mark(b).tangent);
        Assert.Equal(b, s.Mark(c).lastIndex);
    }

    [Fact]
    public void AddSkidMark_WrapsTheRingAtMaxMarks_AndReturnsTheRunningCount()
    {
        var s = NewStrip(maxMarks: 8);
        int last = -1;
        for (int i = 0; i < 11; i++)
        {
            // The returned index keeps counting past the ring size. The slot is that index modulo
            // 8, so mark 10 lands in slot 2.
            int idx = s.AddSkidMark(new Vector3(0, 0, i), Vector3.UnitY, 0.5f, last);
            Assert.Equal(i, idx);
            last = idx;
        }
        Assert.Equal(11, s.NumMarks);
        // Marks 8, 9, 10 overwrote slots 0, 1, 2.
        Assert.Equal(new Vector3(0, 0.02f, 10), s.Mark(2).pos);
        // The link holds the running index 9, not slot 1. That is how a predecessor that has since
        // been overwritten can be recognised.
        Assert.Equal(9, s.Mark(2).lastIndex);
        Assert.Equal(new Vector3(0, 0.02f, 3), s.Mark(3).pos);
    }

    /// <summary>
    /// With a break every 5 marks, 10 marks form two strips of 5 with 4 quads each, so 8. With 2000
    /// marks in a ring of 1024, marks 976 to 1999 are stored and a predecessor must be above 976,
    /// so marks 978 to 1999 draw: 1022 quads.
    /// </summary>
    [Theory]
    // marks, ring size, strip breaks every n marks (0: never), expected quads
    [InlineData(1, 16, 0, 0)]
    [InlineData(2, 16, 0, 1)]
    [InlineData(10, 16, 0, 9)]
    [InlineData(10, 16, 5, 8)]
    // Ring of 8 after 11 marks of one strip: marks 3..10 are stored; a quad needs its predecessor's index above
    // 11 − 8 = 3, so marks 5..10 draw.
    [InlineData(11, 8, 0, 6)]
    [InlineData(2000, 1024, 0, 1022)]
    public void Rebuild_MakesOneQuadPerMarkWhosePredecessorIsStored(int marks, int ring, int breakEvery, int quads)
    {
        var s = NewStrip(ring);
        int last = -1;
        for (int i = 0; i < marks; i++)
        {
            if (breakEvery > 0 && i % breakEvery == 0) last = -1;
            last = s.AddSkidMark(new Vector3(MathF.Sin(i * 0.1f), 0, i * 0.5f), Vector3.UnitY, 0.7f, last);
        }
        s.Rebuild();
        Assert.Equal(quads, s.QuadCount);
        // Each quad is two triangles. Counting only those with area also proves that quads outside
        // the expected ones are collapsed.
        Assert.Equal(quads * 2, LiveTriangles(s));
    }

    [Fact]
    public void Rebuild_QuadLayout_FollowsPredecessorThenMark()
    {
        var s = NewStrip();
        int a = s.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 0.25f, -1);
        s.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.75f, a);
        s.Rebuild();
        var m = s.SkidMesh!;
        Assert.Equal(s.Mark(0).posl, m.vertices[0]);
        Assert.Equal(s.Mark(0).posr, m.vertices[1]);
        Assert.Equal(s.Mark(1).posl, m.vertices[2]);
        Assert.Equal(s.Mark(1).posr, m.vertices[3]);
        // Intensity travels in the vertex alpha, with the predecessor's value on the first two
        // vertices, so a mark fades along the quad. The colour channels stay zero.
        Assert.Equal([0.25f, 0.25f, 0.75f, 0.75f], m.colors.Take(4).Select(c => c.a));
        Assert.All(m.colors.Take(4), c => Assert.Equal(0f, c.r + c.g + c.b));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], m.uv.Take(4));
        // Both triangles share the edge between vertices 1 and 2 and wind the same way, so the
        // quad faces one side as a whole.
        Assert.Equal([0, 2, 1, 2, 3, 1], m.triangles.Take(6));
    }

    [Fact]
    public void Mesh_IsRebuiltAtTheEndOfAFrameWithNewMarks_AndNotOtherwise()
    {
        var s = NewStrip();
        var loop = new Platform.Hosting.GameLoop(s.Engine);
        // This first frame gets startup out of the way, so a later change of version comes from
        // the new marks.
        loop.RunHeadlessFrame(0.02f);
        s.transform.position = new Vector3(5, 5, 5);
        int a = s.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        s.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, 1f, a);
        // The version is read after the marks are added and before the frame, so the increase
        // checked below belongs to the rebuild at the end of that frame.
        int version = s.SkidMesh!.Version;
        Assert.True(s.PendingRebuild);
        loop.RunHeadlessFrame(0.02f);
        Assert.Equal(1, s.QuadCount);
        Assert.False(s.PendingRebuild);
        int afterRebuild = s.SkidMesh.Version;
        Assert.True(afterRebuild > version, "a frame with new marks rebuilds the mesh");
        loop.RunHeadlessFrame(0.02f);
        Assert.Equal(afterRebuild, s.SkidMesh.Version);
    }

    [Fact]
    public void Strip_MovesItselfToTheWorldOriginWhenItStarts()
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        var go = new GameObject(engine, "Skidmarks");
        // The object must be moved before its first frame, when the strip starts. Mark positions
        // go into the mesh unchanged as vertices, so an object away from the origin would draw
        // them shifted.
        go.transform.position = new Vector3(3, 4, 5);
        go.AddComponent<Skidmarks>();
        new Platform.Hosting.GameLoop(engine).RunHeadlessFrame(0.02f);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }
}
