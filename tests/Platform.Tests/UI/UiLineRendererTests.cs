/*
 * Checks a UI graph line: how its points are placed in a rectangle, the quads it emits, and its
 * growable point list. Line builds the renderer on a headless canvas and fills in the points;
 * tests then ask Place for positions or let Populate write into a sink that keeps the corners.
 */
using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLineRendererTests
{
    sealed class QuadSink : IUiSink
    {
        public readonly List<Vector2[]> Quads = new();
        public void Quad(object? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color) =>
            Quads.Add([p0, p1, p2, p3]);
    }

    static UiLineRenderer Line(params Vector3[] points)
    {
        var h = new UiHarness();
        var line = h.Box("Graph", 0f, 0f, 200f, 100f, graphic: false).gameObject.AddComponent<UiLineRenderer>();
        // The count has to be set first, because SetPosition refuses an index at or past it.
        line.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
        return line;
    }

    [Fact]
    public void EachSegment_IsOneQuad_WidthWide_AroundThePointsScaledFromTheLowerLeft()
    {
        var line = Line(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(2f, 3f, 0f));
        // A point is multiplied by the scale and added to the rectangle's lower-left corner. Point
        // 0 becomes (-100 + 0 * 50, -50 + 1 * 20) = (-100, -30) and point 2 becomes (-100 + 100,
        // -50 + 60) = (0, 10). Three points make two segments, hence two quads.
        line.pointScale = new Vector2(50f, 20f);
        line.width = 4f;
        var sink = new QuadSink();
        var rect = new Rect(-100f, -50f, 200f, 100f);
        line.Populate(sink, rect, Color.white, 1f);
        Assert.Equal(2, sink.Quads.Count);
        Assert.Equal(new Vector2(-100f, -30f), line.Place(0, rect));
        Assert.Equal(new Vector2(0f, 10f), line.Place(2, rect));
        // the flat first segment: 4 units tall, run half a width past both ends, corners in the image order
        var q = sink.Quads[0];
        // The segment runs from x -100 to -50 at y -30. Half the width is 2, so it spans -102 to
        // -48 and -32 to -28. Corners go lower left, upper left, upper right, lower right.
        Assert.Equal(new Vector2(-102f, -32f), q[0]);
        Assert.Equal(new Vector2(-102f, -28f), q[1]);
        Assert.Equal(new Vector2(-48f, -28f), q[2]);
        Assert.Equal(new Vector2(-48f, -32f), q[3]);
    }

    [Fact]
    public void PointsOutsideTheRectangle_AreHeldAtItsEdge()
    {
        var line = Line(new Vector3(-5f, -5f, 0f), new Vector3(500f, 500f, 0f));
        var rect = new Rect(0f, 0f, 200f, 100f);
        Assert.Equal(Vector2.Zero, line.Place(0, rect));
        Assert.Equal(new Vector2(200f, 100f), line.Place(1, rect));
    }

    [Fact]
    public void GrowingThePointCount_KeepsThePoints_AndIndexesPastItAreRefused()
    {
        var line = Line(new Vector3(1f, 2f, 3f));
        // Growing from 1 to 3 keeps the first point, z included, and fills the new ones with zero.
        // Valid indexes are then 0 to 2, so 3 is refused.
        line.positionCount = 3;
        Assert.Equal(new Vector3(1f, 2f, 3f), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.False(line.raycastTarget, "a graph line takes no pointer hits");
    }
}
