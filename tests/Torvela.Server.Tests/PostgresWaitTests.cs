using System.Diagnostics;
using Npgsql;
using Torvela.Protocol;
using Torvela.Server.Storage;
using static Torvela.Server.Tests.PostgresDeadlockTests;

namespace Torvela.Server.Tests;

/// <summary>Requests that wait on the database: on another transaction's locks, and on one another.</summary>
[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresWaitTests
{
    [Fact]
    public async Task A_handout_takes_the_least_shown_entries_no_other_holds_and_waits_only_when_too_few_are_free()
    {
        var schema = TestServices.FreshPostgresSchema();
        try
        {
            var application = "handout-" + Guid.NewGuid().ToString("N");
            using var store = new PostgresGameStore(new NpgsqlConnectionStringBuilder(schema) { ApplicationName = application }.ToString());
            var entries = new List<long>();
            for (var i = 0; i < 6; i++)
            {
                var entrant = (await store.LoginAsync($"entrant-{i}", $"E{i}", "AB", 1000, 5, 1)).Account.Id;
                entries.Add((await store.AddContestEntryAsync(entrant, $"E{i}", "c", 0, 10, 2))!.Value);
            }
            var voter = (await store.LoginAsync("voter", "Mina", "AB", 1000, 5, 1)).Account.Id;
            var held = entries[..4];

            await using var other = new NpgsqlConnection(schema);
            await other.OpenAsync();
            await using var tx = await other.BeginTransactionAsync();
            // Another player's handout in progress holds four of the six least shown.
            await Exec(other, tx, $"SELECT 1 FROM contest_entries WHERE id IN ({string.Join(',', held)}) FOR NO KEY UPDATE;");

            // Two asked for: the two free ones, without waiting (a wait would end in the statement's timeout).
            var free = await store.HandOutContestEntriesAsync(voter, 0, _ => 2, 3);
            Assert.Equal(entries[4..], free.Select(e => e.Id).Order());

            // Four asked for, and only those two are free: this one waits, and then has the least shown.
            var waiting = store.HandOutContestEntriesAsync(voter, 0, _ => 4, 4);
            await WaitUntilWaiting(other, application);
            await tx.CommitAsync();
            var handed = await waiting;
            Assert.Equal(held, handed.Select(e => e.Id).Order());
            Assert.All(handed, e => Assert.Equal(1, e.Shown));
        }
        finally
        {
            TestServices.DropPostgresSchema(schema);
        }
    }

    [Fact]
    public async Task A_request_that_waits_past_its_timeout_on_a_lock_fails_alone_and_the_database_stays_up()
    {
        using var s = new ServerFixture(store: StoreKind.Postgres);
        var f = s.LoginFields();
        await using var other = new NpgsqlConnection(s.Options.PostgresConnection);
        await other.OpenAsync();
        await using (var tx = await other.BeginTransactionAsync())
        {
            await Exec(other, tx, $"SELECT 1 FROM accounts WHERE id = {f[1]} FOR UPDATE;");
            var buy = await s.SendAsync(("select", "buyitem"), ("UserID", f[1]), ("UserIDLoginKey", f[1]), ("LoginKey", f[4]), ("BuyItemIndex", "962"));
            Assert.StartsWith("error?0&", buy);
        }

        // Not refused as though the database were out of reach, neither now nor once its probe is done.
        Assert.StartsWith("getcharinfo?1&", s.CharInfo(f[1], f[1], f[4]));
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        while (Stopwatch.GetTimestamp() < until)
        {
            lock (s.Log) Assert.DoesNotContain(s.Log, l => l.Contains("does not answer", StringComparison.Ordinal));
            await Task.Delay(100);
        }
        Assert.StartsWith("buyitem?1&", await s.SendAsync(("select", "buyitem"), ("UserID", f[1]), ("UserIDLoginKey", f[1]), ("LoginKey", f[4]), ("BuyItemIndex", "962")));
    }

    // Players arriving all at once, as after a restart: each login writes, and writes go on on pool
    // threads that reads must not all be blocking.
    [Fact]
    public async Task A_burst_of_players_at_once_is_answered_without_a_fault()
    {
        PostgresGameStore.ReserveThreadsForReads();
        using var s = new ServerFixture(o => (o.NewAccountsPerAddress, o.NewAccountsPerNetwork) = (0, 0), store: StoreKind.Postgres);
        async Task<string[]> Arrive(int i)
        {
            var login = await s.SendAsync(("select", "login"), ("GoogleID", $"burst-{i}"), ("GoogleUserNickName", "G"), ("UserNickName", "Mina"), ("UserIDLoginKey", null), ("LoginKey", "-1"));
            if (!ReplyText.TryParse(login, out _, out var code, out var payload) || code != "1") return [login];
            var f = ReplyText.Fields(ReplyText.Records(payload).First());
            (string, string?)[] me = [("UserID", f[1]), ("UserIDLoginKey", f[1]), ("LoginKey", f[4])];
            return [login, await s.SendAsync([.. me, ("select", "getcharinfo")]),
                await s.SendAsync([.. me, ("select", "uploadcontest"), ("UserNickName", "Mina"), ("CostumeIndex", "0,328," + string.Join(',', Enumerable.Repeat(-1, 18)))]),
                await s.SendAsync([.. me, ("select", "getcontestcostume")])];
        }
        var replies = (await Task.WhenAll(Enumerable.Range(0, 600).Select(i => Task.Run(() => Arrive(i))))).SelectMany(r => r).ToList();
        string Faults()
        {
            lock (s.Log) return string.Join(" | ", s.Log.Where(l => l.Contains("failed:", StringComparison.Ordinal) || l.Contains("answer", StringComparison.Ordinal)).Take(5));
        }
        Assert.True(replies.All(r => !r.Contains(GameService.ServerFault, StringComparison.Ordinal)), Faults());
        Assert.Equal(600 * 4, replies.Count);
    }
}
