/*
 * Two loopback sockets sit between the peers: what reaches front leaves through back to the
 * server, and what reaches back leaves through front to the client. The constructor binds both and
 * starts a background thread, which does the receiving, dropping, delaying and sending. Datagrams
 * that survive the draw wait in a queue ordered by due time. Dispose signals that thread through
 * the stop flag and waits for it before closing the sockets.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace App.Scenarios;

/// <summary>
/// A UDP relay on loopback between one client and a server: every datagram, either way, is dropped with the given
/// chance or passed on after the given one-way delay. Draws come from a seeded generator. The relay stops when
/// disposed or after <paramref name="lifetime"/>, whichever comes first.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    readonly Random random;
    readonly double delaySeconds, loss;
    readonly TimeSpan lifetime;
    readonly Thread thread;
    readonly PriorityQueue<(bool ToServer, byte[] Data), long> waiting = new();
    volatile bool stop;
    /// <summary>
    /// Taken from the sender of the latest datagram on front, so it is null until the client has
    /// spoken.
    /// </summary>
    EndPoint? client;

    public long Passed, Dropped;

    public LossyRelay(int serverPort, double delaySeconds, double loss, int seed, TimeSpan lifetime)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.delaySeconds = delaySeconds;
        this.loss = loss;
        this.lifetime = lifetime;
        random = new Random(seed);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "lossy relay" };
        thread.Start();
    }

    /// <summary>The port the client sends to, on 127.0.0.1.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    void Run()
    {
        var clock = Stopwatch.StartNew();
        var buffer = new byte[65536];
        var sockets = new List<Socket>(2);
        // Stopwatch ticks, to match GetTimestamp: 0.1 s at 10,000,000 ticks per second gives
        // 1,000,000.
        long delayTicks = (long)(delaySeconds * Stopwatch.Frequency);
        while (!stop && clock.Elapsed < lifetime)
        {
            sockets.Clear();
            sockets.Add(front);
            sockets.Add(back);
            // Select strips the list down to the readable sockets, hence the refill on each pass.
            // The 500 microsecond timeout keeps due datagrams and the stop flag checked when
            // nothing arrives.
            Socket.Select(sockets, null, null, 500);
            long now = Stopwatch.GetTimestamp();
            foreach (var s in sockets)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                bool toServer = ReferenceEquals(s, front);
                if (toServer) client = from;
                // NextDouble stays below 1, so a loss of 0 drops nothing and 1 drops everything.
                if (random.NextDouble() < loss) { Dropped++; continue; }
                // The data is copied because the next receive overwrites buffer.
                waiting.Enqueue((toServer, buffer.AsSpan(0, n).ToArray()), now + delayTicks);
            }
            while (waiting.TryPeek(out var item, out long due) && due <= Stopwatch.GetTimestamp())
            {
                waiting.Dequeue();
                try
                {
                    if (item.ToServer) back.SendTo(item.Data, server);
                    else if (client is not null) front.SendTo(item.Data, client);
                    Passed++;
                }
                catch (SocketException) { }
            }
        }
    }

    public void Dispose()
    {
        stop = true;
        // Gives the thread up to two seconds to leave its loop before its sockets go.
        thread.Join(2000);
        front.Dispose();
        back.Dispose();
    }
}
