using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.city;

/// <summary>
/// The top-down picture of the city for the minimap and the big map, and the world rectangle it covers.
/// The picture is laid out the way the map places world points, map point = (−x·scale, −z·scale): the picture's
/// left edge is the rectangle's largest x and its top row the smallest z, so a world point (x, y, z) falls on
/// column (xMax − x) / (xMax − xMin) · width and row (z − zMin) / (zMax − zMin) · height (row 0 at the top).
/// Hung with its centre at map point (−centre.x·scale, −centre.z·scale) and sized <see cref="MapSize"/>, the
/// picture lines up with every map point.
/// </summary>
public class CityMap : Behaviour
{
    public Texture2D? texture;
    /// <summary>World x and z of the covered rectangle's corners.</summary>
    public Vector2 worldMin;
    public Vector2 worldMax;

    public Vector2 WorldCentre => (worldMin + worldMax) * 0.5f;

    /// <summary>Pixel (column, row from the top, fractional) of a world point.</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        if (texture is null) return Vector2.Zero;
        float u = (worldMax.X - world.X) / (worldMax.X - worldMin.X) * texture.width;
        float v = (world.Z - worldMin.Y) / (worldMax.Y - worldMin.Y) * texture.height;
        return new Vector2(u, v);
    }

    /// <summary>The map point of a world point, (−x·scale, −z·scale).</summary>
    public static Vector2 MapPoint(Vector3 world, float scale) => new(-world.X * scale, -world.Z * scale);

    /// <summary>Where the picture's centre goes on the map.</summary>
    public Vector2 MapCentre(float scale) => new(-WorldCentre.X * scale, -WorldCentre.Y * scale);

    /// <summary>The picture's size in map units.</summary>
    public Vector2 MapSize(float scale) => (worldMax - worldMin) * scale;
}
