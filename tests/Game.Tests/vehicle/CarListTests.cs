/*
 * Checks how Car_List gets its catalogue: Load_Cars takes the templates under "Cars/" and orders
 * them by price, while a list that already holds entries keeps them through the engine's first
 * steps. Each test has its own engine and registers factories that make the templates on demand.
 */
using Game.vehicle;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.vehicle;

public class CarListTests
{
    [Fact]
    public void Load_Cars_SortsByPrice_KeepingLoadOrderAmongEqualPrices()
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        // Resources load in path order: A, B, C, D, E.
        var models = new (string name, int price)[] { ("A", 300), ("B", 100), ("C", 300), ("D", 50), ("E", 100) };
        var icons = new Dictionary<string, Texture2D>();
        foreach (var (name, price) in models)
        {
            icons[name] = new Texture2D(2, 2, name);
            string n = name;
            int p = price;
            engine.Resources.Register("Cars/" + n, () =>
            {
                var t = engine.CreateTemplate(n);
                var car = t.AddComponent<Car>();
                car.price = p;
                car.car_icon = icons[n];
                return t;
            });
        }
        // Lies outside "Cars/", so it must not be listed; the exact comparison below would fail on
        // a sixth name.
        engine.Resources.Register("Other/X", () => engine.CreateTemplate("X"));
        var list = new GameObject(engine, "Car_List").AddComponent<Car_List>();
        list.Load_Cars();
        // The prices come out as 50, 100, 100, 300, 300. B stays before E and A before C, as they
        // were loaded, so the sort must be stable.
        Assert.Equal(["D", "B", "E", "A", "C"], list.cars);
        Assert.Equal(list.cars.Select(n => icons[n]), list.cars_icons);
    }

    [Fact]
    public void StoredCatalogue_IsNotRebuiltWhenTheListStarts()
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        engine.Resources.Register("Cars/New", () =>
        {
            var t = engine.CreateTemplate("New");
            t.AddComponent<Car>();
            return t;
        });
        var list = new GameObject(engine, "Car_List").AddComponent<Car_List>();
        // Set before the first frame, so start-up meets a filled list; a rebuild would put "New"
        // in it.
        list.cars = ["Stored"];
        engine.BeginFrame(0.02f);
        engine.RunFixedStep();
        engine.RunFrameUpdate();
        Assert.Equal(["Stored"], list.cars);
    }
}
