using RoomProtocol;

namespace RoomServer;

/// <summary>
/// The server's rules for chat lines: a sender is held to a burst of <see cref="Burst"/> lines, then one line per
/// <see cref="RefillSeconds"/>; a line must start with the sender's own name. Lines that break a rule are dropped
/// here, so no member ever sees them.
/// </summary>
public sealed class ChatGate
{
    public const string Method = "RPCSendMessage";
    public const int Burst = 5;
    public const double RefillSeconds = 1.0;

    double tokens = Burst;
    double lastRefill = double.NaN;

    /// <summary>Takes one line's allowance at <paramref name="now"/> seconds; false when the sender is over the rate.</summary>
    public bool TryTake(double now)
    {
        if (double.IsNaN(lastRefill)) lastRefill = now;
        tokens = Math.Min(Burst, tokens + (now - lastRefill) / RefillSeconds);
        lastRefill = now;
        if (tokens < 1.0) return false;
        tokens -= 1.0;
        return true;
    }

    /// <summary>Whether a chat call's argument block is one string that starts with <paramref name="senderName"/>.</summary>
    public static bool SpeaksAsSender(ReadOnlySpan<byte> argBlock, string senderName)
    {
        var r = new PacketReader(argBlock);
        var args = CallArgs.Read(ref r);
        return !r.Failed && args is [string line] && senderName.Length > 0 && line.StartsWith(senderName, StringComparison.Ordinal);
    }
}
