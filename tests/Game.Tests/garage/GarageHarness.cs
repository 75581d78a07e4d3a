/*
 * Builds a minimal garage on a TestGame so that tests can run a real Menu without authored
 * content. The constructor registers the car templates and the two scenes but does not build
 * either scene; Start loads "menu", which runs Build, then steps one frame. Preferences, WithFuel
 * and Author therefore have to be set between construction and Start. Menu, Sale and Fuel are
 * filled in by Build and are null before it. The fakes stand in for the services the Menu
 * consults, and tests steer them through their public fields.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>A catalogue entry: model name, price (coins, or adverts for an advert car), power.</summary>
internal sealed record ShopCar(string Name, int Price, bool Adverts = false, int SHP = 100, int THP = 20);

/// <summary>A fake discount source: the listed catalogue indexes are on sale for <see cref="RemainingSeconds"/>.</summary>
internal sealed class FakeSale : Behaviour, ICarSale
{
    /// <summary>
    /// Holds positions in the catalogue, not model names, and can be changed while the garage runs.
    /// </summary>
    public HashSet<int> discounted = new();
    public int RemainingSeconds { get; set; } = 3600;
    public bool IsCarDiscounted(int catalogueIndex) => discounted.Contains(catalogueIndex);
}

/// <summary>Fuel that lets the player through or not, counting what it was asked.</summary>
internal sealed class FakeFuel : Behaviour, IRaceFuel
{
    public bool allow = true;
    /// <summary>
    /// The first counts questions, refused ones included; the second sums units, not calls.
    /// </summary>
    public int asked, added;
    public bool CanStartRace() { asked++; return allow; }
    public void AddFuel(int units) => added += units;
}

/// <summary>
/// A small garage scene "menu" built the way the authored one is wired: catalogue, car templates as resources,
/// camera under its pivot, panels and labels, the shop's "back" child; plus an empty "open_city" to leave for.
/// </summary>
internal sealed class GarageHarness : IDisposable
{
    /// <summary>
    /// Order matters, because a car's position is its catalogue index. The entries cover coin
    /// prices, an advert price (Van, 3 adverts) and a price of zero (Freebie).
    /// </summary>
    public static readonly ShopCar[] DefaultCatalogue =
    [
        new("Hatch", 25000), new("Coupe", 31), new("Van", 3, Adverts: true), new("Sedan", 40000), new("Pickup", 45000),
        new("Roadster", 50000), new("Freebie", 0), new("Muscle", 60000), new("GT", 90000),
    ];

    /// <summary>
    /// A null desktopFlag leaves the DesktopEdition component out of the scene altogether, which
    /// differs from passing false; a null catalogue selects the default one.
    /// </summary>
    public GarageHarness(Edition edition = Edition.Desktop, ShopCar[]? catalogue = null, bool? desktopFlag = null, string? dataDir = null)
    {
        // Must come first, because Engine is read from Game and everything below uses it.
        Game = new TestGame(edition, dataDir: dataDir);
        Catalogue = catalogue ?? DefaultCatalogue;
        DesktopFlag = desktopFlag;
        Platform.Physics.PhysicsWorld.Of(Engine);
        foreach (var entry in Catalogue)
        {
            var template = Engine.CreateTemplate(entry.Name);
            template.AddComponent<Platform.Physics.Rigidbody>().mass = 1200f;
            foreach (var corner in new[] { "FL", "FR", "RL", "RR" })
            {
                // Each corner node gets a Collider child carrying the wheel collider and a bare
                // Wheel child beside it.
                var node = Child(template, corner);
                Child(node, "Collider").AddComponent<Platform.Physics.WheelCollider>().radius = 0.3f;
                Child(node, "Wheel");
            }
            var c = template.AddComponent<Car>();
            c.Car_Model = entry.Name;
            c.price = entry.Price;
            c.isPriceInVideoViews = entry.Adverts;
            c.SHP = entry.SHP;
            c.THP = entry.THP;
            Child(template, "shadow");
            // The loader hands back the same template object on each request rather than building
            // a new one.
            Engine.Resources.Register("Cars/" + entry.Name, () => template);
        }
        // Registers only; Build runs when the scene is loaded, and a further load would replace
        // Menu and Sale with new objects.
        Engine.SceneManager.Register("menu", Build);
        // The city holds a single marker object, enough for tests to see that the garage was left.
        Engine.SceneManager.Register(Menu.CityScene, e => new GameObject(e, "city marker"));
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public ShopCar[] Catalogue { get; }
    public bool? DesktopFlag { get; }
    /// <summary>
    /// The cast throws if the engine's input source is anything but the scripted one.
    /// </summary>
    public ScriptedInput Input => (ScriptedInput)Engine.Input.Source;
    public Menu Menu { get; private set; } = null!;
    public FakeSale Sale { get; private set; } = null!;
    public FakeFuel Fuel { get; private set; } = null!;
    /// <summary>
    /// Read once, while the scene is built, so set it before Start. When false, the scene has no
    /// fuel component and Fuel stays null.
    /// </summary>
    public bool WithFuel { get; set; }
    /// <summary>Runs on the garage after the scene is built, before it wakes (authored extras).</summary>
    public Action<Menu>? Author { get; set; }

    /// <summary>Loads the garage and runs its first frame (creation and scene start).</summary>
    public Menu Start()
    {
        // Build and any Author callback have finished when this returns, so Menu is already set
        // for the frame that follows.
        Engine.SceneManager.LoadImmediately("menu");
        Game.Frames(1);
        return Menu;
    }

    /// <summary>
    /// Throws when the object or its Text is missing, so a misspelt name fails with that name in
    /// the message instead of a null reference.
    /// </summary>
    public Text Label(string name) => Engine.Find(name)?.GetComponent<Text>() ?? throw new InvalidOperationException("no label " + name);

    void Build(Engine e)
    {
        // One unit thick and centred at y = -0.5, so its top surface is at y = 0, just below the
        // spawn point at 0.1.
        var ground = new GameObject(e, "Ground").AddComponent<Platform.Physics.BoxCollider>();
        ground.size = new Vector3(60f, 1f, 60f);
        ground.center = new Vector3(0f, -0.5f, 0f);
        new GameObject(e, "Services").AddComponent<SteamHelper>();
        if (DesktopFlag is bool flag) new GameObject(e, "Edition").AddComponent<DesktopEdition>().isDesktop = flag;
        Sale = new GameObject(e, "Sale").AddComponent<FakeSale>();
        if (WithFuel) Fuel = new GameObject(e, "Fuel").AddComponent<FakeFuel>();

        var list = new GameObject(e, "Car List").AddComponent<Car_List>();
        // Keeps catalogue order, so index i here, in the icons and in the sale's set means the
        // same car, and each name matches a registered "Cars/" resource.
        list.cars = Catalogue.Select(c => c.Name).ToArray();
        // One icon entry per car, all left null.
        list.cars_icons = new Texture2D[Catalogue.Length];

        var pivot = new GameObject(e, "Camera Pivot");
        pivot.transform.position = new Vector3(0f, 1f, 0f);
        var camera = new GameObject(e, "Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        // Parented without keeping its world position, so the local offset below applies: with the
        // pivot at height 1 the camera stands at (0, 1.15, -3.9).
        camera.transform.SetParent(pivot.transform, false);
        camera.transform.localPosition = new Vector3(0f, 0.15f, -3.9f);

        var spawn = new GameObject(e, "Spawn");
        spawn.transform.position = new Vector3(0f, 0.1f, 0f);

        var m = new GameObject(e, "Menu").AddComponent<Menu>();
        Menu = m;
        m.car_list = list;
        m.spawn = spawn.transform;
        m.saleSystem = Sale;
        m.player_name = new GameObject(e, "PlayerName").AddComponent<InputField>();
        m.current_car_text = Text(e, "CurrentCar");
        m.level_text = Text(e, "Level");
        m.exp_bar = new GameObject(e, "ExpBar").AddComponent<Slider>();
        m.bank_text = Text(e, "Bank");
        m.global_hint = new GameObject(e, "Hint");
        // The navigation tests rely on this height: they expect 80 as the hidden position and -80
        // as the shown one.
        RectTransform.Of(m.global_hint).anchoredPosition = new Vector2(0f, 80f);
        m.global_hint_text = Text(e, "HintText");
        m.Main = new GameObject(e, "Main");
        m.Online = new GameObject(e, "Online");
        m.Settings = new GameObject(e, "Settings");
        m.CarsMenu = new GameObject(e, "CarsMenu");
        new GameObject(e, "back").transform.SetParent(m.CarsMenu.transform, false);
        m.Customization = new GameObject(e, "Customization");
        m.Customization_Part = new GameObject(e, "CustomizationPart");
        m.body_menu = new GameObject(e, "Body");
        m.paint_menu = new GameObject(e, "Paint");
        m.adjust_menu = new GameObject(e, "Adjust");
        m.performance_menu = new GameObject(e, "Performance");
        m.livery_editor_menu = new GameObject(e, "Livery");
        m.global_loading = new GameObject(e, "Loading");
        // The overlay starts hidden, and the spinner is placed under it so that both appear
        // together.
        m.global_loading.SetActive(false);
        m.global_loading_icon = new GameObject(e, "Spinner").AddComponent<Image>();
        m.global_loading_icon.transform.SetParent(m.global_loading.transform, false);
        m.settings_current_quality = Text(e, "Quality");
        m.car_name_text = Text(e, "CarName");
        m.car_price_text = Text(e, "CarPrice");
        m.car_power_text = Text(e, "CarPower");
        m.cars_select_text = Text(e, "SelectCaption");
        m.selectCarButton = new GameObject(e, "Select").AddComponent<Button>();
        m.viewAdButton = new GameObject(e, "ViewAd").AddComponent<Button>();
        m.new_cars_button = new GameObject(e, "NewCars").AddComponent<Button>();
        m.saleIndicator = new GameObject(e, "SaleBadge");
        m.saleTimerText = Text(e, "SaleTimer");
        m.cars_list_parent = new GameObject(e, "CarStrip");
        // Twelve slots, three more than the default catalogue's nine cars.
        for (int i = 0; i < 12; i++)
        {
            var slot = new GameObject(e, "slot" + i);
            slot.transform.SetParent(m.cars_list_parent.transform, false);
            m.cars_list.Add(slot);
        }
        // Runs last, so a test's extras find the fields above already assigned and may replace
        // them.
        Author?.Invoke(m);
    }

    static GameObject Child(GameObject parent, string name)
    {
        // Created in the parent's engine and attached without keeping its world position, so it
        // starts at the parent's origin.
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static Text Text(Engine e, string name) => new GameObject(e, name).AddComponent<Text>();

    /// <summary>Parks <paramref name="models"/> in slots 0.. and marks a car owned, as a returning player's data.</summary>
    public void Own(params string[] models)
    {
        // Call before Start, so that the garage finds the data when it wakes. The flags below are
        // written even when no model is given.
        for (int i = 0; i < models.Length; i++) Game.Prefs.SetString(SaveKeys.Slot(i), models[i]);
        Game.Prefs.SetInt(SaveKeys.NewCar, 1);
        Game.Prefs.SetInt(SaveKeys.NewGame, 1);
        Game.Prefs.SetBool(SaveKeys.tutorialCompleted, true);
    }

    public void Dispose() => Game.Dispose();
}
