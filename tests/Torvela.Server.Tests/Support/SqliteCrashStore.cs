using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Torvela.Server.Tests.Support;

/// <summary>The crash storm's store for one server: a SQLite file, checked by the engine's own integrity checks too.</summary>
public sealed class SqliteCrashStore(string db) : ICrashStore
{
    public int Servers => 1;

    public IEnumerable<string> ServerOptions => ["--db", db];

    public DbConnection OpenForChecks()
    {
        var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        return c;
    }

    public void CheckEngine(DbTransaction t)
    {
        Assert.Equal(["ok"], CrashStorm.Rows(t, "PRAGMA integrity_check", r => r.GetString(0)));
        Assert.Empty(CrashStorm.Rows(t, "PRAGMA foreign_key_check", r => r.GetString(0)));
    }
}
