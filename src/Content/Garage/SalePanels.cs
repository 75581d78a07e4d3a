/*
 * Assembles the garage's sale features around one shared CarSaleSystem and hands the parts to the
 * menu. Build is the entry point: it wires in an advert controller if AdvertSetup returns one,
 * gives the sale system its candidates and count, then passes that same system to Badge and Popup.
 * The badge asks the system for its current picks, and the popup's buttons call the popup
 * controller, which holds the system, the menu and the popup object.
 */
using System.Numerics;
using Content.Adverts;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The garage's car sale (the cycle, its badge on the main menu and the popup that leads to the shop) and the
/// scene's advert controller where the edition has a network.
/// </summary>
public static class SalePanels
{
    /// <summary>Cars that may go on sale, by model name; the advert car and the two dearest never do.</summary>
    public static readonly string[] SaleCars = ["Pebble", "Lumo", "Tanuki", "Kaze", "Vortan", "Brawler", "Kite", "Strata", "Ronin"];
    /// <summary>Cars put on sale per cycle.</summary>
    public const int SalesCount = 2;
    /// <summary>Garage starts between two showings of the popup.</summary>
    public const int PopupEvery = 3;

    static readonly Vector2 TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static void Build(Engine engine, Transform root, Menu m, UiTheme theme)
    {
        // When no controller comes back, both menu fields keep the values they had; otherwise one
        // object fills both.
        if (AdvertSetup.AddController(engine) is { } ads)
        {
            m.ads_manager = ads;
            m.reward_adverts = ads;
        }

        var sale = new GameObject(engine, "Car Sale").AddComponent<CarSaleSystem>();
        string[] catalogue = m.car_list?.cars ?? [];
        // Names become catalogue positions, in SaleCars order. Array.IndexOf gives -1 for a name
        // the catalogue lacks, and the filter drops it together with positions of 256 and up. A
        // missing car therefore shortens the list, and a null car_list leaves it empty.
        sale.saleCarsIndexes = SaleCars.Select(name => Array.IndexOf(catalogue, name)).Where(i => i is >= 0 and < 256).ToList();
        sale.salesCount = SalesCount;
        m.saleSystem = sale;

        Badge(m, sale, theme);
        Popup(root, m, sale, theme);
    }

    static void Badge(Menu m, CarSaleSystem sale, UiTheme theme)
    {
        // A menu without a main screen gets no badge, and Build still goes on to the popup.
        if (m.Main is not { } main) return;
        var badge = UiFactory.Button(main.transform, "限时特卖 -50%  SALE", () =>
        {
            // Read at the click and not when the badge is built, so the button follows the current
            // cycle. With no car on sale it falls back to index 0.
            var cars = sale.CurrentSalesCars;
            m.GoNewCars(cars.Count > 0 ? cars[0] : 0);
        }, new Vector2(420f, 84f), theme: theme);
        badge.gameObject.name = "Sale Badge";
        if (badge.targetGraphic is Image img) img.color = theme.Negative;
        RectTransform.Of(badge.gameObject).Place(TopRight, new Vector2(-40f, -250f), new Vector2(420f, 84f));
        badge.gameObject.AddComponent<SalesIndicator>().saleSystem = sale;
    }

    static void Popup(Transform root, Menu m, CarSaleSystem sale, UiTheme theme)
    {
        var cover = UiFactory.Element(root, "Sale Popup").Stretch();
        cover.gameObject.AddComponent<Image>().color = new Color(0.01f, 0.015f, 0.025f, 0.8f);
        // The controller sits beside the popup: it must start while the popup is still hidden.
        var controller = new GameObject(m.Engine, "Sale Popup Controller").AddComponent<CarSalePopupController>();
        controller.timeToOpen = PopupEvery;
        controller.saleSystem = sale;
        controller.garage = m;
        controller.salesPopup = cover.gameObject;

        var panel = UiFactory.Panel(cover.transform, "Window", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, new Vector2(900f, 520f));
        var ribbon = UiFactory.Panel(panel.transform, "Ribbon", null, theme);
        ribbon.color = theme.Negative;
        ribbon.rectTransform.Place(Top, new Vector2(0f, -28f), new Vector2(520f, 80f));
        UiFactory.Label(ribbon.transform, "限时特卖  CAR SALE", theme.TitleSize - 12, TextAnchor.MiddleCenter, theme.Text, new Vector2(500f, 76f), theme)
            .rectTransform.Stretch();
        UiFactory.Label(panel.transform, "今日半价  Half price today:", theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(820f, 60f), theme)
            .rectTransform.Place(Top, new Vector2(0f, -140f), new Vector2(820f, 60f));
        controller.salesText = UiFactory.Label(panel.transform, "", theme.TitleSize - 8, TextAnchor.MiddleCenter, theme.Text, new Vector2(820f, 90f), theme);
        controller.salesText.rectTransform.Place(Top, new Vector2(0f, -210f), new Vector2(820f, 90f));

        // The two button centres are 380 apart and the half widths add up to 180 + 150 = 330,
        // which leaves a gap of 50. Changing a width means changing the offsets too.
        var go = UiFactory.Button(panel.transform, "去看看  SHOW ME", controller.OpenCarMarket, new Vector2(360f, 90f), accent: true, theme: theme);
        RectTransform.Of(go.gameObject).Place(Bottom, new Vector2(190f, 36f), new Vector2(360f, 90f));
        var close = UiFactory.Button(panel.transform, "关闭  CLOSE", controller.ClosePopup, new Vector2(300f, 90f), theme: theme);
        RectTransform.Of(close.gameObject).Place(Bottom, new Vector2(-190f, 36f), new Vector2(300f, 90f));
        // The window is a child of the cover, so this one call hides both.
        cover.gameObject.SetActive(false);
    }
}
