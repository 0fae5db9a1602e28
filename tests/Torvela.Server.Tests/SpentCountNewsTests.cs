using System.Diagnostics;
using Torvela.Server.Guards;

namespace Torvela.Server.Tests;

/// <summary>Two servers' counts on one Redis, each told by the news when the other spends a key.</summary>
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
}
