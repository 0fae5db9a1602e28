using Microsoft.Data.Sqlite;

namespace Torvela.Server.Storage;

/// <summary>
/// One open SQLite connection with the statements it has prepared, kept by their SQL text: a
/// statement is prepared on its first use and after that only its parameter values change. A
/// link is used by one thread at a time.
/// </summary>
internal sealed class SqliteLink : IDisposable
{
    static SqliteLink()
    {
        // Without the memory statistics, SQLite's allocations take no process-wide lock; this only
        // takes effect before the library's first use in the process, and is refused quietly after.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SQLitePCL.sqlite3_stmt> _controls = new(StringComparer.Ordinal);

    public SqliteConnection Connection { get; }

    public SqliteLink(string connectionString, bool reader = false)
    {
        Connection = new SqliteConnection(connectionString);
        try
        {
            Connection.Open();
            // Once per connection: wait for another process's write instead of failing, keep keys
            // honest, and make each commit durable.
            using var cmd = Connection.CreateCommand();
            cmd.CommandText = "PRAGMA busy_timeout=5000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;";
            cmd.ExecuteNonQuery();
            if (reader)
            {
                // Readers copy pages in rather than map the file: a mapped page that a checkpoint is
                // writing back stalls its reader until the disk is done, which under a write load
                // cost more (writes 10-11k/s against 17k/s, p99 15 ms against 8 ms) than mapping
                // saved the reads (about 10 %).
                cmd.CommandText = "PRAGMA query_only=ON;";
                cmd.ExecuteNonQuery();
            }
        }
        catch
        {
            Connection.Dispose();
            throw;
        }
    }

    /// <summary>The prepared statement of <paramref name="sql"/> with these parameter values bound.</summary>
    public SqliteCommand Command(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = Connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter(name, DBNull.Value));
            cmd.Prepare();
            _commands.Add(sql, cmd);
        }
        var parameters = cmd.Parameters;
        for (var i = 0; i < args.Length; i++)
        {
            var (name, value) = args[i];
            var p = i < parameters.Count && parameters[i].ParameterName == name ? parameters[i] : parameters[name];
            p.Value = value ?? DBNull.Value;
        }
        return cmd;
    }

    public int Exec(string sql, params ReadOnlySpan<(string Name, object? Value)> args) => Command(sql, args).ExecuteNonQuery();

    /// <summary>
    /// Runs a statement without parameters or rows (BEGIN, SAVEPOINT, COMMIT) straight through
    /// SQLite, prepared once: the writer runs several for every write, and the command object's
    /// reader and bookkeeping cost more than the statement itself.
    /// </summary>
    public void Control(string sql)
    {
        var db = Connection.Handle!;
        if (!_controls.TryGetValue(sql, out var stmt))
        {
            SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_prepare_v2(db, sql, out stmt), db);
            _controls.Add(sql, stmt);
        }
        var rc = SQLitePCL.raw.sqlite3_step(stmt);
        SQLitePCL.raw.sqlite3_reset(stmt);
        if (rc != SQLitePCL.raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
    }

    /// <summary>The first column of the first row; null for no row or a NULL.</summary>
    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var v = Command(sql, args).ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>Whether a transaction is open: SQLite ends one by itself on some errors (a full disk, say).</summary>
    public bool InTransaction => SQLitePCL.raw.sqlite3_get_autocommit(Connection.Handle) == 0;

    public void Dispose()
    {
        foreach (var cmd in _commands.Values) cmd.Dispose();
        _commands.Clear();
        foreach (var stmt in _controls.Values) stmt.Dispose();
        _controls.Clear();
        Connection.Dispose();
    }
}
