using System.Numerics;
using Platform.Math;

namespace Platform.UI;

/// <summary>
/// Receives what a graphic draws: quads in the graphic's own rectangle space (canvas units, y up), corners in order
/// bottom-left, top-left, top-right, bottom-right. Texture coordinates have v = 0 at the image's top row. The
/// texture is a <see cref="Rendering.Texture2D"/>, a <see cref="Rendering.RenderTexture"/>, a font page, or null
/// for plain colour.
/// </summary>
internal interface IUiSink
{
    void Quad(object? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color);
}
