using Platform.Core;

namespace Platform.UI;

/// <summary>Clips everything under this element to its rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour
{
}
