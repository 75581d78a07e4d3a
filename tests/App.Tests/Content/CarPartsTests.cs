/*
 * Follows body parts and rims from their templates, through the garage panels, to a car standing
 * on its wheels. The template tests use NewEngine, which registers only cars and rims. The panel
 * and suspension tests use Garage, which starts the full application with one saved car and
 * returns the menu and a loop to step it. Those tests drive the menu's own methods in the order a
 * player would, then run frames so that effects and physics can settle before anything is
 * measured. They also own the returned engine and data folder, and clear up both.
 */
using System.Numerics;
using Content.Cars;
using Content.Garage;
using Content.Wheels;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace App.Tests.Content;

/// <summary>The authored body parts and rims, their garage panels, and cars built at the ends of the wheel settings.</summary>
public class CarPartsTests
{
    /// <summary>
    /// Cars and rims are registered separately, and tests here load both kinds of resource. The
    /// caller disposes the engine.
    /// </summary>
    static Engine NewEngine()
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        CarAssembler.RegisterAll(engine);
        RimCollection.Register(engine);
        return engine;
    }

    /// <summary>
    /// Turns a mesh into text so that shapes can be compared as strings. Positions are rounded to
    /// three decimals, so differences below about a thousandth of a unit do not count, while the
    /// same points in another order do. A missing mesh gives an empty string.
    /// </summary>
    static string Shape(Mesh? mesh) =>
        mesh is null ? "" : string.Join(";", mesh.vertices.Select(p => $"{p.X:F3},{p.Y:F3},{p.Z:F3}"));

    [Fact]
    public void EveryCatalogueCarHasFourOrMoreGroupsOfThreeOrMoreDifferentVariants()
    {
        using var engine = NewEngine();
        foreach (var m in CarCatalog.Models)
        {
            var car = engine.Resources.Load<GameObject>("Cars/" + m.Name)!.GetComponent<Car>()!;
            Assert.True(car.customize_parts.Length >= 4, $"{m.Name} has {car.customize_parts.Length} groups");
            // Group names must be unique within a car, as parts are chosen by name in SetPart.
            Assert.Equal(car.customize_parts.Length, car.customize_parts.Select(g => g.name).Distinct().Count());
            foreach (var group in car.customize_parts)
            {
                Assert.Same(car.Model!.transform, group.transform.parent);
                var info = group.GetComponent<Part_Info>()!;
                Assert.Equal(group.name, info.name);
                Assert.True(info.price >= 500, $"{m.Name} {group.name} costs {info.price}");
                var t = group.transform;
                Assert.True(t.childCount >= 3, $"{m.Name} {group.name} has {t.childCount} variants");
                // Child 0 is the factory part, the one variant switched on in a fresh template.
                Assert.True(t.GetChild(0).gameObject.activeSelf);
                for (int i = 1; i < t.childCount; i++) Assert.False(t.GetChild(i).gameObject.activeSelf);
                // Each variant is its own shape, and every bought variant is something to see.
                var shapes = Enumerable.Range(0, t.childCount).Select(i => Shape(t.GetChild(i).gameObject.GetComponent<MeshFilter>()?.sharedMesh)).ToArray();
                // A variant without a mesh has an empty shape, so at most one can exist in a
                // group. The loop below demands a mesh from index 1 up, which leaves only the
                // factory part free to be empty.
                Assert.Equal(shapes.Length, shapes.Distinct().Count());
                for (int i = 1; i < t.childCount; i++)
                {
                    var r = t.GetChild(i).gameObject.GetComponent<MeshRenderer>();
                    Assert.NotNull(r);
                    Assert.True(t.GetChild(i).gameObject.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount >= 24);
                    // The paint slot carries "Body" in its name, so the fade-in reaches it.
                    Assert.Contains("Body", r.sharedMaterials[0].name);
                }
                // For groups that affect the wheels, part_wide runs parallel to the variants, one
                // flag each. Flag 0 must be false so that choosing the factory part puts the
                // wheels back.
                if (info.wheel_affects)
                {
                    Assert.True(info.front_wide_body && info.rear_wide_body);
                    Assert.Equal(t.childCount, info.part_wide.Length);
                    Assert.False(info.part_wide[0]);
                }
            }
        }
        // The loop above passes even if no group affects the wheels, so the number of models
        // offering a wide body is checked on its own.
        Assert.True(CarCatalog.Models.Count(m => CarParts.HasWideBody(m.Style)) >= 3, "several cars offer a wide body");
    }

    [Fact]
    public void AWideBodyMovesTheWheelsOutAndTheFactoryPartBringsThemBack()
    {
        using var engine = NewEngine();
        var prefs = PlayerPrefs.Install(engine);
        try
        {
            var template = engine.Resources.Load<GameObject>("Cars/Brawler")!;
            var go = engine.Instantiate(template);
            go.name = "CAR_0";
            var car = go.GetComponent<Car>()!;
            var fl = car.Corners[0]!;
            // The resting position is read before any part is set, as both later comparisons
            // depend on it.
            float rest = fl.transform.localPosition.X;
            car.SetPart(CarParts.WideBody, 2);
            Assert.True(fl.wide_body);
            // Outwards is negative X for corner 0 and positive X for corner 1. With a rest of
            // -0.75 and an offset of 0.05, for example, the two would stand at -0.80 and 0.80.
            Assert.Equal(rest - CarParts.WideBodyOffset, fl.transform.localPosition.X, 4);
            Assert.Equal(-rest + CarParts.WideBodyOffset, car.Corners[1]!.transform.localPosition.X, 4);
            car.SetPart(CarParts.WideBody, 0);
            // Returning to exactly the rest position shows that the offset is not added up from
            // one change to the next.
            Assert.Equal(rest, fl.transform.localPosition.X, 4);
        }
        finally { prefs.Dispose(); }
    }

    [Fact]
    public void TheRimListHasTwelveOrMoreDesignsInTwoSizes_WithPrices()
    {
        using var engine = NewEngine();
        var asset = engine.Resources.Load<GameObject>(WheelAsset.ResourcePath)!.GetComponent<WheelAsset>()!;
        Assert.True(asset.wheels.Length >= 12);
        var sizes = new HashSet<float>();
        foreach (var rim in asset.wheels)
        {
            // The rim's size is where the tyre wall meets it: the tyre's innermost ring.
            var mesh = rim.GetComponent<MeshFilter>()!.sharedMesh!;
            // Triangle list 0 is the tyre. The axle lies along X, so the distance from it uses Y
            // and Z only; the smallest is where the rim ends and the largest is the tread.
            float inner = mesh.GetTriangles(0).Select(k => mesh.vertices[k]).Min(p => MathF.Sqrt(p.Y * p.Y + p.Z * p.Z));
            float outer = mesh.GetTriangles(0).Select(k => mesh.vertices[k]).Max(p => MathF.Sqrt(p.Y * p.Y + p.Z * p.Z));
            // Rounding to two decimals merges tiny differences in geometry: 0.221 and 0.224 both
            // count as size 0.22.
            sizes.Add(MathF.Round(inner, 2));
            // Rim sizes differ, but the outside of the tyre does not: a larger rim means a thinner
            // tyre wall.
            Assert.Equal(RimCollection.TyreRadius, outer, 3);
        }
        Assert.True(sizes.Count >= 2, "rims come in at least two sizes");
        // Rim 0 is the free one; each later rim must cost something.
        Assert.Equal(0, asset.wheels[0].GetComponent<Wheel_Info>()!.price);
        Assert.All(asset.wheels.Skip(1), r => Assert.True(r.GetComponent<Wheel_Info>()!.price > 0));
    }

    /// <summary>
    /// Starts the application in the garage with the given model saved in slot 0 and selected. The
    /// preferences are written before the menu scene loads, because the scene builds its car from
    /// them. Five frames then let the scene start up. The caller disposes the engine and passes the
    /// folder to Clean.
    /// </summary>
    static (Engine engine, Menu menu, GameLoop loop, string dir) Garage(string model)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-parts-" + Guid.NewGuid().ToString("N"));
        var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
        var prefs = engine.Services.Get<PlayerPrefs>();
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.Slot(0), model);
        prefs.SetInt(SaveKeys.Car, 0);
        engine.SceneManager.LoadImmediately("menu");
        var loop = new GameLoop(engine);
        for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(0.02f);
        return (engine, engine.FindObjectOfType<Menu>()!, loop, dir);
    }

    static void Clean(string dir)
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test whose checks have passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheGaragePanelsAreWired_AndEveryGroupGetsAnIcon()
    {
        var (engine, m, _, dir) = Garage("Kaze");
        using var _e = engine;
        try
        {
            Assert.Equal(BodyPanelBuilder.GroupButtons, m.ui_parts.Count);
            Assert.Equal(BodyPanelBuilder.BrowserSlots, m.slot_list.Count);
            // The browser has a fixed number of slots, so adding rims beyond that number fails
            // here.
            Assert.True(m.slot_list.Count >= engine.Resources.Load<GameObject>(WheelAsset.ResourcePath)!.GetComponent<WheelAsset>()!.wheels.Length);
            Assert.NotNull(m.part_name_text);
            Assert.NotNull(m.part_price_text);
            Assert.NotNull(m.part_style);
            Assert.Equal(-0.5f, m.adjust_slider!.minValue);
            Assert.Equal(0.5f, m.adjust_slider.maxValue);

            m.GoCustomization();
            m.GoBody();
            // Buttons are matched to the car's groups by index, so button i must show an icon for
            // group i.
            for (int i = 0; i < m.c_parts.Length; i++)
            {
                var icon = m.ui_parts[i].transform.Find("icon/icon")!.GetComponent<Platform.UI.Image>()!;
                Assert.NotNull(icon.sprite);
            }
            // The first button past the last group must be hidden. This needs a car with fewer
            // groups than there are buttons; with as many, the index would run off the list.
            Assert.False(m.ui_parts[m.c_parts.Length].activeSelf);
            // A rear bumper gets its own icon rather than the front one.
            int rear = Array.FindIndex(m.c_parts, g => g!.name == CarParts.RearBumper);
            Assert.Equal("Rear Bumper", m.ui_parts[rear].transform.Find("icon/icon")!.GetComponent<Platform.UI.Image>()!.sprite!.name);

            // The slider reaches the garage through its event.
            m.Back();
            m.GoAdjust();
            // The slider's value is set directly, without calling SetAdjustValue, so the saved
            // number proves that the event is connected. The key read back shows that the panel
            // opens on front camber.
            m.adjust_slider.value = 0.3f;
            Assert.Equal(0.3f, engine.Services.Get<PlayerPrefs>().GetFloat(m.car!.KeyPrefix + "FrontCamber"), 5);
        }
        finally { Clean(dir); }
    }

    [Fact]
    public void APreviewedVariantStartsDissolvedOnTheCarAndEndsWhole()
    {
        var (engine, m, loop, dir) = Garage("Kaze");
        using var _e = engine;
        try
        {
            m.GoCustomization();
            m.GoBody();
            m.SelectPart(3);
            // Stepping to the next slot previews another variant, which is what starts the effect
            // held in part_fx.
            m.NextSlot();
            var fx = m.part_fx!;
            Assert.True(fx.gameObject.activeInHierarchy);
            loop.RunHeadlessFrame(0.02f);
            var body = fx.materials.First(x => x.name.Contains("Body"));
            Assert.Equal(ShaderKind.CarPaint, body.Shader);
            // One frame of 0.02 s has passed, so the fade must have begun near fully dissolved
            // rather than at once whole.
            Assert.True(body.GetFloat("Dissolve") > 0.9f);
            // Forty more frames add 0.8 s, by which time the dissolve must have run down to zero
            // or below.
            for (int i = 0; i < 40; i++) loop.RunHeadlessFrame(0.02f);
            Assert.True(body.GetFloat("Dissolve") <= 0f);
        }
        finally { Clean(dir); }
    }

    /// <summary>
    /// Each model meets both ends of the height range, and the wheel size is paired sometimes with
    /// the same end and sometimes with the opposite one. The limits of -0.5 and 0.5 are those of
    /// the adjustment slider.
    /// </summary>
    [Theory]
    [InlineData("Pebble", -0.5f, -0.5f)]
    [InlineData("Pebble", 0.5f, 0.5f)]
    [InlineData("Kaze", -0.5f, 0.5f)]
    [InlineData("Kaze", 0.5f, -0.5f)]
    [InlineData("Brawler", -0.5f, 0.5f)]
    [InlineData("Brawler", 0.5f, 0.5f)]
    [InlineData("Kite", -0.5f, -0.5f)]
    [InlineData("Kite", 0.5f, 0.5f)]
    public void ACarAtTheEndsOfHeightAndWheelSizeRestsOnEveryWheel(string model, float height, float radius)
    {
        var (engine, m, loop, dir) = Garage(model);
        using var _e = engine;
        try
        {
            // Set as a player does, through the adjustment panel, on both axles.
            m.GoCustomization();
            m.GoAdjust();
            // Each pass picks a setting first and then gives its value, since SetAdjustValue acts
            // on whichever setting was picked last. SetAdjustTarget ends the pass by moving to the
            // other axle, so the second pass covers it.
            for (int axle = 0; axle < 2; axle++)
            {
                m.SetAdjustHeight();
                m.SetAdjustValue(height);
                m.SetAdjustRadius();
                m.SetAdjustValue(radius);
                m.SetAdjustTarget();
            }
            // 200 frames of 0.02 s give the car four seconds to drop and come to rest on its new
            // suspension.
            for (int i = 0; i < 200; i++) loop.RunHeadlessFrame(0.02f);

            foreach (var corner in m.car!.Corners)
            {
                var wc = corner!.collider!.GetComponent<WheelCollider>()!;
                // The setting maps linearly to travel: -0.5 gives about 0.087 and 0.5 gives about
                // 0.373.
                Assert.Equal(height / 3.5f + 0.23f, wc.suspensionDistance, 4);
                Assert.True(wc.GetGroundHit(out var hit), $"{corner.name} is off the ground");
                // Compression as a share of travel is comparable between short and long
                // suspension. Near 0 the wheel would hang loose and near 1 it would be bottomed
                // out, so both ends are excluded.
                float share = wc.Compression / wc.suspensionDistance;
                Assert.InRange(share, 0.05f, 0.95f);

                // The visible tyre meets the road where the physics wheel does.
                var rims = corner.Rims!;
                // The last child is left out of the search because it is not one of the selectable
                // rims. Single also requires that exactly one rim is switched on.
                var rim = Enumerable.Range(0, rims.childCount - 1).Select(rims.GetChild).Single(t => t.gameObject.activeSelf);
                var mesh = rim.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
                var toWorld = rim.localToWorldMatrix;
                // The tyre's vertices are taken to world space, so the lowest one includes the
                // wheel's scale, camber and height. It must match the physics contact point to
                // within 0.008, or the car would seem to float or sink.
                float bottom = mesh.GetTriangles(0).Select(k => Vector3.Transform(mesh.vertices[k], toWorld).Y).Min();
                Assert.True(MathF.Abs(bottom - hit.point.Y) < 0.008f,
                    $"{model} {corner.name}: tyre bottom {bottom:F3}, ground {hit.point.Y:F3}");
            }
        }
        finally { Clean(dir); }
    }
}
