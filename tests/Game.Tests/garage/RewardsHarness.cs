/*
 * Builds a running garage for tests about prizes. Start makes a GarageHarness, records the owned
 * car, hands it an Author callback that fills the menu's scene references, starts the garage, and
 * only then dresses the displayed car. The order matters: saved data has to exist before the
 * garage starts, while DressCar needs the car that the started menu shows. The private helpers
 * hang named children in the tree, and those names are what lookups by path depend on.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>An advert controller that records what it was asked and never pays out by itself.</summary>
internal sealed class FakeRewardAdverts : Behaviour, IRewardAdverts
{
    public int doubleAsked, cashAsked;
    public void ShowDoubleRewardAd() => doubleAsked++;
    public void ShowFreeCashAd() => cashAsked++;
}

/// <summary>
/// The garage with what prizes are made from: a performance board of named tiles, the result window's labels, the
/// free-coins button, prize pictures, and a displayed car dressed with body-part groups and a rim holder.
/// </summary>
internal static class RewardsHarness
{
    public const string Prefix = "CAR_0";

    /// <summary>
    /// RimChildren counts the brake too: 6 gives "Rim 0" to "Rim 4" and then "Brake".
    /// </summary>
    public sealed record Dress(string[] Tiles, int RimChildren, (string name, int variants)[] Groups);

    public static readonly Dress Default = new(["Engine", "Brakes", "Nitrous"], 6, [("Front Bumper", 3), ("Spoiler", 2)]);

    public static Sprite Picture(Engine _) => Sprite.Create(new Texture2D(2, 2, "test"));

    /// <summary>Starts a returning player's garage with "Hatch" in slot 0 and dresses the displayed car.</summary>
    public static (GarageHarness g, Menu m) Start(Dress? dress = null, Edition edition = Edition.Desktop, bool? desktopFlag = null,
        Action<GarageHarness>? saved = null, Action<Menu>? author = null, bool adverts = false)
    {
        dress ??= Default;
        var g = new GarageHarness(edition, desktopFlag: desktopFlag);
        g.Own("Hatch");
        // Runs before the garage starts, so a test can put saves in place that the start-up will
        // read.
        saved?.Invoke(g);
        g.Author = m =>
        {
            var e = g.Engine;
            var board = new GameObject(e, "Board");
            m.parts_slot_list = board;
            foreach (var t in dress.Tiles) Tile(board, t);
            m.racing_results = ResultWindow(e);
            m.free_cash_button = new GameObject(e, "FreeCash");
            var pictures = new GameObject(e, "Pictures").AddComponent<PrizePictures>();
            pictures.rims = Enumerable.Range(0, 12).Select(_ => (Sprite?)Picture(e)).ToArray();
            pictures.body_groups = Enumerable.Range(0, 4).Select(_ => (Sprite?)Picture(e)).ToArray();
            m.iconsToMisteryBox = pictures;
            // Keeps catalogue order and names each texture after its car, so an icon can be
            // matched to a car by index or by name.
            m.car_list!.cars_icons = g.Catalogue.Select(c => (Texture2D?)new Texture2D(2, 2, c.Name)).ToArray();
            if (adverts) new GameObject(e, "Adverts").AddComponent<FakeRewardAdverts>();
            // Comes last in the callback, so a test can replace or clear what was set up above.
            author?.Invoke(m);
        };
        var m = g.Start();
        g.Game.Frames(2);
        DressCar(m.car!, dress);
        return (g, m);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void Tile(GameObject board, string key)
    {
        var tile = Child(board, key);
        var icon = Child(tile, "icon").AddComponent<Image>();
        icon.sprite = Picture(board.Engine);
        RectTransform.Of(icon.gameObject).anchoredPosition = new Vector2(3f, 7f);
        RectTransform.Of(icon.gameObject).sizeDelta = new Vector2(50f, 60f);
        var info = tile.AddComponent<Performance_Part_Info>();
        info.price = 1000;
        // A name other than "Brakes" or "Nitrous" takes the default branch, so a Dress with a new
        // tile name still gets a part, worth 30 power.
        switch (key)
        {
            case "Brakes": info.brake_power = 10; break;
            case "Nitrous": info.power_increase = 20; info.nos = true; break;
            default: info.power_increase = 30; break;
        }
    }

    static GameObject ResultWindow(Engine e)
    {
        var window = new GameObject(e, "Results");
        var info = Child(window, "info");
        Child(info, "reward").AddComponent<Text>();
        var yes = Child(info, "yes");
        Child(yes, "double_reward").AddComponent<Text>();
        // Hidden at the start, so a test that sees the window active knows the menu opened it.
        window.SetActive(false);
        return window;
    }

    /// <summary>Body-part groups with their variants, and a front-left rim holder "WHEEL/Rims" with its children.</summary>
    static void DressCar(Car car, Dress dress)
    {
        var groups = new List<GameObject>();
        foreach (var (name, variants) in dress.Groups)
        {
            var group = Child(car.gameObject, name);
            for (int v = 0; v < variants; v++) Child(group, name + " " + v);
            groups.Add(group);
        }
        car.customize_parts = groups.ToArray();
        // The car must already have a child "FL" with a child "Wheel"; without them these lookups
        // give null and the set-up throws.
        var corner = car.transform.Find("FL")!.gameObject;
        // Reuses a Wheel the corner already carries, so that the corner does not end up with two.
        var wheel = corner.GetComponent<Wheel>() ?? corner.AddComponent<Wheel>();
        var visible = corner.transform.Find("Wheel")!.gameObject;
        wheel.wheel = visible;
        var rims = Child(Child(visible, "WHEEL"), "Rims");
        // The last child is always the brake: with 1 child there is only "Brake", and with 0 the
        // holder stays empty.
        for (int i = 0; i < dress.RimChildren; i++) Child(rims, i < dress.RimChildren - 1 ? "Rim " + i : "Brake");
    }
}
