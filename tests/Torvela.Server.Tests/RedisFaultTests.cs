/*
 * Checks that town reports keep being answered while Redis is unreachable or silent, and that
 * sharing resumes afterwards. Each test puts a relay between the server and Redis, proves a report
 * works, breaks the relay, times further reports against the inherited Answer bound, then restores
 * it. The shared Log shows when the server noticed the loss and the recovery.
 */
using System.Globalization;

namespace Torvela.Server.Tests;

/// <summary>Redis behind a relay that goes down and comes back.</summary>
[NeedsService(TestServices.RedisVariable)]
public sealed class RedisFaultTests : DependencyFaults
{
    [Fact]
    public async Task With_Redis_gone_a_town_report_is_answered_at_once_from_the_servers_own_town_and_the_town_is_shared_again_with_it()
    {
        var redis = TestServices.Redis!.Split(':');
        using var relay = new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture));
        // The server is given the relay's port instead of Redis's own, so the test can break the
        // link without touching Redis.
        await using var server = await GameServer.StartAsync(Options(redis: $"127.0.0.1:{relay.Port}"));
        var me = await SignIn(server);
        Assert.StartsWith("reportmypos?1&", (await Timed(server, Report(me))).Reply);

        relay.Cut();
        for (var i = 0; i < 3; i++)
        {
            var (reply, took) = await Timed(server, Report(me));
            Assert.True(took < Answer, $"report {i}: {took}");
            Assert.StartsWith("reportmypos?1&", reply);
            // Nothing else waits on the town, and the wrong-key counts go on in memory.
            var (info, infoTook) = await Timed(server, As(me, ("select", "getcharinfo")));
            Assert.True(infoTook < Answer, $"getcharinfo {i}: {infoTook}");
            Assert.StartsWith("getcharinfo?1&", info);
        }

        await Told("the town is not shared");

        relay.Resume();
        await Told("the town is shared through Redis again");
        // Counted again after the recovery: three reports during the outage must still have left a
        // single line.
        Assert.Equal(1, Logged("the town is not shared"));
    }

    [Fact]
    public async Task With_Redis_frozen_a_town_report_is_answered_within_the_bound_and_the_town_is_shared_again_with_it()
    {
        var redis = TestServices.Redis!.Split(':');
        using var relay = new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture));
        await using var server = await GameServer.StartAsync(Options(redis: $"127.0.0.1:{relay.Port}"));
        var me = await SignIn(server);
        Assert.StartsWith("reportmypos?1&", (await Timed(server, Report(me))).Reply);

        // A stopped Redis: the connection stays open and nothing answers, for 8 s at most.
        relay.Freeze(TimeSpan.FromSeconds(8));
        // Three reports in a row, so the bound has to hold for later ones as well as for the first
        // that meets the silence.
        for (var i = 0; i < 3; i++)
        {
            var (reply, took) = await Timed(server, Report(me));
            Assert.True(took < Answer, $"report {i}: {took}");
            Assert.StartsWith("reportmypos?1&", reply);
        }

        await Told("the town is not shared");

        relay.Thaw();
        await Told("the town is shared through Redis again");
        Assert.Equal(1, Logged("the town is not shared"));
    }

    private int Logged(string part)
    {
        lock (Log) return Log.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    // Until the log has said it once, within the time a background reconnect takes.
    private async Task Told(string part)
    {
        // Polls every 200 ms and fails at the hundredth pass, after about 20 seconds of waiting.
        for (var i = 0; Logged(part) == 0; i++)
        {
            Assert.True(i < 100, "never logged: " + part);
            await Task.Delay(200);
        }
        // The loop also ends if the line came twice between two polls, so the count is checked
        // once more.
        Assert.Equal(1, Logged(part));
    }
}
