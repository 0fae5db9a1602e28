using Npgsql;
using NpgsqlTypes;

namespace Torvela.Server.Storage;

/// <summary>
/// The store in PostgreSQL, for several servers sharing one database. Nothing is kept in the
/// process: every rule is a condition of the statement that writes, or a lock taken in the
/// transaction, so it holds whichever server takes the request. A transaction that touches an
/// account's balance takes that account's row first, so two of them never wait on each other in
/// opposite orders; one that still meets a deadlock or a serialization failure runs again.
/// The schema is created or migrated when the store opens (<see cref="PostgresSchema"/>).
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    public static int SchemaVersion => PostgresSchema.Version;

    private const int Attempts = 5;

    /// <summary>
    /// How many requests of the process may wait on the database at once (<see cref="Admitted"/>);
    /// a request blocks at most one thread at a time on a read.
    /// </summary>
    public const int RequestsAtOnce = 96;

    private const int ThreadsForReads = RequestsAtOnce + 32;

    /// <summary>
    /// The requests let at the database, at most <see cref="RequestsAtOnce"/>: more wait their
    /// turn without a thread. Otherwise a burst of players (a server's restart, say) blocks every
    /// thread in reads and in waits for a pooled connection, while the writes holding those
    /// connections wait for a thread to go on with, and requests time out until the thread pool
    /// has grown, a thread every half second.
    /// </summary>
    internal static SemaphoreSlim Admitted { get; } = new(RequestsAtOnce);

    /// <summary>
    /// Keeps enough pool threads ready for a server on this store: its reads wait on the database
    /// with their thread blocked, which the thread pool cannot tell from work, so with only a
    /// thread a core requests queue behind the few reads in flight. A setting of the whole
    /// process, so the server's start makes it, not each store.
    /// </summary>
    public static void ReserveThreadsForReads()
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        if (workers < ThreadsForReads) ThreadPool.SetMinThreads(ThreadsForReads, completions);
    }
    private const string AccountColumns = Account.Columns;

    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // The same few statements serve every request: each connection prepares them once they repeat.
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = 64;
        // The store sets no session state (no SET, no temporary table, no LISTEN, no advisory lock
        // outside the schema's own connection), so a connection going back to the pool needs no
        // reset: Npgsql's reset is seven statements, several times the work of the request itself.
        settings.NoResetOnClose = true;
        // No request runs in an ambient transaction: opening a connection need not look for one.
        settings.Enlist = false;
        // A player waits on no statement for long: a database that does not answer fails the
        // request within a second or two (Npgsql's own defaults wait 15 s to connect and 30 s for
        // a statement), and a timed-out connection is dropped at once rather than cancelled.
        if (settings.Timeout == 15) settings.Timeout = 1;
        if (settings.CommandTimeout == 30) settings.CommandTimeout = 1;
        if (settings.CancellationTimeout == 2000) settings.CancellationTimeout = -1;
        _source = builder.Build();
        try
        {
            // The schema's steps may take long on a big database: they run with the waits as given.
            Migrate(connectionString);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    private static void Migrate(string connectionString)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        new PostgresSchema(c).Migrate();
    }

    // Npgsql's waits are whole seconds, and a statement that times out first tries to cancel itself
    // over a new connection, which waits again: the player is answered before that.
    public TimeSpan? MaxWait => TimeSpan.FromSeconds(1.5);

    /// <summary>The store's connections, for tests that write what no request writes.</summary>
    internal NpgsqlDataSource Source => _source;

    public AccountChanges SignIns { get; } = new();

    // Every server writes here: another's commits are told through Redis, not seen by the store.
    public Task<long?> OutsideWritesAsync() => Task.FromResult<long?>(null);

    public Task<LoginOutcome> LoginAsync(string googleId, string nickName, string securityCode, long startingJewels, int loginKey, long now, string? loginAddress = null)
        => SignIns.After(Write(async (c, tx) =>
        {
            // Of two first logins at once, the second waits for the first's row and then finds it.
            var made = await ScalarAsync(c, tx, """
                INSERT INTO accounts (google_id, nickname, security_code, jewels, created_at)
                VALUES ($1, $2, $3, $4, $5) ON CONFLICT (google_id) DO NOTHING RETURNING id;
                """, googleId, nickName, securityCode, startingJewels, now).ConfigureAwait(false);
            if (made is long id) await LedgerAsync(c, tx, id, startingJewels, startingJewels, "starting jewels", now).ConfigureAwait(false);
            var account = await FindByAsync(c, tx, $"""
                UPDATE accounts SET login_key = $2, last_login_at = $3, login_address = COALESCE($4, login_address)
                WHERE google_id = $1 AND (banned_until IS NULL OR banned_until <= $3) RETURNING {AccountColumns};
                """, googleId, loginKey, now, loginAddress).ConfigureAwait(false)
                ?? await FindByAsync(c, tx, $"SELECT {AccountColumns} FROM accounts WHERE google_id = $1;", googleId).ConfigureAwait(false);
            await tx.CommitAsync().ConfigureAwait(false);
            return new LoginOutcome(account!, made is long);
        }), o => o.Account.Id);

    public Account? FindAccount(long id)
        => First($"SELECT {AccountColumns} FROM accounts WHERE id = $1;", Account.Read, id);

    public long? FindAccountId(string googleId)
        => First("SELECT id FROM accounts WHERE google_id = $1;", r => (long?)r.GetInt64(0), googleId);

    public Account? FindAccountByGoogleId(string googleId)
        => First($"SELECT {AccountColumns} FROM accounts WHERE google_id = $1;", Account.Read, googleId);

    public int ItemState(long accountId, int itemIndex)
        => First("SELECT state FROM item_states WHERE account_id = $1 AND item_index = $2;", r => r.GetInt32(0), accountId, itemIndex);

    public AdvertUse? LastAdvertUse(long accountId, string kind)
        => First("SELECT last_at_ms, day, day_count FROM advert_uses WHERE account_id = $1 AND kind = $2;",
            r => new AdvertUse(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2)), accountId, kind);

    public long? ContestEntryId(long accountId, long roundStart)
        => First("SELECT id FROM contest_entries WHERE round_start = $1 AND account_id = $2;", r => (long?)r.GetInt64(0), roundStart, accountId);

    public bool MayVote(long accountId, long entryId, long entrantId, long roundStart)
        => First("""
            SELECT 1 FROM contest_entries e
            JOIN contest_handouts h ON h.entry_id = e.id AND h.account_id = $1
            WHERE e.id = $2 AND e.account_id = $3 AND e.account_id <> $1 AND e.round_start = $4
              AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.account_id = $1);
            """, _ => true, accountId, entryId, entrantId, roundStart);

    public IReadOnlyDictionary<int, int> ItemStates(long accountId)
        => Rows("SELECT item_index, state FROM item_states WHERE account_id = $1;", r => (r.GetInt32(0), r.GetInt32(1)), accountId)
            .ToDictionary(p => p.Item1, p => p.Item2);

    public IReadOnlyDictionary<int, int> JobCounts(long accountId)
        => Rows("SELECT job_index, count FROM job_counts WHERE account_id = $1;", r => (r.GetInt32(0), r.GetInt32(1)), accountId)
            .ToDictionary(p => p.Item1, p => p.Item2);

    public IReadOnlyList<(long Id, string Costume)> Outfits(long accountId)
        => Rows("SELECT id, costume FROM outfits WHERE account_id = $1 ORDER BY id;", r => (r.GetInt64(0), r.GetString(1)), accountId);

    public IReadOnlyList<(long Id, string Costume)>? KnownOutfits(long accountId) => null;

    public Task<long?> AddOutfitAsync(long accountId, string costume, long now, int limit)
        // The account's row is the lock: two saves at once on two servers count one after the other.
        // The same costume twice is one outfit: a save sent again (or replayed) keeps nothing more.
        => Locked(accountId, """
            INSERT INTO outfits (account_id, costume, created_at)
            SELECT $1, $2, $3 FROM accounts WHERE id = $1
              AND (SELECT COUNT(*) FROM outfits WHERE account_id = $1) < $4
              AND NOT EXISTS (SELECT 1 FROM outfits WHERE account_id = $1 AND costume = $2)
            RETURNING id;
            """, r => r.GetInt64(0), accountId, costume, now, limit);

    public Task<bool> DeleteOutfitAsync(long accountId, long outfitId)
        => Once(async c => await ExecAsync(c, null, "DELETE FROM outfits WHERE id = $1 AND account_id = $2;", outfitId, accountId).ConfigureAwait(false) == 1);

    public Task<long?> BuyItemAsync(long accountId, int itemIndex, long price, long now)
        // The ownership only while the balance covers the price, the charge only with a new
        // ownership, and the ledger row only with the charge: an item owned already charges nothing.
        => Locked(accountId, """
            WITH owned AS (
                INSERT INTO item_states (account_id, item_index, state)
                SELECT $1, $2, 1 FROM accounts WHERE id = $1 AND jewels >= $3
                ON CONFLICT (account_id, item_index) DO UPDATE SET state = 1 WHERE item_states.state <> 1
                RETURNING account_id),
            charged AS (
                UPDATE accounts SET jewels = jewels - $3 WHERE id = (SELECT account_id FROM owned) RETURNING jewels),
            written AS (
                INSERT INTO ledger (account_id, delta, balance, reason, at) SELECT $1, -$3, jewels, $4, $5 FROM charged)
            SELECT jewels FROM charged;
            """, r => r.GetInt64(0), accountId, itemIndex, price, $"buyitem {itemIndex}", now);

    public Task<int?> StartJobAsync(long accountId, int jobIndex, long endTime, long day, int dailyLimit)
        // One conditional update: of two starts at once, the second finds a job running.
        => Once(async c => await ScalarAsync(c, null, """
            UPDATE accounts SET running_job = $1, job_end = $2,
                today_jobs = CASE WHEN today_jobs_day = $3 THEN today_jobs + 1 ELSE 1 END,
                today_jobs_day = $3
            WHERE id = $5 AND running_job = -1
              AND (today_jobs_day <> $3 OR today_jobs < $4) AND $4 > 0
            RETURNING today_jobs;
            """, jobIndex, endTime, day, dailyLimit, accountId).ConfigureAwait(false) as int?);

    public Task<JobClaim?> ClaimJobAsync(long accountId, int jobIndex, long latestEnd, long jewels, Func<int, int> rewardFor, long now)
        => Write(async (c, tx) =>
        {
            // Clearing the job is the claim: a replayed or concurrent claim finds none and pays nothing.
            var balance = await ScalarAsync(c, tx, """
                UPDATE accounts SET running_job = -1, job_end = 0, jewels = jewels + $1
                WHERE id = $2 AND running_job = $3 AND job_end <= $4
                RETURNING jewels;
                """, jewels, accountId, jobIndex, latestEnd).ConfigureAwait(false);
            if (balance is not long b) return (JobClaim?)null;
            await LedgerAsync(c, tx, accountId, jewels, b, $"endalba {jobIndex}", now).ConfigureAwait(false);
            var count = (int)(await ScalarAsync(c, tx, """
                INSERT INTO job_counts (account_id, job_index, count) VALUES ($1, $2, 1)
                ON CONFLICT (account_id, job_index) DO UPDATE SET count = job_counts.count + 1
                RETURNING count;
                """, accountId, jobIndex).ConfigureAwait(false))!;
            var item = rewardFor(count);
            if (item != -1 && !await OwnAsync(c, tx, accountId, item).ConfigureAwait(false)) item = -1;
            await tx.CommitAsync().ConfigureAwait(false);
            return new JobClaim(count, b, item);
        });

    public Task<long?> PayAdvertRewardAsync(long accountId, long jewels, AdvertLimit limit, long now)
        => Write(async (c, tx) =>
        {
            if (limit.PerDay <= 0) return (long?)null;
            // The credit takes the account's row first; an advert over its limit undoes it.
            var balance = await CreditAsync(c, tx, accountId, jewels).ConfigureAwait(false);
            if (balance is null || !await UseAdvertAsync(c, tx, accountId, limit).ConfigureAwait(false)) return null;
            await LedgerAsync(c, tx, accountId, jewels, balance.Value, "adsreward", now).ConfigureAwait(false);
            await tx.CommitAsync().ConfigureAwait(false);
            return balance;
        });

    public Task<long?> UnlockAdvertItemAsync(long accountId, int itemIndex, AdvertLimit limit, long now)
        => Write(async (c, tx) =>
        {
            var balance = await ScalarAsync(c, tx, "SELECT jewels FROM accounts WHERE id = $1 FOR UPDATE;", accountId).ConfigureAwait(false);
            if (balance is not long b) return (long?)null;
            // Ownership first, so an item owned already never uses up an advert.
            if (!await OwnAsync(c, tx, accountId, itemIndex).ConfigureAwait(false)) return null;
            if (!await UseAdvertAsync(c, tx, accountId, limit).ConfigureAwait(false)) return null; // not committed: the ownership goes too
            await tx.CommitAsync().ConfigureAwait(false);
            return b;
        });

    // Every change of a balance leaves its row, in the same transaction.
    private static Task<int> LedgerAsync(NpgsqlConnection c, NpgsqlTransaction tx, long accountId, long delta, long balance, string reason, long now)
        => ExecAsync(c, tx, "INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES ($1, $2, $3, $4, $5);",
            accountId, delta, balance, reason, now);

    // Pays jewels that need no check; the new balance, or null for no such account.
    private static async Task<long?> CreditAsync(NpgsqlConnection c, NpgsqlTransaction tx, long accountId, long jewels)
        => await ScalarAsync(c, tx, "UPDATE accounts SET jewels = jewels + $1 WHERE id = $2 RETURNING jewels;", jewels, accountId).ConfigureAwait(false) as long?;

    // Marks an item owned; false when it was owned already. The key makes two at once one.
    private static async Task<bool> OwnAsync(NpgsqlConnection c, NpgsqlTransaction tx, long accountId, int itemIndex)
        => await ExecAsync(c, tx, """
            INSERT INTO item_states (account_id, item_index, state) VALUES ($1, $2, 1)
            ON CONFLICT (account_id, item_index) DO UPDATE SET state = 1 WHERE item_states.state <> 1;
            """, accountId, itemIndex).ConfigureAwait(false) == 1;

    // Records one use of an advert kind unless it comes too soon after the last or the day's count
    // is reached; the condition and the write are one statement, so two uses at once cannot both pass.
    private static async Task<bool> UseAdvertAsync(NpgsqlConnection c, NpgsqlTransaction tx, long accountId, AdvertLimit limit)
    {
        if (limit.PerDay <= 0) return false;
        return await ExecAsync(c, tx, """
            INSERT INTO advert_uses (account_id, kind, last_at_ms, day, day_count) VALUES ($1, $2, $3, $4, 1)
            ON CONFLICT (account_id, kind) DO UPDATE SET
                last_at_ms = excluded.last_at_ms,
                day_count = CASE WHEN advert_uses.day = excluded.day THEN advert_uses.day_count + 1 ELSE 1 END,
                day = excluded.day
            WHERE excluded.last_at_ms - advert_uses.last_at_ms >= $5
              AND (advert_uses.day <> excluded.day OR advert_uses.day_count < $6);
            """, accountId, limit.Kind, limit.NowMs, limit.Day, limit.SpacingMs, limit.PerDay).ConfigureAwait(false) == 1;
    }

    public Task<long?> AddContestEntryAsync(long accountId, string nickName, string costume, long roundStart, long roundEnd, long now)
        => Write(async (c, tx) =>
        {
            // The unique (round, account) pair is the rule: a second entry, also one sent at the same moment, inserts nothing.
            var id = await ScalarAsync(c, tx, """
                INSERT INTO contest_entries (round_start, round_end, account_id, nickname, costume, created_at)
                VALUES ($1, $2, $3, $4, $5, $6)
                ON CONFLICT (round_start, account_id) DO NOTHING
                RETURNING id;
                """, roundStart, roundEnd, accountId, nickName, costume, now).ConfigureAwait(false);
            await tx.CommitAsync().ConfigureAwait(false);
            return id as long?;
        });

    public Task<IReadOnlyList<ContestEntry>> HandOutContestEntriesAsync(long accountId, long roundStart, Func<int, int> take, long now)
        => Once(async c =>
        {
            // How many to hand out follows from how many are open; only those few rows come back,
            // and the database keeps only the best few while it sorts, not the whole round.
            var open = checked((int)(long)(await ScalarAsync(c, null, $"SELECT COUNT(*) FROM contest_entries e WHERE {OpenEntries};",
                roundStart, accountId).ConfigureAwait(false))!);
            var count = Math.Clamp(take(open), 0, open);
            if (count == 0) return (IReadOnlyList<ContestEntry>)[];
            var handed = await EntriesAsync(c, null, HandOutSkippingHeld, roundStart, accountId, count, now).ConfigureAwait(false);
            if (handed.Count < count) handed = await EntriesAsync(c, null, HandOutWaiting, roundStart, accountId, count, now).ConfigureAwait(false);
            // Fewer than asked for: the player voted meanwhile, and these are all that are open now.
            // (Those left out stay recorded as handed, which lets the player vote for them.)
            if (handed.Count < count)
            {
                var kept = Math.Clamp(take(handed.Count), 0, handed.Count);
                handed.RemoveRange(kept, handed.Count - kept);
            }
            return handed;
        });

    // A round's entries a player may be handed: not the player's own, not one the player voted for.
    private const string OpenEntries = """
        round_start = $1 AND account_id <> $2
          AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.account_id = $2)
        """;

    // One statement hands out: the least shown first, of those the player was not handed before
    // first, ties at random; each recorded as handed to the player, and only the rows this player
    // never had add to an entry's exposure. Players fetching at once all want the same least shown
    // entries, so a row is held only while its statement runs, never across a transaction's round
    // trips: the first form takes those no other statement holds, the next least shown; only
    // where too few are free (a small round in a burst) does the second wait, and it takes its
    // rows in the order of their identifiers, so that two of them never wait on each other.
    private static string HandOut(string pickLock) => $"""
        WITH picked AS (
            SELECT e.id, e.shown, EXISTS (SELECT 1 FROM contest_handouts h WHERE h.entry_id = e.id AND h.account_id = $2) AS had, random() AS tie
            FROM contest_entries e WHERE {OpenEntries}
            ORDER BY 2, 3, 4 LIMIT $3 {pickLock}),
        fresh AS (
            INSERT INTO contest_handouts (entry_id, account_id, last_at) SELECT id, $2, $4 FROM picked
            ON CONFLICT (entry_id, account_id) DO NOTHING RETURNING entry_id),
        seen AS (
            UPDATE contest_handouts SET last_at = $4 WHERE account_id = $2 AND entry_id IN (SELECT id FROM picked) AND last_at <> $4),
        bumped AS (
            UPDATE contest_entries SET shown = shown + 1
            WHERE id IN (SELECT id FROM contest_entries WHERE id IN (SELECT entry_id FROM fresh) ORDER BY id FOR NO KEY UPDATE)
            RETURNING id, shown)
        SELECT e.id, e.round_start, e.account_id, e.nickname, e.costume, e.likes, COALESCE(b.shown, e.shown)
        FROM picked p JOIN contest_entries e ON e.id = p.id LEFT JOIN bumped b ON b.id = p.id
        ORDER BY p.shown, p.had, p.tie;
        """;

    private static readonly string HandOutSkippingHeld = HandOut("FOR NO KEY UPDATE OF e SKIP LOCKED");

    private static readonly string HandOutWaiting = HandOut("");

    public Task<long?> VoteContestAsync(long accountId, long entryId, long entrantId, long roundStart, long countedBefore, long jewels, long now)
        // The vote's row is the claim: a second vote, also one sent at the same moment to another
        // server, waits for the first and then finds it, and the like, the pay and the ledger row
        // all follow from the row this one inserted.
        => Once(async c => await ScalarAsync(c, null, """
            WITH vote AS (
                INSERT INTO contest_votes (entry_id, account_id, at, counted)
                SELECT e.id, $1, $2, CASE WHEN (SELECT created_at FROM accounts WHERE id = $1) < $6 THEN 1 ELSE 0 END FROM contest_entries e
                JOIN contest_handouts h ON h.entry_id = e.id AND h.account_id = $1
                WHERE e.id = $3 AND e.account_id = $4 AND e.account_id <> $1 AND e.round_start = $5
                ON CONFLICT (entry_id, account_id) DO NOTHING
                RETURNING counted),
            liked AS (
                UPDATE contest_entries SET likes = likes + 1 WHERE id = $3 AND EXISTS (SELECT 1 FROM vote WHERE counted = 1)),
            paid AS (
                UPDATE accounts SET jewels = jewels + $7 WHERE id = $1 AND EXISTS (SELECT 1 FROM vote) RETURNING jewels),
            written AS (
                INSERT INTO ledger (account_id, delta, balance, reason, at) SELECT $1, $7, jewels, $8, $2 FROM paid WHERE $7 <> 0)
            SELECT jewels FROM paid;
            """, accountId, now, entryId, entrantId, roundStart, countedBefore, jewels, $"contestvote {entryId}").ConfigureAwait(false) as long?);

    public IReadOnlyList<ContestEntry> ContestLeaders(long roundStart, int count)
        => Rows(LeadersSql, ReadEntry, roundStart, count);

    public ContestStanding? ContestStandingOf(long accountId, long roundStart)
        => First("""
            SELECT e.id, e.round_start, e.account_id, e.nickname, e.costume, e.likes, e.shown,
                (SELECT COUNT(*) FROM contest_entries o WHERE o.round_start = e.round_start
                    AND (o.likes > e.likes OR (o.likes = e.likes AND o.id < e.id))) + 1
            FROM contest_entries e WHERE e.round_start = $1 AND e.account_id = $2;
            """, r => new ContestStanding(ReadEntry(r), checked((int)r.GetInt64(7))), roundStart, accountId);

    private const string LeadersSql = """
        SELECT id, round_start, account_id, nickname, costume, likes, shown FROM contest_entries
        WHERE round_start = $1 ORDER BY likes DESC, id LIMIT $2;
        """;

    private static ContestEntry ReadEntry(NpgsqlDataReader r)
        => new(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6));

    private static Task<List<ContestEntry>> LeadersAsync(NpgsqlConnection c, NpgsqlTransaction? tx, long roundStart, int count)
        => EntriesAsync(c, tx, LeadersSql, roundStart, count);

    public Task<IReadOnlyList<ContestAward>> SettleContestRoundsAsync(long now, int places, int itemIndex)
        => Write(async (c, tx) =>
        {
            var ended = new List<(long Start, long End)>();
            await using (var cmd = Command(c, tx, """
                SELECT round_start, MAX(round_end) FROM contest_entries
                WHERE round_start NOT IN (SELECT round_start FROM contest_rounds)
                GROUP BY round_start HAVING MAX(round_end) <= $1 ORDER BY round_start;
                """, now))
            await using (var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false))
                while (await r.ReadAsync().ConfigureAwait(false)) ended.Add((r.GetInt64(0), r.GetInt64(1)));
            var awards = new List<ContestAward>();
            foreach (var (start, end) in ended)
            {
                // The round's row is the settlement: another server settling at the same moment waits
                // for this row, then inserts nothing and awards nothing.
                if (await ExecAsync(c, tx, "INSERT INTO contest_rounds (round_start, round_end, settled_at) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING;",
                        start, end, now).ConfigureAwait(false) != 1) continue;
                var place = 0;
                foreach (var leader in await LeadersAsync(c, tx, start, places).ConfigureAwait(false))
                {
                    place++;
                    var granted = await OwnAsync(c, tx, leader.AccountId, itemIndex).ConfigureAwait(false);
                    await ExecAsync(c, tx, """
                        INSERT INTO contest_awards (round_start, place, entry_id, account_id, item_index, granted, at)
                        VALUES ($1, $2, $3, $4, $5, $6, $7);
                        """, start, place, leader.Id, leader.AccountId, itemIndex, granted ? 1 : 0, now).ConfigureAwait(false);
                    awards.Add(new ContestAward(start, place, leader.Id, leader.AccountId, itemIndex, granted, now));
                }
            }
            await tx.CommitAsync().ConfigureAwait(false);
            return (IReadOnlyList<ContestAward>)awards;
        });

    public IReadOnlyList<ContestAward> ContestAwards()
        => Rows("SELECT round_start, place, entry_id, account_id, item_index, granted, at FROM contest_awards ORDER BY round_start, place;",
            r => new ContestAward(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5) == 1, r.GetInt64(6)));

    private static async Task<List<ContestEntry>> EntriesAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params object?[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        var list = new List<ContestEntry>();
        while (await r.ReadAsync().ConfigureAwait(false)) list.Add(ReadEntry(r));
        return list;
    }

    public Task<bool> SetBanAsync(long accountId, long? until, string reason)
        => SignIns.After(Once(async c =>
        {
            await using var cmd = Command(c, null, "UPDATE accounts SET banned_until = $1, ban_reason = $2 WHERE id = $3;");
            cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = until is { } u ? u : DBNull.Value });
            cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = until is null ? DBNull.Value : reason });
            cmd.Parameters.Add(new NpgsqlParameter { Value = accountId });
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
        }), found => found ? accountId : null);

    // One transaction on a pooled connection; left uncommitted, it rolls back.
    private Task<T> Write<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work)
        => Once(async c =>
        {
            await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
            return await work(c, tx).ConfigureAwait(false);
        });

    // Work that is one transaction, run again from its start on a deadlock or a serialization
    // failure (another server's transaction got there first): a single statement or batch needs
    // no BEGIN, since PostgreSQL runs it as one transaction of its own and commits it before it answers.
    private async Task<T> Once<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var c = await _source.OpenConnectionAsync().ConfigureAwait(false);
            try
            {
                return await work(c).ConfigureAwait(false);
            }
            catch (PostgresException e) when (attempt < Attempts && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
            }
        }
    }

    // One round trip, one transaction: the account's row is taken first, so the statement that
    // follows reads the account as no other writer can change it until this one commits. The
    // statement's first row gives the result; none gives null, with nothing written.
    private Task<T?> Locked<T>(long accountId, string sql, Func<NpgsqlDataReader, T> result, params object?[] args) where T : struct
        => Once(async c =>
        {
            await using var batch = new NpgsqlBatch(c);
            var lockRow = new NpgsqlBatchCommand("SELECT 1 FROM accounts WHERE id = $1 FOR UPDATE;");
            lockRow.Parameters.Add(new NpgsqlParameter { Value = accountId });
            batch.BatchCommands.Add(lockRow);
            var work = new NpgsqlBatchCommand(sql);
            foreach (var value in args) work.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
            batch.BatchCommands.Add(work);
            await using var r = await batch.ExecuteReaderAsync().ConfigureAwait(false);
            await r.NextResultAsync().ConfigureAwait(false);
            T? found = await r.ReadAsync().ConfigureAwait(false) ? result(r) : null;
            // The batch commits when its last result has been read: the write is acknowledged only then.
            while (await r.NextResultAsync().ConfigureAwait(false)) { }
            return found;
        });

    // A read outside any transaction. Reads are synchronous, as the store's callers are: waiting
    // on a task here would hold a pool thread while another one finishes it, and under load there
    // is none to spare.
    private List<T> Rows<T>(string sql, Func<NpgsqlDataReader, T> row, params object?[] args)
    {
        using var c = _source.OpenConnection();
        using var cmd = Command(c, null, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    private T? First<T>(string sql, Func<NpgsqlDataReader, T> row, params object?[] args)
    {
        var rows = Rows(sql, row, args);
        return rows.Count == 0 ? default : rows[0];
    }

    private static async Task<Account?> FindByAsync(NpgsqlConnection c, NpgsqlTransaction tx, string sql, params object?[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        return await r.ReadAsync().ConfigureAwait(false) ? Account.Read(r) : null;
    }

    // Positional parameters ($1, $2, ...): the text goes to the server as written.
    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params object?[] args)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        return cmd;
    }

    private static async Task<int> ExecAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params object?[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static async Task<object?> ScalarAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params object?[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync().ConfigureAwait(false);
        return v is DBNull ? null : v;
    }

    public void Dispose() => _source.Dispose();
}
