using System.Numerics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// The offer shown every few garage starts: what a Big box could hold for the displayed car, in a strip the
/// player can drag, the card nearest the middle largest; its button leads to the box panel.
/// </summary>
public sealed class BoxOfferPopup : Behaviour
{
    public const string SCENE_OPEN_COUNT_PPK = SaveKeys.sceneOpenCount;

    public int sceneTransitionNumberToOpenBoxPurchasePopup = MysteryBoxes.OfferEveryStarts;
    public Menu? menu;
    public GameObject? popup;
    public ScrollRect? scroll;
    /// <summary>The card copied once per prize.</summary>
    public GameObject? cellTemplate;
    public float cellPitch = 260f;

    float contentWidth, halfViewport;
    readonly List<InfiniteScrollCell> cells = new();

    PlayerPrefs Prefs => Engine.Services.Get<PlayerPrefs>();

    public bool Showing => popup is not null && popup.activeSelf;
    public IReadOnlyList<InfiniteScrollCell> Cells => cells;

    /// <summary>Counts a garage start; on the threshold the count starts again and the offer shows (with a car to offer for).</summary>
    public void CountGarageStart()
    {
        int n = Prefs.GetInt(SCENE_OPEN_COUNT_PPK) + 1;
        if (n >= sceneTransitionNumberToOpenBoxPurchasePopup)
        {
            Prefs.SetInt(SCENE_OPEN_COUNT_PPK, 0);
            if (menu?.car is not null) Toggle(true);
            return;
        }
        Prefs.SetInt(SCENE_OPEN_COUNT_PPK, n);
    }

    public void Toggle(bool open)
    {
        popup?.SetActive(open);
        if (menu is not null) menu.box_offer_mode = open;
        if (open) Fill();
    }

    /// <summary>The main button: on to the box panel.</summary>
    public void OpenMiteryBoxesList()
    {
        menu?.BuyMisteryBoxPanelToggle(true);
        Toggle(false);
    }

    void Fill()
    {
        var content = scroll?.content;
        if (menu is null || content is null || cellTemplate is null) return;
        foreach (var old in cells) Destroy(old.gameObject);
        cells.Clear();
        var prizes = menu.GetPrizes((int)BoxType.Big);
        var keyed = prizes.Select(p => (key: Random.value, p)).OrderBy(e => e.key).Select(e => e.p).ToList();
        for (int i = 0; i < keyed.Count; i++)
        {
            var go = Instantiate(cellTemplate, content.transform);
            go.name = "Offer Cell " + i;
            go.SetActive(true);
            go.transform.localScale = Vector3.One;
            var rt = RectTransform.Of(go);
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2((i + 0.5f) * cellPitch, 0f);
            var cell = go.GetComponent<InfiniteScrollCell>();
            if (cell is null) continue;
            cell.FillCell(keyed[i]);
            cells.Add(cell);
        }
        content.sizeDelta = new Vector2(keyed.Count * cellPitch, content.sizeDelta.Y);
        contentWidth = content.sizeDelta.X;
        var view = scroll!.viewport ?? RectTransform.Of(scroll.gameObject);
        halfViewport = view.rect.width * 0.5f;
        scroll.horizontalNormalizedPosition = 0f;
    }

    protected override void Update()
    {
        if (!Showing || scroll?.content is not { } content || contentWidth <= 0f) return;
        float contentX = content.anchoredPosition.X;
        foreach (var cell in cells)
        {
            if (cell.sizePanelRect is null) continue;
            float cellX = RectTransform.Of(cell.gameObject).anchoredPosition.X;
            float s = 1f - Mathf.Clamp01(System.Math.Abs((halfViewport - contentX - cellX) / (contentWidth * cell.sizeFactor)));
            cell.sizePanelRect.transform.localScale = new Vector3(s, s, s);
        }
    }
}
