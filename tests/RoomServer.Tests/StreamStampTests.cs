using LiteNetLib;
using Platform.Net;
using RoomProtocol;

namespace RoomServer.Tests;

public sealed class StreamStampTests
{
    /// <summary>
    /// A write says when it was written; the reader gets that time when it lies within the server's last second,
    /// else the nearest end of that second, and the server's own time when the write says nothing.
    /// </summary>
    [Theory]
    [InlineData(-0.3, -0.3)]
    [InlineData(5.0, 0.0)]
    [InlineData(-50.0, -1.0)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(null, 0.0)]
    public void A_stream_write_carries_its_writers_time_within_the_last_second(double? saidAgo, double expectedAgo)
    {
        using var net = new Loopback();
        var (b, _) = net.Connected("bob", lobby: false);
        var raw = new BenchClient();
        raw.Connect(net.Host.Port, "raw");
        void Pump() { raw.Update(2); net.Pump(); }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        void Until(Func<bool> done, string what)
        {
            while (!done()) { if (sw.Elapsed.TotalSeconds > 5) Assert.Fail("timed out: " + what); Pump(); Thread.Sleep(2); }
        }
        Until(() => raw.Connected, "raw connects");
        raw.CreateOrJoin("r", create: true);
        Until(() => raw.InRoom, "raw in the room");
        b.JoinRoom("r");
        Until(() => b.InRoom, "bob in the room");
        raw.Spawn();
        var log = new ViewLog();
        b.SetViewReceiver(raw.View, log);
        net.For(0.1);

        var w = new PacketWriter();
        double now = net.Host.Time;
        w.Start(Op.Stream).Int(raw.View).Byte(2).Float(1).Float(2);
        if (saidAgo is { } ago) w.Double(double.IsNaN(ago) ? double.NaN : now + ago);
        raw.Send(w, DeliveryMethod.ReliableOrdered);
        Until(() => log.Streams.Count == 1, "bob gets the write");
        Assert.Equal([1f, 2f], log.Streams[0]);
        Assert.InRange(log.SentTimes[0] - now, expectedAgo - 0.05, expectedAgo + 0.1);
        Assert.Null(raw.DropReason);
        raw.Stop();
    }
}
