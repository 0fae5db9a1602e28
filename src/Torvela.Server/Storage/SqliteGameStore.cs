using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Torvela.Server.Storage;

/// <summary>
/// The store in one SQLite file, in WAL mode. The schema is created or migrated when the store
/// opens. Reads go through connections of their own, so they never wait for a write; writes go to
/// one writer that commits every write waiting in one transaction (<see cref="GroupWriter"/>).
/// Every value reaches SQL as a parameter of a statement prepared once per connection.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    public static int SchemaVersion => SqliteSchema.Version;

    // Idle read connections kept beyond this many are closed when they come back.
    private const int MaxIdleReaders = 64;

    private readonly string _connectionString;
    private readonly SqliteLink _writerLink;
    private readonly GroupWriter _writer;
    private readonly ConcurrentBag<SqliteLink> _readers = new();
    private readonly SqliteFileCaches _caches;
    private readonly SqliteAccountCache<IReadOnlyDictionary<int, int>> _itemStates;
    private readonly SqliteAccountCache<IReadOnlyDictionary<int, int>> _jobCounts;
    private readonly SqliteAccountCache<IReadOnlyList<(long Id, string Costume)>> _outfits;
    private int _idleReaders;

    // The WAL is copied into the file in the commit that takes it past this many pages (40 MB), on
    // the writer's thread, holding up every write waiting: at SQLite's 1,000 the writes scenario
    // copied every 18 commits, and the copies and the file's syncs took a fifth of the writer's
    // time; at 10,000 a page written again before the copy is copied once, and the file synced a
    // tenth as often. Each commit still syncs the WAL as before.
    private const int WriterCheckpointPages = 10_000;
    private volatile bool _disposed;

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the store keeps its own connections open
            DefaultTimeout = 30,
        }.ToString();
        _writerLink = new SqliteLink(_connectionString);
        try
        {
            _writerLink.Exec("PRAGMA journal_mode=WAL;");
            new SqliteSchema(_writerLink.Connection).Migrate();
            _writerLink.Exec($"PRAGMA wal_autocheckpoint={WriterCheckpointPages};");
        }
        catch
        {
            _writerLink.Dispose();
            throw;
        }
        _writer = new GroupWriter(_writerLink);
        _caches = SqliteFileCaches.Take(Path.GetFullPath(path));
        (_itemStates, _jobCounts, _outfits) = (_caches.ItemStates, _caches.JobCounts, _caches.Outfits);
    }

    /// <summary>The writer, for tests that hold it or make its commit fail.</summary>
    internal GroupWriter Writer => _writer;

    // A file of the server's own machine: a write waits for the one writer, however long that takes.
    public TimeSpan? MaxWait => null;

    /// <summary>
    /// Account.Read takes the columns by position, so these queries must select exactly
    /// Account.Columns in that order.
    /// </summary>
    private const string AccountColumns = "SELECT " + Account.Columns + " FROM accounts";
    private const string AccountById = AccountColumns + " WHERE id = $id;";
    private const string AccountByGoogleId = AccountColumns + " WHERE google_id = $g;";

    public AccountChanges SignIns { get; } = new();

    // Asked on the writer's own connection, whose count moves only with another connection's commits.
    public Task<long?> OutsideWritesAsync() => _writer.Enqueue(static l => (long?)Convert.ToInt64(l.Scalar("PRAGMA data_version;"), CultureInfo.InvariantCulture));

    public Task<LoginOutcome> LoginAsync(string googleId, string nickName, string securityCode, long startingJewels, int loginKey, long now, string? loginAddress = null)
        => SignIns.After(_writer.Enqueue(l =>
        {
            var account = FindBy(l, AccountByGoogleId, ("$g", googleId));
            if (account is null)
            {
                // A new account is made logged in, read back by the same statement.
                using (var r = l.Command(NewAccount, ("$g", googleId), ("$n", nickName), ("$s", securityCode), ("$j", startingJewels),
                           ("$now", now), ("$k", loginKey), ("$a", loginAddress)).ExecuteReader())
                {
                    r.Read();
                    account = Account.Read(r);
                }
                Ledger(l, account.Id, startingJewels, startingJewels, "starting jewels", now);
                return new LoginOutcome(account, true);
            }
            if (!account.IsBannedAt(now))
            {
                l.Exec("UPDATE accounts SET login_key = $k, last_login_at = $now, login_address = COALESCE($a, login_address) WHERE id = $id;",
                    ("$k", loginKey), ("$now", now), ("$a", loginAddress), ("$id", account.Id));
                account = account with { LoginKey = loginKey, LoginAddress = loginAddress ?? account.LoginAddress };
            }
            return new LoginOutcome(account, false);
        }), o => o.Account.Id);

    private const string NewAccount = """
        INSERT INTO accounts (google_id, nickname, security_code, jewels, created_at, login_key, last_login_at, login_address)
        VALUES ($g, $n, $s, $j, $now, $k, $now, $a) RETURNING
        """ + " " + Account.Columns + ";";

    public Account? FindAccount(long id) => Read(id, static (l, id) => FindBy(l, AccountById, ("$id", id)));

    public Account? FindAccountByGoogleId(string googleId) => Read(googleId, static (l, g) => FindBy(l, AccountByGoogleId, ("$g", g)));

    /// <summary>
    /// No row gives null, which fails the type test and so becomes a null result.
    /// </summary>
    public long? FindAccountId(string googleId)
        => Read(googleId, static (l, g) => l.Scalar("SELECT id FROM accounts WHERE google_id = $g;", ("$g", g)) is long id ? id : (long?)null);

    public IReadOnlyDictionary<int, int> ItemStates(long accountId)
        => _itemStates.Get(accountId, id => Read(id, static (l, id) => Pairs(l, "SELECT item_index, state FROM item_states WHERE account_id = $id;", id)));

    public int ItemState(long accountId, int itemIndex) => ItemStates(accountId).TryGetValue(itemIndex, out var state) ? state : 0;

    public IReadOnlyDictionary<int, int> JobCounts(long accountId)
        => _jobCounts.Get(accountId, id => Read(id, static (l, id) => Pairs(l, "SELECT job_index, count FROM job_counts WHERE account_id = $id;", id)));

    public IReadOnlyList<(long Id, string Costume)> Outfits(long accountId) => _outfits.Get(accountId, id => Read(id, static (l, id) =>
    {
        using var r = l.Command("SELECT id, costume FROM outfits WHERE account_id = $id ORDER BY id;", ("$id", id)).ExecuteReader();
        var list = new List<(long, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
        return (IReadOnlyList<(long, string)>)list;
    }));

    // The kept values' changes, each a new value: a reader may still hold the old one.
    private static Func<IReadOnlyDictionary<int, int>, IReadOnlyDictionary<int, int>> WithPair(int key, int value)
        => old => new Dictionary<int, int>(old) { [key] = value };

    public AdvertUse? LastAdvertUse(long accountId, string kind) => Read((accountId, kind), static (l, a) =>
    {
        using var r = l.Command("SELECT last_at_ms, day, day_count FROM advert_uses WHERE account_id = $id AND kind = $k;",
            ("$id", a.accountId), ("$k", a.kind)).ExecuteReader();
        return r.Read() ? new AdvertUse(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2)) : null;
    });

    /// <summary>
    /// At most one row can match, since the table holds a round and account pair only once.
    /// </summary>
    public long? ContestEntryId(long accountId, long roundStart) => Read((accountId, roundStart), static (l, a)
        => (long?)l.Scalar("SELECT id FROM contest_entries WHERE round_start = $r AND account_id = $id;", ("$r", a.roundStart), ("$id", a.accountId)));

    /// <summary>
    /// Tests the same conditions as the insert in VoteContestAsync, plus that no vote exists yet.
    /// Change the two together: a stricter test here would turn away votes that the write would
    /// count.
    /// </summary>
    public bool MayVote(long accountId, long entryId, long entrantId, long roundStart)
        => Read((accountId, entryId, entrantId, roundStart), static (l, a) => l.Scalar(VoteOpen,
            ("$id", a.accountId), ("$e", a.entryId), ("$entrant", a.entrantId), ("$r", a.roundStart)) is not null);

    // An entry of the round that is the entrant's, not the voter's own, handed to the voter and not voted for by the voter.
    private const string VoteOpen = """
        SELECT 1 FROM contest_entries e
        JOIN contest_handouts h ON h.entry_id = e.id AND h.account_id = $id
        WHERE e.id = $e AND e.account_id = $entrant AND e.account_id <> $id AND e.round_start = $r
          AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.account_id = $id);
        """;

    // Kept in memory, exact: the refusals a write would make cost no trip to the writer.
    public IReadOnlyList<(long Id, string Costume)>? KnownOutfits(long accountId) => Outfits(accountId);

    public Task<long?> AddOutfitAsync(long accountId, string costume, long now, int limit)
    {
        _outfits.Begin(accountId);
        return _writer.Enqueue(l =>
        {
            using (var r = l.Command("SELECT COUNT(*), COALESCE(SUM(costume = $c), 0) FROM outfits WHERE account_id = $id;",
                       ("$c", costume), ("$id", accountId)).ExecuteReader())
            {
                r.Read();
                // The same costume twice is one outfit: a save sent again (or replayed) keeps nothing more.
                if (r.GetInt64(0) >= limit || r.GetInt64(1) > 0) return (long?)null;
            }
            return (long)l.Scalar("INSERT INTO outfits (account_id, costume, created_at) VALUES ($id, $c, $now) RETURNING id;",
                ("$id", accountId), ("$c", costume), ("$now", now))!;
        }, ended: (done, id) => _outfits.End(accountId, done && id is { } added ? old => [.. old, (added, costume)] : null));
    }

    public Task<bool> DeleteOutfitAsync(long accountId, long outfitId)
    {
        _outfits.Begin(accountId);
        return _writer.Enqueue(l => l.Exec("DELETE FROM outfits WHERE id = $o AND account_id = $id;", ("$o", outfitId), ("$id", accountId)) == 1,
            ended: (done, deleted) => _outfits.End(accountId, done && deleted ? old => old.Where(o => o.Id != outfitId).ToList() : null));
    }

    public Task<long?> BuyItemAsync(long accountId, int itemIndex, long price, long now)
    {
        _itemStates.Begin(accountId);
        return _writer.Enqueue(l =>
        {
            // Ownership first: a second purchase of the same item finds nothing to change and stops here.
            if (!Own(l, accountId, itemIndex)) return null;
            var balance = l.Scalar("UPDATE accounts SET jewels = jewels - $p WHERE id = $id AND jewels >= $p RETURNING jewels;",
                ("$p", price), ("$id", accountId));
            if (balance is null) return null; // rolled back: the ownership goes too
            Ledger(l, accountId, -price, (long)balance, $"buyitem {itemIndex}", now);
            return (long?)balance;
        }, Kept, (done, _) => _itemStates.End(accountId, done ? WithPair(itemIndex, 1) : null));
    }

    public Task<int?> StartJobAsync(long accountId, int jobIndex, long endTime, long day, int dailyLimit)
        => _writer.Enqueue(l =>
        {
            // One conditional update: of two starts at once, the second finds a job running.
            var count = l.Scalar("""
                UPDATE accounts SET running_job = $j, job_end = $end,
                    today_jobs = CASE WHEN today_jobs_day = $day THEN today_jobs + 1 ELSE 1 END,
                    today_jobs_day = $day
                WHERE id = $id AND running_job = -1
                  AND (today_jobs_day <> $day OR today_jobs < $limit) AND $limit > 0
                RETURNING today_jobs;
                """, ("$j", jobIndex), ("$end", endTime), ("$day", day), ("$limit", dailyLimit), ("$id", accountId));
            return count is null ? (int?)null : Convert.ToInt32(count, CultureInfo.InvariantCulture);
        });

    public Task<JobClaim?> ClaimJobAsync(long accountId, int jobIndex, long latestEnd, long jewels, Func<int, int> rewardFor, long now)
    {
        _jobCounts.Begin(accountId);
        _itemStates.Begin(accountId);
        return _writer.Enqueue(l =>
        {
            // Clearing the job is the claim: a replayed or concurrent claim finds none and pays nothing.
            var balance = l.Scalar("""
                UPDATE accounts SET running_job = -1, job_end = 0, jewels = jewels + $p
                WHERE id = $id AND running_job = $j AND job_end <= $latest
                RETURNING jewels;
                """, ("$p", jewels), ("$id", accountId), ("$j", jobIndex), ("$latest", latestEnd));
            if (balance is null) return null;
            Ledger(l, accountId, jewels, (long)balance, $"endalba {jobIndex}", now);
            var count = Convert.ToInt32(l.Scalar("""
                INSERT INTO job_counts (account_id, job_index, count) VALUES ($id, $j, 1)
                ON CONFLICT (account_id, job_index) DO UPDATE SET count = count + 1
                RETURNING count;
                """, ("$id", accountId), ("$j", jobIndex)), CultureInfo.InvariantCulture);
            var item = rewardFor(count);
            if (item != -1 && !Own(l, accountId, item)) item = -1;
            return new JobClaim(count, (long)balance, item);
        }, ended: (done, claim) =>
        {
            _jobCounts.End(accountId, done && claim is not null ? WithPair(jobIndex, claim.Count) : null);
            _itemStates.End(accountId, done && claim is { RewardItem: not -1 } ? WithPair(claim.RewardItem, 1) : null);
        });
    }

    public Task<long?> PayAdvertRewardAsync(long accountId, long jewels, AdvertLimit limit, long now)
        => _writer.Enqueue(l =>
        {
            // The use is recorded before the pay; when the limit refuses it, nothing has changed
            // and no Kept is needed.
            if (!UseAdvert(l, accountId, limit)) return null;
            // Credit throws when no account row matches, and the recorded advert use is then
            // rolled back with it.
            var balance = Credit(l, accountId, jewels);
            Ledger(l, accountId, jewels, balance, "adsreward", now);
            return (long?)balance;
        });

    public Task<long?> UnlockAdvertItemAsync(long accountId, int itemIndex, AdvertLimit limit, long now)
    {
        _itemStates.Begin(accountId);
        return _writer.Enqueue(l =>
        {
            // Ownership first, so an item owned already never uses up an advert.
            if (!Own(l, accountId, itemIndex)) return null;
            if (!UseAdvert(l, accountId, limit)) return null; // rolled back: the ownership goes too
            return (long?)(long)l.Scalar("SELECT jewels FROM accounts WHERE id = $id;", ("$id", accountId))!;
        }, Kept, (done, _) => _itemStates.End(accountId, done ? WithPair(itemIndex, 1) : null));
    }

    // A write whose answer is null changed nothing that may stay.
    private static bool Kept(long? result) => result is not null;

    // Every change of a balance leaves its row, in the same transaction.
    private static void Ledger(SqliteLink l, long accountId, long delta, long balance, string reason, long now)
        => l.Exec("INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES ($id, $d, $b, $r, $now);",
            ("$id", accountId), ("$d", delta), ("$b", balance), ("$r", reason), ("$now", now));

    // Pays jewels that need no check; returns the new balance.
    private static long Credit(SqliteLink l, long accountId, long jewels)
        => (long)l.Scalar("UPDATE accounts SET jewels = jewels + $p WHERE id = $id RETURNING jewels;", ("$p", jewels), ("$id", accountId))!;

    // Marks an item owned; false when it was owned already.
    private static bool Own(SqliteLink l, long accountId, int itemIndex)
        => l.Exec("""
            INSERT INTO item_states (account_id, item_index, state) VALUES ($id, $i, 1)
            ON CONFLICT (account_id, item_index) DO UPDATE SET state = 1 WHERE item_states.state <> 1;
            """, ("$id", accountId), ("$i", itemIndex)) == 1;

    // Records one use of an advert kind unless it comes too soon after the last or the day's count
    // is reached; the condition and the write are one statement, so two uses at once cannot both pass.
    private static bool UseAdvert(SqliteLink l, long accountId, AdvertLimit limit)
    {
        // The WHERE below guards only the update of an existing row. A first use goes in by plain
        // insert, so a limit of 0 has to be refused here.
        if (limit.PerDay <= 0) return false;
        // Follows the same rule as AdvertLimit.Allows, so change both together. With a spacing of
        // 30,000 ms and a last use at 1,000,000, a use at 1,020,000 changes no row and gives
        // false; one at 1,030,000 passes if the day's count allows it. The first use on another
        // day sets the count back to 1.
        return l.Exec("""
            INSERT INTO advert_uses (account_id, kind, last_at_ms, day, day_count) VALUES ($id, $k, $now, $day, 1)
            ON CONFLICT (account_id, kind) DO UPDATE SET
                last_at_ms = excluded.last_at_ms,
                day_count = CASE WHEN advert_uses.day = excluded.day THEN advert_uses.day_count + 1 ELSE 1 END,
                day = excluded.day
            WHERE excluded.last_at_ms - advert_uses.last_at_ms >= $spacing
              AND (advert_uses.day <> excluded.day OR advert_uses.day_count < $perDay);
            """, ("$id", accountId), ("$k", limit.Kind), ("$now", limit.NowMs), ("$day", limit.Day),
            ("$spacing", limit.SpacingMs), ("$perDay", limit.PerDay)) == 1;
    }

    /// <summary>
    /// Each entry stores the round's end itself, and SettleContestRoundsAsync later finds the ended
    /// rounds from these rows.
    /// </summary>
    public Task<long?> AddContestEntryAsync(long accountId, string nickName, string costume, long roundStart, long roundEnd, long now)
        => _writer.Enqueue(l =>
        {
            // The unique (round, account) pair is the rule: a second entry, also one sent at the same moment, inserts nothing.
            var id = l.Scalar("""
                INSERT INTO contest_entries (round_start, round_end, account_id, nickname, costume, created_at)
                VALUES ($r, $e, $id, $n, $c, $now)
                ON CONFLICT (round_start, account_id) DO NOTHING
                RETURNING id;
                """, ("$r", roundStart), ("$e", roundEnd), ("$id", accountId), ("$n", nickName), ("$c", costume), ("$now", now));
            // DO NOTHING returns no row, so a null identifier means that the account has entered
            // already.
            return id is null ? (long?)null : (long)id;
        });

    public Task<IReadOnlyList<ContestEntry>> HandOutContestEntriesAsync(long accountId, long roundStart, Func<int, int> take, long now)
        => _writer.Enqueue(l =>
        {
            var open = Entries(l, """
                SELECT id, round_start, account_id, nickname, costume, likes, shown FROM contest_entries e
                WHERE round_start = $r AND account_id <> $id
                  AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.account_id = $id)
                ORDER BY shown, EXISTS (SELECT 1 FROM contest_handouts h WHERE h.entry_id = e.id AND h.account_id = $id), random();
                """, ("$r", roundStart), ("$id", accountId));
            var handed = open.Take(Math.Clamp(take(open.Count), 0, open.Count)).ToList();
            for (var i = 0; i < handed.Count; i++)
            {
                var e = handed[i];
                // Only a player who never had the entry adds to its exposure.
                if (l.Exec("""
                    INSERT INTO contest_handouts (entry_id, account_id, last_at) VALUES ($e, $id, $now)
                    ON CONFLICT (entry_id, account_id) DO NOTHING;
                    """, ("$e", e.Id), ("$id", accountId), ("$now", now)) == 1)
                {
                    l.Exec("UPDATE contest_entries SET shown = shown + 1 WHERE id = $e;", ("$e", e.Id));
                    handed[i] = e with { Shown = e.Shown + 1 };
                }
                else l.Exec("UPDATE contest_handouts SET last_at = $now WHERE entry_id = $e AND account_id = $id;", ("$e", e.Id), ("$id", accountId), ("$now", now));
            }
            return (IReadOnlyList<ContestEntry>)handed;
        });

    public Task<long?> VoteContestAsync(long accountId, long entryId, long entrantId, long roundStart, long countedBefore, long jewels, long now)
        => _writer.Enqueue(l =>
        {
            // The vote's row is the claim: a second vote, also one sent at the same moment, finds it and counts nothing.
            var counted = l.Scalar("""
                INSERT INTO contest_votes (entry_id, account_id, at, counted)
                SELECT e.id, $id, $now, (SELECT created_at FROM accounts WHERE id = $id) < $before FROM contest_entries e
                JOIN contest_handouts h ON h.entry_id = e.id AND h.account_id = $id
                WHERE e.id = $e AND e.account_id = $entrant AND e.account_id <> $id AND e.round_start = $r
                ON CONFLICT (entry_id, account_id) DO NOTHING
                RETURNING counted;
                """, ("$id", accountId), ("$now", now), ("$before", countedBefore), ("$e", entryId), ("$entrant", entrantId), ("$r", roundStart));
            if (counted is null) return (long?)null;
            if ((long)counted == 1) l.Exec("UPDATE contest_entries SET likes = likes + 1 WHERE id = $e;", ("$e", entryId));
            var balance = Credit(l, accountId, jewels);
            if (jewels != 0) Ledger(l, accountId, jewels, balance, $"contestvote {entryId}", now);
            return balance;
        });

    public IReadOnlyList<ContestEntry> ContestLeaders(long roundStart, int count)
        => Read((roundStart, count), static (l, a) => (IReadOnlyList<ContestEntry>)Leaders(l, a.roundStart, a.count));

    public ContestStanding? ContestStandingOf(long accountId, long roundStart) => Read((accountId, roundStart), static (l, a) =>
    {
        using var r = l.Command("""
            SELECT e.id, e.round_start, e.account_id, e.nickname, e.costume, e.likes, e.shown,
                (SELECT COUNT(*) FROM contest_entries o WHERE o.round_start = e.round_start
                    AND (o.likes > e.likes OR (o.likes = e.likes AND o.id < e.id))) + 1
            FROM contest_entries e WHERE e.round_start = $r AND e.account_id = $id;
            """, ("$r", a.roundStart), ("$id", a.accountId)).ExecuteReader();
        return r.Read() ? new ContestStanding(new ContestEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6)), checked((int)r.GetInt64(7))) : null;
    });

    /// <summary>
    /// Shared by the public ranking and the settlement, so both order entries by one rule. Entries
    /// 1, 2 and 3 with 5, 7 and 7 likes come out as 2, 3, 1.
    /// </summary>
    private static List<ContestEntry> Leaders(SqliteLink l, long roundStart, int count)
        => Entries(l, """
            SELECT id, round_start, account_id, nickname, costume, likes, shown FROM contest_entries
            WHERE round_start = $r ORDER BY likes DESC, id LIMIT $n;
            """, ("$r", roundStart), ("$n", count));

    public Task<IReadOnlyList<ContestAward>> SettleContestRoundsAsync(long now, int places, int itemIndex)
    {
        // The winners are found inside the write, so every kept item state waits for it.
        _itemStates.BeginAll();
        return _writer.Enqueue(l =>
        {
            var ended = new List<(long Start, long End)>();
            using (var r = l.Command("""
                SELECT round_start, MAX(round_end) FROM contest_entries
                WHERE round_start NOT IN (SELECT round_start FROM contest_rounds)
                GROUP BY round_start HAVING MAX(round_end) <= $now ORDER BY round_start;
                """, ("$now", now)).ExecuteReader())
                while (r.Read()) ended.Add((r.GetInt64(0), r.GetInt64(1)));
            var awards = new List<ContestAward>();
            foreach (var (start, end) in ended)
            {
                // The round's row is the settlement: another server settling at the same time inserts nothing and awards nothing.
                if (l.Exec("INSERT INTO contest_rounds (round_start, round_end, settled_at) VALUES ($r, $e, $now) ON CONFLICT DO NOTHING;",
                        ("$r", start), ("$e", end), ("$now", now)) != 1) continue;
                var place = 0;
                foreach (var leader in Leaders(l, start, places))
                {
                    place++;
                    var granted = Own(l, leader.AccountId, itemIndex);
                    l.Exec("""
                        INSERT INTO contest_awards (round_start, place, entry_id, account_id, item_index, granted, at)
                        VALUES ($r, $p, $e, $id, $i, $g, $now);
                        """, ("$r", start), ("$p", place), ("$e", leader.Id), ("$id", leader.AccountId), ("$i", itemIndex),
                        ("$g", granted ? 1 : 0), ("$now", now));
                    awards.Add(new ContestAward(start, place, leader.Id, leader.AccountId, itemIndex, granted, now));
                }
            }
            return (IReadOnlyList<ContestAward>)awards;
        }, ended: (done, awards) => _itemStates.EndAll(done && awards.Any(a => a.Granted)));
    }

    /// <summary>
    /// Read needs a state argument; this query has none, so the 0 is ignored.
    /// </summary>
    public IReadOnlyList<ContestAward> ContestAwards() => Read(0, static (l, _) =>
    {
        using var r = l.Command("SELECT round_start, place, entry_id, account_id, item_index, granted, at FROM contest_awards ORDER BY round_start, place;").ExecuteReader();
        var list = new List<ContestAward>();
        while (r.Read()) list.Add(new ContestAward(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5) == 1, r.GetInt64(6)));
        return (IReadOnlyList<ContestAward>)list;
    });

    /// <summary>
    /// Takes the columns by position: each query passed in must select id, round_start, account_id,
    /// nickname, costume, likes and shown in that order.
    /// </summary>
    private static List<ContestEntry> Entries(SqliteLink l, string sql, params ReadOnlySpan<(string, object?)> args)
    {
        using var r = l.Command(sql, args).ExecuteReader();
        var list = new List<ContestEntry>();
        while (r.Read())
            list.Add(new ContestEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6)));
        return list;
    }

    public Task<bool> SetBanAsync(long accountId, long? until, string reason)
        => SignIns.After(_writer.Enqueue(l => l.Exec("UPDATE accounts SET banned_until = $u, ban_reason = $r WHERE id = $id;",
            ("$u", until), ("$r", until is null ? null : reason), ("$id", accountId)) == 1), found => found ? accountId : null);

    /// <summary>A read on an idle read connection, opened when none is idle; it sees what is committed. Tests read through it too.</summary>
    internal T Read<TState, T>(TState state, Func<SqliteLink, TState, T> read)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readers.TryTake(out var link)) Interlocked.Decrement(ref _idleReaders);
        else link = new SqliteLink(_connectionString, reader: true);
        try
        {
            return read(link, state);
        }
        finally
        {
            if (_disposed || Interlocked.Increment(ref _idleReaders) > MaxIdleReaders)
            {
                if (!_disposed) Interlocked.Decrement(ref _idleReaders);
                link.Dispose();
            }
            else _readers.Add(link);
        }
    }

    private static Dictionary<int, int> Pairs(SqliteLink l, string sql, long accountId)
    {
        using var r = l.Command(sql, ("$id", accountId)).ExecuteReader();
        var map = new Dictionary<int, int>();
        while (r.Read()) map[r.GetInt32(0)] = r.GetInt32(1);
        return map;
    }

    /// <summary>
    /// Reads the first row only, so the key must belong to a unique column.
    /// </summary>
    private static Account? FindBy(SqliteLink l, string sql, (string, object?) key)
    {
        using var r = l.Command(sql, key).ExecuteReader();
        return r.Read() ? Account.Read(r) : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
        _writerLink.Dispose();
        _caches.Release();
        while (_readers.TryTake(out var link)) link.Dispose();
    }
}
