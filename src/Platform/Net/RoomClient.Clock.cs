namespace Platform.Net;

public sealed partial class RoomClient
{
    // How fast two machines' clocks may drift apart (quartz is good to about 50 parts per million each).
    const double ClockDrift = 1e-4;

    // Local time and half round trip of the ping the offset came from; the welcome gives no round trip to go by.
    double syncedAt, syncHalfRoundTrip = double.PositiveInfinity;

    /// <summary>
    /// How far <see cref="Time"/> may be from the server's clock, seconds: half the round trip of the ping it was set
    /// from, plus what the clocks may have drifted since. Infinite until the first ping came back.
    /// </summary>
    public double TimeUncertainty => syncHalfRoundTrip + (local.Elapsed.TotalSeconds - syncedAt) * ClockDrift;

    /// <summary>
    /// Takes the server's stamp from a ping's answer. The server stamped it somewhere within the round trip, so the
    /// midpoint is off by at most half of it; a slow answer (a busy frame, a queued packet) is only used when it
    /// still says more than the sample we have.
    /// </summary>
    void OnPong(double sentAt, double server)
    {
        double now = local.Elapsed.TotalSeconds;
        double half = (now - sentAt) / 2;
        if (half < 0 || half > TimeUncertainty) return;
        timeOffset = server + half - now;
        syncedAt = now;
        syncHalfRoundTrip = half;
    }
}
