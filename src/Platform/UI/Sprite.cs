using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A region of a texture for images. <see cref="rect"/> is in texture pixels with the origin at the texture's
/// bottom-left; <see cref="border"/> (left, bottom, right, top, pixels) marks the corners a sliced image keeps
/// unscaled.
/// </summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rect.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }
    public string name { get; set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0 || rect.height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {rect} is outside the {texture.width}x{texture.height} texture");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, name ?? texture.name);
    }

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Texture coordinates of the rect: u left to right, v from the image's top row (0) down.</summary>
    internal void Uv(out float u0, out float vTop, out float u1, out float vBottom)
    {
        float w = texture.width, h = texture.height;
        u0 = rect.xMin / w;
        u1 = rect.xMax / w;
        vTop = 1f - rect.yMax / h;
        vBottom = 1f - rect.yMin / h;
    }
}
