/*
 * Tests share codes from two sides: LiveryShareCode called directly on a built car_data, and the
 * same codes carried through the garage menu. Look builds the value the direct tests encode, and
 * BadCodes spoils its encoding in several ways for the refusal test. The garage tests set up a car
 * with helpers imported from LiveryEditorTests and open the livery editor before sharing or
 * importing. ImportLivery only previews a look and holds it in PendingImport with its cost;
 * ConfirmImport is the step that takes coins and stores, so the tests check bank and records on
 * both sides of it.
 */
using System.Numerics;
using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Host;
using Platform.UI;
using static Game.Tests.garage.LiveryEditorTests;

namespace Game.Tests.garage;

/// <summary>Share codes: what they keep, what they refuse, and importing one onto the shown car.</summary>
public sealed class LiveryShareTests
{
    /// <summary>
    /// Values differ from field to field, so two swapped fields would fail the round trip. For i =
    /// 3 the decal has v_index 4, position (0.163, 0.69), scale 1.4, rotation -70.1 and v_mirrored
    /// 1. Decal scales and colours stay inside the limits that decoding enforces; the wheel red of
    /// 2.5 is above 1 and must still come back unchanged.
    /// </summary>
    static car_data Look() => new()
    {
        body_color = new ColorData(0.1f, 0.2f, 0.3f),
        chameleon_color = new ColorData(0.4f, 0.5f, 0.6f),
        neon_color = new ColorData(0.7f, 0.8f, 0.9f),
        body_parts = [new part_index("Bumper", 2), new part_index("Spoiler", 1)],
        wheels_data = new wheels_settings
        {
            wheels_color = new ColorData(2.5f, 0.25f, 0.125f), front_camber = 0.11f, front_spacer = 0.12f, front_height = -0.13f,
            front_radius = 0.14f, rear_camber = 0.21f, rear_spacer = -0.22f, rear_height = 0.23f, rear_radius = 0.24f, wheels_index = 7,
        },
        vinyls = Enumerable.Range(0, 10).Select(i => new vinyl_data
        {
            v_index = i + 1, v_category = VinylCategories.Codes[i % 5], v_pos = new Vector2(0.05f * i + 0.013f, 0.9f - 0.07f * i),
            v_scale = 0.5f + i * 0.3f, v_rot = -170f + i * 33.3f, v_mirrored = i % 2, v_color = new ColorData(i / 10f, 1f - i / 10f, 0.333f),
        }).ToArray(),
    };

    [Fact]
    public void ARoundTrip_KeepsEveryField()
    {
        var look = Look();
        string code = LiveryShareCode.Encode(look);
        Assert.StartsWith("CD1", code);
        Assert.True(code.Length < 1200, $"ten decals should make a short code, got {code.Length} characters");
        // The refusal is passed as the assertion message, so a failure names the reason.
        Assert.True(LiveryShareCode.TryDecode(code, null, out var back, out var refusal), refusal.ToString());

        Assert.Equal(look.body_color, back.body_color);
        Assert.Equal(look.chameleon_color, back.chameleon_color);
        Assert.Equal(look.neon_color, back.neon_color);
        Assert.Equal(look.body_parts, back.body_parts);
        Assert.Equal(look.wheels_data, back.wheels_data);
        // Compared entry by entry with no tolerance given, so order and values must both survive.
        Assert.Equal(look.vinyls, back.vinyls);
    }

    public static TheoryData<string, LiveryShareCode.Refusal> BadCodes()
    {
        string good = LiveryShareCode.Encode(Look());
        // Picks a letter that differs from the one at position 40, so the replacement below really
        // changes the code. That position lies behind the three-character prefix, which stays
        // valid.
        char flipped = good[40] == 'A' ? 'B' : 'A';
        // The shortened code keeps the prefix and about half the payload, in whole groups of four
        // characters: a length of 803 keeps 3 + 800 / 8 * 4 = 403. The "CD2" row changes the
        // prefix alone, so only the version can be refused.
        return new()
        {
            { "", LiveryShareCode.Refusal.Empty },
            { "   ", LiveryShareCode.Refusal.Empty },
            { "hello there", LiveryShareCode.Refusal.NotACode },
            { "CD1***", LiveryShareCode.Refusal.NotACode },
            { "CD2" + good[3..], LiveryShareCode.Refusal.UnknownVersion },
            { good[..40] + flipped + good[41..], LiveryShareCode.Refusal.Damaged },
            { good[..(3 + (good.Length - 3) / 8 * 4)], LiveryShareCode.Refusal.Damaged },
            { new string('A', LiveryShareCode.MaxChars + 1), LiveryShareCode.Refusal.TooLong },
            // right checksum, but it inflates past the record cap
            { LiveryShareCode.Pack(new byte[Data_Converter.MaxBytes + 1]), LiveryShareCode.Refusal.Damaged },
            // right checksum over a well-formed stream that is no car record
            { LiveryShareCode.Pack("{\"body_color\":\"red\"}"u8), LiveryShareCode.Refusal.NotACarLook },
            { LiveryShareCode.Pack("{\"body_color\":{\"r\":NaN,\"g\":0,\"b\":0}}"u8), LiveryShareCode.Refusal.NotACarLook },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ABadCode_IsRefusedForItsReason(string code, LiveryShareCode.Refusal expected)
    {
        Assert.False(LiveryShareCode.TryDecode(code, null, out _, out var refusal));
        Assert.Equal(expected, refusal);
    }

    [Fact]
    public void ACodeWithOutOfRangeValues_IsClampedLikeARecordFromAnotherPlayer()
    {
        var look = Look();
        // Ten decals plus two make twelve, and losing the category 1 decal leaves eleven. The
        // second added decal is therefore the last one, which the checks read as [^1]: scale 500
        // becomes 20, and colour (4, -1, 0.5) becomes (1, 0, 0.5). Bad values are corrected
        // without refusing the code.
        look.vinyls = [.. look.vinyls!, new vinyl_data { v_category = 1, v_index = 3 }, new vinyl_data { v_category = 0, v_index = 2, v_scale = 500f, v_color = new ColorData(4f, -1f, 0.5f) }];
        Assert.True(LiveryShareCode.TryDecode(LiveryShareCode.Encode(look), null, out var back, out _));
        Assert.Equal(11, back.vinyls!.Length); // the numbers category is not offered: dropped
        Assert.Equal(20f, back.vinyls[^1].v_scale);
        Assert.Equal(new ColorData(1f, 0f, 0.5f), back.vinyls[^1].v_color);
    }

    // ---- through the garage ----

    [Fact]
    public void ShareThenImport_PreviewsTheLook_AndOneConfirmationKeepsItForWhatDoingItByHandCosts()
    {
        using var r = Garage(bank: 10_000, saved: p => Store(p, Record("logos", 1), Record("emojis", 2, 0.8f), Record("shapes", 3, 0.2f)));
        // Three different prices make the total show which paint was charged; the neon repaint
        // below costs the third, 1500.
        r.M.paintprices = [2000, 1000, 1500];
        r.M.GoLiveryEditor();
        r.M.ShareLivery();
        string code = Clipboard.For(r.G.Engine).GetText();
        Assert.StartsWith("CD1", code);
        Assert.Equal(Menu.ShareCopiedHint, r.M.global_hint_text!.text);

        // the player deletes two decals and repaints the neon, then pastes the code back
        r.M.RemoveVinyl(0);
        // Index 0 again: the list closes up after the first removal, so this takes the next decal
        // and leaves one of three.
        r.M.RemoveVinyl(0);
        string p = r.Car.KeyPrefix;
        // Written straight to the saved colour, so it costs nothing here but makes the saved neon
        // differ from the one in the code.
        r.G.Game.Prefs.SetVector3(p + SaveKeys.CarSuffix.NeonColor, new Vector3(1f, 0f, 0f));
        r.M.ImportLivery();

        Assert.NotNull(r.M.PendingImport);
        // Only differences are charged: two decals to put back and one neon colour. The decal
        // still on the car is free, and the 1700 taken below puts VinylPrice at 100.
        Assert.Equal(2 * Menu.VinylPrice + 1500, r.M.PendingImportCost);
        Assert.Equal(3, r.Vinyls.childCount); // previewed on the car
        Assert.Single(r.Prefs.All); // and nothing stored yet
        Assert.Equal(10_000, r.G.Game.Prefs.GetInt(SaveKeys.Bank));

        r.M.ConfirmImport();
        Assert.Null(r.M.PendingImport);
        Assert.Equal(10_000 - 1700, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal([Record("logos", 1), Record("emojis", 2, 0.8f), Record("shapes", 3, 0.2f)], r.Prefs.All.Select(x => x.r));
        // The saved neon must match the code's colour again, not the red written above.
        Assert.Equal(Rgb(Decoded(code).neon_color), r.G.Game.Prefs.GetVector3(p + SaveKeys.CarSuffix.NeonColor));
        Assert.Equal(3, r.Vinyls.childCount);
    }

    /// <summary>
    /// Asserts success before returning, so an unreadable code fails here and not later on a null
    /// look.
    /// </summary>
    static car_data Decoded(string code)
    {
        Assert.True(LiveryShareCode.TryDecode(code, null, out var d, out _));
        return d;
    }

    static Vector3 Rgb(ColorData c) => new(c.r, c.g, c.b);

    [Fact]
    public void ABadPastedCode_GetsAHint_AndChangesNothing()
    {
        using var r = Garage(bank: 800, saved: p => Store(p, Record("logos", 1)));
        r.M.GoLiveryEditor();
        var field = new Platform.Core.GameObject(r.G.Engine, "Code").AddComponent<InputField>();
        // The prefix is right, so the text passes as a share code and is refused as damaged. It
        // reaches ImportLivery through share_code_field; this test puts nothing on the clipboard.
        field.text = "CD1thisisnotavalidcode";
        r.M.share_code_field = field;
        var before = r.Prefs.All;

        r.M.ImportLivery();

        Assert.Null(r.M.PendingImport);
        Assert.Equal(LiveryShareCode.Hint(LiveryShareCode.Refusal.Damaged), r.M.global_hint_text!.text);
        Assert.Equal(before, r.Prefs.All);
        Assert.Equal(1, r.Vinyls.childCount);
        Assert.Equal(800, r.G.Game.Prefs.GetInt(SaveKeys.Bank));
    }

    [Fact]
    public void KeepingALookWithTooFewCoins_SaysWhatIsMissing_AndStoresNothing()
    {
        using var r = Garage(bank: 150);
        r.M.GoLiveryEditor();
        // Colours and wheels are taken from the saved look so that they add no cost. Only the two
        // new decals count, 2 * 100 = 200, which is 50 more than the bank holds.
        Clipboard.For(r.G.Engine).SetText(LiveryShareCode.Encode(new car_data
        {
            body_color = r.Car.SavedLook().body_color, chameleon_color = r.Car.SavedLook().chameleon_color,
            neon_color = r.Car.SavedLook().neon_color, wheels_data = r.Car.SavedLook().wheels_data,
            vinyls = [new vinyl_data { v_category = 2, v_index = 1, v_scale = 1f, v_pos = new Vector2(0.3f) }, new vinyl_data { v_category = 5, v_index = 0, v_scale = 1f }],
        }));
        r.M.ImportLivery();
        Assert.Equal(200, r.M.PendingImportCost);
        r.M.ConfirmImport();
        // The hint is built from the price and the bank, in that order.
        Assert.Equal(Menu.NotEnoughCoinsHint(200, 150), r.M.global_hint_text!.text);
        Assert.Empty(r.Prefs.All);
        Assert.Equal(150, r.G.Game.Prefs.GetInt(SaveKeys.Bank));

        r.M.Back(); // leaving the editor takes the preview away
        Assert.Null(r.M.PendingImport);
        Assert.Equal(0, r.Vinyls.childCount);
    }
}
