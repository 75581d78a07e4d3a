/*
 * Decodes client requests and applies them to the lobby, the rooms and their objects. Handle reads
 * the op byte and picks the branch; the fields are read and the message checked as whole before
 * any room changes. Malformed messages and claims on another player's objects drop the client,
 * while ordinary refusals get a reply or are ignored. Outgoing messages share the writer w, so
 * each must be sent before the next is started. Two kinds of output wait for a later flush: room
 * names in lobbyChanges and stream records in each receiver's batch.
 */
using System.Numerics;
using LiteNetLib;
using RoomProtocol;

namespace RoomServer;

// What each request does, and the checks in front of it.
public sealed partial class RoomHost
{
    void Handle(Session s, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        var op = (Op)r.Byte();
        switch (op)
        {
            case Op.JoinLobby:
                if (!End(s, ref r, op)) return;
                JoinLobby(s);
                break;
            case Op.CreateRoom:
                CreateRoom(s, ref r);
                break;
            case Op.JoinRoom:
            {
                // Up to twice the name limit is read, because JoinRoom passes the text through
                // Names.Clean with the real limit. CreateRoom does the same, so both arrive at the
                // same key.
                string name = r.String(Limits.MaxRoomNameChars * 2);
                if (!End(s, ref r, op)) return;
                JoinRoom(s, name, Op.JoinFailed);
                break;
            }
            case Op.JoinRandom:
                if (!End(s, ref r, op)) return;
                JoinRandom(s);
                break;
            case Op.LeaveRoom:
                if (!End(s, ref r, op)) return;
                if (s.Room is null) return;
                LeaveRoom(s);
                // LeaveRoom has already taken the session out of the member list, so its room
                // messages miss the leaver, who needs this answer of its own.
                w.Start(Op.LeftRoom);
                Send(s, DeliveryMethod.ReliableOrdered);
                break;
            case Op.Instantiate:
                Instantiate(s, ref r);
                break;
            case Op.Destroy:
            {
                int view = r.Int();
                if (!End(s, ref r, op)) return;
                DestroyObject(s, view);
                break;
            }
            case Op.Stream:
                Stream(s, ref r);
                break;
            case Op.Call:
                Call(s, ref r);
                break;
            case Op.LoadScene:
            {
                string scene = r.String(Limits.MaxSceneNameChars);
                if (!End(s, ref r, op)) return;
                LoadScene(s, scene);
                break;
            }
            case Op.Ping:
            {
                double clientTime = r.Double();
                if (!End(s, ref r, op)) return;
                // The client's time is echoed beside the server's, so the client can work out
                // delay and clock offset. A lost answer is not resent, as a late one would
                // mislead.
                w.Start(Op.Pong).Double(clientTime).Double(Time);
                Send(s, DeliveryMethod.Unreliable);
                break;
            }
            default:
                Drop(s, $"unknown message {(byte)op}");
                break;
        }
    }

    /// <summary>True when the message was read whole; otherwise the client is dropped.</summary>
    bool End(Session s, ref PacketReader r, Op op)
    {
        // After false the session has been dropped, so callers must return without touching it.
        if (r.CompleteAndValid) return true;
        Drop(s, $"malformed {op} message");
        return false;
    }

    // ---- lobby ----

    void JoinLobby(Session s)
    {
        // A session is never in the lobby and a room at once; Enter keeps the other half of this
        // rule.
        if (s.Room is not null || s.InLobby) return;
        s.InLobby = true;
        lobby.Add(s);
        w.Start(Op.LobbyJoined);
        Send(s, DeliveryMethod.ReliableOrdered);
        w.Start(Op.RoomList).UShort((ushort)Math.Min(rooms.Count, ushort.MaxValue));
        int n = 0;
        foreach (var room in rooms.Values)
        {
            // The count sent above is capped at 65,535, so the loop stops after that many entries
            // to match it.
            if (n++ == ushort.MaxValue) break;
            Entry(room).Write(w);
        }
        Send(s, DeliveryMethod.ReliableOrdered);
        w.Start(Op.PlayersOnline).Int(sessions.Count);
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    static RoomEntry Entry(Room room) => new(room.Name, room.Listed, room.Members.Count, room.MaxPlayers);

    void FlushLobbyChanges()
    {
        // Names are looked up now, not when they were noted, so the lobby gets the present state.
        // A room made and emptied since the last flush is sent just as removed.
        w.Start(Op.RoomList).UShort((ushort)lobbyChanges.Count);
        foreach (var name in lobbyChanges)
        {
            var entry = rooms.TryGetValue(name, out var room)
                ? Entry(room)
                : new RoomEntry(name, new Dictionary<string, string>(), 0, 0, Removed: true);
            entry.Write(w);
        }
        lobbyChanges.Clear();
        foreach (var s in lobby) Send(s, DeliveryMethod.ReliableOrdered);
    }

    // ---- rooms ----

    void CreateRoom(Session s, ref PacketReader r)
    {
        string raw = r.String(Limits.MaxRoomNameChars * 2);
        int max = r.Byte();
        var props = Props.Read(ref r);
        int listedCount = r.Byte();
        // Failing the reader skips the loop and lets End drop the client.
        if (listedCount > Limits.MaxPropertyCount) r.Fail();
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < listedCount && !r.Failed; i++)
        {
            string key = r.String(Limits.MaxPropertyKeyChars);
            // A listed key that matches no property is read and ignored, so the listed map stays a
            // subset of the properties.
            if (props.TryGetValue(key, out var v)) listed[key] = v;
        }
        if (!End(s, ref r, Op.CreateRoom)) return;

        string name = Names.Clean(raw, Limits.MaxRoomNameChars);
        // Tested in order, and the first match is the answer. These clashes can happen in normal
        // use, so the client stays connected.
        string? refusal =
            s.Room is not null ? "already in a room" :
            name.Length == 0 ? "room name is empty" :
            rooms.ContainsKey(name) ? "a room of that name exists" : null;
        if (refusal is not null)
        {
            w.Start(Op.CreateFailed).String(refusal);
            Send(s, DeliveryMethod.ReliableOrdered);
            return;
        }
        // A request for 0 players, or for more than the limit, gets the limit.
        if (max <= 0 || max > Limits.MaxPlayersPerRoom) max = Limits.MaxPlayersPerRoom;
        var room = new Room(name, max, props, listed);
        rooms[name] = room;
        // The room is still empty here; entering makes the creator its first member and master.
        Enter(s, room);
    }

    void JoinRoom(Session s, string raw, Op failure)
    {
        string name = Names.Clean(raw, Limits.MaxRoomNameChars);
        // The null test must come before those that use the room, and Enter below relies on it.
        // Actor numbers are not reused, so a long-lived room can run out of them and then counts
        // as closed.
        rooms.TryGetValue(name, out var room);
        string? refusal =
            s.Room is not null ? "already in a room" :
            room is null ? "no room of that name" :
            room.Members.Count >= room.MaxPlayers ? "the room is full" :
            !room.ActorNumbersLeft ? "the room is closed" : null;
        if (refusal is not null)
        {
            w.Start(failure).String(refusal);
            Send(s, DeliveryMethod.ReliableOrdered);
            return;
        }
        Enter(s, room!);
    }

    void JoinRandom(Session s)
    {
        // Takes the first room in the dictionary's order with a free place and actor numbers left,
        // not a random draw.
        if (s.Room is null)
            foreach (var room in rooms.Values)
                if (room.Members.Count < room.MaxPlayers && room.ActorNumbersLeft) { Enter(s, room); return; }
        w.Start(Op.JoinRandomFailed).String(s.Room is null ? "no open room" : "already in a room");
        Send(s, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Callers must have checked that the session has no room and that this one has space; nothing
    /// here tests it again.
    /// </summary>
    void Enter(Session s, Room room)
    {
        if (s.InLobby) { s.InLobby = false; lobby.Remove(s); }
        s.Actor = room.TakeActorNumber();
        s.Room = room;
        s.ObjectCount = 0;
        room.Master ??= s;

        // Announced before the newcomer joins the member list, so it does not hear of itself. It
        // finds itself in the JoinedRoom list instead.
        w.Start(Op.PlayerEntered).Int(s.Actor).String(s.Name);
        SendToRoom(room, DeliveryMethod.ReliableOrdered);
        room.Members.Add(s);

        // A full snapshot: room, properties, own actor, master, members, scene and objects. The
        // order is the wire format. It is reliable and ordered like the room's other changes, so
        // those sent later arrive after it.
        w.Start(Op.JoinedRoom).String(room.Name).Byte((byte)room.MaxPlayers);
        Props.Write(w, room.Properties);
        w.Int(s.Actor).Int(room.Master.Actor).Byte((byte)room.Members.Count);
        foreach (var m in room.Members) w.Int(m.Actor).String(m.Name);
        w.String(room.Scene).UShort((ushort)room.Objects.Count);
        foreach (var o in room.Objects.Values) WriteObject(o);
        Send(s, DeliveryMethod.ReliableOrdered);
        lobbyChanges.Add(room.Name);
    }

    void LeaveRoom(Session s)
    {
        var room = s.Room;
        if (room is null) return;
        // The room is cleared first but the actor number last, because finding the owned objects
        // and announcing the departure still need it.
        s.Room = null;
        room.Members.Remove(s);
        // The leaver's objects go with it, as every client is told.
        List<int>? gone = null;
        // Ids are gathered first so that the dictionary is not changed while it is being walked.
        // The list is made only if the leaver owns something.
        foreach (var o in room.Objects.Values) if (o.Owner == s.Actor) (gone ??= new()).Add(o.ViewId);
        if (gone is not null)
            foreach (int id in gone)
            {
                room.Objects.Remove(id);
                w.Start(Op.Destroyed).Int(id);
                SendToRoom(room, DeliveryMethod.ReliableOrdered);
            }
        w.Start(Op.PlayerLeft).Int(s.Actor);
        SendToRoom(room, DeliveryMethod.ReliableOrdered);
        if (room.Members.Count == 0)
            rooms.Remove(room.Name);
        else if (room.Master == s)
        {
            // Members are kept in order of joining, so the longest-present one takes over: with 1,
            // 2 and 3 in the room and master 1 leaving, 2 becomes master.
            room.Master = room.Members[0];
            w.Start(Op.MasterChanged).Int(room.Master.Actor);
            SendToRoom(room, DeliveryMethod.ReliableOrdered);
        }
        // Noted for a deleted room too; the flush then fails to find it and reports it as removed.
        lobbyChanges.Add(room.Name);
        s.Actor = 0;
        s.ObjectCount = 0;
    }

    void LoadScene(Session s, string scene)
    {
        // A request from anyone but the master is ignored without a reply. The stored scene is
        // what later joiners receive, and the master gets the SceneLoad message as well.
        if (s.Room is not { } room || room.Master != s) return;
        room.Scene = scene;
        w.Start(Op.SceneLoad).String(scene);
        SendToRoom(room, DeliveryMethod.ReliableOrdered);
    }

    // ---- objects ----

    void WriteObject(NetObject o)
    {
        // Used by both Instantiated and JoinedRoom, so a change to this layout changes both
        // messages.
        w.Int(o.ViewId).Int(o.Owner).String(o.Path)
            .Float(o.Position.X).Float(o.Position.Y).Float(o.Position.Z)
            .Float(o.Rotation.X).Float(o.Rotation.Y).Float(o.Rotation.Z).Float(o.Rotation.W).Byte(o.Group);
    }

    void Instantiate(Session s, ref PacketReader r)
    {
        int view = r.Int();
        string path = r.String(Limits.MaxResourcePathChars);
        // C# evaluates arguments from left to right, so the wire order is x, y, z and then x, y,
        // z, w.
        var pos = new Vector3(r.FiniteFloat(), r.FiniteFloat(), r.FiniteFloat());
        var rot = new Quaternion(r.FiniteFloat(), r.FiniteFloat(), r.FiniteFloat(), r.FiniteFloat());
        byte group = r.Byte();
        if (!End(s, ref r, Op.Instantiate)) return;
        if (s.Room is not { } room) return;
        // Clients number their own objects inside the block of their actor number, so creation needs no round trip.
        if (view / Limits.ViewIdsPerActor != s.Actor || view % Limits.ViewIdsPerActor == 0 || path.Length == 0)
        {
            // If a block held 1000 ids, actor 3 could use 3001 to 3999: 3000 fails the remainder
            // test and 4001 the division. An empty path ends here too.
            Drop(s, $"view id {view} is not one of actor {s.Actor}'s");
            return;
        }
        if (room.Objects.ContainsKey(view)) { Drop(s, $"view id {view} is already in use"); return; }
        if (s.ObjectCount >= Limits.MaxObjectsPerActor) { Drop(s, "too many objects"); return; }
        var o = new NetObject(view, s.Actor, path, pos, rot, group);
        room.Objects[view] = o;
        // Must stay in step with the objects the session owns: raised here, lowered in
        // DestroyObject and set to 0 on entering or leaving.
        s.ObjectCount++;
        w.Start(Op.Instantiated);
        WriteObject(o);
        SendToRoom(room, DeliveryMethod.ReliableOrdered, except: s);
    }

    void DestroyObject(Session s, int view)
    {
        // An unknown view is ignored, as the object may already be gone; one that exists but
        // belongs to someone else drops the client.
        if (s.Room is not { } room || !room.Objects.TryGetValue(view, out var o)) return;
        if (o.Owner != s.Actor) { Drop(s, $"view {view} belongs to actor {o.Owner}"); return; }
        room.Objects.Remove(view);
        s.ObjectCount--;
        w.Start(Op.Destroyed).Int(view);
        SendToRoom(room, DeliveryMethod.ReliableOrdered, except: s);
    }

    /// <summary>Whether <paramref name="s"/> may write or speak for the view: its own object, or a scene view (the master streams those).</summary>
    bool MaySpeakFor(Session s, Room room, int view, bool stream, out bool known)
    {
        known = true;
        // Ids below the first actor's block belong to the scene, since actor numbers start at 1.
        // Any member may send calls through them, but only the master may stream them.
        if (view > 0 && view < Limits.ViewIdsPerActor) return !stream || room.Master == s;
        // Setting known to false lets callers count the message as dropped and keep the client,
        // for example when a stream arrives just after its object was destroyed.
        if (!room.Objects.TryGetValue(view, out var o)) { known = false; return false; }
        return o.Owner == s.Actor;
    }

    void Stream(Session s, ref PacketReader r)
    {
        int view = r.Int();
        int count = r.Byte();
        if (count > Limits.MaxStreamFloats) r.Fail();
        // The outgoing record is built while the input is read, before the checks; a refused one
        // is never sent and the next Start replaces it.
        w.Start(Op.StreamData).Int(view).Double(Time).Byte((byte)count);
        for (int i = 0; i < count && !r.Failed; i++) w.Float(r.FiniteFloat());
        // A writer may say when it wrote, on the server's clock: believed only within the last second, never ahead.
        if (!r.Failed && r.Remaining == 8)
        {
            // Offset 5 skips the op byte and the 4-byte view id to overwrite the time written
            // above. At server time 100, a claim of 99.7 stands, 98 becomes 99, 100.4 becomes 100,
            // and NaN becomes 100.
            double said = r.Double(), now = Time;
            double stamp = double.IsFinite(said) ? Math.Clamp(said, now - 1.0, now) : now;
            System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(w.Buffer.AsSpan(5, 8), stamp);
        }
        if (r.Failed)
        {
            Drop(s, "malformed stream: a value is not a finite number or the message is cut");
            return;
        }
        if (!End(s, ref r, Op.Stream)) return;
        if (s.Room is not { } room) { dropped++; return; }
        if (!MaySpeakFor(s, room, view, stream: true, out bool known))
        {
            if (!known) { dropped++; return; }
            Drop(s, $"stream of view {view} written by actor {s.Actor}, who does not own it");
            return;
        }
        // Stream writes are batched per receiver and sent together at the next flush (every few milliseconds),
        // so the transport handles one packet where it would handle several.
        var record = w.Span[1..];
        // The record leaves out the op byte, as each batch has a single one at its front. It still
        // points into w, so nothing in this loop may start another message there.
        foreach (var m in room.Members)
        {
            if (m == s) continue;
            var batch = m.Batch ??= new PacketWriter(Limits.StreamBatchBytes + 64);
            // Flushes first if the record would take the batch past its limit. The length test
            // lets an oversized record into an empty batch rather than sending nothing.
            if (batch.Length > 0 && batch.Length + record.Length > Limits.StreamBatchBytes) FlushBatch(m);
            if (batch.Length == 0)
            {
                batch.Start(Op.StreamData);
                // After an early flush the member is added again; FlushBatch skips empty batches,
                // so a repeat does no harm.
                batching.Add(m);
            }
            batch.Raw(record);
            relayed++;
        }
    }

    void FlushBatch(Session m)
    {
        var batch = m.Batch;
        if (batch is null || batch.Length == 0) return;
        // The receiver may have disconnected since the batch was begun, and its data is then
        // discarded. LiteNetLib does not split sequenced packets, so the batch limit has to stay
        // below what fits in one.
        if (sessions.ContainsKey(m.Peer)) m.Peer.Send(batch.Buffer, 0, batch.Length, DeliveryMethod.Sequenced);
        batch.Reset();
    }

    void FlushBatches()
    {
        foreach (var m in batching) FlushBatch(m);
        batching.Clear();
    }

    void Call(Session s, ref PacketReader r)
    {
        int view = r.Int();
        // The name stays as bytes because it is only compared and relayed, never needed as text;
        // its UTF-8 is checked below.
        var method = r.StringBytes(Limits.MaxMethodNameChars);
        var target = (CallTarget)r.Byte();
        int targetActor = r.Int();
        var rest = r.Rest();
        var args = new PacketReader(rest);
        // Walks the arguments to prove that the block is well formed and ends where the message
        // ends. This takes the place of End here, since r hands over all that remains.
        CallArgs.Skip(ref args);
        if (r.Failed || !args.CompleteAndValid || method.Length == 0 || !System.Text.Unicode.Utf8.IsValid(method) || target > CallTarget.One)
        {
            Drop(s, "malformed call");
            return;
        }
        if (s.Room is not { } room) return;
        if (!MaySpeakFor(s, room, view, stream: false, out bool known))
        {
            if (!known) { dropped++; return; }
            Drop(s, $"call sent as view {view} by actor {s.Actor}, who does not own it");
            return;
        }
        if (!ChatAllowed(s, method, rest)) { dropped++; return; }
        // The argument block is relayed as it came, after the check above.
        w.Start(Op.CallData).Int(view).Int(s.Actor).Bytes(method).Raw(rest);
        // The range check above leaves One as the only case for default. If that actor has left
        // the room, the call goes nowhere and the sender is not told.
        switch (target)
        {
            case CallTarget.All: SendToRoom(room, DeliveryMethod.ReliableOrdered); break;
            case CallTarget.Others: SendToRoom(room, DeliveryMethod.ReliableOrdered, except: s); break;
            default:
                if (room.MemberByActor(targetActor) is { } one) { one.Peer.Send(w.Buffer, 0, w.Length, DeliveryMethod.ReliableOrdered); relayed++; }
                break;
        }
    }

    /// <summary>Chat lines pass only within the sender's rate and under the sender's own name.</summary>
    bool ChatAllowed(Session s, ReadOnlySpan<byte> method, ReadOnlySpan<byte> args)
    {
        if (!method.SequenceEqual(ChatMethodBytes)) return true;
        // The name is checked before the rate, so a line under a false name uses up no allowance.
        // Call also adds each refusal here to the general dropped count.
        if (!ChatGate.SpeaksAsSender(args, s.Name)) { chatDropped++; return false; }
        // The gate is made at the first accepted name and starts full: five lines at once pass, a
        // sixth is refused, and one more passes a second later.
        if (!(s.Chat ??= new ChatGate()).TryTake(Time)) { chatDropped++; return false; }
        return true;
    }

    /// <summary>
    /// Encoded once, so that each call's method name can be compared without decoding it.
    /// </summary>
    static readonly byte[] ChatMethodBytes = System.Text.Encoding.UTF8.GetBytes(ChatGate.Method);
    long chatDropped;
    /// <summary>Chat lines refused for their rate or for another player's name.</summary>
    public long ChatDropped => Interlocked.Read(ref chatDropped);
}
