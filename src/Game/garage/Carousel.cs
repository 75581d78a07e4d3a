using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.garage;

/// <summary>
/// A horizontal strip of slot objects under a parent: the selected slot at full size, the others easing down to
/// 0.4, the strip easing so the selected slot sits at the centre (60 canvas units per slot).
/// </summary>
public static class Carousel
{
    public const float Spacing = 60f;
    public const float SmallScale = 0.4f;

    static readonly Vector3 small = new(SmallScale, SmallScale, SmallScale);

    /// <summary>One physics step over the first <paramref name="count"/> items.</summary>
    public static void Step(RectTransform? parent, IReadOnlyList<GameObject> items, int count, int selected)
    {
        int n = System.Math.Min(count, items.Count);
        for (int i = 0; i < n; i++)
        {
            var t = items[i].transform;
            t.localScale = i == selected ? Vector3.One : Vectors.Lerp(t.localScale, small, 0.1f);
        }
        if (parent is null) return;
        Vector2 target = new(selected * -Spacing, 0f);
        parent.anchoredPosition = Vectors.Lerp(parent.anchoredPosition, target, 0.2f);
    }

    /// <summary>(Re)fills: the strip jumps to the selected slot and only the first <paramref name="count"/> items show.</summary>
    public static void Fill(RectTransform? parent, IReadOnlyList<GameObject> items, int count, int selected)
    {
        if (parent is not null) parent.anchoredPosition = new Vector2(selected * -Spacing, 0f);
        for (int i = 0; i < items.Count; i++) items[i].SetActive(i < count);
    }
}
