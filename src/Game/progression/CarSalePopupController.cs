using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Game.progression;

/// <summary>
/// Every few garage starts, while cars are on sale, a popup names them and leads to the shop. Only closing the popup
/// resets the count, so once due it opens on the first start with a live sale.
/// </summary>
public sealed class CarSalePopupController : Behaviour
{
    public const string SCENE_OPEN_COUNT_PPK = SaveKeys.sceneOpenCount_1;

    public int timeToOpen = 3;
    public GameObject? salesPopup;
    public Text? salesText;
    public CarSaleSystem? saleSystem;
    public Menu? garage;

    PlayerPrefs Prefs => Engine.Services.Get<PlayerPrefs>();

    protected override void Start()
    {
        saleSystem ??= FindObjectOfType<CarSaleSystem>();
        garage ??= FindObjectOfType<Menu>();
        int opened = Prefs.GetInt(SCENE_OPEN_COUNT_PPK) + 1;
        Prefs.SetInt(SCENE_OPEN_COUNT_PPK, opened);
        if (opened < timeToOpen || saleSystem is null || !saleSystem.DiscountsAreActive) return;
        var names = FindObjectOfType<Car_List>()?.cars ?? [];
        var onSale = saleSystem.CurrentSalesCars.Where(i => i >= 0 && i < names.Length).Select(i => names[i]);
        if (salesText is not null) salesText.text = string.Join(", ", onSale);
        salesPopup?.SetActive(true);
    }

    public void ClosePopup()
    {
        Prefs.SetInt(SCENE_OPEN_COUNT_PPK, 0);
        salesPopup?.SetActive(false);
    }

    /// <summary>Closes the popup and opens the new-car shop at the first car on sale.</summary>
    public void OpenCarMarket()
    {
        ClosePopup();
        var cars = saleSystem?.CurrentSalesCars;
        garage?.GoNewCars(cars is { Count: > 0 } ? cars[0] : 0);
    }
}
