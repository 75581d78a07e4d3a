using System.Numerics;
using Platform.Core;

namespace Platform.Net;

/// <summary>
/// Networked creation in the engine: objects made from a named resource on every member of the room, each
/// with a <see cref="NetworkView"/>, and removed when the room says their owner left.
/// </summary>
public sealed class RoomObjects : IRoomCallbacks
{
    readonly Engine engine;
    readonly IRoomConnection room;
    readonly Dictionary<int, GameObject> live = new();

    public RoomObjects(Engine engine, IRoomConnection room)
    {
        this.engine = engine;
        this.room = room;
        room.AddCallbackTarget(this);
    }

    public static RoomObjects? Of(Engine engine) => engine.Services.Find<RoomObjects>();

    /// <summary>Raised after an object is made here, its view set (the game marks remote copies on it).</summary>
    public event Action<GameObject, NetworkView>? Created;

    /// <summary>Creates an object owned by this client from the resource <paramref name="path"/> and announces it to the room; null when there is no such resource or no room.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!room.InRoom) return null;
        var template = engine.Resources.Load<GameObject>(path);
        if (template is null) return null;
        int view = room.Instantiate(path, position, rotation, group);
        return Spawn(template, view, room.LocalActorNumber, mine: true, position, rotation);
    }

    GameObject Spawn(GameObject template, int viewId, int owner, bool mine, Vector3 position, Quaternion rotation)
    {
        var go = engine.Instantiate(template, position, rotation);
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.viewId = viewId;
        view.ownerActorNr = owner;
        view.isMine = mine;
        view.room = room;
        room.SetViewReceiver(viewId, view);
        live[viewId] = go;
        Created?.Invoke(go, view);
        return go;
    }

    void IRoomCallbacks.OnInstantiate(NetObjectInfo info)
    {
        if (live.ContainsKey(info.ViewId)) return;
        var template = engine.Resources.Load<GameObject>(info.Path);
        if (template is null)
        {
            engine.Log.Log("No resource " + info.Path + " for the room's object " + info.ViewId);
            return;
        }
        Spawn(template, info.ViewId, info.Owner, mine: false, info.Position, info.Rotation);
    }

    void IRoomCallbacks.OnDestroyObject(int viewId)
    {
        if (live.Remove(viewId, out var go)) engine.Destroy(go);
    }

    void IRoomCallbacks.OnLeftRoom() => live.Clear();
    void IRoomCallbacks.OnDisconnected(DisconnectCause cause, string message) => live.Clear();
}
