using System.Numerics;

namespace RoomServer;

/// <summary>A room: its members in order of joining, its master, its networked objects and its scene.</summary>
sealed class Room(string name, int maxPlayers, Dictionary<string, string> properties, Dictionary<string, string> listed)
{
    public readonly string Name = name;
    public readonly int MaxPlayers = maxPlayers;
    public readonly Dictionary<string, string> Properties = properties;
    /// <summary>The subset of the properties the lobby shows.</summary>
    public readonly Dictionary<string, string> Listed = listed;
    public readonly List<Session> Members = new();
    public readonly Dictionary<int, NetObject> Objects = new();
    public Session? Master;
    public string Scene = "";
    int nextActor = 1;

    public int TakeActorNumber() => nextActor++;
    public bool ActorNumbersLeft => nextActor < int.MaxValue / RoomProtocol.Limits.ViewIdsPerActor;

    public Session? MemberByActor(int actor)
    {
        foreach (var m in Members) if (m.Actor == actor) return m;
        return null;
    }
}

/// <summary>An object created through the room: who owns it, where it came from and where it was made.</summary>
sealed record NetObject(int ViewId, int Owner, string Path, Vector3 Position, Quaternion Rotation, byte Group);
