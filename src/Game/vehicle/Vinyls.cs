using Platform.Core;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>
/// The decal sprite catalogue, in the order the livery editor lists it: shapes, numbers, logos, patterns, other,
/// emojis. A saved category code picks the array (0 shapes, 2 logos, 3 patterns, 4 other, 5 emojis); code 1 is
/// never saved, so the numbers are reached only through the editor's own lists.
/// </summary>
public sealed class Vinyls : Behaviour
{
    public Texture2D[] shapes = [];
    public Texture2D[] numbers = [];
    public Texture2D[] logos = [];
    public Texture2D[] patterns = [];
    public Texture2D[] other = [];
    public Texture2D[] emojis = [];

    /// <summary>The sprites a saved category code draws from, or null for a code that draws nothing new.</summary>
    public Texture2D[]? ForCategory(int code) => code switch
    {
        0 => shapes,
        2 => logos,
        3 => patterns,
        4 => other,
        5 => emojis,
        _ => null,
    };

    /// <summary>Sprite <paramref name="index"/> of category <paramref name="code"/>, or null when there is none.</summary>
    public Texture2D? Sprite(int code, int index)
    {
        var list = ForCategory(code);
        return list is not null && (uint)index < (uint)list.Length ? list[index] : null;
    }

    /// <summary>The six arrays in catalogue order.</summary>
    public Texture2D[][] All => [shapes, numbers, logos, patterns, other, emojis];
}
