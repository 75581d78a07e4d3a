using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// A line through a list of points drawn in a UI rectangle, like a line renderer in the rectangle's plane. Point
/// (x, y) lands at the rectangle's lower-left corner plus (x × <see cref="pointScale"/>.X, y × <see cref="pointScale"/>.Y)
/// canvas units, held inside the rectangle; z is kept but not drawn. Takes no pointer hits by default.
/// </summary>
public sealed class UiLineRenderer : Graphic
{
    Vector3[] points = [];

    public UiLineRenderer() => raycastTarget = false;

    /// <summary>Line width in canvas units.</summary>
    public float width { get; set; } = 3f;

    /// <summary>Canvas units per point unit, along x and y.</summary>
    public Vector2 pointScale { get; set; } = Vector2.One;

    /// <summary>Number of points; growing keeps the existing ones, new ones start at the origin.</summary>
    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length) Array.Resize(ref points, value);
        }
    }

    /// <exception cref="ArgumentOutOfRangeException">index is not below <see cref="positionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, points.Length);
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Where point <paramref name="index"/> is drawn in the graphic's own space for <paramref name="rect"/>.</summary>
    public Vector2 Place(int index, Rect rect)
    {
        var p = points[index];
        return new Vector2(
            Mathf.Clamp(rect.xMin + p.X * pointScale.X, rect.xMin, rect.xMax),
            Mathf.Clamp(rect.yMin + p.Y * pointScale.Y, rect.yMin, rect.yMax));
    }

    internal override void Populate(IUiSink sink, Rect rect, Color color, float pixelsPerUnit)
    {
        float half = width * 0.5f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = Place(i, rect), b = Place(i + 1, rect);
            Vector2 d = b - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            // Run each segment half a width past both ends so the joints show no gaps.
            d /= len;
            Vector2 n = new Vector2(-d.Y, d.X) * half;
            a -= d * half;
            b += d * half;
            // Same corner order as an axis-aligned quad (bottom-left, top-left, top-right, bottom-right) turned along the segment.
            sink.Quad(null, a - n, a + n, b + n, b - n, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        }
    }
}
