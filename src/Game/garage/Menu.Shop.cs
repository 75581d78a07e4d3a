using System.Collections;
using System.Globalization;
using Game.core;
using Game.vehicle;
using Platform.Analytics;
using Platform.Core;
using Platform.Math;
using Platform.Host;
using Platform.UI;

namespace Game.garage;

// Garage slots and the car shop. Slots fill from 0 and are never freed, so the owned cars are slots 0 to my_cars − 1.
public sealed partial class Menu
{
    public const string FullGarageHint = "车库已满, 不能再买车了 (最多 500 辆)";

    /// <summary>Mod car names; in the shop they follow the catalogue.</summary>
    public List<string> car_mods = new();
    public int c_car;
    public GameObject? cars_list_parent;
    public List<GameObject> cars_list = new();
    public Text? car_name_text, car_price_text, car_power_text;
    public GameObject? cars_hint;
    public Text? cars_select_text;
    public Button? selectCarButton, viewAdButton, new_cars_button;
    public Color simplePriceColor = Color.white;
    /// <summary>Price colour of a car unlocked by watching adverts.</summary>
    public Color videoPriceColor = new(1f, 0.78f, 0.25f);
    public ICarSale? saleSystem;
    public GameObject? saleIndicator;
    public Text? saleTimerText;
    Coroutine? saleCountdown;
    public bool currentCarDiscount;

    int ShopCount => cars.Length + car_mods.Count;

    string ShopName(int index) => index < cars.Length ? cars[index] : car_mods[index - cars.Length];

    /// <summary>
    /// Advert cars are sold for coins where the advert economy is off, and also in the desktop edition, where no
    /// advert ever plays and such a car could otherwise never be had.
    /// </summary>
    bool AdvertCarsSoldForCoins => (AdvertEconomyUnsupported() && !RewardedAdvertsPay) || DesktopEdition.IsSet(Engine);

    public void CountMyCars()
    {
        int n = 0;
        for (int slot = 0; slot < SaveKeys.SlotCount; slot++)
            if (Prefs.GetString(SaveKeys.Slot(slot)).Length > 0) n++;
        my_cars = n;
    }

    int LowestFreeSlot()
    {
        for (int slot = 0; slot < SaveKeys.SlotCount; slot++)
            if (Prefs.GetString(SaveKeys.Slot(slot)).Length == 0) return slot;
        return -1;
    }

    void RemoveDisplayedCar()
    {
        if (car is null) return;
        // Hidden at once so nothing finds or draws it while its destruction waits for the end of the frame.
        car.gameObject.SetActive(false);
        Destroy(car.gameObject);
        car = null;
    }

    Car? CreateCar(string resourcePath, string objectName)
    {
        var template = Engine.Resources.Load<GameObject>(resourcePath);
        if (template is null) return null;
        var at = spawn ?? transform;
        var go = Instantiate(template, at.position, at.rotation);
        go.name = objectName;
        var c = go.GetComponent<Car>();
        if (c is not null) c.Driveble = false;
        return c;
    }

    public void SpawnCar(int index, int car_index)
    {
        RemoveDisplayedCar();
        if (index < 0 || index >= cars.Length) return;
        car = CreateCar("Cars/" + cars[index], SaveKeys.CarPrefix(car_index));
    }

    public void SpawnCurrentCar()
    {
        int s = Prefs.GetInt(SaveKeys.Car);
        string model = Prefs.GetString(SaveKeys.Slot(s));
        for (int i = 0; i < ShopCount; i++)
            if (ShopName(i) == model) SpawnCar(i, s);
    }

    public void SpawnMyCar(int index)
    {
        string model = Prefs.GetString(SaveKeys.Slot(index));
        if (model.Length == 0) return;
        bool found = false;
        for (int i = 0; i < ShopCount; i++)
        {
            if (ShopName(i) != model) continue;
            SpawnCar(i, index);
            found = true;
        }
        if (!found) SpawnCar(cars.Length, index);
    }

    public void SpawnNewCar(int index)
    {
        RemoveDisplayedCar();
        if (index < 0 || index >= ShopCount) return;
        if (index < cars.Length)
        {
            car = CreateCar("Cars/" + cars[index], SaveKeys.TempCarPrefix(cars[index]));
            return;
        }
        car = CreateCar("Mods/MOD_CAR", SaveKeys.TempModCarPrefix);
        if (car is null) return;
        car.name = SaveKeys.TempModPrefix(car.Car_Model);
        car.MOD_CAR = true;
        car.mod_index = index - cars.Length;
        var modNames = FindObjectOfType<Mod_Manager>()?.car_list;
        car.Car_Model = modNames is not null && car.mod_index < modNames.Count ? modNames[car.mod_index] : car_mods[car.mod_index];
    }

    public void GoCars()
    {
        HostBridge.For(Engine).ShowInterstitial();
        main_mode = false;
        cars_mode = true;
        new_car_mode = false;
        cars_hint?.SetActive(false);
        c_car = Prefs.GetInt(SaveKeys.Car);
        reset_car_slider();
        ResetCarInfo();
    }

    public void GoNewCars(int carIndex)
    {
        main_mode = false;
        c_car = carIndex;
        cars_mode = true;
        new_car_mode = true;
        ShopBackButton()?.SetActive(Prefs.GetInt(SaveKeys.NewCar) != 0);
        reset_car_slider();
        ResetCarInfo();
    }

    GameObject? ShopBackButton() => CarsMenu?.transform.Find("back")?.gameObject;

    /// <summary>Opens the shop on catalogue car 6, the one offered for free.</summary>
    public void View_Free_Car()
    {
        GoCars();
        GoNewCars(0);
        c_car = 6;
        reset_car_slider();
        ResetCarInfo();
    }

    public void reset_car_slider() =>
        Carousel.Fill(cars_list_parent is null ? null : RectTransform.Of(cars_list_parent), cars_list, new_car_mode ? ShopCount : my_cars, c_car);

    void CarCarouselStep() =>
        Carousel.Step(cars_list_parent is null ? null : RectTransform.Of(cars_list_parent), cars_list, new_car_mode ? ShopCount : my_cars, c_car);

    /// <summary>Pages forward; the shop goes 0, 6, 1, 2, 3, 4, 5, 7, 8 … so the free car comes second.</summary>
    public void NextCar()
    {
        if (new_car_mode)
        {
            if (c_car >= ShopCount - 1) return;
            c_car = c_car switch { 0 => 6, 6 => 1, 5 => 7, _ => c_car + 1 };
        }
        else
        {
            if (c_car >= my_cars - 1) return;
            c_car++;
        }
        ResetCarInfo();
    }

    public void PrevCar()
    {
        if (c_car <= 0) return;
        c_car--;
        ResetCarInfo();
    }

    /// <summary>Shows the car at <see cref="c_car"/> with its name, price and power, in the view that is open.</summary>
    public void ResetCarInfo()
    {
        viewAdButton?.gameObject.SetActive(false);
        if (new_car_mode)
        {
            SpawnNewCar(c_car);
            SetText(cars_select_text, "购买");
            new_cars_button?.gameObject.SetActive(false);
            selectCarButton?.gameObject.SetActive(true);
            currentCarDiscount = saleSystem?.IsCarDiscounted(c_car) ?? false;
            if (car is not null)
            {
                if (AdvertCarsSoldForCoins) car.SellForCoins();
                saleIndicator?.SetActive(!car.isPriceInVideoViews && currentCarDiscount);
                if (car.isPriceInVideoViews)
                {
                    SetText(car_price_text, "view ad " + AdViewsCounter.ToString(CultureInfo.InvariantCulture) + "/" + car.price.ToString(CultureInfo.InvariantCulture));
                    if (car_price_text is not null) car_price_text.color = videoPriceColor;
                    selectCarButton?.gameObject.SetActive(false);
                    viewAdButton?.gameObject.SetActive(true);
                }
                else
                {
                    if (car_price_text is not null) car_price_text.color = simplePriceColor;
                    float shown = currentCarDiscount ? car.price / 2f : car.price;
                    SetText(car_price_text, shown.ToString(CultureInfo.InvariantCulture) + " 金币");
                    if (currentCarDiscount && saleSystem is not null) RestartSaleTimer(saleSystem.RemainingSeconds);
                }
            }
        }
        else
        {
            currentCarDiscount = false;
            SpawnMyCar(c_car);
            SetText(cars_select_text, "选择   ");
            new_cars_button?.gameObject.SetActive(true);
            if (car is not null) SetText(car_price_text, (car.price / 1.7f).ToString("F0", CultureInfo.InvariantCulture) + " 金币");
            saleIndicator?.SetActive(false);
        }
        if (car is null) return;
        SetText(car_name_text, car.Car_Model);
        SetText(car_power_text, (car.SHP + car.THP).ToString(CultureInfo.InvariantCulture) + " HP");
    }

    static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The select button: make an owned car current, or buy the shop car for coins.</summary>
    public void SelectCar()
    {
        if (!new_car_mode)
        {
            Prefs.SetInt(SaveKeys.Car, c_car);
            Back();
            return;
        }
        if (car is null) return;
        if (AdvertCarsSoldForCoins) car.SellForCoins();
        int toPay = currentCarDiscount ? car.price / 2 : car.price;
        if (bank < toPay) return;
        if (my_cars >= SaveKeys.SlotCount)
        {
            ShowHint(FullGarageHint);
            return;
        }
        string model = car.Car_Model;
        if (!SavePurchase(model, bank - toPay, null))
        {
            ShowHint(PurchaseNotSavedHint);
            return;
        }
        bank -= toPay;
        TryStartTutorial();
        ShowHint(model + " bought!");
        ShopBackButton()?.SetActive(true);
        ResetBank();
        Back();
        ProgressionEvents.PurchaseCar(Engine);
    }

    /// <summary>Shown instead of a purchase that could not be saved; nothing was spent.</summary>
    public const string PurchaseNotSavedHint = "无法保存, 购买已取消";

    /// <summary>
    /// Writes a purchase's keys (coins, slot, current car, new-car flag, spent advert views) in one transaction, so a
    /// crash or a refused write leaves either all of them or none. True when the purchase is saved.
    /// </summary>
    bool SavePurchase(string model, int bankAfter, string? advertViewsOf)
    {
        int slot = LowestFreeSlot();
        if (slot < 0) return false;
        bool saved = Prefs.WriteTogether(() =>
        {
            Prefs.SetInt(SaveKeys.Bank, bankAfter);
            Prefs.SetString(SaveKeys.Slot(slot), model);
            Prefs.SetInt(SaveKeys.Car, slot);
            Prefs.SetInt(SaveKeys.NewCar, 1);
            if (advertViewsOf is not null) Prefs.SetInt(SaveKeys.AdViews(advertViewsOf), 0);
        });
        CountMyCars();
        return saved;
    }

    /// <summary>Parks a bought car in the lowest free slot and makes it current.</summary>
    public void SetNewCar(string car_name)
    {
        int slot = LowestFreeSlot();
        if (slot >= 0)
        {
            Prefs.SetString(SaveKeys.Slot(slot), car_name);
            Prefs.SetInt(SaveKeys.Car, slot);
            CountMyCars();
        }
        TryStartTutorial();
    }

    /// <summary>Parks a won car in the lowest free slot; the current car stays.</summary>
    public void AddNewCar(string car_name)
    {
        int slot = LowestFreeSlot();
        if (slot < 0) return;
        Prefs.SetString(SaveKeys.Slot(slot), car_name);
        CountMyCars();
    }

    /// <summary>A player who has not driven the first-drive tutorial goes straight to the city for it.</summary>
    public void TryStartTutorial()
    {
        if (!Prefs.GetBool(SaveKeys.tutorialCompleted)) GoSingle();
    }

    public void ViewVideoToUnlockCar() => ads_manager?.ShowUnlockCarAd();

    /// <summary>One watched advert towards the displayed car; the last one needed buys it.</summary>
    public void UnlockCarVideoReward()
    {
        if (car is null) return;
        AdViewsCounter += 1;
        ResetCarInfo();
        if (car is null || AdViewsCounter < car.price) return;
        if (my_cars >= SaveKeys.SlotCount)
        {
            // The views stay counted; the hint says why nothing was bought.
            ShowHint(FullGarageHint);
            return;
        }
        string model = car.Car_Model;
        if (!SavePurchase(model, bank, model))
        {
            ShowHint(PurchaseNotSavedHint);
            return;
        }
        TryStartTutorial();
        ShowHint(model + " bought!");
        Back();
        selectCarButton?.gameObject.SetActive(true);
    }

    /// <summary>Adverts watched towards the displayed car's model (shared by every copy of the model).</summary>
    public int AdViewsCounter
    {
        get => car is null ? 0 : Prefs.GetInt(SaveKeys.AdViews(car.Car_Model));
        set
        {
            if (car is not null) Prefs.SetInt(SaveKeys.AdViews(car.Car_Model), value);
        }
    }

    public void RestartSaleTimer(int remainderInSeconds)
    {
        StopCoroutine(saleCountdown);
        saleCountdown = StartCoroutine(SaleCountdown(remainderInSeconds));
    }

    IEnumerator SaleCountdown(int remainder)
    {
        while (true)
        {
            remainder--;
            SetText(saleTimerText, SaleTimeText(remainder));
            yield return new WaitForSeconds(1f);
            if (remainder <= 0)
            {
                saleCountdown = null;
                CancelDiscount();
                yield break;
            }
        }
    }

    public void CancelDiscount()
    {
        saleIndicator?.SetActive(false);
        ResetCarInfo();
    }

    /// <summary>"1 day 2 hours 03:04": days and hours only when above 0, minutes and seconds always two digits.</summary>
    public static string SaleTimeText(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int days = seconds / 86400, hours = seconds / 3600 % 24, minutes = seconds / 60 % 60, secs = seconds % 60;
        string text = "";
        if (days > 0) text += days.ToString(CultureInfo.InvariantCulture) + " day ";
        if (hours > 0) text += hours.ToString(CultureInfo.InvariantCulture) + " hours ";
        return text + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }
}
