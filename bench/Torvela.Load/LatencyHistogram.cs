using System.Numerics;

namespace Torvela.Load;

/// <summary>
/// Latencies in microseconds, counted in log-linear buckets (64 per power of two, so a reported
/// percentile is within 1.6 % of the true value). Recording is lock-free and allocation-free, so
/// every connection of a run can share one.
/// </summary>
public sealed class LatencyHistogram
{
    private const int Linear = 128, SubBuckets = 64, SubBits = 6;
    private readonly long[] _counts = new long[Linear + 58 * SubBuckets];

    public void Record(long micros)
    {
        Interlocked.Increment(ref _counts[Index(Math.Max(0, micros))]);
    }

    public long Count
    {
        get
        {
            long n = 0;
            for (var i = 0; i < _counts.Length; i++) n += Volatile.Read(ref _counts[i]);
            return n;
        }
    }

    /// <summary>The latency, in microseconds, that a share <paramref name="quantile"/> of the recorded ones do not exceed (0 when empty).</summary>
    public long Percentile(double quantile)
    {
        var total = Count;
        if (total == 0) return 0;
        var rank = Math.Max(1, (long)Math.Ceiling(quantile * total));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += Volatile.Read(ref _counts[i]);
            if (seen >= rank) return UpperBound(i);
        }
        return UpperBound(_counts.Length - 1);
    }

    public void Add(LatencyHistogram other)
    {
        for (var i = 0; i < _counts.Length; i++) Interlocked.Add(ref _counts[i], Volatile.Read(ref other._counts[i]));
    }

    private static int Index(long v)
    {
        if (v < Linear) return (int)v;
        var msb = 63 - BitOperations.LeadingZeroCount((ulong)v);
        var shift = msb - SubBits;
        return Linear + (shift - 1) * SubBuckets + (int)((v >> shift) - SubBuckets);
    }

    // The largest value that falls into bucket i, so a percentile never reads low.
    private static long UpperBound(int i)
    {
        if (i < Linear) return i;
        var shift = (i - Linear) / SubBuckets + 1;
        var sub = (i - Linear) % SubBuckets + SubBuckets;
        return ((long)(sub + 1) << shift) - 1;
    }
}
