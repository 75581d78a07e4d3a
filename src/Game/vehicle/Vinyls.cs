using Platform.Core;
using Platform.UI;

namespace Game.vehicle;

/// <summary>
/// The decal sprite catalogue, in the order the livery editor lists it: shapes, numbers, logos, patterns, other,
/// emojis. A saved category code picks the array (0 shapes, 2 logos, 3 patterns, 4 other, 5 emojis); code 1 is
/// never saved, so the numbers are reached only through the editor's own lists.
/// </summary>
public sealed class Vinyls : Behaviour
{
    public Sprite[] shapes = [];
    public Sprite[] numbers = [];
    public Sprite[] logos = [];
    public Sprite[] patterns = [];
    public Sprite[] other = [];
    public Sprite[] emojis = [];

    /// <summary>The sprites a saved category code draws from, or null for a code that draws nothing new.</summary>
    public Sprite[]? ForCategory(int code) => code switch
    {
        0 => shapes,
        2 => logos,
        3 => patterns,
        4 => other,
        5 => emojis,
        _ => null,
    };

    /// <summary>Sprite <paramref name="index"/> of category <paramref name="code"/>, or null when there is none.</summary>
    public Sprite? Sprite(int code, int index)
    {
        var list = ForCategory(code);
        return list is not null && (uint)index < (uint)list.Length ? list[index] : null;
    }

    /// <summary>The six arrays in catalogue order.</summary>
    public Sprite[][] All => [shapes, numbers, logos, patterns, other, emojis];
}
