using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>
/// One empty database of a test's own, of either kind, that any number of stores may open at once,
/// as servers sharing it do.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    private readonly string? _folder;

    public TestDatabase(StoreKind kind)
    {
        Kind = kind;
        if (kind == StoreKind.Postgres) Connection = TestServices.FreshPostgresSchema();
        else
        {
            _folder = Directory.CreateTempSubdirectory("torvela-store-").FullName;
            Connection = Path.Combine(_folder, "s.db");
        }
    }

    public StoreKind Kind { get; }

    /// <summary>The SQLite file, or the PostgreSQL connection string.</summary>
    public string Connection { get; }

    public IGameStore Open() => Kind == StoreKind.Postgres
        ? new PostgresGameStore(Connection)
        : new SqliteGameStore(Connection);

    public void Dispose()
    {
        if (Kind == StoreKind.Postgres) TestServices.DropPostgresSchema(Connection);
        else try { Directory.Delete(_folder!, recursive: true); } catch (IOException) { }
    }
}
