using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Clips children to this element's bounds (drawing and pointer hits), like <see cref="RectMask2D"/>, and can hide
/// its own graphic. Cutting to a sprite's shape is not done yet: children are clipped to the bounding rectangle.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Draw the masking graphic itself.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
