using Npgsql;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// A store's transaction caught in a real deadlock: the database ends it, and the store runs it
/// again from its start, so the write is made once.
/// </summary>
[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresDeadlockTests : IDisposable
{
    private const int ContestItem = 821;

    private readonly string _schema = TestServices.FreshPostgresSchema();

    public void Dispose() => TestServices.DropPostgresSchema(_schema);

    // What the test's transaction takes first and then, once the store's write waits on it, second;
    // the write; and what must hold after it.
    public sealed record Deadlock(Func<PostgresGameStore, Task<(string First, string Second, Func<Task> Write, Func<Task> Check)>> Arrange);

    private static readonly Dictionary<string, Deadlock> Deadlocks = new()
    {
        // The settlement marks the first place's item owned (which takes that account's row for
        // key share), then waits for the second place's account, which the test holds.
        ["a settlement of two places"] = new(async store =>
        {
            var first = await Entrant(store, "first", likes: 5);
            var second = await Entrant(store, "second", likes: 3);
            return ($"SELECT 1 FROM accounts WHERE id = {second} FOR UPDATE;", $"SELECT 1 FROM accounts WHERE id = {first} FOR UPDATE;",
                async () => Assert.Equal([(1, first), (2, second)], (await store.SettleContestRoundsAsync(20, 2, ContestItem)).Select(a => (a.Place, a.AccountId))),
                async () =>
                {
                    Assert.Equal([(1, first), (2, second)], store.ContestAwards().Select(a => (a.Place, a.AccountId)));
                    Assert.Equal((1, 1), (store.ItemState(first, ContestItem), store.ItemState(second, ContestItem)));
                    Assert.Empty(await store.SettleContestRoundsAsync(30, 2, ContestItem));
                }
            );
        }),
        // The purchase holds the account's row and waits for the item's row (of a state that is
        // not owned), which the test holds; the test then wants the account.
        ["a purchase"] = new(async store =>
        {
            var buyer = (await store.LoginAsync("buyer", "Mina", "AB", 1000, 5, 1)).Account.Id;
            await using (var c = await store.Source.OpenConnectionAsync())
                await Exec(c, null, $"INSERT INTO item_states (account_id, item_index, state) VALUES ({buyer}, 200, 0);");
            return ($"SELECT 1 FROM item_states WHERE account_id = {buyer} AND item_index = 200 FOR UPDATE;", $"SELECT 1 FROM accounts WHERE id = {buyer} FOR UPDATE;",
                async () => Assert.Equal(700, await store.BuyItemAsync(buyer, 200, 300, 100)),
                async () =>
                {
                    Assert.Equal((700L, 1), (store.FindAccount(buyer)!.Jewels, store.ItemState(buyer, 200)));
                    Assert.Equal([1000L, 700L], store.Ledger(buyer).Select(l => l.Balance));
                    Assert.Null(await store.BuyItemAsync(buyer, 200, 300, 101));
                }
            );
        }),
    };

    public static TheoryData<string> Names => new(Deadlocks.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_write_that_deadlocks_with_another_transaction_runs_again_and_is_made_once(string name)
    {
        // The store's sessions look for a deadlock soon after they start waiting, the test's own
        // session only long after: of the two transactions, the store's is the one ended.
        var application = "deadlock-" + Guid.NewGuid().ToString("N");
        var storeConnection = new NpgsqlConnectionStringBuilder(_schema) { ApplicationName = application, Options = "-c deadlock_timeout=300ms" }.ToString();
        using var store = new PostgresGameStore(storeConnection);
        var (first, second, write, check) = await Deadlocks[name].Arrange(store);

        await using var other = new NpgsqlConnection(_schema);
        await other.OpenAsync();
        await Exec(other, null, "SET deadlock_timeout = '20s';");
        var deadlocksBefore = await DeadlockCount(other);
        await using (var tx = await other.BeginTransactionAsync())
        {
            await Exec(other, tx, first);
            var written = write();
            await WaitUntilWaiting(other, application);
            // Now the other order: this waits on the store's write, which waits on this.
            await Exec(other, tx, second);
            await tx.CommitAsync();
            await written;
        }

        await check();
        // A session reports its statistics when it ends, if not before.
        store.Dispose();
        var seen = false;
        for (var i = 0; i < 100 && !seen; i++, await Task.Delay(50)) seen = await DeadlockCount(other) > deadlocksBefore;
        Assert.True(seen, "the database saw no deadlock");
    }

    private static async Task<long> Entrant(PostgresGameStore store, string googleId, int likes)
    {
        var id = (await store.LoginAsync(googleId, googleId, "AB", 1000, 5, 1)).Account.Id;
        var entry = (await store.AddContestEntryAsync(id, googleId, "c", 0, 10, 2))!.Value;
        await using var c = await store.Source.OpenConnectionAsync();
        await Exec(c, null, $"UPDATE contest_entries SET likes = {likes} WHERE id = {entry};");
        return id;
    }

    // Until a session of the store's waits on a lock.
    internal static async Task WaitUntilWaiting(NpgsqlConnection c, string applicationName)
    {
        for (var i = 0; i < 500; i++)
        {
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = $1 AND wait_event_type = 'Lock';", c);
            cmd.Parameters.Add(new NpgsqlParameter { Value = applicationName });
            if ((long)(await cmd.ExecuteScalarAsync())! > 0) return;
            await Task.Delay(5);
        }
        Assert.Fail("the store's write never waited on the test's lock");
    }

    private static async Task<long> DeadlockCount(NpgsqlConnection c)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_stat_clear_snapshot(); SELECT deadlocks FROM pg_stat_database WHERE datname = current_database();", c);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.NextResultAsync();
        await r.ReadAsync();
        return r.GetInt64(0);
    }

    internal static async Task Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        await cmd.ExecuteNonQueryAsync();
    }
}
