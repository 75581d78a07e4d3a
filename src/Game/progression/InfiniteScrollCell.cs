using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.progression;

/// <summary>One prize card of the reveal strip or the offer popup: its picture and name, scaled by how far it is from the middle.</summary>
public sealed class InfiniteScrollCell : Behaviour
{
    public float sizeFactor = 1f;
    public Text? prizeInfo;
    public Image? prizeImage;
    /// <summary>The card, scaled by the reveal strip.</summary>
    public RectTransform? cellRect;
    /// <summary>The picture.</summary>
    public RectTransform? iconRect;
    /// <summary>The card's frame, scaled by the offer popup.</summary>
    public RectTransform? sizePanelRect;
    public float normalizedSize = 1f;
    public Vector2 defaultSizeDelta;
    public Prize? prize;

    protected override void Awake()
    {
        if (iconRect is not null) defaultSizeDelta = iconRect.sizeDelta;
    }

    public void FillCell(Prize? prize)
    {
        if (prize is null) throw new ArgumentNullException(nameof(prize), "is null!");
        this.prize = prize;
        if (iconRect is not null)
        {
            // Engine pictures keep the size and place they have on their performance tile.
            bool engine = prize.type == PrizeType.Engine;
            iconRect.anchoredPosition = engine ? prize.iconPostion : Vector2.Zero;
            iconRect.sizeDelta = engine ? prize.iconSizeDelta : defaultSizeDelta;
        }
        if (prizeInfo is not null) prizeInfo.text = prize.prizeName;
        if (prizeImage is not null) prizeImage.sprite = prize.prizeSprite;
    }

    public void CalculateSizeFactor(float width) => normalizedSize = sizeFactor * width;

    /// <summary>Scale 1 in the middle of the strip, falling off with distance; far cards pass through 0.</summary>
    public void RecalculateScaleBasedOnCurrentPosition(float distanceFromCentre)
    {
        if (cellRect is null || normalizedSize == 0f) return;
        float s = 1f - System.Math.Abs(distanceFromCentre / normalizedSize);
        cellRect.transform.localScale = new Vector3(s, s, s);
    }
}
