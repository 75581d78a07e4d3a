using System.Numerics;

namespace Platform.UI;

/// <summary>A component on a graphic's object that can turn pointer hits on it down.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False makes a hit at <paramref name="screenPoint"/> (window pixels, bottom-left origin) pass through.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
