/*
 * Holds the game stores to one contract on SQLite and PostgreSQL. StorageTests carries the shared
 * tests, which xunit runs again in each sealed subclass with the StoreKind that it passes;
 * PostgresStorageTests adds tests of its own, and SqliteFileTests works straight on a file. The
 * upgrade tests lay down an older schema with raw SQL before any store opens the database, because
 * opening is what brings it up to date. Times are plain numbers passed as arguments, so bans and
 * rounds end without waiting.
 */
using Microsoft.Data.Sqlite;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>What every store keeps to, run against each kind.</summary>
public abstract class StorageTests(StoreKind kind) : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each test has its own database. Opening it more
    /// than once stands for several servers sharing it.
    /// </summary>
    private readonly TestDatabase _database = new(kind);

    public void Dispose()
    {
        _database.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The caller owns the store and disposes it, which must happen before Dispose gives up the
    /// database.
    /// </summary>
    private IGameStore NewStore() => _database.Open();

    [Theory]
    [InlineData(-400, true, 600)]
    [InlineData(-1000, true, 0)]
    [InlineData(-1001, false, 1000)]   // never below zero, and then no ledger row
    [InlineData(250, true, 1250)]
    public async Task Every_balance_change_is_one_transaction_with_its_ledger_row(long delta, bool done, long balance)
    {
        using var store = NewStore();
        // After the security code come the starting jewels, the login key and the time. The first
        // login also writes the first ledger row, +1000, so the sums below hold from the start.
        var id = (await store.LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;

        Assert.Equal(done, await store.AdjustJewelsAsync(id, delta, "test", 300));

        Assert.Equal(balance, store.FindAccount(id)!.Jewels);
        var ledger = store.Ledger(id);
        // A change that is done adds one row to the login's; a refused one leaves the ledger
        // alone.
        Assert.Equal(done ? 2 : 1, ledger.Count);
        Assert.Equal(balance, ledger[^1].Balance);
        // For -400 the rows are +1000 and -400, which add up to 600, the balance of both the
        // account and the last row.
        Assert.Equal(ledger.Sum(l => l.Delta), balance);
    }

    [Fact]
    public async Task Texts_that_look_like_sql_are_stored_as_they_stand()
    {
        using var store = NewStore();
        const string id = "x'); DROP TABLE accounts; --";
        var a = (await store.LoginAsync(id, "Robert'); --", "AB", 1000, 5, 100)).Account;
        // The account can still be read, so the table is there and the text was not run as SQL.
        Assert.Equal(id, store.FindAccount(a.Id)!.GoogleId);
        // Logging in again with the same text must find the same account, so the lookup treats it
        // just as the insert did.
        Assert.Equal(a.Id, (await store.LoginAsync(id, "n", "AB", 1000, 6, 100)).Account.Id);
    }

    [Fact]
    public async Task Concurrent_first_logins_of_one_player_make_one_account()
    {
        using var store = NewStore();
        using var other = NewStore(); // a second server on the same database
        // Twenty logins with keys 1 to 20, even ones on one store and odd ones on the other, so a
        // lock inside a single store would not be enough to pass.
        var ids = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(async () => (await (i % 2 == 0 ? store : other).LoginAsync("same", "n", "AB", 1000, i + 1, 100)).Account.Id)));
        Assert.Single(ids.Distinct());
        // A single row means that the starting jewels were paid once, although twenty logins raced
        // for them.
        Assert.Single(store.Ledger(ids[0]));
    }

    [Fact]
    public async Task A_banned_account_keeps_its_login_key_and_a_lifted_ban_lets_it_in_again()
    {
        using var store = NewStore();
        var id = (await store.LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;
        Assert.True(await store.SetBanAsync(id, 500, "spam"));
        // An id that no account has gives false and not an exception.
        Assert.False(await store.SetBanAsync(id + 99, 500, "spam"));

        var banned = await store.LoginAsync("g", "Mina", "AB", 1000, 6, 200);
        // At 200 the ban until 500 still holds: the login returns the account, but key 6 is not
        // stored and 5 stays.
        Assert.Equal((5, 500L), (banned.Account.LoginKey, banned.Account.BannedUntil));
        // A ban ends at its very time: a login at exactly 500 already stores its new key.
        Assert.Equal(7, (await store.LoginAsync("g", "Mina", "AB", 1000, 7, 500)).Account.LoginKey); // the ban has ended
        Assert.True(await store.SetBanAsync(id, long.MaxValue, "spam"));
        // A null end lifts the ban, even one that would have lasted until long.MaxValue.
        Assert.True(await store.SetBanAsync(id, null, ""));
        Assert.Null(store.FindAccount(id)!.BannedUntil);
    }

    // Runs statements on the test's database as it stands, before any store opens it.
    private void Exec(string sql)
    {
        using System.Data.Common.DbConnection c = kind == StoreKind.Postgres
            ? new Npgsql.NpgsqlConnection(_database.Connection)
            : new SqliteConnection($"Data Source={_database.Connection};Pooling=False");
        // With pooling off, the SQLite connection really closes at the end, so none is left on the
        // file when the store opens it.
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_database_of_the_third_step_counts_each_players_hand_out_once_and_keeps_its_votes()
    {
        // The version must be recorded with the tables, or the store could not tell that three
        // steps have been taken. PostgreSQL keeps it in a table, SQLite in the file's
        // user_version.
        Exec(string.Join("\n", SchemaRunner.Steps(kind.ToString()).Take(3)) + (kind == StoreKind.Postgres
            ? "CREATE TABLE schema_version (version integer NOT NULL); INSERT INTO schema_version VALUES (3);"
            : "PRAGMA user_version = 3;"));
        // An entry fetched seven times by two players, one of whom voted for it.
        Exec("""
            INSERT INTO accounts (google_id, nickname, security_code, jewels, created_at) VALUES ('a', 'A', 'S', 1000, 1), ('b', 'B', 'S', 1000, 1), ('c', 'C', 'S', 1000, 1);
            INSERT INTO contest_entries (round_start, round_end, account_id, nickname, costume, likes, shown, created_at) VALUES (0, 10, 1, 'A', '0,328', 1, 7, 2);
            INSERT INTO contest_handouts (entry_id, account_id, last_at) VALUES (1, 2, 3), (1, 3, 4);
            INSERT INTO contest_votes (entry_id, account_id, at) VALUES (1, 2, 5);
            """);
        // Opening the store takes the steps that are still missing.
        using var store = NewStore();
        // Shown falls from 7 to 2, the number of players with a hand-out row (B and C); the one
        // like is kept.
        Assert.Equal((1, 2), (store.ContestLeaders(0, 1)[0].Likes, store.ContestLeaders(0, 1)[0].Shown));
        // C already has a hand-out row, so handing the entry to C again leaves Shown at 2.
        Assert.Equal(2, Assert.Single(await store.HandOutContestEntriesAsync(3, 0, n => n, 6)).Shown); // handed to C before
        Assert.Null(await store.VoteContestAsync(2, 1, 1, 0, 2, 1, 6)); // B's vote stands
        // C has not voted yet: the vote counts and pays one jewel, 1000 + 1 = 1001.
        Assert.Equal(1001, await store.VoteContestAsync(3, 1, 1, 0, 2, 1, 6));
        // B's old like and C's new one; B's refused second vote added nothing.
        Assert.Equal(2, store.ContestLeaders(0, 1)[0].Likes);
    }

    /// <summary>
    /// Follows each read from before its write to after it, so that a request refused on the read's
    /// word would have been refused by the write too.
    /// </summary>
    [Fact]
    public async Task The_reads_a_request_refuses_from_agree_with_the_writes()
    {
        using var store = NewStore();
        var voter = (await store.LoginAsync("g-voter", "Mina", "AB", 1000, 5, 1)).Account.Id;
        var entrant = (await store.LoginAsync("g-entrant", "Jun", "CD", 1000, 6, 1)).Account.Id;
        Assert.Equal((entrant, null), (store.FindAccountByGoogleId("g-entrant")!.Id, store.FindAccountByGoogleId("g-none")));

        Assert.Equal(0, store.ItemState(voter, 200));
        // The buy turns the item's state from 0 to 1. The 1000 starting jewels cover the price of
        // 300.
        await store.BuyItemAsync(voter, 200, 300, 2);
        Assert.Equal(1, store.ItemState(voter, 200));

        var limit = new AdvertLimit(AdvertLimit.Reward, 5000, 0, 3, 10);
        Assert.Null(store.LastAdvertUse(voter, AdvertLimit.Reward));
        await store.PayAdvertRewardAsync(voter, 20, limit, 2);
        // A second use on the same day, 3, at a later time: it updates the kept use instead of
        // starting a new count.
        await store.PayAdvertRewardAsync(voter, 20, limit with { NowMs = 6000 }, 2);
        // The reward advert has its last time 6000, day 3 and two uses; the item advert is kept
        // apart and still has none.
        Assert.Equal((new AdvertUse(6000, 3, 2), null), (store.LastAdvertUse(voter, AdvertLimit.Reward), store.LastAdvertUse(voter, AdvertLimit.Item)));

        Assert.Null(store.ContestEntryId(entrant, 0));
        var entry = (await store.AddContestEntryAsync(entrant, "Jun", "c", 0, 10, 2))!.Value;
        Assert.Equal(entry, store.ContestEntryId(entrant, 0));
        // An entry belongs to one round: the same player has none in the round that starts at 10.
        Assert.Null(store.ContestEntryId(entrant, 10));

        Assert.False(store.MayVote(voter, entry, entrant, 0)); // not handed out yet
        await store.HandOutContestEntriesAsync(voter, 0, n => n, 3);
        // The voter was handed the entry and may vote. The other two are refused: one names the
        // voter as the entrant, the other has the entrant asking about its own entry.
        Assert.Equal([true, false, false], [store.MayVote(voter, entry, entrant, 0), store.MayVote(voter, entry, voter, 0), store.MayVote(entrant, entry, entrant, 0)]);
        await store.VoteContestAsync(voter, entry, entrant, 0, 2, 1, 4);
        // The vote uses up the right, though the entry is still handed out to the voter.
        Assert.False(store.MayVote(voter, entry, entrant, 0));
    }
}

/// <summary>
/// Takes in the shared tests and needs no service, so they run wherever the test project does.
/// </summary>
public sealed class SqliteStorageTests() : StorageTests(StoreKind.Sqlite);

/// <summary>
/// Without the variable that names a PostgreSQL server, the inherited tests are reported skipped
/// along with the ones below.
/// </summary>
[NeedsService(TestServices.PostgresVariable)]
public sealed class PostgresStorageTests() : StorageTests(StoreKind.Postgres)
{
    [Fact]
    public async Task The_schema_is_made_once_with_its_version_even_by_servers_starting_together()
    {
        using var database = new TestDatabase(StoreKind.Postgres);
        // Four stores open an empty database at once, so more than one may find it without a
        // schema; none of them may fail.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(database.Open)));
        var id = (await stores[0].LoginAsync("g", "Mina", "AB", 1000, 5, 100)).Account.Id;
        foreach (var s in stores) s.Dispose();

        using var reopened = database.Open();
        Assert.Equal(1000, reopened.FindAccount(id)!.Jewels);
        // array_agg gathers the rows into one array, so a version row written by a second store
        // would show up as an extra element.
        Assert.Equal([PostgresGameStore.SchemaVersion], (int[])Sql(database.Connection, "SELECT array_agg(version) FROM schema_version;")!);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        using var database = new TestDatabase(StoreKind.Postgres);
        // The first open makes the schema, so that there is a version row to raise to 99.
        database.Open().Dispose();
        Sql(database.Connection, "UPDATE schema_version SET version = 99;");
        var e = Assert.Throws<InvalidOperationException>(database.Open);
        // The message must name the version found, not merely report a failure.
        Assert.Contains("99", e.Message);
    }

    // The schema the first PostgreSQL servers made, every table in one step recorded as version 1,
    // as it stands in their databases: an account with its advert use and contest entry.
    private const string FirstSchema = """
        CREATE TABLE schema_version (version integer NOT NULL);
        CREATE TABLE accounts (
            id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, google_id text NOT NULL UNIQUE, nickname text NOT NULL,
            security_code text NOT NULL, login_key integer NOT NULL DEFAULT -1, jewels bigint NOT NULL CHECK (jewels >= 0),
            running_job integer NOT NULL DEFAULT -1, job_end bigint NOT NULL DEFAULT 0, today_jobs integer NOT NULL DEFAULT 0,
            today_jobs_day bigint NOT NULL DEFAULT 0, banned_until bigint NULL, ban_reason text NULL,
            created_at bigint NOT NULL, last_login_at bigint NULL);
        CREATE TABLE item_states (account_id bigint NOT NULL REFERENCES accounts(id), item_index integer NOT NULL,
            state integer NOT NULL, PRIMARY KEY (account_id, item_index));
        CREATE TABLE job_counts (account_id bigint NOT NULL REFERENCES accounts(id), job_index integer NOT NULL,
            count integer NOT NULL, PRIMARY KEY (account_id, job_index));
        CREATE TABLE outfits (id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, account_id bigint NOT NULL REFERENCES accounts(id),
            costume text NOT NULL, created_at bigint NOT NULL);
        CREATE INDEX outfits_by_account ON outfits(account_id, id);
        CREATE TABLE ledger (id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, account_id bigint NOT NULL REFERENCES accounts(id),
            delta bigint NOT NULL, balance bigint NOT NULL, reason text NOT NULL, at bigint NOT NULL);
        CREATE INDEX ledger_by_account ON ledger(account_id, id);
        CREATE TABLE advert_uses (account_id bigint NOT NULL REFERENCES accounts(id), kind text NOT NULL, last_at_ms bigint NOT NULL,
            day bigint NOT NULL, day_count integer NOT NULL, PRIMARY KEY (account_id, kind));
        CREATE TABLE contest_entries (id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, round_start bigint NOT NULL,
            round_end bigint NOT NULL, account_id bigint NOT NULL REFERENCES accounts(id), nickname text NOT NULL, costume text NOT NULL,
            likes integer NOT NULL DEFAULT 0, shown integer NOT NULL DEFAULT 0, created_at bigint NOT NULL, UNIQUE (round_start, account_id));
        CREATE INDEX contest_entries_by_round ON contest_entries(round_start, shown);
        CREATE INDEX contest_entries_by_end ON contest_entries(round_end);
        CREATE TABLE contest_handouts (entry_id bigint NOT NULL REFERENCES contest_entries(id),
            account_id bigint NOT NULL REFERENCES accounts(id), last_at bigint NOT NULL, PRIMARY KEY (entry_id, account_id));
        CREATE TABLE contest_votes (entry_id bigint NOT NULL REFERENCES contest_entries(id),
            account_id bigint NOT NULL REFERENCES accounts(id), at bigint NOT NULL, PRIMARY KEY (entry_id, account_id));
        CREATE INDEX contest_votes_by_account ON contest_votes(account_id);
        CREATE TABLE contest_rounds (round_start bigint PRIMARY KEY, round_end bigint NOT NULL, settled_at bigint NOT NULL);
        CREATE TABLE contest_awards (round_start bigint NOT NULL REFERENCES contest_rounds(round_start), place integer NOT NULL,
            entry_id bigint NOT NULL REFERENCES contest_entries(id), account_id bigint NOT NULL REFERENCES accounts(id),
            item_index integer NOT NULL, granted integer NOT NULL, at bigint NOT NULL, PRIMARY KEY (round_start, place));
        INSERT INTO accounts (google_id, nickname, security_code, jewels, created_at) VALUES ('g', 'Mina', 'AB', 700, 100);
        INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES (1, 700, 700, 'starting jewels', 100);
        INSERT INTO advert_uses VALUES (1, 'reward', 5000000, 1, 2);
        INSERT INTO contest_entries (round_start, round_end, account_id, nickname, costume, created_at) VALUES (0, 10, 1, 'Mina', '0,328', 100);
        INSERT INTO schema_version VALUES (1);
        """;

    [Fact]
    public async Task A_database_of_the_first_schema_keeps_everything_and_takes_the_new_requests()
    {
        using var database = new TestDatabase(StoreKind.Postgres);
        // Must run before Open, which would otherwise make the current schema in the empty
        // database.
        Sql(database.Connection, FirstSchema);
        using (var store = database.Open())
        {
            Assert.Equal(700, store.FindAccount(1)!.Jewels);
            Assert.Equal(new AdvertUse(5_000_000, 1, 2), store.LastAdvertUse(1, AdvertLimit.Reward));
            Assert.Equal(1, store.ContestEntryId(1, 0));
            // 700 + 25 = 725. The seeded row already counts two uses on day 1, and this one is the
            // third.
            Assert.Equal(725, await store.PayAdvertRewardAsync(1, 25, new AdvertLimit(AdvertLimit.Reward, 6_000_000, 15_000, 1, 3), 6000));
            // The seeded round ended at 10 with a single entry, so settling at 10 gives one award,
            // to account 1, although the entry has no likes.
            Assert.Equal(1, Assert.Single(await store.SettleContestRoundsAsync(10, 3, 821)).AccountId);
            // The same player may enter again because entries are unique by round and account, and
            // this round starts at 20.
            Assert.NotNull(await store.AddContestEntryAsync(1, "Mina", "0,328", 20, 30, 6000));
        }
        // The old version row is replaced, not joined by a second one.
        Assert.Equal([PostgresGameStore.SchemaVersion], (int[])Sql(database.Connection, "SELECT array_agg(version) FROM schema_version;")!);
        using var reopened = database.Open(); // the upgrade runs once
        // The ledger holds the starting 700 and the advert's 25. Opening the database again must
        // add or change nothing.
        Assert.Equal((725L, 2), (reopened.FindAccount(1)!.Jewels, reopened.Ledger(1).Count));
    }

    /// <summary>
    /// Runs the text on a connection of its own, beside any store, and returns the first value of
    /// the result, or null when the statements give no rows.
    /// </summary>
    private static object? Sql(string connection, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        return cmd.ExecuteScalar();
    }
}

/// <summary>What the SQLite file keeps to of its own: its journal mode and the upgrade of older files.</summary>
public sealed class SqliteFileTests : IDisposable
{
    /// <summary>
    /// A folder and not just a file, because WAL mode puts further files beside the database; they
    /// go with the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-store-").FullName;

    private string TempDb() => Path.Combine(_folder, "s.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after a store is disposed, which on some systems
        // would stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Serves both to lay down old schemas and to look into the file afterwards. Opening creates a
    /// file that does not exist yet, and statements without rows give null.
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
            // A known Google id makes no new account: the nickname and code passed here are
            // dropped and only the login key changes, from 5 to 6.
            var again = await store.LoginAsync("g", "ignored", "CD", 1000, 6, 200);
            Assert.False(again.Created);
            Assert.Equal((id, "Mina", "AB", 6), (again.Account.Id, again.Account.NickName, again.Account.SecurityCode, again.Account.LoginKey));
        }
        // WAL mode is stored in the file itself, so a new connection sees what the store had set.
        Assert.Equal("wal", Scalar(db, "PRAGMA journal_mode;"));
        // SQLite returns integers as long, so the constant is cast; an int compared as an object
        // would not be equal.
        Assert.Equal((long)SqliteGameStore.SchemaVersion, Scalar(db, "PRAGMA user_version;"));
        Assert.Equal(PostgresGameStore.SchemaVersion, SqliteGameStore.SchemaVersion); // both stores take the same steps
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

    // What the second schema added, as it stands after two uses of the reward advert that day.
    private const string SecondStep = """
        CREATE TABLE advert_uses (account_id INTEGER NOT NULL REFERENCES accounts(id), kind TEXT NOT NULL,
            last_at_ms INTEGER NOT NULL, day INTEGER NOT NULL, day_count INTEGER NOT NULL, PRIMARY KEY (account_id, kind));
        INSERT INTO advert_uses VALUES (1, 'reward', 5000000, 1, 2);
        PRAGMA user_version = 2;
        """;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)] // the day's third use: the second schema's row is kept
    public async Task A_database_of_an_earlier_schema_keeps_everything_and_takes_the_new_requests(int version, int advertsToday)
    {
        var db = TempDb();
        Scalar(db, FirstSchema);
        // The second step builds on the first, so version 2 needs both scripts, in this order.
        if (version >= 2) Scalar(db, SecondStep);
        using (var store = new SqliteGameStore(db))
        {
            var a = store.FindAccount(1)!;
            // Jewels, running job and its end are read before anything is claimed, so they are the
            // old file's values.
            Assert.Equal((700L, 2, 5000L), (a.Jewels, a.RunningJob, a.JobEnd));
            Assert.Equal(7, store.JobCounts(1)[2]);
            Assert.Single(store.Outfits(1));
            var claim = await store.ClaimJobAsync(1, 2, 5000, 40, _ => -1, 6000);
            // The seeded count of 7 for job 2 becomes 8, and 700 + 40 makes 740; the -1 is what
            // the function passed in returns.
            Assert.Equal(new JobClaim(8, 740, -1), claim);
            // 740 + 25 = 765.
            Assert.Equal(765, await store.PayAdvertRewardAsync(1, 25, new AdvertLimit(AdvertLimit.Reward, 6_000_000, 15_000, 1, 3), 6000));
            // A version 1 file had no advert table, so this use is the first; the version 2 file
            // brings two uses on the same day and this makes three.
            Assert.Equal(advertsToday, store.LastAdvertUse(1, AdvertLimit.Reward)!.DayCount);
            // The starting jewels, the job's pay and the advert's reward.
            Assert.Equal(3, store.Ledger(1).Count);
            Assert.NotNull(await store.AddContestEntryAsync(1, "Mina", "0,328", 0, 10, 6000));
            // The round of the entry just added ends at 10, so settling at 10 includes it, and it
            // is the only entry.
            Assert.Equal(1, Assert.Single(await store.SettleContestRoundsAsync(10, 3, 821)).AccountId);
        }
        Assert.Equal((long)SqliteGameStore.SchemaVersion, Scalar(db, "PRAGMA user_version;"));
        using var reopened = new SqliteGameStore(db); // the upgrade runs once
        // The balance after the job and the advert, not the 700 the file began with.
        Assert.Equal(765, reopened.FindAccount(1)!.Jewels);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        var db = TempDb();
        Scalar(db, "PRAGMA user_version = 99;");
        var e = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(db));
        Assert.Contains("99", e.Message);
    }
}
