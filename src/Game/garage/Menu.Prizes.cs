using System.Globalization;
using Game.core;
using Game.progression;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.garage;

// Prize lists built for the displayed car, and granting a won prize.
public sealed partial class Menu
{
    /// <summary>Said when a won car finds no free garage slot and its coin price is paid instead.</summary>
    public const string GarageFullPrizeHint = "车库已满, 奖励改为金币  Garage full: the car was paid out in coins";

    public PrizePictures? iconsToMisteryBox;
    /// <summary>The pool the daily special prizes are dealt from, rebuilt at each garage start with a car on display.</summary>
    public List<Prize> prize_list = new();

    /// <summary>Engine stages a box size holds for every performance tile.</summary>
    static int[] EngineStagesFor(int box_type) => box_type switch
    {
        1 => [2],
        2 => [3, 4],
        _ => [],
    };

    /// <summary>The contents of a mystery box of size <paramref name="box_type"/> for the displayed car: body, engine, rims, cars.</summary>
    public List<Prize> GetPrizes(int box_type)
    {
        var list = new List<Prize>();
        if (box_type is 0 or 1) AddBodyPrizes(list);
        AddEnginePrizes(list, EngineStagesFor(box_type));
        AddRimPrizes(list);
        if (box_type == 2) AddCarPrizes(list);
        return list;
    }

    /// <summary>The daily pool: every body variant, stages 1 to 4 of every tile, every rim, no cars.</summary>
    public List<Prize> BuildPrizePool()
    {
        var list = new List<Prize>();
        AddBodyPrizes(list);
        AddEnginePrizes(list, [1, 2, 3, 4]);
        AddRimPrizes(list);
        return list;
    }

    /// <summary>
    /// Rebuilds the daily pool and deals the calendar's special prizes when the scene has a calendar: any pool
    /// entry for every day but the last, the catalogue's last car for the last.
    /// </summary>
    public void LoadPrizes()
    {
        var pool = BuildPrizePool();
        if (FindObjectOfType<IDailyPrizeCalendar>() is { } calendar && calendar.DayCount > 0)
        {
            for (int day = 0; day < calendar.DayCount - 1; day++)
                calendar.SetSpecialPrize(day, pool.Count > 0 ? pool[Random.Range(0, pool.Count)] : null);
            calendar.SetSpecialPrize(calendar.DayCount - 1, CarPrize(cars.Length - 1));
            calendar.RefreshCells();
        }
        prize_list = pool;
    }

    partial void BuildPrizePools() => LoadPrizes();

    void AddBodyPrizes(List<Prize> list)
    {
        if (car is null) return;
        string prefix = car.KeyPrefix;
        var groups = car.customize_parts;
        for (int i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            if (group is null) continue;
            var picture = iconsToMisteryBox?.BodyGroup(i);
            for (int j = 0; j < group.transform.childCount; j++)
                list.Add(new Prize
                {
                    type = PrizeType.Body,
                    key = prefix + group.name,
                    val = j,
                    prizeName = group.name + " " + (j + 1).ToString(CultureInfo.InvariantCulture),
                    prizeSprite = picture,
                });
        }
    }

    void AddEnginePrizes(List<Prize> list, int[] stages)
    {
        if (car is null || parts_slot_list is null || stages.Length == 0) return;
        string prefix = car.KeyPrefix;
        var board = parts_slot_list.transform;
        for (int t = 0; t < board.childCount; t++)
        {
            var tile = board.GetChild(t);
            if (tile.gameObject.GetComponent<Performance_Part_Info>() is null) continue;
            string name = tile.gameObject.name;
            var icon = tile.childCount > 0 ? tile.GetChild(0).gameObject.GetComponent<Image>() : null;
            var iconRect = icon is null ? null : RectTransform.Of(icon.gameObject);
            foreach (int stage in stages)
                list.Add(new Prize
                {
                    type = PrizeType.Engine,
                    key = prefix + SaveKeys.PerformanceStage(name),
                    val = stage,
                    prizeName = name + " 段位 " + stage.ToString(CultureInfo.InvariantCulture),
                    prizeSprite = icon?.sprite,
                    prizeEnginePart = name,
                    iconPostion = iconRect?.anchoredPosition ?? default,
                    iconSizeDelta = iconRect?.sizeDelta ?? default,
                });
        }
    }

    /// <summary>Every rim of the front-left wheel's holder but its last child (the brake, not a rim).</summary>
    void AddRimPrizes(List<Prize> list)
    {
        if (car is null) return;
        var rims = car.Corners[0]?.Rims;
        if (rims is null) return;
        string prefix = car.KeyPrefix;
        for (int i = 0; i < rims.childCount - 1; i++)
            list.Add(new Prize
            {
                type = PrizeType.Wheels,
                key = prefix + SaveKeys.CarSuffix.FrontWheel,
                key2 = prefix + SaveKeys.CarSuffix.RearWheel,
                val = i,
                prizeName = "轮胎 " + (i + 1).ToString(CultureInfo.InvariantCulture),
                prizeSprite = iconsToMisteryBox?.Rim(i),
            });
    }

    void AddCarPrizes(List<Prize> list)
    {
        for (int i = 0; i < cars.Length; i++)
            if (CarPrize(i) is { } p) list.Add(p);
    }

    Prize? CarPrize(int catalogueIndex)
    {
        if (catalogueIndex < 0 || catalogueIndex >= cars.Length) return null;
        string model = cars[catalogueIndex];
        var icon = CatalogueIcon(catalogueIndex);
        return new Prize { type = PrizeType.Car, key = model, val = 0, prizeName = model, prizeSprite = icon is null ? null : Sprite.Create(icon) };
    }

    /// <summary>The catalogue icon; a catalogue stored without icons takes the one the model's template draws.</summary>
    Texture2D? CatalogueIcon(int i)
    {
        if (i < cars_icons.Length && cars_icons[i] is { } stored) return stored;
        var icon = Engine.Resources.Load<GameObject>(Car_List.Folder + "/" + cars[i])?.GetComponent<Car>()?.car_icon;
        if (icon is not null && i < cars_icons.Length) cars_icons[i] = icon;
        return icon;
    }

    /// <summary>Applies a won prize to the displayed car. A prize without a picture is no prize.</summary>
    public void Win_Prize(Prize? prize)
    {
        if (prize?.prizeSprite is null) return;
        switch (prize.type)
        {
            case PrizeType.Body:
                Prefs.SetInt(prize.key, prize.val);
                Prefs.SetInt(prize.key + prize.val.ToString(CultureInfo.InvariantCulture) + "Owned", 1);
                car?.SetAllParts();
                break;
            case PrizeType.Wheels:
                Prefs.SetInt(prize.key, prize.val);
                Prefs.SetInt(prize.key2, prize.val);
                Prefs.SetInt(PrizeCarPrefix(prize.key, SaveKeys.CarSuffix.FrontWheel) + SaveKeys.WheelOwned(prize.val), 1);
                car?.SetMyWheels();
                break;
            case PrizeType.Engine:
                WinEngineStage(prize);
                break;
            case PrizeType.Car:
                WinCar(prize.key);
                break;
        }
    }

    /// <summary>The car prefix a per-car key was built with, from the key and its known suffix.</summary>
    static string PrizeCarPrefix(string key, string suffix) =>
        key.EndsWith(suffix, StringComparison.Ordinal) ? key[..^suffix.Length] : "";

    /// <summary>
    /// Installs the won stage and each stage between the stored one and it, as upgrades would. A prize below the
    /// stored stage leaves the higher stage in place, so the car's sums keep matching its stages.
    /// </summary>
    void WinEngineStage(Prize prize)
    {
        string suffix = SaveKeys.PerformanceStage(prize.prizeEnginePart);
        string prefix = PrizeCarPrefix(prize.key, suffix);
        int stored = Prefs.GetInt(prize.key);
        int target = System.Math.Clamp(prize.val, 0, PerformanceStages.TopStage);
        var part = parts_slot_list?.transform.Find(prize.prizeEnginePart)?.gameObject.GetComponent<Performance_Part_Info>();
        if (part is null || target <= stored) return;
        for (int s = stored + 1; s <= target; s++)
            PerformanceStages.ChangeStage(Prefs, prefix, prize.prizeEnginePart, part.Effects, s, up: true);
        car?.SetPower();
        car?.SetSpecs();
        if (performance_mode) LoadParts();
    }

    /// <summary>The car goes into the lowest free slot; with every slot taken the player gets its coin price instead.</summary>
    void WinCar(string model)
    {
        if (LowestFreeSlot() >= 0)
        {
            AddNewCar(model);
            return;
        }
        int coins = CarCoinPrice(model);
        bank += coins;
        ResetBank();
        ShowHint(GarageFullPrizeHint + "  " + RewardText(coins));
    }

    int CarCoinPrice(string model)
    {
        var c = Engine.Resources.Load<GameObject>(Car_List.Folder + "/" + model)?.GetComponent<Car>();
        if (c is null) return 0;
        return c.isPriceInVideoViews ? System.Math.Max(0, c.coinPriceWithoutAdverts) : c.price;
    }
}
