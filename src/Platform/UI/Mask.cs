using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Clips children to this element: to its bounds, and when its graphic is an image with a sprite, to that sprite's
/// shape stretched over the bounds (a disc makes a round minimap), for drawing and pointer hits alike. The innermost
/// sprite mask wins where masks nest. <see cref="showMaskGraphic"/> off keeps the masking image itself unseen.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Draw the masking graphic itself.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
