using Torvela.Protocol;
using System.Globalization;
using StackExchange.Redis;

namespace Torvela.Server.Presence;

/// <summary>
/// Presence shared by every server that names the same Redis: a report from one is in the next
/// answer of all. Each report is one script run in Redis, so it is a single round trip and is
/// seen whole or not at all by the others. Kept there, under one key prefix:
/// <list type="bullet">
/// <item>"e": a hash of lobby id to the player's entry, as "x y stage seen costume line nick/chat" (line: when the chat line was taken, 0 for none);</item>
/// <item>"s": a sorted set of lobby ids by the time last seen (Unix microseconds), for expiry;</item>
/// <item>"c" stage:column:row: one hash per cell of a grid over each stage, lobby id to "x y".</item>
/// </list>
/// The script looks outward from the reporter's cell, reads whole entries only of the nearest,
/// and returns them and those at nearly the same distance as the last of them, in no order; the
/// order is decided here, in the same single-precision arithmetic as <see cref="InMemoryPresence"/>,
/// so both answer the same question the same way.
/// </summary>
public sealed class RedisPresence : IPresence
{
    // The script measures in double precision, so it also returns those at nearly the distance of
    // the last one asked for, so that rounding never decides who is in; a crowd standing on one
    // spot is cut at this many times the number asked for.
    private const int SlackFactor = 4;

    // The cells of the grid each stage is kept on, in town units: with the town 4800 by 379 this
    // gives 101 by 8 cells, so that the 50 nearest of a busy town lie within a few rings of cells.
    private const float CellSize = 48;
    private static readonly int Columns = (int)((TownRules.MaxX - TownRules.MinX) / CellSize) + 1;
    private static readonly int Rows = (int)((TownRules.MaxY - TownRules.MinY) / CellSize) + 1;

    // Shared by both scripts: the grid, and forgetting one entry.
    private const string Common = """
        local p = ARGV[1]
        local entries, seens = p .. 'e', p .. 's'
        local size, minx, miny, cols, rows = tonumber(ARGV[2]), tonumber(ARGV[3]), tonumber(ARGV[4]), tonumber(ARGV[5]), tonumber(ARGV[6])
        local function cellOf(cx, cy)
          local c, r = math.floor((cx - minx) / size), math.floor((cy - miny) / size)
          if c < 0 then c = 0 elseif c >= cols then c = cols - 1 end
          if r < 0 then r = 0 elseif r >= rows then r = rows - 1 end
          return c, r
        end
        local function cellKey(st, c, r) return p .. 'c' .. st .. ':' .. c .. ':' .. r end
        -- The cell an entry was placed in, from the entry itself.
        local function cellOfEntry(e)
          local ex, ey, es = string.match(e, '^(%S+) (%S+) (%S+)')
          return cellKey(es, cellOf(tonumber(ex), tonumber(ey)))
        end
        local function forget(who)
          local e = redis.call('HGET', entries, who)
          if e then redis.call('HDEL', cellOfEntry(e), who) end
          redis.call('HDEL', entries, who)
          redis.call('ZREM', seens, who)
        end
        """;

    private const string ReportScript = Common + "\n" + """
        local id, xs, ys, stage, seen, cutoff = ARGV[7], ARGV[8], ARGV[9], ARGV[10], ARGV[11], ARGV[12]
        local costume, nick, max, default, ttl, slack = ARGV[13], ARGV[14], tonumber(ARGV[15]), ARGV[16], ARGV[17], tonumber(ARGV[18])
        local line, chat, keepFrom = ARGV[19], ARGV[20], tonumber(ARGV[21])
        for _, g in ipairs(redis.call('ZRANGEBYSCORE', seens, '-inf', '(' .. cutoff)) do forget(g) end
        local x, y = tonumber(xs), tonumber(ys)
        local c0, r0 = cellOf(x, y)
        local here = cellKey(stage, c0, r0)
        local before = redis.call('HGET', entries, id)
        if before then
          local was = cellOfEntry(before)
          if was ~= here then redis.call('HDEL', was, id) end
          if costume == '' then costume = string.match(before, '^%S+ %S+ %S+ %S+ (%S+)') end
          -- A report without a line keeps the last one while it is fresh; the nickname's length is in bytes.
          local bl, nb, tail = string.match(before, '^%S+ %S+ %S+ %S+ %S+ (%d+) (%d+):(.*)$')
          if line == '0' and bl and tonumber(bl) >= keepFrom then
            line = bl
            chat = string.sub(tail, tonumber(nb) + 1)
          end
        end
        if costume == '' then costume = default end
        local entry = xs .. ' ' .. ys .. ' ' .. stage .. ' ' .. seen .. ' ' .. costume .. ' ' .. line .. ' ' .. nick .. chat
        redis.call('HSET', entries, id, entry)
        redis.call('ZADD', seens, seen, id)
        redis.call('HSET', here, id, xs .. ' ' .. ys)
        redis.call('PEXPIRE', entries, ttl)
        redis.call('PEXPIRE', seens, ttl)
        redis.call('PEXPIRE', here, ttl)
        local out = { entry }
        if max <= 0 then return out end
        -- Outward from the reporter's cell, ring by ring, as the in-memory grid does; distances in
        -- double precision, with room to spare wherever they decide who is in. Side by side arrays,
        -- so that a candidate costs no table of its own.
        local ds, ids, n = {}, {}, 0
        local lastRing = math.max(c0, cols - 1 - c0, r0, rows - 1 - r0)
        for ring = 0, lastRing do
          -- Every cell of this ring lies at least ring - 1 whole cells away: once that many are
          -- nearer than that, nothing further out can be among the nearest.
          if ring > 0 and n >= max then
            local bound = (ring - 1) * size
            bound = (bound * bound - 1e-3) / (1 + 1e-5)
            local nearer = 0
            for i = 1, n do
              if ds[i] < bound then nearer = nearer + 1 end
            end
            if nearer >= max then break end
          end
          for row = math.max(0, r0 - ring), math.min(rows - 1, r0 + ring) do
            local step = 1
            if ring > 0 and row ~= r0 - ring and row ~= r0 + ring then step = 2 * ring end
            for col = c0 - ring, c0 + ring, step do
              if col >= 0 and col < cols then
                local kv = redis.call('HGETALL', cellKey(stage, col, row))
                for i = 1, #kv, 2 do
                  if kv[i] ~= id then
                    local ex, ey = string.match(kv[i + 1], '^(%S+) (%S+)')
                    local dx, dy = tonumber(ex) - x, tonumber(ey) - y
                    n = n + 1
                    ds[n] = dx * dx + dy * dy
                    ids[n] = kv[i]
                  end
                end
              end
            end
          end
        end
        local kept = {}
        if n < max then
          for i = 1, n do kept[i] = ids[i] end
        else
          local sorted = {}
          for i = 1, n do sorted[i] = ds[i] end
          table.sort(sorted)
          local limit = sorted[max] * (1 + 1e-5) + 1e-6
          local near = {}
          for i = 1, n do
            if ds[i] <= limit then near[#near + 1] = i end
          end
          -- Only a crowd on one spot keeps more than a few over: then the lowest ids of it.
          if #near > max * slack then
            table.sort(near, function(a, b) return ds[a] < ds[b] or (ds[a] == ds[b] and tonumber(ids[a]) < tonumber(ids[b])) end)
            for i = #near, max * slack + 1, -1 do near[i] = nil end
          end
          for i, k in ipairs(near) do kept[i] = ids[k] end
        end
        for i = 1, #kept, 500 do
          local chunk = { unpack(kept, i, math.min(i + 499, #kept)) }
          local es = redis.call('HMGET', entries, unpack(chunk))
          for j, e in ipairs(es) do
            if e then
              out[#out + 1] = e
              out[#out + 1] = tonumber(chunk[j])
            end
          end
        end
        return out
        """;

    private const string LeaveScript = Common + "\n" + """
        forget(ARGV[7])
        return 0
        """;

    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly RedisValue[] _grid;
    private readonly long _windowMicroseconds;
    private readonly Outage? _outage;

    /// <summary>
    /// Presence in the Redis that <paramref name="redis"/> is connected to, under keys starting
    /// with <paramref name="prefix"/> (servers that share their players name the same prefix).
    /// </summary>
    public RedisPresence(IConnectionMultiplexer redis, string prefix = "torvela:presence:") : this(redis, prefix, TownRules.Window) { }

    /// <summary>Presence that refuses at once while <paramref name="outage"/> knows Redis to be down, and tells it when Redis stops answering.</summary>
    public RedisPresence(IConnectionMultiplexer redis, Outage outage, string prefix = "torvela:presence:") : this(redis, prefix, TownRules.Window, outage) { }

    public RedisPresence(IConnectionMultiplexer redis, string prefix, TimeSpan window, Outage? outage = null)
    {
        _outage = outage;
        if (window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(window), "the presence window must be positive");
        _db = redis.GetDatabase();
        // One hash slot for every key of the prefix, so the script's keys stay together on a cluster.
        _prefix = prefix.Contains('{', StringComparison.Ordinal) ? prefix : "{" + prefix + "}";
        _windowMicroseconds = window.Ticks / TimeSpan.TicksPerMicrosecond;
        _grid = [_prefix, Text(CellSize), Text(TownRules.MinX), Text(TownRules.MinY), Columns, Rows];
    }

    public async ValueTask<PresenceView> ReportAsync(PresenceReport report, DateTimeOffset now, int maxOthers)
    {
        _outage?.ThrowIfDown();
        var (x, y) = GameRules.IntoTown(report.X, report.Y);
        var seen = Microseconds(now);
        // The costume is one word in the entry; one of the wrong shape keeps the last, as none does.
        var costume = report.Costume is { } c && c.Length > 0 && !c.Any(char.IsWhiteSpace) ? c : "";
        var result = (RedisResult[])(await Guarded(_db.ScriptEvaluateAsync(ReportScript, values:
        [
            .. _grid, Text(report.LobbyId), Text(x), Text(y), Text(report.Stage), Text(seen), Text(seen - _windowMicroseconds),
            costume, Nick(report.NickName), Math.Max(0, maxOthers), TownRules.DefaultCostume,
            Text(2 * _windowMicroseconds / 1000), SlackFactor,
            Text(report.ChatLine), report.ChatLine == 0 ? "" : report.Chat, Text(PresenceReport.KeepLineFrom(now)),
        ])).ConfigureAwait(false))!;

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
    {
        _outage?.ThrowIfDown();
        return (int)await Guarded(_db.SortedSetLengthAsync(_prefix + "s", Microseconds(now) - _windowMicroseconds)).ConfigureAwait(false);
    }

    public async ValueTask LeaveAsync(int lobbyId)
    {
        _outage?.ThrowIfDown();
        await Guarded(_db.ScriptEvaluateAsync(LeaveScript, values: [.. _grid, Text(lobbyId)])).ConfigureAwait(false);
    }

    // Refused at once while Redis is known down; a call that finds it out of reach says so.
    private async Task<T> Guarded<T>(Task<T> call)
    {
        try
        {
            return await call.ConfigureAwait(false);
        }
        catch (Exception e) when (_outage is not null && Outage.IsRedisFault(e))
        {
            _outage.Failed(e);
            throw;
        }
    }

    private static long Microseconds(DateTimeOffset t) => (t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;

    // The nickname's length first, in UTF-8 bytes as the script counts, so neither text needs a separator of its own.
    private static string Nick(string nickName) => Text(System.Text.Encoding.UTF8.GetByteCount(nickName)) + ":" + nickName;

    private static PresenceEntry Parse(int lobbyId, string entry)
    {
        var parts = entry.Split(' ', 6);
        var micro = long.Parse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var rest = parts[5];
        var space = rest.IndexOf(' ', StringComparison.Ordinal);
        var colon = rest.IndexOf(':', StringComparison.Ordinal);
        long line = 0;
        int nickEnd;
        if (space >= 0 && (colon < 0 || space < colon))
        {
            line = long.Parse(rest.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture);
            rest = rest[(space + 1)..];
            colon = rest.IndexOf(':', StringComparison.Ordinal);
            var nickBytes = int.Parse(rest.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture);
            nickEnd = Utf16Length(rest.AsSpan(colon + 1), nickBytes) + colon + 1;
        }
        else
        {
            // Written by a server from before chat lines were numbered: no line, and the nickname's length in UTF-16 units.
            nickEnd = int.Parse(rest.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture) + colon + 1;
        }
        return new PresenceEntry(
            lobbyId,
            rest[(colon + 1)..nickEnd],
            float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
            float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture),
            parts[4],
            rest[nickEnd..],
            int.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            DateTimeOffset.UnixEpoch.AddTicks(micro * TimeSpan.TicksPerMicrosecond),
            line);
    }

    // How many UTF-16 units of the text make up its first utf8Bytes bytes in UTF-8.
    private static int Utf16Length(ReadOnlySpan<char> text, int utf8Bytes)
    {
        var at = 0;
        for (var bytes = 0; bytes < utf8Bytes && at < text.Length; at++)
            bytes += text[at] switch
            {
                < '\u0080' => 1,
                < '\u0800' => 2,
                _ when char.IsSurrogate(text[at]) => 2,
                _ => 3,
            };
        return at;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Text(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
