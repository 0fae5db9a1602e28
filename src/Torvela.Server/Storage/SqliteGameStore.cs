using Microsoft.Data.Sqlite;

namespace Torvela.Server.Storage;

/// <summary>
/// The store in one SQLite file, in WAL mode. The schema is created or migrated when the store
/// opens. Writes inside this process go one at a time, so they queue here instead of spinning on
/// SQLite's busy lock; every value reaches SQL as a parameter.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    public const int SchemaVersion = 3;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        Migrate(c);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // Per connection: wait for another process's write instead of failing, keep keys honest,
        // and make each commit durable.
        Exec(c, "PRAGMA busy_timeout=5000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return c;
    }

    private static void Migrate(SqliteConnection c)
    {
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version;"));
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database has schema version {version}; this server knows up to {SchemaVersion}");
        using var tx = c.BeginTransaction();
        if (version < 1)
        {
            Exec(c, """
                CREATE TABLE accounts (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    google_id TEXT NOT NULL UNIQUE,
                    nickname TEXT NOT NULL,
                    security_code TEXT NOT NULL,
                    login_key INTEGER NOT NULL DEFAULT -1,
                    jewels INTEGER NOT NULL CHECK (jewels >= 0),
                    running_job INTEGER NOT NULL DEFAULT -1,
                    job_end INTEGER NOT NULL DEFAULT 0,
                    today_jobs INTEGER NOT NULL DEFAULT 0,
                    today_jobs_day INTEGER NOT NULL DEFAULT 0,
                    banned_until INTEGER NULL,
                    ban_reason TEXT NULL,
                    created_at INTEGER NOT NULL,
                    last_login_at INTEGER NULL
                );
                CREATE TABLE item_states (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    item_index INTEGER NOT NULL,
                    state INTEGER NOT NULL,
                    PRIMARY KEY (account_id, item_index)
                );
                CREATE TABLE job_counts (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    job_index INTEGER NOT NULL,
                    count INTEGER NOT NULL,
                    PRIMARY KEY (account_id, job_index)
                );
                CREATE TABLE outfits (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    costume TEXT NOT NULL,
                    created_at INTEGER NOT NULL
                );
                CREATE INDEX outfits_by_account ON outfits(account_id, id);
                CREATE TABLE ledger (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    delta INTEGER NOT NULL,
                    balance INTEGER NOT NULL,
                    reason TEXT NOT NULL,
                    at INTEGER NOT NULL
                );
                CREATE INDEX ledger_by_account ON ledger(account_id, id);
                """, tx);
        }
        if (version < 2)
        {
            // The last use and the day's count of each kind of advert that pays (a reward, an item).
            Exec(c, """
                CREATE TABLE advert_uses (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    kind TEXT NOT NULL,
                    last_at_ms INTEGER NOT NULL,
                    day INTEGER NOT NULL,
                    day_count INTEGER NOT NULL,
                    PRIMARY KEY (account_id, kind)
                );
                """, tx);
        }
        if (version < 3)
        {
            // Contest entries (one per account and round; a round is named by its start), which
            // entry was handed to whom, the votes, the rounds settled and what each place won.
            Exec(c, """
                CREATE TABLE contest_entries (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    round_start INTEGER NOT NULL,
                    round_end INTEGER NOT NULL,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    nickname TEXT NOT NULL,
                    costume TEXT NOT NULL,
                    likes INTEGER NOT NULL DEFAULT 0,
                    shown INTEGER NOT NULL DEFAULT 0,
                    created_at INTEGER NOT NULL,
                    UNIQUE (round_start, account_id)
                );
                CREATE INDEX contest_entries_by_round ON contest_entries(round_start, shown);
                CREATE INDEX contest_entries_by_end ON contest_entries(round_end);
                CREATE TABLE contest_handouts (
                    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    last_at INTEGER NOT NULL,
                    PRIMARY KEY (entry_id, account_id)
                );
                CREATE TABLE contest_votes (
                    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    at INTEGER NOT NULL,
                    PRIMARY KEY (entry_id, account_id)
                );
                CREATE INDEX contest_votes_by_account ON contest_votes(account_id);
                CREATE TABLE contest_rounds (
                    round_start INTEGER PRIMARY KEY,
                    round_end INTEGER NOT NULL,
                    settled_at INTEGER NOT NULL
                );
                CREATE TABLE contest_awards (
                    round_start INTEGER NOT NULL REFERENCES contest_rounds(round_start),
                    place INTEGER NOT NULL,
                    entry_id INTEGER NOT NULL REFERENCES contest_entries(id),
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    item_index INTEGER NOT NULL,
                    granted INTEGER NOT NULL,
                    at INTEGER NOT NULL,
                    PRIMARY KEY (round_start, place)
                );
                """, tx);
        }
        Exec(c, $"PRAGMA user_version={SchemaVersion};", tx);
        tx.Commit();
    }

    public Task<LoginOutcome> LoginAsync(string googleId, string nickName, string securityCode, long startingJewels, int loginKey, long now)
    {
        return Write(c =>
        {
            using var tx = c.BeginTransaction();
            var account = FindBy(c, tx, "google_id = $g", ("$g", googleId));
            var created = false;
            if (account is null)
            {
                var id = (long)Scalar(c, """
                    INSERT INTO accounts (google_id, nickname, security_code, jewels, created_at)
                    VALUES ($g, $n, $s, $j, $now) RETURNING id;
                    """, tx, ("$g", googleId), ("$n", nickName), ("$s", securityCode), ("$j", startingJewels), ("$now", now))!;
                Ledger(c, tx, id, startingJewels, startingJewels, "starting jewels", now);
                account = FindBy(c, tx, "id = $id", ("$id", id))!;
                created = true;
            }
            if (!account.IsBannedAt(now))
            {
                Exec(c, "UPDATE accounts SET login_key = $k, last_login_at = $now WHERE id = $id;",
                    tx, ("$k", loginKey), ("$now", now), ("$id", account.Id));
                account = account with { LoginKey = loginKey };
            }
            tx.Commit();
            return new LoginOutcome(account, created);
        });
    }

    public Account? FindAccount(long id)
    {
        using var c = Open();
        return FindBy(c, null, "id = $id", ("$id", id));
    }

    public long? FindAccountId(string googleId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id FROM accounts WHERE google_id = $g;";
        cmd.Parameters.AddWithValue("$g", googleId);
        return cmd.ExecuteScalar() is long id ? id : null;
    }

    public IReadOnlyDictionary<int, int> ItemStates(long accountId)
        => Pairs("SELECT item_index, state FROM item_states WHERE account_id = $id;", accountId);

    public IReadOnlyDictionary<int, int> JobCounts(long accountId)
        => Pairs("SELECT job_index, count FROM job_counts WHERE account_id = $id;", accountId);

    public IReadOnlyList<(long Id, string Costume)> Outfits(long accountId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT id, costume FROM outfits WHERE account_id = $id ORDER BY id;", ("$id", accountId));
        using var r = cmd.ExecuteReader();
        var list = new List<(long, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
        return list;
    }

    public Task<long> AddOutfitAsync(long accountId, string costume, long now)
        => Write(c => (long)Scalar(c, "INSERT INTO outfits (account_id, costume, created_at) VALUES ($id, $c, $now) RETURNING id;",
            null, ("$id", accountId), ("$c", costume), ("$now", now))!);

    public Task<long?> AddOutfitAsync(long accountId, string costume, long now, int limit)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            var kept = (long)Scalar(c, "SELECT COUNT(*) FROM outfits WHERE account_id = $id;", tx, ("$id", accountId))!;
            if (kept >= limit) return (long?)null;
            var id = (long)Scalar(c, "INSERT INTO outfits (account_id, costume, created_at) VALUES ($id, $c, $now) RETURNING id;",
                tx, ("$id", accountId), ("$c", costume), ("$now", now))!;
            tx.Commit();
            return id;
        });

    public Task<bool> DeleteOutfitAsync(long accountId, long outfitId)
        => Write(c => Exec(c, "DELETE FROM outfits WHERE id = $o AND account_id = $id;", null, ("$o", outfitId), ("$id", accountId)) == 1);

    public Task<long?> BuyItemAsync(long accountId, int itemIndex, long price, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            // Ownership first: a second purchase of the same item finds nothing to change and stops here.
            if (!Own(c, tx, accountId, itemIndex)) return (long?)null;
            var balance = Scalar(c, "UPDATE accounts SET jewels = jewels - $p WHERE id = $id AND jewels >= $p RETURNING jewels;",
                tx, ("$p", price), ("$id", accountId));
            if (balance is null) return null; // not committed: the ownership goes too
            Ledger(c, tx, accountId, -price, (long)balance, $"buyitem {itemIndex}", now);
            tx.Commit();
            return (long)balance;
        });

    public Task<int?> StartJobAsync(long accountId, int jobIndex, long endTime, long day, int dailyLimit)
        => Write(c =>
        {
            // One conditional update: of two starts at once, the second finds a job running.
            var count = Scalar(c, """
                UPDATE accounts SET running_job = $j, job_end = $end,
                    today_jobs = CASE WHEN today_jobs_day = $day THEN today_jobs + 1 ELSE 1 END,
                    today_jobs_day = $day
                WHERE id = $id AND running_job = -1
                  AND (today_jobs_day <> $day OR today_jobs < $limit) AND $limit > 0
                RETURNING today_jobs;
                """, null, ("$j", jobIndex), ("$end", endTime), ("$day", day), ("$limit", dailyLimit), ("$id", accountId));
            return count is null ? (int?)null : Convert.ToInt32(count);
        });

    public Task<JobClaim?> ClaimJobAsync(long accountId, int jobIndex, long latestEnd, long jewels, Func<int, int> rewardFor, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            // Clearing the job is the claim: a replayed or concurrent claim finds none and pays nothing.
            var balance = Scalar(c, """
                UPDATE accounts SET running_job = -1, job_end = 0, jewels = jewels + $p
                WHERE id = $id AND running_job = $j AND job_end <= $latest
                RETURNING jewels;
                """, tx, ("$p", jewels), ("$id", accountId), ("$j", jobIndex), ("$latest", latestEnd));
            if (balance is null) return null;
            Ledger(c, tx, accountId, jewels, (long)balance, $"endalba {jobIndex}", now);
            var count = Convert.ToInt32(Scalar(c, """
                INSERT INTO job_counts (account_id, job_index, count) VALUES ($id, $j, 1)
                ON CONFLICT (account_id, job_index) DO UPDATE SET count = count + 1
                RETURNING count;
                """, tx, ("$id", accountId), ("$j", jobIndex)));
            var item = rewardFor(count);
            if (item != -1 && !Own(c, tx, accountId, item)) item = -1;
            tx.Commit();
            return new JobClaim(count, (long)balance, item);
        });

    public Task<long?> PayAdvertRewardAsync(long accountId, long jewels, AdvertLimit limit, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            if (!UseAdvert(c, tx, accountId, limit)) return null;
            var balance = Credit(c, tx, accountId, jewels);
            Ledger(c, tx, accountId, jewels, balance, "adsreward", now);
            tx.Commit();
            return (long?)balance;
        });

    public Task<long?> UnlockAdvertItemAsync(long accountId, int itemIndex, AdvertLimit limit, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            // Ownership first, so an item owned already never uses up an advert.
            if (!Own(c, tx, accountId, itemIndex)) return null;
            if (!UseAdvert(c, tx, accountId, limit)) return null; // not committed: the ownership goes too
            var balance = (long)Scalar(c, "SELECT jewels FROM accounts WHERE id = $id;", tx, ("$id", accountId))!;
            tx.Commit();
            return (long?)balance;
        });

    // Marks an item owned; false when it was owned already.

    // Every change of a balance leaves its row, in the same transaction.
    private static void Ledger(SqliteConnection c, SqliteTransaction tx, long accountId, long delta, long balance, string reason, long now)
        => Exec(c, "INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES ($id, $d, $b, $r, $now);",
            tx, ("$id", accountId), ("$d", delta), ("$b", balance), ("$r", reason), ("$now", now));

    // Pays jewels that need no check; returns the new balance.
    private static long Credit(SqliteConnection c, SqliteTransaction tx, long accountId, long jewels)
        => (long)Scalar(c, "UPDATE accounts SET jewels = jewels + $p WHERE id = $id RETURNING jewels;", tx, ("$p", jewels), ("$id", accountId))!;
    private static bool Own(SqliteConnection c, SqliteTransaction tx, long accountId, int itemIndex)
        => Exec(c, """
            INSERT INTO item_states (account_id, item_index, state) VALUES ($id, $i, 1)
            ON CONFLICT (account_id, item_index) DO UPDATE SET state = 1 WHERE item_states.state <> 1;
            """, tx, ("$id", accountId), ("$i", itemIndex)) == 1;

    // Records one use of an advert kind unless it comes too soon after the last or the day's count
    // is reached; the condition and the write are one statement, so two uses at once cannot both pass.
    private static bool UseAdvert(SqliteConnection c, SqliteTransaction tx, long accountId, AdvertLimit limit)
    {
        if (limit.PerDay <= 0) return false;
        return Exec(c, """
            INSERT INTO advert_uses (account_id, kind, last_at_ms, day, day_count) VALUES ($id, $k, $now, $day, 1)
            ON CONFLICT (account_id, kind) DO UPDATE SET
                last_at_ms = excluded.last_at_ms,
                day_count = CASE WHEN advert_uses.day = excluded.day THEN advert_uses.day_count + 1 ELSE 1 END,
                day = excluded.day
            WHERE excluded.last_at_ms - advert_uses.last_at_ms >= $spacing
              AND (advert_uses.day <> excluded.day OR advert_uses.day_count < $perDay);
            """, tx, ("$id", accountId), ("$k", limit.Kind), ("$now", limit.NowMs), ("$day", limit.Day),
            ("$spacing", limit.SpacingMs), ("$perDay", limit.PerDay)) == 1;
    }

    public Task<long?> AddContestEntryAsync(long accountId, string nickName, string costume, long roundStart, long roundEnd, long now)
        => Write(c =>
        {
            // The unique (round, account) pair is the rule: a second entry, also one sent at the same moment, inserts nothing.
            var id = Scalar(c, """
                INSERT INTO contest_entries (round_start, round_end, account_id, nickname, costume, created_at)
                VALUES ($r, $e, $id, $n, $c, $now)
                ON CONFLICT (round_start, account_id) DO NOTHING
                RETURNING id;
                """, null, ("$r", roundStart), ("$e", roundEnd), ("$id", accountId), ("$n", nickName), ("$c", costume), ("$now", now));
            return id is null ? (long?)null : (long)id;
        });

    public Task<IReadOnlyList<ContestEntry>> HandOutContestEntriesAsync(long accountId, long roundStart, Func<int, int> take, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            var open = Entries(c, tx, """
                SELECT id, round_start, account_id, nickname, costume, likes, shown FROM contest_entries e
                WHERE round_start = $r AND account_id <> $id
                  AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.account_id = $id)
                ORDER BY shown, random();
                """, ("$r", roundStart), ("$id", accountId));
            var handed = open.Take(Math.Clamp(take(open.Count), 0, open.Count)).ToList();
            foreach (var e in handed)
            {
                Exec(c, "UPDATE contest_entries SET shown = shown + 1 WHERE id = $e;", tx, ("$e", e.Id));
                Exec(c, """
                    INSERT INTO contest_handouts (entry_id, account_id, last_at) VALUES ($e, $id, $now)
                    ON CONFLICT (entry_id, account_id) DO UPDATE SET last_at = excluded.last_at;
                    """, tx, ("$e", e.Id), ("$id", accountId), ("$now", now));
            }
            tx.Commit();
            return (IReadOnlyList<ContestEntry>)handed.Select(e => e with { Shown = e.Shown + 1 }).ToList();
        });

    public Task<long?> VoteContestAsync(long accountId, long entryId, long entrantId, long roundStart, long jewels, long now)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            // The vote's row is the claim: a second vote, also one sent at the same moment, finds it and counts nothing.
            var counted = Exec(c, """
                INSERT INTO contest_votes (entry_id, account_id, at)
                SELECT e.id, $id, $now FROM contest_entries e
                JOIN contest_handouts h ON h.entry_id = e.id AND h.account_id = $id
                WHERE e.id = $e AND e.account_id = $entrant AND e.account_id <> $id AND e.round_start = $r
                ON CONFLICT (entry_id, account_id) DO NOTHING;
                """, tx, ("$id", accountId), ("$now", now), ("$e", entryId), ("$entrant", entrantId), ("$r", roundStart)) == 1;
            if (!counted) return (long?)null;
            Exec(c, "UPDATE contest_entries SET likes = likes + 1 WHERE id = $e;", tx, ("$e", entryId));
            var balance = Credit(c, tx, accountId, jewels);
            if (jewels != 0) Ledger(c, tx, accountId, jewels, balance, $"contestvote {entryId}", now);
            tx.Commit();
            return balance;
        });

    public IReadOnlyList<ContestEntry> ContestLeaders(long roundStart, int count)
    {
        using var c = Open();
        return Leaders(c, null, roundStart, count);
    }

    private static List<ContestEntry> Leaders(SqliteConnection c, SqliteTransaction? tx, long roundStart, int count)
        => Entries(c, tx, """
            SELECT id, round_start, account_id, nickname, costume, likes, shown FROM contest_entries
            WHERE round_start = $r ORDER BY likes DESC, id LIMIT $n;
            """, ("$r", roundStart), ("$n", count));

    public Task<IReadOnlyList<ContestAward>> SettleContestRoundsAsync(long now, int places, int itemIndex)
        => Write(c =>
        {
            using var tx = c.BeginTransaction();
            var ended = new List<(long Start, long End)>();
            using (var cmd = Command(c, tx, """
                SELECT round_start, MAX(round_end) FROM contest_entries
                WHERE round_start NOT IN (SELECT round_start FROM contest_rounds)
                GROUP BY round_start HAVING MAX(round_end) <= $now ORDER BY round_start;
                """, ("$now", now)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) ended.Add((r.GetInt64(0), r.GetInt64(1)));
            var awards = new List<ContestAward>();
            foreach (var (start, end) in ended)
            {
                // The round's row is the settlement: another server settling at the same time inserts nothing and awards nothing.
                if (Exec(c, "INSERT INTO contest_rounds (round_start, round_end, settled_at) VALUES ($r, $e, $now) ON CONFLICT DO NOTHING;",
                        tx, ("$r", start), ("$e", end), ("$now", now)) != 1) continue;
                var place = 0;
                foreach (var leader in Leaders(c, tx, start, places))
                {
                    place++;
                    var granted = Own(c, tx, leader.AccountId, itemIndex);
                    Exec(c, """
                        INSERT INTO contest_awards (round_start, place, entry_id, account_id, item_index, granted, at)
                        VALUES ($r, $p, $e, $id, $i, $g, $now);
                        """, tx, ("$r", start), ("$p", place), ("$e", leader.Id), ("$id", leader.AccountId), ("$i", itemIndex),
                        ("$g", granted ? 1 : 0), ("$now", now));
                    awards.Add(new ContestAward(start, place, leader.Id, leader.AccountId, itemIndex, granted, now));
                }
            }
            tx.Commit();
            return (IReadOnlyList<ContestAward>)awards;
        });

    public IReadOnlyList<ContestAward> ContestAwards()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT round_start, place, entry_id, account_id, item_index, granted, at FROM contest_awards ORDER BY round_start, place;");
        using var r = cmd.ExecuteReader();
        var list = new List<ContestAward>();
        while (r.Read()) list.Add(new ContestAward(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5) == 1, r.GetInt64(6)));
        return list;
    }

    private static List<ContestEntry> Entries(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<ContestEntry>();
        while (r.Read())
            list.Add(new ContestEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6)));
        return list;
    }

    public Task SetItemStateAsync(long accountId, int itemIndex, int state)
        => Write(c => Exec(c, """
            INSERT INTO item_states (account_id, item_index, state) VALUES ($id, $i, $s)
            ON CONFLICT (account_id, item_index) DO UPDATE SET state = excluded.state;
            """, null, ("$id", accountId), ("$i", itemIndex), ("$s", state)));

    public Task<bool> AdjustJewelsAsync(long accountId, long delta, string reason, long now)
    {
        return Write(c =>
        {
            using var tx = c.BeginTransaction();
            var balance = Scalar(c, "UPDATE accounts SET jewels = jewels + $d WHERE id = $id AND jewels + $d >= 0 RETURNING jewels;",
                tx, ("$d", delta), ("$id", accountId));
            if (balance is null) return false;
            Ledger(c, tx, accountId, delta, (long)balance, reason, now);
            tx.Commit();
            return true;
        });
    }

    public IReadOnlyList<LedgerEntry> Ledger(long accountId)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT account_id, delta, balance, reason, at FROM ledger WHERE account_id = $id ORDER BY id;", ("$id", accountId));
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read()) list.Add(new LedgerEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }

    public Task<bool> SetBanAsync(long accountId, long? until, string reason)
        => Write(c => Exec(c, "UPDATE accounts SET banned_until = $u, ban_reason = $r WHERE id = $id;",
            null, ("$u", until), ("$r", until is null ? null : reason), ("$id", accountId)) == 1);

    private async Task<T> Write<T>(Func<SqliteConnection, T> work)
    {
        await _writer.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = Open();
            return work(c);
        }
        finally
        {
            _writer.Release();
        }
    }

    private Task Write(Action<SqliteConnection> work) => Write(c => { work(c); return 0; });

    private IReadOnlyDictionary<int, int> Pairs(string sql, long accountId)
    {
        using var c = Open();
        using var cmd = Command(c, null, sql, ("$id", accountId));
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<int, int>();
        while (r.Read()) map[r.GetInt32(0)] = r.GetInt32(1);
        return map;
    }

    private static Account? FindBy(SqliteConnection c, SqliteTransaction? tx, string where, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, """
            SELECT id, google_id, nickname, security_code, login_key, jewels, running_job, job_end,
                   today_jobs, today_jobs_day, banned_until
            FROM accounts WHERE
            """ + " " + where + ";", args);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new Account
        {
            Id = r.GetInt64(0),
            GoogleId = r.GetString(1),
            NickName = r.GetString(2),
            SecurityCode = r.GetString(3),
            LoginKey = r.GetInt32(4),
            Jewels = r.GetInt64(5),
            RunningJob = r.GetInt32(6),
            JobEnd = r.GetInt64(7),
            TodayJobs = r.GetInt32(8),
            TodayJobsDay = r.GetInt64(9),
            BannedUntil = r.IsDBNull(10) ? null : r.GetInt64(10),
        };
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public void Dispose()
    {
        _writer.Dispose();
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }
}
