using System.Diagnostics;
using System.Globalization;
using Torvela.Server.Guards;

namespace Torvela.Server.Tests;

/// <summary>The news between servers on one Redis: spent counts told, and news not trusted while it may have been missed.</summary>
[NeedsService(TestServices.RedisVariable)]
public sealed class SpentCountNewsTests
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(2);

    [Fact]
    public async Task A_count_spent_on_one_server_is_spent_on_the_other_without_asking_redis()
    {
        var prefix = TestServices.FreshRedisPrefix();
        var redis = TestServices.RedisConnection;
        using var outage = new Outage("Redis", () => redis.GetDatabase().PingAsync(), _ => { });
        using var newsA = await RedisNews.StartAsync(redis, outage, _ => { }, prefix);
        using var newsB = await RedisNews.StartAsync(redis, outage, _ => { }, prefix);
        var a = new RedisKeyCounts(redis, outage, TimeProvider.System, prefix + "keys:", newsA);
        var b = new RedisKeyCounts(redis, outage, TimeProvider.System, prefix + "keys:", newsB);
        var watch = Stopwatch.StartNew();
        while (!newsA.IsTrustedFor(Period) || !newsB.IsTrustedFor(Period))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the news was never heard");
            await Task.Delay(50);
        }

        Assert.True(await b.LeftAsync("u:1", 2, Period));
        Assert.True(await a.TakeAsync("u:1", 2, Period));
        Assert.True(await b.LeftAsync("u:1", 2, Period));   // one of two taken: one left
        Assert.True(await a.TakeAsync("u:1", 2, Period));
        // Gone from Redis, the count would be full if asked there: the answers are the notes'.
        await redis.GetDatabase().KeyDeleteAsync(prefix + "keys:u:1");
        Assert.False(await a.LeftAsync("u:1", 2, Period));
        watch.Restart();
        while (await b.LeftAsync("u:1", 2, Period))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "the other server was never told");
            await Task.Delay(5);
        }
        Assert.True(await b.LeftAsync("u:2", 2, Period));

        // One count is back after one interval (half the period).
        await Task.Delay(Period / 2 + TimeSpan.FromMilliseconds(50));
        Assert.True(await a.LeftAsync("u:1", 2, Period));
        Assert.True(await b.LeftAsync("u:1", 2, Period));
    }

    // Before the news has been heard for a whole period, a key is asked of Redis once, and then
    // answered from what the news tells: a change in Redis that no server told is not seen.
    [Fact]
    public async Task A_key_asked_once_is_answered_from_the_news_before_it_was_heard_for_a_period()
    {
        var prefix = TestServices.FreshRedisPrefix();
        var redis = TestServices.RedisConnection;
        var longPeriod = TimeSpan.FromMinutes(10);
        using var outage = new Outage("Redis", () => redis.GetDatabase().PingAsync(), _ => { });
        using var newsA = await RedisNews.StartAsync(redis, outage, _ => { }, prefix);
        using var newsB = await RedisNews.StartAsync(redis, outage, _ => { }, prefix);
        var a = new RedisKeyCounts(redis, outage, TimeProvider.System, prefix + "keys:", newsA);
        var b = new RedisKeyCounts(redis, outage, TimeProvider.System, prefix + "keys:", newsB);
        await Until(() => newsA.IsTrusted && newsB.IsTrusted);
        var spentInRedis = ((DateTimeOffset.UtcNow + longPeriod).ToUnixTimeMilliseconds() * 1000).ToString(CultureInfo.InvariantCulture);

        // Spent in Redis and never asked: Redis answers.
        await redis.GetDatabase().StringSetAsync(prefix + "keys:u:2", spentInRedis, longPeriod);
        Assert.False(await b.LeftAsync("u:2", 2, longPeriod));

        Assert.True(await b.LeftAsync("u:1", 2, longPeriod));
        await redis.GetDatabase().StringSetAsync(prefix + "keys:u:1", spentInRedis, longPeriod);
        Assert.True(await b.LeftAsync("u:1", 2, longPeriod)); // from the notes, not Redis
        await redis.GetDatabase().KeyDeleteAsync(prefix + "keys:u:1");

        // Spent on the other server, which tells it.
        Assert.True(await a.TakeAsync("u:1", 2, longPeriod));
        Assert.True(await a.TakeAsync("u:1", 2, longPeriod));
        await Until(async () => !await b.LeftAsync("u:1", 2, longPeriod), TimeSpan.FromSeconds(1));
        await redis.GetDatabase().KeyDeleteAsync(prefix + "keys:u:1");
        Assert.False(await b.LeftAsync("u:1", 2, longPeriod));
    }

    // Frozen or cut, the connection may lose news: nothing kept from it is trusted, and once the
    // news is heard again what was kept is dropped before it is trusted.
    [Theory]
    [InlineData("cut")]
    [InlineData("frozen")]
    public async Task News_that_may_have_been_missed_is_not_trusted_and_its_return_drops_what_was_kept(string fault)
    {
        var address = TestServices.Redis!.Split(':');
        using var relay = new TcpRelay(address[0], int.Parse(address[1], CultureInfo.InvariantCulture));
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(RedisSettings.Of($"127.0.0.1:{relay.Port}"));
        using var news = await RedisNews.StartAsync(redis, null, _ => { }, TestServices.FreshRedisPrefix());
        var regained = 0;
        news.Regained += () => Interlocked.Increment(ref regained);
        await Until(() => news.IsTrusted);
        var before = Volatile.Read(ref regained);

        if (fault == "cut") relay.Cut();
        else relay.Freeze(TimeSpan.FromSeconds(5));
        await Until(() => !news.IsTrusted);
        Assert.Equal(before, Volatile.Read(ref regained));

        if (fault == "cut") relay.Resume();
        else relay.Thaw();
        await Until(() => news.IsTrusted, TimeSpan.FromSeconds(15));
        Assert.True(Volatile.Read(ref regained) > before);
    }

    private static async Task Until(Func<Task<bool>> condition, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(watch.Elapsed < within, "never came true");
            await Task.Delay(5);
        }
    }

    private static async Task Until(Func<bool> condition, TimeSpan? within = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < (within ?? TimeSpan.FromSeconds(5)), "never came true");
            await Task.Delay(20);
        }
    }
}
