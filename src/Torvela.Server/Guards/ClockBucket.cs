using System.Threading.RateLimiting;

namespace Torvela.Server.Guards;

/// <summary>
/// A token bucket on the server's clock: holds up to <c>limit</c> permits and refills them evenly,
/// <c>limit</c> per <c>period</c>. It refills as it is asked rather than on a timer, so a test's
/// clock drives it (the framework's own buckets read the stopwatch). No request ever waits in it.
/// </summary>
internal sealed class ClockBucket : ReplenishingRateLimiter
{
    private static readonly RateLimitLease Granted = new Lease(true), Refused = new Lease(false);

    private readonly TimeProvider _clock;
    private readonly long _interval, _burst;
    private readonly Lock _lock = new();
    // The time at which the bucket is full again: each permit taken moves it one interval later.
    private long _fullAt;
    private long _granted, _refused;

    public ClockBucket(int limit, TimeSpan period, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        _clock = clock;
        _interval = Math.Max(1, period.Ticks / limit);
        _burst = _interval * limit;
        _fullAt = Now;
    }

    /// <summary>One bucket of <paramref name="perPeriod"/> permits per <paramref name="period"/> for each key; null for no limit (0).</summary>
    public static PartitionedRateLimiter<T>? PerKey<T>(int perPeriod, TimeSpan period, TimeProvider clock) where T : notnull
        => perPeriod <= 0 ? null : PartitionedRateLimiter.Create<T, T>(key => RateLimitPartition.Get(key, _ => new ClockBucket(perPeriod, period, clock)));

    private long Now => _clock.GetUtcNow().UtcTicks;

    // Under the lock. A clock set back leaves the bucket at worst empty, never emptier.
    private long Level(long now)
    {
        if (_fullAt > now + _burst) _fullAt = now + _burst;
        return (_burst - Math.Max(0, _fullAt - now)) / _interval;
    }

    public override TimeSpan? IdleDuration
    {
        get
        {
            var now = Now;
            lock (_lock) return _fullAt <= now ? TimeSpan.FromTicks(now - _fullAt) : null;
        }
    }

    public override bool IsAutoReplenishing => true;

    public override TimeSpan ReplenishmentPeriod => TimeSpan.FromTicks(_interval);

    public override bool TryReplenish() => false;

    public override RateLimiterStatistics GetStatistics()
    {
        var now = Now;
        lock (_lock)
            return new RateLimiterStatistics { CurrentAvailablePermits = Level(now), TotalSuccessfulLeases = _granted, TotalFailedLeases = _refused };
    }

    // Zero permits asks whether one is left without taking it.
    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        var now = Now;
        lock (_lock)
        {
            var left = Level(now);
            if (left < Math.Max(1, permitCount))
            {
                _refused++;
                return Refused;
            }
            _fullAt = Math.Max(_fullAt, now) + permitCount * _interval;
            _granted++;
            return Granted;
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
        => ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private sealed class Lease(bool acquired) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
