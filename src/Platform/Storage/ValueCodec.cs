/*
 * Converts each value type to a fixed byte layout and back. The writers cannot fail on size, while
 * the Try readers take bytes of unknown origin: all but TryString go through Sized, which demands
 * the exact length before any byte is read. Stored values depend on these layouts, so changing a
 * width or a component order makes existing data unreadable or wrong.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Platform.Math;

namespace Platform.Storage;

/// <summary>Plain bytes of each value type, little-endian, before encryption.</summary>
internal static class ValueCodec
{
    public static byte[] Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
    public static byte[] Long(long v) { var b = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); return b; }
    public static byte[] Float(float v) { var b = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); return b; }
    public static byte[] Bool(bool v) => [v ? (byte)1 : (byte)0];
    public static byte[] String(string v) => Encoding.UTF8.GetBytes(v);
    /// <summary>
    /// Also the writer for vectors and quaternions: pass the components in X, Y, Z, W order, since
    /// the readers take them back by position. A Vector3 gives 12 bytes, with Y at offset 4.
    /// </summary>
    public static byte[] Floats(ReadOnlySpan<float> v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }
    public static byte[] Color32(Color32 c) => [c.r, c.g, c.b, c.a];

    public static bool TryInt(ReadOnlySpan<byte> b, out int v) => Sized(b, 4, out v, static s => BinaryPrimitives.ReadInt32LittleEndian(s));
    public static bool TryLong(ReadOnlySpan<byte> b, out long v) => Sized(b, 8, out v, static s => BinaryPrimitives.ReadInt64LittleEndian(s));
    public static bool TryFloat(ReadOnlySpan<byte> b, out float v) => Sized(b, 4, out v, static s => BinaryPrimitives.ReadSingleLittleEndian(s));
    /// <summary>
    /// Bool writes 0 or 1, but any non-zero byte reads as true.
    /// </summary>
    public static bool TryBool(ReadOnlySpan<byte> b, out bool v) => Sized(b, 1, out v, static s => s[0] != 0);

    public static bool TryVector2(ReadOnlySpan<byte> b, out Vector2 v) => Sized(b, 8, out v, static s => new Vector2(F(s, 0), F(s, 1)));
    public static bool TryVector3(ReadOnlySpan<byte> b, out Vector3 v) => Sized(b, 12, out v, static s => new Vector3(F(s, 0), F(s, 1), F(s, 2)));
    public static bool TryQuaternion(ReadOnlySpan<byte> b, out Quaternion v) =>
        Sized(b, 16, out v, static s => new Quaternion(F(s, 0), F(s, 1), F(s, 2), F(s, 3)));
    public static bool TryColor32(ReadOnlySpan<byte> b, out Color32 v) => Sized(b, 4, out v, static s => new Color32(s[0], s[1], s[2], s[3]));

    /// <summary>
    /// Has no fixed size, so validity rests on strict UTF-8 decoding; zero bytes give an empty
    /// string and true.
    /// </summary>
    public static bool TryString(ReadOnlySpan<byte> b, out string v)
    {
        try
        {
            v = new UTF8Encoding(false, true).GetString(b);
            return true;
        }
        catch (DecoderFallbackException)
        {
            v = "";
            return false;
        }
    }

    /// <summary>
    /// Reads the component at index i, four bytes each: i = 2 starts at byte 8. Sized has already
    /// checked that it is there.
    /// </summary>
    static float F(ReadOnlySpan<byte> s, int i) => BinaryPrimitives.ReadSingleLittleEndian(s[(i * 4)..]);

    delegate T Reader<T>(ReadOnlySpan<byte> s);

    /// <summary>
    /// The length must match exactly, so a longer value is refused as well as a shorter one. The
    /// reader runs only after that test and may index freely within size.
    /// </summary>
    static bool Sized<T>(ReadOnlySpan<byte> b, int size, out T v, Reader<T> read)
    {
        if (b.Length != size)
        {
            v = default!;
            return false;
        }
        v = read(b);
        return true;
    }
}
