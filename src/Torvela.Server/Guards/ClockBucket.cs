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
        _interval = Math.Max(1, (long)(period.TotalSeconds * clock.TimestampFrequency / limit));
        _burst = _interval * limit;
        _fullAt = Now();
    }

    /// <summary>One bucket of <paramref name="perPeriod"/> permits per <paramref name="period"/> for each key; null for no limit (0).</summary>
    public static PartitionedRateLimiter<T>? PerKey<T>(int perPeriod, TimeSpan period, TimeProvider clock) where T : notnull
        => perPeriod <= 0 ? null : PartitionedRateLimiter.Create<T, T>(key => RateLimitPartition.Get(key, _ => new ClockBucket(perPeriod, period, clock)));

    // The clock's timestamps, not its date and time: they never run back when the date is set.
    private long Now() => _clock.GetTimestamp();

    private long Level(long now) => (_burst - Math.Max(0, _fullAt - now)) / _interval;

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_lock)
            {
                var now = Now();
                return _fullAt <= now ? _clock.GetElapsedTime(_fullAt, now) : null;
            }
        }
    }

    public override bool IsAutoReplenishing => true;

    public override TimeSpan ReplenishmentPeriod => _clock.GetElapsedTime(0, _interval);

    public override bool TryReplenish() => false;

    public override RateLimiterStatistics GetStatistics()
    {
        lock (_lock)
            return new RateLimiterStatistics { CurrentAvailablePermits = Level(Now()), TotalSuccessfulLeases = _granted, TotalFailedLeases = _refused };
    }

    // Zero permits asks whether one is left without taking it.
    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (_lock)
        {
            var now = Now();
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
