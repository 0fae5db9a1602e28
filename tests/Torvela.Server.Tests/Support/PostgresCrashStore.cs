using System.Data.Common;
using Npgsql;

namespace Torvela.Server.Tests.Support;

/// <summary>The crash storm's store for two servers: one PostgreSQL database and one Redis.</summary>
public sealed class PostgresCrashStore(string connection, string redis) : ICrashStore
{
    public int Servers => 2;

    public IEnumerable<string> ServerOptions => ["--postgres", connection, "--redis", redis];

    public DbConnection OpenForChecks()
    {
        var c = new NpgsqlConnection(connection);
        c.Open();
        return c;
    }

    // The engine keeps its own tables whole and enforces the references; the checks that
    // follow are of the game's rules.
    public void CheckEngine(DbTransaction t) { }
}
