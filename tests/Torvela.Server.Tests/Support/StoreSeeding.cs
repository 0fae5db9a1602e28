using System.Data.Common;
using Npgsql;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// What tests write and read that no request does: a player given items, jewels or outfits, and the
/// ledger looked at. Writes go through the SQLite store's own writer, so they queue and commit with
/// the requests' writes, or through a connection of the PostgreSQL store's pool; reads through the
/// store's read connections. The statements are the same text for both ($1, $2, ... by position).
/// </summary>
internal static class StoreSeeding
{
    /// <summary>Sets the buy state of one item for the account (1 owned).</summary>
    public static Task SetItemStateAsync(this IGameStore store, long accountId, int itemIndex, int state)
        => store.WriteAsync(run => run("""
            INSERT INTO item_states (account_id, item_index, state) VALUES ($1, $2, $3)
            ON CONFLICT (account_id, item_index) DO UPDATE SET state = excluded.state;
            """, [accountId, itemIndex, state]));

    /// <summary>Saves an outfit with no limit and no check of the costume; returns its identifier.</summary>
    public static Task<long> AddOutfitAsync(this IGameStore store, long accountId, string costume, long now)
        => store.WriteAsync(run => (long)run("INSERT INTO outfits (account_id, costume, created_at) VALUES ($1, $2, $3) RETURNING id;",
            [accountId, costume, now])!);

    /// <summary>Adds <paramref name="delta"/> jewels (negative to spend) with the ledger row; false, with nothing changed, when the balance would go below zero.</summary>
    public static Task<bool> AdjustJewelsAsync(this IGameStore store, long accountId, long delta, string reason, long now)
        => store.WriteAsync(run =>
        {
            if (run("UPDATE accounts SET jewels = jewels + $1 WHERE id = $2 AND jewels + $1 >= 0 RETURNING jewels;", [delta, accountId]) is not long balance)
                return false;
            run("INSERT INTO ledger (account_id, delta, balance, reason, at) VALUES ($1, $2, $3, $4, $5);", [accountId, delta, balance, reason, now]);
            return true;
        });

    /// <summary>The account's ledger, oldest row first.</summary>
    public static IReadOnlyList<LedgerEntry> Ledger(this IGameStore store, long accountId)
        => store.Read("SELECT account_id, delta, balance, reason, at FROM ledger WHERE account_id = $1 ORDER BY id;", [accountId],
            r => new LedgerEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4)));

    // One transaction; run(sql, args) executes a statement and gives the first column of its first row (null for none).
    private static Task<T> WriteAsync<T>(this IGameStore store, Func<Func<string, object?[], object?>, T> work)
    {
        switch (store)
        {
            case SqliteGameStore sqlite:
                return sqlite.Writer.Enqueue(l => work((sql, args) => l.Scalar(sql, Named(args))));
            case PostgresGameStore postgres:
            {
                using var c = postgres.Source.OpenConnection();
                using var tx = c.BeginTransaction();
                var result = work((sql, args) =>
                {
                    using var cmd = Positional(c, tx, sql, args);
                    var v = cmd.ExecuteScalar();
                    return v is DBNull ? null : v;
                });
                tx.Commit();
                return Task.FromResult(result);
            }
            default:
                throw new NotSupportedException(store.GetType().Name);
        }
    }

    private static List<T> Read<T>(this IGameStore store, string sql, object?[] args, Func<DbDataReader, T> row)
    {
        switch (store)
        {
            case SqliteGameStore sqlite:
                return sqlite.Read(0, (l, _) =>
                {
                    using var r = l.Command(sql, Named(args)).ExecuteReader();
                    return Rows(r, row);
                });
            case PostgresGameStore postgres:
            {
                using var c = postgres.Source.OpenConnection();
                using var cmd = Positional(c, null, sql, args);
                using var r = cmd.ExecuteReader();
                return Rows(r, row);
            }
            default:
                throw new NotSupportedException(store.GetType().Name);
        }
    }

    private static List<T> Rows<T>(DbDataReader r, Func<DbDataReader, T> row)
    {
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    // SQLite takes $1 as the name of a parameter.
    private static (string, object?)[] Named(object?[] args) => args.Select((v, i) => ("$" + (i + 1), v)).ToArray();

    private static NpgsqlCommand Positional(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, object?[] args)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        return cmd;
    }
}
