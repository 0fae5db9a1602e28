using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Torvela.Server.Storage;

/// <summary>The SQLite store's schema steps: the version is the file's user_version.</summary>
internal sealed class SqliteSchema(SqliteConnection connection) : SchemaRunner(connection, Store)
{
    private const string Store = "Sqlite";

    public static int Version { get; } = Steps(Store).Count;

    // Each step's transaction begins IMMEDIATE, taking the file's write lock before the version is
    // read: another process opening the file at the same time waits for it, so no lock of its own.
    protected override IDisposable Lock() => new NoLock();

    protected override int ReadVersion(DbTransaction tx) => Convert.ToInt32(Scalar(tx, "PRAGMA user_version;"), CultureInfo.InvariantCulture);

    protected override void WriteVersion(DbTransaction tx, int version) => Exec(tx, $"PRAGMA user_version={version};");

    private sealed class NoLock : IDisposable
    {
        public void Dispose() { }
    }
}
