using Torvela.Server.Guards;
using Torvela.Server.Presence;

namespace Torvela.Server;

/// <summary>
/// A connection to Redis and what servers share through it: the town, the news of logins and
/// bans, and the wrong-key counts.
/// </summary>
internal sealed class RedisTown : IAsyncDisposable
{
    private readonly StackExchange.Redis.ConnectionMultiplexer _redis;

    /// <summary>Whether Redis is known down, as the requests and the town found it.</summary>
    public Outage Outage { get; }

    public RedisPresence Presence { get; }

    public RedisNews News { get; }

    public IKeyCounts KeyCounts { get; }

    private RedisTown(StackExchange.Redis.ConnectionMultiplexer redis, Outage outage, RedisPresence presence, RedisNews news, IKeyCounts keyCounts)
    {
        (_redis, Outage, Presence, News, KeyCounts) = (redis, outage, presence, news, keyCounts);
    }

    /// <summary>Connects, and reads the town the other servers keep before the first report is answered.</summary>
    public static async Task<RedisTown> ConnectAsync(string address, GameServerOptions options, CancellationToken cancel)
    {
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(RedisSettings.Of(address)).ConfigureAwait(false);
        Outage? outage = null;
        RedisPresence? presence = null;
        RedisNews? news = null;
        try
        {
            outage = new Outage("Redis", () => redis.GetDatabase().PingAsync(), options.Log);
            presence = new RedisPresence(redis, outage, log: options.Log);
            await presence.Filled.WaitAsync(TimeSpan.FromSeconds(10), cancel).ConfigureAwait(false);
            news = await RedisNews.StartAsync(redis, outage, options.Log).ConfigureAwait(false);
            return new RedisTown(redis, outage, presence, news, new RedisKeyCounts(redis, outage, options.Clock, news: news));
        }
        catch
        {
            news?.Dispose();
            if (presence is not null) await presence.DisposeAsync().ConfigureAwait(false);
            outage?.Dispose();
            redis.Dispose();
            throw;
        }
    }

    // The town sends what it took in last before the connection goes.
    public async ValueTask DisposeAsync()
    {
        await Presence.DisposeAsync().ConfigureAwait(false);
        News.Dispose();
        Outage.Dispose();
        _redis.Dispose();
    }
}
