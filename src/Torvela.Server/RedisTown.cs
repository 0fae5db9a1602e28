using Torvela.Server.Guards;
using Torvela.Server.Presence;

namespace Torvela.Server;

/// <summary>A connection to Redis and what servers share through it: the town and the wrong-key counts.</summary>
internal sealed class RedisTown : IDisposable
{
    private readonly StackExchange.Redis.ConnectionMultiplexer _redis;
    private readonly Outage _outage;

    public IPresence Presence { get; }
    public IKeyCounts KeyCounts { get; }

    private RedisTown(StackExchange.Redis.ConnectionMultiplexer redis, GameServerOptions options)
    {
        _redis = redis;
        _outage = new Outage("Redis", () => redis.GetDatabase().PingAsync(), options.Log);
        Presence = new RedisPresence(redis, _outage);
        KeyCounts = new RedisKeyCounts(redis, _outage, options.Clock);
    }

    public static async Task<RedisTown> ConnectAsync(string address, GameServerOptions options)
    {
        var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(RedisSettings.Of(address)).ConfigureAwait(false);
        return new RedisTown(redis, options);
    }

    public void Dispose()
    {
        _outage.Dispose();
        _redis.Dispose();
    }
}
