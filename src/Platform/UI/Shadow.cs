using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.UI;

/// <summary>Draws its graphic once more behind itself, offset by <see cref="effectDistance"/> (canvas units) in <see cref="effectColor"/>: text that stays readable over the city.</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance { get; set; } = new(1f, -1f);
    /// <summary>Multiply the shadow's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    internal virtual int Copies => 1;

    internal virtual Vector2 Offset(int copy) => effectDistance;
}

/// <summary>A shadow on four sides: an outline around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override int Copies => 4;

    internal override Vector2 Offset(int copy)
    {
        var d = effectDistance;
        return copy switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
