/*
 * Builds share codes from one seeded random source, hands each to LiveryShareCode.TryDecode and
 * tallies the outcome. Fuzz drives the loop: Make picks one of ten code shapes by the loop index,
 * the decode is timed alone, and accepted looks are checked by Sane and, for untouched codes,
 * compared with the look they were made from. Run prints the tallies and turns three of them into
 * the exit code. RandomLook feeds both the good codes and the damaged ones, so its ranges have to
 * stay inside what the reader returns unchanged.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Game.garage;
using Game.vehicle;

namespace App.Benchmarks;

/// <summary>
/// Throws random and mutated share codes at the reader: valid looks, codes with characters changed, cut or added,
/// junk text, right-looking packets over junk or over damaged records, oversized and inflating-too-far ones.
/// Nothing may escape, every valid look must come back, and whatever is accepted must be a sane look.
/// </summary>
public sealed class ShareCodeBenchmark : IBenchmark
{
    public const int DefaultCodes = 100_000;

    public string Name => "sharecode";

    public int Run(AppOptions options, TextWriter output)
    {
        var result = Fuzz(DefaultCodes, options.Seed);
        output.WriteLine(Line("valid_codes", result.Valid));
        output.WriteLine(Line("valid_accepted", result.ValidAccepted));
        output.WriteLine(Line("insane_accepted", result.InsaneAccepted));
        output.WriteLine(Line("exceptions", result.Exceptions));
        output.WriteLine("longest_valid_chars=" + result.LongestValidChars.ToString(CultureInfo.InvariantCulture));
        output.WriteLine("p99_decode_us=" + result.P99DecodeUs.ToString("0.0", CultureInfo.InvariantCulture));
        output.WriteLine(Line("codes_tried", result.Tried));
        output.WriteLine(Line("rejected", result.Rejected));
        output.WriteLine(Line("accepted", result.Accepted));
        output.WriteLine("max_decode_us=" + result.MaxDecodeUs.ToString("0.0", CultureInfo.InvariantCulture));
        // Rejected and accepted totals do not decide the result, because a mutated code may still
        // decode to a proper look. A thrown exception, a lost valid look or an accepted look that
        // fails Sane each give exit code 1.
        bool sound = result.Exceptions == 0 && result.ValidAccepted == result.Valid && result.InsaneAccepted == 0;
        return sound ? 0 : 1;
    }

    static string Line(string key, int value) => key + "=" + value.ToString(CultureInfo.InvariantCulture);

    public sealed record Result(int Tried, int Rejected, int Accepted, int Valid, int ValidAccepted, int InsaneAccepted, int Exceptions,
        double MaxDecodeUs, int LongestValidChars, double P99DecodeUs);

    /// <summary>Runs <paramref name="count"/> codes made from <paramref name="seed"/>.</summary>
    public static Result Fuzz(int count, int seed)
    {
        // All codes draw from this one generator, so a seed repeats the same sequence. Adding,
        // removing or reordering a draw anywhere below changes every code that follows it.
        var rnd = new Random(seed);
        int rejected = 0, accepted = 0, valid = 0, validAccepted = 0, insane = 0, exceptions = 0, longest = 0;
        double maxUs = 0;
        // Filled only up to timed: a decode that throws leaves no entry, so the tail can stay
        // unused.
        var times = new double[count];
        int timed = 0;
        // the first few decodes pay for JIT compilation, which is not the reader's cost
        for (int i = 0; i < 50; i++) LiveryShareCode.TryDecode(LiveryShareCode.Encode(RandomLook(rnd)), null, out _, out _);
        for (int i = 0; i < count; i++)
        {
            var (code, isValid, look) = Make(rnd, i);
            if (isValid)
            {
                valid++;
                longest = System.Math.Max(longest, code.Length);
            }
            // Taken after Make, so building the code is not part of the decode time.
            long start = Stopwatch.GetTimestamp();
            bool ok;
            car_data decoded;
            try
            {
                ok = LiveryShareCode.TryDecode(code, null, out decoded, out _);
            }
            catch (Exception)
            {
                exceptions++;
                continue;
            }
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            times[timed++] = us;
            maxUs = System.Math.Max(maxUs, us);
            if (!ok)
            {
                rejected++;
                continue;
            }
            accepted++;
            if (!Sane(decoded)) insane++;
            // Comparing JSON text covers whatever ToJson writes, so a float that changes slightly
            // on the way through counts as a lost look. The look is set whenever isValid is true.
            if (isValid && Data_Converter.ToJson(decoded) == Data_Converter.ToJson(look!)) validAccepted++;
        }
        // Sorts the filled part alone; unused zero entries would otherwise move to the front and
        // pull the percentile down.
        Array.Sort(times, 0, timed);
        // With 200 timed decodes this reads index 198. The zero check covers a run in which
        // nothing was timed, where index -1 would be read.
        double p99 = timed == 0 ? 0 : times[System.Math.Min(timed - 1, (int)(timed * 0.99))];
        return new Result(count, rejected, accepted, valid, validAccepted, insane, exceptions, maxUs, longest, p99);
    }

    /// <summary>
    /// The valid flag is true for case 0 alone, one code in ten, and the look comes with it. False
    /// means that no verdict is expected, not that the reader must refuse the code.
    /// </summary>
    static (string code, bool valid, car_data? look) Make(Random rnd, int i)
    {
        switch (i % 10)
        {
            case 0:
            {
                var look = RandomLook(rnd);
                return (LiveryShareCode.Encode(look), true, look);
            }
            case 1:
            {
                var chars = LiveryShareCode.Encode(RandomLook(rnd)).ToCharArray();
                int flips = rnd.Next(1, 4);
                // One to three replacements, anywhere including the prefix. A position can be
                // drawn twice and a character can be replaced by itself, so the code sometimes
                // comes out unchanged.
                for (int f = 0; f < flips; f++) chars[rnd.Next(chars.Length)] = Base64Char(rnd);
                return (new string(chars), false, null);
            }
            case 2:
            {
                string code = LiveryShareCode.Encode(RandomLook(rnd));
                // The cut keeps 0 to Length - 1 characters, so at least one is lost and the code
                // may be empty. The insertion lands before an existing character, never at the
                // very end.
                return (rnd.Next(2) == 0 ? code[..rnd.Next(code.Length)] : code.Insert(rnd.Next(code.Length), Base64Char(rnd).ToString()), false, null);
            }
            case 3:
                return (Junk(rnd, rnd.Next(0, 300)), false, null);
            case 4:
                return ("CD" + (char)('0' + rnd.Next(10)) + new string(Enumerable.Range(0, rnd.Next(0, 400)).Select(_ => Base64Char(rnd)).ToArray()), false, null);
            case 5:
            {
                var bytes = new byte[rnd.Next(0, 600)];
                rnd.NextBytes(bytes);
                // a right checksum over bytes that are not a deflate stream: the checksum passes, inflating must not
                return (PackRaw(bytes), false, null);
            }
            case 6:
            case 7:
                // Two of the ten cases come here, so damaged records are tried twice as often as
                // any other shape. Pack wraps them properly, which lets the damage reach the
                // record parser.
                return (LiveryShareCode.Pack(DamagedRecord(rnd)), false, null);
            case 8:
                // Three size and framing extremes: text 1 to 4,999 characters over MaxChars,
                // 70,000 or more zero bytes that deflate to a short code but inflate far, and a
                // good code wrapped in whitespace.
                return (rnd.Next(3) switch
                {
                    0 => new string('A', LiveryShareCode.MaxChars + rnd.Next(1, 5000)),
                    1 => LiveryShareCode.Pack(new byte[rnd.Next(70_000, 300_000)]),
                    _ => "  \n" + LiveryShareCode.Encode(RandomLook(rnd)) + "\t ",
                }, false, null);
            default:
            {
                // another version digit in front of a valid body
                string code = LiveryShareCode.Encode(RandomLook(rnd));
                // Treats index 2 as the version digit and replaces it with '2' to '9', leaving the
                // body and its checksum untouched.
                return (code[..2] + (char)('2' + rnd.Next(8)) + code[3..], false, null);
            }
        }
    }

    /// <summary>A checksummed code whose packed part is <paramref name="packed"/> itself, not a deflate stream of it.</summary>
    static string PackRaw(byte[] packed)
    {
        // Layout is the first four bytes of the SHA-256 of the packed part, then the packed part.
        // It is spelled out here by hand, so a change to the share code layout has to be repeated
        // or these codes would fail before inflating.
        var bytes = new byte[4 + packed.Length];
        System.Security.Cryptography.SHA256.HashData(packed).AsSpan(0, 4).CopyTo(bytes);
        packed.CopyTo(bytes, 4);
        // URL-safe base64 without padding: one packed byte makes five bytes, which encode to eight
        // characters and leave seven once the '=' is trimmed.
        return LiveryShareCode.Prefix + LiveryShareCode.Version + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// Raw JSON fragments pasted in unquoted. 1e39 is beyond the float range, 99999999999 beyond
    /// int, 1e-45 is near the smallest float, and a bare NaN is not JSON at all.
    /// </summary>
    static readonly string[] Nasty = ["NaN", "1e39", "-1e39", "\"x\"", "null", "[]", "{}", "99999999999", "-0", "1e-45", "true", "\"\\u0000\""];

    /// <summary>A real record's JSON with some bytes changed, numbers swapped for hostile ones, or arrays grown past their caps.</summary>
    static byte[] DamagedRecord(Random rnd)
    {
        string json = Data_Converter.ToJson(RandomLook(rnd));
        var sb = new StringBuilder(json);
        switch (rnd.Next(4))
        {
            case 0:
                // One to five characters become printable ASCII, codes 32 to 126, so quotes and
                // brackets can be hit as well as digits.
                for (int k = rnd.Next(1, 6); k > 0 && sb.Length > 0; k--) sb[rnd.Next(sb.Length)] = (char)rnd.Next(32, 127);
                break;
            case 1:
            {
                // replace a number with a hostile value
                var s = sb.ToString();
                int at = s.IndexOf(':', rnd.Next(s.Length));
                // The random start may lie after the last colon; falling back to the first one
                // keeps at valid for the slicing below.
                if (at < 0) at = s.IndexOf(':');
                // The value ends at the first comma or closing bracket, so a nested object is only
                // partly replaced: {"a":{"b":1,"c":2}} can become {"a":NaN,"c":2}}, which breaks
                // the structure too.
                int end = at + 1;
                while (end < s.Length && s[end] != ',' && s[end] != '}' && s[end] != ']') end++;
                s = s[..(at + 1)] + Nasty[rnd.Next(Nasty.Length)] + s[end..];
                return Encoding.UTF8.GetBytes(s);
            }
            case 2:
            {
                var look = RandomLook(rnd);
                // Builds a fresh look of 100 to 399 wild decals and up to 199 parts with names up
                // to 119 characters. It is serialized directly, so the JSON text prepared above is
                // not used here.
                look.vinyls = Enumerable.Range(0, rnd.Next(100, 400)).Select(_ => RandomVinyl(rnd, wild: true)).ToArray();
                look.body_parts = Enumerable.Range(0, rnd.Next(0, 200)).Select(k => new part_index(new string('p', rnd.Next(0, 120)), k)).ToArray();
                return Data_Converter.ToBytes(look);
            }
            default:
                sb.Length = rnd.Next(sb.Length);
                break;
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Case 0 needs these looks back exactly, so each value has to survive validation without being
    /// clamped. One look in four draws 0 to 100 decals, the others at most 11, which keeps most
    /// codes short while still reaching long ones.
    /// </summary>
    static car_data RandomLook(Random rnd) => new()
    {
        body_color = RandomColour(rnd),
        chameleon_color = RandomColour(rnd),
        neon_color = RandomColour(rnd),
        body_parts = Enumerable.Range(0, rnd.Next(0, 6)).Select(k => new part_index("Part" + k.ToString(CultureInfo.InvariantCulture), rnd.Next(0, 5))).ToArray(),
        wheels_data = new wheels_settings
        {
            wheels_color = RandomColour(rnd), front_camber = F(rnd, 0.5f), front_spacer = F(rnd, 0.5f), front_height = F(rnd, 0.5f),
            front_radius = F(rnd, 0.5f), rear_camber = F(rnd, 0.5f), rear_spacer = F(rnd, 0.5f), rear_height = F(rnd, 0.5f),
            rear_radius = F(rnd, 0.5f), wheels_index = rnd.Next(-1, 30),
        },
        vinyls = Enumerable.Range(0, rnd.Next(0, 4) == 0 ? rnd.Next(0, 101) : rnd.Next(0, 12)).Select(_ => RandomVinyl(rnd, wild: false)).ToArray(),
    };

    /// <summary>
    /// Tame decals use known categories, a scale from 0.05 to about 4.05 and a mirror flag of 0 or
    /// 1. Wild ones may leave those ranges, for instance with a scale near -100 or a mirror flag of
    /// 3.
    /// </summary>
    static vinyl_data RandomVinyl(Random rnd, bool wild) => new()
    {
        v_index = wild ? rnd.Next(-50, 20000) : rnd.Next(0, 40),
        v_category = wild ? rnd.Next(-3, 9) : VinylCategories.Codes[rnd.Next(VinylCategories.Codes.Length)],
        v_pos = new Vector2(wild ? F(rnd, 50f) : (float)rnd.NextDouble(), wild ? F(rnd, 50f) : (float)rnd.NextDouble()),
        v_scale = wild ? F(rnd, 100f) : 0.05f + (float)rnd.NextDouble() * 4f,
        v_rot = wild ? F(rnd, 1e6f) : F(rnd, 180f),
        v_mirrored = wild ? rnd.Next(-2, 4) : rnd.Next(2),
        v_color = RandomColour(rnd),
    };

    static ColorData RandomColour(Random rnd) => new((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble());

    /// <summary>
    /// Maps a draw from 0 to 1 onto -range to range: 0.75 with a range of 180 gives 90.
    /// </summary>
    static float F(Random rnd, float range) => ((float)rnd.NextDouble() * 2f - 1f) * range;

    static char Base64Char(Random rnd)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        return alphabet[rnd.Next(alphabet.Length)];
    }

    static string Junk(Random rnd, int length)
    {
        var chars = new char[length];
        // About one character in eight is a Chinese one, outside any base64 alphabet; the rest are
        // ASCII 1 to 126, control characters included.
        for (int k = 0; k < length; k++) chars[k] = rnd.Next(8) == 0 ? (char)rnd.Next(0x4E00, 0x9FFF) : (char)rnd.Next(1, 127);
        // A third of the strings get a code-like start, so the junk is also read as a body. This
        // adds three characters to the requested length.
        return rnd.Next(3) == 0 ? "CD1" + new string(chars) : new string(chars);
    }

    /// <summary>Within what validation promises: at most 100 decals of known categories, finite clamped numbers, short part names.</summary>
    static bool Sane(car_data d)
    {
        // A look with no decals or parts must carry empty arrays; null counts as insane.
        if (d.vinyls is null || d.body_parts is null) return false;
        if (d.vinyls.Length > Data_Converter.MaxVinyls || d.body_parts.Length > Data_Converter.MaxParts) return false;
        foreach (var v in d.vinyls)
        {
            if (!Data_Converter.IsKnownCategory(v.v_category) || v.v_index < 0) return false;
            if (!float.IsFinite(v.v_pos.X) || !float.IsFinite(v.v_pos.Y) || v.v_scale < 0.05f || v.v_scale > 20f) return false;
            if (v.v_mirrored is not (0 or 1) || !Unit(v.v_color)) return false;
        }
        foreach (var p in d.body_parts)
            if (p.part_name is null || p.part_name.Length > Data_Converter.MaxPartNameLength) return false;
        return Unit(d.body_color) && Unit(d.chameleon_color) && Unit(d.neon_color);
    }

    /// <summary>
    /// Comparisons with NaN are false, so a NaN channel fails here without a separate finiteness
    /// check.
    /// </summary>
    static bool Unit(ColorData c) => c.r is >= 0f and <= 1f && c.g is >= 0f and <= 1f && c.b is >= 0f and <= 1f;
}
