using System.Globalization;
using StackExchange.Redis;

namespace Torvela.Server.Presence;

/// <summary>
/// Presence shared by every server that names the same Redis: a report from one is in the next
/// answer of all. Each report is one script run in Redis, so it is a single round trip and is
/// seen whole or not at all by the others. Kept there, under one key prefix:
/// <list type="bullet">
/// <item>"e": a hash of lobby id to the player's entry, as "x y stage seen costume nick/chat";</item>
/// <item>"s": a sorted set of lobby ids by the time last seen (Unix microseconds), for expiry;</item>
/// <item>"x" and the stage: a sorted set of that stage's lobby ids by x, for the nearest.</item>
/// </list>
/// The script narrows the nearest down to a band of x round the reporter and returns them and
/// those at nearly the same distance as the last of them, in no order; the order is decided here,
/// in the same single-precision arithmetic as <see cref="InMemoryPresence"/>, so both answer the
/// same question the same way.
/// </summary>
public sealed class RedisPresence : IPresence
{
    // The script measures in double precision, so it also returns those at nearly the distance of
    // the last one asked for, so that rounding never decides who is in; a crowd standing on one
    // spot is cut at this many times the number asked for.
    private const int SlackFactor = 4;

    private const string ReportScript = """
        local p = ARGV[1]
        local id, xs, ys, stage, seen, cutoff = ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6], ARGV[7]
        local costume, rest, max, default, ttl, width = ARGV[8], ARGV[9], tonumber(ARGV[10]), ARGV[11], ARGV[12], tonumber(ARGV[13])
        local slack = tonumber(ARGV[14])
        local entries, seens = p .. 'e', p .. 's'
        local gone = redis.call('ZRANGEBYSCORE', seens, '-inf', '(' .. cutoff)
        for _, g in ipairs(gone) do
          local e = redis.call('HGET', entries, g)
          if e then redis.call('ZREM', p .. 'x' .. string.match(e, '^%S+ %S+ (%S+)'), g) end
          redis.call('HDEL', entries, g)
        end
        if #gone > 0 then redis.call('ZREMRANGEBYSCORE', seens, '-inf', '(' .. cutoff) end
        local before = redis.call('HGET', entries, id)
        if before then
          local bs, bc = string.match(before, '^%S+ %S+ (%S+) %S+ (%S+)')
          if bs ~= stage then redis.call('ZREM', p .. 'x' .. bs, id) end
          if costume == '' then costume = bc end
        end
        if costume == '' then costume = default end
        local entry = xs .. ' ' .. ys .. ' ' .. stage .. ' ' .. seen .. ' ' .. costume .. ' ' .. rest
        local along = p .. 'x' .. stage
        local x, y = tonumber(xs), tonumber(ys)
        redis.call('HSET', entries, id, entry)
        redis.call('ZADD', seens, seen, id)
        redis.call('ZADD', along, x, id)
        redis.call('PEXPIRE', entries, ttl)
        redis.call('PEXPIRE', seens, ttl)
        redis.call('PEXPIRE', along, ttl)
        local out = { entry }
        if max <= 0 then return out end
        -- Bounds written out in full, so that the bands that meet at one never both hold a player.
        local function num(v) return string.format('%.17g', v) end
        -- Adds to found everyone whose x lies from lo to hi, with the square of their distance, in no order.
        local function add(found, lo, hi)
          local ids = redis.call('ZRANGEBYSCORE', along, lo, hi)
          for i = 1, #ids, 500 do
            local chunk = { unpack(ids, i, math.min(i + 499, #ids)) }
            local es = redis.call('HMGET', entries, unpack(chunk))
            for j, e in ipairs(es) do
              local other = chunk[j]
              if e and other ~= id then
                local ex, ey = string.match(e, '^(%S+) (%S+)')
                local dx, dy = tonumber(ex) - x, tonumber(ey) - y
                found[#found + 1] = { dx * dx + dy * dy, tonumber(other), e }
              end
            end
          end
          return found
        end
        local function kth(found)
          local ds = {}
          for i, f in ipairs(found) do ds[i] = f[1] end
          table.sort(ds)
          return ds[max]
        end
        -- Widen the band until it holds enough others (the count includes the reporter); then
        -- everyone nearer than the last of them lies within that distance in x, so one more look
        -- that wide finds them all.
        local r = 4
        while r < width and redis.call('ZCOUNT', along, num(x - r), num(x + r)) <= max do r = r * 2 end
        local found = add({}, num(x - r), num(x + r))
        if #found >= max then
          local reach = math.sqrt(kth(found)) * (1 + 1e-5) + 1e-3
          if reach > r then
            add(found, num(x - reach), '(' .. num(x - r))
            add(found, '(' .. num(x + r), num(x + reach))
          end
          local limit = kth(found) * (1 + 1e-5) + 1e-6
          local kept = {}
          for _, f in ipairs(found) do
            if f[1] <= limit then kept[#kept + 1] = f end
          end
          -- Only a crowd on one spot keeps more than a few over: then the lowest ids of it.
          if #kept > max * slack then
            table.sort(kept, function(a, b) return a[1] < b[1] or (a[1] == b[1] and a[2] < b[2]) end)
            for i = #kept, max * slack + 1, -1 do kept[i] = nil end
          end
          found = kept
        end
        for _, f in ipairs(found) do
          out[#out + 1] = f[3]
          out[#out + 1] = f[2]
        end
        return out
        """;

    private const string LeaveScript = """
        local p, id = ARGV[1], ARGV[2]
        local e = redis.call('HGET', p .. 'e', id)
        if e then redis.call('ZREM', p .. 'x' .. string.match(e, '^%S+ %S+ (%S+)'), id) end
        redis.call('HDEL', p .. 'e', id)
        redis.call('ZREM', p .. 's', id)
        return 0
        """;

    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly long _windowMicroseconds;

    /// <summary>
    /// Presence in the Redis that <paramref name="redis"/> is connected to, under keys starting
    /// with <paramref name="prefix"/> (servers that share their players name the same prefix).
    /// </summary>
    public RedisPresence(IConnectionMultiplexer redis, string prefix = "torvela:presence:") : this(redis, prefix, TownRules.Window) { }

    public RedisPresence(IConnectionMultiplexer redis, string prefix, TimeSpan window)
    {
        if (window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(window), "the presence window must be positive");
        _db = redis.GetDatabase();
        // One hash slot for every key of the prefix, so the script's keys stay together on a cluster.
        _prefix = prefix.Contains('{', StringComparison.Ordinal) ? prefix : "{" + prefix + "}";
        _windowMicroseconds = window.Ticks / TimeSpan.TicksPerMicrosecond;
    }

    public async ValueTask<PresenceView> ReportAsync(PresenceReport report, DateTimeOffset now, int maxOthers)
    {
        float x = TownRules.ClampX(report.X), y = TownRules.ClampY(report.Y);
        var seen = Microseconds(now);
        // The costume is one word in the entry; one of the wrong shape keeps the last, as none does.
        var costume = report.Costume is { } c && c.Length > 0 && !c.Any(char.IsWhiteSpace) ? c : "";
        var result = (RedisResult[])(await _db.ScriptEvaluateAsync(ReportScript, values:
        [
            _prefix, Text(report.LobbyId), Text(x), Text(y), Text(report.Stage), Text(seen), Text(seen - _windowMicroseconds),
            costume, Rest(report.NickName, report.Chat), Math.Max(0, maxOthers), TownRules.DefaultCostume,
            Text(2 * _windowMicroseconds / 1000), Text(TownRules.MaxX - TownRules.MinX), SlackFactor,
        ]).ConfigureAwait(false))!;

        var self = Parse(report.LobbyId, (string)result[0]!) with { Seen = now };
        if (maxOthers <= 0) return new PresenceView(self, []);
        var others = new (float Distance, PresenceEntry Entry)[(result.Length - 1) / 2];
        for (var i = 0; i < others.Length; i++)
        {
            var entry = Parse((int)result[2 + 2 * i], (string)result[1 + 2 * i]!);
            float dx = entry.X - x, dy = entry.Y - y;
            others[i] = (dx * dx + dy * dy, entry);
        }
        Array.Sort(others, static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Entry.LobbyId.CompareTo(b.Entry.LobbyId));
        var nearest = new PresenceEntry[Math.Min(maxOthers, others.Length)];
        for (var i = 0; i < nearest.Length; i++) nearest[i] = others[i].Entry;
        return new PresenceView(self, nearest);
    }

    public async ValueTask<int> CountPresentAsync(DateTimeOffset now)
        => (int)await _db.SortedSetLengthAsync(_prefix + "s", Microseconds(now) - _windowMicroseconds).ConfigureAwait(false);

    public async ValueTask LeaveAsync(int lobbyId)
        => await _db.ScriptEvaluateAsync(LeaveScript, values: [_prefix, Text(lobbyId)]).ConfigureAwait(false);

    private static long Microseconds(DateTimeOffset t) => (t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;

    // The nickname's length first, so neither text needs a separator of its own.
    private static string Rest(string nickName, string chat) => Text(nickName.Length) + ":" + nickName + chat;

    private static PresenceEntry Parse(int lobbyId, string entry)
    {
        var parts = entry.Split(' ', 6);
        var rest = parts[5];
        var colon = rest.IndexOf(':', StringComparison.Ordinal);
        var nickLength = int.Parse(rest.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture);
        var micro = long.Parse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new PresenceEntry(
            lobbyId,
            rest.Substring(colon + 1, nickLength),
            float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture),
            parts[4],
            rest[(colon + 1 + nickLength)..],
            int.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            DateTimeOffset.UnixEpoch.AddTicks(micro * TimeSpan.TicksPerMicrosecond));
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
