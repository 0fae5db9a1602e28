using System.Globalization;
using StackExchange.Redis;
using Torvela.Protocol;

namespace Torvela.Server.Presence;

/// <summary>
/// Presence shared by every server that names the same Redis. Each server keeps the whole town in
/// its own memory (an <see cref="InMemoryPresence"/>) and answers a report from it at once; what
/// it takes in (reports and leaves, as kept, with the time they were seen) goes to the others a
/// few milliseconds later, many in one message (<see cref="TownBatch"/>) added to one stream
/// under the key prefix ("town"), and it applies theirs from that stream. Redis only keeps and
/// hands out the stream, trimmed to the presence window and a little more, so a server that
/// starts reads the town from it, and one that was cut off reads on from where it stopped.
/// While Redis cannot be reached the server answers from its own town (what the others had
/// reported before), sends what it took in meanwhile when Redis answers again, and says both in the log.
/// </summary>
public sealed class RedisPresence : IPresence, IAsyncDisposable, IDisposable
{
    // How long entries gather before they go out as one message, and how often the stream is read:
    // players report every 5 s, so a few milliseconds more is not seen, and few messages cost Redis little.
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(2);
    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(500);
    private const int ReadCount = 256;

    // Kept beyond the window, so that a server whose clock runs behind Redis's still finds every live entry.
    private static readonly TimeSpan Margin = TimeSpan.FromSeconds(2);

    private readonly InMemoryPresence _town;
    private readonly IDatabase _db;
    private readonly RedisKey _stream;
    private readonly TimeSpan _window;
    private readonly Outage? _outage;
    private readonly Action<string> _log;
    private readonly long _origin;
    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _filled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _pump;
    private List<PresenceEntry> _pending = new();
    private RedisValue _lastRead = "0-0";
    private long _lastAddedMs;
    private bool _cut;

    /// <summary>
    /// Presence in the Redis that <paramref name="redis"/> is connected to, under keys starting
    /// with <paramref name="prefix"/> (servers that share their players name the same prefix).
    /// </summary>
    public RedisPresence(IConnectionMultiplexer redis, string prefix = "torvela:presence:") : this(redis, prefix, TownRules.Window) { }

    /// <summary>Presence that leaves Redis alone while <paramref name="outage"/> knows it to be down, and tells it when Redis stops answering.</summary>
    public RedisPresence(IConnectionMultiplexer redis, Outage outage, string prefix = "torvela:presence:", Action<string>? log = null)
        : this(redis, prefix, TownRules.Window, outage, log) { }

    public RedisPresence(IConnectionMultiplexer redis, string prefix, TimeSpan window, Outage? outage = null, Action<string>? log = null)
    {
        _town = new InMemoryPresence(window);
        _window = window;
        _outage = outage;
        _log = log ?? (_ => { });
        _db = redis.GetDatabase();
        _stream = (prefix.Contains('{', StringComparison.Ordinal) ? prefix : "{" + prefix + "}") + "town";
        // Any number but 0 (this server's own in the town), new each start: a restarted server's
        // old entries are another server's, which it reads back from the stream.
        do _origin = Random.Shared.NextInt64(); while (_origin == 0);
        _pump = Task.Run(PumpAsync);
    }

    /// <summary>Done once the town kept in Redis has been read at start (or Redis was found out of reach).</summary>
    public Task Filled => _filled.Task;

    public ValueTask<PresenceView> ReportAsync(PresenceReport report, DateTimeOffset now, int maxOthers)
    {
        var view = _town.Report(report, now, maxOthers);
        Send(view.Self);
        return new(view);
    }

    public ValueTask<int> CountPresentAsync(DateTimeOffset now) => new(_town.CountPresent(now));

    public ValueTask LeaveAsync(int lobbyId)
    {
        // Forgets on every server what was seen up to the entry forgotten here, so that a report made
        // meanwhile on another server stays. A player this server does not know, with the whole town
        // read, has expired everywhere or never came.
        if (_town.Leave(lobbyId) is { } gone) Send(new PresenceEntry(lobbyId, "", 0, 0, "", "", GameRules.LeftTownStage, gone.Seen));
        return ValueTask.CompletedTask;
    }

    private void Send(PresenceEntry entry)
    {
        lock (_gate) _pending.Add(entry);
    }

    private async Task PumpAsync()
    {
        var entries = new List<PresenceEntry>();
        using var timer = new PeriodicTimer(Tick);
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (_outage is { IsDown: true })
                {
                    Cut("Redis is down");
                    _filled.TrySetResult();
                    Keep([]);
                    await Task.Delay(RetryEvery, _stop.Token).ConfigureAwait(false);
                    continue;
                }
                try
                {
                    await AddPendingAsync().ConfigureAwait(false);
                    await ReadAsync(entries).ConfigureAwait(false);
                    _filled.TrySetResult();
                    if (_cut)
                    {
                        _cut = false;
                        _log("the town is shared through Redis again");
                    }
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                    // Stopping: what was not sent is sent by DisposeAsync, if Redis answers.
                    return;
                }
                catch (Exception e)
                {
                    // Whatever went wrong, the town goes on from memory and the pump tries again.
                    if (Outage.IsRedisFault(e)) _outage?.Failed(e);
                    Cut($"{e.GetType().Name}: {LogLine.Of(e.Message)}");
                    _filled.TrySetResult();
                    await Task.Delay(RetryEvery, _stop.Token).ConfigureAwait(false);
                    continue;
                }
                await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        finally
        {
            _filled.TrySetResult();
        }
    }

    private void Cut(string why)
    {
        if (_cut) return;
        _cut = true;
        _log($"the town is not shared ({why}): this server answers from its own players and what the others reported last, until Redis answers again");
    }

    private async Task AddPendingAsync()
    {
        List<PresenceEntry> batch;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            batch = _pending;
            _pending = new List<PresenceEntry>(batch.Count);
        }
        try
        {
            var message = TownBatch.Write(_origin, batch);
            // Trimmed by Redis's own clock, read from the last message's id, so no server's clock has to agree with it.
            var id = _lastAddedMs == 0
                ? await _db.ExecuteAsync("XADD", _stream, "*", "b", message).ConfigureAwait(false)
                : await _db.ExecuteAsync("XADD", _stream, "MINID", "~", Text(_lastAddedMs - (long)(_window + Margin).TotalMilliseconds), "*", "b", message).ConfigureAwait(false);
            var text = (string)id!;
            _lastAddedMs = long.Parse(text.AsSpan(0, text.IndexOf('-', StringComparison.Ordinal)), NumberStyles.None, CultureInfo.InvariantCulture);
            // Gone with the last server, after the window: nothing in it would still count.
            _ = _db.KeyExpireAsync(_stream, 2 * (_window + Margin), flags: CommandFlags.FireAndForget);
        }
        catch
        {
            Keep(batch);
            throw;
        }
    }

    // What could not be sent goes first next time, less what has expired since by the newest report's clock.
    private void Keep(List<PresenceEntry> batch)
    {
        lock (_gate)
        {
            batch.AddRange(_pending);
            var newest = DateTimeOffset.MinValue;
            foreach (var e in batch)
                if (e.Stage != GameRules.LeftTownStage && e.Seen > newest) newest = e.Seen;
            var cutoff = newest == DateTimeOffset.MinValue ? newest : newest - _window;
            batch.RemoveAll(e => e.Stage != GameRules.LeftTownStage && e.Seen < cutoff);
            _pending = batch;
        }
    }

    private async Task ReadAsync(List<PresenceEntry> entries)
    {
        while (true)
        {
            var read = await _db.StreamReadAsync(_stream, _lastRead, ReadCount).ConfigureAwait(false);
            foreach (var message in read)
            {
                _lastRead = message.Id;
                var bytes = (byte[]?)message["b"];
                entries.Clear();
                // A message this server sent, or one it cannot read, changes nothing here.
                if (bytes is not null && TownBatch.TryRead(bytes, out var origin, entries) && origin != _origin && origin != 0)
                    _town.Apply(origin, entries);
            }
            if (read.Length < ReadCount) return;
        }
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        await _stop.CancelAsync().ConfigureAwait(false);
        await _pump.ConfigureAwait(false);
        // What came in last still reaches the others, unless Redis is out of reach.
        if (_outage is not { IsDown: true })
        {
            try
            {
                await AddPendingAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is RedisException or RedisTimeoutException or ObjectDisposedException)
            {
                // Sent by nobody: the others drop these entries at the end of the window.
            }
        }
        _stop.Dispose();
        _town.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
