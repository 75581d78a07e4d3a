/*
 * Checks how a car is assembled from saved keys, from a bot's random look, from another player's
 * data or from a mod, and how its livery is painted and edited. CarFixture supplies the catalogue
 * and an inactive car. A test sets keys or fields first, then activates the car and steps a frame,
 * and that is when the build runs, so anything meant to influence it has to be in place before.
 * Results are read from the scene objects, the saved keys and carData, the record sent to other
 * players. Keys are the car's prefix followed by a name, and for vinyls also by a slot number.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Math;
using Platform.Net;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.vehicle;

/// <summary>
/// Covers cars that bring their own model: the player's, a bot's and a remote player's. Mods and
/// the editor are tested in the class below.
/// </summary>
public class CarBuildTests
{
    /// <summary>
    /// The catalogue has to exist before the car is built, and the keys callback runs while the car
    /// is still inactive, so the build sees the keys on activation. The caller owns the returned
    /// game and disposes it.
    /// </summary>
    static (TestGame game, Car car) Start(string prefix = "CAR_0", bool ai = false, Action<TestGame>? keys = null)
    {
        var game = new TestGame();
        CarFixture.Catalogue(game.Engine);
        var car = CarFixture.Build(game.Engine, prefix, ai);
        keys?.Invoke(game);
        car.gameObject.SetActive(true);
        game.Frames(1);
        return (game, car);
    }

    /// <summary>
    /// Writes the seven keys of vinyl slot n. With prefix CAR_0 and slot 1 the category goes to
    /// CAR_0VinylCategory1.
    /// </summary>
    static void SaveVinyl(TestGame g, string p, int n, string category, int index, Vector2 pos, float scale, float rot, int mirrored, Vector3 color)
    {
        g.Prefs.SetString(p + "VinylCategory" + n, category);
        g.Prefs.SetInt(p + "VinylIndex" + n, index);
        g.Prefs.SetVector2(p + "VinylPos" + n, pos);
        g.Prefs.SetFloat(p + "VinylScale" + n, scale);
        g.Prefs.SetFloat(p + "VinylRot" + n, rot);
        g.Prefs.SetInt(p + "VinylMirrored" + n, mirrored);
        g.Prefs.SetVector3(p + "VinylColor" + n, color);
    }

    [Fact]
    public void A_brand_new_slot_gets_the_factory_look_written_once()
    {
        var (game, car) = Start();
        // The discard variable only ties the game's disposal to the end of the test, including
        // when an assertion fails.
        using var _ = game;
        var prefs = game.Prefs;
        Assert.Equal(1, prefs.GetInt("CAR_0NewCar"));
        Assert.Equal(Vector3.One, prefs.GetVector3("CAR_0BodyColor"));
        Assert.Equal(new Vector3(0.5f), prefs.GetVector3("CAR_0BodyColorChameleon"));
        Assert.Equal(new Vector3(0f, 0.4f, 1f), prefs.GetVector3("CAR_0NeonColor"));
        Assert.Equal(1, prefs.GetInt("CAR_0Wheel1Owned"));
        Assert.Equal(1, prefs.GetInt("CAR_0FrontWheel"));
        Assert.Equal(1, prefs.GetInt("CAR_0RearWheel"));
        Assert.Equal(new Vector3(0.3f), prefs.GetVector3("CAR_0RearWheelColor"));
        Assert.Equal(-0.2f, prefs.GetFloat("CAR_0FrontCamber"));
        Assert.False(prefs.HasKey("CAR_0FrontHeight"), "heights are not written");

        // the body shows white through the livery, the neon glow is (0, 0.4, 1)
        Assert.Equal(Color.white, CarFixture.ColourLayer(car).color);
        var paint = CarFixture.BodyPaint(car);
        Assert.Same(car.LiveryTexture, paint.GetTexture("Livery"));
        Assert.Equal(Color.white, paint.GetColor("MainColor"));
        var neon = car.body_meshes.SelectMany(r => r.sharedMaterials).Single(m => m.name.Contains("Neon"));
        // The glow is the saved neon colour times 3, (0, 1.2, 3) with alpha 3, while the
        // material's own colour keeps the plain values checked below.
        Assert.Equal(new Color(0f, 1.2f, 3f, 3f), neon.GetColor("NeonColor"));
        Assert.Equal(0f, neon.color.r, 5);
        Assert.Equal(0.4f, neon.color.g, 5);
        Assert.Equal(1f, neon.color.b, 5);
        Assert.Equal(new ColorData(1f, 1f, 1f), car.carData!.body_color);

        // a second build of the same prefix leaves what the player chose since
        prefs.SetVector3("CAR_0BodyColor", new Vector3(0.2f, 0.3f, 0.4f));
        // The NewCar key is already 1 from the first build, so the factory values must not be
        // written over the changed colour.
        var again = CarFixture.Build(game.Engine, "CAR_0");
        again.gameObject.SetActive(true);
        game.Frames(1);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), prefs.GetVector3("CAR_0BodyColor"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), CarFixture.ColourLayer(again).color);
    }

    [Fact]
    public void A_bot_gets_only_a_random_colour_and_a_small_livery()
    {
        var (game, bot) = Start("Bot", ai: true, keys: g =>
        {
            // The bot's prefix is given a complete-looking save, with the NewCar flag already set,
            // so that any part, wheel or vinyl read from it would show up in the checks below.
            g.Prefs.SetInt("BotNewCar", 1);
            g.Prefs.SetInt("BotSpoiler", 2);
            g.Prefs.SetInt("BotFrontWheel", 2);
            g.Prefs.SetVector3("BotBodyColor", new Vector3(0.1f, 0.1f, 0.1f));
            SaveVinyl(g, "Bot", 0, "logos", 1, new Vector2(0.3f, 0.3f), 1f, 0f, 0, Vector3.One);
        });
        using var _ = game;
        Assert.Equal(Car.BotLiverySize, bot.LiveryTexture!.width);
        var colour = CarFixture.ColourLayer(bot).color;
        // The saved dark grey must have been ignored in favour of a random colour. Its channels
        // can only be checked for their range, and alpha has to be fully opaque.
        Assert.NotEqual(new Color(0.1f, 0.1f, 0.1f), colour);
        Assert.InRange(colour.r, 0f, 1f);
        Assert.InRange(colour.g, 0f, 1f);
        Assert.Equal(1f, colour.a);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), CarFixture.BodyPaint(bot).GetColor("Chameleon"));
        // nothing else from the keys: asset parts and wheels, no decals
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(bot.customize_parts[0]!.transform.GetChild(i).gameObject.activeSelf));
        Assert.Equal(0, CarFixture.Vinyls(bot).childCount);
        Assert.Null(bot.carData!.body_parts);
        var rims = bot.Corners[0]!.Rims!;
        // Only the first rim is visible although the save asks for rim 2.
        Assert.Equal([true, false, false], Enumerable.Range(0, WheelFixture.RimCount).Select(i => rims.GetChild(i).gameObject.activeSelf));
        var other = CarFixture.Build(game.Engine, "Bot2", ai: true);
        // Building the object alone writes nothing. The factory keys appear only after activation
        // and a frame.
        Assert.False(game.Prefs.HasKey("Bot2NewCar"));
        other.gameObject.SetActive(true);
        game.Frames(1);
        // Both bots run in the same game and draw from it one after the other, so their colours
        // must differ.
        Assert.NotEqual(colour, CarFixture.ColourLayer(other).color);
        // a bot with no keys yet has the factory keys written under its own name too
        Assert.Equal(1, game.Prefs.GetInt("Bot2NewCar"));
        Assert.Equal(Vector3.One, game.Prefs.GetVector3("Bot2BodyColor"));
        Assert.Equal(1, game.Prefs.GetInt("Bot2FrontWheel"));
    }

    /// <summary>
    /// The copy sits at 1 - x plus the car's offset, at the same height. For x = 0.2 and no offset
    /// that is 0.8, and for x = 0.1 with offset 0.04 it is 0.94, both times the canvas size.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 30f, 1.5f, 0f)]
    [InlineData(0.1f, 0.9f, -45f, 0.5f, 0.04f)]
    public void A_mirrored_vinyl_is_drawn_twice_the_copy_flipped_at_one_minus_x(float x, float y, float rot, float scale, float offset)
    {
        var (game, car) = Start();
        using var _ = game;
        car.uv_X_offset = offset;
        // With edit on, the copy is not a child of the vinyl, so its local position, scale and
        // angle can be compared directly in canvas terms.
        car.AddVinyl(3, 2, x, y, rot, scale, 1f, 0f, 0f, 1f, 1, edit: true);

        var vinyl = (Platform.Core.GameObject)car.current_vinyl!;
        var mirror = (Platform.Core.GameObject)car.mirrored_vinyl!;
        Assert.Equal("Vinyl3", vinyl.name);
        Assert.Equal("Vinyl3Mirror", mirror.name);
        var size = car.size;
        Assert.True(size > 0f);
        AssertClose(new Vector2(x * size, y * size), RectTransform.Of(vinyl).anchoredPosition);
        AssertClose(new Vector2((1f - x + offset) * size, y * size), RectTransform.Of(mirror).anchoredPosition);
        // A vinyl at scale 1 is drawn at 0.25. The copy has the same size with a negative X, which
        // flips the picture, and therefore needs the opposite rotation too.
        Assert.Equal(new Vector3(0.25f * scale, 0.25f * scale, 1f), vinyl.transform.localScale);
        Assert.Equal(new Vector3(-0.25f * scale, 0.25f * scale, 1f), mirror.transform.localScale);
        Assert.Equal(rot, Angle(vinyl), 3);
        Assert.Equal(-rot, Angle(mirror), 3);
        Assert.Same(car.vinyl_manager!.logos[3], vinyl.GetComponent<Image>()!.sprite);
        Assert.Same(car.vinyl_manager.logos[3], mirror.GetComponent<Image>()!.sprite);

        // placed for good (not editing), the copy rides on its vinyl and stays where it was drawn
        car.AddVinyl(4, 0, x, y, rot, scale, 1f, 1f, 1f, 1f, 1, edit: false);
        var placed = (Platform.Core.GameObject)car.current_vinyl!;
        var rider = (Platform.Core.GameObject)car.mirrored_vinyl!;
        // Once placed, the copy is a child of its vinyl and its local values are relative to that.
        // The checks below therefore use world values and compare them with the copy still
        // standing from the edit step.
        Assert.Same(placed.transform, rider.transform.parent);
        var world = rider.transform.position;
        Assert.Equal(mirror.transform.position.X, world.X, 2);
        Assert.Equal(mirror.transform.position.Y, world.Y, 2);
        float z = Rotations.ToEuler(rider.transform.rotation).Z;
        // The Euler angle comes back between 0 and 360, so -30 is read as 330 and has to be
        // brought below zero again before comparing.
        Assert.Equal(-rot, z > 180f ? z - 360f : z, 2);
        // Dividing by the canvas's own world scale leaves the vinyl's part, so the 0.25 base scale
        // can be checked again.
        var canvasScale = CarFixture.Vinyls(car).lossyScale;
        Assert.Equal(-0.25f * scale, rider.transform.lossyScale.X / canvasScale.X, 4);
        Assert.Equal(0.25f * scale, rider.transform.lossyScale.Y / canvasScale.Y, 4);
    }

    /// <summary>
    /// Turns the local Z angle into a signed one: 315 becomes -45, and values up to 180 stay as
    /// they are.
    /// </summary>
    static float Angle(Platform.Core.GameObject go)
    {
        float z = Rotations.ToEuler(go.transform.localRotation).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Allows a thousandth of a canvas unit, since the positions go through float products that
    /// need not match exactly.
    /// </summary>
    static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Three_saved_vinyls_are_drawn_and_recorded_in_slot_order()
    {
        var (game, car) = Start(keys: g =>
        {
            SaveVinyl(g, "CAR_0", 0, "shapes", 1, new Vector2(0.1f, 0.2f), 1f, 10f, 0, new Vector3(1, 0, 0));
            SaveVinyl(g, "CAR_0", 1, "emojis", 7, new Vector2(0.3f, 0.4f), 2f, 20f, 1, new Vector3(0, 1, 0));
            SaveVinyl(g, "CAR_0", 2, "nonsense", 5, new Vector2(0.5f, 0.6f), 0.5f, 30f, 0, new Vector3(0, 0, 1));
        });
        using var _ = game;
        var drawn = CarFixture.Vinyls(car);
        // Object names carry the vinyl's index, not its slot. Slot order shows in the order of the
        // children, on which the overlap of the decals depends.
        Assert.Equal(["Vinyl1", "Vinyl7", "Vinyl5"], Enumerable.Range(0, drawn.childCount).Select(i => drawn.GetChild(i).name));
        Assert.Equal("Vinyl7Mirror", drawn.GetChild(1).GetChild(0).name);
        Assert.Same(car.vinyl_manager!.emojis[7], drawn.GetChild(1).GetComponent<Image>()!.sprite);
        // an unknown category name loads as shapes
        Assert.Same(car.vinyl_manager.shapes[5], drawn.GetChild(2).GetComponent<Image>()!.sprite);

        var v = car.carData!.vinyls!;
        Assert.Equal(3, v.Length);
        // Categories are recorded as numbers: shapes is 0 and emojis is 5. The unknown name is
        // recorded as 0 as well, matching the shapes sprite it was drawn with.
        Assert.Equal([0, 5, 0], v.Select(x => x.v_category));
        Assert.Equal([1, 7, 5], v.Select(x => x.v_index));
        Assert.Equal(new vinyl_data { v_index = 7, v_category = 5, v_pos = new Vector2(0.3f, 0.4f), v_scale = 2f, v_rot = 20f, v_mirrored = 1, v_color = new ColorData(0, 1, 0) }, v[1]);
        Assert.Contains("\"v_index\":7", Data_Converter.ToJson(car.carData));
    }

    [Fact]
    public void Upgrade_sums_out_of_range_are_held_logged_once_and_the_build_goes_on()
    {
        var (game, car) = Start(keys: g =>
        {
            // All three values lie far outside the usable range, in both directions, to show that
            // each sum is held at a limit instead of reaching the physics.
            g.Prefs.SetInt("CAR_0WeightReduce", 300);
            g.Prefs.SetInt("CAR_0GripIncrease", 900);
            g.Prefs.SetInt("CAR_0PowerIncrease", -5000);
            SaveVinyl(g, "CAR_0", 0, "shapes", 1, new Vector2(0.1f, 0.2f), 1f, 10f, 0, new Vector3(1, 0, 0));
        });
        using var _ = game;
        Assert.Equal(600f, car.carRigidBody.mass, 2);
        // The grip stops at 70 instead of 900, and the power below stops at 0 instead of going
        // negative.
        Assert.Equal(70, car.grip_increase);
        Assert.Equal(0, car.THP);
        // Three sums are out of range but only one line is logged for them.
        Assert.Single(game.Log.Lines, l => l.Contains("saved upgrade", StringComparison.Ordinal));
        // the steps after the upgrades still ran: the saved vinyl is on the body
        Assert.Equal(1, CarFixture.Vinyls(car).childCount);
        // Applying the specs again must not repeat the message, so a car with a bad save cannot
        // fill the log.
        car.SetSpecs();
        Assert.Single(game.Log.Lines, l => l.Contains("saved upgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void No_saved_vinyl_leaves_the_record_unset_and_sends_an_empty_array()
    {
        var (game, car) = Start();
        using var _ = game;
        // The record itself stays null, but the JSON must still hold an empty array, so the two
        // are checked separately.
        Assert.Null(car.carData!.vinyls);
        Assert.Contains("\"vinyls\":[]", Data_Converter.ToJson(car.carData));
        Assert.Equal(0, CarFixture.Vinyls(car).childCount);
    }

    [Fact]
    public void The_livery_canvas_shows_while_painting_and_hides_a_tenth_of_a_second_later()
    {
        var (game, car) = Start();
        using var _ = game;
        // Waits until the canvas shown for the build's own painting has been hidden, so that it is
        // the colour change below that brings it back.
        game.Seconds(0.2f);
        Assert.False(car.livery_canvas!.activeSelf);
        car.SetBodyColor(0.1f, 0.2f, 0.3f, 1f, 0.5f, 0.5f, 0.5f, 1f);
        Assert.True(car.livery_canvas.activeSelf);
        Assert.True(car.livery_cam!.activeSelf);
        game.Frames(3); // 0.06 s
        Assert.True(car.livery_canvas.activeSelf, "still drawing at 0.06 s");
        game.Frames(3); // 0.12 s
        Assert.False(car.livery_canvas.activeSelf, "hidden after 0.1 s");
        Assert.False(car.livery_cam.activeSelf);
        // The colour must survive the hiding: canvas and camera are only switched off, and the
        // texture keeps what was drawn.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), CarFixture.ColourLayer(car).color);
        Assert.Equal(Car.LiverySize, car.LiveryTexture!.width);
        // The livery camera draws straight into the texture the body material shows, so the same
        // object has to be on both sides.
        Assert.Same(car.LiveryTexture, car.livery_cam.GetComponent<Camera>()!.targetTexture);
    }

    [Fact]
    public void Destroying_the_car_takes_its_livery_rig_with_it()
    {
        var (game, car) = Start();
        using var _ = game;
        // Held in a local so that it can still be asked about its state once the car is gone.
        var rig = car.livery_rig!;
        game.Engine.Destroy(car.gameObject);
        game.Frames(2);
        Assert.True(rig.IsDestroyed);
    }

    /// <summary>
    /// The slot has three alternatives, 0 to 2. Index 1 shows only the second, while 3 and -1 match
    /// none and leave the slot bare instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void Parts_show_the_saved_alternative_and_hide_all_when_out_of_range(int index, bool[] shown)
    {
        var (game, car) = Start(keys: g => g.Prefs.SetInt("CAR_0Spoiler", index));
        using var _ = game;
        var slot = car.customize_parts[0]!.transform;
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => slot.GetChild(i).gameObject.activeSelf));
        var parts = car.carData!.body_parts!;
        // The record has one entry for each customisable slot, in the same order, so an empty slot
        // keeps its place and later entries do not shift.
        Assert.Equal(4, parts.Length);
        // The index is recorded as it was saved, even when it is out of range and nothing is shown
        // for it.
        Assert.Equal(new part_index("Spoiler", index), parts[0]);
        Assert.True(parts[1].IsEmpty, "a missing slot stays empty");
        Assert.Equal("Fenders", parts[2].part_name);
    }

    [Fact]
    public void A_wide_body_pushes_its_axles_wheels_out_and_a_sport_bumper_moves_the_exhaust()
    {
        // A zero spacer keeps the saved wheel offset out of the front axle's positions, which are
        // used as the baseline below.
        var (game, car) = Start(keys: g => g.Prefs.SetFloat("CAR_0FrontSpacer", 0f));
        using var _ = game;
        var c = car.Corners;
        float fl = c[0]!.transform.localPosition.X, fr = c[1]!.transform.localPosition.X, rl = c[2]!.transform.localPosition.X;
        car.SetPart("Fenders", 1);
        Assert.True(c[0]!.wide_body && c[1]!.wide_body);
        Assert.False(c[2]!.wide_body);
        // Outwards means towards negative X on the left and positive X on the right, 0.05 each
        // way. The rear axle must not move.
        Assert.Equal(fl - 0.05f, c[0]!.transform.localPosition.X, 5);
        Assert.Equal(fr + 0.05f, c[1]!.transform.localPosition.X, 5);
        Assert.Equal(rl, c[2]!.transform.localPosition.X, 5);
        // Going back to the first fenders returns the wheel to its starting position, so the
        // widening is not added up over repeated changes.
        car.SetPart("Fenders", 0);
        Assert.Equal(fl, c[0]!.transform.localPosition.X, 5);

        var exhaust = car.Model!.transform.Find("Exhaust")!;
        Assert.Equal(CarFixture.ExhaustRest, exhaust.localPosition);
        car.SetPart("Rear Bumper", 1);
        Assert.True(Vector3.Distance(CarFixture.BumperPos, exhaust.localPosition) < 1e-4f);
    }

    [Fact]
    public void Saved_wheels_go_on_their_axles_with_the_colour_length_limited()
    {
        var (game, car) = Start(keys: g =>
        {
            // Marks the slot as already set up. Without it the factory values would be written
            // over the wheels saved here.
            g.Prefs.SetInt("CAR_0NewCar", 1);
            g.Prefs.SetInt("CAR_0FrontWheel", 2);
            g.Prefs.SetInt("CAR_0RearWheel", 0);
            g.Prefs.SetVector3("CAR_0FrontWheelColor", new Vector3(3f, 4f, 0f));
            g.Prefs.SetVector3("CAR_0RearWheelColor", new Vector3(0.5f, 0f, 0f));
            g.Prefs.SetFloat("CAR_0RearCamber", 0.4f);
            g.Prefs.SetFloat("CAR_0FrontHeight", 0.35f);
        });
        using var _ = game;
        var c = car.Corners;
        Assert.True(c[1]!.Rims!.GetChild(2).gameObject.activeSelf);
        Assert.False(c[1]!.Rims!.GetChild(0).gameObject.activeSelf);
        Assert.True(c[3]!.Rims!.GetChild(0).gameObject.activeSelf);
        // (3, 4, 0) has length 5, limited to 3: (1.8, 2.4, 0), then × 1.4 on the rim
        var rim = c[0]!.Rims!.GetChild(2).GetComponent<MeshRenderer>()!.sharedMaterials[1].color;
        // Limiting scales the whole vector by 3 / 5, which keeps the hue, where clamping each
        // channel would have changed it.
        Assert.Equal(1.8f * 1.4f, rim.r, 4);
        Assert.Equal(2.4f * 1.4f, rim.g, 4);
        Assert.Equal(0.4f, c[2]!.camber, 5);
        // The travel is held at 0.33 although 0.35 was saved. The record checked below still
        // carries 0.35.
        Assert.Equal(0.33f, c[0]!.suspension_travel, 5);
        // the record carries the front rim and the colour as saved
        Assert.Equal(2, car.carData!.wheels_data.wheels_index);
        Assert.Equal(new ColorData(3f, 4f, 0f), car.carData.wheels_data.wheels_color);
        Assert.Equal(0.4f, car.carData.wheels_data.rear_camber);
        Assert.Equal(0.35f, car.carData.wheels_data.front_height);
    }

    /// <summary>A room connection that only answers "connected"; the car build asks nothing else.</summary>
    sealed class Online : IRoomConnection
    {
        public bool connected => true;
        public bool InLobby => false;
        public bool InRoom => true;
        public bool IsMasterClient => false;
        public int LocalActorNumber => 1;
        public string NickName => "test";
        public int CountOfPlayers => 1;
        public double Time => 0;
        public RoomState? CurrentRoom => null;
        public string ServerAddress => "127.0.0.1:1";
        public bool AutomaticallySyncScene { get; set; }
        public void AddCallbackTarget(IRoomCallbacks target) { }
        public void RemoveCallbackTarget(IRoomCallbacks target) { }
        /// <summary>
        /// Members the build has no reason to use throw, so an unexpected connection, room or spawn
        /// request fails the test. The ones that merely send or register do nothing.
        /// </summary>
        public void Connect(string playerName) => throw new NotSupportedException();
        public void Disconnect() { }
        public void JoinLobby() => throw new NotSupportedException();
        public void CreateRoom(string name, RoomOptions options) => throw new NotSupportedException();
        public void JoinRoom(string name) => throw new NotSupportedException();
        public void JoinRandomRoom() => throw new NotSupportedException();
        public void LeaveRoom() { }
        public void LoadLevel(string scene) => throw new NotSupportedException();
        public int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0) => throw new NotSupportedException();
        public void Destroy(int viewId) { }
        public void WriteStream(int viewId, ReadOnlySpan<float> values) { }
        public void Call(int viewId, string method, RoomProtocol.CallTarget target, int targetActor, params object?[] args) { }
        public void SetViewReceiver(int viewId, IViewReceiver? receiver) { }
    }

    [Fact]
    public void A_remote_car_shows_the_front_rim_and_colour_on_all_four_wheels()
    {
        var game = new TestGame();
        using var _ = game;
        // Registered before the car is built, so the build already finds itself online.
        game.Engine.Services.Set<IRoomConnection>(new Online());
        CarFixture.Catalogue(game.Engine);
        var car = CarFixture.Build(game.Engine, "Remote");
        car.gameObject.SetActive(true);
        // the replication marks a car of another player after creation, before its first frame
        car.isMine = false;
        // The ownership flag must be cleared before this frame. Start-up then takes the remote
        // path, with its own tag and without writing any keys.
        game.Frames(1);
        Assert.Equal("NetPlayer", car.gameObject.tag);
        Assert.False(game.Prefs.HasKey("RemoteNewCar"), "a remote car writes no keys");

        // Front and rear differ in camber but there is only one rim index and one rim colour, so
        // all four corners have to share them. The second part entry is left at its default to
        // stand for an empty slot.
        var data = new car_data
        {
            body_color = new ColorData(0f, 0.5f, 1f),
            chameleon_color = new ColorData(1f, 0f, 0f),
            neon_color = new ColorData(0.2f, 0f, 0.2f),
            body_parts = [new part_index("Spoiler", 2), default],
            wheels_data = new wheels_settings { wheels_index = 2, wheels_color = new ColorData(0.5f, 0.25f, 0f), front_camber = 0.5f, rear_camber = -0.5f, rear_spacer = 0.5f },
            vinyls = [new vinyl_data { v_index = 1, v_category = 3, v_pos = new Vector2(0.25f, 0.5f), v_scale = 1f, v_mirrored = 1, v_color = new ColorData(1, 1, 1) }],
        };
        Assert.True(car.car_data_receive(Data_Converter.ToBytes(data)));

        foreach (var corner in car.Corners)
        {
            var rims = corner!.Rims!;
            Assert.Equal([false, false, true], Enumerable.Range(0, WheelFixture.RimCount).Select(i => rims.GetChild(i).gameObject.activeSelf));
            // The received colour is multiplied by 1.4 on the rim, alpha included: (0.5, 0.25, 0,
            // 1) becomes (0.7, 0.35, 0, 1.4).
            Assert.Equal(new Color(0.7f, 0.35f, 0f, 1.4f), rims.GetChild(2).GetComponent<MeshRenderer>()!.sharedMaterials[1].color);
        }
        Assert.Equal(0.5f, car.Corners[0]!.camber);
        Assert.Equal(-0.5f, car.Corners[3]!.camber);
        Assert.Equal(new Color(0f, 0.5f, 1f), CarFixture.ColourLayer(car).color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), CarFixture.BodyPaint(car).GetColor("Chameleon"));
        Assert.True(car.customize_parts[0]!.transform.GetChild(2).gameObject.activeSelf);
        var drawn = CarFixture.Vinyls(car);
        Assert.Equal(1, drawn.childCount);
        Assert.Equal("Vinyl1Mirror", drawn.GetChild(0).GetChild(0).name);
        // Category 3 selects the patterns list, so index 1 has to be taken from there.
        Assert.Same(car.vinyl_manager!.patterns[1], drawn.GetChild(0).GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// The four texts are a string in place of a number, a number too large for a float, broken
    /// JSON and no content. Each must be refused before anything is applied.
    /// </summary>
    [Theory]
    [InlineData("{\"body_color\":{\"r\":\"x\"}}")]
    [InlineData("{\"body_color\":{\"r\":1e999,\"g\":0,\"b\":0}}")]
    [InlineData("{{{{")]
    [InlineData("")]
    public void Hostile_bytes_leave_the_car_as_it_was(string text)
    {
        var (game, car) = Start();
        using var _ = game;
        // Gives the car a recognisable colour and one vinyl first, so that a refused message which
        // still changed something would be visible.
        car.car_data_receive(Data_Converter.ToBytes(new car_data
        {
            body_color = new ColorData(0.3f, 0.6f, 0.9f),
            vinyls = [new vinyl_data { v_index = 1, v_category = 0, v_scale = 1f, v_color = new ColorData(1, 1, 1) }],
        }));
        var rig = car.livery_rig;
        int lines = game.Log.Lines.Count;

        Assert.False(car.car_data_receive(System.Text.Encoding.UTF8.GetBytes(text)));
        // A refusal adds exactly one log line and does not rebuild the livery rig, which the Same
        // check below shows.
        Assert.Equal(lines + 1, game.Log.Lines.Count);
        Assert.StartsWith("car data refused", game.Log.Lines[^1]);
        Assert.Same(rig, car.livery_rig);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f), CarFixture.ColourLayer(car).color);
        Assert.Equal(1, CarFixture.Vinyls(car).childCount);
        Assert.False(car.car_data_receive(null));
        // One byte over the limit, so the size check alone must turn it down. This and the null
        // call return false without throwing.
        Assert.False(car.car_data_receive(new byte[Data_Converter.MaxBytes + 1]));
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f), CarFixture.ColourLayer(car).color);
    }

    [Fact]
    public void Body_faces_are_laid_out_so_mirror_images_meet_at_x_and_one_minus_x()
    {
        var (game, car) = Start();
        using var _ = game;
        var mesh = car.Model!.transform.Find("Body")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        // Counts the compared pairs. Without the check after the loops, a mesh in which no
        // mirrored corners are found would pass with nothing compared.
        int checkedPairs = 0;
        for (int i = 0; i < v.Length; i++)
            for (int j = 0; j < v.Length; j++)
            {
                // the same corner on the other side with the mirrored normal
                if (Vector3.Distance(v[j], new Vector3(-v[i].X, v[i].Y, v[i].Z)) > 1e-4f) continue;
                if (Vector3.Distance(n[j], new Vector3(-n[i].X, n[i].Y, n[i].Z)) > 1e-4f) continue;
                // Mirrored corners share the same height on the canvas and their X values add up
                // to 1: a corner at 0.2 has its twin at 0.8. The mirrored vinyl's 1 - x position
                // relies on this.
                Assert.Equal(1f - uv[i].X, uv[j].X, 4);
                Assert.Equal(uv[i].Y, uv[j].Y, 4);
                checkedPairs++;
            }
        Assert.True(checkedPairs > 20);
        Assert.All(uv, t => { Assert.InRange(t.X, 0f, 1f); Assert.InRange(t.Y, 0f, 1f); });
        // left faces on the left half, right faces on the right half, nose at the canvas top (texture v near 0)
        for (int i = 0; i < v.Length; i++)
        {
            // Only faces that point almost straight sideways are tested. Sloping ones are left to
            // the range check above.
            if (n[i].X < -0.9f) Assert.True(uv[i].X < 0.5f);
            if (n[i].X > 0.9f) Assert.True(uv[i].X > 0.5f);
        }
        int nose = Enumerable.Range(0, v.Length).First(i => n[i].Z > 0.9f);
        Assert.True(uv[nose].Y < 0.05f);
    }
}

/// <summary>
/// Covers a carrier car that takes its model from a mod, the colliders used while the livery is
/// edited, and the button that cycles through the logos.
/// </summary>
public class CarModAndEditorTests
{
    [Fact]
    public void A_mod_is_dressed_into_the_carrier_with_its_slots_wheels_and_part_prices()
    {
        var game = new TestGame();
        using var _ = game;
        CarFixture.Catalogue(game.Engine);
        var manager = new Platform.Core.GameObject(game.Engine, "Mods").AddComponent<Mod_Manager>();
        var mod = new Platform.Core.GameObject(game.Engine, "MOD_Racer");
        mod.transform.localScale = new Vector3(1.1f, 1f, 1f);
        var shell = new Platform.Core.GameObject(game.Engine, "Shell");
        shell.transform.SetParent(mod.transform, false);
        // The turn sits on the shell, the scale on the mod root. The finished model has to combine
        // both, so they are put on different objects here.
        shell.transform.localRotation = Rotations.Euler(new Vector3(0f, 90f, 0f));
        foreach (var slot in (string[])["Hood", "Wing"])
        {
            var s = new Platform.Core.GameObject(game.Engine, slot);
            s.transform.SetParent(shell.transform, false);
            new Platform.Core.GameObject(game.Engine, slot + "A").transform.SetParent(s.transform, false);
        }
        // The registered mod is inactive, but the model dressed into the car must be visible.
        mod.SetActive(false);
        manager.mods.Add(mod);
        // The rear base of 3 and the rear height of -2 are outside the allowed -1 to 1, and the
        // part name Missing has no object in the shell. Both cases are checked below.
        manager.car_info.Add(new Car_Info { name = "Racer", frontbase = 0.1f, rearbase = 3f, frontZ = 0.2f, rearZ = -0.1f, frontY = 0.05f, rearY = -2f, parts = ["Hood", "Missing", "Wing"] });

        var car = CarFixture.Build(game.Engine, "CAR_TEMPKaze");
        // the carrier has no model of its own
        game.Engine.DestroyImmediate(car.transform.Find("Model")!.gameObject);
        car.MOD_CAR = true;
        car.mod_index = 0;
        car.price = 30000;
        car.Model = null;
        // Copied before activation, because dressing the mod moves the corners away from these
        // positions.
        var rest = car.Corners.Select(c => c!.transform.localPosition).ToArray();
        car.gameObject.SetActive(true);
        game.Frames(1);

        var model = car.Model!;
        Assert.Equal("Model", model.name);
        Assert.Same(car.transform, model.transform.parent);
        Assert.True(model.activeSelf);
        Assert.Equal(new Vector3(1.1f, 1f, 1f), model.transform.localScale);
        Assert.True(MathF.Abs(Quaternion.Dot(shell.transform.localRotation, model.transform.localRotation)) > 0.9999f);
        // base and heights clamped to [-1, 1]; each corner moved from its rest position
        Assert.Equal(rest[0] + new Vector3(-0.1f, 0.05f, 0.2f), car.Corners[0]!.default_pos);
        Assert.Equal(rest[1] + new Vector3(0.1f, 0.05f, 0.2f), car.Corners[1]!.default_pos);
        // On the rear corners, base 3 becomes 1 and height -2 becomes -1. The base is taken off X
        // on the left and added on the right, so the track widens evenly.
        Assert.Equal(rest[2] + new Vector3(-1f, -1f, -0.1f), car.Corners[2]!.default_pos);
        Assert.Equal(rest[3] + new Vector3(1f, -1f, -0.1f), car.Corners[3]!.default_pos);
        Assert.Equal(3, car.customize_parts.Length);
        Assert.Equal("Hood", car.customize_parts[0].name);
        // A part that cannot be found leaves a null slot and an empty name in the record, keeping
        // Wing at index 2.
        Assert.Null(car.customize_parts[1]);
        // A fifth of the car's price is shared among the listed parts, the missing one included:
        // 30000 / 5 / 3 = 2000.
        Assert.Equal(30000 / 5 / 3, car.customize_parts[2].GetComponent<Part_Info>()!.price);
        Assert.Equal(["Hood", "", "Wing"], car.carData!.body_parts!.Select(p => p.part_name));
    }

    [Fact]
    public void Without_a_valid_mod_the_carrier_gets_an_empty_model_and_still_builds()
    {
        var game = new TestGame();
        using var _ = game;
        CarFixture.Catalogue(game.Engine);
        var car = CarFixture.Build(game.Engine, "CAR_1");
        car.MOD_CAR = true;
        // No mod manager exists in this game, so no index can be valid. The build must still
        // finish, as the written NewCar key shows.
        car.mod_index = 5;
        car.gameObject.SetActive(true);
        game.Frames(1);
        Assert.Equal("Model", car.Model!.name);
        Assert.Equal(0, car.Model.transform.childCount);
        Assert.Equal(1, game.Prefs.GetInt("CAR_1NewCar"));
    }

    [Fact]
    public void The_livery_editor_makes_the_body_hit_testable_and_back()
    {
        var game = new TestGame();
        using var _ = game;
        CarFixture.Catalogue(game.Engine);
        var car = CarFixture.Build(game.Engine, "CAR_0");
        // Stands for the driving hull under the name Collider, which has to be out of the way
        // while the body's own mesh is hit-tested.
        var hull = new Platform.Core.GameObject(game.Engine, "Collider");
        hull.transform.SetParent(car.transform, false);
        car.gameObject.SetActive(true);
        game.Frames(1);
        var body = car.Model!.transform.Find("Body")!.gameObject;

        car.CreateMeshColliders();
        // The body is frozen during editing so that the swapped colliders cannot set the car
        // moving.
        Assert.True(car.carRigidBody.isKinematic);
        Assert.False(hull.activeSelf);
        var mc = body.GetComponent<Platform.Physics.MeshCollider>();
        Assert.NotNull(mc);
        // The collider carries the mesh's texture coordinates, which turn a hit on the body into a
        // place on the livery.
        Assert.Equal(body.GetComponent<MeshFilter>()!.sharedMesh!.uv, mc.uv);

        // Undoes all three changes: the body is simulated again, the hull is back, and the mesh
        // collider is gone, so nothing is left behind for driving.
        car.RemoveMeshColliders();
        Assert.False(car.carRigidBody.isKinematic);
        Assert.True(hull.activeSelf);
        Assert.Null(body.GetComponent<Platform.Physics.MeshCollider>());
    }

    [Fact]
    public void The_livery_button_turns_to_the_next_logo_every_fourth_step_and_wraps()
    {
        var game = new TestGame();
        using var _ = game;
        var catalogue = CarFixture.Catalogue(game.Engine);
        var go = new Platform.Core.GameObject(game.Engine, "VinylsButton");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Game.garage.Vinyls_Button>();
        game.Frames(1);
        // The starting logo is not fixed, so the expectations below are worked out relative to it.
        int start = button.index;
        Assert.InRange(start, 0, catalogue.logos.Length - 1);
        Assert.Same(catalogue.logos[start], image.sprite);
        var seen = new List<int>();
        // Four steps for each logo turn the page once per logo, so the last entry must be back at
        // the starting one.
        for (int step = 0; step < 4 * catalogue.logos.Length; step++)
        {
            game.Frames(1);
            seen.Add(button.index);
        }
        // step 1 ran with the first frame; 0.02 a step reaches 0.06 on step 3 and the page turns on step 4, 8, ...
        // (seen[i] is the state after step i + 2)
        Assert.Equal([start, start], seen.Take(2));
        // seen[2] is the state after step 4, the first turn. It holds up to seen[5], step 7, and
        // seen[6], step 8, shows the second turn. The remainder handles a start on the last logo.
        Assert.Equal((start + 1) % catalogue.logos.Length, seen[2]);
        Assert.Equal((start + 1) % catalogue.logos.Length, seen[5]);
        Assert.Equal((start + 2) % catalogue.logos.Length, seen[6]);
        Assert.Equal(start, seen[^1]);
        Assert.Same(catalogue.logos[button.index], image.sprite);
    }
}
