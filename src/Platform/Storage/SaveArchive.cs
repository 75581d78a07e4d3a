/*
 * Turns saved entries into one JSON text and back. Write serialises the entries array first,
 * hashes that exact text, then pastes it unchanged into a hand-built envelope. Read goes from
 * cheap whole-file tests to costly ones: size, encoding, JSON, format, version, checksum, count,
 * then each entry. Entry checks the shape of an item and hands its value to PlainValue or Value,
 * which return null for a mismatch that Entry turns into a SaveFileException. The writing and
 * reading halves must agree on the form of every type, so a change to one needs the same change in
 * the other.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Math;

namespace Platform.Storage;

/// <summary>
/// The portable save file: UTF-8 JSON with a format name, a version, every saved key with its type and value, and a
/// SHA-256 checksum of the entries exactly as written. Reading treats the file as untrusted: size-capped, checksum
/// checked, every entry checked against the catalogue; one bad entry refuses the whole file.
/// </summary>
public static class SaveArchive
{
    /// <summary>
    /// Read compares this exactly, and Write pastes it between quotes without escaping, so it must
    /// not contain a quote or a backslash.
    /// </summary>
    public const string FormatName = "CityDrift save";
    /// <summary>
    /// Read accepts only an equal number, so raising it refuses every save written before unless
    /// Read also learns the older layout.
    /// </summary>
    public const int Version = 1;
    /// <summary>Largest file read, bytes: far above any real save, small enough to refuse junk at once.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;
    /// <summary>Most entries and longest string or byte value accepted.</summary>
    public const int MaxEntries = 200_000, MaxValueLength = 64 * 1024;

    /// <summary>
    /// The result depends only on the entries: no time or machine name goes in.
    /// </summary>
    public static string Write(IEnumerable<SavedEntry> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            // False sorts before true, so encrypted entries come first and plain ones last, each
            // group by ordinal key ("B" before "a"). The order given by the caller therefore does
            // not affect the checksum, unless two entries share both key and group.
            foreach (var e in entries.OrderBy(e => e.Plain).ThenBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("key", e.Key);
                w.WriteString("type", e.Type.ToString());
                // Written only when true; Entry reads a missing "plain" as false.
                if (e.Plain) w.WriteBoolean("plain", true);
                w.WritePropertyName("value");
                WriteValue(w, e);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // The buffer is read after the using block because disposing the writer flushes its last
        // bytes; earlier, the array could be cut short.
        string entriesJson = Encoding.UTF8.GetString(buffer.ToArray());
        // The envelope is joined by hand so that the hashed text lands in the file character for
        // character. Passing it through a JSON writer again could change its indentation and break
        // the checksum.
        return "{\n  \"format\": \"" + FormatName + "\",\n  \"version\": " + Version.ToString(CultureInfo.InvariantCulture)
            + ",\n  \"checksum\": \"" + Checksum(entriesJson) + "\",\n  \"entries\": " + entriesJson + "\n}\n";
    }

    /// <summary>
    /// The prefix and the lower-case digits are part of the compared string, 7 + 64 = 71
    /// characters; the comparison in Read is case-sensitive.
    /// </summary>
    static string Checksum(string entriesJson) => "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(entriesJson)));

    static void WriteValue(Utf8JsonWriter w, SavedEntry e)
    {
        // Chosen by the runtime type of the value, not by the entry's Type: a plain Float entry
        // holds a double and so takes the double case, keeping its full precision.
        switch (e.Value)
        {
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Vector2 v: Floats(w, v.X, v.Y); break;
            case Vector3 v: Floats(w, v.X, v.Y, v.Z); break;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); break;
            case Color32 c: w.WriteStartArray(); w.WriteNumberValue(c.r); w.WriteNumberValue(c.g); w.WriteNumberValue(c.b); w.WriteNumberValue(c.a); w.WriteEndArray(); break;
            // Base64 looks like any other JSON string; only the entry's "type" tells the reader to
            // decode it.
            case byte[] bytes: w.WriteBase64StringValue(bytes); break;
            default: throw new ArgumentException($"'{e.Key}' holds a {e.Value.GetType().Name}, which a save file cannot carry");
        }
    }

    // Non-finite floats are written as text so the file stays JSON; the catalogue decides whether they may come back.
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each component is written on its own, so numbers and text can mix, as in [1, "NaN", 0];
    /// FloatArray accepts that form.
    /// </summary>
    static void Floats(Utf8JsonWriter w, params float[] xs)
    {
        w.WriteStartArray();
        foreach (var x in xs) WriteFloat(w, x);
        w.WriteEndArray();
    }

    /// <summary>The entries of a save file, each allowed by <paramref name="catalogue"/>; throws <see cref="SaveFileException"/> saying why not.</summary>
    public static List<SavedEntry> Read(ReadOnlySpan<byte> file, ISaveCatalogue catalogue)
    {
        // Tested before decoding, so an oversized file costs no further memory; exactly 8,388,608
        // bytes still passes.
        if (file.Length > MaxBytes) throw new SaveFileException($"the file is {file.Length:N0} bytes, more than a save can be ({MaxBytes:N0})");
        string text;
        // The strict decoder throws on invalid bytes, where the default one would quietly put
        // replacement characters in their place.
        try { text = new UTF8Encoding(false, true).GetString(file); }
        catch (DecoderFallbackException) { throw new SaveFileException("the file is not text (not a save file)"); }
        JsonDocument doc;
        // A save nests four deep (root, entries, entry, vector array), so a depth of 8 leaves room
        // while refusing runaway nesting.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new SaveFileException($"the file is not a whole save (cut short or damaged: {e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            // The kind tests must come first: TryGetProperty throws on anything but an object, and
            // GetString throws on a number or an array.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new SaveFileException("the file is not a CityDrift save");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
                throw new SaveFileException($"the save is of version {(root.TryGetProperty("version", out var vv) ? vv.GetRawText() : "?")}, this game reads version {Version}");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw new SaveFileException("the save has no entries");
            // GetRawText returns the array as it stands in the file, from bracket to bracket. Even
            // re-indenting the entries changes the hash, while whitespace outside the array does
            // not matter.
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String || sum.GetString() != Checksum(entries.GetRawText()))
                throw new SaveFileException("the checksum does not match the entries (the file was changed or damaged)");
            if (entries.GetArrayLength() > MaxEntries) throw new SaveFileException($"the save has more than {MaxEntries:N0} entries");
            var list = new List<SavedEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in entries.EnumerateArray())
            {
                var entry = Entry(item);
                // A key may occur once encrypted and once plain: "volume" and "plain:volume" are
                // different names in the set. A second "volume" of the same kind refuses the file.
                if (!seen.Add((entry.Plain ? "plain:" : "") + entry.Key)) throw new SaveFileException($"'{entry.Key}' appears twice");
                // The catalogue is asked last, when the value is known to have the .NET type its
                // entry claims.
                if (catalogue.Refuse(entry) is { } why) throw new SaveFileException($"'{entry.Key}': {why}");
                list.Add(entry);
            }
            return list;
        }
    }

    /// <summary>
    /// Checks one item without the catalogue: its fields, key length (1 to 256 characters), type
    /// name and value.
    /// </summary>
    static SavedEntry Entry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || !item.TryGetProperty("value", out var value))
            throw new SaveFileException("an entry lacks its key, type or value");
        string key = k.GetString()!;
        if (key.Length == 0 || key.Length > 256) throw new SaveFileException("an entry's key is empty or too long");
        // TryParse also accepts numbers, so "5" would pass as String without the digit test, and
        // "99" would yield an undefined type. An empty name already fails TryParse, so the [0] is
        // never reached for it.
        if (!Enum.TryParse<StoredType>(t.GetString(), ignoreCase: false, out var type) || !Enum.IsDefined(type) || char.IsDigit(t.GetString()![0]))
            throw new SaveFileException($"'{key}' has the unknown type '{t.GetString()}'");
        bool plain = item.TryGetProperty("plain", out var p) && p.ValueKind == JsonValueKind.True;
        object? parsed = plain ? PlainValue(type, value) : Value(type, value);
        if (parsed is null) throw new SaveFileException($"'{key}' does not hold a {type} value");
        return new SavedEntry(key, type, parsed, plain);
    }

    /// <summary>
    /// Plain entries come back as long, double or string only; a Float is read as a double,
    /// matching what the plain table holds.
    /// </summary>
    static object? PlainValue(StoredType type, JsonElement v) => type switch
    {
        StoredType.Long when v.TryGetInt64(out long l) => l,
        StoredType.Float when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) => d,
        StoredType.String when v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxValueLength => v.GetString(),
        _ => null,
    };

    /// <summary>
    /// Returns the boxed value in the exact type that WriteValue matches on, or null when the JSON
    /// does not fit.
    /// </summary>
    static object? Value(StoredType type, JsonElement v)
    {
        switch (type)
        {
            case StoredType.Int: return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;
            case StoredType.Long: return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : null;
            case StoredType.Float: return Float(v);
            case StoredType.Bool: return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
            // The limit counts UTF-16 characters, not bytes.
            case StoredType.String: return v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxValueLength ? v.GetString() : null;
            case StoredType.Vector2: return FloatArray(v, 2) is { } a2 ? new Vector2(a2[0], a2[1]) : null;
            case StoredType.Vector3: return FloatArray(v, 3) is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : null;
            case StoredType.Quaternion: return FloatArray(v, 4) is { } a4 ? new Quaternion(a4[0], a4[1], a4[2], a4[3]) : null;
            case StoredType.Color32:
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) return null;
                var c = new byte[4];
                int n = 0;
                // The length test above keeps n within the four bytes; a component such as 256 or
                // 1.5 does not fit a byte and refuses the colour.
                foreach (var x in v.EnumerateArray()) { if (!x.TryGetByte(out c[n])) return null; n++; }
                return new Color32(c[0], c[1], c[2], c[3]);
            case StoredType.Bytes:
                // The limit applies to the decoded bytes: 65,536 of them take 87,384 base64
                // characters.
                return v.ValueKind == JsonValueKind.String && v.TryGetBytesFromBase64(out var bytes) && bytes.Length <= MaxValueLength ? bytes : null;
            default: return null;
        }
    }

    /// <summary>
    /// A number too large for a float, such as 1e40, is refused rather than becoming infinity. Text
    /// is parsed too, because that is how WriteFloat stores NaN and the infinities.
    /// </summary>
    static object? Float(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)) return s;
        return null;
    }

    /// <summary>
    /// All or nothing: a wrong count or one bad component gives null, never a partly filled array.
    /// </summary>
    static float[]? FloatArray(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var a = new float[count];
        int n = 0;
        foreach (var x in v.EnumerateArray()) { if (Float(x) is not float f) return null; a[n++] = f; }
        return a;
    }
}

/// <summary>A save file that was refused, with the reason to show the player.</summary>
public sealed class SaveFileException(string message) : Exception(message);
