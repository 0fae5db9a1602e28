using System.Globalization;
using StackExchange.Redis;

namespace Torvela.Server.Guards;

/// <summary>
/// The counts in Redis, shared by every server that names it, on the servers' wall clock (the one
/// clock they share). While Redis does not answer, each server counts in its own memory instead:
/// guesses stay limited, per server, and no request waits on Redis.
/// </summary>
/// <remarks>
/// A count becomes spent only when one is taken, so with <see cref="RedisNews"/> every take that
/// spends a key tells all servers until when, and asking whether a count is left costs no round
/// trip: a key no server told of has one left. The notes are trusted once the news has been
/// heard without a gap for the key's whole period, since a key stays spent no longer than that;
/// before then, a key asked of Redis once is answered from the notes while the news that has been
/// heard since before that ask goes on without a gap.
/// </remarks>
public sealed class RedisKeyCounts : IKeyCounts
{
    // The same arithmetic as Refill, on one key: its value is the time (Unix microseconds) at
    // which it is full again, and it expires then. The answer is whether a count was left (and
    // taken), and from when one is left again (0: now).
    private const string Script = """
        local now, interval, period = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local full = tonumber(redis.call('GET', KEYS[1]) or ARGV[1])
        local ahead = full - now
        if ahead < 0 then ahead = 0 end
        local left = 0
        if period - ahead >= interval then
          left = 1
          if ARGV[4] == '1' then
            if full < now then full = now end
            full = full + interval
            redis.call('SET', KEYS[1], string.format('%.0f', full), 'PX', math.ceil((full - now) / 1000) + 1)
          end
        end
        local spent = full - period + interval
        if spent <= now then spent = 0 end
        return {left, string.format('%.0f', spent)}
        """;

    private const int FirstSweep = 1024;
    private const int MostAsked = 100_000;

    private readonly IDatabase _db;
    private readonly Outage _outage;
    private readonly TimeProvider _clock;
    private readonly string _prefix;
    private readonly RedisNews? _news;
    private readonly MemoryKeyCounts _fallback;
    private readonly Dictionary<string, long> _spentUntil = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _sweepAt = FirstSweep;
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private long _askedSince;

    public RedisKeyCounts(IConnectionMultiplexer redis, Outage outage, TimeProvider clock, string prefix = "torvela:keys:", RedisNews? news = null)
    {
        (_db, _outage, _clock, _prefix, _news) = (redis.GetDatabase(), outage, clock, prefix, news);
        _fallback = new MemoryKeyCounts(clock);
        if (news is not null) news.Spent += Note;
    }

    public ValueTask<bool> LeftAsync(string key, int limit, TimeSpan period)
    {
        if (!_outage.IsDown && _news is not null && (_news.IsTrustedFor(period) || WasAsked(key))) return ValueTask.FromResult(!IsNoted(key, Now()));
        return UseAsync(key, limit, period, take: false);
    }

    public ValueTask<bool> TakeAsync(string key, int limit, TimeSpan period) => UseAsync(key, limit, period, take: true);

    private async ValueTask<bool> UseAsync(string key, int limit, TimeSpan period, bool take)
    {
        if (_outage.IsDown) return await Fallback(key, limit, period, take).ConfigureAwait(false);
        var now = Now();
        var periodMicro = period.Ticks / TimeSpan.TicksPerMicrosecond;
        var interval = Math.Max(1, periodMicro / limit);
        var heardSince = _news?.TrustedSince;
        try
        {
            var result = (RedisResult[])(await _db.ScriptEvaluateAsync(Script, [_prefix + key], [Text(now), Text(interval), Text(interval * limit), take ? "1" : "0"]).ConfigureAwait(false))!;
            var spentUntil = long.Parse((string)result[1]!, NumberStyles.None, CultureInfo.InvariantCulture);
            if (spentUntil > 0 && _news is not null)
            {
                Note(key, spentUntil);
                if (take) _news.TellSpent(key, spentUntil);
            }
            if (heardSince is { } since) Asked(key, since);
            return (int)result[0] == 1;
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            _outage.Failed(e);
            return await Fallback(key, limit, period, take).ConfigureAwait(false);
        }
    }

    private void Note(string key, long until)
    {
        lock (_lock)
        {
            if (_spentUntil.TryGetValue(key, out var known) && known >= until) return;
            _spentUntil[key] = until;
            if (_spentUntil.Count < _sweepAt) return;
            var now = Now();
            foreach (var (k, u) in _spentUntil)
                if (u <= now) _spentUntil.Remove(k);
            _sweepAt = Math.Max(FirstSweep, 2 * _spentUntil.Count);
        }
    }

    // Every spend after the ask is told, so the notes are as good as Redis for this key until a gap.
    private void Asked(string key, long since)
    {
        if (_news!.TrustedSince != since) return;
        lock (_lock)
        {
            if (_askedSince != since || _asked.Count >= MostAsked)
            {
                _asked.Clear();
                _askedSince = since;
            }
            _asked.Add(key);
        }
    }

    private bool WasAsked(string key)
    {
        if (_news!.TrustedSince is not { } since) return false;
        lock (_lock) return _askedSince == since && _asked.Contains(key);
    }

    private bool IsNoted(string key, long now)
    {
        lock (_lock) return _spentUntil.TryGetValue(key, out var until) && until > now;
    }

    private long Now() => (_clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;

    private ValueTask<bool> Fallback(string key, int limit, TimeSpan period, bool take)
        => take ? _fallback.TakeAsync(key, limit, period) : _fallback.LeftAsync(key, limit, period);

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
