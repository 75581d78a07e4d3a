/*
 * Feeds 20,000 seeded packets through FuzzBench, then checks that the server threw nothing and
 * good streams had no gaps, while minimum counts show that the run really exercised the handler
 * and the drops.
 */
namespace RoomServer.Tests;

public sealed class FuzzTests
{
    [Fact]
    public void Hostile_packets_never_throw_in_the_server_and_the_good_streams_arrive_complete()
    {
        var r = FuzzBench.Fuzz(packets: 20_000, seed: 7);
        Assert.Equal(0, r.ServerExceptions);
        Assert.Equal(0, r.GoodClientGaps);
        Assert.True(r.GoodStreams > 20, $"the good clients streamed to each other ({r.GoodStreams} arrived)");
        Assert.True(r.DroppedClients > 50, $"malformed traffic drops its senders ({r.DroppedClients} dropped)");
        Assert.True(r.Handled > 500, $"the hostile messages reached the handler ({r.Handled})");
    }
}
