/*
 * Checks the JSON form of car data that Data_Converter writes and reads. Sample() supplies a
 * filled record for the layout and round-trip tests, while the parsing tests mostly feed
 * hand-written JSON to TryParse. Parsing has three outcomes here: refusal with one log line,
 * acceptance after repair with one log line, or silent acceptance. Tests that check logging create
 * their own capturing DebugLog, so line counts don't depend on test order.
 */
using System.Numerics;
using System.Text;
using Game.vehicle;
using Platform.Core;

namespace Game.Tests.vehicle;

public class CarDataJsonTests
{
    /// <summary>
    /// Builds a new record per call, so tests share no instance. Its values must stay within the
    /// limits TryParse enforces, such as front_camber between -0.5 and 0.5; otherwise parsing would
    /// alter them and the byte comparison would fail. The unnamed part, the negative numbers and
    /// both v_mirrored values are there to go through the round trip too.
    /// </summary>
    static car_data Sample() => new()
    {
        body_color = new ColorData(0.1f, 0.25f, 1f),
        chameleon_color = new ColorData(0.5f, 0.5f, 0.5f),
        neon_color = new ColorData(0f, 0.4f, 1f),
        body_parts = [new part_index("Front Bumper", 2), new part_index("", 0), new part_index("Spoiler", 1)],
        wheels_data = new wheels_settings
        {
            wheels_color = new ColorData(1f, 0.8f, 0.1f),
            front_camber = 0.3f, front_spacer = -0.2f, front_height = 0.1f, front_radius = 0.05f,
            rear_camber = -0.5f, rear_spacer = 0.5f, rear_height = 0f, rear_radius = 0.25f,
            wheels_index = 7,
        },
        vinyls =
        [
            new vinyl_data { v_index = 3, v_category = 2, v_pos = new Vector2(0.2f, 0.31f), v_scale = 1.5f, v_rot = 45f, v_mirrored = 1, v_color = new ColorData(1f, 0f, 0f) },
            new vinyl_data { v_index = 9, v_category = 0, v_pos = new Vector2(0.7f, 0.8f), v_scale = 0.5f, v_rot = -10.5f, v_mirrored = 0, v_color = new ColorData(0f, 0f, 0f) },
        ],
    };

    [Fact]
    public void Members_are_written_in_declared_order_with_nested_objects_and_xy_vectors()
    {
        string json = Data_Converter.ToJson(Sample());
        string[] order = ["\"body_color\"", "\"chameleon_color\"", "\"neon_color\"", "\"body_parts\"", "\"wheels_data\"", "\"vinyls\""];
        AssertInOrder(json, order);
        AssertInOrder(json, ["\"wheels_color\"", "\"front_camber\"", "\"front_spacer\"", "\"front_height\"", "\"front_radius\"",
            "\"rear_camber\"", "\"rear_spacer\"", "\"rear_height\"", "\"rear_radius\"", "\"wheels_index\""]);
        // Both vinyls carry these names, but the search takes the nearest match after the previous
        // one, so the first vinyl satisfies the whole list.
        AssertInOrder(json, ["\"v_index\"", "\"v_category\"", "\"v_pos\"", "\"v_scale\"", "\"v_rot\"", "\"v_mirrored\"", "\"v_color\""]);
        // Pins the compact form: no whitespace, and a whole float such as 1f written as 1.
        Assert.StartsWith("{\"body_color\":{\"r\":0.1,\"g\":0.25,\"b\":1},", json);
        Assert.Contains("\"v_pos\":{\"x\":0.2,\"y\":0.31}", json);
        Assert.Contains("{\"part_name\":\"Front Bumper\",\"index\":2}", json);
        Assert.DoesNotContain("IsEmpty", json);
    }

    [Fact]
    public void A_record_survives_the_wire_byte_for_byte()
    {
        byte[] first = Data_Converter.ToBytes(Sample());
        Assert.True(Data_Converter.TryParse(first, null, out var back));
        byte[] second = Data_Converter.ToBytes(back);
        // Equal bytes show that parsing lost nothing that was written, but a member the writer
        // skips would be absent from both sides. The comparisons with Sample() below catch that
        // for the members they cover.
        Assert.Equal(first, second);
        Assert.Equal(Sample().vinyls, back.vinyls);
        Assert.Equal(Sample().body_parts, back.body_parts);
        Assert.Equal(Sample().wheels_data, back.wheels_data);
        Assert.Equal(Sample().body_color, back.body_color);
    }

    [Fact]
    public void Missing_arrays_go_out_as_empty_arrays()
    {
        string json = Data_Converter.ToJson(new car_data());
        Assert.Contains("\"body_parts\":[]", json);
        Assert.Contains("\"vinyls\":[]", json);
        Assert.DoesNotContain("null", json);
    }

    [Fact]
    public void Decoding_a_colour_drops_nothing_but_alpha()
    {
        // Alpha goes in as 0.1 and comes back as 1, because the encoded colour doesn't keep it.
        var c = Data_Converter.Decode(Data_Converter.Encode(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(new Platform.Math.Color(0.2f, 0.4f, 0.6f, 1f), c);
    }

    /// <summary>
    /// Each row pairs an input with text its log line must contain. The rows cover broken syntax,
    /// wrong JSON types, numbers that don't fit (99999999999 exceeds a 32-bit integer, -1e40
    /// exceeds a float) and deep nesting, which is refused even under an unknown member.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json at all", "not a car record" },
        { "{\"body_color\":{\"r\":0.1,", "not a car record" },
        { "[1,2,3]", "not a car record" },
        { "null", "null record" },
        { "{\"body_color\":{\"r\":\"red\",\"g\":0,\"b\":0}}", "not a car record" },
        { "{\"body_color\":5}", "not a car record" },
        { "{\"vinyls\":{\"v_index\":1}}", "not a car record" },
        { "{\"wheels_data\":{\"wheels_index\":1.5}}", "not a car record" },
        { "{\"wheels_data\":{\"wheels_index\":99999999999}}", "not a car record" },
        { "{\"body_color\":{\"r\":NaN,\"g\":0,\"b\":0}}", "not a car record" },
        { "{\"body_color\":{\"r\":\"NaN\",\"g\":0,\"b\":0}}", "not a car record" },
        { "{\"neon_color\":{\"r\":1e999,\"g\":0,\"b\":0}}", "" },
        { "{\"vinyls\":[{\"v_pos\":{\"x\":-1e40,\"y\":0}}]}", "" },
        { "{\"vinyls\":[{\"v_pos\":[0.5,0.5]}]}", "not a car record" },
        { "{\"body_parts\":[{\"part_name\":7,\"index\":0}]}", "not a car record" },
        { "{\"a\":[[[[[[[[[[[[1]]]]]]]]]]]]}", "not a car record" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Hostile_input_is_refused_with_one_log_line(string text, string reason)
    {
        var log = new DebugLog(echoToConsole: false, capture: true);
        bool ok = Data_Converter.TryParse(Encoding.UTF8.GetBytes(text), log, out var data);
        Assert.False(ok, "hostile input must be refused: " + text);
        // Callers get a non-null record even when parsing returns false.
        Assert.NotNull(data);
        Assert.Single(log.Lines);
        Assert.StartsWith("car data refused", log.Lines[0]);
        Assert.Contains(reason, log.Lines[0]);
    }

    [Fact]
    public void Oversized_input_is_refused_before_parsing()
    {
        // Each element is 28 bytes, so 3000 of them with commas and wrapper come to 87012 bytes,
        // above the 65536 in the message. The JSON is well formed, so size is what gets it
        // refused.
        var big = "{\"vinyls\":[" + string.Join(",", Enumerable.Repeat("{\"v_index\":1,\"v_category\":0}", 3000)) + "]}";
        var log = new DebugLog(echoToConsole: false, capture: true);
        Assert.True(Encoding.UTF8.GetByteCount(big) > Data_Converter.MaxBytes);
        Assert.False(Data_Converter.TryParse(Encoding.UTF8.GetBytes(big), log, out _));
        Assert.Contains("more than 65536", Assert.Single(log.Lines));
    }

    [Fact]
    public void Over_a_hundred_vinyls_are_cut_to_a_hundred()
    {
        // The i % 8 pattern shows which vinyls survive: the first 100 start at index 0, whereas
        // the last 100 would start at 50 % 8 = 2. Category 0 and scale 1 trigger no other repair,
        // which keeps the log to one line.
        var data = new car_data { vinyls = Enumerable.Range(0, 150).Select(i => new vinyl_data { v_index = i % 8, v_category = 0, v_scale = 1f }).ToArray() };
        var log = new DebugLog(echoToConsole: false, capture: true);
        Assert.True(Data_Converter.TryParse(Data_Converter.ToBytes(data), log, out var back));
        Assert.Equal(100, back.vinyls!.Length);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i % 8), back.vinyls.Select(v => v.v_index));
        Assert.Contains("150 vinyls cut to 100", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Vinyls with an unknown category or a negative sprite index are dropped, while other bad
    /// values are pulled into range. The third case has two bad values, scale 900 and mirrored 7,
    /// yet logs "1 vinyls clamped", since the count is of vinyls and not of values.
    /// </summary>
    [Theory]
    [InlineData("{\"vinyls\":[{\"v_category\":1,\"v_scale\":1},{\"v_category\":9,\"v_scale\":1},{\"v_category\":4,\"v_scale\":1}]}", "2 vinyls of unknown category dropped", 1)]
    [InlineData("{\"vinyls\":[{\"v_category\":3,\"v_index\":-4,\"v_scale\":1}]}", "bad sprite index", 0)]
    [InlineData("{\"vinyls\":[{\"v_category\":5,\"v_scale\":900,\"v_mirrored\":7}]}", "1 vinyls clamped", 1)]
    [InlineData("{\"body_color\":{\"r\":4,\"g\":-1,\"b\":0.5}}", "body_color", 0)]
    [InlineData("{\"wheels_data\":{\"front_camber\":3}}", "front_camber 3", 0)]
    public void Out_of_range_values_are_clamped_with_one_log_line(string text, string note, int vinylsLeft)
    {
        var log = new DebugLog(echoToConsole: false, capture: true);
        Assert.True(Data_Converter.TryParse(Encoding.UTF8.GetBytes(text), log, out var data));
        Assert.Contains(note, Assert.Single(log.Lines));
        Assert.Equal(vinylsLeft, data.vinyls!.Length);
        Assert.InRange(data.body_color.r, 0f, 1f);
        Assert.InRange(data.body_color.g, 0f, 1f);
        Assert.InRange(data.wheels_data.front_camber, -0.5f, 0.5f);
        // Runs only for the cases that leave a vinyl; the other three have an empty array here.
        foreach (var v in data.vinyls)
        {
            Assert.InRange(v.v_scale, 0.05f, 20f);
            Assert.InRange(v.v_mirrored, 0, 1);
        }
    }

    [Fact]
    public void A_clean_record_is_accepted_without_a_log_line_and_unknown_members_are_ignored()
    {
        var log = new DebugLog(echoToConsole: false, capture: true);
        // The unknown member comes first and holds nested values, so the parser must skip all of
        // it and still read neon_color. The absent arrays come back empty, not null.
        Assert.True(Data_Converter.TryParse("{\"future_field\":[1,{\"a\":2}],\"neon_color\":{\"r\":0,\"g\":0.4,\"b\":1}}"u8, log, out var data));
        Assert.Empty(log.Lines);
        Assert.Equal(new ColorData(0f, 0.4f, 1f), data.neon_color);
        Assert.Empty(data.body_parts!);
        Assert.Empty(data.vinyls!);
    }

    static void AssertInOrder(string text, string[] names)
    {
        // Starting at -1 lets the first search begin at position 0.
        int at = -1;
        foreach (var n in names)
        {
            int i = text.IndexOf(n, at + 1, StringComparison.Ordinal);
            // IndexOf returns -1 when the name doesn't occur after the previous match, and at is
            // never below -1, so a missing name and a misplaced one both fail here.
            Assert.True(i > at, $"{n} must come after the member before it in {text}");
            at = i;
        }
    }
}
