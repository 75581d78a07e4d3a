/*
 * Rasterises a layout into a square texture by writing straight into the texture's byte array.
 * Paint first colours each pixel by the ground under its centre, then lays parks, lawns, buildings
 * and roads over that in turn, so whatever is drawn later wins. Shapes go from world to pixel
 * through PixelOf, the base pass goes from pixel to world through WorldOf, and both end in Put.
 * The two conversions must stay inverses of each other, or shapes drift off the ground beneath
 * them.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.City;

/// <summary>Paints the top-down map picture of a layout on the CPU, in the orientation <c>Game.city.CityMap</c> documents.</summary>
public static class CityMapPainter
{
    public static readonly Color Land = new(0.30f, 0.32f, 0.35f);
    public static readonly Color Block = new(0.22f, 0.24f, 0.27f);
    public static readonly Color Road = new(0.88f, 0.89f, 0.90f);
    public static readonly Color Park = new(0.33f, 0.58f, 0.32f);
    public static readonly Color Water = new(0.20f, 0.42f, 0.66f);
    public static readonly Color Countryside = new(0.36f, 0.46f, 0.32f);

    public static Texture2D Paint(CityLayout layout, int size = 1024)
    {
        var tex = new Texture2D(size, size, "CityMap");
        var px = tex.Pixels;
        // Taken from the mesher, so the land on the map ends where the pavement of the 3D ground
        // ends.
        float land = CityMesher.LandEdge;
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                Vector2 w = WorldOf(layout, size, col + 0.5f, row + 0.5f);
                // Water is tested first, which is why the land test needs no upper limit on Y.
                var c = w.Y > layout.WaterZ ? Water : MathF.Abs(w.X) < land && w.Y > -land ? Land : Countryside;
                Put(px, size, col, row, c);
            }
        foreach (var a in layout.Parks) FillRect(layout, tex, a.Min, a.Max, Park);
        foreach (var a in layout.Lawns) FillRect(layout, tex, a.Min, a.Max, Color.Lerp(Land, Park, 0.35f));
        foreach (var b in layout.Buildings) FillRect(layout, tex, b.Min, b.Max, Block);
        foreach (var road in layout.Roads)
            for (int i = 0; i < road.SegmentCount; i++)
            {
                var (a, b) = road.Segment(i);
                StrokeSegment(layout, tex, a, b, road.Width * 0.5f, Road);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The world ground point at a (fractional) pixel of the picture.</summary>
    public static Vector2 WorldOf(CityLayout layout, int size, float col, float row)
    {
        // Columns run against X and rows run with Y. On a map from -100 to 100 at size 1024,
        // column 0 is X = 100, column 512 is X = 0 and row 0 is Y = -100.
        Vector2 min = layout.MapMin, max = layout.MapMax;
        return new Vector2(max.X - col / size * (max.X - min.X), min.Y + row / size * (max.Y - min.Y));
    }

    /// <summary>The (fractional) pixel a world ground point falls on.</summary>
    public static Vector2 PixelOf(CityLayout layout, int size, Vector2 world)
    {
        Vector2 min = layout.MapMin, max = layout.MapMax;
        return new Vector2((max.X - world.X) / (max.X - min.X) * size, (world.Y - min.Y) / (max.Y - min.Y) * size);
    }

    static void FillRect(CityLayout layout, Texture2D tex, Vector2 min, Vector2 max, Color c)
    {
        // X is mirrored, so the world minimum gives the larger column; the Min and Max below put
        // the corners back in order. Floor and Ceiling take in partly covered pixels.
        Vector2 p0 = PixelOf(layout, tex.width, min), p1 = PixelOf(layout, tex.width, max);
        int c0 = (int)MathF.Floor(MathF.Min(p0.X, p1.X)), c1 = (int)MathF.Ceiling(MathF.Max(p0.X, p1.X));
        int r0 = (int)MathF.Floor(MathF.Min(p0.Y, p1.Y)), r1 = (int)MathF.Ceiling(MathF.Max(p0.Y, p1.Y));
        for (int r = System.Math.Max(0, r0); r < System.Math.Min(tex.height, r1); r++)
            for (int col = System.Math.Max(0, c0); col < System.Math.Min(tex.width, c1); col++)
                Put(tex.Pixels, tex.width, col, r, c);
    }

    static void StrokeSegment(CityLayout layout, Texture2D tex, Vector2 a, Vector2 b, float halfWidth, Color c)
    {
        Vector2 pa = PixelOf(layout, tex.width, a), pb = PixelOf(layout, tex.width, b);
        // The scale comes from the X extent alone, so strokes have their true width when the map
        // is as deep as it is wide.
        float pxPerM = tex.width / (layout.MapMax.X - layout.MapMin.X);
        float hw = halfWidth * pxPerM;
        int c0 = (int)MathF.Floor(MathF.Min(pa.X, pb.X) - hw - 1), c1 = (int)MathF.Ceiling(MathF.Max(pa.X, pb.X) + hw + 1);
        int r0 = (int)MathF.Floor(MathF.Min(pa.Y, pb.Y) - hw - 1), r1 = (int)MathF.Ceiling(MathF.Max(pa.Y, pb.Y) + hw + 1);
        for (int r = System.Math.Max(0, r0); r < System.Math.Min(tex.height, r1); r++)
            for (int col = System.Math.Max(0, c0); col < System.Math.Min(tex.width, c1); col++)
                if (Geo.DistanceToSegment(new Vector2(col + 0.5f, r + 0.5f), pa, pb) <= hw) Put(tex.Pixels, tex.width, col, r, c);
    }

    static void Put(byte[] px, int width, int col, int row, Color c)
    {
        // Four bytes per pixel, row by row. There is no bounds check here; callers clip to the
        // texture first.
        int i = (row * width + col) * 4;
        px[i] = (byte)(c.r * 255f);
        px[i + 1] = (byte)(c.g * 255f);
        px[i + 2] = (byte)(c.b * 255f);
        px[i + 3] = 255;
    }
}
