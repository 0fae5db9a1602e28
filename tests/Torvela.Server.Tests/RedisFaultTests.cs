using System.Globalization;

namespace Torvela.Server.Tests;

/// <summary>Redis behind a relay that goes down and comes back.</summary>
[NeedsService(TestServices.RedisVariable)]
public sealed class RedisFaultTests : DependencyFaults
{
    [Fact]
    public async Task With_Redis_gone_a_town_report_fails_at_once_and_the_town_comes_back_with_it()
    {
        var redis = TestServices.Redis!.Split(':');
        using var relay = new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture));
        await using var server = await GameServer.StartAsync(Options(redis: $"127.0.0.1:{relay.Port}"));
        var me = await SignIn(server);
        Assert.StartsWith("reportmypos?1&", (await Timed(server, Report(me))).Reply);

        relay.Cut();
        for (var i = 0; i < 3; i++)
        {
            var (reply, took) = await Timed(server, Report(me));
            Assert.True(took < Answer, $"report {i}: {took}");
            Assert.StartsWith("error?0&", reply);
            // Nothing else waits on the town, and the wrong-key counts go on in memory.
            var (info, infoTook) = await Timed(server, As(me, ("select", "getcharinfo")));
            Assert.True(infoTook < Answer, $"getcharinfo {i}: {infoTook}");
            Assert.StartsWith("getcharinfo?1&", info);
        }

        relay.Resume();
        await Recovers(server, Report(me), "reportmypos?1&");
    }

    [Fact]
    public async Task With_Redis_frozen_a_town_report_fails_within_the_bound_and_the_town_comes_back_with_it()
    {
        var redis = TestServices.Redis!.Split(':');
        using var relay = new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture));
        await using var server = await GameServer.StartAsync(Options(redis: $"127.0.0.1:{relay.Port}"));
        var me = await SignIn(server);
        Assert.StartsWith("reportmypos?1&", (await Timed(server, Report(me))).Reply);

        // A stopped Redis: the connection stays open and nothing answers, for 8 s at most.
        relay.Freeze(TimeSpan.FromSeconds(8));
        for (var i = 0; i < 3; i++)
        {
            var (reply, took) = await Timed(server, Report(me));
            Assert.True(took < Answer, $"report {i}: {took}");
            Assert.StartsWith("error?0&", reply);
        }

        relay.Thaw();
        await Recovers(server, Report(me), "reportmypos?1&");
    }
}
