/*
 * Loads a room server with malformed and forbidden traffic while two good clients stream to each
 * other, then reports whether the server threw or the good pair lost data. Fuzz starts the host,
 * brings the good pair into one room, and loops: stream, refill and use the hostile slots, send
 * raw datagrams, update all clients. Hostile builds a request and Mutate may damage it, both in
 * one shared writer. The clients run in manual mode, so nothing of theirs moves unless Pump or the
 * main loop updates them. Run prints the figures and turns them into an exit code.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using RoomProtocol;

namespace RoomServer;

/// <summary>Figures of one fuzz run.</summary>
public sealed record FuzzResult(long Packets, long Handled, long DroppedClients, long ServerExceptions, long GoodStreams, long GoodClientGaps, double Seconds);

/// <summary>
/// Hostile clients send random and mutated packets (raw datagrams, connection requests and protocol messages,
/// including spoofed streams and calls) at a server that also serves two well-behaved clients streaming to each
/// other. The server must never throw, and the good clients' streams must arrive complete.
/// </summary>
public static class FuzzBench
{
    const int Hostiles = 48;

    public static int Run(int packets)
    {
        // The fixed seed repeats the sequence of random numbers, though timing still affects which
        // step uses which number.
        var r = Fuzz(packets, seed: 1);
        Console.WriteLine($"seconds={r.Seconds:F1}");
        Console.WriteLine($"handled_messages={r.Handled}");
        Console.WriteLine($"good_streams={r.GoodStreams}");
        Console.WriteLine($"dropped_clients={r.DroppedClients}");
        Console.WriteLine($"server_exceptions={r.ServerExceptions}");
        Console.WriteLine($"good_client_gaps={r.GoodClientGaps}");
        Console.WriteLine($"packets={r.Packets}");
        // Exit code 0 needs both no server exception and no lost good stream; dropped clients are
        // expected and do not count against the run.
        return r.ServerExceptions == 0 && r.GoodClientGaps == 0 ? 0 : 1;
    }

    public static FuzzResult Fuzz(long packets, int seed)
    {
        var rng = new Random(seed);
        using var host = new RoomHost();
        host.Start(0);
        var sw = Stopwatch.StartNew();

        var a = new BenchClient();
        var b = new BenchClient();
        a.Connect(host.Port, "good_a");
        b.Connect(host.Port, "good_b");
        // Each wait guards the next step: a room can be created only once connected, joined only
        // once it exists, and an object spawned only once the actor number is known.
        Pump([a, b], () => a.Connected && b.Connected, "good clients connect");
        a.CreateOrJoin("good", create: true);
        Pump([a, b], () => a.InRoom, "good_a creates the room");
        b.CreateOrJoin("good", create: false);
        Pump([a, b], () => b.InRoom, "good_b joins");
        a.Spawn();
        b.Spawn();
        // The condition is never true and the empty text makes the timeout a plain return, so this
        // just runs both clients for 0.2 seconds to let the spawns reach the server.
        Pump([a, b], () => false, "", 0.2);

        var hostiles = new BenchClient?[Hostiles];
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, host.Port);
        var w = new PacketWriter(256);
        var buf = new byte[1600];
        long sent = 0;
        long last = sw.ElapsedMilliseconds, lastStream = last;
        // Read after the join, because the id is worked out from the actor number. Hostile clients
        // aim their spoofed messages at it.
        int goodView = a.View;

        while (sent < packets)
        {
            long now = sw.ElapsedMilliseconds;
            float elapsed = now - last;
            last = now;
            // Both good clients write at most once every 20 ms, about 50 times a second.
            if (now - lastStream >= 20)
            {
                lastStream = now;
                a.Stream();
                b.Stream();
            }
            for (int i = 0; i < Hostiles; i++)
            {
                var h = hostiles[i];
                // A slot is filled when empty or when its client has been disconnected. A client
                // still connecting has no drop reason yet and is left to finish.
                if (h is null || (!h.Connected && h.DropReason is not null))
                {
                    h?.Stop();
                    h = hostiles[i] = new BenchClient();
                    // A few connection requests are themselves hostile.
                    int k = rng.Next(10);
                    string name = k == 0 ? RandomText(rng, rng.Next(0, 200)) : "hostile" + i;
                    h.Connect(host.Port, name, k == 1 ? RandomText(rng, 12) : "");
                    sent++;
                    continue;
                }
                if (!h.Connected) continue;
                for (int j = 0; j < 2; j++)
                {
                    // The span from Mutate can point into w, so it has to be sent before the next
                    // turn starts the writer again.
                    Hostile(w, rng, goodView, h);
                    Mutate(w, rng, out var span);
                    // Datagrams past one packet must go reliable, which fragments them.
                    var method = span.Length > 1000 ? DeliveryMethod.ReliableOrdered : (DeliveryMethod)rng.Next(5);
                    h.SendRaw(span, method);
                    sent++;
                }
            }
            for (int i = 0; i < 24; i++)
            {
                // Raw datagrams are 1 to 1599 bytes long and come from a socket that has no
                // connection to the server.
                int n = rng.Next(1, buf.Length);
                rng.NextBytes(buf.AsSpan(0, n));
                // LiteNetLib's own packet kinds live in the low bits of the first byte: aim some at them.
                if (rng.Next(2) == 0) buf[0] = (byte)rng.Next(0, 20);
                raw.Send(buf, n, target);
                sent++;
            }
            a.Update(elapsed);
            b.Update(elapsed);
            foreach (var h in hostiles) h?.Update(elapsed);
            Thread.Sleep(1);
        }

        // Missing compares what was sent with the last number received, so writes still on their
        // way need time to land before the figures are taken.
        foreach (var h in hostiles) h?.Stop();
        // The last writes drain.
        Pump([a, b], () => false, "", 0.5);
        // Gaps counts holes between arrivals and Missing the tail after the last one. If 10 were
        // sent and 1, 2, 5 and 8 arrived, that is 4 in gaps plus 2 missing, 6 in all.
        long gaps = a.Gaps + b.Gaps + a.Missing([b]) + b.Missing([a]);
        if (!a.InRoom || !b.InRoom) gaps += 1_000_000; // a good client that was dropped has lost everything after
        var result = new FuzzResult(sent, host.HandledMessages, host.DroppedClients, host.Exceptions, a.Received + b.Received, gaps, sw.Elapsed.TotalSeconds);
        a.Stop();
        b.Stop();
        return result;
    }

    /// <summary>
    /// Updates the clients about every millisecond until done returns true. Running out of time
    /// throws if what has text, and otherwise simply ends the wait.
    /// </summary>
    static void Pump(BenchClient[] clients, Func<bool> done, string what, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        long last = 0;
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds)
            {
                if (what.Length > 0) throw new TimeoutException("timed out waiting until " + what);
                return;
            }
            long now = sw.ElapsedMilliseconds;
            foreach (var c in clients) c.Update(now - last);
            last = now;
            Thread.Sleep(1);
        }
    }

    static string RandomText(Random rng, int n)
    {
        var chars = new char[n];
        // The range covers control characters and letters of two or three UTF-8 bytes, but stops
        // short of the surrogates, so the text can be encoded.
        for (int i = 0; i < n; i++) chars[i] = (char)rng.Next(0, 0x3000);
        return new string(chars);
    }

    /// <summary>A well-formed request a hostile client might send: valid in shape, often not allowed.</summary>
    static void Hostile(PacketWriter w, Random rng, int goodView, BenchClient self)
    {
        // Picks one of three neighbouring ids, so repeated spawns soon hit one already in use.
        // Before a join the actor is 0, which gives ids 1 to 3.
        int ownView = self.View + rng.Next(0, 3);
        switch (rng.Next(14))
        {
            case 0: w.Start(Op.JoinLobby); break;
            case 1: w.Start(Op.CreateRoom).String(RandomText(rng, rng.Next(0, 40))).Byte((byte)rng.Next(256)).Byte(1).String("game_mode").String("free roam").Byte(1).String("game_mode"); break;
            case 2: w.Start(Op.JoinRoom).String("good"); break;
            case 3: w.Start(Op.JoinRandom); break;
            case 4: w.Start(Op.LeaveRoom); break;
            case 5: w.Start(Op.Instantiate).Int(rng.Next(2) == 0 ? ownView : goodView).String("Cars/X").Float(0).Float(0).Float(0).Float(0).Float(0).Float(0).Float(1).Byte(0); break;
            case 6: w.Start(Op.Destroy).Int(rng.Next(2) == 0 ? goodView : rng.Next()); break;
            case 7:
            {
                // A spoofed write of the good client's stream, or one with a non-finite value.
                w.Start(Op.Stream).Int(rng.Next(3) == 0 ? ownView : goodView).Byte(11);
                // Each value has a one in eight chance of being NaN, so about 77% of these
                // messages hold at least one (1 - (7/8)^11). The value 1e9 is finite and passes
                // that check.
                for (int i = 0; i < 11; i++) w.Float(rng.Next(8) == 0 ? float.NaN : 1e9f);
                break;
            }
            case 8: w.Start(Op.Call).Int(goodView).String("Kill_RPC").Byte(0).Int(0).Byte(0); break;
            // Random text will hardly ever begin with the sender's name, so a call that gets as
            // far as the chat check is refused there.
            case 9: w.Start(Op.Call).Int(5).String("RPCSendMessage").Byte((byte)rng.Next(3)).Int(rng.Next(4)).Byte(1).Byte(4).String(RandomText(rng, 30)); break;
            case 10: w.Start(Op.LoadScene).String("open_city"); break;
            case 11: w.Start(Op.Ping).Double(rng.NextDouble()); break;
            case 12: w.Start(Op.Call).Int(ownView).String("X").Byte(2).Int(1).Byte(16); break;
            default: w.Start((Op)rng.Next(256)); break;
        }
    }

    /// <summary>
    /// Out of 20 kinds, 11 leave the message whole, 3 flip bits, 2 cut it short, 2 add bytes and 2
    /// replace it with noise.
    /// </summary>
    static void Mutate(PacketWriter w, Random rng, out ReadOnlySpan<byte> span)
    {
        int kind = rng.Next(20);
        if (kind < 11) { span = w.Span; return; }
        if (kind < 14)
        {
            var b = w.Buffer;
            int flips = rng.Next(1, 5);
            // Flips 1 to 4 bits in place; hitting the same bit twice restores it.
            for (int i = 0; i < flips && w.Length > 0; i++) b[rng.Next(w.Length)] ^= (byte)(1 << rng.Next(8));
            span = w.Span;
            return;
        }
        // The cut can fall anywhere from 0 to the full length, so an empty message is possible.
        if (kind < 16) { span = w.Span[..rng.Next(0, w.Length + 1)]; return; }
        if (kind < 18)
        {
            int extra = rng.Next(1, 64);
            for (int i = 0; i < extra; i++) w.Byte((byte)rng.Next(256));
            // Taken after the last write, so that it covers the added bytes.
            span = w.Span;
            return;
        }
        // Kind 18 gives 1 to 63 bytes; kind 19 can go up to 3999 bytes past the message limit.
        int n = rng.Next(1, kind == 19 ? Limits.MaxMessageBytes + 4000 : 64);
        w.Reset();
        for (int i = 0; i < n; i++) w.Byte((byte)rng.Next(256));
        span = w.Span;
    }
}
