/*
 * Runs several RedisPresence instances in one process on one Redis and checks that they agree on
 * who is in town. Server makes an instance and waits until it has read the town; Until repeats a
 * report until the answer shows what is expected; Of picks one player out of an answer. Town time
 * is an argument of each call, so expiry is tested without waiting, while the deadlines in Until
 * run on the real clock.
 */
using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;
using Torvela.Protocol;
using Torvela.Server.Presence;

namespace Torvela.Server.Tests;

/// <summary>Several servers' towns on one Redis: each answers from its own memory and takes the others' reports from Redis.</summary>
[NeedsService(TestServices.RedisVariable)]
public sealed class SharedTownTests : IDisposable
{
    private const string Worn = "1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1";
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    // Players report every 5 seconds: another server's report must be in the next one's answer.
    private static readonly TimeSpan ReportPeriod = TimeSpan.FromSeconds(5);

    /// <summary>
    /// xunit makes a new instance of the class for each test, so no test sees the entries of
    /// another.
    /// </summary>
    private readonly string _prefix = TestServices.FreshRedisPrefix();
    private readonly List<IDisposable> _made = new();
    /// <summary>
    /// Filled through Log by callbacks that may run on other threads, so both Log and Logged take
    /// the lock.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // Last made goes first, so that a server is disposed before the outage and the connection
        // it uses. The restart test disposes its first server itself, so that one gets a second
        // Dispose here.
        for (var i = _made.Count - 1; i >= 0; i--) _made[i].Dispose();
    }

    private RedisPresence Server(IConnectionMultiplexer? redis = null, Outage? outage = null)
    {
        // Without an outage the shared connection is the default and nothing is logged; with one,
        // the caller must pass the connection too.
        var presence = outage is null
            ? new RedisPresence(redis ?? TestServices.RedisConnection, _prefix)
            : new RedisPresence(redis!, outage, _prefix, Log);
        _made.Add(presence);
        Assert.True(presence.Filled.Wait(TimeSpan.FromSeconds(10)), "the town in Redis was never read");
        return presence;
    }

    private void Log(string line)
    {
        lock (_log) _log.Add(line);
    }

    private int Logged(string part)
    {
        lock (_log) return _log.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>
    /// The null costume and the empty chat do not wipe what the town keeps for the player: the
    /// first test finds both carried on after such a report.
    /// </summary>
    private static PresenceReport At(int id, float x, string? costume = null) => new(id, "P" + id, x, 0, costume, "", 0);

    // Reports again and again until the answer shows what is expected, for at most `within`.
    private static async Task<PresenceView> Until(RedisPresence server, PresenceReport report, DateTimeOffset now, Func<PresenceView, bool> shows, TimeSpan within, string what)
    {
        var until = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            // Each try is a real report that puts its sender in the town, and the counts at the
            // end of the tests rely on that. The deadline is checked after the look, so at least
            // one try is made.
            var view = await server.ReportAsync(report, now, TownRules.MaxOthers);
            if (shows(view)) return view;
            Assert.True(Stopwatch.GetTimestamp() < until, $"{what}: not within {within}");
            await Task.Delay(20);
        }
    }

    private static PresenceEntry? Of(PresenceView view, int id) => view.Nearest.FirstOrDefault(e => e.LobbyId == id);

    [Fact]
    public async Task Reports_and_leaves_on_one_server_are_in_the_others_answers_within_a_report_period_and_carry_the_kept_entry()
    {
        var (a, b) = (Server(), Server());
        var said = PresenceReport.LineAt(Start);
        await a.ReportAsync(new PresenceReport(1, "미나", 0, 0, Worn, "안녕", 0, said), Start, TownRules.MaxOthers);

        var seen = Of(await Until(b, At(2, 10), Start, v => Of(v, 1) is not null, ReportPeriod, "a's report on b"), 1)!;
        Assert.Equal(("미나", 0f, Worn, "안녕", said, Start), (seen.NickName, seen.X, seen.Costume, seen.Chat, seen.ChatLine, seen.Seen));

        // The player's next report reaches the other server: the costume and the fresh line kept there carry on.
        var moved = await b.ReportAsync(At(1, 30), Start.AddSeconds(5), TownRules.MaxOthers);
        Assert.Equal((Worn, "안녕", said), (moved.Self.Costume, moved.Self.Chat, moved.Self.ChatLine));
        // Player 3 enters the town through this wait, on a, and is looked for on b below.
        await Until(a, At(3, 0), Start.AddSeconds(5), v => Of(v, 1) is { X: 30 } && Of(v, 2) is not null, ReportPeriod, "b's reports on a");

        await a.LeaveAsync(1);
        // Waiting for player 3 as well shows that b still takes in a's reports, so player 1 is
        // missing because of the leave.
        await Until(b, At(2, 10), Start.AddSeconds(6), v => Of(v, 1) is null && Of(v, 3) is not null, ReportPeriod, "a's leave on b");
        // Players 2 and 3 remain.
        Assert.Equal(2, await b.CountPresentAsync(Start.AddSeconds(6)));
    }

    [Fact]
    public async Task An_entry_expires_on_every_server_when_the_window_after_its_report_ends()
    {
        var (a, b) = (Server(), Server());
        await a.ReportAsync(At(1, 0), Start, TownRules.MaxOthers);
        await Until(b, At(2, 10), Start.AddSeconds(1), v => Of(v, 1) is not null, ReportPeriod, "a's report on b");
        // The window includes its last instant: player 1, who reported at Start, is still shown at
        // Start + Window and is gone one millisecond later.
        var end = Start + TownRules.Window;
        await a.ReportAsync(At(3, 20), end, TownRules.MaxOthers);
        await Until(b, At(2, 10), end, v => Of(v, 1) is not null && Of(v, 3) is not null, ReportPeriod, "a's reports on b");

        var after = end.AddMilliseconds(1);
        // Nothing is polled here: each server must leave the entry out of its very first answer
        // for the later time.
        Assert.Null(Of(await a.ReportAsync(At(3, 20), after, TownRules.MaxOthers), 1));
        Assert.Null(Of(await b.ReportAsync(At(2, 10), after, TownRules.MaxOthers), 1));
        // Players 2 and 3 have reported since; player 1 no longer counts.
        Assert.Equal(2, await b.CountPresentAsync(after));
    }

    [Fact]
    public async Task A_server_that_starts_reads_the_town_from_redis_before_it_answers()
    {
        var a = Server();
        for (var id = 1; id <= 3; id++) await a.ReportAsync(At(id, id * 10, Worn), Start, TownRules.MaxOthers);
        await a.LeaveAsync(2);
        // A server that stops sends what it took in last.
        a.Dispose();

        var restarted = Server();

        var view = await restarted.ReportAsync(At(4, 0), Start.AddSeconds(1), TownRules.MaxOthers);
        // Seen from x 0, player 1 at 10 comes before player 3 at 30; player 2 has left. A single
        // report is enough because Server has waited for the town to be read.
        Assert.Equal([1, 3], view.Nearest.Select(e => e.LobbyId));
        Assert.All(view.Nearest, e => Assert.Equal(Worn, e.Costume));
        // Players 1 and 3 from Redis, and player 4 who has just reported.
        Assert.Equal(3, await restarted.CountPresentAsync(Start.AddSeconds(1)));
    }

    // With an outage the pump leaves Redis alone until the probe finds it back; without, each try fails.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cut_off_from_redis_a_server_answers_at_once_from_its_own_town_says_so_once_and_catches_up_when_redis_is_back(bool withOutage)
    {
        var redis = TestServices.Redis!.Split(':');
        // Only a goes through the relay, so a cut parts it from Redis while b stays connected.
        using var relay = new TcpRelay(redis[0], int.Parse(redis[1], CultureInfo.InvariantCulture));
        var connection = await ConnectionMultiplexer.ConnectAsync(RedisSettings.Of($"127.0.0.1:{relay.Port}"));
        _made.Add(connection);
        RedisPresence a;
        if (withOutage)
        {
            var outage = new Outage("Redis", () => connection.GetDatabase().PingAsync(), Log);
            _made.Add(outage);
            a = Server(connection, outage);
        }
        else
        {
            // Built here and not by Server, which would pass no log, and the test counts the lines
            // logged.
            a = new RedisPresence(connection, _prefix, TownRules.Window, log: Log);
            _made.Add(a);
            await a.Filled.WaitAsync(TimeSpan.FromSeconds(10));
        }
        var b = Server();
        await a.ReportAsync(At(1, 0), Start, TownRules.MaxOthers);
        await Until(b, At(2, 10), Start, v => Of(v, 1) is not null, ReportPeriod, "a's report on b");
        await Until(a, At(1, 0), Start, v => Of(v, 2) is not null, ReportPeriod, "b's report on a");

        relay.Cut();
        var now = Start.AddSeconds(1);
        // Player 1 moves once, so that the move reaches b only if the message that failed to go out is sent again.
        var player = At(1, 50);
        // Makes at least five reports, and goes on until the cut is logged, for at most 50 passes
        // of 100 ms each, about five seconds. The first pass moves player 1 to 50; the later ones
        // report player 5.
        for (var i = 0; Logged("the town is not shared") == 0 || i < 5; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var task = a.ReportAsync(player, now, TownRules.MaxOthers);
            // A task already completed when it is returned shows that the answer came from memory.
            Assert.True(task.IsCompletedSuccessfully, "a report waited on Redis");
            Assert.True(Stopwatch.GetElapsedTime(started) < TimeSpan.FromMilliseconds(100));
            // From the second pass on b has player 2 at 60, but a still answers 10, the last place
            // it heard of before the cut.
            Assert.Equal(10f, Of(await task, 2)?.X);
            Assert.True(i < 50, "the cut was never told");
            if (i == 0) await b.ReportAsync(At(2, 60), now, TownRules.MaxOthers);
            player = At(5, 0);
            await Task.Delay(100);
        }
        // One line for the whole cut, however many reports were made during it.
        Assert.Equal(1, Logged("the town is not shared"));

        relay.Resume();
        // Longer than a report period, because the connection must first be made again.
        var back = TimeSpan.FromSeconds(20);
        // Newcomers report, so that what each server took in during the cut is what the other must catch up on.
        await Until(b, At(3, 0), now, v => Of(v, 1) is { X: 50 }, back, "a's report made during the cut, on b");
        await Until(a, At(4, 0), now, v => Of(v, 2) is { X: 60 }, back, "b's report made during the cut, on a");
        // Told once the read that brought b's report back has ended, a moment after a's town has it.
        var watch = Stopwatch.StartNew();
        while (Logged("the town is shared through Redis again") == 0 && watch.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(10);
        Assert.Equal(1, Logged("the town is shared through Redis again"));
        // The return must not have logged the loss a second time.
        Assert.Equal(1, Logged("the town is not shared"));
    }
}
