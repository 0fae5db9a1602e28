using System.Data;
using System.Data.Common;
using Npgsql;

namespace Torvela.Server.Storage;

/// <summary>
/// The PostgreSQL store's schema steps: the version is the one row of table schema_version, and
/// servers starting together take an advisory lock of the schema's, so they migrate one at a time.
/// The first PostgreSQL servers made every table at once and recorded 1; steps 2 and 3 are written
/// with IF NOT EXISTS, so on those databases they find their tables and only raise the version.
/// </summary>
internal sealed class PostgresSchema(NpgsqlConnection connection) : SchemaRunner(connection, Store)
{
    private const string Store = "Postgres";

    // The lock's key: this number with the schema's name, so that schemas of one database migrate apart.
    private const string LockKey = "7145, hashtext(current_schema())";

    public static int Version { get; } = Steps(Store).Count;

    // Held by the session across the steps' transactions, and let go even when a step fails.
    protected override IDisposable Lock()
    {
        Exec(null, $"SELECT pg_advisory_lock({LockKey});");
        return new Unlock(this);
    }

    protected override int ReadVersion(DbTransaction tx)
    {
        Exec(tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);");
        return Scalar(tx, "SELECT version FROM schema_version;") is int v ? v : 0;
    }

    protected override void WriteVersion(DbTransaction tx, int version)
    {
        Exec(tx, "DELETE FROM schema_version;");
        Exec(tx, $"INSERT INTO schema_version (version) VALUES ({version});");
    }

    private sealed class Unlock(PostgresSchema schema) : IDisposable
    {
        // A connection that broke lost its session, and the lock with it.
        public void Dispose()
        {
            if (schema.Connection.State == ConnectionState.Open) schema.Exec(null, $"SELECT pg_advisory_unlock({LockKey});");
        }
    }
}
