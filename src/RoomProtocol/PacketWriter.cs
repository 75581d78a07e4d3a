/*
 * Appends values, multi-byte numbers little-endian, to one growing array that PacketReader can
 * read back in the same order. Writes reserve their bytes through Grow, which advances Length, and
 * return the writer for chaining. Start and Reset only rewind Length, so the next message
 * overwrites the last.
 */
using System.Buffers.Binary;
using System.Text;

namespace RoomProtocol;

/// <summary>Builds a message into a reusable buffer; reset it and write the next one without allocating.</summary>
public sealed class PacketWriter(int capacity = 256)
{
    byte[] buffer = new byte[capacity];

    public int Length { get; private set; }
    /// <summary>
    /// The whole array, stale bytes past Length included; a write that outgrows it leaves earlier
    /// references on the old array.
    /// </summary>
    public byte[] Buffer => buffer;
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public PacketWriter Reset() { Length = 0; return this; }

    public PacketWriter Start(Op op) { Length = 0; return Byte((byte)op); }

    Span<byte> Grow(int n)
    {
        // Doubling alone can fall short: with 250 of 256 bytes used, 300 more gives max(512, 550)
        // = 550.
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public PacketWriter Byte(byte v) { Grow(1)[0] = v; return this; }
    public PacketWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public PacketWriter UShort(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v); return this; }
    public PacketWriter Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v); return this; }
    public PacketWriter Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v); return this; }
    public PacketWriter Double(double v) { BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), v); return this; }

    public PacketWriter String(string? v)
    {
        v ??= "";
        // The prefix counts UTF-8 bytes, not chars.
        int n = Encoding.UTF8.GetByteCount(v);
        if (n > ushort.MaxValue) throw new ArgumentException($"string of {n} bytes is too long for a message", nameof(v));
        UShort((ushort)n);
        Encoding.UTF8.GetBytes(v, Grow(n));
        return this;
    }

    public PacketWriter Bytes(ReadOnlySpan<byte> v)
    {
        // Checked before the prefix is written, so a throw leaves the message unchanged.
        if (v.Length > ushort.MaxValue) throw new ArgumentException($"block of {v.Length} bytes is too long for a message", nameof(v));
        UShort((ushort)v.Length);
        v.CopyTo(Grow(v.Length));
        return this;
    }

    /// <summary>Copies bytes with no length prefix.</summary>
    public PacketWriter Raw(ReadOnlySpan<byte> v) { v.CopyTo(Grow(v.Length)); return this; }
}
