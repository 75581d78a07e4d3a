using System.Collections;
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// The reveal strip: a row of prize cards that spins, slows down and stops with the won prize in the middle. The
/// strip runs in the scroll view's normalised horizontal position; when it passes the middle the first card moves
/// to the end, and the position steps back by one card, so the row never runs out.
/// </summary>
public sealed class InfiniteScrollToMisteryBox : Behaviour
{
    public const float NORMALIZED_SCROLL_CENTER = 0.5f;
    /// <summary>Below this speed the card that will stop in the middle is chosen and given the won prize.</summary>
    public const float TargetSpeed = 0.3f;
    /// <summary>The strip creeps on at this speed until the won prize reaches the middle.</summary>
    public const float CreepSpeed = 0.1f;

    public ScrollRect? scroll;
    /// <summary>Starting speed, in scroll positions per second.</summary>
    public float scrollSpeed = 2f;
    /// <summary>Slowing, in scroll positions per second per second.</summary>
    public float stopSpeed = 0.5f;
    /// <summary>Content width over scroll range: converts one card's share of the content into scroll position.</summary>
    public float physicalScaleValue = 1f;
    public float scrollRectWidth = 900f;
    /// <summary>Distance between card centres in the content.</summary>
    public float cellPitch = 300f;
    public List<InfiniteScrollCell> infiniteScrollCells = new();
    /// <summary>Told the speed as a share of the starting speed each step, for the look of motion (streaks, blur).</summary>
    public Action<float>? onSpeed;
    public float oneChildNormalizedScale;
    public Box? currentBox;
    public Prize? currentPrizeWon;

    Coroutine? spin;
    InfiniteScrollCell? target;

    /// <summary>The card that will stop in the middle, once chosen.</summary>
    public InfiniteScrollCell? TargetCell => target;
    public float Speed { get; private set; }
    public bool Stopped { get; private set; }
    public bool Spinning => spin is not null;

    protected override void Awake() => CollectCells();

    /// <summary>Takes the cards among the content's children (others are skipped) and sizes their fall-off.</summary>
    public void CollectCells()
    {
        infiniteScrollCells.Clear();
        var content = scroll?.content;
        if (content is null) return;
        int n = content.transform.childCount;
        for (int i = 0; i < n; i++)
            if (content.transform.GetChild(i).gameObject.GetComponent<InfiniteScrollCell>() is { } cell)
            {
                cell.normalizedSize = scrollRectWidth * cell.sizeFactor;
                infiniteScrollCells.Add(cell);
            }
        oneChildNormalizedScale = n > 0 ? 1f / n : 0f;
        LayOut();
    }

    public void StartScroll(Box box, Prize won, Action? onComplete)
    {
        currentBox = box;
        currentPrizeWon = won;
        foreach (var cell in infiniteScrollCells)
            if (box.GetRandomPrize(Random) is { } p) cell.FillCell(p);
            else cell.FillCell(won);
        if (spin is not null) StopCoroutine(spin);
        spin = StartCoroutine(Spin(onComplete));
    }

    /// <summary>Index of the content child chosen to carry the won prize.</summary>
    public static int TargetIndex(int children) => children >= 3 ? children - 3 : children - 1;

    /// <summary>Index of the content child that sits in the middle when the strip stops.</summary>
    public static int StopIndex(int children) => children / 2 - 1;

    IEnumerator Spin(Action? onComplete)
    {
        Speed = scrollSpeed;
        Stopped = false;
        target = null;
        var content = scroll?.content;
        if (scroll is null || content is null || content.transform.childCount == 0)
        {
            spin = null;
            onComplete?.Invoke();
            yield break;
        }
        var t = content.transform;
        while (true)
        {
            scroll.horizontalNormalizedPosition += Speed * Time.deltaTime;
            Speed -= stopSpeed * Time.deltaTime;
            int n = t.childCount;
            if (Speed <= TargetSpeed && target is null)
            {
                target = t.GetChild(TargetIndex(n)).gameObject.GetComponent<InfiniteScrollCell>();
                if (target is not null && currentPrizeWon is not null) target.FillCell(currentPrizeWon);
            }
            if (Speed <= CreepSpeed)
            {
                Speed = CreepSpeed;
                Stopped = true;
            }
            ScaleCells();
            onSpeed?.Invoke(Stopped ? 0f : Speed / System.Math.Max(1e-3f, scrollSpeed));

            float position = scroll.horizontalNormalizedPosition;
            if (position >= NORMALIZED_SCROLL_CENTER)
            {
                var first = t.GetChild(0);
                first.SetAsLastSibling();
                var moved = first.gameObject.GetComponent<InfiniteScrollCell>();
                if (moved is not null && moved != target && currentBox?.GetRandomPrize(Random) is { } p) moved.FillCell(p);
                LayOut();
                // While spinning the distance run past the middle is kept, so fast cards do not stutter; a stopped
                // strip lands exactly on its card.
                float past = Stopped ? 0f : position - NORMALIZED_SCROLL_CENTER;
                scroll.horizontalNormalizedPosition = NORMALIZED_SCROLL_CENTER - oneChildNormalizedScale * physicalScaleValue + past;
                ScaleCells();
                if (Stopped && target is not null && t.GetChild(StopIndex(n)).gameObject.GetComponent<InfiniteScrollCell>() == target)
                {
                    spin = null;
                    onSpeed?.Invoke(0f);
                    onComplete?.Invoke();
                    yield break;
                }
                yield return null;
                yield return null;
            }
            else yield return null;
        }
    }

    /// <summary>Places the content's children one pitch apart in sibling order, from the content's left edge.</summary>
    void LayOut()
    {
        var content = scroll?.content;
        if (content is null) return;
        var t = content.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = RectTransform.Of(t.GetChild(i).gameObject);
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2((i + 0.5f) * cellPitch, 0f);
        }
    }

    /// <summary>Scales every card by its distance from the middle of the strip's window.</summary>
    public void ScaleCells()
    {
        var content = scroll?.content;
        var view = scroll?.viewport ?? (scroll is null ? null : RectTransform.Of(scroll.gameObject));
        if (content is null || view is null) return;
        var v = view.rect;
        var c = content.rect;
        float contentLeft = v.xMin + content.anchorMin.X * v.width + content.anchoredPosition.X - content.pivot.X * c.width;
        foreach (var cell in infiniteScrollCells)
        {
            float x = contentLeft + RectTransform.Of(cell.gameObject).anchoredPosition.X;
            cell.RecalculateScaleBasedOnCurrentPosition(x - v.center.X);
        }
    }
}
