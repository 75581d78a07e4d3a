/*
 * Carries a car's look between the game's records and the JSON exchanged by players, with the two
 * directions treating bad values differently. Writing goes through ToBytes, which copies the
 * record, fills in nulls and turns non-finite numbers into 0. Reading goes through TryParse, which
 * checks size, JSON shape and finiteness in that order, refusing on the first failure, and only
 * then lets Sanitize cut, drop and clamp. Range limits are applied on reading alone. The one
 * shared object is the serializer options, used by both directions so that they agree on the
 * format.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Core;
using Platform.Math;

namespace Game.vehicle;

/// <summary>
/// Colours to and from <see cref="ColorData"/>, and <see cref="car_data"/> to and from the UTF-8 JSON other players
/// send. Received bytes are untrusted: <see cref="TryParse"/> never throws, refuses what cannot be a car's look and
/// clamps what is merely out of range, writing one log line either way.
/// </summary>
public static class Data_Converter
{
    /// <summary>Largest record accepted, in bytes; a full livery of 100 decals is about 20 KiB.</summary>
    public const int MaxBytes = 64 * 1024;
    public const int MaxVinyls = 100;
    public const int MaxParts = 64;
    /// <summary>
    /// Counted in characters, not bytes; a name of exactly 64 passes and one of 65 empties its
    /// slot.
    /// </summary>
    public const int MaxPartNameLength = 64;

    /// <summary>
    /// IncludeFields is needed because the colour members are public fields, which the serializer
    /// skips by default. Strict refuses numbers written as quoted strings, and makes writing NaN or
    /// infinity throw, hence the Finite pass in ToBytes. The deepest colour, record then vinyls
    /// array then decal then colour, takes four of the eight levels.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        Converters = { new Vector2JsonConverter() },
    };

    public static ColorData Encode(float r, float g, float b, float a) => new(r, g, b);

    public static ColorData Encode(Color c) => new(c.r, c.g, c.b);

    public static Color Decode(ColorData c) => new(c.r, c.g, c.b, 1f);

    /// <summary>The record as UTF-8 JSON: members in declared order, missing arrays as [], non-finite numbers as 0.</summary>
    public static byte[] ToBytes(car_data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A fresh record is filled so the caller's own is left unaltered. A NaN decal scale goes
        // out as 0, which the receiving TryParse then raises to 0.05.
        var wire = new car_data
        {
            body_color = Finite(data.body_color),
            chameleon_color = Finite(data.chameleon_color),
            neon_color = Finite(data.neon_color),
            body_parts = (data.body_parts ?? []).Select(p => new part_index(p.part_name ?? "", p.index)).ToArray(),
            wheels_data = Finite(data.wheels_data),
            vinyls = (data.vinyls ?? []).Select(Finite).ToArray(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(wire, options);
    }

    public static string ToJson(car_data data) => System.Text.Encoding.UTF8.GetString(ToBytes(data));

    /// <summary>
    /// Reads a record sent by another player. Returns false (and logs why) for oversized, malformed or mistyped
    /// input and for non-finite numbers; clamps out-of-range values, drops decals of unknown categories and keeps
    /// at most <see cref="MaxVinyls"/>, logging one line listing what it changed.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, DebugLog? log, out car_data data)
    {
        // Set before any check, so every refusal hands back a default record rather than a
        // half-read one.
        data = new car_data();
        // Tested before parsing, so an oversized input costs no deserializing.
        if (bytes.Length > MaxBytes)
        {
            log?.Log($"car data refused: {bytes.Length} bytes, more than {MaxBytes}");
            return false;
        }
        car_data? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<car_data>(bytes, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            log?.Log($"car data refused: not a car record ({e.GetType().Name}: {FirstLine(e.Message)})");
            return false;
        }
        // The JSON literal null parses without an exception, so it needs its own refusal.
        if (parsed is null)
        {
            log?.Log("car data refused: null record");
            return false;
        }
        // Must come before Sanitize: Math.Clamp passes NaN through and would turn infinity into an
        // ordinary limit. A literal such as 1e999 is valid JSON yet can read as infinity.
        if (!AllFinite(parsed))
        {
            log?.Log("car data refused: a number is not finite");
            return false;
        }
        var changes = new List<string>();
        Sanitize(parsed, changes);
        if (changes.Count > 0) log?.Log("car data clamped: " + string.Join("; ", changes));
        data = parsed;
        return true;
    }

    /// <summary>Category code of a decal category name; unknown names load as 0 ("shapes").</summary>
    public static int CategoryCode(string? name) => name switch
    {
        "shapes" => 0,
        "logos" => 2,
        "patterns" => 3,
        "other" => 4,
        "emojis" => 5,
        _ => 0,
    };

    /// <summary>True for the codes a saved decal can carry: 0, 2, 3, 4, 5.</summary>
    public static bool IsKnownCategory(int code) => code is 0 or 2 or 3 or 4 or 5;

    /// <summary>
    /// Edits the record in place and adds a phrase to changes for each kind of correction; an empty
    /// list means nothing was altered. Relies on AllFinite having passed.
    /// </summary>
    static void Sanitize(car_data d, List<string> changes)
    {
        d.body_color = ClampColor(d.body_color, 1f, "body_color", changes);
        d.chameleon_color = ClampColor(d.chameleon_color, 1f, "chameleon_color", changes);
        d.neon_color = ClampColor(d.neon_color, 1f, "neon_color", changes);

        var parts = d.body_parts ?? [];
        if (parts.Length > MaxParts)
        {
            changes.Add($"{parts.Length} part slots cut to {MaxParts}");
            parts = parts[..MaxParts];
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].part_name is { Length: > MaxPartNameLength })
            {
                changes.Add($"part name of {parts[i].part_name.Length} characters dropped");
                // The entry is emptied rather than removed, so later parts keep their positions in
                // the array. The default has a null name, which the next step turns into "".
                parts[i] = default;
            }
            parts[i].part_name ??= "";
        }
        d.body_parts = parts;

        var w = d.wheels_data;
        // Wheel colour channels may reach 3 where the other colours stop at 1: a red of 1.8
        // survives here but becomes 1 on the body.
        w.wheels_color = ClampColor(w.wheels_color, 3f, "wheels_color", changes);
        w.front_camber = Geometry(w.front_camber, "front_camber", changes);
        w.front_spacer = Geometry(w.front_spacer, "front_spacer", changes);
        w.front_height = Geometry(w.front_height, "front_height", changes);
        w.front_radius = Geometry(w.front_radius, "front_radius", changes);
        w.rear_camber = Geometry(w.rear_camber, "rear_camber", changes);
        w.rear_spacer = Geometry(w.rear_spacer, "rear_spacer", changes);
        w.rear_height = Geometry(w.rear_height, "rear_height", changes);
        w.rear_radius = Geometry(w.rear_radius, "rear_radius", changes);
        if (w.wheels_index is < -1 or > 1000)
        {
            // Noted before the clamp so the log shows the received number: 5000 is logged and 1000
            // is kept.
            changes.Add($"wheels_index {w.wheels_index}");
            w.wheels_index = System.Math.Clamp(w.wheels_index, -1, 1000);
        }
        d.wheels_data = w;

        var vinyls = d.vinyls ?? [];
        // The cut comes before the filtering, so dropped decals are not replaced from beyond the
        // limit: 120 decals with 30 unknown among the first 100 leave 70.
        if (vinyls.Length > MaxVinyls)
        {
            changes.Add($"{vinyls.Length} vinyls cut to {MaxVinyls}");
            vinyls = vinyls[..MaxVinyls];
        }
        var kept = new List<vinyl_data>(vinyls.Length);
        int unknown = 0, badIndex = 0, clamped = 0;
        foreach (var v0 in vinyls)
        {
            var v = v0;
            // Codes such as 1 or 6 drop the decal instead of falling back to 0 as CategoryCode
            // does for names. A decal that also has a bad index is counted once, as unknown.
            if (!IsKnownCategory(v.v_category)) { unknown++; continue; }
            if (v.v_index is < 0 or > 9999) { badIndex++; continue; }
            var pos = Vector2.Clamp(v.v_pos, new Vector2(-1f), new Vector2(2f));
            float scale = System.Math.Clamp(v.v_scale, 0.05f, 20f);
            float rot = System.Math.Clamp(v.v_rot, -3600f, 3600f);
            // Any value but 1 becomes 0, so a 2 is read as not mirrored and counts as clamped.
            int mirrored = v.v_mirrored == 1 ? 1 : 0;
            var color = ClampColorQuiet(v.v_color, 1f);
            // Compared before the values are stored back, or no difference would be seen. A decal
            // counts once however many of its values moved.
            if (pos != v.v_pos || scale != v.v_scale || rot != v.v_rot || mirrored != v.v_mirrored || !color.Equals(v.v_color)) clamped++;
            v.v_pos = pos; v.v_scale = scale; v.v_rot = rot; v.v_mirrored = mirrored; v.v_color = color;
            kept.Add(v);
        }
        if (unknown > 0) changes.Add($"{unknown} vinyls of unknown category dropped");
        if (badIndex > 0) changes.Add($"{badIndex} vinyls with a bad sprite index dropped");
        if (clamped > 0) changes.Add($"{clamped} vinyls clamped");
        d.vinyls = kept.ToArray();
    }

    static float Geometry(float v, string what, List<string> changes)
    {
        // Limits a wheel setting to half a unit either way: 0.8 returns 0.5 and the change entry
        // carries the received 0.8.
        float c = System.Math.Clamp(v, -0.5f, 0.5f);
        if (c != v) changes.Add($"{what} {v}");
        return c;
    }

    static ColorData ClampColor(ColorData c, float max, string what, List<string> changes)
    {
        var k = ClampColorQuiet(c, max);
        if (!k.Equals(c)) changes.Add($"{what} {c}");
        return k;
    }

    /// <summary>
    /// Reports nothing itself, so decals can be tallied in one count while ClampColor names each
    /// single colour. With max 1, (1.5, -0.2, 0.5) gives (1, 0, 0.5).
    /// </summary>
    static ColorData ClampColorQuiet(ColorData c, float max) =>
        new(System.Math.Clamp(c.r, 0f, max), System.Math.Clamp(c.g, 0f, max), System.Math.Clamp(c.b, 0f, max));

    /// <summary>
    /// Covers every float in the record; the integer members need no test, and a missing vinyls
    /// array passes as empty.
    /// </summary>
    static bool AllFinite(car_data d)
    {
        if (!Finite3(d.body_color) || !Finite3(d.chameleon_color) || !Finite3(d.neon_color)) return false;
        var w = d.wheels_data;
        if (!Finite3(w.wheels_color)) return false;
        foreach (float f in (ReadOnlySpan<float>)[w.front_camber, w.front_spacer, w.front_height, w.front_radius, w.rear_camber, w.rear_spacer, w.rear_height, w.rear_radius])
            if (!float.IsFinite(f)) return false;
        foreach (var v in d.vinyls ?? [])
            if (!float.IsFinite(v.v_pos.X) || !float.IsFinite(v.v_pos.Y) || !float.IsFinite(v.v_scale) || !float.IsFinite(v.v_rot) || !Finite3(v.v_color))
                return false;
        return true;
    }

    static bool Finite3(ColorData c) => float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b);

    /// <summary>
    /// Replaces only NaN and the infinities; finite values pass unchanged however large, since
    /// ranges are the reader's concern.
    /// </summary>
    static float F(float v) => float.IsFinite(v) ? v : 0f;
    static ColorData Finite(ColorData c) => new(F(c.r), F(c.g), F(c.b));

    static wheels_settings Finite(wheels_settings w) => new()
    {
        wheels_color = Finite(w.wheels_color),
        front_camber = F(w.front_camber), front_spacer = F(w.front_spacer), front_height = F(w.front_height), front_radius = F(w.front_radius),
        rear_camber = F(w.rear_camber), rear_spacer = F(w.rear_spacer), rear_height = F(w.rear_height), rear_radius = F(w.rear_radius),
        wheels_index = w.wheels_index,
    };

    static vinyl_data Finite(vinyl_data v) => new()
    {
        v_index = v.v_index, v_category = v.v_category, v_pos = new Vector2(F(v.v_pos.X), F(v.v_pos.Y)),
        v_scale = F(v.v_scale), v_rot = F(v.v_rot), v_mirrored = v.v_mirrored, v_color = Finite(v.v_color),
    };

    /// <summary>
    /// Keeps a refusal to one log line: the text is cut at the first newline, then to 160
    /// characters.
    /// </summary>
    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        s = nl < 0 ? s : s[..nl];
        return s.Length > 160 ? s[..160] : s;
    }
}
