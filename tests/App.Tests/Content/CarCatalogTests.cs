/*
 * Checks the car catalogue as data and as the templates built from it. Tests that need templates
 * make an engine through NewEngine, which registers the cars, then load each one as "Cars/" plus
 * the model's name. The range and stored-order tests read CarCatalog alone and need no engine.
 * Most checks loop over CarCatalog.Models, so a newly added model is covered without touching the
 * tests.
 */
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Physics;

namespace App.Tests.Content;

public class CarCatalogTests
{
    static Engine NewEngine()
    {
        // RegisterAll has to run before any "Cars/..." resource is loaded. The caller owns the
        // engine and disposes it.
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        CarAssembler.RegisterAll(engine);
        return engine;
    }

    [Fact]
    public void Catalogue_HasTenOrMoreInventedModels_AsCarResources()
    {
        using var engine = NewEngine();
        Assert.True(CarCatalog.Models.Length >= 10);
        // Names serve as resource keys and as the argument to Find, so two models may not share
        // one.
        Assert.Equal(CarCatalog.Models.Length, CarCatalog.Models.Select(m => m.Name).Distinct().Count());
        foreach (var m in CarCatalog.Models)
        {
            var template = engine.Resources.Load<GameObject>("Cars/" + m.Name);
            Assert.NotNull(template);
            var car = template.GetComponent<Car>()!;
            Assert.Equal(m.Name, car.Car_Model);
            Assert.Equal(m.Price, car.price);
            Assert.True(car.gears.Length >= 4, $"{m.Name} needs a gearbox");
            // Zipping the array with itself shifted by one pairs neighbouring gears: ratios 3, 2,
            // 1 give (3, 2) and (2, 1). Equal neighbours fail as well, since the fall must be
            // strict.
            Assert.True(car.gears.Zip(car.gears.Skip(1)).All(p => p.First > p.Second), $"{m.Name}: ratios fall gear by gear");
            // The power curve covers idle to past the red line.
            Assert.True(car.HP.Evaluate(0.1f) > 0f && car.HP.Evaluate(m.MaxRPM / 7000f + 0.15f) > 0f, m.Name);
        }
    }

    [Theory]
    [InlineData("FL/Collider")]
    [InlineData("FR/Collider")]
    [InlineData("RL/Collider")]
    [InlineData("RR/Collider")]
    public void EveryModel_HasAPhysicsWheelWhereTheCarLooksForIt(string path)
    {
        using var engine = NewEngine();
        foreach (var m in CarCatalog.Models)
        {
            var template = engine.Resources.Load<GameObject>("Cars/" + m.Name)!;
            // The null-conditional call turns a missing child into null, so a wrong path fails the
            // assertion rather than throwing.
            Assert.NotNull(template.transform.Find(path)?.GetComponent<WheelCollider>());
            // "FL/Collider" gives "FL", the corner object that also holds the visible wheel and
            // the Wheel component.
            string corner = path.Split('/')[0];
            Assert.NotNull(template.transform.Find(corner + "/Wheel"));
            Assert.NotNull(template.transform.Find(corner)!.GetComponent<Wheel>());
        }
    }

    [Fact]
    public void EveryModel_HasItsShadowCameraMountAndNamedSounds()
    {
        using var engine = NewEngine();
        foreach (var m in CarCatalog.Models)
        {
            var t = engine.Resources.Load<GameObject>("Cars/" + m.Name)!.transform;
            Assert.NotNull(t.Find("shadow"));
            Assert.NotNull(t.Find("CAM_Physics/CAM"));
            foreach (var sound in new[] { "EngineSound", "ExhaustSound", "Shift_Up_Sound", "Shift_Down_Sound", "BOV", "TurboWhistle" })
                Assert.NotNull(t.Find(sound)?.GetComponent<Platform.Audio.AudioSource>());
            Assert.NotNull(t.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Range_CoversWhatAPlayerExpects()
    {
        // Cars priced in adverts are left out, because their Price is not an amount of coins and
        // would distort the price comparison below.
        var coin = CarCatalog.Models.Where(m => !m.PriceInAdverts).ToArray();
        var cheapest = CarCatalog.Cheapest;
        Assert.True(cheapest.Price <= 25000, "a new player's 25,000 coins buy the cheapest car");
        Assert.Equal(0f, cheapest.DriveTrain);
        Assert.True(CarCatalog.Models.Count(m => m.DriveTrain == 1f) >= 3, "several rear-drive drift cars");
        Assert.True(CarCatalog.Models.Count(m => m.DriveTrain is > 0f and < 1f) >= 2, "all-wheel-drive grip cars");
        // Single throws unless exactly one model has the style, so a second Muscle or Track car
        // breaks these two lines even when the masses are right.
        Assert.Equal(CarCatalog.Models.Max(m => m.Mass), CarCatalog.Models.Single(m => m.Style == BodyStyle.Muscle).Mass);
        Assert.Equal(CarCatalog.Models.Min(m => m.Mass), CarCatalog.Models.Single(m => m.Style == BodyStyle.Track).Mass);
        var top = coin.MaxBy(m => m.Price)!;
        Assert.Equal(coin.Max(m => m.SHP), top.SHP);
        Assert.True(CarCatalog.Models.Select(m => m.Style).Distinct().Count() >= 6, "distinct body shapes");
    }

    [Fact]
    public void StoredOrder_IsCoinCarsByPrice_WithTheAdvertCarAtIndexSix()
    {
        var order = CarCatalog.StoredOrder();
        Assert.Equal(CarCatalog.Models.Length, order.Length);
        Assert.True(CarCatalog.Find(order[CarCatalog.AdvertCarIndex])!.PriceInAdverts);
        // The advert car is dropped by position before the order is checked, since its price need
        // not fit between its neighbours. Equal prices side by side are allowed.
        var prices = order.Where((_, i) => i != CarCatalog.AdvertCarIndex).Select(n => CarCatalog.Find(n)!.Price).ToArray();
        Assert.Equal(prices.Order(), prices);
    }

    [Fact]
    public void EveryModel_HasItsOwnVisibleIcon()
    {
        using var engine = NewEngine();
        var seen = new HashSet<string>();
        foreach (var m in CarCatalog.Models)
        {
            var icon = engine.Resources.Load<GameObject>("Cars/" + m.Name)!.GetComponent<Car>()!.car_icon;
            Assert.NotNull(icon);
            // Pixels holds four bytes per pixel with alpha last, so this is the mean opacity: one
            // opaque pixel among four clear ones gives 0.2. The range below rejects both a nearly
            // blank icon and a filled rectangle.
            double cover = Enumerable.Range(0, icon.width * icon.height).Average(i => icon.Pixels[i * 4 + 3] / 255.0);
            Assert.InRange(cover, 0.1, 0.8);
            // Add returns false for a hash already in the set, so identical pixels under two
            // models fail here.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(icon.Pixels))), $"{m.Name}'s icon repeats another");
        }
    }
}
