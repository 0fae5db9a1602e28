namespace Torvela.Server.Guards;

/// <summary>
/// The counts of one server, in its memory, on the server's clock. Each key keeps only the time at
/// which it is full again; a key past that time is the same as none, so such keys are dropped
/// whenever the map has doubled since it was last swept, and it holds no more than twice the keys
/// counted within the last period.
/// </summary>
internal sealed class MemoryKeyCounts(TimeProvider clock) : IKeyCounts
{
    private const int FirstSweep = 1024;

    private readonly Dictionary<string, long> _fullAt = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _sweepAt = FirstSweep;

    /// <summary>The keys held now.</summary>
    public int Count
    {
        get
        {
            lock (_lock) return _fullAt.Count;
        }
    }

    public ValueTask<bool> LeftAsync(string key, int limit, TimeSpan period) => ValueTask.FromResult(Use(key, limit, period, take: false));

    public ValueTask<bool> TakeAsync(string key, int limit, TimeSpan period) => ValueTask.FromResult(Use(key, limit, period, take: true));

    private bool Use(string key, int limit, TimeSpan period, bool take)
    {
        // Timestamps, not the date: elapsed time never runs back when the date is set.
        var now = (long)(clock.GetTimestamp() * ((double)TimeSpan.TicksPerSecond / clock.TimestampFrequency));
        var interval = Math.Max(1, period.Ticks / limit);
        lock (_lock)
        {
            var fullAt = _fullAt.GetValueOrDefault(key, now);
            if (!Refill.Left(fullAt, now, interval, interval * limit)) return false;
            if (!take) return true;
            _fullAt[key] = Math.Max(fullAt, now) + interval;
            if (_fullAt.Count >= _sweepAt) Sweep(now);
            return true;
        }
    }

    private void Sweep(long now)
    {
        foreach (var (key, fullAt) in _fullAt)
            if (fullAt <= now) _fullAt.Remove(key);
        _sweepAt = Math.Max(FirstSweep, 2 * _fullAt.Count);
    }
}
