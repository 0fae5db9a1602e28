/*
 * Checks what the game stores promise about accounts, jewels, bans, adverts and contests, on
 * SQLite and on PostgreSQL. The abstract class holds the shared tests, and its sealed subclasses
 * run them by passing a store kind; the PostgreSQL one adds tests of its own for the schema
 * version. Each test opens stores on a fresh TestDatabase, acts through the store's async methods
 * and then reads the result back through its plain reads. The SQLite file tests stand apart from
 * that hierarchy: they open SqliteGameStore on a path directly and look into the file with raw
 * SQL.
 */
using Microsoft.Data.Sqlite;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>What every store keeps to, run against each kind.</summary>
public abstract class StorageTests(StoreKind kind) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, down to a single
    /// InlineData row, gets an empty database and may reuse the identifier "g".
    /// </summary>
    private readonly TestDatabase _database = new(kind);

    public void Dispose() => _database.Dispose();

    /// <summary>
    /// Each call opens a further store on the same database, which lets one test act as several
    /// servers. The caller disposes the store, and must do so before Dispose removes the database
    /// under it.
    /// </summary>
    private IGameStore NewStore() => _database.Open();

    /// <summary>
    /// Each row gives the change, whether it goes through and the balance afterwards, from a start
    /// of 1000. So -1000 is accepted and leaves exactly 0, while -1001 is refused and leaves 1000.
    /// </summary>
    [Theory]
    [InlineData(-400, true, 600)]
    [InlineData(-1000, true, 0)]
    [InlineData(-1001, false, 1000)]   // never below zero, and then no ledger row
    [InlineData(250, true, 1250)]
    public async Task Every_balance_change_is_one_transaction_with_its_ledger_row(long delta, bool done, long balance)
    {
        using var store = NewStore();
        // The first login creates the account with 1000 jewels and writes a ledger row for them,
        // which the counts below include.
        var id = (await store.LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;

        Assert.Equal(done, await store.AdjustJewelsAsync(id, delta, "test", 300));

        Assert.Equal(balance, store.FindAccount(id)!.Jewels);
        var ledger = store.Ledger(id);
        // An accepted change gives two rows, the starting jewels and the change. A refused one
        // leaves the first row alone, so the last balance is still 1000.
        Assert.Equal(done ? 2 : 1, ledger.Count);
        Assert.Equal(balance, ledger[^1].Balance);
        // The deltas must add up to the balance: 1000 - 400 = 600. This holds because the starting
        // jewels are themselves a ledger row and not just a column value.
        Assert.Equal(ledger.Sum(l => l.Delta), balance);
    }

    [Fact]
    public async Task Texts_that_look_like_sql_are_stored_as_they_stand()
    {
        using var store = NewStore();
        // If this text were pasted into a statement, the quote would end the literal and the rest
        // would run as SQL. Reading it back unchanged, and finding the same account by it at a
        // second login, shows that both writes and lookups treat it as a value.
        const string id = "x'); DROP TABLE accounts; --";
        var a = (await store.LoginAsync(id, "Robert'); --", "AB", 1000, 5, 100)).Account;
        Assert.Equal(id, store.FindAccount(a.Id)!.GoogleId);
        Assert.Equal(a.Id, (await store.LoginAsync(id, "n", "AB", 1000, 6, 100)).Account.Id);
    }

    [Fact]
    public async Task Concurrent_first_logins_of_one_player_make_one_account()
    {
        using var store = NewStore();
        using var other = NewStore(); // a second server on the same database
        // Even attempts go to one store and odd ones to the other, so a lock inside a single store
        // could not pass this. Each attempt brings its own login key, 1 to 20, yet all must come
        // back with the same account identifier.
        var ids = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(async () => (await (i % 2 == 0 ? store : other).LoginAsync("same", "n", "AB", 1000, i + 1, 100)).Account.Id)));
        Assert.Single(ids.Distinct());
        // A single ledger row shows that the starting jewels were credited once, not once for each
        // login that found no account.
        Assert.Single(store.Ledger(ids[0]));
    }

    [Fact]
    public async Task A_banned_account_keeps_its_login_key_and_a_lifted_ban_lets_it_in_again()
    {
        using var store = NewStore();
        var id = (await store.LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;
        Assert.True(await store.SetBanAsync(id, 500, "spam"));
        // An identifier without an account gives false, which tells the caller that nothing was
        // banned.
        Assert.False(await store.SetBanAsync(id + 99, 500, "spam"));

        // This login comes at 200, before the ban ends at 500. It still returns the account, so
        // the caller can see the ban, but the offered key 6 is not stored and key 5 stays.
        var banned = await store.LoginAsync("g", "Mina", "AB", 1000, 6, 200);
        Assert.Equal((5, 500L), (banned.Account.LoginKey, banned.Account.BannedUntil));
        // The end of the ban is exclusive: a login at exactly 500 is let in and its key 7 replaces
        // the old one.
        Assert.Equal(7, (await store.LoginAsync("g", "Mina", "AB", 1000, 7, 500)).Account.LoginKey); // the ban has ended
        Assert.True(await store.SetBanAsync(id, long.MaxValue, "spam"));
        // A null end lifts a ban, even one set to long.MaxValue, and the account then reads as
        // having no ban at all.
        Assert.True(await store.SetBanAsync(id, null, ""));
        Assert.Null(store.FindAccount(id)!.BannedUntil);
    }

    /// <summary>
    /// A request can be turned down on a plain read before any write is tried, so each read here is
    /// checked on both sides of the write that changes its answer.
    /// </summary>
    [Fact]
    public async Task The_reads_a_request_refuses_from_agree_with_the_writes()
    {
        using var store = NewStore();
        var voter = (await store.LoginAsync("g-voter", "Mina", "AB", 1000, 5, 1)).Account.Id;
        var entrant = (await store.LoginAsync("g-entrant", "Jun", "CD", 1000, 6, 1)).Account.Id;
        Assert.Equal((entrant, null), (store.FindAccountByGoogleId("g-entrant")!.Id, store.FindAccountByGoogleId("g-none")));

        // An item without a stored state reads as 0 and not as an error; buying it turns that to
        // 1.
        Assert.Equal(0, store.ItemState(voter, 200));
        await store.BuyItemAsync(voter, 200, 300, 2);
        Assert.Equal(1, store.ItemState(voter, 200));

        var limit = new AdvertLimit(AdvertLimit.Reward, 5000, 0, 3, 10);
        Assert.Null(store.LastAdvertUse(voter, AdvertLimit.Reward));
        await store.PayAdvertRewardAsync(voter, 20, limit, 2);
        // The second use falls on the same day, 3, at 6000. The last use therefore reads as time
        // 6000, day 3 and count 2, while the other kind of advert still has none: the kinds are
        // counted apart.
        await store.PayAdvertRewardAsync(voter, 20, limit with { NowMs = 6000 }, 2);
        Assert.Equal((new AdvertUse(6000, 3, 2), null), (store.LastAdvertUse(voter, AdvertLimit.Reward), store.LastAdvertUse(voter, AdvertLimit.Item)));

        Assert.Null(store.ContestEntryId(entrant, 0));
        var entry = (await store.AddContestEntryAsync(entrant, "Jun", "c", 0, 10, 2))!.Value;
        Assert.Equal(entry, store.ContestEntryId(entrant, 0));
        // An entry belongs to its round: the one made for round 0 is not found when round 10 is
        // asked for.
        Assert.Null(store.ContestEntryId(entrant, 10));

        Assert.False(store.MayVote(voter, entry, entrant, 0)); // not handed out yet
        await store.HandOutContestEntriesAsync(voter, 0, n => n, 3);
        // The first case is right. The second names the wrong entrant for the entry, and the third
        // asks for a player to whom the entry was never handed out.
        Assert.Equal([true, false, false], [store.MayVote(voter, entry, entrant, 0), store.MayVote(voter, entry, voter, 0), store.MayVote(entrant, entry, entrant, 0)]);
        await store.VoteContestAsync(voter, entry, entrant, 0, 1, 4);
        // A cast vote closes the permission again, so the read refuses a second vote just as the
        // write would.
        Assert.False(store.MayVote(voter, entry, entrant, 0));
    }
}

public sealed class SqliteStorageTests() : StorageTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresStorageTests() : StorageTests(StoreKind.Postgres)
{
    [Fact]
    public async Task The_schema_is_made_once_with_its_version_even_by_servers_starting_together()
    {
        using var database = new TestDatabase(StoreKind.Postgres);
        // Opening a store is synchronous and makes the schema, so each open gets its own Task.Run;
        // called in a plain loop they would run one after the other and never meet.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(database.Open)));
        var id = (await stores[0].LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;
        foreach (var s in stores) s.Dispose();

        using var reopened = database.Open();
        Assert.Equal(1000, reopened.FindAccount(id)!.Jewels);
        using var c = new Npgsql.NpgsqlConnection(database.Connection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand("SELECT array_agg(version) FROM schema_version;", c);
        // array_agg gathers the versions of all rows into one array, so a second row written by
        // another starting server would fail the comparison as surely as a wrong version.
        Assert.Equal([PostgresGameStore.SchemaVersion], (int[])cmd.ExecuteScalar()!);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        using var database = new TestDatabase(StoreKind.Postgres);
        // Opening and closing a store first makes the schema_version table, which the update below
        // needs.
        database.Open().Dispose();
        using (var c = new Npgsql.NpgsqlConnection(database.Connection))
        {
            c.Open();
            using var cmd = new Npgsql.NpgsqlCommand("UPDATE schema_version SET version = 99;", c);
            cmd.ExecuteNonQuery();
        }
        // The version check is part of opening, so no request ever reaches a store on such a
        // database. The message must name the version found.
        var e = Assert.Throws<InvalidOperationException>(database.Open);
        Assert.Contains("99", e.Message);
    }
}

/// <summary>What the SQLite file keeps to of its own: its journal mode and the upgrade of older files.</summary>
public class SqliteFileTests
{
    /// <summary>
    /// Gives a path in a new folder where no file exists yet; whoever opens it first creates the
    /// database.
    /// </summary>
    private static string TempDb() => Path.Combine(Directory.CreateTempSubdirectory("torvela-store-").FullName, "s.db");

    /// <summary>
    /// Runs SQL on a connection of its own, apart from any store, and creates the file if it is
    /// missing. A script of several statements runs in order and gives null when none returns a
    /// row. With pooling off, closing the connection really lets go of the file.
    /// </summary>
    private static object? Scalar(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Fact]
    public async Task A_new_database_gets_the_schema_in_wal_mode_and_keeps_its_data_when_reopened()
    {
        var db = TempDb();
        long id;
        using (var store = new SqliteGameStore(db))
            id = (await store.LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;
        using (var store = new SqliteGameStore(db))
        {
            // For a known player the nickname and security code offered here are ignored and the
            // stored ones come back; just the login key moves on, from 5 to 6.
            var again = await store.LoginAsync("g", "ignored", "CD", 1000, 6, 200);
            Assert.False(again.Created);
            Assert.Equal((id, "Mina", "AB", 6), (again.Account.Id, again.Account.NickName, again.Account.SecurityCode, again.Account.LoginKey));
        }
        // WAL mode is recorded in the file itself, so a new connection that never asked for it
        // still reports it.
        Assert.Equal("wal", Scalar(db, "PRAGMA journal_mode;"));
        Assert.Equal((long)SqliteGameStore.SchemaVersion, Scalar(db, "PRAGMA user_version;"));
    }

    // The schema the first servers made, as it stands in players' databases.
    private const string FirstSchema = """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT, google_id TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL,
            security_code TEXT NOT NULL, login_key INTEGER NOT NULL DEFAULT -1, jewels INTEGER NOT NULL CHECK (jewels >= 0),
            running_job INTEGER NOT NULL DEFAULT -1, job_end INTEGER NOT NULL DEFAULT 0, today_jobs INTEGER NOT NULL DEFAULT 0,
            today_jobs_day INTEGER NOT NULL DEFAULT 0, banned_until INTEGER NULL, ban_reason TEXT NULL,
            created_at INTEGER NOT NULL, last_login_at INTEGER NULL);
        CREATE TABLE item_states (account_id INTEGER NOT NULL REFERENCES accounts(id), item_index INTEGER NOT NULL,
            state INTEGER NOT NULL, PRIMARY KEY (account_id, item_index));
        CREATE TABLE job_counts (account_id INTEGER NOT NULL REFERENCES accounts(id), job_index INTEGER NOT NULL,
            count INTEGER NOT NULL, PRIMARY KEY (account_id, job_index));
        CREATE TABLE outfits (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id INTEGER NOT NULL REFERENCES accounts(id),
            costume TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX outfits_by_account ON outfits(account_id, id);
        CREATE TABLE ledger (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id INTEGER NOT NULL REFERENCES accounts(id),
            delta INTEGER NOT NULL, balance INTEGER NOT NULL, reason TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE INDEX ledger_by_account ON ledger(account_id, id);
        INSERT INTO accounts (google_id, nickname, security_code, jewels, running_job, job_end, created_at)
            VALUES ('g', 'Mina', 'AB', 700, 2, 5000, 100);
        INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES (1, 700, 700, 'starting jewels', 100);
        INSERT INTO job_counts VALUES (1, 2, 7);
        INSERT INTO outfits (account_id, costume, created_at) VALUES (1, '0,328', 100);
        PRAGMA user_version = 1;
        """;

    [Fact]
    public async Task A_database_of_the_first_schema_keeps_everything_and_takes_the_new_requests()
    {
        var db = TempDb();
        // Builds the old database by hand before any store touches it, so the constructor below
        // finds version 1 with data in it and has to upgrade.
        Scalar(db, FirstSchema);
        using (var store = new SqliteGameStore(db))
        {
            var a = store.FindAccount(1)!;
            Assert.Equal((700L, 2, 5000L), (a.Jewels, a.RunningJob, a.JobEnd));
            Assert.Equal(7, store.JobCounts(1)[2]);
            Assert.Single(store.Outfits(1));
            // The job ended at 5000 and is claimed at 6000. Its count goes from 7 to 8 and the
            // balance from 700 to 740.
            var claim = await store.ClaimJobAsync(1, 2, 5000, 40, _ => -1, 6000);
            Assert.Equal(new JobClaim(8, 740, -1), claim);
            // The advert adds 25 to the 740, giving 765. With the old opening row, the claim and
            // this payment, the ledger then holds three rows.
            Assert.Equal(765, await store.PayAdvertRewardAsync(1, 25, new AdvertLimit(AdvertLimit.Reward, 6_000_000, 15_000, 1, 3), 6000));
            Assert.Equal(3, store.Ledger(1).Count);
            Assert.NotNull(await store.AddContestEntryAsync(1, "Mina", "0,328", 0, 10, 6000));
            // Settling at 10, when the round is over, gives one award, to the round's sole
            // entrant. Contest tables are not in the first schema, so this also shows that the
            // upgrade made them.
            Assert.Equal(1, Assert.Single(await store.SettleContestRoundsAsync(10, 3, 821)).AccountId);
        }
        Assert.Equal((long)SqliteGameStore.SchemaVersion, Scalar(db, "PRAGMA user_version;"));
        using var reopened = new SqliteGameStore(db); // the upgrade runs once
        Assert.Equal(765, reopened.FindAccount(1)!.Jewels);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        var db = TempDb();
        // The file holds nothing but a version number, so the refusal has to come from that number
        // and not from missing tables.
        Scalar(db, "PRAGMA user_version = 99;");
        var e = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(db));
        Assert.Contains("99", e.Message);
    }
}
