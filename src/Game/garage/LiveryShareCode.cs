using System.IO.Compression;
using System.Security.Cryptography;
using Game.vehicle;
using Platform.Core;

namespace Game.garage;

/// <summary>
/// A car's look as a short text to paste elsewhere: "CD" + version digit + URL-safe base64 of
/// [4-byte checksum][deflated car record JSON]. Decals are named by category code and index, as in the record.
/// A pasted code is untrusted: its length is capped before anything is decoded, the checksum is checked before it
/// is inflated, inflating stops at the record size cap, and the record then goes through the same validation and
/// clamping as a record received from another player. Nothing here throws for a bad code.
/// </summary>
public static class LiveryShareCode
{
    public const string Prefix = "CD";
    public const char Version = '1';
    /// <summary>Longest code read, in characters: a full livery of 100 decals with every number distinct fits.</summary>
    public const int MaxChars = 24_000;
    const int ChecksumBytes = 4;

    public enum Refusal { None, Empty, TooLong, NotACode, UnknownVersion, Damaged, NotACarLook }

    /// <summary>The code for <paramref name="data"/>.</summary>
    public static string Encode(car_data data) => Pack(Data_Converter.ToBytes(data));

    /// <summary>A code around record bytes <paramref name="json"/> as they are, valid or not (for testing the reader).</summary>
    public static string Pack(ReadOnlySpan<byte> json)
    {
        using var packed = new MemoryStream();
        packed.Write(new byte[ChecksumBytes]);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(json);
        byte[] bytes = packed.ToArray();
        Checksum(bytes.AsSpan(ChecksumBytes)).CopyTo(bytes, 0);
        return Prefix + Version + Base64Url(bytes);
    }

    /// <summary>Reads a pasted code. False with the reason (and a log line) for anything that is not a valid look.</summary>
    public static bool TryDecode(string? text, DebugLog? log, out car_data data, out Refusal refusal)
    {
        data = new car_data();
        refusal = Check(text, log, ref data);
        if (refusal != Refusal.None && refusal != Refusal.NotACarLook) log?.Log("share code refused: " + refusal);
        return refusal == Refusal.None;
    }

    static Refusal Check(string? text, DebugLog? log, ref car_data data)
    {
        if (text is null) return Refusal.Empty;
        if (text.Length > MaxChars + 64) return Refusal.TooLong;
        var code = text.AsSpan().Trim();
        if (code.Length == 0) return Refusal.Empty;
        if (code.Length > MaxChars) return Refusal.TooLong;
        if (code.Length < Prefix.Length + 1 || !code.StartsWith(Prefix, StringComparison.Ordinal)) return Refusal.NotACode;
        if (code[Prefix.Length] != Version) return char.IsAsciiDigit(code[Prefix.Length]) ? Refusal.UnknownVersion : Refusal.NotACode;
        var body = code[(Prefix.Length + 1)..];
        byte[] bytes = new byte[body.Length * 3 / 4 + 3];
        if (!TryFromBase64Url(body, bytes, out int length)) return Refusal.NotACode;
        if (length <= ChecksumBytes) return Refusal.Damaged;
        var packed = bytes.AsSpan(ChecksumBytes, length - ChecksumBytes);
        if (!Checksum(packed).AsSpan().SequenceEqual(bytes.AsSpan(0, ChecksumBytes))) return Refusal.Damaged;
        byte[]? json = Inflate(bytes, ChecksumBytes, length - ChecksumBytes, Data_Converter.MaxBytes);
        if (json is null) return Refusal.Damaged;
        return Data_Converter.TryParse(json, log, out data) ? Refusal.None : Refusal.NotACarLook;
    }

    /// <summary>The inflated bytes, or null when they are not a deflate stream or would pass <paramref name="cap"/> bytes.</summary>
    static byte[]? Inflate(byte[] source, int offset, int count, int cap)
    {
        try
        {
            using var input = new MemoryStream(source, offset, count, writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            byte[] buffer = new byte[cap + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int read = deflate.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            return total > cap ? null : buffer[..total];
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    static byte[] Checksum(ReadOnlySpan<byte> packed) => SHA256.HashData(packed)[..ChecksumBytes];

    static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static bool TryFromBase64Url(ReadOnlySpan<char> text, byte[] into, out int length)
    {
        length = 0;
        int padded = (text.Length + 3) / 4 * 4;
        if (text.Length % 4 == 1) return false;
        Span<char> standard = padded <= 4096 ? stackalloc char[padded] : new char[padded];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '-') c = '+';
            else if (c == '_') c = '/';
            else if (!(char.IsAsciiLetterOrDigit(c))) return false;
            standard[i] = c;
        }
        for (int i = text.Length; i < padded; i++) standard[i] = '=';
        return Convert.TryFromBase64Chars(standard, into, out length);
    }

    /// <summary>The hint for a refused code.</summary>
    public static string Hint(Refusal refusal) => refusal switch
    {
        Refusal.Empty => "先复制一个分享码  Copy a share code first",
        Refusal.TooLong => "分享码太长  That code is too long",
        Refusal.UnknownVersion => "分享码来自更新的版本  That code is from a newer version",
        Refusal.Damaged => "分享码已损坏  That code is damaged",
        Refusal.NotACarLook => "分享码无效  That code holds no car look",
        _ => "这不是分享码  That is not a share code",
    };
}
