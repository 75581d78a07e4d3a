/*
 * Exercises the livery editor from the stored decal records through the menu to the decals on the
 * car. Garage prepares a car with a box body, the saved values and the editor's panels, then
 * starts the menu and enters customisation. A test opens the editor, acts through menu methods or
 * the simulated pointer, runs frames where the menu does its work per step, and reads back
 * transforms and records. Stored positions are fractions of the livery size, 1024 here, and a
 * decal's transform scale of 0.25 is stored as 1.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.garage;

/// <summary>The livery editor: the stored records and their number rules, buying, the mirror, the lists, and the pointer ray onto the body.</summary>
public sealed class LiveryEditorTests
{
    /// <summary>Body box of the test car: 1.8 wide, 0.6 tall, 4.2 long, standing 0.3 above the car's origin.</summary>
    static readonly Vector3 BodyCentre = new(0f, 0.6f, 0f), BodySize = new(1.8f, 0.6f, 4.2f);
    /// <summary>
    /// Garage owns a single car, number 0, so records must be seeded and read under this prefix to
    /// belong to the car on show.
    /// </summary>
    internal const string Prefix = "CAR_0";

    /// <summary>
    /// Owns the harness, so disposing the rig ends the whole garage. G and M are filled in by
    /// Garage, and M only after the start; Car and Vinyls look through M at each access and
    /// therefore follow a change of car.
    /// </summary>
    internal sealed class Rig : IDisposable
    {
        public GarageHarness G = null!;
        public Menu M = null!;
        public void Dispose() => G.Dispose();
        public PlayerPrefsView Prefs => new(G.Game.Prefs);
        public Car Car => M.car!;
        public Transform Vinyls => Car.VinylContainer!;
    }

    internal readonly record struct PlayerPrefsView(Platform.Storage.PlayerPrefs P)
    {
        /// <summary>
        /// Reads the store afresh at each access, so a list taken before an action does not change
        /// with it and a later access shows the new state.
        /// </summary>
        public List<(int n, VinylRecord r)> All => VinylRecords.ReadAll(P, Prefix);
    }

    /// <summary>A returning player's garage whose car has a painted box body, with the editor's panels, rows and handle.</summary>
    internal static Rig Garage(int bank = 10000, Action<Platform.Storage.PlayerPrefs>? saved = null, Edition edition = Edition.Desktop)
    {
        var g = new GarageHarness(edition);
        // The body is added to the loaded template before the menu starts, so the car that the
        // menu shows already has a surface for the pointer ray to hit.
        var template = g.Engine.Resources.Load<GameObject>("Cars/Hatch")!;
        var model = new GameObject(g.Engine, "Model");
        model.transform.SetParent(template.transform, false);
        var body = new GameObject(g.Engine, "Body");
        body.transform.SetParent(model.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(BodyCentre, BodySize, Color.white).Build("body");
        body.AddComponent<MeshRenderer>().sharedMaterials = [new Material("Body_Paint", ShaderKind.CarPaint)];
        template.GetComponent<Car>()!.Model = model;
        g.Own("Hatch");
        g.Game.Prefs.SetInt(SaveKeys.Bank, bank);
        // Runs after the bank is set and before the start, so a test's saved records count as a
        // returning player's data.
        saved?.Invoke(g.Game.Prefs);
        var rig = new Rig { G = g };
        // This callback is only stored here and runs during g.Start(), which needs the panels to
        // exist before the menu works with them.
        g.Author = m =>
        {
            var e = g.Engine;
            var catalogue = new GameObject(e, "Vinyl Catalogue").AddComponent<Vinyls>();
            // The five categories have different sizes, so a row count tells which one is listed:
            // six shapes give seven children, the template included.
            catalogue.shapes = Sprites(6);
            catalogue.logos = Sprites(4);
            catalogue.patterns = Sprites(3);
            catalogue.other = Sprites(2);
            catalogue.emojis = Sprites(5);
            var canvas = UiFactory.Canvas(e, "Garage Canvas");
            var panel = UiFactory.Element(canvas.transform, "Livery").Stretch();
            m.livery_editor_menu = panel.gameObject;
            var shop = UiFactory.Element(panel.transform, "Shop").Stretch();
            foreach (var name in VinylCategories.Names) UiFactory.Element(shop.transform, name).gameObject.AddComponent<Image>();
            m.vinyls_browser_list = List(shop.transform, withDelete: false);
            UiFactory.Element(shop.transform, "Caption");
            UiFactory.Element(shop.transform, "Frame");
            m.vinyls_browser = shop.gameObject;
            var own = UiFactory.Element(panel.transform, "Own").Stretch();
            m.my_vinyls_browser_list = List(own.transform, withDelete: true);
            m.my_vinyls_browser = own.gameObject;
            var handle = UiFactory.Element(panel.transform, "Handle", new Vector2(120f, 120f));
            // With both anchors at the middle, an anchoredPosition of zero is the centre of the
            // panel. The recentring check and PutHandleOver depend on that.
            handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 0.5f);
            handle.gameObject.AddComponent<Image>();
            UiFactory.Element(handle.transform, "scale", new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
            m.vinyl_controller = handle;
            handle.gameObject.SetActive(false);
            m.vinyl_info = UiFactory.Element(panel.transform, "Info").gameObject;
            m.vinyl_info.SetActive(false);
            m.mirror_active = new GameObject(e, "Lamp").AddComponent<Image>();
        };
        rig.M = g.Start();
        // Customisation is entered here so that each test can begin with GoLiveryEditor.
        rig.M.GoCustomization();
        return rig;
    }

    /// <summary>
    /// Every sprite gets a texture of its own, which lets a test recognise a decal's picture by
    /// reference.
    /// </summary>
    static Sprite[] Sprites(int n) => Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture2D(4, 4, "decal " + i))).ToArray();

    /// <summary>
    /// Builds a list whose first child is an inactive row template. The template stays in place
    /// when rows are added, so the child counts in the tests are one higher than the number of
    /// rows.
    /// </summary>
    static Transform List(Transform parent, bool withDelete)
    {
        var list = UiFactory.Element(parent, "List");
        var row = UiFactory.Element(list.transform, "Template", new Vector2(140f, 140f));
        row.gameObject.AddComponent<Image>();
        UiFactory.Element(row.transform, "vinyl").gameObject.AddComponent<Image>();
        if (withDelete) UiFactory.Element(row.transform, "delete").gameObject.AddComponent<Image>();
        row.gameObject.SetActive(false);
        return list.transform;
    }

    /// <summary>
    /// Only category, index and x vary; the other fields are fixed, so records built with the same
    /// three arguments compare equal.
    /// </summary>
    internal static VinylRecord Record(string category, int index, float x = 0.5f) =>
        new(category, index, new Vector2(x, 0.4f), 1.5f, 30f, new Vector3(1f, 0.5f, 0f), 0);

    /// <summary>
    /// Replaces the car's whole list, numbering the records from 0 in the order given.
    /// </summary>
    internal static void Store(Platform.Storage.PlayerPrefs p, params VinylRecord[] records) => VinylRecords.ReplaceAll(p, Prefix, records);

    static Sprite? Picture(Transform decal) => decal.GetComponent<Image>()?.sprite;

    // ---- records and their number rules ----

    [Fact]
    public void DeletingDecal1OfThree_ShiftsTheLaterOneDown_FreesNumber2_AndListsTwoRows()
    {
        // The three records differ in category, index and x, so a shift that moved only some of
        // the fields would not compare equal below.
        using var r = Garage(saved: p => Store(p, Record("shapes", 0, 0.1f), Record("logos", 1, 0.2f), Record("emojis", 2, 0.3f)));
        r.M.GoLiveryEditor();
        Assert.Equal(3, r.Vinyls.childCount);
        // Taken before the removal, because afterwards the third decal is expected as child 1 and
        // child 2 no longer exists.
        var oldThird = Picture(r.Vinyls.GetChild(2));

        r.M.RemoveVinyl(1);

        var all = r.Prefs.All;
        Assert.Equal([0, 1], all.Select(x => x.n));
        Assert.Equal(Record("shapes", 0, 0.1f), all[0].r);
        Assert.Equal(Record("emojis", 2, 0.3f), all[1].r);
        // Reading the list back shows two records, but only a key check proves that the old last
        // record was erased and not just ignored.
        Assert.False(r.G.Game.Prefs.HasKey(SaveKeys.PerCarIndexed(Prefix, SaveKeys.VinylSuffix.VinylPos, 2)), "number 2's keys are gone");
        Assert.Equal(3, r.M.my_vinyls_browser_list!.childCount); // the template and two rows
        Assert.Equal(2, r.Vinyls.childCount);
        Assert.Same(oldThird, Picture(r.Vinyls.GetChild(1)));
    }

    [Fact]
    public void ADecalMovedTo512_256_OnALiverySize1024_IsStoredAsHalfAndQuarter()
    {
        using var r = Garage(bank: 1000);
        r.M.GoLiveryEditor();
        Assert.Equal(1024f, r.Car.size);
        r.M.GoVinylCategory("logos");
        r.M.SelectVinyl(2);
        Assert.NotNull(r.M.car_vinyl);
        // BuyVinyl takes the position from the decal's own transform and divides by the livery
        // size: 512 / 1024 = 0.5 and 256 / 1024 = 0.25.
        RectTransform.Of(r.M.car_vinyl!).anchoredPosition = new Vector2(512f, 256f);

        r.M.BuyVinyl();

        var stored = Assert.Single(r.Prefs.All);
        Assert.Equal(new Vector2(0.5f, 0.25f), stored.r.Pos);
        Assert.Equal("logos", stored.r.Category);
        Assert.Equal(2, stored.r.Index);
        Assert.Equal(1f, stored.r.Scale, 5);
        // A new decal costs 100 coins, so 1000 becomes 900.
        Assert.Equal(900, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.True(r.M.my_vinyls_browser!.activeSelf, "a bought decal opens the own list");
    }

    /// <summary>
    /// The three cases lie on one line, 0.25 + (distance - 100) / 120: 130 gives 0.25 + 0.25 = 0.5,
    /// and 70 gives 0.25 - 0.25 = 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.25f)]
    [InlineData(130f, 0.5f)]
    [InlineData(70f, 0f)]
    public void ScaleDrag_FromDistance100_GivesTheRuledScale(float distance, float expected)
    {
        Assert.Equal(expected, Menu.VinylScaleAt(100f, distance), 5);
    }

    [Fact]
    public void ScaleDrag_ThroughThePointer_StoresScaleTwoAt30UnitsFurtherOut_AndTurnsWithThePointer()
    {
        using var r = Garage(bank: 1000);
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(0);
        var handle = r.M.vinyl_controller!;
        var parentRect = RectTransform.Of(handle.transform.parent!.gameObject);
        // Turns a point in the handle's parent into pointer coordinates, so the distances below
        // are measured in panel units whatever the canvas scale is.
        Vector2 Screen(Vector2 local)
        {
            var w = parentRect.transform.TransformPoint(new Vector3(local, 0f));
            return new Vector2(w.X, w.Y);
        }
        // press on the scale handle 100 units right of the centre, then drag out to 130 units at 90 degrees
        r.M.scaling = true;
        // With this flag cleared, the next frame takes the pointer's current distance, 100, as the
        // reference. The scale therefore stays at 0.25 until the pointer moves further out.
        r.M.def_dist_got = false;
        r.G.Input.MousePosition = Screen(new Vector2(100f, 0f));
        r.G.Game.Frames(1);
        Assert.Equal(0.25f, r.M.car_vinyl!.transform.localScale.X, 3);
        // One move changes both values: the point is 130 units from the centre, which gives a
        // scale of 0.5, and straight above it, which gives 90 degrees.
        r.G.Input.MousePosition = Screen(new Vector2(0f, 130f));
        r.G.Game.Frames(1);
        Assert.Equal(0.5f, r.M.car_vinyl!.transform.localScale.X, 3);
        r.M.scaling = false;

        r.M.BuyVinyl();
        var stored = Assert.Single(r.Prefs.All).r;
        // The transform scale of 0.5 is stored four times as large, as 2.
        Assert.Equal(2f, stored.Scale, 2);
        Assert.Equal(90f, stored.Rot, 1);
    }

    [Fact]
    public void TogglingTheMirror_PutsTheDecalBackAtTheCentre_WithItsFirstSizeAndAngle_AndAddsTheCopy()
    {
        using var r = Garage();
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(3);
        // Kept so the test can show that SetMirror replaces the decal object; after the call,
        // car_vinyl must be read again.
        var decal = r.M.car_vinyl!;
        RectTransform.Of(decal).anchoredPosition = new Vector2(200f, 800f);
        decal.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        decal.transform.localRotation = Rotations.Euler(0f, 0f, 40f);

        r.M.SetMirror();

        Assert.Equal(1, r.M.v_mirror);
        Assert.NotSame(decal, r.M.car_vinyl);
        var fresh = r.M.car_vinyl!;
        Assert.Equal(new Vector2(512f, 512f), RectTransform.Of(fresh).anchoredPosition);
        Assert.Equal(0.25f, fresh.transform.localScale.X, 5);
        // The remainder makes an angle reported as 360 count as 0.
        Assert.Equal(0f, Rotations.ToEuler(fresh.transform.localRotation).Z % 360f, 3);
        Assert.NotNull(r.M.car_vinyl_mirrored);
        // The flip is a negative x scale of the same size as the decal's own.
        Assert.Equal(-0.25f, r.M.car_vinyl_mirrored!.transform.localScale.X, 5);

        // the copy follows the decal across the centre line, flipped and turned the other way
        RectTransform.Of(r.M.car_vinyl!).anchoredPosition = new Vector2(300f, 400f);
        r.M.car_vinyl!.transform.localRotation = Rotations.Euler(0f, 0f, 25f);
        // The copy is brought into line by the menu's frame step, not by setting the decal's
        // transform, so one frame has to pass. Then x is 1024 - 300 = 724, and 25 degrees becomes
        // -25, read back as 335.
        r.G.Game.Frames(1);
        Assert.Equal(new Vector2(1024f - 300f, 400f), RectTransform.Of(r.M.car_vinyl_mirrored!).anchoredPosition);
        Assert.Equal(335f, Rotations.ToEuler(r.M.car_vinyl_mirrored!.transform.localRotation).Z, 2);

        r.M.SetMirror();
        Assert.Equal(0, r.M.v_mirror);
        Assert.Null(r.M.car_vinyl_mirrored);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnteringTheEditor_OpensTheOwnListFirst_OnlyWhenTheCarHasDecals(bool hasDecals)
    {
        using var r = Garage(saved: p => { if (hasDecals) Store(p, Record("patterns", 1)); });
        r.M.GoLiveryEditor();
        Assert.True(r.M.livery_editor_mode);
        Assert.Equal(hasDecals, r.M.vinyl_editing);
        Assert.Equal(hasDecals, r.M.my_vinyls_browser!.activeSelf);
        Assert.Equal(!hasDecals, r.M.vinyls_browser!.activeSelf);
        // the shop always holds the first category's decals, ready behind the list
        Assert.Equal(1 + 6, r.M.vinyls_browser_list!.childCount);
    }

    // ---- faults mended ----

    [Fact]
    public void WithAll100NumbersUsed_BuyingIsRefusedWithAHint_BeforeAnyCoinsMove()
    {
        // Fills numbers 0 to 99. The index wraps within the six shapes, while x = i / 100 keeps
        // every record different, so any overwritten or moved record is noticed.
        var full = Enumerable.Range(0, 100).Select(i => Record("shapes", i % 6, i / 100f)).ToArray();
        using var r = Garage(bank: 5000, saved: p => Store(p, full));
        r.M.GoLiveryEditor();
        // A car with decals opens on its own list, so the shop has to be opened before a new decal
        // can be chosen.
        r.M.OpenVinylsBrowser();
        r.M.SelectVinyl(1);

        r.M.BuyVinyl();

        Assert.Equal(5000, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
        // The balance is held twice, in the preferences and in the menu's field, and a refusal
        // must leave both alone.
        Assert.Equal(5000, r.M.bank);
        Assert.Equal(Menu.VinylsFullHint, r.M.global_hint_text!.text);
        Assert.Equal(full, r.Prefs.All.Select(x => x.r));
        Assert.True(r.M.vinyl is not null, "the decal stays selected so the player can go back");
    }

    [Fact]
    public void WithTooFewCoins_BuyingSaysHowManyAreMissing_AndStoresNothing()
    {
        using var r = Garage(bank: 60);
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(0);
        r.M.BuyVinyl();
        Assert.Empty(r.Prefs.All);
        Assert.Equal(60, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
        // The hint is built from the price, 100, and the 60 coins held, in that order.
        Assert.Equal(Menu.NotEnoughCoinsHint(100, 60), r.M.global_hint_text!.text);
    }

    [Fact]
    public void ARecordOfNoKnownCategory_IsLeftOutOfTheList_WithOneLogLine_AndRowsStillEditTheirOwnNumber()
    {
        // The unknown category sits in the middle on purpose: from there on, row numbers and
        // record numbers differ. Rows 0 and 1 stand for records 0 and 2.
        using var r = Garage(saved: p => Store(p, Record("logos", 0), Record("stickers", 1), Record("emojis", 4)));
        r.M.GoLiveryEditor();
        r.M.GoMyVinylsList();
        Assert.Equal([0, 2], r.M.OwnRowNumbers);
        Assert.Equal(3, r.M.my_vinyls_browser_list!.childCount);
        Assert.Equal(1, r.G.Game.Log.Lines.Count(l => l.Contains("stickers") && l.Contains("left out")));
        // the car still keeps decal n as its n-th child
        Assert.Equal(3, r.Vinyls.childCount);

        // Takes a row number, not a record number. Row 1 is looked up as record 2, the emoji;
        // using 1 directly would open the unlisted record.
        r.M.EditOwnRow(1);
        Assert.Equal(2, r.M.vinyl_slot_index);
        Assert.Equal("emojis", r.M.vinyl_category);
        Assert.Equal(4, r.M.vinyl_index);
    }

    [Fact]
    public void EditingAnOwnDecal_AndSaving_IsFree_AndKeepsItsNumber()
    {
        using var r = Garage(bank: 500, saved: p => Store(p, Record("logos", 0), Record("shapes", 5, 0.7f)));
        r.M.GoLiveryEditor();
        r.M.EditVinyl(1);
        // Opening a stored decal multiplies its fractions by the livery size, here 716.8 and
        // 409.6.
        Assert.Equal(new Vector2(0.7f * 1024f, 0.4f * 1024f), RectTransform.Of(r.M.car_vinyl!).anchoredPosition);
        // The decal being edited must stay the child with its record's number, since the
        // container's order is what links children to records.
        Assert.Same(r.M.car_vinyl!.transform, r.Vinyls.GetChild(1));
        RectTransform.Of(r.M.car_vinyl!).anchoredPosition = new Vector2(256f, 768f);
        r.M.BuyVinyl();
        // For a decal that is already owned, BuyVinyl writes the record back under its number and
        // takes no coins.
        Assert.Equal(500, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
        var all = r.Prefs.All;
        Assert.Equal(2, all.Count);
        Assert.Equal(new Vector2(0.25f, 0.75f), all[1].r.Pos);
        Assert.Equal(Record("logos", 0), all[0].r);
    }

    [Theory]
    [InlineData(Edition.Desktop)]
    [InlineData(Edition.Phone)] // the mouse stands in for the finger
    public void PressingTheRing_StartsAMove_AndLettingGo_DropsTheDecalAndRecentresTheHandle(Edition edition)
    {
        using var r = Garage(edition: edition);
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(0);
        var handle = r.M.vinyl_controller!;
        // Moved off centre first, because otherwise the return to zero after the drop would prove
        // nothing.
        handle.anchoredPosition = new Vector2(-60f, 40f);
        r.G.Game.Frames(1);
        var corners = new Vector3[4];
        handle.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the middle of the handle.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);

        r.G.Input.MousePosition = centre;
        // The pointer gets a frame to arrive before the button goes down. Press and release then
        // get a frame each, as the menu reads input only when a frame runs.
        r.G.Game.Frames(1);
        r.G.Input.SetButton(0, true);
        r.G.Game.Frames(1);
        Assert.True(r.M.moving_vinyl, "a press on the ring starts a move");
        r.G.Input.SetButton(0, false);
        r.G.Game.Frames(1);
        Assert.False(r.M.moving_vinyl);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        Assert.True(r.M.vinyl is not null, "the decal stays selected after the drop");
    }

    // ---- the pointer ray onto the body ----

    public static TheoryData<string, Vector3, Vector3, float, float> BodyPoints => new()
    {
        // name, body point (car frame), its face normal, pivot yaw and pitch that look at it
        { "front", new Vector3(0.3f, 0.65f, 2.1f), Vector3.UnitZ, 180f, 5f },
        { "side", new Vector3(-0.9f, 0.55f, 0.8f), -Vector3.UnitX, 90f, 5f },
        { "roof", new Vector3(0.25f, 0.9f, -0.6f), Vector3.UnitY, 0f, 50f },
    };

    [Theory]
    [MemberData(nameof(BodyPoints))]
    public void MovingTheHandleOverABodyPoint_PutsTheDecalAtThatPointsLiveryUv(string face, Vector3 point, Vector3 normal, float yaw, float pitch)
    {
        // Each point lies on a face of the box: front at z = 2.1, side at x = -0.9, roof at y =
        // 0.9. The yaw and pitch turn the camera towards that face, so the ray meets it before any
        // other.
        using var r = Garage();
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(0);
        var world = r.Car.LiveryPointer!.transform.GetChild(0).TransformPoint(point);
        AimCamera(r, world, yaw, pitch);
        PutHandleOver(r, world);

        // Set directly in place of a press on the ring, so that only the ray and the placement are
        // tested.
        r.M.moving_vinyl = true;
        r.G.Game.Frames(2); // the decal follows one step behind the ray

        // The bounds are the box's centre plus and minus half its size; for y that is 0.6 - 0.3 =
        // 0.3 up to 0.9. They must be changed together with BodyCentre and BodySize.
        var expected = LiveryUv.Map(point, normal, new Vector3(-0.9f, 0.3f, -2.1f), new Vector3(0.9f, 0.9f, 2.1f));
        // Dividing by the livery size turns the position into a fraction comparable with the UV.
        // The tolerance of 0.01 is about 10 units of 1024.
        var placed = RectTransform.Of(r.M.car_vinyl!).anchoredPosition / r.Car.size;
        Assert.True(Vector2.Distance(expected, placed) < 0.01f, $"{face}: the decal should land at {expected}, landed at {placed}");
        Assert.True(Vector2.Distance(expected, r.M.pixelUV) < 0.01f, $"{face}: pixelUV {r.M.pixelUV}");
    }

    [Fact]
    public void AHandleRayThatMissesTheCar_LeavesTheDecalWhereItWas()
    {
        using var r = Garage();
        r.M.GoLiveryEditor();
        r.M.SelectVinyl(0);
        var world = r.Car.LiveryPointer!.transform.GetChild(0).TransformPoint(new Vector3(0f, 0.6f, 2.1f));
        AimCamera(r, world, 180f, 5f);
        // far above the car, where there is only sky
        PutHandleOver(r, world + new Vector3(0f, 3f, 0f));
        // Read after the handle is placed but before moving starts, so a change can only come from
        // the frames that follow.
        var before = RectTransform.Of(r.M.car_vinyl!).anchoredPosition;

        r.M.moving_vinyl = true;
        r.G.Game.Frames(3);

        Assert.Equal(before, RectTransform.Of(r.M.car_vinyl!).anchoredPosition);
    }

    /// <summary>Turns the orbit pivot to look at <paramref name="target"/> and lets the camera settle.</summary>
    static void AimCamera(Rig r, Vector3 target, float yaw, float pitch)
    {
        var pivot = r.M.cam!.transform.parent!;
        pivot.position = target;
        pivot.eulerAngles = new Vector3(pitch, yaw, 0f);
        r.M.moves_final = Vector2.Zero;
        r.G.Game.Frames(120);
        // The pose is set a second time because the 120 frames may have shifted the pivot; the
        // last frame then lets the camera follow the exact aim.
        pivot.position = target;
        pivot.eulerAngles = new Vector3(pitch, yaw, 0f);
        r.G.Game.Frames(1);
    }

    /// <summary>
    /// Projects the world point to the screen and converts it into the handle parent's local space.
    /// The result depends on the camera's pose, so AimCamera has to come first. The null camera
    /// fits a canvas drawn straight onto the screen.
    /// </summary>
    static void PutHandleOver(Rig r, Vector3 world)
    {
        var camera = r.M.cam!.GetComponent<Camera>()!;
        var screen = camera.WorldToScreenPoint(world);
        var handle = r.M.vinyl_controller!;
        var parent = RectTransform.Of(handle.transform.parent!.gameObject);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), null, out var local);
        handle.anchoredPosition = local;
    }
}
