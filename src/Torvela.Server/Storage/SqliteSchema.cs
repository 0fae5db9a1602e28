/*
 * Brings the SQLite store's tables up to the schema the server expects, using the number SQLite
 * keeps in the file as user_version. Migrate reads that number, refuses a file newer than it
 * knows, then runs each step the file has not had yet, oldest first. The steps and the new number
 * share one transaction, so a failure part way leaves the file at its old version with its old
 * tables. Exec and Scalar are its small one-off command helpers.
 */
using Microsoft.Data.Sqlite;

namespace Torvela.Server.Storage;

/// <summary>The tables of the SQLite store, created or brought up to date when a store opens.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// The schema version that the steps in Migrate add up to. A new step needs this raised by one
    /// and its own version test; raised without a step, it would mark files as having tables they
    /// lack.
    /// </summary>
    public const int Version = 3;

    /// <summary>
    /// Takes an open connection with no transaction pending, since it begins its own. A file at
    /// version 1 skips the first step and runs the second and third; one already at 3 runs none and
    /// only has the same number written again.
    /// </summary>
    public static void Migrate(SqliteConnection c)
    {
        // A new database file reports 0, so every step below runs on it. This is read before the
        // transaction begins because Scalar passes none, and the provider refuses a command
        // without the pending transaction.
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version;"));
        if (version > Version)
            throw new InvalidOperationException($"the database has schema version {version}; this server knows up to {Version}");
        // Leaving the method by an exception disposes this uncommitted, which rolls back the
        // tables made so far.
        using var tx = c.BeginTransaction();
        if (version < 1)
        {
            // The REFERENCES clauses are enforced only on connections that turn foreign_keys on,
            // as SqliteLink does. The CHECK makes a statement that would take jewels below 0 fail.
            // Both indexes pair account_id with id, so one account's rows can be read in the order
            // of their ids without a sort.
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
        // Tested separately rather than as an else, so an older file falls through each later step
        // in turn.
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
        // A contest_awards row needs its contest_rounds row first, while entries carry round_start
        // without a reference and can exist before the round has a row. The key on round and place
        // refuses a second award for the same place.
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
        Exec(c, $"PRAGMA user_version={Version};", tx);
        tx.Commit();
    }

    /// <summary>
    /// Runs every statement in the text, so one call can create several tables. While a transaction
    /// is pending on the connection, it must be passed as tx or the command throws.
    /// </summary>
    private static int Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
