using System.Buffers.Binary;
using System.Text;

namespace RoomProtocol;

/// <summary>
/// Reads a message with bounds checks. A read past the end, an over-long string or invalid UTF-8 sets
/// <see cref="Failed"/> and returns a default value instead of throwing, so a hostile packet costs no exception.
/// </summary>
public ref struct PacketReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> data = data;
    int pos;

    public bool Failed { get; private set; }
    public readonly int Remaining => data.Length - pos;
    /// <summary>True when everything was read and nothing failed.</summary>
    public readonly bool CompleteAndValid => !Failed && pos == data.Length;

    bool Take(int n, out ReadOnlySpan<byte> span)
    {
        if (Failed || n < 0 || n > data.Length - pos)
        {
            Failed = true;
            span = default;
            return false;
        }
        span = data.Slice(pos, n);
        pos += n;
        return true;
    }

    public void Fail() => Failed = true;

    public byte Byte() => Take(1, out var s) ? s[0] : (byte)0;
    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Failed = true;
        return b == 1;
    }
    public ushort UShort() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    public int Int() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    public float Float() => Take(4, out var s) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
    public double Double() => Take(8, out var s) ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0d;

    /// <summary>A float that must be finite; NaN and infinities fail the message.</summary>
    public float FiniteFloat()
    {
        float f = Float();
        if (!float.IsFinite(f)) Failed = true;
        return f;
    }

    /// <summary>The raw UTF-8 bytes of a string of at most <paramref name="maxChars"/> characters (its length is not checked here).</summary>
    public ReadOnlySpan<byte> StringBytes(int maxChars)
    {
        int n = UShort();
        // UTF-8 needs at most 3 bytes per UTF-16 unit.
        if (n > maxChars * 3) { Failed = true; return default; }
        return Take(n, out var s) ? s : default;
    }

    static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>A length-prefixed UTF-8 string of at most <paramref name="maxChars"/> UTF-16 units.</summary>
    public string String(int maxChars)
    {
        var bytes = StringBytes(maxChars);
        if (Failed) return "";
        if (bytes.Length == 0) return "";
        if (!IsValidUtf8(bytes)) { Failed = true; return ""; }
        string s = strictUtf8.GetString(bytes);
        if (s.Length > maxChars) { Failed = true; return ""; }
        return s;
    }

    static bool IsValidUtf8(ReadOnlySpan<byte> bytes) => System.Text.Unicode.Utf8.IsValid(bytes);

    /// <summary>A length-prefixed byte block of at most <paramref name="maxBytes"/>.</summary>
    public ReadOnlySpan<byte> Bytes(int maxBytes)
    {
        int n = UShort();
        if (n > maxBytes) { Failed = true; return default; }
        return Take(n, out var s) ? s : default;
    }

    /// <summary>The unread rest of the message.</summary>
    public ReadOnlySpan<byte> Rest()
    {
        Take(Remaining, out var s);
        return s;
    }
}
