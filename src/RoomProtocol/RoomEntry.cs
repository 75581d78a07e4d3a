/*
 * Carries room entries and their property maps over the wire. Write and Read must keep one field
 * order: name, player count, maximum, removed flag, then the count byte and key and value pairs
 * that Props handles.
 */
namespace RoomProtocol;

/// <summary>A room as the lobby lists it: its name, the properties it chose to list, and its player counts.</summary>
public sealed record RoomEntry(string Name, IReadOnlyDictionary<string, string> Properties, int PlayerCount, int MaxPlayers, bool Removed = false)
{
    public void Write(PacketWriter w)
    {
        w.String(Name).Byte((byte)PlayerCount).Byte((byte)MaxPlayers).Bool(Removed);
        Props.Write(w, Properties);
    }

    public static RoomEntry Read(ref PacketReader r)
    {
        string name = r.String(Limits.MaxRoomNameChars);
        int count = r.Byte(), max = r.Byte();
        bool removed = r.Bool();
        var props = Props.Read(ref r);
        return new RoomEntry(name, props, count, max, removed);
    }
}

/// <summary>String-valued custom properties, at most <see cref="Limits.MaxPropertyCount"/>.</summary>
public static class Props
{
    public static void Write(PacketWriter w, IReadOnlyDictionary<string, string>? props)
    {
        int n = props?.Count ?? 0;
        // The writer refuses what Read would reject, before any byte of the map is written.
        if (n > Limits.MaxPropertyCount) throw new ArgumentException($"{n} properties; at most {Limits.MaxPropertyCount}", nameof(props));
        w.Byte((byte)n);
        if (props is null) return;
        foreach (var (k, v) in props) w.String(k).String(v);
    }

    public static Dictionary<string, string> Read(ref PacketReader r)
    {
        int n = r.Byte();
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // A bad count or key marks the reader as failed and still returns a map, so callers must
        // check the reader before using it.
        if (n > Limits.MaxPropertyCount) { r.Fail(); return d; }
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string k = r.String(Limits.MaxPropertyKeyChars);
            string v = r.String(Limits.MaxPropertyValueChars);
            if (k.Length == 0) { r.Fail(); break; }
            // A repeated key keeps its last value, so the map can hold fewer than n entries.
            d[k] = v;
        }
        return d;
    }
}
