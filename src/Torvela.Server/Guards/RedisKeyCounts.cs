using System.Globalization;
using StackExchange.Redis;

namespace Torvela.Server.Guards;

/// <summary>
/// The counts in Redis, shared by every server that names it, on the servers' wall clock (the one
/// clock they share). While Redis does not answer, each server counts in its own memory instead:
/// guesses stay limited, per server, and no request waits on Redis.
/// </summary>
public sealed class RedisKeyCounts(IConnectionMultiplexer redis, Outage outage, TimeProvider clock, string prefix = "torvela:keys:") : IKeyCounts
{
    // The same arithmetic as Refill, on one key: its value is the time (Unix microseconds) at
    // which it is full again, and it expires then.
    private const string Script = """
        local now, interval, period = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local full = tonumber(redis.call('GET', KEYS[1]) or ARGV[1])
        local ahead = full - now
        if ahead < 0 then ahead = 0 end
        if period - ahead < interval then return 0 end
        if ARGV[4] == '1' then
          if full < now then full = now end
          full = full + interval
          redis.call('SET', KEYS[1], string.format('%.0f', full), 'PX', math.ceil((full - now) / 1000) + 1)
        end
        return 1
        """;

    private readonly IDatabase _db = redis.GetDatabase();
    private readonly MemoryKeyCounts _fallback = new(clock);

    public ValueTask<bool> LeftAsync(string key, int limit, TimeSpan period) => UseAsync(key, limit, period, take: false);

    public ValueTask<bool> TakeAsync(string key, int limit, TimeSpan period) => UseAsync(key, limit, period, take: true);

    private async ValueTask<bool> UseAsync(string key, int limit, TimeSpan period, bool take)
    {
        if (outage.IsDown) return await Fallback(key, limit, period, take).ConfigureAwait(false);
        var now = (clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;
        var periodMicro = period.Ticks / TimeSpan.TicksPerMicrosecond;
        var interval = Math.Max(1, periodMicro / limit);
        try
        {
            var result = await _db.ScriptEvaluateAsync(Script, [prefix + key], [Text(now), Text(interval), Text(interval * limit), take ? "1" : "0"]).ConfigureAwait(false);
            return (int)result == 1;
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            outage.Failed(e);
            return await Fallback(key, limit, period, take).ConfigureAwait(false);
        }
    }

    private ValueTask<bool> Fallback(string key, int limit, TimeSpan period, bool take)
        => take ? _fallback.TakeAsync(key, limit, period) : _fallback.LeftAsync(key, limit, period);

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
