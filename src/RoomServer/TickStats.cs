using System.Diagnostics;

namespace RoomServer;

/// <summary>Durations of the server loop's turns in a histogram of 10 µs buckets up to 100 ms; safe to read from another thread.</summary>
public sealed class TickStats
{
    const int BucketMicros = 10, Buckets = 10_000;
    readonly long[] counts = new long[Buckets + 1];

    public void Add(long stopwatchTicks)
    {
        long micros = stopwatchTicks * 1_000_000 / Stopwatch.Frequency;
        long b = Math.Min(micros / BucketMicros, Buckets);
        Interlocked.Increment(ref counts[b]);
    }

    public void Clear() => Array.Clear(counts);

    /// <summary>The duration in milliseconds that <paramref name="q"/> (0..1) of the turns stay within.</summary>
    public double QuantileMs(double q)
    {
        long total = 0;
        foreach (long c in counts) total += c;
        if (total == 0) return 0;
        long rank = (long)Math.Ceiling(q * total), seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += Interlocked.Read(ref counts[i]);
            if (seen >= rank) return (i + 1) * BucketMicros / 1000.0;
        }
        return Buckets * BucketMicros / 1000.0;
    }
}
