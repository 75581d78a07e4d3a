using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Adverts;
using Platform.Core;
using Platform.Rendering;
using Platform.Host;
using Platform.Storage;
using Platform.UI;

namespace Game.garage;

/// <summary>
/// The garage: one of the player's cars on the turntable, the coin balance, the panels and the way out to the city.
/// The scene sets the references; the other garage concerns (shop, camera, panels) live in the partial files.
/// </summary>
public sealed partial class Menu : Behaviour
{
    public const string CityScene = "open_city";

    public IRewardedAdverts? ads_manager;
    public IPlayerLevel? level_manager;
    public Car_List? car_list;
    public GameObject? free_cash_button;
    public InputField? player_name;
    public Text? current_car_text;
    public Text? level_text;
    public Slider? exp_bar;
    public Quatilty_Settings? settings;
    public int bank;
    public Text? bank_text;
    public GameObject? global_hint;
    public Text? global_hint_text;
    public float hint_def_pos, hint_down_pos;
    public bool hint_active;
    public string[] cars = [];
    public Texture2D?[] cars_icons = [];
    public Car? car;
    public int my_cars;
    public Transform? spawn;
    public GameObject? cam;
    public float zoom = 1f;
    public GameObject? Main, Online, Settings, CarsMenu, Customization, Customization_Part;
    public bool main_mode, online_mode, settings_mode, cars_mode, customization_mode, customization_part_mode;
    public GameObject? global_loading;
    public Image? global_loading_icon;
    public Text? settings_current_quality;
    public bool body_mode;
    public GameObject? body_menu;
    public bool wheels_mode, part_mode;
    public bool paint_mode;
    public GameObject? paint_menu;
    public GameObject? adjust_menu;
    public bool adjust_mode;
    public bool new_car_mode;
    public GameObject? performance_menu;
    public bool performance_mode;
    public GameObject? livery_editor_menu;
    public bool livery_editor_mode;
    public Vector3 cam_default_pos;
    public bool daily_reward_mode, levels_mode, purchase_request_mod, paint_mod;
    public GameObject? playsingleSubmenu;
    public List<GameObject?> hidePCobjects = new();
    public List<GameObject?> showPCobjects = new();
    /// <summary>The campaign level list opened when a level was started from here.</summary>
    public GameObject? levels_menu;

    PlayerPrefs prefs = null!;

    PlayerPrefs Prefs => prefs ??= Engine.Services.Get<PlayerPrefs>();

    protected override void Awake()
    {
        prefs = Engine.Services.Get<PlayerPrefs>();
        if (global_hint is not null)
        {
            hint_def_pos = RectTransform.Of(global_hint).anchoredPosition.Y;
            hint_down_pos = -hint_def_pos;
        }
        ads_manager ??= FindObjectOfType<IRewardedAdverts>();
        level_manager ??= FindObjectOfType<IPlayerLevel>();
        car_list ??= FindObjectOfType<Car_List>();
        if (car_list is not null)
        {
            cars = [.. car_list.cars];
            cars_icons = [.. car_list.cars_icons];
        }
        CountMyCars();
    }

    protected override void Start()
    {
        // Step 1 (release unused assets): our resources are templates kept for the run; there is nothing to free.
        if (Prefs.GetString(SaveKeys.PlayerName).Length == 0)
            Prefs.SetString(SaveKeys.PlayerName, "player_" + Random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture));
        if (Prefs.GetInt(SaveKeys.NewGame) != 1)
        {
            Prefs.SetInt(SaveKeys.Bank, 25000);
            Prefs.SetInt(SaveKeys.NewGame, 1);
        }

        bool noAdverts = AdvertEconomyUnsupported();
        if (noAdverts)
        {
            FindObjectOfType<IRaceFuel>()?.AddFuel(1_000_000);
            foreach (var go in hidePCobjects) go?.SetActive(false);
        }
        foreach (var go in showPCobjects) go?.SetActive(noAdverts);

        if (player_name is not null) player_name.text = Prefs.GetString(SaveKeys.PlayerName);

        main_mode = true;
        cam ??= Camera.MainOf(Engine)?.gameObject;
        zoom = 1f;
        FollowRoomMasterScene();

        bank = Prefs.GetInt(SaveKeys.Bank);
        ResetBank();
        cam_free_mode = true;
        settings ??= FindObjectOfType<Quatilty_Settings>();
        BuildPaintSwatches();

        if (Prefs.GetInt(SaveKeys.NewCar) != 0)
        {
            ShowHint("欢迎回来, " + (player_name?.text ?? Prefs.GetString(SaveKeys.PlayerName)));
            SpawnCurrentCar();
        }
        else
        {
            ShowHint("欢迎, 买第一辆车!");
            GoNewCars(0);
        }

        if (car is not null)
        {
            if (current_car_text is not null) current_car_text.text = car.Car_Model;
            BuildPrizePools();
        }

        if (cam?.transform.parent is { } pivot) cam_default_pos = pivot.position;

        if (Prefs.GetInt(SaveKeys.TotalReward) > 0) ShowRaceResult();
        StartRewardsAndBoxes();

        if (Prefs.GetInt(SaveKeys.PerformancePopup) == 1)
        {
            GoCustomization();
            GoPerformance();
            Prefs.SetInt(SaveKeys.PerformancePopup, 0);
        }
        else if (Prefs.GetInt(SaveKeys.LevelMode) == 1)
        {
            OpenLevelsList();
            Prefs.SetInt(SaveKeys.LevelMode, 0);
        }

        GrantPendingLevelPrize();
    }

    protected override void FixedUpdate()
    {
        SyncPanels();
        if (online_mode) ShowPlayersOnline();

        if (global_hint is not null)
        {
            var rt = RectTransform.Of(global_hint);
            var target = new Vector2(0f, hint_active ? hint_down_pos : hint_def_pos);
            rt.anchoredPosition = Platform.Math.Vectors.Lerp(rt.anchoredPosition, target, 0.15f);
        }

        if (global_loading is not null && global_loading.activeSelf && global_loading_icon is not null)
            global_loading_icon.transform.Rotate(0f, 0f, -8f);

        if (paint_mode) PaintStep();
        if (customization_part_mode) SlotBrowserStep();
        if (cars_mode) CarCarouselStep();
        DissolveStep();
        if (livery_editor_mode) LiveryStep();
        if (performance_mode) PerformanceBoardStep();

        SmoothPointer();
        CameraStep();
    }

    /// <summary>The platform question that switches the advert economy off (phones and editors answer true).</summary>
    bool AdvertEconomyUnsupported()
    {
        var helper = FindObjectOfType<SteamHelper>() ?? SteamHelper.instance;
        return helper is not null && helper.CheckIfNotSupportedADS_Platform();
    }

    /// <summary>
    /// An advert network is there to pay rewarded videos (the phone edition's local one): the free upgrade and the
    /// advert cars then stay advert-paid even where the platform question switches the advert economy off.
    /// </summary>
    bool RewardedAdvertsPay => Engine.Services.Find<IAdvertNetwork>() is not null && !DesktopEdition.IsSet(Engine);

    // ---- coins and the level line ----

    /// <summary>Saves the balance and shows it with the player level and experience.</summary>
    public void ResetBank()
    {
        Prefs.SetInt(SaveKeys.Bank, bank);
        if (bank_text is not null) bank_text.text = bank.ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";
        int level, exp, needed;
        if (level_manager is not null) (level, exp, needed) = (level_manager.level, level_manager.exp, level_manager.expNeeded);
        else
        {
            // The city's level record as saved: level n is filled by n x 300 + 500 points.
            level = System.Math.Max(1, Prefs.GetInt(SaveKeys.PlayerLevel));
            (exp, needed) = (Prefs.GetInt(SaveKeys.PlayerExp), level * 300 + 500);
        }
        if (level_text is not null) level_text.text = level.ToString(CultureInfo.InvariantCulture) + " 等级";
        if (exp_bar is not null) exp_bar.value = needed > 0 ? exp / (float)needed : 0f;
    }

    public void AddCashToBank(int cash)
    {
        bank += cash;
        ResetBank();
    }

    // ---- hints ----

    /// <summary>A one-line banner for 3 seconds. Earlier hints' timers still run, so they may hide a later one early.</summary>
    public void ShowHint(string text)
    {
        if (global_hint is not null) RectTransform.Of(global_hint).anchoredPosition = new Vector2(0f, hint_def_pos);
        if (global_hint_text is not null) global_hint_text.text = text;
        hint_active = true;
        StartCoroutine(HintTimer());
    }

    IEnumerator HintTimer()
    {
        yield return new WaitForSeconds(3f);
        hint_active = false;
    }

    // ---- leaving for the city ----

    public void UnlockDailyReward() => Prefs.SetBool(SaveKeys.dailyRewardUnlocked, true);

    /// <summary>True when the scene has no fuel; otherwise the fuel decides (and may open its popup).</summary>
    public bool TryStartRace()
    {
        var fuel = FindObjectOfType<IRaceFuel>();
        return fuel is null || fuel.CanStartRace();
    }

    public void GoSingle()
    {
        if (!TryStartRace()) return;
        HostBridge.For(Engine).ShowInterstitial();
        UnlockDailyReward();
        global_loading?.SetActive(true);
        StartCoroutine(LoadScene(CityScene));
    }

    /// <summary>Waits a frame for the (instant) release of unused assets, then loads the scene in the background.</summary>
    public IEnumerator LoadScene(string name)
    {
        yield return null;
        Engine.SceneManager.LoadSceneAsync(name);
    }

    public IEnumerator close_loading()
    {
        yield return new WaitForSeconds(0.2f);
        global_loading?.SetActive(false);
    }

    public IEnumerator close_loading_timer(float time)
    {
        yield return new WaitForSeconds(time);
        global_loading?.SetActive(false);
        ShowDynoLines();
    }

    // Calls into the panels that other parts of the garage fill in; each is a no-op until its part lands.
    partial void FollowRoomMasterScene();
    partial void BuildPaintSwatches();
    partial void BuildPrizePools();
    partial void ShowRaceResult();
    partial void StartRewardsAndBoxes();
    partial void GrantPendingLevelPrize();
    partial void ShowPlayersOnline();
    partial void ShowDynoLines();
    partial void PaintStep();
    partial void SlotBrowserStep();
    partial void DissolveStep();
    partial void LiveryStep();
    partial void PerformanceBoardStep();
}
