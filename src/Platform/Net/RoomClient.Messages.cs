/*
 * Turns the client's requests into packets and the server's packets into state changes and
 * callbacks. A request checks that its state allows it, fills the shared writer w and passes it to
 * Send, so one message has to be sent before the next is started. Requests leave lobby and room
 * membership as they are; Handle changes it when the server's message arrives. Incoming packets
 * reach Handle straight from the poll, or through the held queue while a scene loads. Objects
 * already in a joined room wait in pendingObjects until Service raises them.
 */
using System.Numerics;
using LiteNetLib;
using RoomProtocol;

namespace Platform.Net;

// Requests to the server and what the client makes of its messages.
public sealed partial class RoomClient
{
    public void JoinLobby()
    {
        if (!connected || InRoom) return;
        w.Start(Op.JoinLobby);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (!connected) return;
        // The clamp comes before the cast because a bare cast would wrap: 300 players would go out
        // as 44 instead of 255.
        w.Start(Op.CreateRoom).String(name).Byte((byte)System.Math.Clamp(options.MaxPlayers, 0, 255));
        Props.Write(w, options.CustomRoomProperties);
        w.Byte((byte)options.CustomRoomPropertiesForLobby.Count);
        foreach (var key in options.CustomRoomPropertiesForLobby) w.String(key);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void JoinRoom(string name)
    {
        if (!connected) return;
        w.Start(Op.JoinRoom).String(name);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void JoinRandomRoom()
    {
        if (!connected) return;
        w.Start(Op.JoinRandom);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void LeaveRoom()
    {
        if (!InRoom) return;
        w.Start(Op.LeaveRoom);
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Sends the request and loads nothing here; a load starts in FollowScene when a SceneLoad
    /// message comes in.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (!IsMasterClient) return;
        w.Start(Op.LoadScene).String(scene);
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Returns the view id at once without waiting for the server, so the caller can register its
    /// own copy under it. Outside a room it throws, where the other requests return silently,
    /// because there is no id to give back.
    /// </summary>
    public int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom) throw new InvalidOperationException("networked creation needs a room");
        int serial = nextSerial;
        // Serials run from 1 to ViewIdsPerActor - 1 and then start over; 0 is not handed out. With
        // 1000 ids per actor, 999 % 999 + 1 gives 1 again.
        nextSerial = nextSerial % (Limits.ViewIdsPerActor - 1) + 1;
        // Gives each actor its own block of ids, so clients can number objects without asking the
        // server. With 1000 per actor, actor 3 and serial 7 make 3007.
        int view = LocalActorNumber * Limits.ViewIdsPerActor + serial;
        w.Start(Op.Instantiate).Int(view).String(resourcePath)
            .Float(position.X).Float(position.Y).Float(position.Z)
            .Float(rotation.X).Float(rotation.Y).Float(rotation.Z).Float(rotation.W).Byte(group);
        Send(DeliveryMethod.ReliableOrdered);
        return view;
    }

    public void Destroy(int viewId)
    {
        if (!InRoom) return;
        // Stream data and calls still on their way for this view now find no receiver and are
        // dropped in Handle.
        views.Remove(viewId);
        w.Start(Op.Destroy).Int(viewId);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void WriteStream(int viewId, ReadOnlySpan<float> values)
    {
        if (!InRoom) return;
        // Checked before the packet is started; readers keep a buffer of this same length.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(values.Length, Limits.MaxStreamFloats);
        w.Start(Op.Stream).Int(viewId).Byte((byte)values.Length);
        foreach (float f in values) w.Float(f);
        // When it was written, on the server's clock, so readers can make up for the whole way, not only the last leg.
        w.Double(Time);
        // Sequenced delivery resends nothing and drops late packets, which is enough for values
        // the next write replaces.
        Send(DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// Only sends: no local receiver is invoked here, whatever the target.
    /// </summary>
    public void Call(int viewId, string method, CallTarget target, int targetActor, params object?[] args)
    {
        if (!InRoom) return;
        w.Start(Op.Call).Int(viewId).String(method).Byte((byte)target).Int(targetActor);
        CallArgs.Write(w, args);
        Send(DeliveryMethod.ReliableOrdered);
    }

    // ---- from the server ----

    RoomPlayer? Player(int actor)
    {
        // Null outside a room or for an actor not in the list, so callers have to handle both.
        if (CurrentRoom is null) return null;
        foreach (var p in CurrentRoom.Players) if (p.ActorNumber == actor) return p;
        return null;
    }

    /// <summary>
    /// Filled by JoinedRoom and emptied by Service before it releases held messages, so calls that
    /// waited find their objects made.
    /// </summary>
    readonly List<NetObjectInfo> pendingObjects = new();
    /// <summary>
    /// Reused for each stream write, so a receiver must copy what it wants to keep after OnStream
    /// returns.
    /// </summary>
    readonly float[] streamValues = new float[Limits.MaxStreamFloats];

    /// <summary>Messages that came while the queue was paused (a scene loading), handled in order once it runs again.</summary>
    readonly Queue<byte[]> held = new();

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Drops packets from a connection that was closed or replaced.
        if (p != peer) return;
        // Messages also queue while older ones are still held, even if the queue runs again;
        // otherwise a new one would overtake them.
        var data = reader.GetRemainingBytesSpan();
        // A scene load pauses the queue in the middle of a poll; what follows in that poll waits for the new
        // scene, or a call could reach an object not made yet. The clock's replies are timed, so never wait.
        if ((!IsMessageQueueRunning || held.Count > 0) && data.Length > 0 && (Op)data[0] != Op.Pong)
        {
            // The span cannot outlive this call in a queue, so the bytes are copied.
            held.Enqueue(data.ToArray());
            return;
        }
        Handle(data);
    }

    /// <summary>Handles the held messages while the queue runs.</summary>
    void ReleaseHeld()
    {
        while (held.Count > 0 && IsMessageQueueRunning) Handle(held.Dequeue());
    }

    /// <summary>
    /// Fields must be read in the order they were written, since the reader only moves forward. An
    /// op without a case is ignored.
    /// </summary>
    void Handle(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        var op = (Op)r.Byte();
        switch (op)
        {
            case Op.Welcome:
                NickName = r.String(Limits.MaxPlayerNameChars);
                // Counts the welcome's travel time as zero, so Time starts behind the server by
                // that much; OnPong can replace the offset. A stamp of 105 at local second 5 gives
                // 100.
                timeOffset = r.Double() - local.Elapsed.TotalSeconds;
                // Set before the callbacks, so they can already send requests that need connected.
                welcomed = true;
                Raise(t => t.OnConnectedToMaster());
                break;
            case Op.LobbyJoined:
                InLobby = true;
                Raise(t => t.OnJoinedLobby());
                break;
            case Op.RoomList:
            {
                int n = r.UShort();
                var list = new List<RoomEntry>(n);
                for (int i = 0; i < n && !r.Failed; i++) list.Add(RoomEntry.Read(ref r));
                // A list cut short by a read failure is discarded whole.
                if (!r.Failed) Raise(t => t.OnRoomListUpdate(list));
                break;
            }
            case Op.PlayersOnline:
                CountOfPlayers = r.Int();
                break;
            case Op.JoinedRoom:
                JoinedRoom(ref r);
                break;
            case Op.CreateFailed:
            {
                // Read outside the lambda, which Raise runs once per target; reading inside would
                // consume further bytes for each one.
                string why = r.String(200);
                Raise(t => t.OnCreateRoomFailed(why));
                break;
            }
            case Op.JoinFailed:
            {
                string why = r.String(200);
                Raise(t => t.OnJoinRoomFailed(why));
                break;
            }
            case Op.JoinRandomFailed:
            {
                string why = r.String(200);
                Raise(t => t.OnJoinRandomFailed(why));
                break;
            }
            case Op.PlayerEntered:
            {
                var player = new RoomPlayer(r.Int(), r.String(Limits.MaxPlayerNameChars));
                CurrentRoom?.Players.Add(player);
                Raise(t => t.OnPlayerEnteredRoom(player));
                break;
            }
            case Op.PlayerLeft:
            {
                var player = Player(r.Int());
                if (player is null) break;
                // Player found someone, so CurrentRoom is not null. Removal comes first, so
                // callbacks see the list without the leaver.
                CurrentRoom!.Players.Remove(player);
                Raise(t => t.OnPlayerLeftRoom(player));
                break;
            }
            case Op.MasterChanged:
            {
                // Stored even when no such player is listed; only the callback needs the player.
                MasterActorNumber = r.Int();
                if (Player(MasterActorNumber) is { } master) Raise(t => t.OnMasterClientSwitched(master));
                break;
            }
            case Op.Instantiated:
            {
                var info = ReadObject(ref r);
                Raise(t => t.OnInstantiate(info));
                break;
            }
            case Op.Destroyed:
            {
                int view = r.Int();
                views.Remove(view);
                Raise(t => t.OnDestroyObject(view));
                break;
            }
            case Op.StreamData:
                // One or more writes of other objects, each view id, send time, count and values.
                while (r.Remaining > 0 && !r.Failed)
                {
                    int view = r.Int();
                    double sent = r.Double();
                    // Capped so that the loop cannot index past the buffer, whatever count the
                    // packet gives.
                    int n = System.Math.Min((int)r.Byte(), streamValues.Length);
                    for (int i = 0; i < n; i++) streamValues[i] = r.Float();
                    // The values are read even when the view is unknown, which leaves the reader
                    // at the start of the next write.
                    if (!r.Failed && views.TryGetValue(view, out var receiver)) receiver.OnStream(streamValues.AsSpan(0, n), sent);
                }
                break;
            case Op.CallData:
            {
                int view = r.Int();
                int sender = r.Int();
                string method = r.String(Limits.MaxMethodNameChars);
                var args = CallArgs.Read(ref r);
                // The sender is passed as null when that actor is not in the room's list.
                if (!r.Failed && views.TryGetValue(view, out var receiver)) receiver.OnCall(method, args, Player(sender));
                break;
            }
            case Op.SceneLoad:
            {
                string scene = r.String(Limits.MaxSceneNameChars);
                FollowScene(scene);
                break;
            }
            case Op.Pong:
            {
                // The first value is on this client's local clock, because OnPong subtracts it
                // from local time to get the round trip.
                double sentAt = r.Double(), server = r.Double();
                if (!r.Failed) OnPong(sentAt, server);
                break;
            }
            case Op.LeftRoom:
                // InRoom stays true from LeaveRoom until this point, and is false by the time
                // OnLeftRoom runs.
                CurrentRoom = null;
                LocalActorNumber = 0;
                views.Clear();
                Raise(t => t.OnLeftRoom());
                break;
        }
    }

    /// <summary>
    /// An empty name means there is no scene to follow. Targets are told even when
    /// AutomaticallySyncScene is off; the flag only decides whether loadScene runs.
    /// </summary>
    void FollowScene(string scene)
    {
        if (scene.Length == 0) return;
        Raise(t => t.OnLoadScene(scene));
        if (AutomaticallySyncScene) loadScene?.Invoke(scene);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so their order here is the wire order and cannot be
    /// rearranged freely.
    /// </summary>
    static NetObjectInfo ReadObject(ref PacketReader r) => new(r.Int(), r.Int(), r.String(Limits.MaxResourcePathChars),
        new Vector3(r.Float(), r.Float(), r.Float()), new Quaternion(r.Float(), r.Float(), r.Float(), r.Float()), r.Byte());

    /// <summary>
    /// Reads the whole message into locals before touching any state, so a broken packet leaves the
    /// client as it was.
    /// </summary>
    void JoinedRoom(ref PacketReader r)
    {
        string name = r.String(Limits.MaxRoomNameChars);
        int max = r.Byte();
        var props = Props.Read(ref r);
        int me = r.Int(), master = r.Int();
        var room = new RoomState(name, max, props);
        int n = r.Byte();
        for (int i = 0; i < n && !r.Failed; i++) room.Players.Add(new RoomPlayer(r.Int(), r.String(Limits.MaxPlayerNameChars)));
        string scene = r.String(Limits.MaxSceneNameChars);
        int objects = r.UShort();
        var existing = new List<NetObjectInfo>(objects);
        for (int i = 0; i < objects && !r.Failed; i++) existing.Add(ReadObject(ref r));
        if (r.Failed) return;
        InLobby = false;
        CurrentRoom = room;
        LocalActorNumber = me;
        MasterActorNumber = master;
        // Serials restart with each room joined.
        nextSerial = 1;
        Raise(t => t.OnJoinedRoom());
        // The room's objects are made after the room's scene has loaded, not in the scene being left.
        pendingObjects.AddRange(existing);
        // Comes last because loading may pause the queue; the objects then wait in pendingObjects.
        // With no scene to load, the next Service call raises them.
        FollowScene(scene);
    }
}
