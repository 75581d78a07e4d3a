namespace RoomProtocol;

/// <summary>
/// Arguments of a remote call: null, bool, int, float, string or byte array, at most
/// <see cref="Limits.MaxCallArgs"/> of them in <see cref="Limits.MaxCallArgBytes"/> bytes.
/// </summary>
public static class CallArgs
{
    const byte Null = 0, Bool = 1, Int = 2, Float = 3, Str = 4, Bytes = 5;

    public static void Write(PacketWriter w, ReadOnlySpan<object?> args)
    {
        if (args.Length > Limits.MaxCallArgs) throw new ArgumentException($"{args.Length} arguments; at most {Limits.MaxCallArgs}", nameof(args));
        w.Byte((byte)args.Length);
        foreach (var a in args)
        {
            switch (a)
            {
                case null: w.Byte(Null); break;
                case bool b: w.Byte(Bool).Bool(b); break;
                case int i: w.Byte(Int).Int(i); break;
                case float f: w.Byte(Float).Float(f); break;
                case string s: w.Byte(Str).String(s); break;
                case byte[] bytes: w.Byte(Bytes).Bytes(bytes); break;
                default: throw new ArgumentException($"a remote call cannot carry a {a.GetType().Name}", nameof(args));
            }
        }
    }

    /// <summary>Reads the arguments; on a malformed block the reader fails and the result is empty.</summary>
    public static object?[] Read(ref PacketReader r)
    {
        int n = r.Byte();
        if (n > Limits.MaxCallArgs) { r.Fail(); return []; }
        var args = new object?[n];
        for (int i = 0; i < n && !r.Failed; i++)
        {
            args[i] = r.Byte() switch
            {
                Null => null,
                Bool => r.Bool(),
                Int => r.Int(),
                Float => r.Float(),
                Str => r.String(Limits.MaxCallArgBytes),
                Bytes => r.Bytes(Limits.MaxCallArgBytes).ToArray(),
                _ => Fail(ref r),
            };
        }
        return r.Failed ? [] : args;
    }

    static object? Fail(ref PacketReader r) { r.Fail(); return null; }

    /// <summary>Walks the block without building values, as the server does before relaying it.</summary>
    public static void Skip(ref PacketReader r)
    {
        int n = r.Byte();
        if (n > Limits.MaxCallArgs) { r.Fail(); return; }
        for (int i = 0; i < n && !r.Failed; i++)
        {
            switch (r.Byte())
            {
                case Null: break;
                case Bool: r.Bool(); break;
                case Int: r.Int(); break;
                case Float: r.Float(); break;
                case Str: if (!System.Text.Unicode.Utf8.IsValid(r.StringBytes(Limits.MaxCallArgBytes))) r.Fail(); break;
                case Bytes: r.Bytes(Limits.MaxCallArgBytes); break;
                default: r.Fail(); break;
            }
        }
    }
}
