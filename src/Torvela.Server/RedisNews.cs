using System.Globalization;
using StackExchange.Redis;

namespace Torvela.Server;

/// <summary>
/// What the servers sharing one Redis tell one another at once, through its publish and
/// subscribe: an account whose login key or ban changed, and a wrong-key count that is spent.
/// Each server also hears a beat of its own every <see cref="BeatEvery"/>; while the beats do
/// not come back in order, what it keeps from the news (<see cref="LoginCache"/>, the spent
/// counts) is not trusted, and when they come back it is dropped (<see cref="Regained"/>),
/// since news may have been missed in between.
/// </summary>
public sealed class RedisNews : IDisposable
{
    public static readonly TimeSpan BeatEvery = TimeSpan.FromMilliseconds(250);

    private readonly IConnectionMultiplexer _redis;
    private readonly ISubscriber _subscriber;
    private readonly RedisChannel _news, _beat;
    private readonly Outage? _outage;
    private readonly Action<string> _log;
    private readonly TimeProvider _time = TimeProvider.System;
    private readonly long _freshTicks;
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _stop = new();
    private long _heardAt, _trustedSince, _lastBeat, _sentBeat;

    /// <summary>An account's login key or ban changed.</summary>
    public event Action<long>? AccountChanged;

    /// <summary>A count is spent until a time (Unix microseconds): the key and the time.</summary>
    public event Action<string, long>? Spent;

    /// <summary>The news is heard again after a gap, in which some may have been missed.</summary>
    public event Action? Regained;

    private RedisNews(IConnectionMultiplexer redis, Outage? outage, Action<string> log, string prefix)
    {
        (_redis, _outage, _log) = (redis, outage, log);
        _subscriber = redis.GetSubscriber();
        _news = NewsChannel(prefix);
        _beat = RedisChannel.Literal(prefix + "beat:" + Guid.NewGuid().ToString("N"));
        _freshTicks = (long)(LoginCache.Fresh.TotalSeconds * _time.TimestampFrequency);
        _heardAt = _time.GetTimestamp() - 2 * _freshTicks;
    }

    /// <summary>Subscribes on <paramref name="redis"/>, under channel names that start with <paramref name="prefix"/>.</summary>
    public static async Task<RedisNews> StartAsync(IConnectionMultiplexer redis, Outage? outage, Action<string> log, string prefix = "torvela:")
    {
        var news = new RedisNews(redis, outage, log, prefix);
        redis.ConnectionFailed += news.Lost;
        redis.ConnectionRestored += news.Lost;
        await news._subscriber.SubscribeAsync(news._news, news.Heard).ConfigureAwait(false);
        await news._subscriber.SubscribeAsync(news._beat, news.HeardBeat).ConfigureAwait(false);
        _ = Task.Run(news.BeatAsync);
        return news;
    }

    /// <summary>Whether every piece of news sent until a moment ago has been heard.</summary>
    public bool IsTrusted => _time.GetTimestamp() - Volatile.Read(ref _heardAt) < _freshTicks;

    /// <summary>As <see cref="IsTrusted"/>, and heard without a gap for <paramref name="span"/> at least.</summary>
    public bool IsTrustedFor(TimeSpan span)
    {
        var now = _time.GetTimestamp();
        lock (_lock) return now - _heardAt < _freshTicks && _time.GetElapsedTime(_trustedSince, now) >= span;
    }

    /// <summary>
    /// While <see cref="IsTrusted"/>, when the news began to be heard without a gap (a timestamp);
    /// otherwise null. The same value later means no news was missed in between.
    /// </summary>
    public long? TrustedSince
    {
        get
        {
            var now = _time.GetTimestamp();
            lock (_lock) return now - _heardAt < _freshTicks ? _trustedSince : null;
        }
    }

    /// <summary>
    /// Tells every server that the account's login key or ban changed, once the change is
    /// committed. A Redis fault is logged: the others then hear nothing, and the entry they keep
    /// ages out (<see cref="LoginCache.MaxAge"/>) unless their own news breaks off too.
    /// </summary>
    public async Task TellAccountAsync(long id)
    {
        try
        {
            await _subscriber.PublishAsync(_news, AccountMessage(id)).ConfigureAwait(false);
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            _outage?.Failed(e);
            _log($"account {id}: its change was not told to the other servers ({e.GetType().Name})");
        }
    }

    /// <summary>Tells the servers on the Redis at <paramref name="address"/> that the account's login key or ban changed, from a process of its own.</summary>
    public static async Task TellOnceAsync(string address, long id, string prefix = "torvela:")
    {
        using var redis = await ConnectionMultiplexer.ConnectAsync(RedisSettings.Of(address)).ConfigureAwait(false);
        await redis.GetSubscriber().PublishAsync(NewsChannel(prefix), AccountMessage(id)).ConfigureAwait(false);
    }

    private static RedisChannel NewsChannel(string prefix) => RedisChannel.Literal(prefix + "news");

    private static string AccountMessage(long id) => "a " + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tells every server, without waiting, that a count is spent until <paramref name="until"/> (Unix microseconds).</summary>
    public void TellSpent(string key, long until)
    {
        try
        {
            _subscriber.Publish(_news, "s " + until.ToString(CultureInfo.InvariantCulture) + " " + key, CommandFlags.FireAndForget);
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            // The gap shows as missing beats: no server trusts its notes until they are heard again.
        }
    }

    private void Heard(RedisChannel channel, RedisValue message)
    {
        var text = (string?)message;
        if (text is null || text.Length < 3 || text[1] != ' ') return;
        if (text[0] == 'a' && long.TryParse(text.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            AccountChanged?.Invoke(id);
        }
        else if (text[0] == 's')
        {
            var space = text.IndexOf(' ', 2);
            if (space > 2 && long.TryParse(text.AsSpan(2, space - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var until))
                Spent?.Invoke(text[(space + 1)..], until);
        }
    }

    // A beat out of order, or late, means beats were lost: news may have been too.
    private void HeardBeat(RedisChannel channel, RedisValue message)
    {
        if (!message.TryParse(out long beat)) return;
        lock (_lock)
        {
            var now = _time.GetTimestamp();
            if (now - _heardAt >= _freshTicks || beat != _lastBeat + 1)
            {
                Regained?.Invoke();
                _trustedSince = now;
            }
            _lastBeat = beat;
            _heardAt = now;
        }
    }

    // A connection that broke or was made again may have dropped news: the next beat starts afresh.
    private void Lost(object? sender, ConnectionFailedEventArgs e)
    {
        lock (_lock) _heardAt = _time.GetTimestamp() - 2 * _freshTicks;
    }

    private async Task BeatAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _subscriber.Publish(_beat, ++_sentBeat, CommandFlags.FireAndForget);
            }
            catch (Exception e) when (Outage.IsRedisFault(e))
            {
                // Heard as a gap in the beats.
            }
            try
            {
                await Task.Delay(BeatEvery, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _redis.ConnectionFailed -= Lost;
        _redis.ConnectionRestored -= Lost;
        _stop.Cancel();
        _stop.Dispose();
        try
        {
            _subscriber.Unsubscribe(_news, Heard, CommandFlags.FireAndForget);
            _subscriber.Unsubscribe(_beat, HeardBeat, CommandFlags.FireAndForget);
        }
        catch (Exception e) when (Outage.IsRedisFault(e))
        {
            // Gone with the connection anyway.
        }
    }
}
